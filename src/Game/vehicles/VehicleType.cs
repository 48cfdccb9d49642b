namespace ConcreteCrown.Game.Vehicles;

/// <summary>The vehicle kind the vehicle camera is told; the HUD picks its controls by it.</summary>
public enum VehicleType
{
    Car = 0,
    Bike = 1,
    Tank = 2,
    Heli = 3,
    FireBrigade = 4,
}
