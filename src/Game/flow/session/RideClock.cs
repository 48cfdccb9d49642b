namespace ConcreteCrown.Game.Flow.Session;

/// <summary>A riding mission's clock: the time asked for, the time ridden, and whether the player rides now.</summary>
public readonly record struct RideClock(LevelType Kind, float Total, float Ridden, bool Riding)
{
    public float Left => Total - Ridden;
}
