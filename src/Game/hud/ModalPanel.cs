using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>Puts its object on the HUD's <see cref="ModalStack"/> while it is shown, however it was opened.</summary>
public sealed class ModalPanel : Behaviour
{
    /// <summary>Offers and the pause menu.</summary>
    public const int Prompt = 0;

    /// <summary>Panels that end a moment of play: they stay above prompts.</summary>
    public const int Outcome = 1;

    public int Layer = Outcome;

    private CanvasGroup? group;
    private ModalStack? stack;

    /// <summary>This panel is the top one and takes the pointer.</summary>
    public bool OnTop { get; private set; }

    internal void SetOnTop(bool onTop)
    {
        OnTop = onTop;
        group ??= GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
        group.Interactable = onTop;
        group.BlocksRaycasts = onTop;
    }

    protected override void OnEnable()
    {
        stack = GameObject.GetComponentInParent<UIManager>(includeInactive: true)?.Modals;
        stack?.Push(this);
    }

    protected override void OnDisable()
    {
        stack?.Remove(this);
        stack = null;
    }
}
