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

    private string shownControl = "";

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
        string control = ControlNames.ForAction(Input.Actions, InputActions.EnterVehicle, Engine.Current.Input.GamepadLastUsed);
        if (control == shownControl) return;
        shownControl = control;
        label.Text = control + "  " + Caption;
    }

    private static DriveVehicle? FindDrive()
    {
        GameObject? player = Flow.RZ_GameController.Instance?.player;
        return player?.GetComponent<DriveVehicle>() ?? GameObject.FindObjectOfType<DriveVehicle>();
    }
}
