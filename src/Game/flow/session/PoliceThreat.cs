namespace ConcreteCrown.Game.Flow.Session;

/// <summary>
/// The police threat: the level raised by civilian kills, whether the pursuit is on, and the level
/// the meter shows (the level while it rises or the police come, 0 once the pursuit is called off).
/// </summary>
public readonly record struct PoliceThreat(int Level, int Shown, bool Pursuit, int Limit);
