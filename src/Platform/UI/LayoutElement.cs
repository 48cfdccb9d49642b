namespace ConcreteCrown.Platform.UI;

/// <summary>What a child asks of the layout group it sits in: a preferred size, or to be left alone.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>The group neither places nor sizes this child.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Width the group gives the child when it sizes children without stretching them; negative: none.</summary>
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    /// <summary>Share of the space left over that the child takes when the group stretches children; 0 keeps the preferred size.</summary>
    public float FlexibleWidth { get; set; } = 1f;

    public float FlexibleHeight { get; set; } = 1f;
}
