using System.Diagnostics;
using System.Numerics;
using ConcreteCrown.Game.Content.Frontend;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// The real main menu settled on its main page, with the pointer sweeping over it and the
/// character turning: the bytes a frame allocates, and how long the scene takes to build in the
/// background behind a loading screen.
/// </summary>
internal static class MenuBench
{
    private const int Frames = 600;

    public static void Run()
    {
        using var host = new HeadlessHost(engine => MainMenuScene.Register(engine.Scenes));
        long b0 = Stopwatch.GetTimestamp();
        host.LoadScene(MainMenuScene.Name);
        long b1 = Stopwatch.GetTimestamp();
        host.Step(120);

        void Frame(int f)
        {
            host.PointerMove(new Vector2(f * 37 % 1280, f * 23 % 720));
            host.Engine.RunFrame(1f / 60f);
        }

        for (int f = 0; f < 120; f++) Frame(f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        BenchRunner.Report("menu.build.ms", (b1 - b0) / (Stopwatch.Frequency / 1000.0), "ms", "<=100");
        BenchRunner.Report("menu.frame.alloc", allocated / (double)Frames, "bytes", "<=0");
    }
}
