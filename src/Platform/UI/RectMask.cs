namespace ConcreteCrown.Platform.UI;

/// <summary>Clips everything below it to its rectangle, for drawing and for the pointer (a scroll view's viewport).</summary>
public sealed class RectMask : Behaviour
{
    internal RectMask? ParentMask;

    /// <summary>The clipping rectangle in screen pixels (X, Y top-left), as of the last pass over the tree.</summary>
    public Rect ScreenClip { get; internal set; }

    internal override void OnAttached() => RectTransform.Of(GameObject);

    internal void UpdateClip()
    {
        Rect own = RectTransform.Of(GameObject).ScreenRect;
        ScreenClip = ParentMask is null ? own : own.Intersect(ParentMask.ScreenClip);
    }
}
