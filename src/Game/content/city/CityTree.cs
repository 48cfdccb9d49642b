using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

/// <summary>A tree standing at <see cref="Base"/>; its trunk is an obstacle.</summary>
public sealed record CityTree(Vector3 Base, float Height, float CanopyRadius)
{
    public const float TrunkWidth = 0.5f;
}
