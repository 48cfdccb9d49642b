using System.Runtime.CompilerServices;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// A picture the window's renderer draws into on the GPU each frame (the minimap). Interface
/// code shows it the way it shows a <see cref="Picture"/>; the desktop backend looks up the GPU
/// texture by this handle (ConcreteCrown.Desktop.Rendering.RenderTargets.Draw).
/// </summary>
public sealed class RenderTarget
{
    private static readonly ConditionalWeakTable<Picture, RenderTarget> ByStandIn = [];
    private static int nextId;
    private Picture? standIn;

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

    /// <summary>
    /// A stand-in picture for interface images: an image showing it shows this target, which the
    /// window's interface renderer draws in its place.
    /// </summary>
    public Picture Picture
    {
        get
        {
            if (standIn is not null) return standIn;
            standIn = new Picture($"{Name} (render target)", 1, 1);
            ByStandIn.AddOrUpdate(standIn, this);
            return standIn;
        }
    }

    /// <summary>The target an interface picture stands in for, or null for an ordinary picture.</summary>
    public static RenderTarget? Behind(Picture picture) => ByStandIn.TryGetValue(picture, out RenderTarget? target) ? target : null;

    public override string ToString() => $"RenderTarget {Name} {Width}x{Height}";
}
