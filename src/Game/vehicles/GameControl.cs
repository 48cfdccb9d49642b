using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// The vehicle input hub: the on-screen driving buttons store their state here, and it holds the
/// input mode and the touch set-up's get-in and get-out request. Each request press locks further
/// presses out for a while, so a get-in and a get-out are never taken together. The held values
/// live in the current engine (<see cref="VehicleControlState"/>), never in the process.
/// </summary>
public sealed class GameControl : Behaviour
{
    /// <summary>Seconds a get-in or get-out press locks the next one out.</summary>
    public const float PressLockout = 3f;

    /// <summary>The stored choice of on-screen controls (1) or keyboard, mouse and gamepad (0).</summary>
    public const string TouchControlsKey = "TouchControls";

    public ControlMode controlMode = ControlMode.simple;
    public GameObject? getInVehicle;
    public VehicleCamera? vehicleCamera;
    public float drivingTimer;

    public static GameControl? manager
    {
        get => State.manager is { } m && EngineObject.IsAlive(m) ? m : null;
        set => State.manager = value;
    }

    public static bool heliForward { get => State.heliForward; set => State.heliForward = value; }

    public static bool heliBackward { get => State.heliBackward; set => State.heliBackward = value; }

    public static float accelFwd { get => State.accelFwd; set => State.accelFwd = value; }

    public static float accelBack { get => State.accelBack; set => State.accelBack = value; }

    public static float steerAmount { get => State.steerAmount; set => State.steerAmount = value; }

    public static bool shift { get => State.shift; set => State.shift = value; }

    public static bool brake { get => State.brake; set => State.brake = value; }

    public static bool driving { get => State.driving; set => State.driving = value; }

    public static bool jump { get => State.jump; set => State.jump = value; }

    /// <summary>The current vehicle's number of fixed camera points, for the camera switch.</summary>
    public int CameraPointCount => vehicleCamera?.CameraPoints.Count ?? 0;

    /// <summary>Plays by the on-screen controls.</summary>
    public bool Touch => controlMode == ControlMode.touch;

    private static VehicleControlState State => VehicleControlState.Current;

    /// <summary>Lets go of every held value of the current engine.</summary>
    public static void ResetStatics() => State.Reset();

    public void HeliAccelForward(bool value) => heliForward = value;

    public void HeliAccelBackward(bool value) => heliBackward = value;

    public void VehicleAccelForward(float value) => accelFwd = Finite(value);

    public void VehicleAccelBack(float value) => accelBack = Finite(value);

    public void VehicleSteer(float value) => steerAmount = Finite(value);

    public void VehicleHandBrake(bool value) => brake = value;

    public void VehicleShift(bool value) => shift = value;

    public void GetInVehicle()
    {
        if (drivingTimer > 0f) return;
        driving = true;
        drivingTimer = PressLockout;
    }

    public void GetOutVehicle()
    {
        if (drivingTimer > 0f) return;
        driving = false;
        drivingTimer = PressLockout;
    }

    public void Jumping() => jump = true;

    public void CameraSwitch()
    {
        VehicleCamera? cam = Alive.Or(vehicleCamera);
        if (cam is null) return;
        cam.ViewIndex++;
        if (cam.ViewIndex > cam.CameraPoints.Count) cam.ViewIndex = 0;
    }

    public void CustomTouchPad(bool value)
    {
        if (RZ_GameController.Instance?.RefClass.touchPad is CustomTouchPad pad && pad != null) pad.TouchStart(value);
    }

    /// <summary>Switches between the on-screen controls and the keyboard, mouse and gamepad, and remembers the choice.</summary>
    public void SetTouchControls(bool touch)
    {
        controlMode = touch ? ControlMode.touch : ControlMode.simple;
        Prefs.SetInt(TouchControlsKey, touch ? 1 : 0);
        // A request left from the other way of playing would get the player in or out at once.
        driving = touch && DriveVehicleSeated();
    }

    protected override void Awake()
    {
        manager = this;
        ResetStatics();
        VehicleInput.Hub = State;
        if (Prefs.GetInt(TouchControlsKey, 0) == 1) controlMode = ControlMode.touch;
    }

    protected override void Start()
    {
        vehicleCamera ??= GameObject.FindObjectOfType<VehicleCamera>(includeInactive: true);
    }

    protected override void Update()
    {
        drivingTimer = MathF.Max(0f, drivingTimer - Time.DeltaTime);
        if (vehicleCamera is not { Enabled: true } || Time.TimeScale == 0f) return;
        if (Input.Actions.GetDown(InputActions.CameraView)) CameraSwitch();
        // The character controls' fire leaves out a press that landed on an on-screen control.
        if (CharacterActions.Current.Held(CharacterAction.Fire)) GameManager.Instance?.FirePlayerVehicle();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(State.manager, this)) State.manager = null;
        if (ReferenceEquals(VehicleInput.Hub, State)) VehicleInput.Hub = null;
    }

    private static bool DriveVehicleSeated() => GameObject.FindObjectOfType<DriveVehicle>() is { InVehicleSequence: true };

    private static float Finite(float value) => float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
}
