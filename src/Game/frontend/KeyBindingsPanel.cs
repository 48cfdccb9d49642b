using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// The list of controls on the settings page: each action shows its keyboard or mouse control;
/// pressing its button waits for the next key or mouse button, which takes that place (Escape
/// cancels). Bindings are stored by the input actions themselves.
/// </summary>
public sealed class KeyBindingsPanel : Behaviour
{
    public const string WaitingText = "Press a key...";
    public const string UnboundText = Hud.ControlNames.Unbound;

    /// <summary>The actions listed, with the button that rebinds each and its caption.</summary>
    public string[] actions = [];
    public Button?[] buttons = [];
    public Label?[] captions = [];
    public Button? restoreButton;

    /// <summary>What each row's action is called, for the message about a control another action holds.</summary>
    public string[] names = [];

    /// <summary>Tells what became of the last rebinding when it met another action.</summary>
    public Label? status;

    private int waiting = -1;
    private long waitingSince;

    /// <summary>The row waiting for a key, -1 when none.</summary>
    public int Waiting => waiting;

    /// <summary>Starts waiting for the control of one row.</summary>
    public void BeginRebind(int row)
    {
        if (row < 0 || row >= actions.Length) return;
        if (waiting >= 0) ShowRow(waiting);
        waiting = row;
        // The click that chose the row must not be taken as the new control.
        waitingSince = Time.FrameCount;
        if (row < captions.Length && captions[row] != null) captions[row]!.Text = WaitingText;
    }

    public void CancelRebind()
    {
        if (waiting < 0) return;
        int row = waiting;
        waiting = -1;
        ShowRow(row);
    }

    public void RestoreDefaults()
    {
        CancelRebind();
        if (status != null) status.Text = "";
        Input.Actions.RestoreDefaults();
        ShowAll();
    }

    /// <summary>How a control reads on its button.</summary>
    public static string Describe(InputBinding binding) => binding.Kind is InputBindingKind.Key or InputBindingKind.Mouse ? Hud.ControlNames.Of(binding) : UnboundText;

    /// <summary>The message for a rebinding that met another action's control, or empty.</summary>
    public static string Message(RebindOutcome outcome, InputBinding binding, string otherName, string? given) => outcome.Result switch
    {
        RebindResult.Swapped => $"{Describe(binding)} was used by {otherName}; {otherName} now takes {given ?? UnboundText}.",
        RebindResult.Refused => $"{Describe(binding)} is already used by {otherName}.",
        _ => "",
    };

    /// <summary>The slot of an action's first keyboard or mouse control, or -1.</summary>
    public static int DesktopSlot(IReadOnlyList<InputBinding> bindings)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            if (bindings[i].Kind is InputBindingKind.Key or InputBindingKind.Mouse) return i;
        }
        return -1;
    }

    protected override void Start()
    {
        for (int i = 0; i < buttons.Length; i++)
        {
            Button? b = buttons[i];
            if (b == null) continue;
            int row = i;
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(() => BeginRebind(row));
        }
        if (restoreButton != null)
        {
            restoreButton.OnClick.RemoveAllListeners();
            restoreButton.OnClick.AddListener(RestoreDefaults);
        }
        ShowAll();
    }

    protected override void OnDisable() => CancelRebind();

    protected override void Update()
    {
        if (waiting < 0 || Time.FrameCount <= waitingSince) return;
        if (Input.GetKeyDown(Key.Escape))
        {
            CancelRebind();
            return;
        }
        if (!Input.Actions.TryCaptureBinding(out InputBinding binding)) return;
        if (binding.Kind is not (InputBindingKind.Key or InputBindingKind.Mouse)) return;
        // A left click away from the waiting button means the player went on to something else.
        if (binding == InputBinding.Of(MouseButton.Left) && !PointerOverWaitingButton())
        {
            CancelRebind();
            return;
        }
        string action = actions[waiting];
        IReadOnlyList<InputBinding> now = Input.Actions.GetBindings(action);
        int slot = DesktopSlot(now);
        string? given = slot >= 0 ? Describe(now[slot]) : null;
        RebindOutcome outcome = Input.Actions.TryRebind(action, slot < 0 ? now.Count : slot, binding);
        if (status != null) status.Text = outcome.OtherAction is { } other ? Message(outcome, binding, NameOf(other), given) : "";
        CancelRebind();
        if (outcome.Result == RebindResult.Swapped) ShowAll();
    }

    private string NameOf(string action)
    {
        int row = Array.IndexOf(actions, action);
        return row >= 0 && row < names.Length ? names[row] : action;
    }

    private bool PointerOverWaitingButton()
    {
        Button? b = waiting < buttons.Length ? buttons[waiting] : null;
        return b != null && b.RectTransform.ContainsScreenPoint(Input.MousePosition);
    }

    private void ShowAll()
    {
        for (int i = 0; i < actions.Length; i++) ShowRow(i);
    }

    private void ShowRow(int row)
    {
        if (row >= captions.Length || captions[row] == null) return;
        IReadOnlyList<InputBinding> bindings = Input.Actions.GetBindings(actions[row]);
        int slot = DesktopSlot(bindings);
        captions[row]!.Text = slot < 0 ? UnboundText : Describe(bindings[slot]);
    }
}
