using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

/// <summary>A flat piece of ground whose top lies at <see cref="Height"/>; patches never overlap.</summary>
public sealed record GroundPatch(AreaRect Area, float Height, GroundSurface Surface)
{
    public Vector3 TopCentre => new(Area.Centre.X, Height, Area.Centre.Y);

    /// <summary>Bare ground, where airborne enemies touch down.</summary>
    public bool IsDirt => Surface == GroundSurface.Dirt;
}
