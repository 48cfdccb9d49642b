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
    public const string UnboundText = "-";

    /// <summary>The actions listed, with the button that rebinds each and its caption.</summary>
    public string[] actions = [];
    public Button?[] buttons = [];
    public Label?[] captions = [];
    public Button? restoreButton;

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
        Input.Actions.RestoreDefaults();
        ShowAll();
    }

    /// <summary>How a control reads on its button.</summary>
    public static string Describe(InputBinding binding) => binding.Kind switch
    {
        InputBindingKind.Key => KeyName((Key)binding.Code),
        InputBindingKind.Mouse => (MouseButton)binding.Code switch
        {
            MouseButton.Left => "Left mouse",
            MouseButton.Right => "Right mouse",
            _ => "Middle mouse",
        },
        _ => UnboundText,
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
        Input.Actions.Rebind(action, slot < 0 ? now.Count : slot, binding);
        CancelRebind();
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

    private static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.Minus => "-",
        Key.Equal => "=",
        _ => key.ToString(),
    };
}
