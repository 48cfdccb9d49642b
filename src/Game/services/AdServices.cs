namespace ConcreteCrown.Game.Services;

/// <summary>
/// What the ad manager and the more-games page reach the outside through, one set per engine: the
/// three ad networks, the browser, the web client and analytics, with the settings that name them.
/// The desktop registers its own before the first scene; anywhere else (headless runs, tests that
/// do not care) the local stand-in network, a browser that only reports, no web access and
/// in-memory analytics are made on first use.
/// </summary>
public sealed class AdServices : IEngineSystem
{
    public AdServices(IBannerAdNetwork banner, ISecondAdNetwork second, IVideoAdNetwork video, Browser browser, Analytics analytics, IWebClient? web, ServiceSettings? settings = null)
    {
        Banner = banner;
        Second = second;
        Video = video;
        Browser = browser;
        Analytics = analytics;
        Web = web;
        Settings = settings ?? ServiceSettings.Default;
    }

    public IBannerAdNetwork Banner { get; }

    public ISecondAdNetwork Second { get; }

    public IVideoAdNetwork Video { get; }

    public Browser Browser { get; }

    public Analytics Analytics { get; }

    /// <summary>Null where the game has no web access: the more-games page then shows the built-in list.</summary>
    public IWebClient? Web { get; }

    public ServiceSettings Settings { get; }

    /// <summary>The wall clock, for the one value that is about real time: when the player last quit.</summary>
    public TimeProvider Clock { get; init; } = TimeProvider.System;

    /// <summary>Whether a profile that has never answered is asked for its ad consent when the manager starts.</summary>
    public bool AskConsentAtFirstStart { get; init; } = true;

    /// <summary>The ad manager living in this engine, once one has been made.</summary>
    internal AdsManager? Manager { get; set; }

    /// <summary>Builds the services on the local stand-in network; the stand-in is registered with the engine too.</summary>
    public static AdServices OnLocalStand(Engine engine, Browser? browser = null, Analytics? analytics = null, IWebClient? web = null, ServiceSettings? settings = null, LocalAdReadiness? readiness = null)
    {
        LocalAdStand stand = engine.GetSystem<LocalAdStand>() ?? engine.AddSystem(new LocalAdStand(HouseGames.Creatives, readiness));
        Browser b = browser ?? engine.GetSystem<Browser>() ?? engine.AddSystem(new Browser());
        stand.OpenLink = address => b.Open(address);
        return new AdServices(stand.Banner, stand.Second, stand.Video, b, analytics ?? new Analytics(null), web, settings);
    }

    /// <summary>
    /// This engine's services. Where none were registered (headless tools and tests that are not about
    /// ads), they are made the first time on a stand-in that serves nothing and asks nothing.
    /// </summary>
    public static AdServices Of(Engine engine)
    {
        AdServices? registered = engine.GetSystem<AdServices>();
        if (registered is not null) return registered;
        AdServices quiet = OnLocalStand(engine, readiness: LocalAdReadiness.NothingLoads());
        return engine.AddSystem(new AdServices(quiet.Banner, quiet.Second, quiet.Video, quiet.Browser, quiet.Analytics, null) { AskConsentAtFirstStart = false });
    }
}
