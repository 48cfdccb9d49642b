using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

/// <summary>Where roads cross: its node, the square of road it covers, and how many roads meet there.</summary>
public sealed record RoadJunction(int Index, int Node, Vector3 Centre, AreaRect Area, int Arms)
{
    public bool HasTrafficLights => Arms >= 3;
}
