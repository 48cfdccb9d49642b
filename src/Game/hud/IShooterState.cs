namespace ConcreteCrown.Game.Hud;

/// <summary>Whether the player has a gun in the right hand, as the HUD's layout pass asks it.</summary>
public interface IShooterState
{
    bool HasGunInHand { get; }
}
