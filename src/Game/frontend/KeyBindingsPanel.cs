using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// The list of controls on the settings page: each action shows its keyboard or mouse control and
/// its gamepad control. Pressing one of its buttons waits for the next key or mouse button (a key
/// may come with Control, Shift or Alt held), or for the next gamepad button or trigger, which
/// takes that place (Escape, or a click elsewhere, cancels). Bindings are stored by the input
/// actions themselves.
/// </summary>
public sealed class KeyBindingsPanel : Behaviour
{
    public const string WaitingText = "Press a key...";
    public const string WaitingPadText = "Press a button...";
    public const string UnboundText = Hud.ControlNames.Unbound;

    /// <summary>The actions listed, with the button that rebinds each and its caption.</summary>
    public string[] actions = [];
    public Button?[] buttons = [];
    public Label?[] captions = [];

    /// <summary>Each row's gamepad control: the button that rebinds it and its caption.</summary>
    public Button?[] padButtons = [];
    public Label?[] padCaptions = [];
    public Button? restoreButton;

    /// <summary>What each row's action is called, for the message about a control another action holds.</summary>
    public string[] names = [];

    /// <summary>Tells what became of the last rebinding when it met another action.</summary>
    public Label? status;

    private int waiting = -1;
    private bool waitingForPad;
    private long waitingSince;

    /// <summary>The row waiting for a control, -1 when none.</summary>
    public int Waiting => waiting;

    /// <summary>The waiting row waits for a gamepad control rather than a key or mouse button.</summary>
    public bool WaitingForPad => waiting >= 0 && waitingForPad;

    /// <summary>Starts waiting for the keyboard or mouse control of one row, or its gamepad control.</summary>
    public void BeginRebind(int row, bool gamepad = false)
    {
        if (row < 0 || row >= actions.Length) return;
        if (waiting >= 0) ShowRow(waiting);
        waiting = row;
        waitingForPad = gamepad;
        // The click that chose the row must not be taken as the new control.
        waitingSince = Time.FrameCount;
        // The pad's buttons and the arrow keys are what the player is choosing from, not moves of the focus.
        UiEventSystem.Current.Focus.Suspended = true;
        if (Caption(row, gamepad) is { } caption) caption.Text = gamepad ? WaitingPadText : WaitingText;
    }

    public void CancelRebind()
    {
        if (waiting < 0) return;
        int row = waiting;
        waiting = -1;
        UiEventSystem.Current.Focus.Suspended = false;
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
    public static string Describe(InputBinding binding) => Hud.ControlNames.Of(binding);

    /// <summary>The message for a rebinding that met another action's control, or empty.</summary>
    public static string Message(RebindOutcome outcome, InputBinding binding, string otherName, string? given) => outcome.Result switch
    {
        RebindResult.Swapped => $"{Describe(binding)} was used by {otherName}; {otherName} now takes {given ?? UnboundText}.",
        RebindResult.Refused => $"{Describe(binding)} is already used by {otherName}.",
        _ => "",
    };

    /// <summary>The slot of an action's first keyboard or mouse control, or -1.</summary>
    public static int DesktopSlot(IReadOnlyList<InputBinding> bindings) => SlotOf(bindings, gamepad: false);

    /// <summary>The slot of an action's first gamepad control, or -1.</summary>
    public static int PadSlot(IReadOnlyList<InputBinding> bindings) => SlotOf(bindings, gamepad: true);

    private static int SlotOf(IReadOnlyList<InputBinding> bindings, bool gamepad)
    {
        for (int i = 0; i < bindings.Count; i++)
        {
            if (gamepad ? bindings[i].IsGamepad : bindings[i].IsDesktop) return i;
        }
        return -1;
    }

    protected override void Start()
    {
        Listen(buttons, gamepad: false);
        Listen(padButtons, gamepad: true);
        if (restoreButton != null)
        {
            restoreButton.OnClick.RemoveAllListeners();
            restoreButton.OnClick.AddListener(RestoreDefaults);
        }
        ShowAll();
    }

    private void Listen(Button?[] row, bool gamepad)
    {
        for (int i = 0; i < row.Length; i++)
        {
            Button? b = row[i];
            if (b == null) continue;
            int index = i;
            b.OnClick.RemoveAllListeners();
            b.OnClick.AddListener(() => BeginRebind(index, gamepad));
        }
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
        // A left click away from the waiting button means the player went on to something else.
        if (Input.GetMouseButtonDown(MouseButton.Left) && !PointerOverWaitingButton())
        {
            CancelRebind();
            return;
        }
        if (!Input.Actions.TryCaptureBinding(desktop: !waitingForPad, gamepad: waitingForPad, out InputBinding binding)) return;
        string action = actions[waiting];
        IReadOnlyList<InputBinding> now = Input.Actions.GetBindings(action);
        int slot = SlotOf(now, waitingForPad);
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

    private Label? Caption(int row, bool gamepad)
    {
        Label?[] list = gamepad ? padCaptions : captions;
        return row < list.Length ? list[row] : null;
    }

    private bool PointerOverWaitingButton()
    {
        Button?[] list = waitingForPad ? padButtons : buttons;
        Button? b = waiting < list.Length ? list[waiting] : null;
        return b != null && b.RectTransform.ContainsScreenPoint(Input.MousePosition);
    }

    private void ShowAll()
    {
        for (int i = 0; i < actions.Length; i++) ShowRow(i);
    }

    private void ShowRow(int row)
    {
        IReadOnlyList<InputBinding> bindings = Input.Actions.GetBindings(actions[row]);
        foreach (bool gamepad in (ReadOnlySpan<bool>)[false, true])
        {
            if (Caption(row, gamepad) is not { } caption) continue;
            int slot = SlotOf(bindings, gamepad);
            caption.Text = slot < 0 ? UnboundText : Describe(bindings[slot]);
        }
    }
}
