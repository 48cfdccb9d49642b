/*
 * Builds the ad manager on a new root object, copies the ad settings into it and hands it the
 * pop-up templates and house ads it works with. The consent and house-ad dialogs are passed as
 * methods that fill a root object given to them, so their layout lives here while the manager
 * holds only the templates. If a manager is already running, it is given the new canvas and
 * returned instead.
 */
using System.Numerics;

namespace ConcreteCrown.Game.Content.Services;

/// <summary>
/// The ad manager as the scenes hold it, with its settings and the templates of its pop-ups, the
/// consent dialog, the house-ad dialog and its loading screen.
/// </summary>
public static class ServiceTemplates
{
    public const string DialogBoxName = "DialogBox";
    public const string ConsentDialogName = "ConsentDialog";
    public const string CustomAdName = "CustomAd";

    /// <summary>Makes the scene's ad manager (a later copy removes itself), placing its pop-ups under the given canvas.</summary>
    public static AdsManager BuildAdsManager(Engine engine, GameObject? canvas)
    {
        // A running manager keeps its settings, templates and house ads; only its canvas changes.
        // Settings that differ by the time of a second call therefore do not reach it through this
        // method.
        AdsManager? running = AdsManager.Instance;
        if (running is not null)
        {
            running.SetCanvas(canvas);
            return running;
        }
        ServiceSettings settings = AdServices.Of(engine).Settings;
        var root = new GameObject("AdsManager");
        AdsManager ads = root.AddComponent<AdsManager>();
        ads.CanvasObj = canvas;
        ads.privacyPolicyLink = settings.PrivacyPolicyLink;
        ads.TestMode = settings.TestMode;
        ads.bannerNetworkAppId = settings.BannerNetworkAppId;
        ads.bannerUnitId = settings.BannerUnitId;
        ads.interstitialUnitId = settings.InterstitialUnitId;
        ads.rewardedUnitId = settings.RewardedUnitId;
        ads.videoNetworkGameId = settings.VideoNetworkGameId;
        ads.secondNetworkAppId = settings.SecondNetworkAppId;
        ads.secondNetworkAppSignature = settings.SecondNetworkAppSignature;
        ads.DialogBox = PopupDialog.CreateTemplate(DialogBoxName);
        ads.consentDialog = new Template(ConsentDialogName, BuildConsentDialog);
        ads.customAdDialog = new Template(CustomAdName, BuildCustomAd);
        ads.Loading = LoadingPanelTemplate.CreateAdLoading();
        // Posters and links go in as two separate lists, matched by position: both come from the
        // same creatives in the same order, so poster 0 belongs to link 0. Filtering or sorting
        // one alone would send a picture to another game's page.
        ads.LoadCustomAds([.. HouseGames.Creatives.Select(c => c.Poster)], [.. HouseGames.Creatives.Select(c => c.Link)]);
        return ads;
    }

    private static void BuildConsentDialog(GameObject root)
    {
        PopupDialog dialog = PopupDialog.Build(root);
        dialog.Setup(
            "Your privacy",
            "We show ads to keep the game free. May the ad networks pick ads for you from how you use this game? Either way the game stays the same, and you can read how we use your answer.",
            "Yes",
            "No");
        // The card is reached as the parent of the message text, so this relies on the dialog
        // having set its message and placed it directly under the card. Wrapping the message in
        // another object would resize that wrapper instead.
        RectTransform card = dialog.message!.RectTransform.ParentRect!;
        card.SizeDelta = new Vector2(640f, 430f);
        dialog.message.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 30f), new Vector2(580f, 150f));
        Button privacy = UiKit.Button(card, "PrivacyButton", "PRIVACY POLICY", Color.Clear, UiTheme.Accent, UiTheme.Body);
        privacy.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 100f), new Vector2(260f, 40f));
        root.AddComponent<Consent>().privayPolicyButton = privacy;
    }

    private static void BuildCustomAd(GameObject root)
    {
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = PopupDialog.SortingOrder;
        canvas.TakesFocus = true;
        RectTransform rt = canvas.RectTransform.Stretch();
        Image scrim = RectTransform.Create("Scrim", rt).Stretch().GameObject.AddComponent<Image>();
        scrim.Color = UiTheme.Scrim;
        scrim.RaycastTarget = true;

        Image card = UiKit.Panel(rt, "Card", UiTheme.Panel, shadow: true, border: true);
        card.RectTransform.Place(MenuWidgets.Centre, new Vector2(0f, 20f), new Vector2(900f, 560f));
        Button picture = RectTransform.Create("GameImage", card.RectTransform).GameObject.AddComponent<Button>();
        picture.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -24f), new Vector2(760f, 380f));
        Image image = picture.GameObject.AddComponent<Image>();
        // The first house game's poster is the starting picture, which needs at least one creative
        // in the list. Posters are 320 by 160, the same 2:1 shape as the 760 by 380 frame, so
        // keeping the aspect leaves no bars; a picture of another shape would.
        image.Picture = HouseGames.Creatives[0].Poster;
        image.PreserveAspect = true;
        picture.TargetGraphic = image;
        Button download = UiKit.Button(card.RectTransform, "DownloadButton", "DOWNLOAD");
        download.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(300f, UiTheme.ButtonHeight));
        Button close = UiKit.Button(card.RectTransform, "CloseButton", "X", UiTheme.Secondary, UiTheme.Text);
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-10f, -10f), new Vector2(52f, 52f));

        // The component is added last, once the three buttons it is given exist.
        CustomAd ad = root.AddComponent<CustomAd>();
        ad.gameImage = picture;
        ad.downloadButton = download;
        ad.closeButton = close;
    }
}
