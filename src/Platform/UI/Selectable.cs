namespace ConcreteCrown.Platform.UI;

public enum SelectionState
{
    Normal = 0,
    Highlighted = 1,
    Pressed = 2,
    Disabled = 3,
}

/// <summary>The tints of a widget's graphic in each state, and how fast it changes between them (unscaled seconds).</summary>
public readonly record struct ColorBlock(Color Normal, Color Highlighted, Color Pressed, Color Disabled, float FadeDuration = 0.08f)
{
    public static readonly ColorBlock Default = new(
        Color.White,
        new Color(0.92f, 0.92f, 0.92f),
        new Color(0.74f, 0.74f, 0.74f),
        new Color(0.62f, 0.62f, 0.62f, 0.55f));

    public Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => Highlighted,
        SelectionState.Pressed => Pressed,
        SelectionState.Disabled => Disabled,
        _ => Normal,
    };
}

/// <summary>
/// Base of the widgets a player presses: it can be made non-interactable (so can a whole branch,
/// by a <see cref="CanvasGroup"/>), and tints its target graphic when hovered, pressed or disabled.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactable = true;
    private bool hovered;
    private bool held;
    private SelectionState shown = (SelectionState)(-1);

    public bool Interactable
    {
        get => interactable;
        set
        {
            if (interactable == value) return;
            interactable = value;
            if (!value) held = false;
            Refresh(instant: false);
        }
    }

    /// <summary>The graphic that takes the state tints; the object's own image when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The control a page's focus starts on when worked from a pad or the arrow keys.</summary>
    public bool FocusFirst { get; set; }

    /// <summary>Whether the pad and the arrow keys can put the focus on it; an ad is only ever opened by a deliberate click.</summary>
    public bool Navigable { get; set; } = true;

    public RectTransform RectTransform => RectTransform.Of(GameObject);

    public bool IsPressed => held;

    public bool IsHovered => hovered;

    public SelectionState CurrentState =>
        !IsInteractable() ? SelectionState.Disabled
        : held ? SelectionState.Pressed
        : hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    /// <summary>Interactable itself, enabled, and allowed by every canvas group above it.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(GameObject);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        held = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        held = false;
        Refresh(instant: false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        hovered = true;
        Refresh(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        hovered = false;
        Refresh(instant: false);
    }

    internal override void OnAttached() => RectTransform.Of(GameObject);

    protected override void Awake() => TargetGraphic ??= GetComponent<Image>();

    protected override void OnEnable() => Refresh(instant: true);

    protected override void OnDisable()
    {
        hovered = false;
        held = false;
        shown = (SelectionState)(-1);
    }

    // A canvas group above can change without telling the widget, so the tint is checked each frame.
    protected override void LateUpdate() => Refresh(instant: false);

    private void Refresh(bool instant)
    {
        SelectionState state = CurrentState;
        if (state == shown) return;
        shown = state;
        Graphic? g = TargetGraphic;
        if (g is null || !IsAlive(g)) return;
        g.CrossFadeColor(Colors.For(state), instant ? 0f : Colors.FadeDuration, ignoreTimeScale: true, useAlpha: true);
    }
}
