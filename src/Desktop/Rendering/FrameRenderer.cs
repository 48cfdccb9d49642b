using System.Diagnostics;
using ConcreteCrown.Desktop.UI;
using ConcreteCrown.Platform;
using Raylib_cs;
using Color = Raylib_cs.Color;
using PlatformCamera = ConcreteCrown.Platform.Rendering.Camera;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>One frame's 3-D drawing: the minimaps into their pictures, then the main camera's view with its effects.</summary>
internal sealed class FrameRenderer : IDisposable
{
    private readonly SceneRenderer scene = new();
    private readonly ParticleRenderer particles = new();
    private readonly MinimapRenderer minimaps = new();
    private readonly RenderTargets targets = new();
    private bool disposed;
    private Scene? preparedFor;
    private RenderTexture2D view;
    private bool hasView;
    private bool slicerChecked;
    // Whether the last frame's view waited for parts to be made ready (the maps wait for it to clear).
    private bool viewSettling;

    public FrameRenderer(bool sunShadows) => scene.SunShadows = sunShadows;

    public int TrianglesDrawn => scene.TrianglesDrawn;

    public SceneRenderer Scene => scene;

    /// <summary>The GPU pictures of the scene's render targets (the minimap's), which the interface shows.</summary>
    public RenderTargets Targets => targets;

    /// <summary>Pre-drawn pictures of still worlds the maps keep.</summary>
    public int MapPictures => minimaps.Pictures.Count;

    /// <summary>
    /// The 3-D view's size against the window's (0.5..1): below 1 it is drawn smaller and
    /// stretched over the window, the interface staying sharp at full size. On a software
    /// renderer most of a frame's cost is per pixel.
    /// </summary>
    public float RenderScale
    {
        get;
        set => field = Math.Clamp(value, MinimumRenderScale, 1f);
    } = 1f;

    public const float MinimumRenderScale = 0.5f;

    /// <summary>
    /// True while what a frame under a loading screen readies for the new scene's view is not all
    /// done: parts of the view still waiting for their first copy or merge, or a map's picture
    /// still being drawn. The screen stays up until it clears.
    /// </summary>
    public bool Settling { get; private set; }

    /// <summary>The last frame's view had all it showed ready, and every map its picture.</summary>
    public bool Ready => !viewSettling && !minimaps.Drawing;

    /// <summary>
    /// Draws the frame's 3-D view. <paramref name="hidden"/>: a loading screen covers the whole
    /// window, so nothing is shown; the new scene's view is drawn through a single pixel instead,
    /// which makes its meshes, pictures, merged groups and the driver's shader variants ready at
    /// little cost, and the maps' pictures are drawn in a larger share of the frame. The first
    /// frame shown then pays for none of that.
    /// </summary>
    public void DrawWorld(Engine engine, bool hidden = false)
    {
        if (!slicerChecked)
        {
            slicerChecked = true;
            if (DriverFlush.Software) scene.Slicer = new FlushSlicer(DriverFlush.Flush);
        }
        scene.Slicer?.FrameStarted(Stopwatch.GetTimestamp());
        RenderWorld world = RenderWorld.Of(engine);
        if (!ReferenceEquals(engine.Scenes.ActiveScene, preparedFor))
        {
            preparedFor = engine.Scenes.ActiveScene;
            scene.Prepare(GameObject.FindObjectsOfType<RenderGroup>(includeInactive: true).Length);
            // The scene left behind is gone: its GPU copies go once this one has drawn a frame.
            if (scene.Recording is not { Recording: true }) scene.SceneChanged();
            targets.KeepOnly(world.MapViews);
        }
        ParticleWorld effects = ParticleWorld.Of(engine);
        FrameRecording? rec = scene.Recording is { Recording: true } r ? r : null;
        // A scene still loading is not the one to make ready: under the screen, nothing is drawn for it.
        bool readying = hidden && engine.Scenes.CurrentLoad is null;
        if (hidden && !readying)
        {
            Settling = true;
            scene.EndFrame();
            return;
        }
        minimaps.Draw(engine, scene, targets, engine.Time.FrameCount, viewSettling, readying);
        PlatformCamera? camera = PlatformCamera.Main;
        bool scaled = BeginScaledView(rec, RlConvert.Color(world.Settings.SkyHorizon));
        if (readying)
        {
            // The same targets and states as a shown frame (so the same shader variants), through one pixel.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(0, 0, 1, 1);
        }
        Raylib.ClearBackground(RlConvert.Color(world.Settings.SkyHorizon));
        rec?.Clear(RlConvert.Color(world.Settings.SkyHorizon));
        if (camera is null)
        {
            if (scaled) EndScaledView(rec);
            if (readying) EndPixel();
            viewSettling = false;
            Settling = readying && minimaps.Drawing;
            scene.EndFrame();
            return;
        }
        scene.Draw(world, effects, camera, PlatformCamera.Aspect);
        viewSettling = scene.Settling;
        Settling = viewSettling || (readying && minimaps.Drawing);
        particles.Draw(effects, camera);
        DrawDebugLines(DebugLines.Of(engine));
        SceneRenderer.End();
        if (scaled) EndScaledView(rec);
        if (readying)
        {
            EndPixel();
            // The sun's shadow map was drawn through the pixel too: the first frame shown draws it whole.
            scene.ForgetShadowMap();
        }
        // The rest of the world is drawn while the interface is sent.
        DriverFlush.Flush();
        rec?.Flush();
        if (scene.Census is { } census)
        {
            census.MeasureOverdraw(Math.Max(1, (int)MathF.Round(Raylib.GetScreenWidth() * RenderScale)), Math.Max(1, (int)MathF.Round(Raylib.GetScreenHeight() * RenderScale)));
            census.FrameDone();
        }
        scene.EndFrame();
    }

