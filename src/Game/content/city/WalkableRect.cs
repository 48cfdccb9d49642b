using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// A flat rectangle that people may walk on, in navigation area <see cref="Area"/>
/// (<see cref="CityLayout.WalkableArea"/> for sidewalks, plazas and parks, <see cref="CityLayout.RoadArea"/> for roads).
/// </summary>
public sealed record WalkableRect(Vector3 Centre, Vector2 Size, int Area)
{
    public AreaRect Rect => AreaRect.FromCentre(new Vector2(Centre.X, Centre.Z), Size);
}
