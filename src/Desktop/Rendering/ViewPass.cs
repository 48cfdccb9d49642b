using Transform = ConcreteCrown.Platform.Core.Transform;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>How one view draws the world: its sky, fog and smallest things, and what it leaves out.</summary>
internal readonly record struct ViewPass(bool WithSky, float SmallObjectRatio, bool Fog, float MinRadius)
{
    /// <summary>Only what is drawn under this object (the still city of a map's picture); null for everything.</summary>
    public Transform? Within { get; init; }

    /// <summary>
    /// Lit so that a surface facing up shows its own colour, with no lamps, fog or ground shadows,
    /// and kept out of the recording: a picture that is tinted by the light of the moment when shown.
    /// </summary>
    public bool Neutral { get; init; }

    /// <summary>Small solid parts of one material are drawn together (the main view, where they are many).</summary>
    public bool BatchesSmallParts { get; init; }
}
