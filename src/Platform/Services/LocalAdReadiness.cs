namespace ConcreteCrown.Platform.Services;

/// <summary>
/// Which of the stand-in network's ads load, and how long a rewarded video runs. Each kind loads
/// unless it is marked to fail; tests and the settings of a run flip them to try every path.
/// </summary>
public sealed class LocalAdReadiness
{
    private readonly HashSet<LocalAdKind> failing = [];

    /// <summary>Seconds a rewarded video runs before it counts as watched.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>Seconds before an interstitial's close button works.</summary>
    public float CloseDelaySeconds { get; set; } = 1f;

    /// <summary>Whether the video network says this platform is supported.</summary>
    public bool VideoSupported { get; set; } = true;

    /// <summary>
    /// Seconds after a full-screen ad (and after the start of the run) before the network fills
    /// the next interstitial, as real networks cap how often one player sees them; 0 fills at once.
    /// </summary>
    public float RefillSeconds { get; set; }

    /// <summary>A network that serves nothing: for runs where ads are beside the point (headless tools and tests).</summary>
    public static LocalAdReadiness NothingLoads()
    {
        var r = new LocalAdReadiness();
        foreach (LocalAdKind kind in Enum.GetValues<LocalAdKind>()) r.SetLoads(kind, false);
        return r;
    }

    public bool Loads(LocalAdKind kind) => !failing.Contains(kind);

    public void SetLoads(LocalAdKind kind, bool loads)
    {
        if (loads) failing.Remove(kind);
        else failing.Add(kind);
    }
}
