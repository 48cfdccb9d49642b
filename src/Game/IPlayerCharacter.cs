namespace ConcreteCrown.Game;

/// <summary>
/// What the game controllers and the HUD ask of the player's character, whichever controller
/// moves it. The character reports its own death to <c>GameManager.PlayerDead</c>, and hits taken
/// while dead to <c>RZ_GameController.MissionFailed</c>.
/// </summary>
public interface IPlayerCharacter
{
    float Health { get; }

    /// <summary>Health at full strength, which the HUD's bar measures against.</summary>
    float MaxHealth => 100f;

    bool IsDead { get; }

    /// <summary>The weapon in hand ("Pistol", "Rifle", "Sniper", "Shotgun"), or empty for bare hands.</summary>
    string WeaponName => string.Empty;

    /// <summary>Rounds in the weapon's magazine, or a negative number when it takes none.</summary>
    int AmmoInClip => -1;

    /// <summary>Rounds carried besides the magazine, or a negative number when it takes none.</summary>
    int AmmoCarried => -1;

    /// <summary>Brings the character back to life after the recovery fee has been paid.</summary>
    void RecoverPlayer();

    /// <summary>The look sensitivity chosen in the pause menu.</summary>
    void SetLookSensitivity(float sensitivity)
    {
    }
}
