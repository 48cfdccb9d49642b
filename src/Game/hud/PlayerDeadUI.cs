namespace ConcreteCrown.Game.Hud;

/// <summary>The death panel: the player recovers for a fee in cash, which may take the cash below 0.</summary>
public sealed class PlayerDeadUI : PenaltyPanel
{
    private bool watching;

    /// <summary>The pay button: the fee leaves the stored cash and the player comes back.</summary>
    public void payingRecoveryFee()
    {
        GameManager? manager = GameManager.Instance;
        if (manager is null) Log.Warning("The death panel has no game controller to take the recovery fee.");
        else manager.PayRecoveryFee(fine);
        Close();
    }

    protected override void Pay() => payingRecoveryFee();

    /// <summary>A rewarded video instead of the fee: watched to the end, the player gets up for free.</summary>
    public override void watchVideo()
    {
        AdsManager? ads = AdsManager.Instance;
        if (ads is null || watching) return;
        watching = true;
        if (!ads.RequestRewardedVideo(RewardType.Cash, 0, VideoEnded)) watching = false;
    }

    private void VideoEnded(RewardVideoResults result)
    {
        watching = false;
        CallBackForVideo((int)result);
        if (result != RewardVideoResults.Completed) return;
        GameManager.Instance?.RecoverPlayer();
        Close();
    }
}
