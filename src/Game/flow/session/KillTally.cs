namespace ConcreteCrown.Game.Flow.Session;

/// <summary>Kills counted towards a target.</summary>
public readonly record struct KillTally(int Count, int Target)
{
    public bool IsMet => Count >= Target;
}
