using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

/// <summary>The four ground directions: North is +Z, East is +X.</summary>
public enum Compass
{
    North = 0,
    East = 1,
    South = 2,
    West = 3,
}

/// <summary>Directions and yaw angles of <see cref="Compass"/> values.</summary>
public static class CompassExtensions
{
    /// <summary>Yaw in degrees of an object facing this way (0 faces +Z, 90 faces +X).</summary>
    public static float Yaw(this Compass direction) => (int)direction * 90f;

    public static Vector3 Direction(this Compass direction) => direction switch
    {
        Compass.North => Vector3.UnitZ,
        Compass.East => Vector3.UnitX,
        Compass.South => -Vector3.UnitZ,
        _ => -Vector3.UnitX,
    };

    public static Compass Opposite(this Compass direction) => (Compass)(((int)direction + 2) % 4);
}
