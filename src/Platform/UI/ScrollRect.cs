using System.Numerics;

namespace ConcreteCrown.Platform.UI;

public enum ScrollMovementType
{
    /// <summary>The content moves freely.</summary>
    Unrestricted = 0,

    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic = 1,

    /// <summary>The content stops at its edges.</summary>
    Clamped = 2,
}

/// <summary>
/// A view onto content larger than itself: dragging moves the content, letting go leaves it
/// gliding with its velocity slowing down (<see cref="DecelerationRate"/> is the part of the speed
/// kept after one second), and content pulled past its edges springs back (elastic) or stops
/// (clamped). Runs on the unscaled clock, so menus scroll while the game is paused. Put a
/// <see cref="RectMask"/> on the viewport so content outside it is neither drawn nor pressed.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private Vector2 velocity;
    private bool dragging;
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 previousPosition;
    private bool hasPrevious;

    public RectTransform? Content { get; set; }

    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public ScrollMovementType MovementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Seconds an elastic pull takes to settle back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>Part of the velocity left after one second of gliding, 0..1.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per notch of the mouse wheel.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Canvas units per second the content glides at.</summary>
    public Vector2 Velocity
    {
        get => velocity;
        set => velocity = value;
    }

    public bool IsDragging => dragging;

    /// <summary>Raised with the normalized position whenever the content moves.</summary>
    public UiEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    /// <summary>0..1 on each axis: 0 shows the content's left or bottom edge, 1 its right or top.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private RectTransform View => Viewport ?? RectTransform;

    public void StopMovement() => velocity = Vector2.Zero;

    /// <summary>Whether the pad's focus may scroll this view to reach a control hidden in it.</summary>
    public bool RevealsFocus { get; set; } = true;

    /// <summary>The viewport's rectangle on screen.</summary>
    public Rect ViewScreenRect => View.ScreenRect;

    /// <summary>Scrolls just far enough that <paramref name="item"/>, inside the content, is wholly in view (as far as the content reaches).</summary>
    public void Reveal(RectTransform item)
    {
        RectTransform? content = Content;
        if (content is null || !IsAlive(content)) return;
        Rect view = View.ScreenRect, r = item.ScreenRect;
        Vector2 shift = Vector2.Zero;
        if (Vertical) shift.Y = r.Y < view.Y ? view.Y - r.Y : r.YMax > view.YMax ? view.YMax - r.YMax : 0f;
        if (Horizontal) shift.X = r.X < view.X ? view.X - r.X : r.XMax > view.XMax ? view.XMax - r.XMax : 0f;
        if (shift == Vector2.Zero) return;
        Rect local = View.Rect;
        // Screen y grows downwards, the content's anchored y upwards.
        Vector2 step = new(shift.X * local.Width / MathF.Max(1f, view.Width), -shift.Y * local.Height / MathF.Max(1f, view.Height));
        StopMovement();
        Vector2 position = content.AnchoredPosition + step;
        if (MovementType != ScrollMovementType.Unrestricted) position += CalculateOffset(position - content.AnchoredPosition);
        content.AnchoredPosition = position;
    }

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        // From where the finger went down, so the content keeps up with it exactly once the drag starts.
        if (!CursorInView(eventData.PressPosition, out pointerStart)) return;
        contentStart = Content.AnchoredPosition;
        dragging = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging || Content is null || !CursorInView(eventData.Position, out Vector2 cursor)) return;
        Vector2 position = contentStart + (cursor - pointerStart);
        Vector2 now = Content.AnchoredPosition;
        if (!Horizontal) position.X = now.X;
        if (!Vertical) position.Y = now.Y;
        if (MovementType != ScrollMovementType.Unrestricted)
        {
            Vector2 offset = CalculateOffset(position - now);
            position += offset;
            if (MovementType == ScrollMovementType.Elastic)
            {
                Vector2 view = View.Rect.Size;
                if (offset.X != 0f) position.X -= RubberDelta(offset.X, view.X);
                if (offset.Y != 0f) position.Y -= RubberDelta(offset.Y, view.Y);
            }
        }
        Content.AnchoredPosition = position;
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        if (Content is null || !IsActiveAndEnabled) return;
        Vector2 position = Content.AnchoredPosition;
        float amount = eventData.ScrollDelta * ScrollSensitivity;
        if (Vertical) position.Y -= amount;
        else if (Horizontal) position.X += amount;
        if (MovementType == ScrollMovementType.Clamped) position += CalculateOffset(position - Content.AnchoredPosition);
        Content.AnchoredPosition = position;
    }

    protected override void OnDisable()
    {
        dragging = false;
        velocity = Vector2.Zero;
    }

    protected override void LateUpdate()
    {
        RectTransform? content = Content;
        if (content is null || !IsAlive(content)) return;
        float dt = Time.UnscaledDeltaTime;
        Vector2 offset = CalculateOffset(Vector2.Zero);
        if (!dragging && dt > 0f && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            Vector2 position = content.AnchoredPosition;
            for (int axis = 0; axis < 2; axis++)
            {
                if (!(axis == 0 ? Horizontal : Vertical))
                {
                    SetAxis(ref velocity, axis, 0f);
                    continue;
                }
                float v = Get(velocity, axis);
                float p = Get(position, axis);
                float o = Get(offset, axis);
                if (MovementType == ScrollMovementType.Elastic && o != 0f)
                {
                    float target = p + o;
                    p = SmoothDamp(p, target, ref v, MathF.Max(0.01f, Elasticity), dt);
                    if (MathF.Abs(v) < 1f && MathF.Abs(target - p) < 0.05f)
                    {
                        v = 0f;
                        p = target;
                    }
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(Axes.Clamp01(DecelerationRate), dt);
                    if (MathF.Abs(v) < 1f) v = 0f;
                    p += v * dt;
                }
                else
                {
                    v = 0f;
                }
                SetAxis(ref velocity, axis, v);
                SetAxis(ref position, axis, p);
            }
            if (MovementType == ScrollMovementType.Clamped) position += CalculateOffset(position - content.AnchoredPosition);
            content.AnchoredPosition = position;
        }
        if (dragging && Inertia && dt > 0f && hasPrevious)
        {
            Vector2 measured = (content.AnchoredPosition - previousPosition) / dt;
            velocity = Vector2.Lerp(velocity, measured, MathF.Min(1f, dt * 10f));
        }
        if (hasPrevious && content.AnchoredPosition != previousPosition) OnValueChanged.Invoke(NormalizedPosition);
        previousPosition = content.AnchoredPosition;
        hasPrevious = true;
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to cover the view.</summary>
    internal Vector2 CalculateOffset(Vector2 delta)
    {
        if (MovementType == ScrollMovementType.Unrestricted || Content is null) return Vector2.Zero;
        ContentBounds(out Vector2 min, out Vector2 max, out Rect view);
        min += delta;
        max += delta;
        Vector2 offset = Vector2.Zero;
        if (Horizontal)
        {
            if (min.X > view.X) offset.X = view.X - min.X;
            else if (max.X < view.XMax) offset.X = view.XMax - max.X;
        }
        if (Vertical)
        {
            if (min.Y > view.Y) offset.Y = view.Y - min.Y;
            else if (max.Y < view.YMax) offset.Y = view.YMax - max.Y;
        }
        return offset;
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring towards the target: quick, without overshoot.</summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        return target + (change + temp) * decay;
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    private static void SetAxis(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value;
        else v.Y = value;
    }

    /// <summary>The content's extent in the view's space, grown to the view's size when smaller (held at its pivot).</summary>
    private void ContentBounds(out Vector2 min, out Vector2 max, out Rect view)
    {
        RectTransform viewport = View;
        view = viewport.Rect;
        RectTransform content = Content!;
        Matrix3x2.Invert(viewport.LocalToCanvas, out Matrix3x2 toView);
        Matrix3x2 m = content.LocalToCanvas * toView;
        Rect r = content.Rect;
        Vector2 a = Vector2.Transform(r.Min, m), b = Vector2.Transform(r.Max, m);
        min = Vector2.Min(a, b);
        max = Vector2.Max(a, b);
        Vector2 size = max - min;
        Vector2 pivot = content.Pivot;
        if (size.X < view.Width)
        {
            float diff = view.Width - size.X;
            min.X -= diff * pivot.X;
            max.X += diff * (1f - pivot.X);
        }
        if (size.Y < view.Height)
        {
            float diff = view.Height - size.Y;
            min.Y -= diff * pivot.Y;
            max.Y += diff * (1f - pivot.Y);
        }
    }

    private float GetNormalized(int axis)
    {
        if (Content is null) return 0f;
        ContentBounds(out Vector2 min, out Vector2 max, out Rect view);
        float contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float range = contentSize - viewSize;
        if (range <= 0.001f) return 0f;
        float viewMin = axis == 0 ? view.X : view.Y;
        return ((viewMin - (axis == 0 ? min.X : min.Y)) / range);
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is null || !float.IsFinite(value)) return;
        ContentBounds(out Vector2 min, out Vector2 max, out Rect view);
        float contentSize = axis == 0 ? max.X - min.X : max.Y - min.Y;
        float viewSize = axis == 0 ? view.Width : view.Height;
        float viewMin = axis == 0 ? view.X : view.Y;
        float wantedMin = viewMin - value * (contentSize - viewSize);
        float delta = wantedMin - (axis == 0 ? min.X : min.Y);
        if (MathF.Abs(delta) < 1e-4f) return;
        Vector2 p = Content.AnchoredPosition;
        SetAxis(ref p, axis, Get(p, axis) + delta);
        Content.AnchoredPosition = p;
    }

    private bool CursorInView(Vector2 screen, out Vector2 local)
    {
        RectTransform space = Content?.ParentRect ?? View;
        return space.ScreenPointToLocal(screen, out local);
    }
}
