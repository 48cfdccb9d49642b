using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// Takes the player into and out of cars, tanks, the helicopter and bikes: watches the vehicles'
/// door-handle zones, and on the get-in request walks the character to the door, plays the
/// open, sit and close steps, throws the driver out, seats the character and hands the controls
/// and the camera to the vehicle; leaving runs the same steps backwards from the seat.
/// </summary>
public sealed class DriveVehicle : Behaviour
{
    public const string HandleTriggerTag = "HandleTrigger";
    public const float ApproachSpeed = 3f;
    public const float ApproachTurnSpeed = 250f;
    public const float SeatTurnSpeed = 500f;

    /// <summary>How near the player must come to a door handle or seat to count as there: a millimetre, and about half a degree.</summary>
    public const float ArrivalDistance = 0.001f;

    public const float ArrivalDot = 0.99999f;

    // Entry steps' clip length when the character has no animator that knows them.
    private const float StandInClipSeconds = 1f;

    private readonly List<Collider> zones = [];
    private float standInTime;
    private string standInState = "";
    private bool bodyWasKinematic;

    // The key that got the player out is still down: it takes a fresh press to get in again.
    private bool entryKeyStillDown;

    public CharacterComponents characterComponents = new();
    public PlayerCarStatus playerCarStatus = PlayerCarStatus.Idle;
    public PlayerBikeStatus playerBikeStatus = PlayerBikeStatus.Idle;
    public bool gettingOnCar;
    public bool gettingOnBike;
    public bool gettingOnTank;
    public bool gettingOnHeli;
    public Animator? m_Anim;
    public CarComponents? carComponents;
    public BikeComponents? bikeComponents;
    public AIVehicle? m_AIVehicle;
    public HelicopterController? HeliController;
    public CarController? m_CarPhysics;
    public Transform? handleTrigger;
    public Transform? door;
    public Transform? sitPoint;

    /// <summary>The on-foot camera and the vehicle camera, found in the scene on the first frame when not given.</summary>
    public Behaviour? playerCamera;
    public VehicleCamera? vehicleCamera;

    /// <summary>A sequence of any kind runs.</summary>
    public bool InVehicleSequence => gettingOnCar || gettingOnBike || gettingOnTank || gettingOnHeli;

    /// <summary>Seated and waiting for the exit request.</summary>
    public bool Seated => playerCarStatus == PlayerCarStatus.Sit || playerBikeStatus == PlayerBikeStatus.Sit;

    private static bool Touch => GameControl.manager is { controlMode: ControlMode.touch };

    private static bool KeyHeld => Input.Actions.Get(InputActions.EnterVehicle);

    private bool GetInRequest => Touch ? GameControl.driving : KeyHeld && !entryKeyStillDown;

    private static bool ExitRequest => Touch ? !GameControl.driving : KeyHeld;

