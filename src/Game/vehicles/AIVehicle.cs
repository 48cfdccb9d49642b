using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// A vehicle's traffic driver: who drives it (<see cref="vehicleStatus"/>), passed on to the
/// vehicle's physics controller each frame so that the player's seat hands it the controls. A traffic
/// car (<see cref="VehicleStatus.AI"/>) follows the roads through the platform's traffic driver and
/// stops near the player; a police car chases the player with its siren on and, once it has spent
/// <see cref="timeToBust"/> seconds near the player in all, stops for good, shouts, and the player is busted.
/// </summary>
public sealed class AIVehicle : Behaviour, IStandingVehicle
{
    /// <summary>Nearer than this to the player every traffic driver stops, and a police car counts towards the bust.</summary>
    public const float NearPlayer = 5f;

    public VehicleStatus vehicleStatus = VehicleStatus.Player;
    public bool AIActive = true;

    /// <summary>The driver brakes this frame.</summary>
    public bool AIBrake;

    /// <summary>The front of the car, where the obstacle rays start and the player's distance is measured.</summary>
    public Transform? raycastPoint;
    public Transform? player;
    public float timeToBust = 5f;
    public float timer;
    public bool aimToPlayer;

    private CarController? car;
    private TurretController? turret;
    private TrafficDriver? driver;
    private FlashingLights? lightBar;
    private bool taken;

    public CarController? Car => car ??= GameObject.GetComponent<CarController>();

    /// <summary>The platform's driver that follows the road nodes, when the vehicle is a traffic car.</summary>
    public TrafficDriver? Driver => driver;

    public bool IsStandingEmpty => vehicleStatus == VehicleStatus.EmptyOn;

    /// <summary>Told once when the player first takes the wheel of a car that was traffic.</summary>
    public ITakenVehicles? takenBy;

    protected override void Start()
    {
        player = AIContoller.manager?.player;
        AIActive = vehicleStatus is VehicleStatus.AI or VehicleStatus.PoliceCar;
        timer = 0f;
        aimToPlayer = false;
        turret = GameObject.GetComponent<TurretController>();
        driver = GameObject.GetComponent<TrafficDriver>();
        lightBar = GameObject.GetComponentInChildren<FlashingLights>();
        if (driver is not null) driver.RaycastPoint ??= raycastPoint;
        Apply();
    }

    /// <summary>Back on the road as new (a pooled car spawned again, or a police car sent again).</summary>
    public void Restart(VehicleStatus status)
    {
        vehicleStatus = status;
        AIActive = status is VehicleStatus.AI or VehicleStatus.PoliceCar;
        timer = 0f;
        aimToPlayer = false;
        AIBrake = false;
        taken = false;
    }

    protected override void Update()
    {
        AIBrake = false;
        if (AIActive && vehicleStatus is VehicleStatus.AI or VehicleStatus.PoliceCar) Drive(Time.DeltaTime);
        if (vehicleStatus == VehicleStatus.Player && !taken)
        {
            taken = true;
            takenBy?.Taken(this);
        }
        Apply();
    }

    private void Drive(float dt)
    {
        Transform front = raycastPoint ?? Transform;
        if (player is not null && IsAlive(player) && System.Numerics.Vector3.Distance(front.Position, player.Position) < NearPlayer)
        {
            AIBrake = true;
            if (vehicleStatus == VehicleStatus.PoliceCar && !aimToPlayer)
            {
                timer += dt;
                if (timer > timeToBust) Bust();
            }
        }
    }

    private void Bust()
    {
        aimToPlayer = true;
        AIActive = false;
        Car?.PlayShout();
        vehicleStatus = VehicleStatus.EmptyOn;
        GameManager.Instance?.PlayerBusted();
    }

    private void Apply()
    {
        CarController? c = Car;
        bool police = vehicleStatus == VehicleStatus.PoliceCar && AIActive;
        if (driver is not null)
        {
            driver.Active = AIActive && vehicleStatus is VehicleStatus.AI or VehicleStatus.PoliceCar;
            driver.Brake = AIBrake;
            driver.Pursue = police ? player : null;
            driver.IgnoresSignals = police;
        }
        if (lightBar is not null && lightBar.On != police) lightBar.On = police;
        if (c is null) return;
        c.Driver = vehicleStatus switch
        {
            VehicleStatus.Player => VehicleDriver.Player,
            VehicleStatus.AI or VehicleStatus.PoliceCar => AIActive ? VehicleDriver.AI : VehicleDriver.Idle,
            VehicleStatus.EmptyOn => VehicleDriver.Idle,
            _ => VehicleDriver.None,
        };
        c.SirenOn = police;
        if (turret is not null) turret.Active = vehicleStatus == VehicleStatus.Player;
    }
}
