using System.Numerics;

namespace ConcreteCrown.Game.Content.Frontend;

/// <summary>
/// The "LoadingPanel" template: a full-screen card over everything with the game's name, a tip,
/// a bar and a percentage, driven by <see cref="SceneLoading"/>. It carries its own canvas, so it
/// shows whether it is placed under a menu canvas or on its own.
/// </summary>
public static class LoadingPanelTemplate
{
    public const int SortingOrder = 500;

    private static readonly string[] Tips =
    [
        "Every second civilian you hurt brings the police closer.",
        "Missions pay in cash; cash buys new faces in the shop.",
        "Cars are faster, bikes are nimbler. Steal what the job needs.",
        "Lost the police? Keep your head down for a while.",
    ];

    private static Picture? backdrop;

    /// <summary>The name of the ad manager's loading screen, the same card with the loading behaviour that asks for the loading ad.</summary>
    public const string AdLoadingName = "AdsLoading";

    public static Template Create() => new(SceneLoading.TemplateName, Build);

    public static Template CreateAdLoading() => new(AdLoadingName, BuildAdLoading);

    /// <summary>Makes the template findable by its resource name.</summary>
    public static void Register() => Resources.Register(Create());

    private static void Build(GameObject root)
    {
        BuildCard(root, out Label percent, out Image bar);
        SceneLoading loading = root.AddComponent<SceneLoading>();
        loading.PercentageTxt = percent;
        loading.BarFiller = bar;
        loading.missions = [.. MissionCatalogue.Titles.Select(t => (t.Name, t.Brief))];
        Transform card = root.Transform;
        loading.CaptionTxt = card.Find("Caption")?.GameObject.GetComponent<Label>();
        Label brief = UiKit.Text(RectTransform.Of(root), "Brief", string.Empty, UiTheme.Subtitle, UiTheme.Text, TextAnchor.UpperCenter);
        brief.RectTransform.Place(MenuWidgets.Centre, new Vector2(0f, -90f), new Vector2(900f, 90f));
        brief.GameObject.SetActive(false);
        loading.BriefTxt = brief;
    }

    private static void BuildAdLoading(GameObject root)
    {
        BuildCard(root, out Label percent, out Image bar);
        Loading loading = root.AddComponent<Loading>();
        loading.LoadingPercentage = percent;
        loading.LoadingFiller = bar;
    }

    private static void BuildCard(GameObject root, out Label percent, out Image bar)
    {
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        RectTransform rt = canvas.RectTransform.Stretch();

        Image back = RectTransform.Create("Backdrop", rt).Stretch().GameObject.AddComponent<Image>();
        back.Picture = backdrop ??= UiPictures.Gradient(4, 256, Color.FromHex("#1A2536"), UiTheme.Ink);
        // Takes every press, so nothing behind the panel is touched while the scene changes.
        back.RaycastTarget = true;

        Label title = UiKit.Text(rt, "Title", "CONCRETE CROWN", UiTheme.Display, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        title.Wrap = false;
        title.RectTransform.Place(MenuWidgets.Centre, new Vector2(0f, 110f), new Vector2(900f, 90f));
        Label caption = UiKit.Text(rt, "Caption", SceneLoading.LoadingCaption, UiTheme.Subtitle, UiTheme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        caption.RectTransform.Place(MenuWidgets.Centre, new Vector2(0f, 40f), new Vector2(600f, 40f));

        bar = UiKit.Meter(rt, "Bar", UiTheme.Accent, 0f);
        RectTransform barRect = bar.RectTransform.ParentRect!;
        barRect.Place(MenuWidgets.Centre, new Vector2(-44f, -20f), new Vector2(560f, 20f));
        percent = UiKit.Text(rt, "Percentage", "00%", UiTheme.Subtitle, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        percent.Wrap = false;
        percent.RectTransform.Place(MenuWidgets.Centre, new Vector2(316f, -20f), new Vector2(80f, 40f));
        percent.RectTransform.Pivot = new Vector2(1f, 0.5f);
        percent.Alignment = TextAnchor.MiddleRight;

        Label tip = UiKit.Text(rt, "Tip", Tips[GameRandom.Range(0, Tips.Length)], UiTheme.Body, UiTheme.TextMuted, TextAnchor.MiddleCenter);
        tip.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        tip.RectTransform.AnchorMax = new Vector2(0.5f, 0f);
        tip.RectTransform.Pivot = new Vector2(0.5f, 0f);
        tip.RectTransform.AnchoredPosition = new Vector2(0f, 48f);
        tip.RectTransform.SizeDelta = new Vector2(900f, 40f);
    }
}
