using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// The harbour along the city's north edge: water beyond the quay wall, its surface below the
/// quay, and the fall zone under the surface that fails a mission when the player lands in it.
/// </summary>
public sealed record WaterArea(AreaRect Area, float SurfaceHeight, float BedHeight, float QuayHeight)
{
    private const float ZoneClearance = 0.1f;

    /// <summary>The edge of the quay, the line past which the ground drops into the water.</summary>
    public float QuayEdgeZ => Area.MinZ;

    /// <summary>
    /// Centre of the fall zone: the water from just above the bed to just under the quay's top,
    /// kept a hand's breadth off the bed, the quay wall and the boundary walls so that the zone
    /// touches only what falls in, not the city's own stone.
    /// </summary>
    public Vector3 LowerGroundCentre => new(Area.Centre.X, (LowerGroundBottom + LowerGroundTop) * 0.5f, Area.Centre.Y);

    public Vector3 LowerGroundSize => new(Area.Width - 2f * ZoneClearance, LowerGroundTop - LowerGroundBottom, Area.Depth - 2f * ZoneClearance);

    private float LowerGroundTop => SurfaceHeight + 0.6f;

    private float LowerGroundBottom => BedHeight + ZoneClearance;

    public bool Contains(Vector3 point) => Area.Contains(point);
}
