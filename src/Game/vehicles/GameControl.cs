using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// The vehicle input hub: the on-screen driving buttons store their state here, and it holds the
/// input mode and the touch set-up's get-in and get-out request. Each request press locks further
/// presses out for a while, so a get-in and a get-out are never taken together.
/// </summary>
public sealed class GameControl : Behaviour
{
    /// <summary>Seconds a get-in or get-out press locks the next one out.</summary>
    public const float PressLockout = 3f;

    public static GameControl? manager;
    public static bool heliForward;
    public static bool heliBackward;
    public static float accelFwd;
    public static float accelBack;
    public static float steerAmount;
    public static bool shift;
    public static bool brake;
    public static bool driving;
    public static bool jump;

    private static readonly HubInput Hub = new();

    public ControlMode controlMode = ControlMode.simple;
    public GameObject? getInVehicle;
    public VehicleCamera? vehicleCamera;
    public float drivingTimer;

    /// <summary>The current vehicle's number of fixed camera points, for the camera switch.</summary>
    public int CameraPointCount => vehicleCamera?.CameraPoints.Count ?? 0;

    /// <summary>Clears the static values a previous scene left behind.</summary>
    public static void ResetStatics()
    {
        heliForward = heliBackward = shift = brake = driving = jump = false;
        accelFwd = accelBack = steerAmount = 0f;
    }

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

    protected override void Awake()
    {
        manager = this;
        ResetStatics();
        VehicleInput.Hub = Hub;
    }

    protected override void Start()
    {
        vehicleCamera ??= GameObject.FindObjectOfType<VehicleCamera>(includeInactive: true);
    }

    protected override void Update()
    {
        drivingTimer = MathF.Max(0f, drivingTimer - Time.DeltaTime);
        // The keyboard's camera switch stands in for the on-screen button.
        if (vehicleCamera is not { Enabled: true }) return;
        if (Input.GetKeyDown(Key.C)) CameraSwitch();
        if (Input.Actions.Get(InputActions.Fire)) GameManager.Instance?.FirePlayerVehicle();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(manager, this)) manager = null;
        if (ReferenceEquals(VehicleInput.Hub, Hub)) VehicleInput.Hub = null;
    }

    private static float Finite(float value) => float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    private sealed class HubInput : IVehicleInput
    {
        public float Throttle => accelFwd;

        public float Reverse => accelBack;

        public float Steer => steerAmount;

        public bool Shift => shift;

        public bool HandBrake => brake;
    }
}
