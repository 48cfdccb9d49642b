namespace ConcreteCrown.Game.Flow.Session;

/// <summary>The three groups a scripted mission counts kills in.</summary>
public enum KillGroup
{
    Enemies = 0,
    Civilians = 1,
    PoliceMen = 2,
}
