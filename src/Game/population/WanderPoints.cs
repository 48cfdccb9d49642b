using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Population;

/// <summary>The wandering of pedestrians: random points of the box around the walkable area, pulled onto a sidewalk.</summary>
public static class WanderPoints
{
    /// <summary>Sidewalks, plazas and parks only (area 0), never the road.</summary>
    public const int SidewalkMask = 1;

    /// <summary>
    /// A random walkable point. On first use (<paramref name="boundsSize"/> below 0) the box around
    /// the whole walkable area is measured into the corners. False when the point drawn is not
    /// near enough to a sidewalk; the caller draws again on a later frame.
    /// </summary>
    public static bool Pick(ref Vector3 minBoundsPoint, ref Vector3 maxBoundsPoint, ref float boundsSize, out Vector3 point)
    {
        if (boundsSize < 0f)
        {
            minBoundsPoint = new Vector3(float.PositiveInfinity);
            maxBoundsPoint = new Vector3(float.NegativeInfinity);
            foreach (Vector3 v in Navigation.CalculateTriangulation().Vertices)
            {
                minBoundsPoint = Vector3.Min(minBoundsPoint, v);
                maxBoundsPoint = Vector3.Max(maxBoundsPoint, v);
            }
            boundsSize = Vector3.Distance(minBoundsPoint, maxBoundsPoint);
        }
        point = default;
        if (!float.IsFinite(boundsSize)) return false;
        var drawn = new Vector3(
            GameRandom.Range(minBoundsPoint.X, maxBoundsPoint.X),
            GameRandom.Range(minBoundsPoint.Y, maxBoundsPoint.Y),
            GameRandom.Range(minBoundsPoint.Z, maxBoundsPoint.Z));
        if (!Navigation.SamplePosition(drawn, out NavHit hit, boundsSize / 100f, SidewalkMask)) return false;
        point = hit.Position;
        return true;
    }
}
