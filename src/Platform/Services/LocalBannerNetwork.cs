/*
 * Plays one ad network over LocalAdStand, which decides whether a request fills and puts up the
 * full-screen cards. Each format takes two steps: a request is logged and the stand's answer kept
 * in a flag, and a later show does nothing unless that flag is set. Showing a full-screen ad
 * spends its flag, so it must be loaded again, while the banner's flag holds until the next
 * request.
 */
namespace ConcreteCrown.Platform.Services;

/// <summary>The stand-in banner network: a banner strip, an interstitial card and a rewarded-video card.</summary>
public sealed class LocalBannerNetwork : IBannerAdNetwork
{
    private readonly LocalAdStand stand;
    private LocalAdBanner? banner;
    private bool bannerWanted;
    private bool rewardedLoaded;

    internal LocalBannerNetwork(LocalAdStand stand) => this.stand = stand;

    public bool IsInitialized { get; private set; }

    public string AppId { get; private set; } = string.Empty;

    public bool HasBanner { get; private set; }

    public bool IsBannerVisible => banner != null && !banner.IsDestroyed && banner.GameObject.ActiveSelf;

    public bool IsRewardedVideoLoaded => rewardedLoaded;

    public event Action? RewardGranted;

    public void Initialize(string appId)
    {
        AppId = appId;
        IsInitialized = true;
        stand.Record($"banner network: initialized with {appId}");
    }

    public void RequestBanner(string unitId, AdRequest request)
    {
        stand.Record($"banner network: banner {unitId} requested, {request}");
        HasBanner = stand.Fills(LocalAdKind.Banner);
        bannerWanted = HasBanner;
        if (HasBanner) Refresh();
    }

    /// <summary>
    /// A request that fills already puts the strip up, so this serves to bring it back after
    /// HideBanner.
    /// </summary>
    public void ShowBanner()
    {
        if (!HasBanner) return;
        bannerWanted = true;
        Refresh();
    }

    public void HideBanner()
    {
        bannerWanted = false;
        Refresh();
    }

    public IInterstitialAd CreateInterstitial(string unitId) => new LocalInterstitial(stand, unitId);

    public void LoadRewardedVideo(string unitId, AdRequest request)
    {
        stand.Record($"banner network: rewarded video {unitId} requested, {request}");
        rewardedLoaded = stand.Fills(LocalAdKind.RewardedVideo);
    }

    public void ShowRewardedVideo()
    {
        if (!rewardedLoaded) return;
        // Spent before the card goes up, so one load pays for one show, even if Present answers
        // Failed because another card is on the screen.
        rewardedLoaded = false;
        stand.Present(LocalAdKind.RewardedVideo, result =>
        {
            if (result == VideoShowResult.Finished) RewardGranted?.Invoke();
        });
    }

    /// <summary>
    /// Brings the strip in line with bannerWanted. It takes a new creative only when the strip is
    /// first built or was destroyed; hiding just deactivates it, so the same game comes back.
    /// </summary>
    private void Refresh()
    {
        if (bannerWanted && (banner == null || banner.IsDestroyed)) banner = LocalAdBanner.Create(stand, stand.NextCreative());
        if (banner != null && !banner.IsDestroyed && banner.GameObject.ActiveSelf != bannerWanted) banner.GameObject.SetActive(bannerWanted);
    }

    private sealed class LocalInterstitial(LocalAdStand stand, string unitId) : IInterstitialAd
    {
        public string UnitId { get; } = unitId;

        public bool IsLoaded { get; private set; }

        public event Action? Loaded;

        public event Action? FailedToLoad;

        public event Action? Closed;

        /// <summary>
        /// Loaded or FailedToLoad is raised before this returns, so listeners must be attached
        /// first.
        /// </summary>
        public void Load(AdRequest request)
        {
            stand.Record($"banner network: interstitial {UnitId} requested, {request}");
            // The refill wait is tested here and not again in Show: with RefillSeconds at 60 and
            // the last card shown at 100, a load at 130 fails.
            IsLoaded = stand.Fills(LocalAdKind.Interstitial);
            if (IsLoaded) Loaded?.Invoke();
            else FailedToLoad?.Invoke();
        }

        public void Show()
        {
            if (!IsLoaded) return;
            IsLoaded = false;
            // The result is ignored, so Closed also follows a card that could not be shown.
            stand.Present(LocalAdKind.Interstitial, _ => Closed?.Invoke());
        }
    }
}
