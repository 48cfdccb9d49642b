namespace ConcreteCrown.Platform.Vehicles;

/// <summary>Who has a vehicle's controls.</summary>
public enum VehicleDriver
{
    /// <summary>Parked: engine off, hand brake on.</summary>
    None = 0,

    /// <summary>Left with the engine running: idles, hand brake on.</summary>
    Idle = 1,

    /// <summary>Driven from code through <see cref="CarController.SetAIInput"/>.</summary>
    AI = 2,

    Player = 3,
}
