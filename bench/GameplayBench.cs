using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// The real gameplay scene headless, as the window plays it: the player stands in the street
/// while the spawner fills it with pedestrians, and the HUD's draw lists are built every frame.
/// Prints the bytes a frame allocates over the first seconds after the warm-up, while the street
/// fills (pedestrians coming out of the pool make their first poses, the first phone call), and
/// once the street is full: the steady state, whose goal is nothing at all.
/// </summary>
internal static class GameplayBench
{
    // Two seconds of play: the physics world's arrays grow once in the first second.
    private const int WarmUp = 120, Frames = 600;

    public static void Run()
    {
        using var host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes), seed: 5) { FrameTime = 1f / 60f };
        host.LoadScene(GameScenes.Gameplay);
        var list = new UiDrawList();
        AllocationWatch? watching = null;

        void Frame()
        {
            host.Step();
            UiEventSystem? ui = host.Engine.GetSystem<UiEventSystem>();
            if (ui is null) return;
            long mark = GC.GetAllocatedBytesForCurrentThread();
            ui.Refresh();
            IReadOnlyList<Canvas> canvases = ui.Canvases;
            for (int i = 0; i < canvases.Count; i++) ui.BuildDrawList(canvases[i], list);
            watching?.Outside(ui, GC.GetAllocatedBytesForCurrentThread() - mark);
        }

        double Measure(string scenario)
        {
            using var watch = AllocationWatch.Over(scenario, host.Engine);
            watching = watch;
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int f = 0; f < Frames; f++) Frame();
            double bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
            watching = null;
            return bytes;
        }

        for (int f = 0; f < WarmUp; f++) Frame();
        double filling = Measure("gameplay");
        AIContoller traffic = AIContoller.manager!;
        for (int f = 0; f < 60 * 60 && traffic.currentHumans < traffic.maxHumans; f++) Frame();
        double full = Measure("gameplay.full");
        BenchRunner.Report("gameplay.filling.frame.alloc", filling, "bytes", "<=24");
        BenchRunner.Report("gameplay.full.frame.alloc", full, "bytes", "<=0");
    }
}
