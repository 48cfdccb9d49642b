using Raylib_cs;
using Image = Raylib_cs.Image;

namespace ConcreteCrown.Desktop;

/// <summary>Saves what has been drawn this frame as a PNG at a path of our choosing (raylib's own screenshot keeps only the file name).</summary>
internal static class Screenshot
{
    public static void Save(string path)
    {
        Rlgl.DrawRenderBatchActive();
        // The folder was checked when the command line was read; none is made here.
        Image image = Raylib.LoadImageFromScreen();
        bool ok = Raylib.ExportImage(image, Path.GetFullPath(path));
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine($"The screenshot could not be written to {path}.");
    }
}
