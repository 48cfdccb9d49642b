using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop;

/// <summary>The showcase scenes' own overlay (frame rate, controls, the minimap), until the game's interface draws these.</summary>
internal static class ShowcaseHud
{
    public static void Draw(Engine engine, FrameRenderer frame)
    {
        string scene = engine.Scenes.ActiveScene.Name;
        if (!Array.Exists(DesktopScenes.Names, n => string.Equals(n, scene, StringComparison.OrdinalIgnoreCase))) return;
        int w = Raylib.GetScreenWidth();
        foreach (MapView view in RenderWorld.Of(engine).MapViews)
        {
            var dest = new Rectangle(w - 16 - 200, 16, 200, 200);
            Raylib.DrawRectangleRec(new Rectangle(dest.X - 3, dest.Y - 3, dest.Width + 6, dest.Height + 6), new Raylib_cs.Color(0, 0, 0, 160));
            RenderTargets.Draw(view.Target, dest, Raylib_cs.Color.White);
            break;
        }
        Raylib.DrawRectangle(12, 12, 430, 54, new Raylib_cs.Color(0, 0, 0, 120));
        Raylib.DrawText($"{DesktopGame.Title} - {scene}   {Raylib.GetFPS()} fps   {frame.Scene.DrawCalls} draws", 20, 18, 18, Raylib_cs.Color.White);
        Raylib.DrawText("WASD move, right mouse look, Q/E down/up, F11 full screen", 20, 42, 14, new Raylib_cs.Color(220, 220, 220, 255));
    }
}
