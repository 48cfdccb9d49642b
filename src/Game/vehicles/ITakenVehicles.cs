namespace ConcreteCrown.Game.Vehicles;

/// <summary>Who put a traffic car on the road, told when the player takes its wheel: from then on it is no longer traffic.</summary>
public interface ITakenVehicles
{
    void Taken(AIVehicle vehicle);
}
