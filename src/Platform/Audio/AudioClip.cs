namespace ConcreteCrown.Platform.Audio;

/// <summary>
/// A sound as mono samples in -1..1. A clip made with a generator builds its samples the first
/// time they are asked for, so a library of many clips costs nothing until each is played; that
/// may happen on a worker thread that warms the library up while the game starts.
/// </summary>
public sealed class AudioClip
{
    private readonly Lock gate = new();
    private float[]? samples;
    private Func<float[]>? generate;

    public AudioClip(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip needs a positive sample rate.");
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        SampleCount = samples.Length;
    }

    /// <summary>A clip of <paramref name="sampleCount"/> samples made by <paramref name="generate"/> when first needed.</summary>
    public AudioClip(string name, int sampleCount, int sampleRate, Func<float[]> generate)
    {
        ArgumentNullException.ThrowIfNull(generate);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip needs a positive sample rate.");
        Name = name;
        SampleRate = sampleRate;
        SampleCount = Math.Max(0, sampleCount);
        this.generate = generate;
    }

    public string Name { get; }

    public int SampleRate { get; }

    public int SampleCount { get; }

    /// <summary>Seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    public bool IsGenerated => Volatile.Read(ref samples) is not null;

    /// <summary>The samples, generated now if they were not yet.</summary>
    public float[] Samples
    {
        get
        {
            float[]? ready = Volatile.Read(ref samples);
            if (ready is not null) return ready;
            lock (gate)
            {
                if (samples is not null) return samples;
                float[] made = generate!();
                if (made.Length != SampleCount) Array.Resize(ref made, SampleCount);
                generate = null;
                Volatile.Write(ref samples, made);
                return made;
            }
        }
    }

    public override string ToString() => $"{Name} ({Length:0.##} s)";
}
