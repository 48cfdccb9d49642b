/*
 * Builds small pieces of menu interface from UiKit parts, with UiTheme's colours and sizes. Each
 * method creates its objects under the parent it is given and returns the part a caller goes on to
 * use: a button to listen to, a label to fill or a layout to adjust. Pieces meant for stacking
 * carry a LayoutElement with their height, which Column's layout group reads; the others are
 * positioned with Place against the anchors declared at the top. Nothing is kept between calls.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Frontend;

/// <summary>The menu's recurring pieces in the theme's look: page headers, menu buttons, value chips and rows.</summary>
internal static class MenuWidgets
{
    /// <summary>
    /// Anchors are fractions of the parent with y growing upwards, so offsets from the top anchors
    /// use a negative y to move down.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Left = new(0f, 0.5f);
    public static readonly Vector2 BottomCentre = new(0.5f, 0f);

    /// <summary>A page's title at its upper-left corner, with a back button before it when <paramref name="back"/> is given.</summary>
    public static Button? Header(RectTransform page, string title, string? subtitle, Action? back)
    {
        // x is the left edge of the title. A back button moves it right by its width of 56 plus
        // the pad, so the title and subtitle shift together; without one they start at the margin
        // and the method returns null.
        float x = UiTheme.Margin;
        Button? backButton = null;
        if (back is not null)
        {
            backButton = IconButton(page, "Back", MenuIcons.Back, UiTheme.Secondary, 56f);
            backButton.RectTransform.Place(TopLeft, new Vector2(x, -UiTheme.Margin), new Vector2(56f, 56f));
            backButton.OnClick.AddListener(back);
            x += 56f + UiTheme.Pad;
        }
        Label t = UiKit.Text(page, "Title", title, UiTheme.Headline, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        t.Wrap = false;
        t.RectTransform.Place(TopLeft, new Vector2(x, -UiTheme.Margin + 4f), new Vector2(700f, 60f));
        if (subtitle is not null)
        {
            Label s = UiKit.Text(page, "Subtitle", subtitle, UiTheme.Body, UiTheme.TextMuted);
            s.RectTransform.Place(TopLeft, new Vector2(x + 2f, -UiTheme.Margin - 58f), new Vector2(700f, 28f));
        }
        return backButton;
    }

    /// <summary>A square button showing an icon.</summary>
    public static Button IconButton(RectTransform parent, string name, Picture icon, Color colour, float size)
    {
        Button b = UiKit.Button(parent, name, string.Empty, colour);
        // Only the size is set here, so the caller positions the button, as Header does. The icon
        // takes half the side: 28 in a button of 56.
        b.RectTransform.SizeDelta = new Vector2(size, size);
        Image i = UiKit.Icon(b.RectTransform, "Icon", icon, size * 0.5f, UiTheme.Text);
        i.RectTransform.Place(Centre, Vector2.Zero, new Vector2(size * 0.5f, size * 0.5f));
        return b;
    }

    /// <summary>A wide menu button with an icon at its left and a left-aligned caption.</summary>
    public static Button MenuButton(RectTransform parent, string name, string caption, Picture icon, bool primary, float height = UiTheme.ButtonHeight)
    {
        Color face = primary ? UiTheme.Accent : UiTheme.PanelRaised;
        Color ink = primary ? UiTheme.TextOnAccent : UiTheme.Text;
        Button b = UiKit.Button(parent, name, caption, face, ink, primary ? UiTheme.Subtitle : UiTheme.Body + 2f);
        b.RectTransform.SizeDelta = new Vector2(320f, height);
        b.FocusFirst = primary;
        // The caption is found by position, so this relies on UiKit.Button making its label the
        // first child. Anything put before it there would break the lookup.
        Label text = b.RectTransform.Transform.GetChild(0).GameObject.GetComponent<Label>()!;
        text.Alignment = TextAnchor.MiddleLeft;
        // The insets run left, bottom, right, top. The left one grows with the height to keep the
        // caption clear of the icon: at a height of 66 the text starts at 70, and the icon is
        // about 30 wide.
        text.RectTransform.Stretch(height + 4f, 4f, 12f, 4f);
        Image i = UiKit.Icon(b.RectTransform, "Icon", icon, height * 0.46f, primary ? UiTheme.TextOnAccent : UiTheme.Accent);
        i.RectTransform.Place(Left, new Vector2(height * 0.32f, 0f), new Vector2(height * 0.46f, height * 0.46f));
        // A layout group that controls its children's heights, as Column does, takes the height
        // from here; SizeDelta serves buttons placed by hand.
        var le = b.GameObject.AddComponent<LayoutElement>();
        le.PreferredHeight = height;
        return b;
    }

    /// <summary>A rounded chip with an icon and a value label (the label is returned).</summary>
    public static Label Chip(RectTransform parent, string name, Picture icon, Color valueColour, out RectTransform chip)
    {
        Image panel = UiKit.Panel(parent, name, UiTheme.Panel, shadow: true);
        // Handed out because the chip has no position or size yet, while the returned label is
        // only its text.
        chip = panel.RectTransform;
        Image i = UiKit.Icon(chip, "Icon", icon, 34f);
        i.RectTransform.Place(Left, new Vector2(12f, 0f), new Vector2(34f, 34f));
        Label value = UiKit.Text(chip, "Value", string.Empty, UiTheme.Subtitle, valueColour, TextAnchor.MiddleLeft, bold: true);
        value.Wrap = false;
        // The left inset of 56 leaves room for the icon, which is 34 wide and offset by 12.
        value.RectTransform.Stretch(56f, 2f, 14f, 2f);
        return value;
    }

    /// <summary>A row of a panel: a caption on the left and a value label on the right (the value is returned).</summary>
    public static Label Row(RectTransform parent, string caption, float height = 52f)
    {
        // The caption also names the row's object, so rows with the same caption share a name.
        RectTransform row = RectTransform.Create(caption, parent);
        row.SizeDelta = new Vector2(100f, height);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        Image line = RectTransform.Create("Line", row).GameObject.AddComponent<Image>();
        line.Color = UiTheme.PanelBorder;
        line.RaycastTarget = false;
        // The anchors span the parent's bottom edge, so a width delta of 0 means the full row
        // width and the height of 1 is the line's thickness. The bottom pivot makes it grow
        // upwards, inside the row.
        line.RectTransform.AnchorMin = Vector2.Zero;
        line.RectTransform.AnchorMax = new Vector2(1f, 0f);
        line.RectTransform.Pivot = new Vector2(0.5f, 0f);
        line.RectTransform.SizeDelta = new Vector2(0f, 1f);
        Label c = UiKit.Text(row, "Caption", caption, UiTheme.Body, UiTheme.TextMuted);
        c.RectTransform.Stretch(0f, 0f, 0f, 0f);
        Label v = UiKit.Text(row, "Value", string.Empty, UiTheme.Subtitle, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        v.Wrap = false;
        // Caption and value cover the same rectangle and are kept apart only by alignment, so long
        // texts can overlap.
        v.RectTransform.Stretch(0f, 0f, 0f, 0f);
        return v;
    }

    /// <summary>A small heading inside a panel.</summary>
    public static Label Section(RectTransform parent, string text)
    {
        // The object keeps the text as given for its name, while the label shows it in capitals
        // that don't vary with the system's language.
        Label l = UiKit.Text(parent, text, text.ToUpperInvariant(), UiTheme.Caption, UiTheme.Accent, TextAnchor.LowerLeft, bold: true);
        l.GameObject.AddComponent<LayoutElement>().PreferredHeight = 30f;
        return l;
    }

    /// <summary>A column layout filling its object, for the contents of a panel.</summary>
    public static VerticalLayoutGroup Column(RectTransform rt, float spacing, Padding padding)
    {
        VerticalLayoutGroup g = rt.GameObject.AddComponent<VerticalLayoutGroup>();
        g.Spacing = spacing;
        g.Padding = padding;
        // The group sets both width and height: children fill the column's width and get their
        // preferred height. Spare height is not shared out, so two rows of 52 with a spacing of 8
        // take 112 plus the padding.
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandWidth = true;
        g.ChildForceExpandHeight = false;
        return g;
    }
}
