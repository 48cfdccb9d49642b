/*
 * Builds a demo screen from static interface pieces laid over a small raylib 3-D set, then keeps
 * part of it moving. Register hands Build to the scene manager; Build creates one canvas, attaches
 * a ShowcaseAnimator to it and passes both through helpers that each add one panel. Helpers whose
 * pieces move store references in the animator, which changes them in its Update and restarts the
 * typed dialog when a button is clicked. DrawBackdrop is a separate entry point for the 3-D part,
 * and shares Camera and FigureX with the world-space health bar so that the bar lines up with the
 * figure.
 */
using System.Numerics;
using ConcreteCrown.Game;
using ConcreteCrown.Platform;
using Raylib_cs;
using Image = ConcreteCrown.Platform.UI.Image;
using PColor = ConcreteCrown.Platform.Maths.Color;
using RlColor = Raylib_cs.Color;

namespace ConcreteCrown.Desktop.UI;

/// <summary>
/// Every interface piece on one screen over a small 3-D set (run with <c>--scene UiShowcase</c>):
/// the HUD's counters and threat meter, a mission dialog typing its text, a settings panel with
/// a toggle group and a slider, radial and bar fills, a scrolling weapon strip, the icon set and
/// a world-space health bar over a character.
/// </summary>
internal static class UiShowcaseScene
{
    public const string Name = "UiShowcase";

    /// <summary>
    /// Shared by the body and head in DrawBackdrop and by the canvas in BuildHealthBar; moving the
    /// figure through this one value keeps the bar above it.
    /// </summary>
    private const float FigureX = 2.1f;

    /// <summary>
    /// Used both to draw the set and, through Projector, to map world-space interface onto the
    /// screen. A different camera in either place would make the health bar drift away from the
    /// figure.
    /// </summary>
    private static readonly Camera3D Camera = new(new Vector3(0f, 5f, 11f), new Vector3(0f, 1.2f, 0f), Vector3.UnitY, 45f, CameraProjection.Perspective);

    /// <summary>
    /// Takes the camera through a delegate rather than a copy handed over once, and is installed on
    /// the event system by BuildHealthBar.
    /// </summary>
    public static IUiProjector Projector { get; } = new RaylibUiProjector(() => Camera);

    /// <summary>
    /// Only hands Build over as a callback; no interface object is created here.
    /// </summary>
    public static void Register(SceneManager scenes) => scenes.Register(Name, 98, Build);

    /// <summary>The set behind the interface: a street, a few blocks and a figure.</summary>
    public static void DrawBackdrop()
    {
        // Wipes whatever was drawn earlier in the frame, so the backdrop has to be drawn before
        // the interface.
        Raylib.ClearBackground(new RlColor(58, 74, 96, 255));
        Raylib.BeginMode3D(Camera);
        Raylib.DrawPlane(Vector3.Zero, new Vector2(40f, 40f), new RlColor(70, 78, 84, 255));
        // The street lies 0.01 above the ground plane. At equal height the two surfaces would
        // compete in the depth test and flicker.
        Raylib.DrawPlane(new Vector3(0f, 0.01f, 0f), new Vector2(6f, 40f), new RlColor(44, 48, 54, 255));
        for (int i = -3; i <= 3; i++)
        {
            // Gives a repeatable, uneven skyline. C# keeps the sign of the dividend in a
            // remainder, so 5 is added and the remainder taken again to stay within 0 to 4: for i
            // = -3, -111 % 5 is -1, which becomes 4 and a height of 6. From left to right the
            // heights are 6, 3, 5, 2, 4, 6, 3.
            float h = 2f + (i * 37 % 5 + 5) % 5;
            // A cube is positioned by its centre, so half the height as y puts its base on the
            // ground.
            Raylib.DrawCube(new Vector3(i * 3.2f, h * 0.5f, -9f), 2.6f, h, 2.6f, new RlColor(120 + i * 8, 110, 100, 255));
        }
        Raylib.DrawCube(new Vector3(FigureX, 0.9f, 0f), 0.7f, 1.8f, 0.5f, new RlColor(200, 70, 60, 255));
        // The head spans y 1.77 to 2.33, sinking 0.03 into the body, whose top is at 1.8, so no
        // gap shows between them.
        Raylib.DrawSphere(new Vector3(FigureX, 2.05f, 0f), 0.28f, new RlColor(230, 190, 160, 255));
        Raylib.EndMode3D();
    }

