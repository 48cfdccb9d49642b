/*
 * Times the sound library and then the mixing of a street full of looping cars. Run first measures
 * listing the clip names and generating the clips, then builds a headless scene with one listener
 * and two hundred sources playing the engine clip. A warm-up with the same pattern of shots as the
 * measured loop comes before the per-frame time and allocations are taken.
 */
using System.Diagnostics;
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>How long the sound library takes to come up and to build every clip, and what mixing many voices costs per frame.</summary>
internal static class AudioBench
{
    private const int Sources = 200;
    private const int Frames = 600;

    public static void Run()
    {
        long t0 = Stopwatch.GetTimestamp();
        // The timing covers the count together with any initialisation that first use of the
        // library sets off.
        int count = SoundLibrary.Names.Count();
        double startup = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        long t1 = Stopwatch.GetTimestamp();
        SoundLibrary.GenerateAll();
        double build = Stopwatch.GetElapsedTime(t1).TotalSeconds;
        BenchRunner.Report("audio.library.startup.ms", startup, "ms", "<=4");
        BenchRunner.Report("audio.library.generate.s", build, "s", "<=0.3");
        BenchRunner.ReportCount("audio.library.clips", count, "clips");

        using var host = new HeadlessHost(engine => engine.Scenes.Register("Street", 0, _ =>
        {
            new GameObject("Ears").AddComponent<AudioListener>();
            for (int i = 0; i < Sources; i++)
            {
                var go = new GameObject($"Car {i}");
                // Two apart in a row from x = -200 to x = 198, so the distances to the listener
                // vary widely.
                go.Transform.Position = new Vector3(i * 2f - Sources, 0f, 10f);
                AudioSource s = go.AddComponent<AudioSource>();
                s.Clip = SoundLibrary.Get(SoundLibrary.CarEngine);
                s.Loop = true;
                s.SpatialBlend = 1f;
            }
        }));
        host.LoadScene("Street");
        foreach (AudioSource s in GameObject.FindObjectsOfType<AudioSource>()) s.Play();
        AudioClip shot = SoundLibrary.Get(SoundLibrary.PistolShot)!;
        // One of the looping cars also fires the shots, so they are added on top of its engine
        // loop.
        AudioSource shooter = GameObject.FindObjectsOfType<AudioSource>()[0];
        // Twelve shots go off before measuring, so that first-time costs of a one-shot fall
        // outside the figures.
        for (int i = 0; i < 120; i++)
        {
            if (i % 10 == 0) shooter.PlayOneShot(shot);
            host.Step();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        long t2 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++)
        {
            // The last warm-up shot was at step 110 of 120, so firing at i = 0 keeps the ten-frame
            // rhythm; 60 shots fall in the measured frames.
            if (i % 10 == 0) shooter.PlayOneShot(shot);
            host.Step();
        }
        double ms = Stopwatch.GetElapsedTime(t2).TotalMilliseconds / Frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        BenchRunner.Report("audio.mix200.ms", ms, "ms", "<=0.06");
        BenchRunner.Report("audio.mix200.alloc", allocated / (double)Frames, "bytes", "<=0");
    }
}
