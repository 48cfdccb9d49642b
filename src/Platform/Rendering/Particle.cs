using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>One live particle, simulated on the CPU and drawn by the window as a camera-facing quad or streak.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Life;
    public float StartSize;
    public float EndSize;
    public Color StartColor;
    public Color EndColor;
    public float Gravity;
    public float Drag;
    public float Stretch;
    public bool Additive;

    public readonly float Progress => Life > 0f ? Math.Clamp(Age / Life, 0f, 1f) : 1f;

    public readonly float Size => StartSize + (EndSize - StartSize) * Progress;

    public readonly Color Color => Color.Lerp(StartColor, EndColor, Progress);
}

/// <summary>A brief lamp that an effect lights (a muzzle flash, an explosion), fading out over its time.</summary>
public struct Flash
{
    public Vector3 Position;
    public Color Color;
    public float Range;
    public float Age;
    public float Life;

    public readonly float Strength => Life > 0f ? Math.Clamp(1f - Age / Life, 0f, 1f) : 0f;
}
