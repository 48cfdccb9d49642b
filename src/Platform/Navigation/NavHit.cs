using System.Numerics;

namespace ConcreteCrown.Platform.Navigation;

/// <summary>
/// The answer of a walkable-area query. When nothing was found, <see cref="Hit"/> is false and
/// <see cref="Position"/> and <see cref="Distance"/> are infinite.
/// </summary>
public struct NavHit
{
    public Vector3 Position;

    public float Distance;

    public bool Hit;

    /// <summary>The area mask bit of the surface found (0 when nothing was found).</summary>
    public int Mask;

    internal static NavHit None => new()
    {
        Position = new Vector3(float.PositiveInfinity),
        Distance = float.PositiveInfinity,
    };
}
