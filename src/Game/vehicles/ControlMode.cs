namespace ConcreteCrown.Game.Vehicles;

/// <summary>How the player drives: keyboard or on-screen buttons.</summary>
public enum ControlMode
{
    simple = 1,
    touch = 2,
}
