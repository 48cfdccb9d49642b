namespace ConcreteCrown.Desktop;

/// <summary>The parts of a frame the window draws; benchmarks leave some out to see what each costs.</summary>
[Flags]
internal enum FrameParts
{
    None = 0,

    /// <summary>The 3-D view (and the minimap pictures); without it the screen is only cleared.</summary>
    World = 1,

    Interface = 2,

    /// <summary>The interface drawn the plain way: a draw per change of picture, every picture mipmapped.</summary>
    PlainInterface = 4,

    All = World | Interface,
}
