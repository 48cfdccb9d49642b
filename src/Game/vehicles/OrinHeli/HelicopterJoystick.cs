/*
 * Pointer events are converted to the knob's parent space and passed to Press, DragTo and Release,
 * which move the two images and publish the deflection. Deflection is measured from stickCentre,
 * which can travel with the finger, while stickInitial and baseInitial hold the resting places
 * that Release restores. Axes exist only between OnEnable and OnDisable; outside that the images
 * still move but nothing is published.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles.OrinHeli;

/// <summary>
/// An on-screen stick whose base can follow the finger: it publishes its deflection as two named
/// virtual axes, each -1..1.
/// </summary>
public sealed class HelicopterJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public float MovementRange = 50f;
    public string HorizontalAxisName = "Horizontal";
    public string VerticalAxisName = "Vertical";
    public bool HideOnRelease;
    public bool MoveBase = true;
    public bool SnapsToFinger = true;
    public ControlMovementDirection JoystickMoveAxis = ControlMovementDirection.Both;
    public Image? JoystickBase;
    public Image? Stick;
    public bool isControlled;

    private Vector2 stickInitial, stickCentre, baseInitial;
    /// <summary>
    /// Scales pixels to -1..1. It is worked out in Awake and Start only, whereas DragTo reads
    /// MovementRange directly, so a later change of range alters the knob's limit but not this
    /// scale.
    /// </summary>
    private float oneOverRange = 1f / 50f;
    private VirtualAxis? horizontal, vertical;

    public bool getHelliInput() => isControlled;

    public void Hide(bool hidden)
    {
        JoystickBase?.GameObject.SetActive(!hidden);
        Stick?.GameObject.SetActive(!hidden);
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        // A press is ignored when there is no knob, no parent rectangle, or no matching point in
        // it.
        if (Stick?.RectTransform.ParentRect is { } parent && parent.ScreenPointToLocal(eventData.Position, out Vector2 local)) Press(local);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (Stick?.RectTransform.ParentRect is { } parent && parent.ScreenPointToLocal(eventData.Position, out Vector2 local)) DragTo(local);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>A press at <paramref name="point"/> in the knob's parent space.</summary>
    public void Press(Vector2 point)
    {
        // When snapping, the pressed point becomes the new centre, so the press itself deflects
        // nothing. Otherwise it counts as a drag from the present centre.
        if (SnapsToFinger && Stick is not null)
        {
            Stick.RectTransform.AnchoredPosition = point;
            if (JoystickBase is not null) JoystickBase.RectTransform.AnchoredPosition = point;
            stickCentre = point;
        }
        else
        {
            DragTo(point);
        }
        if (HideOnRelease) Hide(false);
        isControlled = true;
    }

    public void DragTo(Vector2 point)
    {
        isControlled = true;
        if (Stick is null) return;
        // A barred axis takes the centre's coordinate, so its deflection is always zero.
        var knob = new Vector2(
            JoystickMoveAxis.HasFlag(ControlMovementDirection.Horizontal) ? point.X : stickCentre.X,
            JoystickMoveAxis.HasFlag(ControlMovementDirection.Vertical) ? point.Y : stickCentre.Y);
        Vector2 d = knob - stickCentre;
        // Kept from before the centre moves, so a drag past the range still publishes its full
        // value. With range 50 and the centre at 0, a drag to X = 80 publishes 1.
        Vector2 measured = d;
        float length = d.Length();
        if (length > MovementRange)
        {
            if (MoveBase && SnapsToFinger)
            {
                // The centre and base are pulled along by the excess, leaving the knob exactly at
                // the range. After that drag to 80 the centre is at 30, so moving back to 60 reads
                // (60 - 30) / 50 = 0.6.
                Vector2 shift = d / length * (length - MovementRange);
                stickCentre += shift;
                if (JoystickBase is not null) JoystickBase.RectTransform.AnchoredPosition += shift;
            }
            else
            {
                // With a fixed base, the knob stops at the rim instead.
                knob = stickCentre + d / length * MovementRange;
            }
        }
        Stick.RectTransform.AnchoredPosition = knob;
        horizontal?.Update(Math.Clamp(measured.X * oneOverRange, -1f, 1f));
        vertical?.Update(Math.Clamp(measured.Y * oneOverRange, -1f, 1f));
    }

    public void Release()
    {
        if (Stick is not null) Stick.RectTransform.AnchoredPosition = stickInitial;
        if (JoystickBase is not null) JoystickBase.RectTransform.AnchoredPosition = baseInitial;
        stickCentre = stickInitial;
        // Readers would otherwise go on seeing the last deflection after the finger has left.
        horizontal?.Update(0f);
        vertical?.Update(0f);
        if (HideOnRelease) Hide(true);
        isControlled = false;
    }

    protected override void Awake()
    {
        stickInitial = stickCentre = Stick?.RectTransform.AnchoredPosition ?? Vector2.Zero;
        baseInitial = JoystickBase?.RectTransform.AnchoredPosition ?? Vector2.Zero;
        // The floor of 1 avoids dividing by zero when the range is zero or negative.
        oneOverRange = 1f / MathF.Max(1f, MovementRange);
        if (HideOnRelease) Hide(true);
    }

    protected override void Start()
    {
        // Fields filled after creation are taken here.
        if (Stick is not null && stickInitial == Vector2.Zero) stickInitial = stickCentre = Stick.RectTransform.AnchoredPosition;
        if (JoystickBase is not null && baseInitial == Vector2.Zero) baseInitial = JoystickBase.RectTransform.AnchoredPosition;
        oneOverRange = 1f / MathF.Max(1f, MovementRange);
    }

    protected override void OnEnable()
    {
        // An axis already registered under the name is reused, so sticks with equal names write to
        // the same one.
        horizontal = Input.Virtual.FindAxis(HorizontalAxisName) ?? Input.Virtual.RegisterAxis(HorizontalAxisName);
        vertical = Input.Virtual.FindAxis(VerticalAxisName) ?? Input.Virtual.RegisterAxis(VerticalAxisName);
    }

    protected override void OnDisable()
    {
        // Removal goes by name, so the axis may already be gone through another holder of that
        // name.
        if (Input.Virtual.AxisExists(HorizontalAxisName)) Input.Virtual.UnregisterAxis(HorizontalAxisName);
        if (Input.Virtual.AxisExists(VerticalAxisName)) Input.Virtual.UnregisterAxis(VerticalAxisName);
        horizontal = vertical = null;
    }
}
