namespace ConcreteCrown.Game.Flow;

/// <summary>Where an automatic door stands.</summary>
public enum Door
{
    Open = 0,
    Close = 1,
}
