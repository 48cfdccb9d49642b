using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// A box-shaped building standing on its block's slab. <see cref="BaseCentre"/> is the middle of
/// its footprint at the height of its floor; <see cref="Front"/> is the side facing a street,
/// where its door is.
/// </summary>
public sealed record CityBuilding(
    int Index,
    int Block,
    BuildingStyle Style,
    Vector3 BaseCentre,
    Vector3 Size,
    Compass Front,
    Color Wall,
    Color Roof,
    Color Window,
    float FloorHeight)
{
    public string Name => $"Building_{Index}";

    public float Height => Size.Y;

    public int Floors => Math.Max(1, (int)MathF.Floor(Size.Y / FloorHeight));

    public Vector3 Min => BaseCentre - new Vector3(Size.X * 0.5f, 0f, Size.Z * 0.5f);

    public Vector3 Max => BaseCentre + new Vector3(Size.X * 0.5f, Size.Y, Size.Z * 0.5f);

    public Vector3 Centre => BaseCentre + new Vector3(0f, Size.Y * 0.5f, 0f);

    public AreaRect Footprint => AreaRect.FromCentre(new Vector2(BaseCentre.X, BaseCentre.Z), new Vector2(Size.X, Size.Z));

    /// <summary>The middle of the front wall at floor height.</summary>
    public Vector3 FrontPoint
    {
        get
        {
            Vector3 d = Front.Direction();
            return BaseCentre + new Vector3(d.X * Size.X * 0.5f, 0f, d.Z * Size.Z * 0.5f);
        }
    }

    /// <summary>Width of the front wall.</summary>
    public float FrontWidth => Front is Compass.North or Compass.South ? Size.X : Size.Z;
}
