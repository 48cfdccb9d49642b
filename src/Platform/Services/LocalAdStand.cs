namespace ConcreteCrown.Platform.Services;

/// <summary>
/// The local stand-in for the three ad networks: it serves the publisher's own games, drawn in
/// code, as honest full-screen cards and a banner strip, logs every request with its extras, and
/// lets readiness and load failures be set. It is an engine system so the networks and their
/// cards belong to one engine.
/// </summary>
public sealed class LocalAdStand : IEngineSystem
{
    private readonly List<AdCreative> creatives;
    private readonly List<string> requests = [];
    private int nextCreative;
    private double? lastShown;

    public LocalAdStand(IReadOnlyList<AdCreative> creatives, LocalAdReadiness? readiness = null)
    {
        if (creatives.Count == 0) throw new ArgumentException("The stand-in network needs at least one game to show.", nameof(creatives));
        this.creatives = [.. creatives];
        Readiness = readiness ?? new LocalAdReadiness();
        Banner = new LocalBannerNetwork(this);
        Second = new LocalSecondNetwork(this);
        Video = new LocalVideoNetwork(this);
    }

    public LocalAdReadiness Readiness { get; }

    public LocalBannerNetwork Banner { get; }

    public LocalSecondNetwork Second { get; }

    public LocalVideoNetwork Video { get; }

    /// <summary>Every request the networks received on this run, as logged ("banner: ... npa=1").</summary>
    public IReadOnlyList<string> Requests => requests;

    /// <summary>The card on the screen now, if any.</summary>
    public LocalAdCard? Showing { get; private set; }

    /// <summary>Where a card's game page opens when the player presses it; null leaves it unopened.</summary>
    public Func<string, bool>? OpenLink { get; set; }

    /// <summary>Whether an ad of this kind can be filled now: it loads, and the last full-screen ad is long enough ago.</summary>
    internal bool Fills(LocalAdKind kind)
    {
        if (!Readiness.Loads(kind)) return false;
        // Rewarded videos are the player's own request and are never held back.
        bool interrupts = kind is LocalAdKind.Interstitial or LocalAdKind.SecondInterstitial or LocalAdKind.SkippableVideo;
        if (!interrupts) return true;
        // Counted from the start of the run too: a new player is not met by an ad before playing.
        return Time.UnscaledTime - (lastShown ?? 0.0) >= Readiness.RefillSeconds;
    }

    internal void Record(string line)
    {
        requests.Add(line);
        Log.Info("ad stand-in: " + line);
    }

    internal AdCreative NextCreative()
    {
        AdCreative c = creatives[nextCreative % creatives.Count];
        nextCreative++;
        return c;
    }

    /// <summary>Shows a full-screen card; <paramref name="ended"/> hears how it ended.</summary>
    internal void Present(LocalAdKind kind, Action<VideoShowResult> ended)
    {
        if (Showing != null && !Showing.IsDestroyed)
        {
            Record($"{kind}: not shown, another ad is on the screen");
            ended(VideoShowResult.Failed);
            return;
        }
        lastShown = Time.UnscaledTime;
        bool rewarded = kind is LocalAdKind.RewardedVideo or LocalAdKind.SecondRewardedVideo or LocalAdKind.VideoRewarded;
        Showing = LocalAdCard.Show(this, NextCreative(), kind, rewarded, result =>
        {
            Showing = null;
            ended(result);
        });
    }
}
