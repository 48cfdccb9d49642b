using System.Numerics;

namespace ConcreteCrown.Platform.Vehicles;

/// <summary>One ray-cast wheel of a <see cref="CarController"/>: where it sits, what it does, and its state after the last step.</summary>
public sealed class VehicleWheel
{
    /// <summary>Centre of the wheel at rest, in the vehicle's local space.</summary>
    public Vector3 LocalPosition;

    public float Radius = 0.35f;

    public bool Steers;

    public bool Driven;

    /// <summary>Rear wheels lock under the hand brake.</summary>
    public bool HandBrake;

    /// <summary>The visible wheel, moved with the suspension and spun; may be none.</summary>
    public Transform? Visual;

    /// <summary>The side of a tracked vehicle the wheel belongs to: -1 left, 1 right.</summary>
    public int Side;

    public bool Grounded { get; internal set; }

    /// <summary>How far the spring is pushed in, 0 .. twice the travel.</summary>
    public float Compression { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    public Vector3 ContactNormal { get; internal set; }

    /// <summary>Spring force this step, newtons.</summary>
    public float Load { get; internal set; }

    /// <summary>Spin angle of the visible wheel, degrees.</summary>
    public float SpinAngle { get; internal set; }

    public float SteerAngle { get; internal set; }

    internal Quaternion visualRotation = Quaternion.Identity;
    internal bool visualCaptured;
}
