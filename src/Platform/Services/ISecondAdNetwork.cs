/*
 * Contract for an ad network that is started with an app's id and signature, then caches and shows
 * interstitials and rewarded videos in separate calls; events, not return values, report how an ad
 * failed, closed or completed.
 */
namespace ConcreteCrown.Platform.Services;

/// <summary>The second network: an interstitial and a rewarded video cached at its default location.</summary>
public interface ISecondAdNetwork
{
    bool IsStarted { get; }

    bool AutoCache { get; set; }

    bool DataCollectionRestricted { get; }

    bool HasInterstitial { get; }

    bool HasRewardedVideo { get; }

    event Action? InterstitialFailedToLoad;

    event Action? InterstitialClosed;

    event Action? InterstitialDismissed;

    event Action? RewardedVideoCompleted;

    event Action? RewardedVideoDismissed;

    void Start(string appId, string appSignature);

    void RestrictDataCollection(bool restrict);

    void CacheInterstitial();

    void ShowInterstitial();

    void CacheRewardedVideo();

    void ShowRewardedVideo();
}
