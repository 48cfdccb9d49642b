/*
 * Turns pointer drags on the knob into two virtual axis values and a flag that tells whether the
 * stick is in use. OnDrag converts the screen point to the parent's space and hands it to DragTo,
 * which moves the knob and updates the axes; lifting the pointer goes through Release, which
 * centres both. Start records the rest position and sets up the axes, and OnDisable takes them
 * down, after which the next drag or release runs Start again.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// The helicopter stick: a knob dragged within <see cref="MovementRange"/> of its rest position,
/// published as the virtual axes "Move Horizontal" and "Move Vertical" (each -1..1).
/// </summary>
public sealed class HeliInputJoystick : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public const string SprintButton = "LeftStickClick";

    public int MovementRange = 100;
    public AxisOption axesToUse = AxisOption.Both;
    public string horizontalAxisName = "Move Horizontal";
    public string verticalAxisName = "Move Vertical";
    public Vector3 m_StartPos;
    public bool m_UseX, m_UseY;
    public VirtualAxis? m_HorizontalVirtualAxis, m_VerticalVirtualAxis;
    public bool AutoSprint;
    public bool isGettingInputForHeli;

    private bool started;

    public RectTransform Knob => RectTransform.Of(GameObject);

    public bool getHelliInput() => isGettingInputForHeli;

    public void SwitchAiming(bool value)
    {
    }

    /// <summary>
    /// A press alone marks the stick as in use; the knob and the axes wait for the first drag.
    /// </summary>
    public void OnPointerDown(PointerEventData eventData) => isGettingInputForHeli = true;

    public void OnDrag(PointerEventData eventData)
    {
        RectTransform? parent = Knob.ParentRect;
        if (parent is null || !parent.ScreenPointToLocal(eventData.Position, out Vector2 local)) return;
        DragTo(local);
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    /// <summary>A drag to <paramref name="point"/> in the knob's parent space.</summary>
    public void DragTo(Vector2 point)
    {
        if (!started) Start();
        // Offsets are cut to whole units towards zero, and an axis not in use stays at 0, so the
        // knob then slides along one line.
        var delta = new Vector3(
            m_UseX ? MathF.Truncate(point.X - m_StartPos.X) : 0f,
            m_UseY ? MathF.Truncate(point.Y - m_StartPos.Y) : 0f,
            0f);
        // At least 1, so a zero or negative MovementRange cannot lead to a division by zero below.
        float range = Math.Max(1, MovementRange);
        // Limits the knob to a circle, not a square: with a range of 100, a drag of (300, 400) has
        // length 500 and becomes (60, 80), giving axes of 0.6 and 0.8.
        if (delta.Length() > range) delta = Vector3.Normalize(delta) * range;
        Vector3 knob = m_StartPos + delta;
        Knob.AnchoredPosition = new Vector2(knob.X, knob.Y);
        if (m_UseX) m_HorizontalVirtualAxis?.Update((knob.X - m_StartPos.X) / range);
        if (m_UseY) m_VerticalVirtualAxis?.Update((knob.Y - m_StartPos.Y) / range);
        if (AutoSprint)
        {
            if (knob.Y > 5f) Input.Virtual.SetButtonDown(SprintButton);
            else Input.Virtual.SetButtonUp(SprintButton);
        }
        isGettingInputForHeli = true;
    }

    public void Release()
    {
        if (!started) Start();
        Knob.AnchoredPosition = new Vector2(m_StartPos.X, m_StartPos.Y);
        m_HorizontalVirtualAxis?.Update(0f);
        m_VerticalVirtualAxis?.Update(0f);
        if (AutoSprint) Input.Virtual.SetButtonUp(SprintButton);
        isGettingInputForHeli = false;
    }

    protected override void Start()
    {
        // DragTo or Release may already have run this; a second pass in mid-drag would take the
        // dragged position for the rest position.
        if (started) return;
        started = true;
        Vector2 p = Knob.AnchoredPosition;
        m_StartPos = new Vector3(p.X, p.Y, 0f);
        m_UseX = axesToUse is AxisOption.Both or AxisOption.OnlyHorizontal;
        m_UseY = axesToUse is AxisOption.Both or AxisOption.OnlyVertical;
        if (m_UseX) m_HorizontalVirtualAxis = Input.Virtual.FindAxis(horizontalAxisName) ?? Input.Virtual.RegisterAxis(horizontalAxisName);
        if (m_UseY) m_VerticalVirtualAxis = Input.Virtual.FindAxis(verticalAxisName) ?? Input.Virtual.RegisterAxis(verticalAxisName);
    }

    protected override void OnDisable()
    {
        if (m_UseX && Input.Virtual.AxisExists(horizontalAxisName)) Input.Virtual.UnregisterAxis(horizontalAxisName);
        if (m_UseY && Input.Virtual.AxisExists(verticalAxisName)) Input.Virtual.UnregisterAxis(verticalAxisName);
        m_HorizontalVirtualAxis = m_VerticalVirtualAxis = null;
        // Lets Start do its work again; otherwise later drags would move the knob with null axes
        // and publish nothing.
        started = false;
    }
}
