namespace ConcreteCrown.Game.Flow;

/// <summary>The mode of the gameplay scene.</summary>
public enum GameType
{
    Mission = 0,
    Free = 1,
}
