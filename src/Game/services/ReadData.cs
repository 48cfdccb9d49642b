using System.Collections;
using System.Globalization;
using System.Xml;

namespace ConcreteCrown.Game.Services;

/// <summary>
/// The more-games page: it fetches the studio's feed, reads the list of this build's store, puts
/// each game's screenshot on one of the page's picture buttons and makes the button open that game
/// (as a house ad, with its page a press away). With no feed address, or when the feed cannot be
/// fetched or read, it shows the built-in list in the same format. Downloads stop when the page goes.
/// When the application quits it stores the quit time under "sysString".
/// </summary>
public sealed class ReadData : Behaviour
{
    public const long FeedLimitBytes = 1024 * 1024;
    public const long PictureLimitBytes = 4 * 1024 * 1024;
    public const string SysStringKey = "sysString";

    public Store StoreName = Store.PlayStore;
    public string URL = string.Empty;
    public Button[] MoreGamesPanel = [];
    public XmlDocument? xmlDocLocal;
    public List<XmlElement> AllGames = [];
    public string[] Title = [];
    public string[] GameScreenshot = [];
    public string[] GameIcon = [];
    public string[] GameURL = [];
    public Picture?[] MoreGameImages = [];
    public int count;

    /// <summary>Shown while the page has no game to show.</summary>
    public GameObject? EmptyNotice;

    private readonly List<WebDownload> inFlight = [];
    private AdServices? services;
    private Engine? engine;

    /// <summary>True once the list shown came from the built-in one rather than the feed.</summary>
    public bool UsedBuiltInList { get; private set; }

    /// <summary>True once the feed (or the built-in list) has been read and every game's download started.</summary>
    public bool FeedRead { get; private set; }

    /// <summary>The games whose button works: its screenshot has arrived (or failed) and its handler is in.</summary>
    public int GamesReady { get; private set; }

    public void ProcessGames(List<XmlElement> games)
    {
        foreach (XmlElement element in games)
        {
            if (count >= games.Count) break;
            FeedGame? game = FeedGame.Read(element);
            if (game is null)
            {
                Log.Warning($"The more-games feed's game {count + 1} lacks one of Title, GameScreenshot, GameIcon or PlayStoreLink; the list stops before it.");
                break;
            }
            Title[count] = game.Title;
            GameScreenshot[count] = game.GameScreenshot;
            GameIcon[count] = game.GameIcon;
            GameURL[count] = game.PlayStoreLink;
            StartCoroutine(GetGamesLinks(count));
            count++;
        }
    }

    public IEnumerator GetGamesLinks(int i)
    {
        var picture = new Picture("MoreGames " + i, 1, 1);
        Picture? builtIn = HouseGames.PosterFor(GameScreenshot[i]);
        if (builtIn is not null)
        {
            picture = builtIn;
        }
        else if (services?.Web is IWebClient web)
        {
            WebDownload download = web.Get(GameScreenshot[i], PictureLimitBytes);
            inFlight.Add(download);
            yield return new WaitUntil(() => download.IsDone);
            inFlight.Remove(download);
            Picture? decoded = download.Succeeded ? PictureDecoder.Decode("MoreGames " + i, download.Bytes, out string error) : null;
            if (decoded is not null) picture = decoded;
            else Log.Warning($"The screenshot of '{Title[i]}' ({GameScreenshot[i]}) could not be shown: {download.Error ?? "it does not decode"}.");
        }
        MoreGameImages[i] = picture;
        if (i >= MoreGamesPanel.Length) yield break;
        Button button = MoreGamesPanel[i];
        Image? image = button.GetComponent<Image>();
        if (image != null) image.Picture = picture;
        Label? caption = button.GetComponentInChildren<Label>(includeInactive: true);
        if (caption != null) caption.Text = Title[i];
        button.GameObject.SetActive(true);
        if (EmptyNotice != null) EmptyNotice.SetActive(false);
        string link = GameURL[i];
        button.OnClick.AddListener(() => OpenGame(picture, link));
        GamesReady++;
    }

    /// <summary>Opens an address in the system browser (only web addresses are).</summary>
    public void OpenUrl(string address) => services?.Browser.Open(address);

    protected override void Start()
    {
        services = AdServices.Of(Engine.Current);
        if (string.IsNullOrWhiteSpace(URL)) URL = services.Settings.EffectiveFeedUrl();
        StartCoroutine(Fetch());
    }

    protected override void OnEnable()
    {
        engine = Engine.Current;
        engine.Quitting += StoreQuitTime;
    }

    protected override void OnDisable()
    {
        if (engine is not null) engine.Quitting -= StoreQuitTime;
        foreach (WebDownload d in inFlight) d.Cancel();
        inFlight.Clear();
    }

    private IEnumerator Fetch()
    {
        string? text = null;
        if (services!.Web is IWebClient web && !string.IsNullOrWhiteSpace(URL))
        {
            WebDownload download = web.Get(URL, FeedLimitBytes);
            inFlight.Add(download);
            yield return new WaitUntil(() => download.IsDone);
            inFlight.Remove(download);
            if (download.Succeeded) text = download.Text();
            else Log.Warning($"The more-games feed {URL} could not be fetched ({download.Error}); the built-in list is shown.");
        }
        string error = string.Empty;
        XmlDocument? document = text is null ? null : FeedXml.Parse(text, out error);
        if (text is not null && document is null) Log.Warning($"The more-games feed {URL} is not a feed this game can read ({error}); the built-in list is shown.");
        if (document is null)
        {
            UsedBuiltInList = true;
            document = FeedXml.Parse(HouseGames.FeedXml(services.Settings.StoreFolders), out _);
        }
        xmlDocLocal = document;
        AllGames = document is null ? [] : FeedXml.Select(document, PathOf(StoreName, services.Settings.StoreFolders));
        Title = new string[AllGames.Count];
        GameScreenshot = new string[AllGames.Count];
        GameIcon = new string[AllGames.Count];
        GameURL = new string[AllGames.Count];
        MoreGameImages = new Picture?[AllGames.Count];
        count = 0;
        ProcessGames(AllGames);
        FeedRead = true;
    }

    /// <summary>The feed path of a store's games: "MoreGames", its platform, its folder, "AllGames", "Game".</summary>
    public static string[] PathOf(Store store, IReadOnlyList<string> folders)
    {
        int i = Math.Clamp((int)store, 0, 2);
        string folder = i < folders.Count ? folders[i] : string.Empty;
        return ["MoreGames", i == 2 ? "iOS" : "Android", folder, "AllGames", "Game"];
    }

    private void OpenGame(Picture picture, string link)
    {
        AdsManager? ads = AdsManager.Instance;
        if (ads?.ShowCustomAd(picture, link) is null) OpenUrl(link);
    }

    // The local time with its kind marked, as a signed 64-bit count: the top bit set says "local".
    private void StoreQuitTime()
    {
        DateTime local = (services?.Clock ?? TimeProvider.System).GetLocalNow().LocalDateTime;
        Prefs.SetString(SysStringKey, local.ToBinary().ToString(CultureInfo.InvariantCulture));
    }
}
