namespace ConcreteCrown.Platform.Services;

/// <summary>How a video of the video network ended.</summary>
public enum VideoShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>The video network: skippable and rewarded videos at named placements.</summary>
public interface IVideoAdNetwork
{
    /// <summary>The placement a skippable video is shown at when none is named.</summary>
    const string DefaultPlacement = "video";

    bool IsSupported { get; }

    bool IsInitialized { get; }

    void SetMetadata(string category, string key, string value);

    void Initialize(string gameId, bool testMode);

    bool IsReady(string placement = DefaultPlacement);

    void Show(string placement, Action<VideoShowResult>? onResult);
}
