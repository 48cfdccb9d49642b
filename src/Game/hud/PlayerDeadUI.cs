using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>The death panel: the player recovers for a fee in cash, which may take the cash below 0.</summary>
public sealed class PlayerDeadUI : PenaltyPanel
{
    /// <summary>The pay button: the fee leaves the stored cash and the player comes back.</summary>
    public void payingRecoveryFee()
    {
        int cash = ProfileKeys.SaturatingAdd(Prefs.GetInt(ProfileKeys.TotalCash, 0), fine == int.MinValue ? int.MaxValue : -fine);
        Prefs.SetInt(ProfileKeys.TotalCash, cash);
        GameManager? manager = GameManager.Instance;
        if (manager is not null)
        {
            // The HUD's cash would otherwise show the amount from before the fee.
            manager.uiManager?.UpdateCollectedCash(cash);
            manager.RecoverPlayer();
        }
        Close();
    }

    protected override void Pay() => payingRecoveryFee();

    /// <summary>A video buys no recovery: only the fee does, so this button changes nothing.</summary>
    public override void watchVideo()
    {
    }
}
