namespace ConcreteCrown.Game.Flow.Session;

/// <summary>A free-roam mission was accepted: its kind, its time (to survive or to ride) and its target.</summary>
public readonly record struct MissionStart(LevelType Kind, float Time, int Target);
