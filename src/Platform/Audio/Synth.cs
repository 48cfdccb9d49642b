namespace ConcreteCrown.Platform.Audio;

/// <summary>
/// The small sound synthesiser the game's clips are made with: noise, oscillators, filters,
/// envelopes and a formant voice. Everything is deterministic for a given seed.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    public const float Dt = 1f / SampleRate;

    public static int Samples(float seconds) => Math.Max(1, (int)MathF.Ceiling(seconds * SampleRate));

    public static float[] Buffer(float seconds) => new float[Samples(seconds)];

    public static float Frequency(int midiNote) => 440f * MathF.Pow(2f, (midiNote - 69) / 12f);

    /// <summary>1 at <paramref name="t"/> = 0, falling by e every <paramref name="tau"/> seconds; 0 before 0.</summary>
    public static float Decay(float t, float tau) => t < 0f ? 0f : MathF.Exp(-t / tau);

    /// <summary>A rise over <paramref name="attack"/> seconds, then an exponential fall.</summary>
    public static float AttackDecay(float t, float attack, float tau) =>
        t < 0f ? 0f : t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);

    public static float Sine(float phase) => MathF.Sin(phase * MathF.Tau);

    public static float Saw(float phase) => 2f * (phase - MathF.Floor(phase)) - 1f;

    public static float Square(float phase) => phase - MathF.Floor(phase) < 0.5f ? 1f : -1f;

    public static float Triangle(float phase)
    {
        float p = phase - MathF.Floor(phase);
        return p < 0.5f ? 4f * p - 1f : 3f - 4f * p;
    }

    /// <summary>Scales the buffer so its loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] buffer, float peak = 0.95f)
    {
        float max = 0f;
        foreach (float s in buffer) max = MathF.Max(max, MathF.Abs(s));
        if (max < 1e-9f) return buffer;
        float k = peak / max;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
        return buffer;
    }

    /// <summary>A gentle limiter: loud parts round off instead of clipping.</summary>
    public static float[] SoftClip(float[] buffer, float drive = 1f)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive);
        return buffer;
    }

    /// <summary>Fades the last <paramref name="seconds"/> to silence, so a clip never ends on a click.</summary>
    public static float[] FadeOut(float[] buffer, float seconds = 0.01f)
    {
        int n = Math.Min(buffer.Length, Samples(seconds));
        for (int i = 0; i < n; i++) buffer[buffer.Length - 1 - i] *= i / (float)n;
        return buffer;
    }

    /// <summary>Makes a loop of <paramref name="loopSamples"/> samples from a longer render by folding what rings on past the end back onto the start.</summary>
    public static float[] FoldLoop(float[] render, int loopSamples)
    {
        var loop = new float[loopSamples];
        for (int i = 0; i < render.Length; i++) loop[i % loopSamples] += render[i];
        return loop;
    }

    /// <summary>Makes a loop from a render of steady sound by cross-fading its last <paramref name="fadeSamples"/> into its start.</summary>
    public static float[] CrossfadeLoop(float[] render, int fadeSamples)
    {
        int n = render.Length - fadeSamples;
        var loop = new float[n];
        Array.Copy(render, loop, n);
        for (int i = 0; i < fadeSamples; i++)
        {
            float w = i / (float)fadeSamples;
            loop[i] = loop[i] * w + render[n + i] * (1f - w);
        }
        return loop;
    }

    /// <summary>Adds <paramref name="source"/> into <paramref name="into"/> at a delay, scaled.</summary>
    public static void Echo(float[] into, float[] source, float delay, float gain)
    {
        int d = (int)(delay * SampleRate);
        for (int i = 0; i + d < into.Length && i < source.Length; i++) into[i + d] += source[i] * gain;
    }

    /// <summary>White noise in -1..1 from a small fast generator.</summary>
    public struct Noise(uint seed)
    {
        private uint state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state & 0xFFFFFF) / 8388607.5f - 1f;
        }
    }

    /// <summary>A one-pole low-pass (and, by subtraction, high-pass) filter.</summary>
    public struct OnePole
    {
        private float a;
        private float z;

        public OnePole(float cutoff)
        {
            a = 0f;
            z = 0f;
            SetCutoff(cutoff);
        }

        public void SetCutoff(float cutoff) => a = 1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoff, 1f, SampleRate * 0.45f) / SampleRate);

        public float LowPass(float x) => z += a * (x - z);

        public float HighPass(float x) => x - LowPass(x);
    }

    public enum FilterKind
    {
        LowPass,
        HighPass,
        BandPass,
    }

    /// <summary>A two-pole resonant filter; cheap to retune every few samples for sweeps.</summary>
    public struct Biquad
    {
        private float b0, b1, b2, a1, a2;
        private float x1, x2, y1, y2;

        public Biquad(FilterKind kind, float frequency, float q)
        {
            b0 = b1 = b2 = a1 = a2 = 0f;
            x1 = x2 = y1 = y2 = 0f;
            Set(kind, frequency, q);
        }

        public void Set(FilterKind kind, float frequency, float q)
        {
            float w = MathF.Tau * Math.Clamp(frequency, 10f, SampleRate * 0.45f) / SampleRate;
            float cos = MathF.Cos(w), alpha = MathF.Sin(w) / (2f * MathF.Max(q, 0.05f));
            float a0 = 1f + alpha;
            switch (kind)
            {
                case FilterKind.LowPass:
                    b0 = (1f - cos) / 2f; b1 = 1f - cos; b2 = b0;
                    break;
                case FilterKind.HighPass:
                    b0 = (1f + cos) / 2f; b1 = -(1f + cos); b2 = b0;
                    break;
                default:
                    b0 = alpha; b1 = 0f; b2 = -alpha;
                    break;
            }
            a1 = -2f * cos;
            a2 = 1f - alpha;
            b0 /= a0; b1 /= a0; b2 /= a0; a1 /= a0; a2 /= a0;
        }

        public float Process(float x)
        {
            float y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x;
            y2 = y1; y1 = y;
            return y;
        }
    }

    /// <summary>Vowel formants (Hz) of an adult voice.</summary>
    public readonly record struct Vowel(float F1, float F2, float F3)
    {
        public static readonly Vowel A = new(750f, 1150f, 2600f);
        public static readonly Vowel E = new(550f, 1800f, 2550f);
        public static readonly Vowel I = new(300f, 2250f, 3000f);
        public static readonly Vowel O = new(520f, 880f, 2500f);
        public static readonly Vowel U = new(350f, 750f, 2400f);
        public static readonly Vowel Uh = new(620f, 1200f, 2550f);
        public static readonly Vowel N = new(280f, 1500f, 2500f);

        public static Vowel Lerp(Vowel a, Vowel b, float t) =>
            new(a.F1 + (b.F1 - a.F1) * t, a.F2 + (b.F2 - a.F2) * t, a.F3 + (b.F3 - a.F3) * t);
    }

    /// <summary>
    /// A stretch of speech: <paramref name="Seconds"/> long, voiced at a pitch gliding from
    /// <paramref name="PitchFrom"/> to <paramref name="PitchTo"/> (0: unvoiced), its vowel gliding
    /// from the previous segment's, with <paramref name="Hiss"/> of breath or fricative noise
    /// centred on <paramref name="HissBand"/> Hz.
    /// </summary>
    public readonly record struct Speech(float Seconds, Vowel Vowel, float PitchFrom, float PitchTo, float Voice = 1f, float Hiss = 0f, float HissBand = 4000f);

    /// <summary>Renders speech-like sound: a buzzing throat through three vowel resonances, plus noise for consonants.</summary>
    public static float[] Speak(ReadOnlySpan<Speech> segments, uint seed, float roughness = 0.02f, float tail = 0.05f)
    {
        float total = tail;
        foreach (Speech s in segments) total += s.Seconds;
        float[] output = Buffer(total);
        var noise = new Noise(seed);
        var f1 = new Biquad(FilterKind.BandPass, 500f, 5f);
        var f2 = new Biquad(FilterKind.BandPass, 1500f, 8f);
        var f3 = new Biquad(FilterKind.BandPass, 2500f, 10f);
        var hissFilter = new Biquad(FilterKind.BandPass, 4000f, 1.5f);
        var tilt = new OnePole(1800f);
        float phase = 0f, jitter = 0f;
        int index = 0;
        Vowel previous = segments.Length > 0 ? segments[0].Vowel : Vowel.A;
        foreach (Speech s in segments)
        {
            int n = Samples(s.Seconds);
            for (int i = 0; i < n && index < output.Length; i++, index++)
            {
                float u = i / (float)n;
                if ((i & 31) == 0)
                {
                    Vowel v = Vowel.Lerp(previous, s.Vowel, MathF.Min(1f, u * 3f));
                    f1.Set(FilterKind.BandPass, v.F1, 5f);
                    f2.Set(FilterKind.BandPass, v.F2, 9f);
                    f3.Set(FilterKind.BandPass, v.F3, 11f);
                    hissFilter.Set(FilterKind.BandPass, s.HissBand, 1.5f);
                    jitter += (noise.Next() * roughness - jitter) * 0.3f;
                }
                // Each segment swells in and out a little so words do not click.
                float edge = MathF.Min(1f, MathF.Min(u, 1f - u) * 12f + 0.25f);
                float pitch = s.PitchFrom + (s.PitchTo - s.PitchFrom) * u;
                float voiced = 0f;
                if (pitch > 0f && s.Voice > 0f)
                {
                    phase += pitch * (1f + jitter) * Dt;
                    voiced = tilt.LowPass(Saw(phase)) * s.Voice;
                }
                float breath = noise.Next();
                float excitation = voiced + breath * 0.04f * s.Voice;
                float vowel = f1.Process(excitation) * 1.0f + f2.Process(excitation) * 0.6f + f3.Process(excitation) * 0.35f;
                float hiss = s.Hiss > 0f ? hissFilter.Process(breath) * s.Hiss : 0f;
                output[index] = (vowel * 3f + hiss) * edge;
            }
            previous = s.Vowel;
        }
        return FadeOut(Normalize(SoftClip(Normalize(output, 1f), 1.6f), 0.9f), tail);
    }
}
