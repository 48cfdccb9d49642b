using System.Numerics;

namespace ConcreteCrown.Game.Content;

/// <summary>
/// The harbour along the city's north edge: water beyond the quay wall, its surface below the
/// quay, and the fall zone under the surface that fails a mission when the player lands in it.
/// </summary>
public sealed record WaterArea(AreaRect Area, float SurfaceHeight, float BedHeight, float QuayHeight)
{
    /// <summary>The edge of the quay, the line past which the ground drops into the water.</summary>
    public float QuayEdgeZ => Area.MinZ;

    /// <summary>Centre of the fall zone: from the bed up to just under the quay's top.</summary>
    public Vector3 LowerGroundCentre => new(Area.Centre.X, (BedHeight + LowerGroundTop) * 0.5f, Area.Centre.Y);

    public Vector3 LowerGroundSize => new(Area.Width, LowerGroundTop - BedHeight, Area.Depth);

    private float LowerGroundTop => SurfaceHeight + 0.6f;

    public bool Contains(Vector3 point) => Area.Contains(point);
}
