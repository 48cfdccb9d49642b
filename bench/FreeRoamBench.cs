using System.Diagnostics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// The real gameplay scene in free roam, headless: the city, the drawn HUD with its minimap, the
/// pedestrians the spawner keeps around the player, a survival mission running. Prints the bytes a
/// frame allocates once the street is full, and the cost of a frame against the same scene with
/// nobody on the street, so a slow machine shows as a ratio.
/// </summary>
internal static class FreeRoamBench
{
    private const int Frames = 600;

    public static void Run()
    {
        (double emptyMs, _) = Measure(pedestrians: false);
        (double fullMs, double bytes) = Measure(pedestrians: true);
        BenchRunner.Report("freeroam.frame.alloc", bytes, "bytes", "<=16");
        BenchRunner.Report("freeroam.frame.ms", fullMs, "ms", "<=8");
        BenchRunner.Report("freeroam.pedestrians.frame.ratio", fullMs / Math.Max(1e-6, emptyMs), "x", "<=3");
    }

    private static (double Ms, double Bytes) Measure(bool pedestrians)
    {
        using var host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes), seed: 5) { FrameTime = 1f / 60f };
        host.LoadScene(GameScenes.Gameplay);
        host.Step();
        AIContoller traffic = AIContoller.manager!;
        traffic.maxHumans = pedestrians ? traffic.maxHumans : 0;
        GameManager manager = GameManager.Instance!;
        MissionPoint point = manager.TotalMissions.Select(o => o.GetComponent<MissionPoint>()!).First(p => p.typeOfLevel == LevelType.Ultimate_Killing);
        point.PlayerEntered();
        manager.CurrentMission.timeToComplete = 3600f;
        manager.AcceptedMission();
        // Fill the street first: a pedestrian every two seconds up to the limit.
        host.RunFor(2f * traffic.maxHumans + 4f);
        long t0 = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double ms = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency / Frames;
        return (ms, allocated / (double)Frames);
    }
}