    private static void Build(Scene scene)
    {
        Canvas canvas = UiKit.Canvas("Showcase Canvas");
        RectTransform root = canvas.RectTransform;
        // Created before the panels because the helpers below write their moving pieces into its
        // fields. Typed must be set by the time Start runs: Retype returns quietly while it is
        // null, and the dialog would stay blank until a button is clicked.
        var animator = canvas.GameObject.AddComponent<ShowcaseAnimator>();

        BuildHud(root, animator);
        BuildDialog(root, animator);
        BuildSettings(root);
        BuildMeters(root, animator);
        BuildWeaponStrip(root);
        BuildIconGallery(root);
        BuildHealthBar(animator);
    }

    private static void BuildHud(RectTransform root, ShowcaseAnimator animator)
    {
        Image bar = UiKit.Panel(root, "Money", UiTheme.Panel);
        bar.RectTransform.Place(new Vector2(0f, 1f), new Vector2(UiTheme.Margin, -UiTheme.Margin), new Vector2(250f, 104f));
        HorizontalLayoutGroup row = AddRow(bar.RectTransform, "Cash Row", 0f);
        UiKit.Icon(row.RectTransform, "Cash Icon", GameIcons.Cash, 40f);
        UiKit.Text(row.RectTransform, "CashTxt", "$ 15000", UiTheme.Subtitle, UiTheme.Cash, bold: true).RectTransform.SizeDelta = new Vector2(170f, 40f);
        // The second row sits 50 units below the first; rows are 40 high, which leaves a gap of
        // 10.
        HorizontalLayoutGroup gold = AddRow(bar.RectTransform, "Gold Row", -50f);
        UiKit.Icon(gold.RectTransform, "Gold Icon", GameIcons.Gold, 40f);
        UiKit.Text(gold.RectTransform, "goldText", "+50", UiTheme.Subtitle, UiTheme.Gold, bold: true).RectTransform.SizeDelta = new Vector2(170f, 40f);

        Image threat = UiKit.Panel(root, "PoliceThreat", UiTheme.Panel);
        threat.RectTransform.Place(new Vector2(0f, 1f), new Vector2(UiTheme.Margin, -140f), new Vector2(250f, 56f));
        Image badge = UiKit.Icon(threat.RectTransform, "iconPolice", GameIcons.Police, 40f);
        badge.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(40f, 40f));
        Image meter = UiKit.Meter(threat.RectTransform, "ThreatLevelFiller", UiTheme.Police, 0.66f);
        // Meter returns the fill image, not the whole bar, so position and size go to its parent
        // while the animator keeps the fill itself. Placing the fill directly would shift it
        // within its own bar.
        meter.RectTransform.ParentRect!.Place(new Vector2(0f, 0.5f), new Vector2(62f, 0f), new Vector2(172f, 16f));
        animator.Threat = meter;
        animator.Badge = badge;

