/*
 * Builds the banner as its own canvas object that survives scene changes. Create lays out the
 * strip, poster, text and badge, and stores the stand and creative on the component; a press
 * anywhere on the strip then runs OpenGame, which passes the creative's link to the stand.
 */
using System.Numerics;

namespace ConcreteCrown.Platform.Services;

/// <summary>The stand-in banner: a strip the width of the screen at its bottom, showing one of the publisher's games.</summary>
public sealed class LocalAdBanner : Behaviour
{
    /// <summary>
    /// Lower than LocalAdCard's 900, so a full-screen card covers the banner.
    /// </summary>
    public const int SortingOrder = 880;
    public const float Height = 56f;

    private LocalAdStand? stand;
    private AdCreative? creative;

    public string Title => creative?.Title ?? string.Empty;

    internal static LocalAdBanner Create(LocalAdStand stand, AdCreative creative)
    {
        var root = new GameObject("AdBanner");
        GameObject.DontDestroyOnLoad(root);
        Canvas canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        RectTransform rt = canvas.RectTransform.Stretch();
        LocalAdBanner banner = root.AddComponent<LocalAdBanner>();
        // AddComponent takes no arguments, so these are filled in afterwards and stay null until
        // then.
        banner.stand = stand;
        banner.creative = creative;

        RectTransform strip = RectTransform.Create("Strip", rt);
        strip.AnchorMin = Vector2.Zero;
        strip.AnchorMax = new Vector2(1f, 0f);
        strip.Pivot = new Vector2(0.5f, 0f);
        strip.AnchoredPosition = Vector2.Zero;
        // The anchors already span the full width, so 0 adds nothing to it; only the height is set
        // here.
        strip.SizeDelta = new Vector2(0f, Height);
        Image back = strip.GameObject.AddComponent<Image>();
        back.Color = UiTheme.PanelRaised;
        Button press = strip.GameObject.AddComponent<Button>();
        press.TargetGraphic = back;
        press.Navigable = false;
        press.OnClick.AddListener(banner.OpenGame);

        Image poster = UiKit.Icon(strip, "Poster", creative.Poster, Height - 8f);
        poster.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2((Height - 8f) * 2f, Height - 8f));
        Label title = UiKit.Text(strip, "Title", creative.Title + "  ·  " + creative.Tagline, UiTheme.Body, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        // The poster is 48 high and 96 wide at an offset of 8, so the left inset of 120 leaves a
        // gap of 16 after it.
        title.RectTransform.Stretch((Height - 8f) * 2f + 24f, 4f, 80f, 4f);
        Label badge = UiKit.Text(strip, "Badge", "AD", UiTheme.Caption, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        badge.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(60f, 30f));
        return banner;
    }

    private void OpenGame()
    {
        // Without a link handler on the stand, a press does nothing.
        if (creative is null || stand?.OpenLink is null) return;
        stand.OpenLink(creative.Link);
    }
}
