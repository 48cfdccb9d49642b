namespace ConcreteCrown.Platform.Vehicles;

/// <summary>What the vehicle camera follows; it frames each kind its own way.</summary>
public enum VehicleCameraKind
{
    Car = 0,
    Bike = 1,

    /// <summary>The camera orbits under the player's look input and the turret follows it.</summary>
    Tank = 2,

    /// <summary>Trails level behind the target, never pitching or rolling with it.</summary>
    Heli = 3,
    FireBrigade = 4,
}
