using ConcreteCrown.Game.Flow.Session;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

// Kills reported to free roam, the police threat they raise, and the death and arrest panels.
public sealed partial class GameManager
{
    private static IPoliceSpawner? Spawner => Alive.Or(RZ_GameController.Instance?.RefClass.creatAI);

    /// <summary>One of the character controller's gangsters has died.</summary>
    public void UpdateGangsterKills()
    {
        Session.CountGangsterKill();
        if (isOnMission && !timesUP && totalTargetKills >= totalTarget) CheckStatusOfMission();
    }

    /// <summary>A civilian has died in free roam.</summary>
    public void UpdateCivilianKills()
    {
        bool raisesThreat = CurrentMission.activatePolice || GameStatus == GameStates.Normal;
        Session.CountCivilianKill();
        if (!raisesThreat || !Session.RaiseThreat()) return;
        Spawner?.ActivatePoliceVehicle(PoliceCarsFor(ThreatLevel));
        setPoliceStatus(true);
    }

    /// <summary>
    /// Police cars sent at a threat level: one when the pursuit starts, two from the next level on.
    /// (The level modulo the limit would send none at 3 and 6 while the meter is full and the siren sounds.)
    /// </summary>
    public static int PoliceCarsFor(int threatLevel) => threatLevel < PoliceThreatLimit ? 0 : threatLevel == PoliceThreatLimit ? 1 : 2;

    /// <summary>Switches the police pursuit. Off calls the police back; the threat level itself stays.</summary>
    public void setPoliceStatus(bool isPoliceActive)
    {
        if (!isPoliceActive) Spawner?.DeactivatePolice();
        Session.SetPursuit(isPoliceActive);
    }

    public bool getPoliceStatus() => isPoliceActivated;

    /// <summary>The player's health has reached 0: the death panel offers recovery for a fee.</summary>
    public void PlayerDead() => Session.RaisePenalty(new Penalty(PenaltyKind.Dead, RecoverMessage, RecoveryFee));

    /// <summary>The police have caught the player: the arrest panel offers freedom.</summary>
    public void PlayerBusted() => Session.RaisePenalty(new Penalty(PenaltyKind.Busted, BustedMessage, BustedFine));

    /// <summary>Takes the recovery fee (no lower bound: it may leave a debt) and brings the player back.</summary>
    public void PayRecoveryFee(int fee)
    {
        Session.AddCash(fee == int.MinValue ? int.MaxValue : -fee);
        RecoverPlayer();
    }

    /// <summary>Brings the player character back after the recovery fee.</summary>
    public void RecoverPlayer()
    {
        IPlayerCharacter? character = PlayerPreb == null ? null : Alive.Or(PlayerPreb.GetComponent<IPlayerCharacter>());
        if (character is null)
        {
            Log.Warning("GameManager has no player character to recover.");
            return;
        }
        character.RecoverPlayer();
    }
}
