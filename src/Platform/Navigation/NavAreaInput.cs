namespace ConcreteCrown.Platform.Navigation;

/// <summary>A walkable rectangle in world space, as the bake reads it.</summary>
internal readonly record struct WalkableRect(float MinX, float MaxX, float MinZ, float MaxZ, float Height, int Area);

/// <summary>An obstacle box in world space, as the bake reads it.</summary>
internal readonly record struct ObstacleBox(float MinX, float MaxX, float MinY, float MaxY, float MinZ, float MaxZ);

/// <summary>What shapes the walkable area besides the marked rectangles.</summary>
internal sealed class NavBakeSettings
{
    /// <summary>How far obstacles are widened, so that an agent's body clears them.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>The headroom an agent needs: an obstacle lower than this above a surface blocks it.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>The greatest height difference between touching surfaces that still joins them (a kerb).</summary>
    public float StepHeight { get; init; } = 0.35f;
}
