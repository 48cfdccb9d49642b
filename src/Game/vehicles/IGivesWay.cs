namespace ConcreteCrown.Game.Vehicles;

/// <summary>Something that gives way when a vehicle drives into it (street furniture), so the knock costs the vehicle no health.</summary>
public interface IGivesWay
{
}
