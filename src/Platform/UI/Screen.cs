namespace ConcreteCrown.Platform.UI;

/// <summary>
/// The size of the window's drawing area in pixels. The desktop sets it every frame; headless
/// engines start at 1280×720 and tests set what they need. A new engine starts from the default
/// again, so one test's window size never leaks into the next.
/// </summary>
public static class Screen
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    // One size per engine thread: the window's engine, or each test's own.
    [ThreadStatic]
    private static Engine? owner;

    [ThreadStatic]
    private static int width;

    [ThreadStatic]
    private static int height;

    private static int version;

    public static int Width
    {
        get
        {
            Sync();
            return width;
        }
    }

    public static int Height
    {
        get
        {
            Sync();
            return height;
        }
    }

    public static System.Numerics.Vector2 Size => new(Width, Height);

    /// <summary>Changes whenever the size does, so layouts know to recompute.</summary>
    internal static int Version => version;

    /// <summary>Sets the size; sizes below one pixel are taken as one.</summary>
    public static void SetSize(int newWidth, int newHeight)
    {
        Sync();
        newWidth = Math.Max(1, newWidth);
        newHeight = Math.Max(1, newHeight);
        if (newWidth == width && newHeight == height) return;
        width = newWidth;
        height = newHeight;
        Interlocked.Increment(ref version);
        RectTransform.MarkAllDirty();
    }

    private static void Sync()
    {
        if (width == 0)
        {
            width = DefaultWidth;
            height = DefaultHeight;
        }
        if (!Engine.HasCurrent || ReferenceEquals(owner, Engine.Current)) return;
        owner = Engine.Current;
        if (width == DefaultWidth && height == DefaultHeight) return;
        width = DefaultWidth;
        height = DefaultHeight;
        Interlocked.Increment(ref version);
        RectTransform.MarkAllDirty();
    }
}
