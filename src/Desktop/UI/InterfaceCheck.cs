using System.Globalization;
using ConcreteCrown.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;

namespace ConcreteCrown.Desktop.UI;

/// <summary>
/// Draws a frame's interface twice over the same 3-D view, the plain way and the gathered way,
/// and counts the pixels that differ: the gathered drawing must change none.
/// </summary>
internal static class InterfaceCheck
{
    /// <summary>Leaves the gathered drawing on screen and returns the report line; with <paramref name="plainShot"/>, saves the plain picture there when they differ.</summary>
    public static unsafe string Run(Engine engine, UiRenderer ui, string? plainShot)
    {
        Rlgl.DrawRenderBatchActive();
        Image view = Raylib.LoadImageFromScreen();
        Texture2D bare = Raylib.LoadTextureFromImage(view);
        Raylib.UnloadImage(view);

        bool was = ui.Gathered;
        ui.Gathered = false;
        ui.Draw(engine);
        int plainDraws = ui.DrawCalls;
        Image plain = Raylib.LoadImageFromScreen();

        // The 3-D view back as it was: its own pixels, one for one, over everything.
        Rlgl.DisableDepthTest();
        Raylib.DrawTexture(bare, 0, 0, Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        ui.Gathered = true;
        ui.Draw(engine);
        int gatheredDraws = ui.DrawCalls;
        (int mipmapped, int flat, int plainColour, int hidden) = ui.Sampled;
        ui.Gathered = was;
        Image gathered = Raylib.LoadImageFromScreen();

        long differing = 0;
        int worst = 0;
        int pixels = Math.Min(plain.Width * plain.Height, gathered.Width * gathered.Height);
        byte* a = (byte*)plain.Data, b = (byte*)gathered.Data;
        for (int i = 0; i < pixels; i++)
        {
            int d = 0;
            for (int c = 0; c < 3; c++) d = Math.Max(d, Math.Abs(a[i * 4 + c] - b[i * 4 + c]));
            if (d == 0) continue;
            differing++;
            worst = Math.Max(worst, d);
        }
        if (differing > 0 && plainShot is not null) Raylib.ExportImage(plain, plainShot);
        Raylib.UnloadImage(plain);
        Raylib.UnloadImage(gathered);
        Raylib.UnloadTexture(bare);
        return string.Create(CultureInfo.InvariantCulture,
            $"RUN-INTERFACE-CHECK differing={differing} worst={worst} plain-draws={plainDraws} draws={gatheredDraws} mipmapped={mipmapped} flat={flat} colour={plainColour} hidden={hidden}");
    }
}
