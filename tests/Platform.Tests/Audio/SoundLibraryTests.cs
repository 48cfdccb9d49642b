/*
 * Checks the clips SoundLibrary hands out, by measuring their samples and by asking for names.
 * AllNames feeds the library's name list to the audibility test, while the loop and hit tests list
 * their clips by hand, so a new loop or hit must be added there. The last two tests cover lookup,
 * the logging of unknown names and the grouping of variants.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Audio;

public sealed class SoundLibraryTests
{
    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (string n in SoundLibrary.Names) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(AllNames))]
    public void EveryClipIsAudibleAndInRange(string name)
    {
        AudioClip clip = SoundLibrary.Get(name)!;
        float[] s = clip.Samples;
        Assert.Equal(clip.SampleCount, s.Length);
        double energy = 0;
        foreach (float v in s)
        {
            Assert.True(float.IsFinite(v) && MathF.Abs(v) <= 1f, name);
            energy += v * v;
        }
        // Root mean square over the whole clip. An empty clip gives 0 / 0, which is NaN, and NaN >
        // 0.01 is false, so it fails here too.
        Assert.True(Math.Sqrt(energy / s.Length) > 0.01, $"{name} is nearly silent");
    }

    [Theory]
    [InlineData(SoundLibrary.CarEngine)]
    [InlineData(SoundLibrary.BikeEngine)]
    [InlineData(SoundLibrary.TankEngine)]
    [InlineData(SoundLibrary.Helicopter)]
    [InlineData(SoundLibrary.Siren)]
    [InlineData(SoundLibrary.MenuMusic)]
    [InlineData(SoundLibrary.PlayMusic)]
    public void LoopsJoinWithoutAClick(string name)
    {
        float[] s = SoundLibrary.Get(name)!.Samples;
        float largestStep = 0f;
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        // A repeating loop jumps from its last sample to its first. With 0.5 last, 0.4 first and a
        // largest inner step of 0.2, the seam is 0.1 and passes.
        float seam = MathF.Abs(s[0] - s[^1]);
        Assert.True(seam <= largestStep, $"{name}: seam {seam}, largest step inside {largestStep}");
    }

    [Theory]
    [InlineData(SoundLibrary.PistolShot)]
    [InlineData(SoundLibrary.RifleShot)]
    [InlineData(SoundLibrary.SniperShot)]
    [InlineData(SoundLibrary.ShotgunShot)]
    [InlineData(SoundLibrary.Explosion)]
    [InlineData(SoundLibrary.ImpactMetal)]
    public void HitsStartLoudAndDieAway(string name)
    {
        float[] s = SoundLibrary.Get(name)!.Samples;
        int window = s.Length / 10;
        // The first tenth must have over eight times the RMS of the last tenth, about 18 dB.
        Assert.True(Rms(s, 0, window) > 8f * Rms(s, s.Length - window, window), name);
    }

    [Fact]
    public void LookupIgnoresCaseAndReportsUnknownNamesOnce()
    {
        Assert.Same(SoundLibrary.Get("gunshot.pistol"), SoundLibrary.Get(SoundLibrary.PistolShot));
        var lines = new List<string>();
        // The sink is static, so the finally block puts it back even when an assertion throws.
        Action<string> sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            // A fresh name on each run cannot have been reported earlier, which would leave no
            // line to find.
            string missing = "NoSuchSound" + Guid.NewGuid().ToString("N");
            Assert.Null(SoundLibrary.Get(missing));
            Assert.Null(SoundLibrary.Pick(missing));
            Assert.Single(lines, l => l.Contains(missing));
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    [Fact]
    public void VariantsGroupNumberedClips()
    {
        Assert.Equal(4, SoundLibrary.Variants(SoundLibrary.Footstep).Count);
        Assert.Equal(3, SoundLibrary.Variants(SoundLibrary.Pain).Count);
        // Membership is enough, so the test does not depend on which variant Pick returns.
        Assert.Contains(SoundLibrary.Pick(SoundLibrary.PoliceShout)!, SoundLibrary.Variants(SoundLibrary.PoliceShout));
        Assert.Single(SoundLibrary.Variants(SoundLibrary.Explosion));
    }

    private static float Rms(float[] s, int start, int count)
    {
        double sum = 0;
        for (int i = start; i < start + count; i++) sum += s[i] * s[i];
        return (float)Math.Sqrt(sum / count);
    }
}
