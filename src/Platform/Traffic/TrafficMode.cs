namespace ConcreteCrown.Platform.Traffic;

/// <summary>How a traffic car moves: through its physics near the player, along its lane without physics far away.</summary>
public enum TrafficMode
{
    Physics = 0,
    Rail = 1,
}
