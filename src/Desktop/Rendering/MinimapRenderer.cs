using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>
/// Draws each <see cref="MapView"/> into the map's render target: the world seen straight down,
/// then the icons on top. A map with a still world shows that part of its pre-drawn picture each
/// third frame (drawn over frames once the scene has settled); until it is whole, and on maps
/// without one, the world is drawn live, as often.
/// </summary>
internal sealed unsafe class MinimapRenderer : IDisposable
{
    private const float IgnoreSmallerThan = 3f;

    // The picture's texels times the light a surface facing up gets now, which can pass 1.
    private const string TintFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 light;
        out vec4 finalColor;
        void main()
        {
            vec4 t = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(t.rgb * light, t.a);
        }
        """;

    // Frames in a row the view has been whole in this scene, before a picture is begun.
    private const int SettledFrames = 30;

    // Real time a frame under a loading screen may spend on a picture's tiles: nothing else is drawn then.
    private static readonly long HiddenTileBudget = System.Diagnostics.Stopwatch.Frequency / 70;
    private const int HiddenFramesFirst = 2;
    private int hiddenFrames;

    private readonly List<MapPicture> pictures = [];
    private Scene? shownScene;
    private int settled;
    private readonly Shader tint;
    private readonly int tintLight;
    private bool disposed;

    public MinimapRenderer()
    {
        tint = Raylib.LoadShaderFromMemory(null, TintFragment);
        tintLight = Raylib.GetShaderLocation(tint, "light");
    }

    /// <summary>The pictures of still worlds kept now (one per still world some map shows).</summary>
    public IReadOnlyList<MapPicture> Pictures => pictures;

    /// <summary>Whether the last frame left a map's picture of a still world to be drawn on.</summary>
    public bool Drawing { get; private set; }

    /// <summary>
    /// <paramref name="viewSettling"/>: the last frame's view still waited for parts to be made
    /// ready. <paramref name="hidden"/>: a loading screen hides the maps, so none is drawn live;
    /// the pictures are drawn on at once, in a larger share of the frame, so they are whole when
    /// the screen goes.
    /// </summary>
    public void Draw(Engine engine, SceneRenderer scene, RenderTargets targets, long frame, bool viewSettling, bool hidden)
    {
        RenderWorld world = RenderWorld.Of(engine);
        IReadOnlyList<MapView> views = world.MapViews;
        KeepPicturesOf(views);
        if (!ReferenceEquals(engine.Scenes.ActiveScene, shownScene))
        {
            shownScene = engine.Scenes.ActiveScene;
            settled = 0;
        }
        settled = viewSettling ? 0 : settled + 1;
        hiddenFrames = hidden ? hiddenFrames + 1 : 0;
        Drawing = false;
        FrameRecording? rec = scene.Recording is { Recording: true } r ? r : null;
        for (int i = 0; i < views.Count; i++)
        {
            MapView view = views[i];
            RenderTarget target = view.Target;
            bool due = false;
            MapPicture? picture = view.DrawWorld ? PictureFor(world, scene, view, frame, hidden, out due) : null;
            bool pictured = picture is { Complete: true };
            if (due) Drawing = true;
            if (hidden && !pictured) continue;
            // The map changes slowly; every third frame keeps it smooth at a third of the cost. Drawn
            // every frame, the interface would wait each frame for a software driver to finish it.
            if (target.FramesDrawn > 0 && (frame + i) % 3 != 0) continue;
            RenderTexture2D texture = targets.GetOrCreate(target);
            Raylib.BeginTextureMode(texture);
            Raylib.ClearBackground(RlConvert.Color(view.Background));
            rec?.BeginTarget(texture, RlConvert.Color(view.Background));
            if (pictured) Show(picture!, view, world, rec);
            else if (view.DrawWorld)
            {
                scene.Draw(world, null, MapPicture.TopDown(view.CurrentCentre, view.Size, view.Heading), new ViewPass(WithSky: false, 0f, Fog: false, IgnoreSmallerThan));
                SceneRenderer.End();
            }
            DrawIcons(world, view);
            Raylib.EndTextureMode();
            rec?.EndTarget();
            target.FramesDrawn++;
        }
    }

    /// <summary>
    /// The picture of the view's still world, drawing more of it this frame when it is not whole;
    /// <paramref name="due"/>: the view will have a picture that is not whole yet (a world with
    /// nothing drawn under it, or none, has none).
    /// </summary>
    private MapPicture? PictureFor(RenderWorld world, SceneRenderer scene, MapView view, long frame, bool hidden, out bool due)
    {
        due = false;
        if (view.StillWorld is not { } root || !EngineObject.IsAlive(root) || !root.GameObject.ActiveInHierarchy) return null;
        float wanted = view.Resolution / MathF.Max(view.Size, 1e-3f) * MapPicture.Oversample;
        MapPicture? picture = null;
        for (int i = 0; i < pictures.Count && picture is null; i++)
        {
            if (ReferenceEquals(pictures[i].Root, root)) picture = pictures[i];
        }
        // A map that needs a finer picture than the kept one has it drawn again, finer (unless the picture is at its largest).
        if (picture is not null && wanted > picture.Frame.TexelsPerMetre * 1.1f && picture.Frame.Texels < MapPictureFrame.MostTexels)
        {
            pictures.Remove(picture);
            picture.Dispose();
            picture = null;
        }
        // The city is drawn once the scene has settled: before, its meshes are still being made
        // ready. Under a loading screen a tile drawn while they were is simply drawn again, from
        // its third frame on: the first ones ready the view and the interface, dear enough alone.
        if (hidden ? hiddenFrames <= HiddenFramesFirst : settled < SettledFrames)
        {
            due = picture is not { Complete: true };
            return picture;
        }
        if (picture is null)
        {
            picture = MapPicture.For(world, root, wanted);
            if (picture is null) return null;
            pictures.Add(picture);
        }
        if (!picture.Complete) picture.DrawSome(scene, world, frame, hidden ? HiddenTileBudget : MapPicture.TileBudget);
        due = !picture.Complete;
        return picture;
    }

    /// <summary>Lets go of the pictures no map shows any more, or whose world is gone (a scene left behind).</summary>
    private void KeepPicturesOf(IReadOnlyList<MapView> views)
    {
        for (int p = pictures.Count - 1; p >= 0; p--)
        {
            MapPicture picture = pictures[p];
            bool shown = false;
            for (int i = 0; i < views.Count && !shown; i++) shown = ReferenceEquals(views[i].StillWorld, picture.Root);
            if (shown && EngineObject.IsAlive(picture.Root)) continue;
            pictures.RemoveAt(p);
            picture.Dispose();
        }
    }

    private void Show(MapPicture picture, MapView view, RenderWorld world, FrameRecording? rec)
    {
        if (!picture.Frame.Place(view, out Rectangle source, out Rectangle destination, out Vector2 origin, out float rotation)) return;
        (Vector3 toSun, Vector3 sunColor) = SceneRenderer.SunOf(world);
        Vector3 light = SceneRenderer.UpwardLight(world.Settings, toSun, sunColor);
        DrawTinted(picture.Texture, source, destination, origin, rotation, light);
        rec?.Picture(picture.Texture, source, destination, origin, rotation, light);
    }

    /// <summary>Draws part of a picture turned and tinted by <paramref name="light"/>.</summary>
    public void DrawTinted(Texture2D picture, Rectangle source, Rectangle destination, Vector2 origin, float rotation, Vector3 light)
    {
        Raylib.BeginShaderMode(tint);
        Raylib.SetShaderValue(tint, tintLight, &light, ShaderUniformDataType.Vec3);
        Raylib.DrawTexturePro(picture, source, destination, origin, rotation, Raylib_cs.Color.White);
        Raylib.EndShaderMode();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (MapPicture p in pictures) p.Dispose();
        pictures.Clear();
        Raylib.UnloadShader(tint);
    }

    private static void DrawIcons(RenderWorld world, MapView view)
    {
        MapLayout layout = view.Layout;
        layout.Lay(view, world.Icons);
        DrawRoute(view, layout.Route);
        IReadOnlyList<MapMark> marks = layout.Marks;
        for (int i = 0; i < marks.Count; i++)
        {
            MapMark mark = marks[i];
            if (mark.Shape == MapMarkShape.EdgeArrow) DrawEdgeArrow(mark.Icon, view, mark.Pixel);
            else DrawIcon(mark.Icon, view, mark.Pixel);
        }
        if (layout.North is { } north) DrawNorth(north);
    }

    private static void DrawRoute(MapView view, IReadOnlyList<Vector2> route)
    {
        if (route.Count < 2) return;
        Raylib_cs.Color colour = RlConvert.Color(view.RouteColor);
        float width = MathF.Max(3f, view.Resolution / 120f);
        for (int i = 1; i < route.Count; i++)
        {
            Raylib.DrawLineEx(route[i - 1], route[i], width + 2f, new Raylib_cs.Color(0, 0, 0, 160));
            Raylib.DrawLineEx(route[i - 1], route[i], width, colour);
        }
    }

    private static void DrawEdgeArrow(MapIcon icon, MapView view, Vector2 p)
    {
        Vector2 f = MapLayout.Outward(view, p);
        if (f == Vector2.Zero) return;
        var s = new Vector2(-f.Y, f.X);
        float r = icon.Size * 0.75f;
        Vector2 tip = p + f * r, left = p - f * r + s * r, right = p - f * r - s * r;
        var outline = new Raylib_cs.Color(0, 0, 0, 200);
        Raylib.DrawTriangle(tip + f * 2f, right - s * 2f - f * 1.5f, left + s * 2f - f * 1.5f, outline);
        Raylib.DrawTriangle(tip + f * 2f, left + s * 2f - f * 1.5f, right - s * 2f - f * 1.5f, outline);
        Raylib_cs.Color fill = RlConvert.Color(icon.Color);
        Raylib.DrawTriangle(tip, right, left, fill);
        Raylib.DrawTriangle(tip, left, right, fill);
    }

    private static void DrawNorth(Vector2 p)
    {
        Raylib.DrawCircleV(p, 11f, new Raylib_cs.Color(10, 14, 20, 220));
        Raylib.DrawCircleLinesV(p, 11f, new Raylib_cs.Color(230, 70, 60, 255));
        int w = Raylib.MeasureText("N", 14);
        Raylib.DrawText("N", (int)(p.X - w * 0.5f), (int)(p.Y - 7f), 14, new Raylib_cs.Color(240, 240, 240, 255));
    }

    private static void DrawIcon(MapIcon icon, MapView view, Vector2 p)
    {
        float r = icon.Size * 0.5f;
        Raylib_cs.Color fill = RlConvert.Color(icon.Color);
        var outline = new Raylib_cs.Color(0, 0, 0, 200);
        switch (icon.Kind)
        {
            case MapIconKind.Player:
                {
                    float heading = (MapView.HeadingOf(icon.Transform.Forward) - view.Heading) * Axes.Deg2Rad;
                    Vector2 f = new(MathF.Sin(heading), -MathF.Cos(heading));
                    Vector2 s = new(-f.Y, f.X);
                    Vector2 tip = p + f * r * 1.3f, left = p - f * r + s * r * 0.9f, right = p - f * r - s * r * 0.9f;
                    Raylib.DrawTriangle(tip + f * 1.5f, right - s * 1.5f - f, left + s * 1.5f - f, outline);
                    Raylib.DrawTriangle(tip, right, left, fill);
                    Raylib.DrawTriangle(tip, left, right, fill);
                    break;
                }
            case MapIconKind.MissionPoint or MapIconKind.Objective:
                Raylib.DrawPoly(p, 4, r + 1.5f, 45f, outline);
                Raylib.DrawPoly(p, 4, r, 45f, fill);
                break;
            case MapIconKind.Shop:
                Raylib.DrawRectangleV(p - new Vector2(r + 1.5f), new Vector2(r * 2f + 3f), outline);
                Raylib.DrawRectangleV(p - new Vector2(r), new Vector2(r * 2f), fill);
                break;
            default:
                Raylib.DrawCircleV(p, r + 1.5f, outline);
                Raylib.DrawCircleV(p, r, fill);
                break;
        }
    }
}
