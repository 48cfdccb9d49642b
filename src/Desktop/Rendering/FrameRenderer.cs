using ConcreteCrown.Desktop.UI;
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
        FrameRecording? rec = scene.Recording is { Recording: true } r ? r : null;
        minimaps.Draw(engine, scene, engine.Time.FrameCount);
        PlatformCamera? camera = PlatformCamera.Main;
        Raylib.ClearBackground(RlConvert.Color(world.Settings.SkyHorizon));
        rec?.Clear(RlConvert.Color(world.Settings.SkyHorizon));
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
        rec?.Flush();
        scene.EndFrame();
    }

    /// <summary>Makes a recorded frame's 3-D calls again, in the order the game made them, up to the interface.</summary>
    public void Replay(FrameRecording recording, int frame, UiRenderer ui)
    {
        foreach (FrameRecording.Op op in recording.OpsOf(frame))
        {
            switch (op.Kind)
            {
                case FrameRecording.OpKind.Clear: Raylib.ClearBackground(op.Color); break;
                case FrameRecording.OpKind.BeginTarget:
                    Raylib.BeginTextureMode(recording.TargetAt(op.Index));
                    Raylib.ClearBackground(op.Color);
                    break;
                case FrameRecording.OpKind.EndTarget: Raylib.EndTextureMode(); break;
                case FrameRecording.OpKind.View:
                    scene.Replay(recording, recording.ViewAt(op.Index));
                    SceneRenderer.End();
                    break;
                case FrameRecording.OpKind.Flush: DriverFlush.Flush(); break;
                case FrameRecording.OpKind.Ui: ui.Replay(recording, recording.UiAt(op.Index)); break;
            }
        }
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
