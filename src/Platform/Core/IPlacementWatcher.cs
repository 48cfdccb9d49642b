namespace ConcreteCrown.Platform.Core;

/// <summary>Hears which placements changed, so that a system mirroring some of them looks at those alone.</summary>
internal interface IPlacementWatcher
{
    /// <summary>The placement, or one above it, has just started to change; it is read again later.</summary>
    void PlacementChanged(Transform transform);
}
