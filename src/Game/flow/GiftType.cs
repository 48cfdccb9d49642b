namespace ConcreteCrown.Game.Flow;

/// <summary>What a gift on a mission's way pays.</summary>
public enum GiftType
{
    Cash = 0,
    Gold = 1,
}
