using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// A vehicle's traffic driver: who drives it (<see cref="vehicleStatus"/>), passed on to the
/// vehicle's physics controller each frame so that the player's seat hands it the controls.
/// </summary>
public sealed class AIVehicle : Behaviour
{
    public VehicleStatus vehicleStatus = VehicleStatus.Player;
    public bool AIActive;
    public Transform? player;

    private CarController? car;
    private TurretController? turret;

    public CarController? Car => car ??= GameObject.GetComponent<CarController>();

    protected override void Start()
    {
        AIActive = vehicleStatus is VehicleStatus.AI or VehicleStatus.PoliceCar;
        turret = GameObject.GetComponent<TurretController>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        CarController? c = Car;
        if (c is null) return;
        c.Driver = vehicleStatus switch
        {
            VehicleStatus.Player => VehicleDriver.Player,
            VehicleStatus.AI or VehicleStatus.PoliceCar => VehicleDriver.AI,
            VehicleStatus.EmptyOn => VehicleDriver.Idle,
            _ => VehicleDriver.None,
        };
        c.SirenOn = vehicleStatus == VehicleStatus.PoliceCar && AIActive;
        if (turret is not null) turret.Active = vehicleStatus == VehicleStatus.Player;
    }
}
