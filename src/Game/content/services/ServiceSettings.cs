namespace ConcreteCrown.Game.Content.Services;

/// <summary>
/// Every identifier and address the ad, privacy and more-games services use, in one place. The
/// values name no real company: the networks are the local stand-in, the studio is this game's own.
/// </summary>
public sealed record ServiceSettings
{
    /// <summary>The environment variable that points the more-games page at another feed (tests, staging).</summary>
    public const string FeedVariable = "CONCRETE_CROWN_FEED_URL";

    public static ServiceSettings Default { get; } = new();

    public string BannerNetworkAppId { get; init; } = "crown-local-app~0001";
    public string BannerUnitId { get; init; } = "crown-local-banner/0001";
    public string InterstitialUnitId { get; init; } = "crown-local-interstitial/0001";
    public string RewardedUnitId { get; init; } = "crown-local-rewarded/0001";
    public string TestBannerUnitId { get; init; } = "crown-local-banner/test";
    public string TestInterstitialUnitId { get; init; } = "crown-local-interstitial/test";
    public string TestRewardedUnitId { get; init; } = "crown-local-rewarded/test";
    public string SecondNetworkAppId { get; init; } = "crown-second-0001";

    /// <summary>The second network's signature: a secret of the network's issue, kept here as a setting and never logged.</summary>
    public string SecondNetworkAppSignature { get; init; } = "crown-second-signature-0001";
    public string VideoNetworkGameId { get; init; } = "crown-video-0001";
    public bool TestMode { get; init; }

    public string PrivacyPolicyLink { get; init; } = "https://concretecrown.example/privacy";

    /// <summary>The store page is this prefix followed by <see cref="ApplicationId"/>.</summary>
    public string StorePagePrefix { get; init; } = "https://store.concretecrown.example/app/";
    public string ApplicationId { get; init; } = "concrete.crown";

    /// <summary>The eight publisher accounts' names and privacy addresses, in the order of their values 1 to 8 (4 and 5 share one).</summary>
    public IReadOnlyList<(string Name, string PrivacyLink)> Accounts { get; init; } =
    [
        ("Crown Street Games", "https://concretecrown.example/privacy/street"),
        ("Crown Harbour Studio", "https://concretecrown.example/privacy/harbour"),
        ("Crown Arcade", "https://concretecrown.example/privacy/arcade"),
        ("Crown Racing", "https://concretecrown.example/privacy/racing"),
        ("Crown Racing Classics", "https://concretecrown.example/privacy/racing"),
        ("Crown Puzzles", "https://concretecrown.example/privacy/puzzles"),
        ("Crown Kids", "https://concretecrown.example/privacy/kids"),
        ("Crown Labs", "https://concretecrown.example/privacy/labs"),
    ];

    /// <summary>The store this build is made for: the more-games page reads that store's list.</summary>
    public Store BuildStore { get; init; } = Store.PlayStore;

    /// <summary>The more-games feed; empty means the built-in list.</summary>
    public string FeedUrl { get; init; } = string.Empty;

    /// <summary>The folder element of each store under "Android" (stores 0 and 1) or "iOS" (store 2).</summary>
    public IReadOnlyList<string> StoreFolders { get; init; } = ["PlayStore", "AppGallery", "AppStore"];

    /// <summary>The feed address to use: the environment variable when set, else <see cref="FeedUrl"/>.</summary>
    public string EffectiveFeedUrl()
    {
        string? fromEnvironment = Environment.GetEnvironmentVariable(FeedVariable);
        return string.IsNullOrWhiteSpace(fromEnvironment) ? FeedUrl : fromEnvironment.Trim();
    }

    public string StorePage => StorePagePrefix + ApplicationId;
}
