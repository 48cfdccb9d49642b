using System.Diagnostics;
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// The real gameplay scene headless, with the street full: the main thread's time per frame with
/// the day-and-night clock running, and with thirty pieces of street furniture knocked over and
/// tumbling round the player, each against the same scene without them, measured in turns in one run.
/// </summary>
internal static class CityReactBench
{
    private const int WarmUp = 600, Frames = 400, Rounds = 3, AwakeFrames = 100;

    public static void Run()
    {
        using var host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes), seed: 7) { FrameTime = 1f / 60f };
        host.LoadScene(GameScenes.Gameplay);
        host.Step(WarmUp);
        DayNightCycle clock = GameObject.FindObjectOfType<DayNightCycle>()!;
        Vector3 player = Game.Flow.RZ_GameController.Instance!.player!.Transform.Position;
        List<StreetFurniture> nearest = [.. GameObject.FindObjectsOfType<StreetFurniture>().OrderBy(f => Vector3.DistanceSquared(f.Transform.Position, player)).Take(30)];

        double Measure()
        {
            var watch = Stopwatch.StartNew();
            host.Step(Frames);
            return watch.Elapsed.TotalMilliseconds / Frames;
        }

        Measure();
        double plain = 0, cycling = 0;
        for (int r = 0; r < Rounds; r++)
        {
            clock.Enabled = false;
            plain += Measure();
            clock.Enabled = true;
            cycling += Measure();
        }
        clock.Enabled = false;
        double before = 0, loose = 0;
        for (int r = 0; r < Rounds; r++) before += Measure();
        foreach (StreetFurniture piece in nearest)
        {
            piece.restoreAfter = float.MaxValue;
            piece.Knock(null, new Vector3(GameRandom.Range(-6f, 6f), 0f, GameRandom.Range(-6f, 6f)));
        }
        // While they tumble and settle, all awake: what a street of loose pieces costs the garbage collector.
        host.Step(20);
        double awakeAlloc;
        using (AllocationWatch.Over("city.looseprops30.awake", host.Engine))
        {
            long awakeBytes = GC.GetAllocatedBytesForCurrentThread();
            host.Step(AwakeFrames);
            awakeAlloc = (GC.GetAllocatedBytesForCurrentThread() - awakeBytes) / (double)AwakeFrames;
        }
        for (int r = 0; r < Rounds; r++) loose += Measure();
        // Once they lie still: the steady cost of a street with loose pieces on it.
        double alloc;
        using (AllocationWatch.Over("city.looseprops30.rest", host.Engine))
        {
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            host.Step(Frames);
            alloc = (GC.GetAllocatedBytesForCurrentThread() - bytes) / (double)Frames;
        }

        BenchRunner.Report("city.daynight.ratio", cycling / plain, "x", "<=1.05");
        BenchRunner.Report("city.looseprops30.ratio", loose / before, "x", "<=1.3");
        // Tumbling pieces meet new things every step: the physics library makes its contact records
        // then, from a pool of its own that it keeps out of reach (nothing can fill it ahead). At rest, nothing.
        BenchRunner.Report("city.looseprops30.awake.frame.alloc", awakeAlloc, "bytes", "<=640");
        BenchRunner.Report("city.looseprops30.rest.frame.alloc", alloc, "bytes", "<=0");
    }
}
