using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>Draws each <see cref="MapView"/>: the world seen straight down, then the icons on top, into the map's render target.</summary>
internal sealed class MinimapRenderer
{
    private const float ViewHeight = 300f;
    private const float IgnoreSmallerThan = 3f;

    public void Draw(Engine engine, SceneRenderer scene, RenderTargets targets, long frame)
    {
        RenderWorld world = RenderWorld.Of(engine);
        IReadOnlyList<MapView> views = world.MapViews;
        for (int i = 0; i < views.Count; i++)
        {
            MapView view = views[i];
            RenderTarget target = view.Target;
            // The map changes slowly; every third frame keeps it smooth at a third of the cost.
            if (target.FramesDrawn > 0 && (frame + i) % 3 != 0) continue;
            RenderTexture2D texture = targets.GetOrCreate(target);
            Raylib.BeginTextureMode(texture);
            Raylib.ClearBackground(RlConvert.Color(view.Background));
            FrameRecording? rec = scene.Recording is { Recording: true } r ? r : null;
            rec?.BeginTarget(texture, RlConvert.Color(view.Background));
            if (view.DrawWorld)
            {
                scene.Draw(world, null, TopDown(view), withSky: false, smallObjectRatio: 0f, fog: false, minRadius: IgnoreSmallerThan);
                SceneRenderer.End();
            }
            DrawIcons(world, view);
            Raylib.EndTextureMode();
            rec?.EndTarget();
            target.FramesDrawn++;
        }
    }

    private static ViewSpec TopDown(MapView view)
    {
        Vector3 c = view.CurrentCentre;
        float h = view.Heading * Axes.Deg2Rad;
        var up = new Vector3(MathF.Sin(h), 0f, MathF.Cos(h));
        Quaternion look = Axes.LookRotation(-Vector3.UnitY, up);
        return new ViewSpec(new Vector3(c.X, c.Y + ViewHeight, c.Z), look, 60f, 1f, ViewHeight * 2f, view.Size * 0.5f, 1f);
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
