using System.Collections.Immutable;
using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// A point on a road's centre line that traffic drives between. A segment node has the node
/// before it (<see cref="Previous"/>, towards −X or −Z) and after it (<see cref="Next"/>) on its
/// road; a junction node links every road that meets there. Cars keep to the right of the line
/// that joins two nodes, one <see cref="LaneWidth"/> lane each way.
/// </summary>
public sealed record RoadNode(
    int Index,
    Vector3 Position,
    RoadNodeMode Mode,
    float LaneWidth,
    int Previous,
    int Next,
    ImmutableArray<int> Neighbours,
    int Junction)
{
    public string Name => IsJunction ? $"RoadNode_{Index}_Junction" : $"RoadNode_{Index}";

    /// <summary>Index into <see cref="CityLayout.Junctions"/>, or −1 on a plain stretch of road.</summary>
    public bool IsJunction => Junction >= 0;

    /// <summary>The middle of the right-hand lane at this node for a car heading to <paramref name="towards"/>.</summary>
    public Vector3 LaneCentre(Vector3 towards)
    {
        Vector3 d = towards - Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-8f) return Position;
        d = Vector3.Normalize(d);
        var right = new Vector3(d.Z, 0f, -d.X);
        return Position + right * (LaneWidth * 0.5f);
    }
}
