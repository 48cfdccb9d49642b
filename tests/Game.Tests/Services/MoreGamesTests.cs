/*
 * Tests the more-games page from the feed request to the house ad a game opens, and its fall back
 * to the built-in list. A loopback server supplies feeds and pictures; Menu starts the main menu
 * against it and returns once the feed attempt is over, and Settle then waits for the pictures.
 * These requests run on real time, so StepUntil steps frames against the wall clock. Routes must
 * be added to the server before Menu is called, because the page asks for its feed as the scene
 * starts.
 */
using System.Text;
using ConcreteCrown.Platform.Tests.Services;

namespace ConcreteCrown.Game.Tests.Services;

public sealed class MoreGamesTests
{
    /// <summary>
    /// Uses one address for both screenshot and icon. Without a link the element is left out
    /// altogether, not written empty.
    /// </summary>
    private static string Game(string title, string shot, string link, bool withLink = true) =>
        $"<Game><Title>{title}</Title><GameScreenshot>{shot}</GameScreenshot><GameIcon>{shot}</GameIcon>" +
        (withLink ? $"<PlayStoreLink>{link}</PlayStoreLink>" : string.Empty) + "</Game>";

    /// <summary>
    /// Fills the Play Store and App Store lists separately and leaves the AppGallery list empty, so
    /// a test can tell which list was read.
    /// </summary>
    private static string Feed(string android, string ios = "") =>
        $"<MoreGames><Android><PlayStore><AllGames>{android}</AllGames></PlayStore><AppGallery><AllGames/></AppGallery></Android>" +
        $"<iOS><AppStore><AllGames>{ios}</AllGames></AppStore></iOS></MoreGames>";

    /// <summary>The main menu with its feed at the loopback server (or another address), run until the page has read it.</summary>
    private static AdsWorld Menu(LoopbackHttpServer server, string feedPath, out ReadData page, Store store = Store.PlayStore, TimeSpan? timeout = null)
    {
        var web = new HttpWebClient(timeout);
        var world = new AdsWorld(
            s => s.SetString(AdsManager.ConsentReceivedKey, "true"),
            web: web,
            settings: ServiceSettings.Default with { FeedUrl = server.Url(feedPath), BuildStore = store });
        // Finds the page even while it is inactive, as the menu may not be showing it.
        page = AdsWorld.Find<ReadData>();
        Assert.Equal(store, page.StoreName);
        // A lambda cannot capture an out parameter, so the wait below uses a local copy.
        ReadData read = page;
        // The flag also comes on when the feed fails, which lets the built-in list tests share
        // this helper.
        Assert.True(StepUntil(world, () => read.FeedRead), "the feed is read");
        return world;
    }

    /// <summary>
    /// Waits for at least this many games; zero passes at once.
    /// </summary>
    private static void Settle(AdsWorld world, ReadData page, int ready) =>
        Assert.True(StepUntil(world, () => page.GamesReady >= ready), $"{ready} games get their pictures");

    // The requests run on the machine's clock, not the game's, so frames are stepped until they end.
    private static bool StepUntil(AdsWorld world, Func<bool> done)
    {
        // Fifteen seconds of real time is the limit, however many frames that turns out to be.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!done() && DateTime.UtcNow < until)
        {
            world.Host.Step();
            // Gives the request threads a chance to run between frames.
            Thread.Sleep(1);
        }
        // Asks again, so a condition met by the very last frame still counts.
        return done();
    }

