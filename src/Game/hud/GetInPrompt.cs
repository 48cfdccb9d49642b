using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// "F  Get in" while the player stands within reach of a vehicle's door: the bound key's name on a
/// keyboard, the button's on a gamepad; in touch play the on-screen get-in button stands in for it.
/// </summary>
public sealed class GetInPrompt : Behaviour
{
    public const string Caption = "Get in";

    private InputBinding? shownControl;
    private bool shownOnce;

    public Label? label;
    public GameObject? panel;
    public DriveVehicle? drive;

    protected override void Update()
    {
        if (drive is null || !EngineObject.IsAlive(drive) || !drive.IsActiveAndEnabled) drive = FindDrive();
        bool touch = GameControl.manager is { Touch: true };
        bool show = drive is { InReach: not null, InVehicleSequence: false } && !touch && Time.TimeScale > 0f;
        if (panel is not null && panel.ActiveSelf != show) panel.SetActive(show);
        if (!show || label is null) return;
        // Named only when the control changes: the prompt is up for as long as the player stands at a door.
        InputBinding? control = ControlNames.BindingForAction(Input.Actions, InputActions.EnterVehicle, Engine.Current.Input.GamepadLastUsed);
        if (shownOnce && control == shownControl) return;
        shownOnce = true;
        shownControl = control;
        label.Text = (control is { } binding ? ControlNames.Of(binding) : ControlNames.Unbound) + "  " + Caption;
    }

    private static DriveVehicle? FindDrive()
    {
        GameObject? player = Flow.RZ_GameController.Instance?.player;
        return player?.GetComponent<DriveVehicle>() ?? GameObject.FindObjectOfType<DriveVehicle>();
    }
}
