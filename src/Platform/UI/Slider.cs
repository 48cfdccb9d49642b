/*
 * Turns presses and drags on a track into a clamped number and moves two rectangles to show it.
 * Pointer handlers pass through SetFromPointer to NormalizedValue and on to Set, where the value
 * property and the range setters also end up. Set settles the value, then redraws, then notifies,
 * so listeners find the widget already up to date. UpdateVisuals only writes anchors from the
 * current state, so it can be repeated at will.
 */
using System.Numerics;

namespace ConcreteCrown.Platform.UI;

public enum SliderDirection
{
    LeftToRight = 0,
    RightToLeft = 1,
    BottomToTop = 2,
    TopToBottom = 3,
}

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers if asked),
/// always kept inside them, set by pressing or dragging along its track. Its fill rectangle
/// stretches to the value and its handle sits at it.
/// </summary>
public sealed class Slider : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    private float minValue;
    private float maxValue = 1f;
    private bool wholeNumbers;
    private float value;
    private RectTransform? fillRect;
    private RectTransform? handleRect;
    private SliderDirection direction;

    public UiEvent<float> OnValueChanged { get; } = new();

    public float MinValue
    {
        get => minValue;
        set
        {
            minValue = float.IsFinite(value) ? value : 0f;
            // Here value is the incoming bound and this.value the slider's own, which is clamped
            // again and may notify. Set returns early when the number survives, yet its position
            // still shifts: 5 in 0..10 sits at 0.5, but in 0..20 at 0.25. Hence the separate
            // redraw.
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public float MaxValue
    {
        get => maxValue;
        set
        {
            maxValue = float.IsFinite(value) ? value : 1f;
            Set(this.value, notify: true);
            UpdateVisuals();
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            wholeNumbers = value;
            Set(this.value, notify: true);
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => Axes.InverseLerp(Lo, Hi, value);
        set => Value = Lo + (Hi - Lo) * Axes.Clamp01(value);
    }

    public SliderDirection Direction
    {
        get => direction;
        set
        {
            direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Stretched from the start of the track to the value.</summary>
    public RectTransform? FillRect
    {
        get => fillRect;
        set
        {
            fillRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>Placed at the value; its parent is the track that pointer positions are read against.</summary>
    public RectTransform? HandleRect
    {
        get => handleRect;
        set
        {
            handleRect = value;
            UpdateVisuals();
        }
    }

    /// <summary>
    /// Bounds may be assigned in either order: with the default maximum of 1, setting MinValue to 5
    /// gives the range 1..5 until MaxValue is raised, and a value of 0 becomes 1.
    /// </summary>
    private float Lo => MathF.Min(minValue, maxValue);

    private float Hi => MathF.Max(minValue, maxValue);

    private bool Vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        // The base call may refuse the press without saying so, hence the second check.
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    /// <summary>
    /// Without a threshold, the value follows the pointer from its first movement.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.UseDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable()) SetFromPointer(eventData.Position);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void SetFromPointer(Vector2 screenPoint)
    {
        RectTransform track = handleRect?.ParentRect ?? fillRect?.ParentRect ?? RectTransform;
        // A point that can't be mapped onto the track leaves the value unchanged.
        if (!track.ScreenPointToLocal(screenPoint, out Vector2 local)) return;
        Rect r = track.Rect;
        float t = Vertical ? Axes.InverseLerp(r.Y, r.YMax, local.Y) : Axes.InverseLerp(r.X, r.XMax, local.X);
        NormalizedValue = Reversed ? 1f - t : t;
    }

    private void Set(float newValue, bool notify)
    {
        // NaN falls to the low end; letting it through would defeat the equality test below, since
        // NaN never equals itself.
        float v = float.IsNaN(newValue) ? Lo : Math.Clamp(newValue, Lo, Hi);
        // Rounding can leave the range, so whole bounds are applied after it: in 0.5..3.7, 3.7
        // rounds to 4 and comes back to 3. With no whole number in range, the upper bound is
        // raised to the lower, as Math.Clamp throws when they cross.
        if (wholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(Lo), MathF.Floor(Hi) < MathF.Ceiling(Lo) ? MathF.Ceiling(Lo) : MathF.Floor(Hi));
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (fillRect is not null && IsAlive(fillRect))
        {
            (Vector2 min, Vector2 max) = direction switch
            {
                SliderDirection.RightToLeft => (new Vector2(1f - n, 0f), Vector2.One),
                SliderDirection.BottomToTop => (Vector2.Zero, new Vector2(1f, n)),
                SliderDirection.TopToBottom => (new Vector2(0f, 1f - n), Vector2.One),
                _ => (Vector2.Zero, new Vector2(n, 1f)),
            };
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect is not null && IsAlive(handleRect))
        {
            // Both anchors share this coordinate, while the other axis spans the track.
            // RightToLeft at n = 0.25 puts the handle at 0.75, where the fill's moving edge lies.
            float at = Reversed ? 1f - n : n;
            handleRect.AnchorMin = Vertical ? new Vector2(0f, at) : new Vector2(at, 0f);
            handleRect.AnchorMax = Vertical ? new Vector2(1f, at) : new Vector2(at, 1f);
        }
    }
}