    [Fact]
    public void The_page_shows_the_feeds_games_with_their_screenshots_and_each_opens_its_house_ad()
    {
        using var server = new LoopbackHttpServer();
        // The two pictures differ in size, so 30 by 30 below proves that the second button carries
        // Beta's picture and not Alpha's.
        server.Body("/a.png", TestPng.Solid(40, 20, 255, 0, 0), "image/png");
        server.Body("/b.png", TestPng.Solid(30, 30, 0, 0, 255), "image/png");
        server.Text("/feed.xml", Feed(Game("Alpha", server.Url("/a.png"), "https://example.test/alpha") + Game("Beta", server.Url("/b.png"), "https://example.test/beta")));
        using AdsWorld world = Menu(server, "/feed.xml", out ReadData page);
        Settle(world, page, 2);

        Assert.False(page.UsedBuiltInList);
        Assert.Equal(["Alpha", "Beta"], page.Title);
        Button beta = page.MoreGamesPanel[1];
        Assert.True(beta.GameObject.ActiveSelf);
        // Two games fill slots 0 and 1; the next slot must stay hidden.
        Assert.False(page.MoreGamesPanel[2].GameObject.ActiveSelf);
        Assert.Equal("Beta", beta.GetComponentInChildren<Label>()!.Text);
        Picture shown = beta.GetComponent<Image>()!.Picture!;
        Assert.Equal((30, 30), (shown.Width, shown.Height));
        Assert.False(page.EmptyNotice!.ActiveSelf);

        beta.Press();
        world.Host.Step();
        CustomAd ad = AdsWorld.Find<CustomAd>();
        // The ad reuses the very picture on the button, so nothing is downloaded again.
        Assert.Same(shown, ad.ShownPicture);
        world.Click(ad.downloadButton!);
        Assert.Equal(["https://example.test/beta"], world.Opener.Opened);
        world.Host.TapKey(Key.Escape);
        world.Host.Step();
        // This search skips inactive objects, so it passes once Escape has taken the ad off the
        // screen.
        Assert.Null(GameObject.FindObjectOfType<CustomAd>());
    }

    /// <summary>
    /// Pairs a feed with the titles it should give. Game Four is complete but not expected, because
    /// reading ends at the first game that lacks a part.
    /// </summary>
    public static TheoryData<string, string[]> FeedCases() => new()
    {
        // The third game lacks its store link: the two before it stay.
        { Feed(Game("One", "crown-poster:night-drift", "https://example.test/1") + Game("Two", "crown-poster:tank-yard", "https://example.test/2") + Game("Three", "crown-poster:sky-patrol", "https://example.test/3", withLink: false) + Game("Four", "crown-poster:sky-patrol", "https://example.test/4")), ["One", "Two"] },
        // A feed with no games under the path shows nothing.
        { Feed(string.Empty), [] },
        { "<MoreGames><Android/></MoreGames>", [] },
    };

    [Theory]
    [MemberData(nameof(FeedCases))]
    public void A_readable_feed_is_shown_as_it_stands(string feed, string[] titles)
    {
        using var server = new LoopbackHttpServer();
        server.Text("/feed.xml", feed);
        using AdsWorld world = Menu(server, "/feed.xml", out ReadData page);
        Settle(world, page, titles.Length);

        Assert.False(page.UsedBuiltInList);
        // Slots without a game hold null titles, which are dropped before comparing.
        Assert.Equal(titles, page.Title.Where(t => t is not null));
        Assert.Equal(titles.Length, page.MoreGamesPanel.Count(b => b.GameObject.ActiveSelf));
        // The notice shows exactly when there are no games. An empty feed that can be read is
        // therefore not a failure and does not bring in the built-in list.
        Assert.Equal(titles.Length == 0, page.EmptyNotice!.ActiveSelf);
    }

