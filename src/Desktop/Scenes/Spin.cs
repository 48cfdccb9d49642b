using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop.Scenes;

/// <summary>Turns its object about a local axis at a steady rate (the showcase's rotors and wheels).</summary>
internal sealed class Spin : Behaviour
{
    public Vector3 Axis = Vector3.UnitY;
    public float DegreesPerSecond = 360f;

    protected override void Update() =>
        Transform.LocalRotation = Transform.LocalRotation * Quaternion.CreateFromAxisAngle(Axis, DegreesPerSecond * Axes.Deg2Rad * Time.DeltaTime);
}
