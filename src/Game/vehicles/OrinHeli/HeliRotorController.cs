/*
 * Each frame advances Angle by speed times frame time, wraps it at 360 and writes the whole local
 * rotation from it, so anything else that turned the transform is overwritten.
 * HelicopterController sets the speed through RotarSpeed.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles.OrinHeli;

/// <summary>Spins a rotor about one axis at a speed that never drops below idle.</summary>
public sealed class HeliRotorController : Behaviour
{
    public const float MinSpeed = 50f, MaxSpeed = 360f;

    private float rotarSpeed = MinSpeed;
    private float startZ;
    private bool started;

    public RotorAxis RotateAxis = RotorAxis.Y;

    /// <summary>Degrees per second, kept within 50..360.</summary>
    public float RotarSpeed
    {
        get => rotarSpeed;
        // Clamping lets NaN through, so a non-finite speed falls back to idle instead of spoiling
        // Angle for good.
        set => rotarSpeed = float.IsFinite(value) ? Math.Clamp(value, MinSpeed, MaxSpeed) : MinSpeed;
    }

    public float Angle { get; private set; }

    protected override void Start()
    {
        // Only the starting Z angle is kept; an X or Y spin writes zero to the remaining angle.
        startZ = Axes.ToEuler(Transform.LocalRotation).Z;
        started = true;
    }

    protected override void Update()
    {
        if (!started) Start();
        Angle = (Angle + rotarSpeed * Time.DeltaTime) % 360f;
        Transform.LocalRotation = RotateAxis switch
        {
            RotorAxis.X => Axes.FromEuler(Angle, 0f, startZ),
            RotorAxis.Y => Axes.FromEuler(0f, Angle, startZ),
            _ => Axes.FromEuler(0f, 0f, Angle),
        };
    }
}
