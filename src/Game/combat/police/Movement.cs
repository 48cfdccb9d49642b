namespace ConcreteCrown.Game.Combat.Police;

/// <summary>How a police officer behaves before it is alerted.</summary>
public enum Movement
{
    IDLE = 0,
    WALKER = 1,
    OTHER = 2,
}
