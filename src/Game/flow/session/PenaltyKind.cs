namespace ConcreteCrown.Game.Flow.Session;

public enum PenaltyKind
{
    /// <summary>The player's health reached 0; a fee brings them back.</summary>
    Dead = 0,

    /// <summary>The police caught the player.</summary>
    Busted = 1,
}