    /// <summary>Makes a recorded frame's 3-D calls again, in the order the game made them, up to the interface.</summary>
    public void Replay(FrameRecording recording, int frame, UiRenderer ui)
    {
        // The bare replay hands over in the slices the game had settled on.
        if (scene.Slicer is { } slicer)
        {
            slicer.Adapting = false;
            slicer.FrameStarted(0);
        }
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
                case FrameRecording.OpKind.Blit: Stretch(recording.TargetAt(op.Index)); break;
                case FrameRecording.OpKind.Picture:
                    ref readonly FrameRecording.PictureRecord p = ref recording.PictureAt(op.Index);
                    minimaps.DrawTinted(p.Texture, p.Source, p.Destination, p.Origin, p.Rotation, p.Light);
                    break;
            }
        }
        ui.EndReplay();
    }

    private static void EndPixel()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    /// <summary>Starts drawing the 3-D view into the smaller picture when the scale asks for one.</summary>
    private bool BeginScaledView(FrameRecording? rec, Color clear)
    {
        if (RenderScale >= 0.999f) return false;
        int w = Math.Max(1, (int)MathF.Round(Raylib.GetScreenWidth() * RenderScale));
        int h = Math.Max(1, (int)MathF.Round(Raylib.GetScreenHeight() * RenderScale));
        if (!hasView || view.Texture.Width != w || view.Texture.Height != h)
        {
            if (hasView) Raylib.UnloadRenderTexture(view);
            view = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(view.Texture, TextureFilter.Bilinear);
            hasView = true;
        }
        Raylib.BeginTextureMode(view);
        rec?.BeginTarget(view, clear);
        return true;
    }

    private void EndScaledView(FrameRecording? rec)
    {
        Stretch(view);
        rec?.Blit(view);
    }

    /// <summary>Ends the smaller picture and stretches it over the window (render textures are stored upside down).</summary>
    private static void Stretch(RenderTexture2D picture)
    {
        Raylib.EndTextureMode();
        var source = new Rectangle(0, 0, picture.Texture.Width, -picture.Texture.Height);
        var destination = new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Raylib.DrawTexturePro(picture.Texture, source, destination, System.Numerics.Vector2.Zero, 0f, Color.White);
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
        if (hasView) Raylib.UnloadRenderTexture(view);
        particles.Dispose();
        minimaps.Dispose();
        targets.Dispose();
        scene.Dispose();
    }
}
