using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.Frontend;
using ConcreteCrown.Game.Content.Models;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// Twenty trips from the main menu into play and back, headless, as a player going in and out:
/// the managed memory after the last against after the first, and the model kit's cache, which
/// must stay bounded though every load draws new looks.
/// </summary>
internal static class SceneCyclesBench
{
    private const int Cycles = 20, FramesInPlay = 90;

    public static void Run()
    {
        using var host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes), seed: 3) { FrameTime = 1f / 30f };
        long first = 0, last = 0;
        int cacheFirst = 0;
        for (int cycle = 1; cycle <= Cycles; cycle++)
        {
            host.LoadScene(MainMenuScene.Name);
            host.Step(10);
            host.LoadScene(GameScenes.Gameplay);
            host.Step(FramesInPlay);
            host.LoadScene(MainMenuScene.Name);
            host.Step(10);
            long memory = Settled();
            if (cycle == 1)
            {
                first = memory;
                cacheFirst = ModelKit.CachedMeshCount;
            }
            last = memory;
        }
        BenchRunner.Report("cycles.memory.first", first / 1048576.0, "MB", "<=400");
        BenchRunner.Report("cycles.memory.growth", last / (double)Math.Max(1, first), "x", "<=1.1");
        BenchRunner.Report("cycles.meshcache.growth", ModelKit.CachedMeshCount / (double)Math.Max(1, cacheFirst), "x", "<=1.1");
    }

    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }
}
