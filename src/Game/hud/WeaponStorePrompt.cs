using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// The store prompt shown at a weapon store's counter: its button, or the action control, opens
/// the store's dialog. The button names the action's key, or its gamepad button once a gamepad is
/// in use; in touch play the button is pressed itself and names nothing.
/// </summary>
public sealed class WeaponStorePrompt : Behaviour
{
    public const string Caption = "BUY WEAPONS";

    private string shownControl = "";

    public RZ.MissionWeaponStoreUI? dialog;
    public Button? button;

    /// <summary>The action control's name on the button.</summary>
    public Label? keyLabel;

    public void OpenStore()
    {
        if (dialog == null || dialog.IsOpen) return;
        dialog.Open();
    }

    protected override void Start() => button?.OnClick.AddListener(OpenStore);

    protected override void Update()
    {
        InputState input = Engine.Current.Input;
        if (input.Actions.GetDown(InputActions.Action)) OpenStore();
        if (keyLabel is null) return;
        string control = GameControl.manager is { Touch: true } ? "" : ControlNames.ForAction(input.Actions, InputActions.Action, input.GamepadLastUsed);
        if (control == shownControl) return;
        shownControl = control;
        keyLabel.Text = control;
    }

    protected override void OnDisable()
    {
        // Walking away from the counter closes the dialog with the prompt.
        if (dialog != null) dialog.Close();
    }
}
