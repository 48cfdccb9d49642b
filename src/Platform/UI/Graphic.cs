using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>
/// Something drawn on a canvas: a label or an image. It has a colour, can take the pointer
/// (<see cref="RaycastTarget"/>), and fades: <see cref="CrossFadeAlpha"/> changes a separate
/// opacity that multiplies the colour's, and <see cref="CrossFadeColor"/> a tint (buttons use it
/// for their states). Fades can run on the unscaled clock, so they go on while the game is paused.
/// </summary>
public abstract class Graphic : Behaviour, IUiAnimated
{
    private Color color = Color.White;
    private float rendererAlpha = 1f;
    private Color tint = Color.White;
    private Color tintFrom = Color.White;
    private Color tintTo = Color.White;
    private UiTween alphaTween;
    private UiTween tintTween;
    private bool animating;
    private RectTransform? rectTransform;

    // Written by the event system's pass over the tree each frame.
    internal float GroupAlpha = 1f;
    internal bool GroupBlocksRaycasts = true;
    internal RectMask? Mask;

    public Color Color
    {
        get => color;
        set => color = value;
    }

    /// <summary>Whether the pointer can hit this graphic. An invisible graphic (alpha 0) still can, which makes hit areas.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The fade opacity, 0..1, that <see cref="CrossFadeAlpha"/> moves. Setting it stops that fade.</summary>
    public float RendererAlpha
    {
        get => rendererAlpha;
        set
        {
            rendererAlpha = Axes.Clamp01(value);
            alphaTween.Running = false;
        }
    }

    /// <summary>The tint that <see cref="CrossFadeColor"/> moves; multiplies the colour.</summary>
    public Color TintColor
    {
        get => tint;
        set
        {
            tint = value;
            tintTween.Running = false;
        }
    }

    /// <summary>True while a fade or tint is under way.</summary>
    public bool IsFading => alphaTween.Running || tintTween.Running;

    public RectTransform RectTransform => rectTransform ??= RectTransform.Of(GameObject);

    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>The colour as drawn now: colour × tint, with every opacity above applied.</summary>
    public Color DrawColor
    {
        get
        {
            Color c = color * tint;
            return c.WithAlpha(c.A * rendererAlpha * GroupAlpha);
        }
    }

    /// <summary>Fades <see cref="RendererAlpha"/> to <paramref name="alpha"/> over <paramref name="duration"/> seconds; at once when 0.</summary>
    public void CrossFadeAlpha(float alpha, float duration, bool ignoreTimeScale)
    {
        alpha = Axes.Clamp01(alpha);
        if (duration <= 0f || !float.IsFinite(duration))
        {
            RendererAlpha = alpha;
            return;
        }
        alphaTween.Start(rendererAlpha, alpha, duration, ignoreTimeScale);
        StartAnimating();
    }

    /// <summary>Fades the tint to <paramref name="target"/>; its alpha only when <paramref name="useAlpha"/>.</summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha = false)
    {
        if (!useAlpha) target = target.WithAlpha(tint.A);
        if (duration <= 0f || !float.IsFinite(duration))
        {
            TintColor = target;
            return;
        }
        tintFrom = tint;
        tintTo = target;
        tintTween.Start(0f, 1f, duration, ignoreTimeScale);
        StartAnimating();
    }

    /// <summary>Whether a screen point (pixels, y down) falls on this graphic.</summary>
    public virtual bool HitTest(Vector2 screenPoint) => RectTransform.ContainsScreenPoint(screenPoint);

    internal override void OnAttached() => rectTransform = RectTransform.Of(GameObject);

    /// <summary>Adds what this graphic draws to <paramref name="list"/>, in screen pixels.</summary>
    internal abstract void Populate(UiDrawList list);

    bool IUiAnimated.Advance(float scaledDelta, float unscaledDelta)
    {
        if (IsDestroyed)
        {
            animating = false;
            return false;
        }
        if (alphaTween.Running)
        {
            float t = alphaTween.Step(scaledDelta, unscaledDelta);
            rendererAlpha = alphaTween.From + (alphaTween.To - alphaTween.From) * t;
        }
        if (tintTween.Running)
        {
            float t = tintTween.Step(scaledDelta, unscaledDelta);
            tint = Color.Lerp(tintFrom, tintTo, t);
        }
        animating = alphaTween.Running || tintTween.Running;
        return animating;
    }

    private void StartAnimating()
    {
        if (animating) return;
        animating = true;
        UiEventSystem.Current.Animate(this);
    }
}