        Button pause = IconButton(root, "Pause", GameIcons.Pause);
        pause.RectTransform.Place(Vector2.One, new Vector2(-UiTheme.Margin, -UiTheme.Margin), new Vector2(64f, 64f));
        Button map = IconButton(root, "Map", GameIcons.Map);
        // 76 is the 64-unit width of the pause button plus a gap of 12, so the two sit side by
        // side.
        map.RectTransform.Place(Vector2.One, new Vector2(-UiTheme.Margin - 76f, -UiTheme.Margin), new Vector2(64f, 64f));
    }

    private static void BuildDialog(RectTransform root, ShowcaseAnimator animator)
    {
        Image dialog = UiKit.Panel(root, "MissionCall", UiTheme.Panel, shadow: true);
        dialog.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(-120f, 70f), new Vector2(470f, 290f));
        RectTransform d = dialog.RectTransform;
        Image header = UiKit.Panel(d, "Header", UiTheme.Accent);
        // Anchored across the full top edge with a top pivot: a width delta of 0 follows the
        // dialog's width, and the 56 units of height hang downwards.
        header.RectTransform.AnchorMin = new Vector2(0f, 1f);
        header.RectTransform.AnchorMax = Vector2.One;
        header.RectTransform.Pivot = new Vector2(0.5f, 1f);
        header.RectTransform.SizeDelta = new Vector2(0f, 56f);
        UiKit.Text(header.RectTransform, "Title", "INCOMING MISSION", UiTheme.Subtitle, UiTheme.TextOnAccent, TextAnchor.MiddleCenter, bold: true).RectTransform.Stretch();

        Label body = UiKit.Text(d, "ObjectiveTxt", "", UiTheme.Body, UiTheme.Text, TextAnchor.UpperLeft);
        // The insets run left, bottom, right, top. 72 at the top clears the 56-unit header with 16
        // to spare, and 130 at the bottom leaves room for the facts row and the buttons. The label
        // starts empty because the typewriter fills it.
        body.RectTransform.Stretch(24f, 130f, 24f, 72f);
        animator.Typed = body;

        RectTransform facts = RectTransform.Create("Facts", d);
        facts.AnchorMin = new Vector2(0f, 0f);
        facts.AnchorMax = new Vector2(1f, 0f);
        facts.Pivot = new Vector2(0.5f, 0f);
        // With anchors at both sides the width is relative to the parent: 470 - 48 = 422, which is
        // a margin of 24 on each side. The row covers heights 86 to 126, just under the body text
        // that begins at 130.
        facts.SizeDelta = new Vector2(-48f, 40f);
        facts.AnchoredPosition = new Vector2(0f, 86f);
        HorizontalLayoutGroup factRow = facts.GameObject.AddComponent<HorizontalLayoutGroup>();
        factRow.Spacing = 10f;
        factRow.ChildAlignment = TextAnchor.MiddleLeft;
        UiKit.Icon(facts, "Reward Icon", GameIcons.Cash, 34f);
        UiKit.Text(facts, "RewardTxt", "250 $", UiTheme.Subtitle, UiTheme.Cash, bold: true).RectTransform.SizeDelta = new Vector2(120f, 40f);
        UiKit.Icon(facts, "Time Icon", GameIcons.Fire, 34f);
        UiKit.Text(facts, "TimeTxt", "00: 01: 30", UiTheme.Subtitle, UiTheme.Text, bold: true).RectTransform.SizeDelta = new Vector2(160f, 40f);

        Button accept = UiKit.Button(d, "AcceptBtn", "Accept");
        accept.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-24f, 20f), new Vector2(200f, 52f));
        Button decline = UiKit.Button(d, "DeclineBtn", "Decline", UiTheme.Secondary, UiTheme.Text);
        decline.RectTransform.Place(new Vector2(0f, 0f), new Vector2(24f, 20f), new Vector2(200f, 52f));
        // Both answers do the same thing here: they start the message again from the animator.
        accept.OnClick.AddListener(animator.Retype);
        decline.OnClick.AddListener(animator.Retype);
    }

    private static void BuildSettings(RectTransform root)
    {
        Image panel = UiKit.Panel(root, "Settings", UiTheme.Panel, shadow: true);
        panel.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-UiTheme.Margin, 70f), new Vector2(380f, 290f));
        RectTransform p = panel.RectTransform;
        Label title = UiKit.Text(p, "Title", "Controls", UiTheme.Title, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -14f), new Vector2(300f, 44f));

        RectTransform chips = RectTransform.Create("Scheme", p);
        chips.Place(new Vector2(0.5f, 1f), new Vector2(0f, -72f), new Vector2(340f, 48f));
        HorizontalLayoutGroup chipRow = chips.GameObject.AddComponent<HorizontalLayoutGroup>();
        chipRow.Spacing = 8f;
        // The row sizes the toggles itself, so they need no size of their own and share the 340
        // units of width.
        chipRow.ChildControlWidth = true;
        chipRow.ChildControlHeight = true;
        ToggleGroup group = chips.GameObject.AddComponent<ToggleGroup>();
        // The same group is passed to all three toggles to tie them together; the first is
        // switched on so that one scheme is already selected when the panel appears.
        UiKit.Toggle(chips, "Buttons", "Buttons", group).IsOn = true;
        UiKit.Toggle(chips, "Joystick", "Stick", group);
        UiKit.Toggle(chips, "Tilt", "Tilt", group);

        UiKit.Text(p, "SensCaption", "Sensitivity", UiTheme.Body, UiTheme.TextMuted).RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -140f), new Vector2(200f, 30f));
        // Written by hand to match the slider's starting value of 2, since the listener below is
        // attached only after the slider is built. Change the two together.
        Label value = UiKit.Text(p, "SensTxt", "2.0f", UiTheme.Body, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        value.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-24f, -140f), new Vector2(100f, 30f));
        Slider slider = UiKit.Slider(p, "SensSlider", 0f, 10f, 2f);
        slider.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -176f), new Vector2(340f, 40f));
        // The label is captured by the handler and rewritten on each change, with one decimal:
        // 3.456 shows as 3.5f. The invariant culture keeps the decimal point on systems that would
        // write a comma.
        slider.OnValueChanged.AddListener(v => value.Text = v.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + "f");

        UiKit.Text(p, "Music", "Music", UiTheme.Body, UiTheme.TextMuted).RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -226f), new Vector2(200f, 30f));
        Slider music = UiKit.Slider(p, "MusicSlider", 0f, 1f, 0.5f);
        music.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-16f, -222f), new Vector2(220f, 40f));
    }

    private static void BuildMeters(RectTransform root, ShowcaseAnimator animator)
    {
        Image panel = UiKit.Panel(root, "Meters", UiTheme.Panel);
        panel.RectTransform.Place(Vector2.Zero, new Vector2(UiTheme.Margin, UiTheme.Margin), new Vector2(250f, 150f));
        RectTransform p = panel.RectTransform;

        Image ringBack = UiKit.Icon(p, "Ring Back", UiTheme.RingPicture, 96f, UiTheme.Ink.WithAlpha(0.8f));
        ringBack.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(96f, 96f));
        // The same ring picture is laid twice: the dim one behind marks the full circle, and this
        // one is cut to an arc starting at the top. Being a stretched child, it follows the back
        // ring's position and size.
        Image ring = UiKit.Icon(ringBack.RectTransform, "Radial Fill", UiTheme.RingPicture, 96f, UiTheme.Accent);
        ring.RectTransform.Stretch();
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.SetFillOrigin(FillOrigin360.Top);
        // Visible only until the animator's first Update, which computes its own value from the
        // clock.
        ring.FillAmount = 0.7f;
        Image centre = UiKit.Icon(ringBack.RectTransform, "Weapon", GameIcons.Rifle, 58f);
        centre.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(58f, 58f));
        animator.Radial = ring;

        Image heart = UiKit.Icon(p, "Health Icon", GameIcons.Health, 34f);
        heart.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(126f, 24f), new Vector2(34f, 34f));
        Image health = UiKit.Meter(p, "Health", UiTheme.Success, 0.8f);
        health.RectTransform.ParentRect!.Place(new Vector2(0f, 0.5f), new Vector2(126f, -16f), new Vector2(108f, 18f));
        animator.Health = health;
        Label ammo = UiKit.Text(p, "Ammo", "30 / 120", UiTheme.Body, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        ammo.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(164f, 24f), new Vector2(80f, 34f));
        // Lets the text pick its size between 12 and 20, so a longer ammunition count can shrink
        // to stay within the 80-unit box.
        ammo.BestFit = true;
        ammo.MinSize = 12f;
        ammo.MaxSize = 20f;
    }

    private static void BuildWeaponStrip(RectTransform root)
    {
        Image panel = UiKit.Panel(root, "Weapons", UiTheme.Panel);
        panel.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-60f, UiTheme.Margin), new Vector2(520f, 150f));
        UiKit.Text(panel.RectTransform, "Caption", "WEAPONS", UiTheme.Caption, UiTheme.TextMuted, bold: true)
            .RectTransform.Place(new Vector2(0f, 1f), new Vector2(16f, -6f), new Vector2(200f, 24f));
        ScrollRect scroll = UiKit.ScrollView(panel.RectTransform, "Scroll", horizontal: true, vertical: false, out RectTransform content);
        scroll.RectTransform.Stretch(12f, 12f, 12f, 34f);
        HorizontalLayoutGroup row = content.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 10f;
        row.Padding = new Padding(4f, 4f, 4f, 4f);
        // The content grows with its cards, which is what gives the view something to scroll: six
        // cards of 112, five gaps of 10 and 8 of padding make 730, against 496 visible (520 less
        // two insets of 12).
        row.FitToContent = true;
        row.ChildControlHeight = true;
        (string Name, Picture Icon, string Price)[] weapons =
        [
            ("Pistol", GameIcons.Pistol, "Free"), ("Rifle", GameIcons.Rifle, "$ 1200"), ("Sniper", GameIcons.Sniper, "$ 2500"),
            ("Shotgun", GameIcons.Shotgun, "$ 900"), ("Car", GameIcons.Car, "$ 5000"), ("Fire", GameIcons.Fire, "$ 300"),
        ];
        foreach ((string name, Picture icon, string price) in weapons)
        {
            Button card = UiKit.Button(content, name, "", UiTheme.PanelRaised);
            // The width of 112 is kept because the row controls height only. The 96 agrees with
            // the space left for a card: 150 less insets of 12 and 34, less 8 of padding.
            card.RectTransform.SizeDelta = new Vector2(112f, 96f);
            UiKit.Icon(card.RectTransform, "Icon", icon, 56f).RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(72f, 56f));
            UiKit.Text(card.RectTransform, "Name", name, UiTheme.Caption, UiTheme.Text, TextAnchor.MiddleCenter, bold: true)
                .RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(104f, 20f));
            UiKit.Text(card.RectTransform, "Price", price, 14f, UiTheme.Accent, TextAnchor.MiddleCenter)
                .RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 2f), new Vector2(104f, 18f));
        }
    }

    private static void BuildIconGallery(RectTransform root)
    {
        Image panel = UiKit.Panel(root, "Icons", UiTheme.Panel);
        panel.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-UiTheme.Margin, UiTheme.Margin), new Vector2(380f, 150f));
        RectTransform grid = RectTransform.Create("Grid", panel.RectTransform).Stretch(10f, 10f, 10f, 10f);
        GridLayoutGroup g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(UiTheme.IconSize, UiTheme.IconSize);
        g.Spacing = new Vector2(12f, 14f);
        g.ChildAlignment = TextAnchor.MiddleCenter;
        // Driven by the icon list, so an icon added there appears here without a change; the grid
        // area stays at 360 by 130, however many there are.
        foreach ((string name, Picture picture) in GameIcons.All) UiKit.Icon(grid, name, picture);
    }

    private static void BuildHealthBar(ShowcaseAnimator animator)
    {
        // A canvas of its own, apart from the showcase canvas, because it is placed in the world
        // rather than on the screen.
        Canvas world = new GameObject("Enemy Health").AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        // World +Z is raylib's -Z; the figure stands at z = 0 either way.
        world.Transform.Position = new Vector3(FigureX, 2.65f, 0f);
        world.RectTransform.SizeDelta = new Vector2(120f, 18f);
        Image fill = UiKit.Meter(world.RectTransform, "Bar", UiTheme.Danger, 0.6f);
        fill.RectTransform.ParentRect!.Stretch();
        animator.EnemyHealth = fill;
        // Set on the shared event system, not on this canvas, so one must already be current when
        // the build gets here.
        UiEventSystem.Current.Projector = Projector;
    }

    /// <summary>
    /// Builds a captionless button with a centred icon. Its size and position are left to the
    /// caller, which must place the result.
    /// </summary>
    private static Button IconButton(RectTransform parent, string name, Picture icon)
    {
        Button b = UiKit.Button(parent, name, "", UiTheme.Panel);
        UiKit.Icon(b.RectTransform, "Icon", icon, 44f).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(44f, 44f));
        return b;
    }

    /// <summary>
    /// Adds a left-aligned row near the top of a panel; y shifts it from the first row's position,
    /// and negative values go down. The width of 226 is the 250-unit panel less 12 on each side,
    /// and holds a 40 icon, a gap of 12 and a 170 text, 222 in all.
    /// </summary>
    private static HorizontalLayoutGroup AddRow(RectTransform parent, string name, float y)
    {
        RectTransform rt = RectTransform.Create(name, parent);
        rt.Place(new Vector2(0f, 1f), new Vector2(12f, -8f + y), new Vector2(226f, 40f));
        HorizontalLayoutGroup row = rt.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 12f;
        row.ChildAlignment = TextAnchor.MiddleLeft;
        return row;
    }

    /// <summary>Keeps the showcase moving: meters breathe, the police badge blinks, the dialog types its text.</summary>
    private sealed class ShowcaseAnimator : Behaviour
    {
        private const string Message = "Steal the armoured van behind the docks and drive it to the garage before the police close in.";

        /// <summary>
        /// Filled in by the build helpers rather than by this class. They may be null: each use
        /// checks first, so a panel left out of the build only loses its animation.
        /// </summary>
        public Label? Typed;
        public Image? Radial;
        public Image? Health;
        public Image? Threat;
        public Image? Badge;
        public Image? EnemyHealth;

        public void Retype()
        {
            if (Typed is null) return;
            // Stops a message still being typed before starting over. Without this, quick clicks
            // would leave several typewriters writing to the same label at once.
            StopAllCoroutines();
            StartCoroutine(Typewriter.TypeOut(Typed, Message));
        }

        protected override void Start() => Retype();

        protected override void Update()
        {
            // Unscaled time keeps the showcase moving even when the game's time scale is zero.
            float t = Time.UnscaledTime;
            // Each sine is offset and scaled to stay inside the 0 to 1 fill range: this one runs
            // from 0.05 to 0.95, the health meter from 0.35 to 0.95 and the enemy bar from 0.2 to
            // 0.9. Their different speeds, about 7, 10.5 and 4.8 seconds a cycle, keep them from
            // moving in step.
            if (Radial is not null) Radial.FillAmount = 0.5f + 0.45f * MathF.Sin(t * 0.9f);
            if (Health is not null) Health.FillAmount = 0.65f + 0.3f * MathF.Sin(t * 0.6f + 1f);
            if (EnemyHealth is not null) EnemyHealth.FillAmount = 0.55f + 0.35f * MathF.Sin(t * 1.3f);
            // Eases back to 0.66 by at most 1 per second, so a fill of 0.16 would need half a
            // second. The meter is built at 0.66 and therefore rests there until something else
            // changes it.
            if (Threat is not null) Threat.FillAmount = Axes.MoveTowards(Threat.FillAmount, 0.66f, Time.UnscaledDeltaTime);
            // The absolute value folds the sine into 0 to 1 for the blend, so the badge goes from
            // red to blue and back about every 2.1 seconds (pi / 1.5).
            if (Badge is not null) Badge.Color = PColor.Lerp(new PColor(1f, 0.45f, 0.45f), new PColor(0.6f, 0.75f, 1f), MathF.Abs(MathF.Sin(t * 1.5f)));
        }
    }
}
