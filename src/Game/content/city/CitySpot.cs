using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// A named place on the ground that game code looks up: where a mission is offered, a store or a
/// door stands, a vehicle waits, someone spawns. <see cref="Variant"/> carries the mission kind of a
/// mission point (<see cref="MissionPointKind"/>) and the building index of a door or a store.
/// <see cref="Radius"/> is the clear ground kept around it.
/// </summary>
public sealed record CitySpot(string Name, SpotKind Kind, Vector3 Position, float Yaw, float Radius, int Variant = 0)
{
    public MissionPointKind MissionKind => (MissionPointKind)Variant;

    /// <summary>Facing direction on the ground (yaw 0 faces +Z).</summary>
    public Vector3 Forward => new(MathF.Sin(Yaw * MathF.PI / 180f), 0f, MathF.Cos(Yaw * MathF.PI / 180f));
}
