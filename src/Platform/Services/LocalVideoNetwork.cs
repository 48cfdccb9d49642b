/*
 * Plays a network with no load step: readiness is worked out from LocalAdStand each time it is
 * asked, and Show asks again before presenting. The placement name picks the kind of ad, and the
 * outcome goes to the caller's callback instead of an event.
 */
namespace ConcreteCrown.Platform.Services;

/// <summary>The stand-in video network: skippable videos and rewarded ones at "rewardedVideo".</summary>
public sealed class LocalVideoNetwork : IVideoAdNetwork
{
    public const string RewardedPlacement = "rewardedVideo";

    private readonly LocalAdStand stand;
    private readonly Dictionary<string, string> metadata = new(StringComparer.Ordinal);

    internal LocalVideoNetwork(LocalAdStand stand) => this.stand = stand;

    public bool IsSupported => stand.Readiness.VideoSupported;

    public bool IsInitialized { get; private set; }

    public bool TestMode { get; private set; }

    /// <summary>The metadata set so far, as "category.key" = value.</summary>
    public IReadOnlyDictionary<string, string> Metadata => metadata;

    public void SetMetadata(string category, string key, string value)
    {
        metadata[category + "." + key] = value;
        stand.Record($"video network: metadata {category}.{key}={value}");
    }

    public void Initialize(string gameId, bool testMode)
    {
        // On an unsupported setup IsInitialized stays false, so IsReady is false and Show answers
        // Failed.
        if (!IsSupported) return;
        IsInitialized = true;
        TestMode = testMode;
        stand.Record($"video network: initialized with {gameId}{(testMode ? " in test mode" : string.Empty)}");
    }

    /// <summary>
    /// Only the exact, case-sensitive rewarded name is exempt from the refill wait; any other
    /// placement counts as skippable and turns unready for RefillSeconds after a full-screen card.
    /// </summary>
    public bool IsReady(string placement = IVideoAdNetwork.DefaultPlacement) =>
        IsInitialized && stand.Fills(placement == RewardedPlacement ? LocalAdKind.VideoRewarded : LocalAdKind.SkippableVideo);

    public void Show(string placement, Action<VideoShowResult>? onResult)
    {
        if (!IsReady(placement))
        {
            onResult?.Invoke(VideoShowResult.Failed);
            return;
        }
        stand.Record($"video network: shown at {placement}");
        // Being ready does not mean the screen is free: if another card is up, Present passes
        // Failed to the callback.
        stand.Present(placement == RewardedPlacement ? LocalAdKind.VideoRewarded : LocalAdKind.SkippableVideo, r => onResult?.Invoke(r));
    }
}
