namespace ConcreteCrown.Platform.Services;

/// <summary>A full-screen ad of the banner network, loaded and shown on request.</summary>
public interface IInterstitialAd
{
    string UnitId { get; }

    bool IsLoaded { get; }

    event Action? Loaded;

    event Action? FailedToLoad;

    event Action? Closed;

    void Load(AdRequest request);

    void Show();
}
