/*
 * Drives the local ad stand in a headless host: interstitials, rewarded videos, the video network
 * and the banner. A test loads an ad, shows it, lets time run and closes the card in
 * stand.Showing, by click, key or Press, then checks the events raised. stand.Readiness decides
 * which kinds load, how far apart they come and how long they run, so tests set it before the load
 * or show it affects.
 */
using ConcreteCrown.Platform.Services;

namespace ConcreteCrown.Platform.Tests.Services;

public sealed class LocalAdStandTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly LocalAdStand stand;

    public LocalAdStandTests()
    {
        host = new HeadlessHost(e => e.Scenes.Register("Ads", 0, _ => { }));
        host.LoadScene("Ads");
        // Fixed because the banner test compares its strip with these pixel sizes.
        Screen.SetSize(1280, 720);
        var poster = new Picture("poster", 4, 2);
        stand = host.Engine.AddSystem(new LocalAdStand([new AdCreative("Night Drift", "Race the harbour.", poster, "https://example.test/drift")]));
        host.Step();
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Requests_are_logged_with_their_extras_and_failing_kinds_report_it()
    {
        var interstitial = stand.Banner.CreateInterstitial("unit-i");
        int failed = 0, loaded = 0;
        interstitial.FailedToLoad += () => failed++;
        interstitial.Loaded += () => loaded++;

        interstitial.Load(new AdRequest().AddExtra("npa", "1"));
        // From here interstitials fail to load, so the same request gives one success and one
        // failure.
        stand.Readiness.SetLoads(LocalAdKind.Interstitial, false);
        interstitial.Load(new AdRequest().AddExtra("npa", "1"));

        Assert.Equal((1, 1), (loaded, failed));
        // The first load had succeeded, but the failed second one leaves nothing ready to show.
        Assert.False(interstitial.IsLoaded);
        Assert.All(stand.Requests, r => Assert.Contains("npa=1", r, StringComparison.Ordinal));
    }

    [Fact]
    public void An_interstitial_card_holds_the_game_until_it_is_closed()
    {
        var interstitial = stand.Banner.CreateInterstitial("unit-i");
        int closed = 0;
        interstitial.Closed += () => closed++;
        interstitial.Load(new AdRequest());
        // A known starting value, so the test can tell that closing the card puts it back.
        host.Engine.Time.TimeScale = 1f;

        interstitial.Show();
        host.Step();
        LocalAdCard card = Assert.IsType<LocalAdCard>(stand.Showing);
        Assert.Equal(0f, host.Engine.Time.TimeScale);

        // The close button waits a moment before it works.
        card.Press();
        Assert.Equal(0, closed);
        // The game clock stands at 0 here and the close delay still runs out, so it is counted in
        // time that the hold does not stop.
        host.RunFor(1.2f);
        // Goes through real pointer input at the button's centre, so layout and hit testing are
        // covered as well.
        host.Click(card.ActionButton!.RectTransform.ScreenRect.Center);
        host.Step();

        Assert.Equal(1, closed);
        Assert.Null(stand.Showing);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        // Showing uses the ad up; another Load is needed before the next Show.
        Assert.False(interstitial.IsLoaded);
    }

    [Fact]
    public void Full_screen_ads_are_spaced_from_the_start_of_the_run_and_from_each_other()
    {
        stand.Readiness.RefillSeconds = 90f;
        // Without a delay the card can be closed on the step after it appears.
        stand.Readiness.CloseDelaySeconds = 0f;
        var interstitial = stand.Banner.CreateInterstitial("unit-i");
        host.Engine.Time.TimeScale = 1f;

        // Straight after the start nothing interrupts the player, but a video they ask for is served.
        interstitial.Load(new AdRequest());
        stand.Banner.LoadRewardedVideo("unit-r", new AdRequest());
        Assert.False(interstitial.IsLoaded);
        Assert.True(stand.Banner.IsRewardedVideoLoaded);

        // Just past the 90 s spacing, here counted from the start of the run; the same wait is
        // repeated below after an ad has been shown.
        host.RunFor(91f);
        interstitial.Load(new AdRequest());
        Assert.True(interstitial.IsLoaded);
        interstitial.Show();
        host.Step();
        host.Click(Assert.IsType<LocalAdCard>(stand.Showing).ActionButton!.RectTransform.ScreenRect.Center);
        host.Step();

        interstitial.Load(new AdRequest());
        Assert.False(interstitial.IsLoaded);
        host.RunFor(91f);
        interstitial.Load(new AdRequest());
        Assert.True(interstitial.IsLoaded);
    }

    [Fact]
    public void A_rewarded_video_pays_only_when_watched_to_the_end()
    {
        int granted = 0;
        stand.Banner.RewardGranted += () => granted++;
        stand.Readiness.RewardedSeconds = 3f;

        stand.Banner.LoadRewardedVideo("unit-r", new AdRequest());
        stand.Banner.ShowRewardedVideo();
        host.RunFor(1f);
        // Closed after 1 s of 3, so no reward is due.
        stand.Showing!.Press();
        Assert.Equal(0, granted);

        stand.Banner.LoadRewardedVideo("unit-r", new AdRequest());
        stand.Banner.ShowRewardedVideo();
        host.RunFor(3.2f);
        Assert.Equal("Reward earned", stand.Showing!.GetComponentsInChildren<Label>().First(l => l.Name == "Status").Text);
        // Escape closes the card just as its button does. The count is read after that, and must
        // be one for the two videos shown.
        host.TapKey(Key.Escape);
        host.Step();

        Assert.Equal(1, granted);
        Assert.Null(stand.Showing);
    }

    [Fact]
    public void The_video_network_reports_each_ending_and_fails_when_not_ready()
    {
        var results = new List<VideoShowResult>();
        // Shown before Initialize, so it reports Failed through the callback and puts up no card.
        stand.Video.Show(LocalVideoNetwork.RewardedPlacement, results.Add);
        stand.Video.Initialize("game-1", testMode: true);
        stand.Readiness.RewardedSeconds = 0.5f;

        stand.Video.Show(LocalVideoNetwork.RewardedPlacement, results.Add);
        // Closing at 0.1 s of 0.5 gives Skipped; the 0.7 s further down runs past the end and
        // gives Finished.
        host.RunFor(0.1f);
        stand.Showing!.Press();
        stand.Video.Show(LocalVideoNetwork.RewardedPlacement, results.Add);
        host.RunFor(0.7f);
        stand.Showing!.Press();

        Assert.Equal([VideoShowResult.Failed, VideoShowResult.Skipped, VideoShowResult.Finished], results);
    }

    [Fact]
    public void The_banner_is_a_strip_across_the_bottom_that_can_be_hidden()
    {
        stand.Banner.Initialize("app");
        stand.Banner.RequestBanner("unit-b", new AdRequest().AddExtra("npa", "0"));
        host.Step();
        LocalAdBanner banner = Assert.Single(GameObject.FindObjectsOfType<LocalAdBanner>());
        Rect strip = banner.GetComponentsInChildren<RectTransform>().First(r => r.Name == "Strip").ScreenRect;
        Assert.Equal(1280f, strip.Width, 1f);
        // Screen y grows downwards, so a strip at the bottom edge ends at the screen height,
        // within a pixel.
        Assert.Equal(720f, strip.YMax, 1f);

        stand.Banner.HideBanner();
        Assert.False(stand.Banner.IsBannerVisible);
        stand.Banner.ShowBanner();
        Assert.True(stand.Banner.IsBannerVisible);
    }
}
