namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>How the time of day runs: a full day every 24 minutes of play, or held at noon or at midnight.</summary>
public enum DayNightMode
{
    Cycle = 0,
    AlwaysDay = 1,
    AlwaysNight = 2,
}