    [Theory]
    [InlineData("/missing.xml")]
    [InlineData("/not-xml")]
    [InlineData("/entity")]
    [InlineData("/huge")]
    [InlineData("/silent")]
    public void A_feed_that_cannot_be_had_or_read_gives_the_built_in_list(string path)
    {
        using var server = new LoopbackHttpServer();
        // The unclosed tag at the end is what breaks this page; the part before it would parse as
        // XML.
        server.Text("/not-xml", "<html><body>502 Bad Gateway</body></html><p>");
        // The entity would expand to just 5 × 10 = 50 characters, so it is the declaration that
        // gets the feed refused, not its size.
        server.Text("/entity", "<!DOCTYPE MoreGames [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;\">]><MoreGames>&b;</MoreGames>");
        // Well-formed XML of about 1.1 million bytes, so its size is what makes it fail.
        server.Body("/huge", Encoding.UTF8.GetBytes("<MoreGames>" + new string(' ', 1_100_000) + "</MoreGames>"), "text/xml");
        // This address gives no answer, so the 500 millisecond timeout below has to end the
        // request.
        server.Silent("/silent");
        using AdsWorld world = Menu(server, path, out ReadData page, timeout: TimeSpan.FromMilliseconds(500));
        // The built-in list fills all the slots, which is why the full count is awaited.
        Settle(world, page, MenuPages.MoreGamesSlots);

        Assert.True(page.UsedBuiltInList);
        Assert.Equal(HouseGames.Creatives.Select(c => c.Title), page.Title);
        Assert.All(page.MoreGamesPanel, b => Assert.True(b.GameObject.ActiveSelf));
        Assert.Contains(world.Lines, l => l.Contains("built-in list", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_store_reads_its_own_list_and_a_screenshot_that_does_not_decode_still_opens_its_game()
    {
        using var server = new LoopbackHttpServer();
        server.Text("/broken.png", "not a picture at all", "image/png");
        // Both platforms have a game, so seeing Phone alone proves that the App Store list was
        // read.
        server.Text("/feed.xml", Feed(Game("Droid", "crown-poster:night-drift", "https://example.test/d"), Game("Phone", server.Url("/broken.png"), "https://example.test/p")));
        using AdsWorld world = Menu(server, "/feed.xml", out ReadData page, Store.AppStore);
        // A picture that fails to decode still counts as ready; otherwise this wait would run out.
        Settle(world, page, 1);

        Assert.Equal(["Phone"], page.Title);
        Picture start = page.MoreGamesPanel[0].GetComponent<Image>()!.Picture!;
        // The failed picture leaves a one by one picture on the button, and the button still
        // works.
        Assert.Equal((1, 1), (start.Width, start.Height));
        page.MoreGamesPanel[0].Press();
        world.Host.Step();
        world.Click(AdsWorld.Find<CustomAd>().downloadButton!);
        Assert.Equal(["https://example.test/p"], world.Opener.Opened);
    }

    [Fact]
    public void A_game_whose_screenshot_is_still_coming_has_no_button_to_press_yet()
    {
        using var server = new LoopbackHttpServer();
        server.Silent("/slow.png");
        server.Text("/feed.xml", Feed(Game("Slow", server.Url("/slow.png"), "https://example.test/s")));
        using AdsWorld world = Menu(server, "/feed.xml", out ReadData page);
        // The picture will not arrive, so a few frames are stepped instead of waiting for it.
        world.Host.Step(10);

        Assert.Equal(0, page.GamesReady);
        Assert.False(page.MoreGamesPanel[0].GameObject.ActiveSelf);
        // The notice depends on games ready to show, not on games listed: the feed has one, but
        // its picture is missing.
        Assert.True(page.EmptyNotice!.ActiveSelf);
    }

    [Theory]
    [InlineData(Store.PlayStore, "Android", "PlayStore")]
    [InlineData(Store.AppGallery, "Android", "AppGallery")]
    [InlineData(Store.AppStore, "iOS", "AppStore")]
    public void The_feed_path_follows_the_store(Store store, string platform, string folder)
    {
        // The path names the elements from the root down to a single game, and the store decides
        // the two in the middle.
        Assert.Equal(["MoreGames", platform, folder, "AllGames", "Game"], ReadData.PathOf(store, ServiceSettings.Default.StoreFolders));
    }

    [Fact]
    public void With_no_feed_address_the_built_in_list_shows_and_quitting_stores_the_local_time()
    {
        using var world = new AdsWorld(s => s.SetString(AdsManager.ConsentReceivedKey, "true"));
        ReadData page = AdsWorld.Find<ReadData>();
        // No server is involved, so game time is enough here and StepUntil is not needed.
        Assert.True(world.Host.RunUntil(() => page.GamesReady == MenuPages.MoreGamesSlots, 5f));
        Assert.True(page.UsedBuiltInList);

        world.Host.Engine.NotifyQuitting();

        long stored = long.Parse(world.Host.Store.GetString(ReadData.SysStringKey), System.Globalization.CultureInfo.InvariantCulture);
        // DateTime.ToBinary keeps the kind in the top bits, and a local time sets the sign bit, so
        // the number is negative.
        Assert.True(stored < 0, "the top bit marks a local time");
        DateTime back = DateTime.FromBinary(stored);
        Assert.Equal(DateTimeKind.Local, back.Kind);
        // A minute either way allows for the time the test takes and for small clock changes.
        Assert.InRange((DateTime.Now - back).TotalMinutes, -1, 1);
    }
}
