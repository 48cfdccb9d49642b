namespace ConcreteCrown.Platform.Services;

/// <summary>The network that serves the banner, an interstitial and a rewarded video.</summary>
public interface IBannerAdNetwork
{
    bool IsInitialized { get; }

    /// <summary>True once a banner has been requested (it may still be loading or hidden).</summary>
    bool HasBanner { get; }

    bool IsBannerVisible { get; }

    bool IsRewardedVideoLoaded { get; }

    /// <summary>Raised once per reward the network grants for a rewarded video watched to the end.</summary>
    event Action? RewardGranted;

    void Initialize(string appId);

    /// <summary>A banner the width of the screen at its bottom, loaded and shown.</summary>
    void RequestBanner(string unitId, AdRequest request);

    void ShowBanner();

    void HideBanner();

    IInterstitialAd CreateInterstitial(string unitId);

    void LoadRewardedVideo(string unitId, AdRequest request);

    void ShowRewardedVideo();
}
