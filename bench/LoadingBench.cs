using ConcreteCrown.Desktop.Tests;

namespace ConcreteCrown.Bench;

/// <summary>
/// The start as a player gets it, in the window: from launching the game to the main menu's first
/// frame, then from asking for the gameplay scene to its first frame, with the longest frame in
/// between timed whole (its end, where the new scene is switched in, included): a frame of loading
/// that long is a stall the player sees, and the loading bar stands still for it. Each run is a
/// fresh process; the figures are medians of the runs with the fastest and slowest beside them.
/// A virtual display is started when none is set (the window test's own).
/// </summary>
internal static class LoadingBench
{
    private const int Runs = 3;

    public static void Run()
    {
        if (VirtualDisplay.Unavailable() is string why)
        {
            Console.WriteLine($"BENCH-SKIP loading: {why}");
            return;
        }
        using VirtualDisplay screen = VirtualDisplay.Open();
        var menuStart = new List<double>();
        var switchMs = new List<double>();
        var switchLongest = new List<double>();
        var frames = new List<double>();
        for (int run = 0; run < Runs; run++)
        {
            RenderBench.GameRun start = RenderBench.RunGame(screen.Name, [], frames: 60, warmUp: 1, then: "Gameplay");
            if (!start.Ran) return;
            if (start.FirstFrameMs > 0) menuStart.Add(start.FirstFrameMs);
            if (start.SwitchMs <= 0) continue;
            switchMs.Add(start.SwitchMs);
            switchLongest.Add(start.SwitchLongestMs);
            frames.Add(start.SwitchFrames);
            Console.WriteLine($"loading frames (ms): {start.SwitchFrameList}");
        }
        BenchRunner.Report("start.menu.first.frame.ms", menuStart, "ms", "<=1000");
        BenchRunner.Report("start.gameplay.first.frame.ms", switchMs, "ms", "<=1500");
        BenchRunner.Report("start.gameplay.longest.frame.ms", switchLongest, "ms", "<=100");
        BenchRunner.Report("start.gameplay.loading.frames", frames, "frames", "none");
    }
}
