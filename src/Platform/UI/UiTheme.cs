using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>
/// The game's look: one palette, one type scale and the shared interface pictures. Sizes are
/// canvas units of the 1280×720 reference canvas, so they read the same at 720p and 1080p.
/// Shared pictures are white or grey so that an image's colour tints them.
/// </summary>
public static class UiTheme
{
    // Palette: a deep night-blue glass for panels, the crown's gold for what matters most.
    public static readonly Color Ink = Color.FromHex("#0B1018");
    public static readonly Color Panel = Color.FromHex("#141D2BF0");
    public static readonly Color PanelRaised = Color.FromHex("#1F2B3F");
    public static readonly Color PanelBorder = Color.FromHex("#FFFFFF26");
    public static readonly Color Scrim = Color.FromHex("#05080DB0");
    public static readonly Color Accent = Color.FromHex("#F2B233");
    public static readonly Color AccentDeep = Color.FromHex("#C98712");
    public static readonly Color Secondary = Color.FromHex("#33445E");
    public static readonly Color Text = Color.FromHex("#F3F5F8");
    public static readonly Color TextMuted = Color.FromHex("#A3B0C2");
    public static readonly Color TextOnAccent = Color.FromHex("#1C1404");
    public static readonly Color Success = Color.FromHex("#3CC46F");
    public static readonly Color Danger = Color.FromHex("#E2483E");
    public static readonly Color Warning = Color.FromHex("#F59E2B");
    public static readonly Color Police = Color.FromHex("#2F7BEA");
    public static readonly Color Cash = Color.FromHex("#5BD68E");
    public static readonly Color Gold = Color.FromHex("#FFCC3D");
    public static readonly Color Shadow = Color.FromHex("#00000080");

    // Type scale.
    public const float Caption = 16f;
    public const float Body = 20f;
    public const float Subtitle = 26f;
    public const float Title = 34f;
    public const float Headline = 46f;
    public const float Display = 64f;

    // Spacing and shapes.
    public const float Gap = 8f;
    public const float Pad = 16f;
    public const float Margin = 24f;
    public const float Radius = 14f;
    public const float ButtonHeight = 56f;
    public const float IconSize = 48f;

    private static Picture? panel;
    private static Picture? panelBorder;
    private static Picture? button;
    private static Picture? shadow;
    private static Picture? circle;
    private static Picture? ring;
    private static Picture? knob;
    private static Picture? pill;

    /// <summary>A white rounded panel (radius <see cref="Radius"/>); slice with <see cref="PanelSlice"/>.</summary>
    public static Picture PanelPicture => panel ??= UiPictures.RoundedPanel(Radius, Color.White, new Color(0.86f, 0.88f, 0.92f));

    /// <summary>The same panel with a light rim, for dialogs over the 3-D view.</summary>
    public static Picture BorderedPanelPicture => panelBorder ??= UiPictures.RoundedPanel(Radius, Color.White, new Color(0.86f, 0.88f, 0.92f), new Color(1f, 1f, 1f, 1f), 2f);

    public static Vector4 PanelSlice => UiPictures.SliceBorderFor(Radius);

    /// <summary>A white button face with a gentle top-lit gradient; slice with <see cref="ButtonSlice"/>.</summary>
    public static Picture ButtonPicture => button ??= UiPictures.RoundedPanel(12f, Color.White, new Color(0.8f, 0.8f, 0.82f));

    public static Vector4 ButtonSlice => UiPictures.SliceBorderFor(12f);

    /// <summary>A fully rounded bar end (radius 10) for meters and slider tracks.</summary>
    public static Picture PillPicture => pill ??= UiPictures.RoundedPanel(10f, Color.White, Color.White);

    public static Vector4 PillSlice => UiPictures.SliceBorderFor(10f);

    /// <summary>A soft shadow to put under panels; slice with <see cref="ShadowSlice"/>.</summary>
    public static Picture ShadowPicture => shadow ??= UiPictures.SoftShadow(Radius, 12f, new Color(0f, 0f, 0f, 0.6f));

    public static Vector4 ShadowSlice => UiPictures.SliceBorderFor(Radius + 12f);

    public static Picture CirclePicture => circle ??= UiPictures.Circle(128, Color.White);

    public static Picture RingPicture => ring ??= UiPictures.Ring(128, 10f, Color.White);

    /// <summary>A shaded disc for stick knobs and round buttons.</summary>
    public static Picture KnobPicture => knob ??= UiPictures.RadialGradient(128, Color.White, new Color(0.7f, 0.72f, 0.78f));

    /// <summary>Styles a label in the theme: size from the type scale, its colour, a soft shadow for reading over the city.</summary>
    public static Label Style(Label label, float size, Color? colour = null, bool bold = false, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        label.FontSize = size;
        label.Color = colour ?? Text;
        label.Bold = bold;
        label.Alignment = alignment;
        label.ShadowColor = new Color(0f, 0f, 0f, 0.55f);
        label.ShadowOffset = new Vector2(0f, -MathF.Max(1f, size * 0.06f));
        return label;
    }
}
