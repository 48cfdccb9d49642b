using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop;

/// <summary>
/// The window's settings kept in the store: "VSync" (1 on, 0 off; on by default) and "FrameCap"
/// (frames per second, 0 for none), which take effect the next frame; and "Antialiasing" (1 for
/// 4x multisampling, read when the window opens; off by default, as it halves the frame rate of
/// the software renderers many machines fall back to).
/// </summary>
internal sealed class WindowSettings
{
    public const string VSyncKey = "VSync";
    public const string FrameCapKey = "FrameCap";
    public const string AntialiasingKey = "Antialiasing";
    public const string ShadowsKey = "Shadows";
    public const string RenderScaleKey = Settings.RenderScaleKey;
    public const int DefaultFrameCap = 0;

    private int appliedVSync = -1;
    private int appliedCap = -1;

    public static bool ReadVSync(KeyValueStore store) => store.GetInt(VSyncKey, 1) != 0;

    /// <summary>
    /// Sun shadows from a shadow map: 1 on, 0 off (ground blobs only), anything else (the default)
    /// automatic: on, unless the first seconds run below <see cref="AutoShadowsMinimumFps"/>.
    /// </summary>
    public static ShadowSetting ReadShadows(KeyValueStore store) => store.GetInt(ShadowsKey, -1) switch
    {
        0 => ShadowSetting.Off,
        1 => ShadowSetting.On,
        _ => ShadowSetting.Auto,
    };

    public const float AutoShadowsMinimumFps = 50f;

    /// <summary>
    /// The 3-D view's size in percent of the window's: 50..100 as stored, anything else (the
    /// default, 0) automatic: chosen from the first seconds' frame rate (null here).
    /// </summary>
    public static float? ReadRenderScale(KeyValueStore store) => store.GetInt(RenderScaleKey, 0) is int p and >= Settings.MinimumRenderScale and <= 100 ? p / 100f : null;

    /// <summary>The frame rate the automatic render scale aims for.</summary>
    public const float AutoScaleTargetFps = 60f;

    /// <summary>The scales the automatic choice picks from, largest first.</summary>
    private static readonly float[] Scales = [1f, 0.85f, 0.75f, 0.67f];

    /// <summary>
    /// The largest scale expected to reach <see cref="AutoScaleTargetFps"/>, from the frame rate
    /// measured at full size; on a software renderer about three quarters of a frame's cost go with the pixel count.
    /// </summary>
    public static float ChooseRenderScale(double fpsAtFullSize)
    {
        double frame = 1.0 / Math.Max(1e-3, fpsAtFullSize);
        foreach (float s in Scales)
        {
            if (frame * (0.25 + 0.75 * s * s) <= 1.0 / AutoScaleTargetFps) return s;
        }
        return Scales[^1];
    }

    public static bool ReadAntialiasing(KeyValueStore store) => store.GetInt(AntialiasingKey, 0) != 0;

    /// <summary>The frame cap to ask raylib for: the stored one within 0 (none) .. 1000.</summary>
    public static int ReadFrameCap(KeyValueStore store) => Math.Clamp(store.GetInt(FrameCapKey, DefaultFrameCap), 0, 1000);

    public void Apply(KeyValueStore store)
    {
        int vsync = ReadVSync(store) ? 1 : 0;
        if (vsync != appliedVSync)
        {
            appliedVSync = vsync;
            if (vsync == 1) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
        int cap = ReadFrameCap(store);
        if (cap != appliedCap)
        {
            appliedCap = cap;
            Raylib.SetTargetFPS(cap);
        }
    }
}

