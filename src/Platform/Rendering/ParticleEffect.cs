namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// How one kind of particle behaves: how many a burst makes (or how many a second an emitter
/// makes), how they fly, grow, fade and whether they glow. Several layers make one named effect.
/// </summary>
public sealed record ParticleEffect
{
    public int Burst { get; init; }

    /// <summary>Particles a second while an emitter plays this effect.</summary>
    public float Rate { get; init; }

    public float LifeMin { get; init; } = 0.5f;

    public float LifeMax { get; init; } = 1f;

    public float SpeedMin { get; init; }

    public float SpeedMax { get; init; } = 1f;

    /// <summary>Half-angle in degrees of the cone around the effect's direction the particles fly in (180: every way).</summary>
    public float Spread { get; init; } = 180f;

    /// <summary>Metres per second squared downwards (negative rises, as smoke does).</summary>
    public float Gravity { get; init; }

    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; init; }

    public float StartSize { get; init; } = 0.2f;

    public float EndSize { get; init; } = 0.2f;

    public Color StartColor { get; init; } = Color.White;

    public Color EndColor { get; init; } = Color.White.WithAlpha(0f);

    /// <summary>Adds light rather than covering (fire, sparks, flashes).</summary>
    public bool Additive { get; init; }

    /// <summary>Drawn as a streak along its motion, this many seconds of travel long (sparks, tracers).</summary>
    public float Stretch { get; init; }

    /// <summary>Particles start anywhere within this radius of the effect's point.</summary>
    public float Radius { get; init; }

    /// <summary>A brief lamp at the effect's point: colour times intensity, reach and how long it lasts.</summary>
    public Color FlashColor { get; init; } = Color.Black;

    public float FlashRange { get; init; }

    public float FlashTime { get; init; }
}
