namespace ConcreteCrown.Platform;

/// <summary>
/// A picture the window's renderer draws into on the GPU each frame (the minimap). Interface
/// code shows it the way it shows a <see cref="Picture"/>; the desktop backend looks up the GPU
/// texture by this handle (ConcreteCrown.Desktop.RenderTargets.Draw).
/// </summary>
public sealed class RenderTarget
{
    private static int nextId;

    public RenderTarget(string name, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 4096 || height > 4096)
            throw new ArgumentOutOfRangeException(nameof(width), $"A render target of {width}x{height} cannot be made.");
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Id { get; } = Interlocked.Increment(ref nextId);

    public int Width { get; }

    public int Height { get; }

    /// <summary>Frames drawn into it so far (0 until the window first draws it; always 0 headless).</summary>
    public long FramesDrawn { get; set; }

    public override string ToString() => $"RenderTarget {Name} {Width}x{Height}";
}
