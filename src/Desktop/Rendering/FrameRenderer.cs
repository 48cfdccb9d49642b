using ConcreteCrown.Platform;
using Raylib_cs;
using PlatformCamera = ConcreteCrown.Platform.Rendering.Camera;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>One frame's 3-D drawing: the minimaps into their pictures, then the main camera's view with its effects.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly SceneRenderer scene = new();
    private readonly ParticleRenderer particles = new();
    private readonly MinimapRenderer minimaps = new();
    private bool disposed;
    private Scene? preparedFor;

    public FrameRenderer(bool sunShadows) => scene.SunShadows = sunShadows;

    public int TrianglesDrawn => scene.TrianglesDrawn;

    public SceneRenderer Scene => scene;

    public void DrawWorld(Engine engine)
    {
        if (!ReferenceEquals(engine.Scenes.ActiveScene, preparedFor))
        {
            preparedFor = engine.Scenes.ActiveScene;
            scene.Prepare(GameObject.FindObjectsOfType<RenderGroup>(includeInactive: true).Length);
        }
        RenderWorld world = RenderWorld.Of(engine);
        ParticleWorld effects = ParticleWorld.Of(engine);
        minimaps.Draw(engine, scene, engine.Time.FrameCount);
        PlatformCamera? camera = PlatformCamera.Main;
        Raylib.ClearBackground(RlConvert.Color(world.Settings.SkyHorizon));
        if (camera is null)
        {
            scene.EndFrame();
            return;
        }
        scene.Draw(world, effects, camera, PlatformCamera.Aspect);
        particles.Draw(effects, camera);
        DrawDebugLines(DebugLines.Of(engine));
        SceneRenderer.End();
        // The rest of the world is drawn while the interface is sent.
        DriverFlush.Flush();
        scene.EndFrame();
    }

    private static void DrawDebugLines(DebugLines debug)
    {
        if (!debug.Enabled || debug.Lines.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        foreach (DebugLines.Line line in debug.Lines) Raylib.DrawLine3D(RlConvert.Point(line.From), RlConvert.Point(line.To), RlConvert.Color(line.Color));
        Rlgl.DrawRenderBatchActive();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        particles.Dispose();
        RenderTargets.UnloadAll();
        scene.Dispose();
    }
}
