namespace ConcreteCrown.Game;

/// <summary>
/// What the game controllers ask of the player's character, whichever controller moves it. The
/// character reports its own death to <c>GameManager.PlayerDead</c>, and hits taken while dead to
/// <c>RZ_GameController.MissionFailed</c>.
/// </summary>
public interface IPlayerCharacter
{
    float Health { get; }

    bool IsDead { get; }

    /// <summary>Brings the character back to life after the recovery fee has been paid.</summary>
    void RecoverPlayer();
}
