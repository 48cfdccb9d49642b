using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

/// <summary>A solid box that nothing walks or drives through.</summary>
public sealed record ObstacleBox(ObstacleKind Kind, Vector3 Centre, Vector3 Size)
{
    public Vector3 Min => Centre - Size * 0.5f;

    public Vector3 Max => Centre + Size * 0.5f;

    public AreaRect Footprint => AreaRect.FromCentre(new Vector2(Centre.X, Centre.Z), new Vector2(Size.X, Size.Z));
}
