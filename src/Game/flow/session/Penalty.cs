namespace ConcreteCrown.Game.Flow.Session;

/// <summary>A bad moment that opens its panel: the player killed (recovery fee) or caught (fine).</summary>
public readonly record struct Penalty(PenaltyKind Kind, string Message, int Amount);
