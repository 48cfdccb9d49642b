namespace ConcreteCrown.Game.Vehicles;

/// <summary>Step of the car, tank or helicopter entry and exit.</summary>
public enum PlayerCarStatus
{
    Idle = 0,
    OpenDoor = 1,
    inCar = 2,
    RollDoor = 3,
    Sit = 4,
    OutCar = 5,
    CloseDoor = 6,
}
