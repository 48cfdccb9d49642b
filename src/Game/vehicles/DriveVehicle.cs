using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// Takes the player into and out of cars, tanks, the helicopter and bikes: watches the vehicles'
/// doors within reach, and on the get-in request walks the character to the door, plays the
/// open, sit and close steps, throws the driver out, seats the character and hands the controls
/// and the camera to the vehicle; leaving runs the same steps backwards from the seat.
/// </summary>
public sealed partial class DriveVehicle : Behaviour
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

    /// <summary>The vehicle whose door the player stands within reach of, on foot; null when none.</summary>
    public GameObject? InReach { get; private set; }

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

    protected override void Update()
    {
        if (!InVehicleSequence) LookForVehicle();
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

    // On foot: the nearest vehicle whose door is within reach is offered, and taken on the request.
    private void LookForVehicle()
    {
        GameObject? near = Time.TimeScale > 0f ? NearestInReach(Transform.Position) : null;
        if (!ReferenceEquals(near, InReach))
        {
            InReach = near;
            ShowGetInButton(near is not null);
        }
        if (near is not null && GetInRequest) ChooseVehicle(near);
    }

    /// <summary>The choice made on the get-in request at the door-handle zone of a vehicle.</summary>
    public void ChooseVehicle(Collider zone) => ChooseVehicle(VehicleRoot(zone.Transform), requested: GetInRequest);

    /// <summary>Takes a vehicle on the get-in request; the walk to its door is the sequence's first step.</summary>
    public void ChooseVehicle(GameObject root, bool requested = true)
    {
        ShowGetInButton(true);
        if (!requested) return;
        PlanWalk(root);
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
            HoldForBoarding(m_AIVehicle);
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
        HoldForBoarding(m_AIVehicle);
        m_CarPhysics = root.GetComponent<CarController>();
        TakeParts(bundle);
        SetFlags(car: !tank, tank: tank);
        ShowGetInButton(false);
    }
}
