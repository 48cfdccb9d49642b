using System.Globalization;
using System.Numerics;

namespace ConcreteCrown.Platform.Services;

using Input = ConcreteCrown.Platform.Input.Input;

/// <summary>
/// A full-screen card of the stand-in network over everything: one of the publisher's games, with
/// a close button for an interstitial, or a countdown with a skip button for a rewarded video,
/// which counts as watched only when the countdown has run out. The game waits behind it (the
/// time scale is held at 0 and given back when the card goes), as it does behind a real ad.
/// </summary>
public sealed class LocalAdCard : Behaviour
{
    public const int SortingOrder = 900;

    private LocalAdStand? stand;
    private AdCreative? creative;
    private Action<VideoShowResult>? ended;
    private Label? status;
    private Button? action;
    private Label? actionText;
    private float remaining;
    private float closeDelay;
    private bool rewarded;
    private bool watched;
    private bool finished;
    private float heldScale = 1f;

    public LocalAdKind Kind { get; private set; }

    public string Title => creative?.Title ?? string.Empty;

    /// <summary>Seconds left on a rewarded video's countdown.</summary>
    public float Remaining => remaining;

    /// <summary>The card's one button: CLOSE, SKIP, or CLOSE again once a video is watched.</summary>
    public Button? ActionButton => action;

    internal static LocalAdCard Show(LocalAdStand stand, AdCreative creative, LocalAdKind kind, bool rewarded, Action<VideoShowResult> ended)
    {
        var root = new GameObject("AdCard " + kind);
        GameObject.DontDestroyOnLoad(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        canvas.TakesFocus = true;
        RectTransform rt = canvas.RectTransform.Stretch();
        LocalAdCard card = root.AddComponent<LocalAdCard>();
        card.stand = stand;
        card.creative = creative;
        card.Kind = kind;
        card.rewarded = rewarded;
        card.ended = ended;
        card.remaining = rewarded ? Math.Max(0f, stand.Readiness.RewardedSeconds) : 0f;
        card.closeDelay = rewarded ? 0f : Math.Max(0f, stand.Readiness.CloseDelaySeconds);
        card.Build(rt);
        stand.Record($"{kind}: showing '{creative.Title}'");
        return card;
    }

    protected override void Awake()
    {
        heldScale = Time.TimeScale;
        Time.TimeScale = 0f;
    }

    protected override void Update()
    {
        if (finished) return;
        // The game waits behind the card however it is paused or resumed meanwhile (a scene loading behind it resumes the clock).
        if (Time.TimeScale != 0f)
        {
            heldScale = Time.TimeScale;
            Time.TimeScale = 0f;
        }
        float dt = Time.UnscaledDeltaTime;
        if (closeDelay > 0f)
        {
            closeDelay = Math.Max(0f, closeDelay - dt);
            if (closeDelay == 0f && action != null) action.Interactable = true;
        }
        if (rewarded && !watched)
        {
            remaining = Math.Max(0f, remaining - dt);
            if (remaining == 0f)
            {
                watched = true;
                if (actionText != null) actionText.Text = "CLOSE";
            }
            if (status != null) status.Text = watched ? "Reward earned" : "Reward in " + MathF.Ceiling(remaining).ToString(CultureInfo.InvariantCulture) + " s";
        }
        if (Input.BackPressed) Press();
    }

    protected override void OnDestroy() => End(rewarded ? VideoShowResult.Skipped : VideoShowResult.Finished);

    /// <summary>What the card's button does: close, or skip a video not yet watched.</summary>
    public void Press()
    {
        if (finished || closeDelay > 0f) return;
        End(!rewarded || watched ? VideoShowResult.Finished : VideoShowResult.Skipped);
        Destroy(GameObject);
    }

    private void End(VideoShowResult result)
    {
        if (finished) return;
        finished = true;
        if (Time.TimeScale == 0f) Time.TimeScale = heldScale;
        stand?.Record($"{Kind}: closed ({result})");
        Action<VideoShowResult>? e = ended;
        ended = null;
        e?.Invoke(result);
    }

    private void OpenGame()
    {
        if (creative is null || stand?.OpenLink is null) return;
        stand.OpenLink(creative.Link);
    }

    private void Build(RectTransform rt)
    {
        Image back = RectTransform.Create("Backdrop", rt).Stretch().GameObject.AddComponent<Image>();
        back.Color = UiTheme.Ink;
        back.RaycastTarget = true;

        Button poster = RectTransform.Create("Poster", rt).GameObject.AddComponent<Button>();
        poster.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(880f, 440f));
        Image picture = poster.GameObject.AddComponent<Image>();
        picture.Picture = creative!.Poster;
        picture.PreserveAspect = true;
        poster.TargetGraphic = picture;
        poster.OnClick.AddListener(OpenGame);

        Image badgeBack = UiKit.Panel(rt, "BadgeBack", UiTheme.Accent);
        badgeBack.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(54f, 30f));
        UiKit.Text(badgeBack.RectTransform, "Badge", "AD", UiTheme.Caption, UiTheme.TextOnAccent, TextAnchor.MiddleCenter, bold: true).RectTransform.Stretch();

        Label title = UiKit.Text(rt, "Title", creative.Title, UiTheme.Title, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 126f), new Vector2(900f, 44f));
        Label line = UiKit.Text(rt, "Tagline", creative.Tagline, UiTheme.Body, UiTheme.TextMuted, TextAnchor.MiddleCenter);
        line.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 92f), new Vector2(900f, 30f));

        status = UiKit.Text(rt, "Status", rewarded ? "Reward in " + MathF.Ceiling(remaining).ToString(CultureInfo.InvariantCulture) + " s" : "Sponsored", UiTheme.Body, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        status.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-196f, -26f), new Vector2(300f, 40f));

        action = UiKit.Button(rt, "ActionButton", rewarded ? "SKIP" : "CLOSE", UiTheme.Secondary, UiTheme.Text);
        action.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -24f), new Vector2(150f, 48f));
        actionText = action.GetComponentInChildren<Label>();
        action.Interactable = closeDelay == 0f;
        action.OnClick.AddListener(Press);
    }
}
