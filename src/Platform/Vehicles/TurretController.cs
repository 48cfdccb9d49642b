using System.Numerics;

namespace ConcreteCrown.Platform.Vehicles;

/// <summary>
/// Turns a turret about its hull's up axis and raises its cannon towards where an aim source looks
/// (the vehicle camera, or a touch pad's object), at limited speeds.
/// </summary>
public sealed class TurretController : Behaviour
{
    public Transform? Turret { get; set; }

    public Transform? Cannon { get; set; }

    /// <summary>Whose forward direction the turret follows; the vehicle camera when none is set and it drives this vehicle.</summary>
    public Transform? AimSource { get; set; }

    public float TurnSpeed { get; set; } = 70f;

    public float ElevationSpeed { get; set; } = 40f;

    public float MinElevation { get; set; } = -8f;

    public float MaxElevation { get; set; } = 20f;

    /// <summary>Only while the player drives does the turret follow; otherwise it holds its last aim.</summary>
    public bool Active { get; set; }

    /// <summary>Turret yaw relative to the hull, degrees.</summary>
    public float Yaw { get; private set; }

    /// <summary>Cannon elevation, degrees (positive raises it).</summary>
    public float Elevation { get; private set; }

    protected override void LateUpdate()
    {
        Transform? source = AimSource;
        if (!Active || Turret is null || source is null) return;
        Transform hull = Turret.Parent ?? Transform;
        Vector3 local = hull.InverseTransformDirection(source.Forward);
        float wantedYaw = MathF.Atan2(local.X, local.Z) * 180f / MathF.PI;
        float flat = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        float wantedElevation = Math.Clamp(MathF.Atan2(local.Y, flat) * 180f / MathF.PI, MinElevation, MaxElevation);
        float dt = Time.DeltaTime;
        float yawStep = Axes.SignedDegrees(wantedYaw - Yaw);
        Yaw = Axes.WrapDegrees(Yaw + Math.Clamp(yawStep, -TurnSpeed * dt, TurnSpeed * dt));
        Elevation = Axes.MoveTowards(Elevation, wantedElevation, ElevationSpeed * dt);
        Turret.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Up, Yaw * MathF.PI / 180f);
        // Pitch up is a negative turn about +X in this left-handed frame.
        if (Cannon is not null) Cannon.LocalRotation = Axes.FromEuler(-Elevation, 0f, 0f);
    }
}
