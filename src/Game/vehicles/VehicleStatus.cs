namespace ConcreteCrown.Game.Vehicles;

/// <summary>Who drives a vehicle, as its traffic driver holds it.</summary>
public enum VehicleStatus
{
    EmptyOff = 0,
    EmptyOn = 1,
    AI = 2,
    Player = 3,
    PoliceCar = 4,
}
