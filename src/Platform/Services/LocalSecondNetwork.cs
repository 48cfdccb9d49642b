/*
 * Plays a network that must be started, then asked to cache an ad, then told to show it. Caching
 * stores the stand's yes or no in HasInterstitial or HasRewardedVideo, and showing spends that
 * flag and hands the card to LocalAdStand. How the card ended comes back in a callback, which
 * raises this network's events.
 */
namespace ConcreteCrown.Platform.Services;

/// <summary>The stand-in second network: an interstitial and a rewarded video cached at its default location.</summary>
public sealed class LocalSecondNetwork : ISecondAdNetwork
{
    private readonly LocalAdStand stand;

    internal LocalSecondNetwork(LocalAdStand stand) => this.stand = stand;

    public bool IsStarted { get; private set; }

    public bool AutoCache { get; set; }

    public bool DataCollectionRestricted { get; private set; }

    public bool HasInterstitial { get; private set; }

    public bool HasRewardedVideo { get; private set; }

    public event Action? InterstitialFailedToLoad;

    public event Action? InterstitialClosed;

    public event Action? InterstitialDismissed;

    public event Action? RewardedVideoCompleted;

    public event Action? RewardedVideoDismissed;

    public void Start(string appId, string appSignature)
    {
        IsStarted = true;
        // The signature is the network's secret; it is never written to the log.
        stand.Record($"second network: started with {appId}");
    }

    public void RestrictDataCollection(bool restrict)
    {
        DataCollectionRestricted = restrict;
        stand.Record($"second network: data collection {(restrict ? "restricted" : "allowed")}");
    }

    public void CacheInterstitial()
    {
        // Before Start the call leaves no trace: nothing is logged, the flag stays as it was and
        // no failure is raised.
        if (!IsStarted) return;
        stand.Record("second network: interstitial cached at the default location");
        HasInterstitial = stand.Fills(LocalAdKind.SecondInterstitial);
        if (!HasInterstitial) InterstitialFailedToLoad?.Invoke();
    }

    public void ShowInterstitial()
    {
        if (!HasInterstitial) return;
        // Cleared first, so a listener that caches the next ad from the events below does not have
        // its new flag wiped.
        HasInterstitial = false;
        stand.Present(LocalAdKind.SecondInterstitial, _ =>
        {
            // Dismissed comes before Closed, and both are raised whatever the result, Failed
            // included.
            InterstitialDismissed?.Invoke();
            InterstitialClosed?.Invoke();
        });
    }

    public void CacheRewardedVideo()
    {
        if (!IsStarted) return;
        stand.Record("second network: rewarded video cached at the default location");
        // Unlike the interstitial, a refusal raises no event; callers learn of it from
        // HasRewardedVideo.
        HasRewardedVideo = stand.Fills(LocalAdKind.SecondRewardedVideo);
    }

    public void ShowRewardedVideo()
    {
        if (!HasRewardedVideo) return;
        HasRewardedVideo = false;
        stand.Present(LocalAdKind.SecondRewardedVideo, result =>
        {
            // One show raises one of the two events: only Finished counts as completed, and a card
            // that could not be shown is reported as dismissed.
            if (result == VideoShowResult.Finished) RewardedVideoCompleted?.Invoke();
            else RewardedVideoDismissed?.Invoke();
        });
    }
}
