namespace ConcreteCrown.Platform.Core;

/// <summary>The engine's clocks. Game code reads them through <see cref="Time"/>.</summary>
public sealed class TimeState
{
    public const float DefaultFixedDeltaTime = 0.02f;

    private float timeScale = 1f;

    /// <summary>Game-clock seconds since start (the fixed-step clock inside a physics step).</summary>
    public double Time { get; internal set; }

    public double UnscaledTime { get; internal set; }

    public float DeltaTime { get; internal set; }

    public float UnscaledDeltaTime { get; internal set; }

    public float SmoothDeltaTime { get; internal set; } = 1f / 60f;

    public float FixedDeltaTime { get; set; } = DefaultFixedDeltaTime;

    /// <summary>The longest frame the clocks advance by, so that a stall does not run a hundred physics steps.</summary>
    public float MaximumDeltaTime { get; set; } = 0.25f;

    public long FrameCount { get; internal set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>Speed of the game clock; 0 freezes it, its waits and physics, while unscaled time goes on.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    internal double FixedTime;
    internal double FrameTime;
    internal float FrameDelta;
    internal double FixedAccumulator;
}

/// <summary>The current engine's clocks, for game code.</summary>
public static class Time
{
    private static TimeState State => Engine.Current.Time;

    /// <summary>Game-clock seconds since start.</summary>
    public static float Elapsed => (float)State.Time;

    public static double TimeSinceStart => State.Time;

    public static float DeltaTime => State.DeltaTime;

    public static float FixedDeltaTime => State.FixedDeltaTime;

    public static float UnscaledTime => (float)State.UnscaledTime;

    public static float UnscaledDeltaTime => State.UnscaledDeltaTime;

    public static float SmoothDeltaTime => State.SmoothDeltaTime;

    public static long FrameCount => State.FrameCount;

    public static float TimeScale
    {
        get => State.TimeScale;
        set => State.TimeScale = value;
    }
}
