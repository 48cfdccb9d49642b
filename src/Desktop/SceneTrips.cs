using System.Globalization;
using ConcreteCrown.Desktop.Rendering;
using ConcreteCrown.Desktop.UI;

namespace ConcreteCrown.Desktop;

/// <summary>
/// For benchmarks: goes from the main menu into play and back, as a player does, a set number of
/// times, then asks the engine to quit. After each trip, once the menu has settled, it reports
/// the process's resident memory, the managed heap after a full collection, and what the renderers
/// hold on the GPU, so a scene's leftovers show as a count that climbs trip after trip.
/// </summary>
internal sealed class SceneTrips(int trips, string menu, string play)
{
    private const int MenuFrames = 30, PlayFrames = 90;

    private Scene? scene;
    private int framesInScene, done;
    private bool loading, played;

    public bool Finished => trips > 0 && done >= trips;

    public void BeforeFrame(Engine engine)
    {
        if (trips == 0 || Finished) return;
        Scene active = engine.Scenes.ActiveScene;
        if (!ReferenceEquals(active, scene))
        {
            scene = active;
            framesInScene = 0;
            loading = false;
            if (string.Equals(active.Name, play, StringComparison.OrdinalIgnoreCase)) played = true;
        }
        framesInScene++;
        if (loading) return;
        bool inPlay = string.Equals(active.Name, play, StringComparison.OrdinalIgnoreCase);
        if (framesInScene < (inPlay ? PlayFrames : MenuFrames)) return;
        loading = true;
        SceneLoadOperation? op = engine.Scenes.LoadSceneAsync(inPlay ? menu : play);
        if (op is not null) op.AllowSceneActivation = true;
    }

    /// <summary>After a frame is drawn: on the menu's last frame before the next trip, a trip has ended and is reported.</summary>
    public void AfterFrame(Engine engine, FrameRenderer frame, UiRenderer ui)
    {
        if (trips == 0 || Finished || !loading || !played || framesInScene != MenuFrames) return;
        if (!string.Equals(engine.Scenes.ActiveScene.Name, menu, StringComparison.OrdinalIgnoreCase)) return;
        played = false;
        done++;
        // Collected first, so the figures are what is kept rather than garbage not yet swept.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        long rss = Environment.WorkingSet;
        GpuResources gpu = frame.Scene.Gpu;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"RUN-TRIP n={done} rss={rss / 1048576.0:0.0} managed={managed / 1048576.0:0.0} meshes={gpu.MeshCount} textures={gpu.TextureCount} groups={frame.Scene.GroupMeshCount} targets={frame.Targets.Count} pictures={frame.MapPictures} ui={ui.TextureCount}"));
        if (Finished) engine.RequestQuit();
    }
}
