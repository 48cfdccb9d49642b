namespace ConcreteCrown.Game.Flow.Session;

/// <summary>
/// A mission has ended and its result dialog is due: completed or failed, the objective, the
/// message, the amount, and whether that amount is already in the stored cash.
/// </summary>
public readonly record struct MissionOutcome(bool Completed, string Objective, string Message, int Amount, bool Paid);
