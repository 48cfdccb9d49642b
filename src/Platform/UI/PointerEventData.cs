using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>
/// One pointer (the mouse, or a finger) as the event system sees it. Positions are screen pixels
/// with y down, as the engine's input reports them; <see cref="RectTransform.ScreenPointToLocal"/>
/// turns them into an element's own space. The mouse's left button is pointer 0, as touch 0 is.
/// </summary>
public sealed class PointerEventData
{
    public PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    /// <summary>Where the pointer is now.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>How far it moved since the last frame.</summary>
    public Vector2 Delta { get; internal set; }

    /// <summary>Where it went down.</summary>
    public Vector2 PressPosition { get; internal set; }

    /// <summary>Unscaled time at which it went down.</summary>
    public float PressTime { get; internal set; }

    /// <summary>Whether the pointer is held down.</summary>
    public bool IsPressed { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A drag starts only after the pointer moved the threshold; sliders turn this off so they follow at once.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Cleared when a drag starts, so that letting go after a drag is not a click.</summary>
    public bool EligibleForClick { get; internal set; }

    public int ClickCount { get; internal set; }

    /// <summary>The object that took the press (a down or click handler), if any.</summary>
    public GameObject? PointerPress { get; internal set; }

    /// <summary>The object that takes the drag, if any.</summary>
    public GameObject? PointerDrag { get; internal set; }

    /// <summary>The top-most object under the pointer now.</summary>
    public GameObject? PointerEnter { get; internal set; }

    /// <summary>The top-most object that was under the pointer when it went down.</summary>
    public GameObject? PressRaycast { get; internal set; }

    /// <summary>Wheel movement of this frame (the mouse only).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>A handler marks the event used so that others can tell.</summary>
    public bool Used { get; private set; }

    public void Use() => Used = true;

    internal void ResetUsed() => Used = false;
}
