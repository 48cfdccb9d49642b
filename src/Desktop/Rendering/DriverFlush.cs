using System.Runtime.InteropServices;
using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>
/// Hands what has been drawn so far to a software graphics driver part-way through a frame. Such a
/// driver sorts the frame's triangles on the calling thread and colours the pixels on its own
/// threads only once it is handed the work, so without this they idle while the frame is sent and
/// the game's thread idles while they draw it. Flushed in slices, the two overlap. On a graphics
/// card, where the work already runs alongside, nothing is done.
/// </summary>
internal static unsafe class DriverFlush
{
    private const int GlRenderer = 0x1F01;

    private static delegate* unmanaged<void> glFlush;
    private static bool checkedDriver;

    private static bool software;

    /// <summary>Whether the driver draws in software (and so may gain from slicing the frame); call with the window's context current.</summary>
    public static bool Software
    {
        get
        {
            if (!checkedDriver) Check();
            return software;
        }
    }

    /// <summary>Sends raylib's pending batch and everything before it to a software driver; nothing on a graphics card.</summary>
    public static void Flush()
    {
        if (!Software) return;
        Rlgl.DrawRenderBatchActive();
        glFlush();
    }

    /// <summary>Looks up the driver once, with the window's context current.</summary>
    private static void Check()
    {
        checkedDriver = true;
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl)) return;
        if (!NativeLibrary.TryGetExport(gl, "glFlush", out IntPtr flush) || !NativeLibrary.TryGetExport(gl, "glGetString", out IntPtr getString)) return;
        var name = ((delegate* unmanaged<int, byte*>)getString)(GlRenderer);
        string renderer = name is null ? "" : Marshal.PtrToStringUTF8((IntPtr)name) ?? "";
        software = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
        if (!software) return;
        glFlush = (delegate* unmanaged<void>)flush;
        Log.Info($"Drawing in software ({renderer}); each frame is handed over in slices, sized from the frame times, so the driver's threads can start early.");
    }
}