    protected override void Start()
    {
        GameObject? player = RZ_GameController.Instance?.player;
        if (player == null) player = GameObject;
        m_Anim ??= player!.GetComponentInChildren<Animator>();
        characterComponents.myBody ??= player!.GetComponent<Rigidbody>();
        characterComponents.myCollider ??= player!.GetComponent<Collider>();
        if (player!.GetComponent<ThirdPersonController>() is { } kit)
        {
            characterComponents.myThirdPerson_Controller ??= new ThirdPersonDriveControls(kit, player.GetComponent<ShooterManager>());
            characterComponents.myThirdPerson_Character ??= kit;
            playerCamera ??= kit.CameraRig;
        }
        characterComponents.myThirdPerson_Controller ??= player.GetComponent<IPlayerDriveControls>();
        characterComponents.myThirdPerson_Character ??= player.GetComponent<IPlayerDriveControls>() as Behaviour;
        vehicleCamera ??= GameObject.FindObjectOfType<VehicleCamera>(includeInactive: true);
        playerCamera ??= GameObject.FindObjectOfType<ThirdPersonCamera>(includeInactive: true);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag(HandleTriggerTag) && !zones.Contains(other)) zones.Add(other);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.GameObject.CompareTag(HandleTriggerTag)) return;
        zones.Remove(other);
        ShowGetInButton(false);
    }

    // The zones are kept from their enter and exit notices, so a player standing still in one is still seen while everything sleeps.
    protected override void FixedUpdate()
    {
        for (int i = zones.Count - 1; i >= 0; i--)
        {
            Collider zone = zones[i];
            if (zone == null || !zone.Enabled || !zone.GameObject.ActiveInHierarchy)
            {
                zones.RemoveAt(i);
                continue;
            }
            ChooseVehicle(zone);
        }
    }

    protected override void Update()
    {
        if (gettingOnCar)
        {
            CarStep(VehicleKind.Car);
            ReportRide(gettingOnCar, "Car", carComponents);
        }
        else if (gettingOnBike)
        {
            BikeStep();
            ReportRide(gettingOnBike, "Bike", bikeComponents);
        }
        else if (gettingOnTank)
        {
            CarStep(VehicleKind.Tank);
        }
        else if (gettingOnHeli)
        {
            CarStep(VehicleKind.Heli);
        }
        standInTime += Time.DeltaTime / StandInClipSeconds;
        if (entryKeyStillDown && !KeyHeld) entryKeyStillDown = false;
    }

    /// <summary>The choice made while the player's collider is in a door-handle zone.</summary>
    public void ChooseVehicle(Collider zone)
    {
        ShowGetInButton(true);
        if (!GetInRequest) return;
        GameObject root = VehicleRoot(zone.Transform);
        HelicopterController? heli = root.GetComponentInChildren<HelicopterController>(includeInactive: true);
        if (heli is not null)
        {
            carComponents = root.GetComponent<CarComponents>();
            HeliController = heli;
            TakeParts(carComponents);
            SetFlags(heli: true);
            ShowGetInButton(false);
            return;
        }
        if (gettingOnBike) return;
        BikeComponents? bike = root.GetComponent<BikeComponents>();
        if (!gettingOnCar && bike is not null)
        {
            bikeComponents = bike;
            m_AIVehicle = root.GetComponent<AIVehicle>();
            handleTrigger = bike.handleTrigger;
            sitPoint = bike.sitPoint;
            door = null;
            // Drop the roll of a bike that fell over.
            Quaternion q = root.Transform.Rotation;
            var upright = new Quaternion(q.X, q.Y, 0f, q.W);
            if (upright.LengthSquared() > 1e-8f) root.Transform.Rotation = Quaternion.Normalize(upright);
            root.GetComponent<BikeController>()?.PutOnStand();
            SetFlags(bike: true);
            ShowGetInButton(false);
            return;
        }
        CarComponents? bundle = root.GetComponent<CarComponents>();
        if (gettingOnCar || bundle is null) return;
        bool tank = bundle.haveWeapon();
        carComponents = bundle;
        m_AIVehicle = root.GetComponent<AIVehicle>();
        m_CarPhysics = root.GetComponent<CarController>();
        TakeParts(bundle);
        SetFlags(car: !tank, tank: tank);
        ShowGetInButton(false);
    }

    private enum VehicleKind
    {
        Car,
        Tank,
        Heli,
    }

    private readonly struct Kind
    {
        public Kind(string status, string flag, string state, MissionTypes mission, float openAngle, float closingSpeed, VehicleType camera)
        {
            Status = status;
            Flag = flag;
            State = state;
            Mission = mission;
            OpenAngle = openAngle;
            ClosingSpeed = closingSpeed;
            Camera = camera;
        }

        public string Status { get; }

        public string Flag { get; }

        public string State { get; }

        public MissionTypes Mission { get; }

        public float OpenAngle { get; }

        public float ClosingSpeed { get; }

        public VehicleType Camera { get; }
    }

    private static readonly Kind CarKind = new("CarStatus", "DriveCar", "Drive Car", MissionTypes.GetVehicle, 45f, 250f, VehicleType.Car);
    private static readonly Kind TankKind = new("TankStatus", "DriveTank", "Drive Tank", MissionTypes.GetTank, 150f, 500f, VehicleType.Tank);
    private static readonly Kind HeliKind = new("HeliStatus", "DriveHeli", "Drive Heli", MissionTypes.GetHeli, 150f, 500f, VehicleType.Heli);
    private const float OpeningSpeed = 300f;

    private void CarStep(VehicleKind which)
    {
        Kind k = which switch { VehicleKind.Tank => TankKind, VehicleKind.Heli => HeliKind, _ => CarKind };
        bool doorSounds = which != VehicleKind.Heli;
        float t = NormalizedTime();
        float dt = Time.DeltaTime;
        switch (playerCarStatus)
        {
            case PlayerCarStatus.Idle:
                if (sitPoint is not null && Transform.Parent != sitPoint) Transform.SetParent(sitPoint, keepWorldPlacement: true);
                ComponentsStatus(false);
                if (handleTrigger is null || Approach(handleTrigger, dt))
                {
                    RestartClip();
                    SetFloat(k.Status, 1f);
                    SetBool(k.Flag, true);
                    PlayState(k.State);
                    if (doorSounds) m_CarPhysics?.PlayDoorOpen();
                    CompleteMissionTask(k.Mission);
                    playerCarStatus = PlayerCarStatus.OpenDoor;
                }
                break;
            case PlayerCarStatus.OpenDoor:
                if (t >= 1f)
                {
                    SetFloat(k.Status, 2f);
                    RestartClip();
                    playerCarStatus = PlayerCarStatus.inCar;
                }
                else if (t > 0.6f)
                {
                    SwingDoor(door, k.OpenAngle, OpeningSpeed, dt);
                }
                break;
            case PlayerCarStatus.inCar:
                carComponents?.getOff_Die();
                if (t >= 1f)
                {
                    SetFloat(k.Status, 3f);
                    RestartClip();
                    playerCarStatus = PlayerCarStatus.RollDoor;
                }
                else if (t > 0.3f)
                {
                    if (sitPoint is not null) Approach(sitPoint, dt);
                }
                else
                {
                    Transform.LocalRotation = Axes.RotateTowards(Transform.LocalRotation, Quaternion.Identity, SeatTurnSpeed * dt);
                }
                break;
            case PlayerCarStatus.RollDoor:
                if (t >= 1f)
                {
                    SetFloat(k.Status, 4f);
                    RestartClip();
                    if (doorSounds) m_CarPhysics?.PlayDoorClose();
                    playerCarStatus = PlayerCarStatus.Sit;
                }
                else if (t > 0.5f)
                {
                    SwingDoor(door, 0f, k.ClosingSpeed, dt);
                }
                break;
            case PlayerCarStatus.Sit:
                Transform? target = which == VehicleKind.Tank ? carComponents?.turretTank : carComponents?.Transform;
                HandCamera(carComponents?.cameraViewSetting, k.Camera, target ?? carComponents?.Transform);
                if (which == VehicleKind.Heli)
                {
                    if (HeliController is not null && !HeliController.activeControl) HeliController.activeControl = true;
                }
                else if (m_AIVehicle is not null)
                {
                    m_AIVehicle.vehicleStatus = VehicleStatus.Player;
                }
                if (t >= 1f && ExitRequest)
                {
                    SetFloat(k.Status, 5f);
                    RestartClip();
                    if (which != VehicleKind.Heli)
                    {
                        if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOn;
                        m_CarPhysics?.PlayDoorOpen();
                    }
                    playerCarStatus = PlayerCarStatus.OutCar;
                }
                break;
            case PlayerCarStatus.OutCar:
                if (t >= 1f)
                {
                    SetFloat(k.Status, 6f);
                    RestartClip();
                    playerCarStatus = PlayerCarStatus.CloseDoor;
                }
                else if (t > 0.3f)
                {
                    if (handleTrigger is not null) Approach(handleTrigger, dt);
                }
                else if (t > 0.1f)
                {
                    SwingDoor(door, k.OpenAngle, k.ClosingSpeed, dt);
                }
                break;
            case PlayerCarStatus.CloseDoor:
                SwitchCameras(onFoot: true);
                if (which == VehicleKind.Heli && HeliController is not null && HeliController.activeControl) HeliController.activeControl = false;
                if (t > 0.5f)
                {
                    ClearFlag(which);
                    Transform.SetParent(null, keepWorldPlacement: true);
                    ComponentsStatus(true);
                    if (doorSounds) m_CarPhysics?.PlayDoorClose();
                    Level();
                    playerCarStatus = PlayerCarStatus.Idle;
                    entryKeyStillDown = true;
                    if (which == VehicleKind.Heli && HeliController is not null) HeliController.activeControl = false;
                }
                else if (t > 0.2f)
                {
                    CarComponents? used = handleTrigger is null ? null : VehicleRoot(handleTrigger).GetComponent<CarComponents>();
                    if (used is not null)
                    {
                        SwingDoor(used.door, 0f, k.ClosingSpeed, dt);
                        used.DestroyCarAfterUse();
                    }
                    SetBool(k.Flag, false);
                }
                break;
        }
    }

    private void BikeStep()
    {
        float t = NormalizedTime();
        float dt = Time.DeltaTime;
        switch (playerBikeStatus)
        {
            case PlayerBikeStatus.Idle:
                if (sitPoint is not null && Transform.Parent != sitPoint) Transform.SetParent(sitPoint, keepWorldPlacement: true);
                ComponentsStatus(false);
                if (handleTrigger is null || Approach(handleTrigger, dt))
                {
                    RestartClip();
                    SetFloat("BikeStatus", 1f);
                    SetBool("DriveBike", true);
                    PlayState("Drive Bike");
                    playerBikeStatus = PlayerBikeStatus.GettingOn;
                    CompleteMissionTask(MissionTypes.GetVehicle);
                }
                break;
            case PlayerBikeStatus.GettingOn:
                bikeComponents?.getOff_Die();
                if (t >= 1f)
                {
                    SetFloat("BikeStatus", 2f);
                    RestartClip();
                    playerBikeStatus = PlayerBikeStatus.Sit;
                }
                else if (t > 0.4f)
                {
                    if (sitPoint is not null) Approach(sitPoint, dt);
                }
                break;
            case PlayerBikeStatus.Sit:
                HandCamera(bikeComponents?.cameraViewSetting, VehicleType.Car, bikeComponents?.Transform);
                if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.Player;
                if (t >= 1f && ExitRequest)
                {
                    SetFloat("BikeStatus", 3f);
                    RestartClip();
                    if (m_AIVehicle is not null) m_AIVehicle.vehicleStatus = VehicleStatus.EmptyOn;
                    playerBikeStatus = PlayerBikeStatus.GettingOff;
                }
                break;
            case PlayerBikeStatus.GettingOff:
                SwitchCameras(onFoot: true);
                if (t > 0.8f)
                {
                    gettingOnBike = false;
                    Transform.SetParent(null, keepWorldPlacement: true);
                    ComponentsStatus(true);
                    Level();
                    playerBikeStatus = PlayerBikeStatus.Idle;
                    entryKeyStillDown = true;
                }
                else if (t > 0.4f)
                {
                    if (handleTrigger is not null) Approach(handleTrigger, dt);
                    bikeComponents?.DestroyCarAfterUse();
                    SetBool("DriveBike", false);
                }
                break;
        }
    }

    /// <summary>Switches the player's own body, collider, input and controller off (false) or back on (true).</summary>
    public void ComponentsStatus(bool on)
    {
        CharacterComponents c = characterComponents;
        if (c.myBody is { } body && body != null)
        {
            // A character moved by its own kinematic controller stays kinematic when it gets out.
            if (!on && !InPartsOff) bodyWasKinematic = body.IsKinematic;
            body.IsKinematic = on ? bodyWasKinematic : true;
        }
        if (c.myCollider is { } collider && collider != null) collider.Enabled = on;
        if (Alive.Or(c.myThirdPerson_Controller) is { } input)
        {
            if (on) input.UnlockInput();
            else input.LockInput();
        }
        if (c.myThirdPerson_Character is { } character && character != null) character.Enabled = on;
        InPartsOff = !on;
    }

    private bool InPartsOff { get; set; }

    /// <summary>
    /// The vehicle's own top object above one of its parts: the nearest one carrying a bundle, so a
    /// vehicle placed under a city's holder is still told apart from the holder.
    /// </summary>
    public static GameObject VehicleRoot(Transform part)
    {
        for (Transform? t = part; t is not null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            if (go.GetComponent<CarComponents>() is not null || go.GetComponent<BikeComponents>() is not null) return go;
        }
        return part.Root.GameObject;
    }

    private void TakeParts(CarComponents? bundle)
    {
        door = bundle?.door;
        handleTrigger = bundle?.handleTrigger;
        sitPoint = bundle?.sitPoint;
    }

    private void SetFlags(bool car = false, bool bike = false, bool tank = false, bool heli = false)
    {
        gettingOnCar = car;
        gettingOnBike = bike;
        gettingOnTank = tank;
        gettingOnHeli = heli;
    }

    private void ClearFlag(VehicleKind which)
    {
        switch (which)
        {
            case VehicleKind.Tank: gettingOnTank = false; break;
            case VehicleKind.Heli: gettingOnHeli = false; break;
            default: gettingOnCar = false; break;
        }
    }

    private bool Approach(Transform goal, float dt)
    {
        Transform.Position = Axes.MoveTowards(Transform.Position, goal.Position, ApproachSpeed * dt);
        Transform.Rotation = Axes.RotateTowards(Transform.Rotation, goal.Rotation, ApproachTurnSpeed * dt);
        // Read back through the seat's parent, a position a hundred metres out is only good to some hundredths of a millimetre.
        return Vector3.Distance(Transform.Position, goal.Position) < ArrivalDistance && MathF.Abs(Quaternion.Dot(Transform.Rotation, goal.Rotation)) > ArrivalDot;
    }

    private static void SwingDoor(Transform? door, float angle, float speed, float dt)
    {
        if (door is null || door == null) return;
        door.LocalRotation = Axes.RotateTowards(door.LocalRotation, Axes.FromEuler(0f, angle, 0f), speed * dt);
    }

    private void Level()
    {
        float yaw = Axes.ToEuler(Transform.Rotation).Y;
        Transform.Rotation = Axes.FromEuler(0f, yaw, 0f);
    }

    private void HandCamera(CameraViewSetting? view, VehicleType kind, Transform? target)
    {
        SwitchCameras(onFoot: false);
        VehicleCamera? cam = Alive.Or(vehicleCamera);
        if (cam is null) return;
        view ??= new CameraViewSetting();
        if (!ReferenceEquals(cam.Target, target) || cam.Kind != (VehicleCameraKind)kind) cam.Follow(target, (VehicleCameraKind)kind, view.cameraViews, view.distance, view.height, view.Angle);
        if (kind == VehicleType.Tank && target is not null && VehicleRoot(target).GetComponent<TurretController>() is { } turret)
        {
            turret.AimSource = cam.DrivenCamera?.Transform ?? cam.Transform;
            cam.LookSource = Touch && RZ_GameController.Instance?.RefClass.touchPad is CustomTouchPad pad && pad != null ? pad.TurnedObject : null;
        }
    }

    private void SwitchCameras(bool onFoot)
    {
        if (playerCamera is { } foot && foot != null)
        {
            // Back on foot the view starts behind the character, not where it was left before the ride.
            if (onFoot && !foot.Enabled && foot is ThirdPersonCamera orbit) orbit.AlignBehind(Transform.Forward);
            foot.Enabled = onFoot;
        }
        if (vehicleCamera is { } car && car != null) car.Enabled = !onFoot;
    }

    private void ShowGetInButton(bool shown) => GameControl.manager?.getInVehicle?.SetActive(shown);

    private static void CompleteMissionTask(MissionTypes kind)
    {
        RZ_MissionManager? script = RZ_GameController.Instance?.RefClass.MissionManager;
        if (script is not null && script != null && script.missionType == kind) script.ActiveCurrentMissionPoint();
    }

    private static void ReportRide(bool riding, string type, Component? vehicle)
    {
        GameManager? manager = GameManager.Instance;
        if (manager is not null && manager.isMissionOn()) manager.setOnRiding(riding, type, vehicle != null ? vehicle.GetComponent<Rigidbody>() : null);
    }

    private bool Animated(string? state = null)
    {
        Animator? a = Alive.Or(m_Anim);
        if (a is null || a.Controller is null) return false;
        return state is null || a.HasState(0, state);
    }

    private float NormalizedTime()
    {
        if (Animated(standInState.Length > 0 ? standInState : null) && standInState.Length > 0) return m_Anim!.GetCurrentStateInfo(0).NormalizedTime;
        return standInTime;
    }

    private void RestartClip()
    {
        standInTime = 0f;
        if (!Animated()) return;
        string current = m_Anim!.GetCurrentStateInfo(0).Name;
        if (current.Length > 0) m_Anim.Play(current, 0, 0f);
    }

    private void PlayState(string state)
    {
        standInState = Animated(state) ? state : "";
        standInTime = 0f;
        if (standInState.Length > 0) m_Anim!.Play(state, 0, 0f);
    }

    private void SetFloat(string name, float value)
    {
        if (Animated()) m_Anim!.SetFloat(name, value);
    }

    private void SetBool(string name, bool value)
    {
        if (Animated()) m_Anim!.SetBool(name, value);
    }
}
