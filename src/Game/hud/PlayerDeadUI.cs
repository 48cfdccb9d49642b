using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>The death panel: the player recovers for a fee in cash, which may take the cash below 0.</summary>
public sealed class PlayerDeadUI : PenaltyPanel
{
    /// <summary>The pay button: the fee leaves the stored cash and the player comes back.</summary>
    public void payingRecoveryFee()
    {
        GameManager? manager = GameManager.Instance;
        if (manager is null) Log.Warning("The death panel has no game controller to take the recovery fee.");
        else manager.PayRecoveryFee(fine);
        Close();
    }

    protected override void Pay() => payingRecoveryFee();

    /// <summary>A video buys no recovery: only the fee does, so this button changes nothing.</summary>
    public override void watchVideo()
    {
    }
}
