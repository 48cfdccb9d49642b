/*
 * Draws the showcase overlay straight to the screen with Raylib, for the scenes
 * DesktopScenes.IsShowcase accepts. Draw puts the model names down first, then the minimap and the
 * header, so the panels cover any name beneath them. The header text and the figures it was made
 * from are kept between frames in static fields.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop.Scenes;

/// <summary>The showcase scenes' own overlay (frame rate, controls, the minimap), until the game's interface draws these.</summary>
internal static class ShowcaseHud
{
    private static string header = "";
    private static int shownFps = -1, shownDraws = -1;
    private static string? shownScene;
    private static double nextRefresh;

    public static void Draw(Engine engine, FrameRenderer frame)
    {
        string scene = engine.Scenes.ActiveScene.Name;
        if (!DesktopScenes.IsShowcase(scene)) return;
        int w = Raylib.GetScreenWidth();
        Camera? cam = Camera.Main;
        // Without a main camera only the names are left out.
        if (cam is not null)
        {
            foreach (ShowcaseLabel label in ShowcaseLabel.All)
            {
                Vector3 p = cam.WorldToScreen(label.Transform.Position + new Vector3(0f, label.Height, 0f));
                // Z serves as the distance from the camera: names behind it, nearer than 0.5 or
                // farther than 60 are dropped.
                if (p.Z <= 0.5f || p.Z > 60f) continue;
                int size = p.Z < 15f ? 18 : 14;
                int tw = Raylib.MeasureText(label.Text, size);
                // The box leaves 4 pixels on either side of the text, which is centred on the
                // point.
                Raylib.DrawRectangle((int)p.X - tw / 2 - 4, (int)p.Y - 2, tw + 8, size + 4, new Raylib_cs.Color(0, 0, 0, 130));
                Raylib.DrawText(label.Text, (int)p.X - tw / 2, (int)p.Y, size, Raylib_cs.Color.White);
            }
        }
        IReadOnlyList<MapView> views = RenderWorld.Of(engine).MapViews;
        if (views.Count > 0)
        {
            // Only the first map view is shown, 200 pixels square and 16 from the top right
            // corner.
            MapView view = views[0];
            var dest = new Rectangle(w - 16 - 200, 16, 200, 200);
            Raylib.DrawRectangleRec(new Rectangle(dest.X - 3, dest.Y - 3, dest.Width + 6, dest.Height + 6), new Raylib_cs.Color(0, 0, 0, 160));
            frame.Targets.Draw(view.Target, dest, Raylib_cs.Color.White);
        }
        Raylib.DrawRectangle(12, 12, 430, 54, new Raylib_cs.Color(0, 0, 0, 120));
        int fps = Raylib.GetFPS(), drawCalls = frame.Scene.DrawCalls;
        double now = Raylib.GetTime();
        // A new scene remakes the header at once. Otherwise half a second must have passed and a
        // figure must have changed. Comparing the name by reference is enough, as a different
        // string with the same text would only cause a remake.
        if (!ReferenceEquals(scene, shownScene) || (now >= nextRefresh && (fps != shownFps || drawCalls != shownDraws)))
        {
            // Remade twice a second at most, so the overlay does not allocate every frame.
            nextRefresh = now + 0.5;
            (shownFps, shownDraws, shownScene) = (fps, drawCalls, scene);
            header = $"{DesktopGame.Title} - {scene}   {fps} fps   {drawCalls} draws";
        }
        Raylib.DrawText(header, 20, 18, 18, Raylib_cs.Color.White);
        Raylib.DrawText("WASD move, right mouse look, Q/E down/up, F11 full screen", 20, 42, 14, new Raylib_cs.Color(220, 220, 220, 255));
    }
}
