namespace ConcreteCrown.Game;

/// <summary>The armed vehicle the player sits in, as the HUD's fire button reaches it.</summary>
public interface IPlayerVehicle
{
    bool haveWeapon { get; }

    /// <summary>A tank gets its own touch pad while the player drives it.</summary>
    bool IsTank { get; }

    void Fire();
}
