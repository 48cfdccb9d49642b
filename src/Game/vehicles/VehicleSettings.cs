/*
 * Showing the chooser stops the game clock, and picking a scheme stores the choice, has the
 * vehicle camera place its buttons and starts the clock again, so the game stands still until a
 * choice is made.
 */
using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>The chooser panel for the vehicle control scheme ("tilt", "buttons" or "joystick").</summary>
public sealed class VehicleSettings : Behaviour
{
    public FollowTargetCamera? vehicleCamera;
    public HelicopterController? helicontrol;
    public GameObject? Switchcontrol;

    public void ControlSelection(string val)
    {
        Time.TimeScale = 1f;
        // Any value but "tilt" or "buttons", null included, is stored as "joystick".
        Constants.SetVehicleControl(val == "tilt" ? "tilt" : val == "buttons" ? "buttons" : "joystick");
        // With no camera found, the choice is still stored.
        vehicleCamera = GameObject.FindObjectOfType<FollowTargetCamera>(includeInactive: true);
        vehicleCamera?.SetButtonsPosition();
        Switchcontrol?.SetActive(false);
    }

    public void Switch_Control()
    {
        Switchcontrol?.SetActive(true);
        Time.TimeScale = 0f;
    }

    protected override void Start()
    {
        vehicleCamera ??= GameObject.FindObjectOfType<FollowTargetCamera>(includeInactive: true);
        helicontrol ??= GameObject.FindObjectOfType<HelicopterController>(includeInactive: true);
    }
}
