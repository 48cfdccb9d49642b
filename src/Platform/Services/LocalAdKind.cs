namespace ConcreteCrown.Platform.Services;

/// <summary>What the stand-in network can be asked to show.</summary>
public enum LocalAdKind
{
    Banner = 0,
    Interstitial = 1,
    RewardedVideo = 2,
    SecondInterstitial = 3,
    SecondRewardedVideo = 4,
    SkippableVideo = 5,
    VideoRewarded = 6,
}
