using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

/// <summary>An axis-aligned rectangle on the ground plane (X across, Z forward).</summary>
public readonly record struct AreaRect(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public static AreaRect FromCentre(Vector2 centre, Vector2 size) =>
        new(centre.X - size.X * 0.5f, centre.Y - size.Y * 0.5f, centre.X + size.X * 0.5f, centre.Y + size.Y * 0.5f);

    public float Width => MaxX - MinX;

    public float Depth => MaxZ - MinZ;

    public Vector2 Centre => new((MinX + MaxX) * 0.5f, (MinZ + MaxZ) * 0.5f);

    public Vector2 Size => new(Width, Depth);

    public float Area => Width * Depth;

    /// <summary>True when the point lies inside or on the edge.</summary>
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    public bool Contains(Vector3 point) => Contains(point.X, point.Z);

    /// <summary>True when the point lies at least <paramref name="margin"/> inside every edge.</summary>
    public bool ContainsStrictly(float x, float z, float margin = 0f) =>
        x > MinX + margin && x < MaxX - margin && z > MinZ + margin && z < MaxZ - margin;

    /// <summary>True when the two share some area; touching edges do not count.</summary>
    public bool Overlaps(AreaRect other) =>
        MinX < other.MaxX && other.MinX < MaxX && MinZ < other.MaxZ && other.MinZ < MaxZ;

    public AreaRect Inset(float amount) => new(MinX + amount, MinZ + amount, MaxX - amount, MaxZ - amount);

    public AreaRect Inset(float west, float south, float east, float north) => new(MinX + west, MinZ + south, MaxX - east, MaxZ - north);

    /// <summary>The point at fractions (u, v) across the rectangle.</summary>
    public Vector2 PointAt(float u, float v) => new(MinX + Width * u, MinZ + Depth * v);

    /// <summary>Squared distance from the point to the rectangle; 0 inside.</summary>
    public float DistanceSquaredTo(float x, float z)
    {
        float dx = MathF.Max(MathF.Max(MinX - x, 0f), x - MaxX);
        float dz = MathF.Max(MathF.Max(MinZ - z, 0f), z - MaxZ);
        return dx * dx + dz * dz;
    }
}
