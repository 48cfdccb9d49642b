using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>
/// Builds the usual widgets in the theme's look, each on its own object under a parent; place
/// them with their rectangles (<see cref="RectTransform.Place"/>, <see cref="RectTransform.Stretch"/>).
/// </summary>
public static class UiKit
{
    public static Canvas Canvas(string name, int sortingOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        Canvas c = new GameObject(name).AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        c.MatchWidthOrHeight = matchWidthOrHeight;
        return c;
    }

    /// <summary>A rounded panel (sliced so any size keeps round corners), optionally with a soft shadow under it.</summary>
    public static Image Panel(RectTransform parent, string name, Color? colour = null, bool shadow = false, bool border = false)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        Image image = rt.GameObject.AddComponent<Image>();
        image.Picture = border ? UiTheme.BorderedPanelPicture : UiTheme.PanelPicture;
        image.Type = ImageType.Sliced;
        image.SliceBorder = UiTheme.PanelSlice;
        image.Color = colour ?? UiTheme.Panel;
        if (shadow)
        {
            image.Underlay = UiTheme.ShadowPicture;
            image.UnderlaySlice = UiTheme.ShadowSlice;
            image.UnderlayExtent = new Vector4(18f, 24f, 18f, 12f);
        }
        return image;
    }

    public static Label Text(RectTransform parent, string name, string text, float size = UiTheme.Body, Color? colour = null, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
    {
        Label label = RectTransform.Create(name, parent).GameObject.AddComponent<Label>();
        UiTheme.Style(label, size, colour, bold, alignment);
        label.Text = text;
        return label;
    }

    /// <summary>A button with its caption as its first child (dialogs write the caption there).</summary>
    public static Button Button(RectTransform parent, string name, string caption, Color? colour = null, Color? textColour = null, float textSize = UiTheme.Subtitle)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vector2(220f, UiTheme.ButtonHeight);
        Label text = Text(rt, "Text", caption, textSize, textColour ?? UiTheme.TextOnAccent, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Stretch(12f, 4f, 12f, 4f);
        text.ShadowColor = Color.Clear;
        Image face = rt.GameObject.AddComponent<Image>();
        face.Picture = UiTheme.ButtonPicture;
        face.Type = ImageType.Sliced;
        face.SliceBorder = UiTheme.ButtonSlice;
        face.Color = colour ?? UiTheme.Accent;
        Button b = rt.GameObject.AddComponent<Button>();
        b.TargetGraphic = face;
        return b;
    }

    /// <summary>An image that shows a picture whole, at a square size.</summary>
    public static Image Icon(RectTransform parent, string name, Picture picture, float size = UiTheme.IconSize, Color? colour = null)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vector2(size, size);
        Image image = rt.GameObject.AddComponent<Image>();
        image.Picture = picture;
        image.PreserveAspect = true;
        image.Color = colour ?? Color.White;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A selectable chip: a rounded face that lights in the accent colour while on, with a caption.</summary>
    public static Toggle Toggle(RectTransform parent, string name, string caption, ToggleGroup? group = null)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vector2(160f, 48f);
        Image face = rt.GameObject.AddComponent<Image>();
        face.Picture = UiTheme.ButtonPicture;
        face.Type = ImageType.Sliced;
        face.SliceBorder = UiTheme.ButtonSlice;
        face.Color = UiTheme.Secondary;
        RectTransform markRect = RectTransform.Create("On", rt).Stretch();
        Image mark = markRect.GameObject.AddComponent<Image>();
        mark.Picture = UiTheme.ButtonPicture;
        mark.Type = ImageType.Sliced;
        mark.SliceBorder = UiTheme.ButtonSlice;
        mark.Color = UiTheme.Accent;
        mark.RaycastTarget = false;
        Label text = Text(rt, "Text", caption, UiTheme.Body, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        text.RectTransform.Stretch(8f, 2f, 8f, 2f);
        Toggle t = rt.GameObject.AddComponent<Toggle>();
        t.TargetGraphic = face;
        t.Graphic = mark;
        t.Group = group;
        return t;
    }

    /// <summary>A horizontal slider: a rounded track, an accent fill and a round handle.</summary>
    public static Slider Slider(RectTransform parent, string name, float min, float max, float value, bool wholeNumbers = false)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vector2(320f, 40f);
        // An invisible face over the whole height makes the slider easy to grab.
        Image hit = rt.GameObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        RectTransform track = RectTransform.Create("Track", rt);
        track.AnchorMin = new Vector2(0f, 0.5f);
        track.AnchorMax = new Vector2(1f, 0.5f);
        track.SizeDelta = new Vector2(-24f, 12f);
        Image trackImage = Pill(track, UiTheme.Ink.WithAlpha(0.8f));
        trackImage.RaycastTarget = false;
        RectTransform fillArea = RectTransform.Create("Fill Area", track).Stretch();
        RectTransform fill = RectTransform.Create("Fill", fillArea).Stretch();
        Pill(fill, UiTheme.Accent).RaycastTarget = false;
        RectTransform handleArea = RectTransform.Create("Handle Area", track).Stretch();
        RectTransform handle = RectTransform.Create("Handle", handleArea);
        handle.SizeDelta = new Vector2(30f, 18f);
        Image knob = handle.GameObject.AddComponent<Image>();
        knob.Picture = UiTheme.KnobPicture;
        knob.PreserveAspect = true;
        knob.RaycastTarget = false;
        Slider s = rt.GameObject.AddComponent<Slider>();
        s.TargetGraphic = knob;
        s.FillRect = fill;
        s.HandleRect = handle;
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = wholeNumbers;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A meter: a dark rounded track with a filled bar over it (horizontal from the left).</summary>
    public static Image Meter(RectTransform parent, string name, Color colour, float amount = 1f)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.SizeDelta = new Vector2(200f, 16f);
        Pill(rt, UiTheme.Ink.WithAlpha(0.75f)).RaycastTarget = false;
        RectTransform fillRect = RectTransform.Create("Fill", rt).Stretch(2f, 2f, 2f, 2f);
        Image fill = fillRect.GameObject.AddComponent<Image>();
        fill.Picture = UiTheme.PillPicture;
        fill.SliceBorder = UiTheme.PillSlice;
        fill.SliceScale = 0.6f;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = amount;
        fill.Color = colour;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>A clipped scroll view whose content is pinned to its top-left; give the content a layout group to fill it.</summary>
    public static ScrollRect ScrollView(RectTransform parent, string name, bool horizontal, bool vertical, out RectTransform content)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        Image face = rt.GameObject.AddComponent<Image>();
        face.Color = Color.Clear;
        rt.GameObject.AddComponent<RectMask>();
        content = RectTransform.Create("Content", rt);
        // Stretched across the axis that does not scroll, so a layout inside can size its children to the view.
        content.AnchorMin = new Vector2(0f, horizontal && !vertical ? 0f : 1f);
        content.AnchorMax = new Vector2(horizontal ? 0f : 1f, 1f);
        content.Pivot = new Vector2(0f, 1f);
        content.SizeDelta = Vector2.Zero;
        ScrollRect scroll = rt.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        scroll.Horizontal = horizontal;
        scroll.Vertical = vertical;
        return scroll;
    }

    private static Image Pill(RectTransform rt, Color colour)
    {
        Image image = rt.GameObject.AddComponent<Image>();
        image.Picture = UiTheme.PillPicture;
        image.Type = ImageType.Sliced;
        image.SliceBorder = UiTheme.PillSlice;
        image.SliceScale = 0.6f;
        image.Color = colour;
        return image;
    }
}
