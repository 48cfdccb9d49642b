/*
 * Builds the widget tree of each main menu page and of the alert box, then connects it to the
 * component that runs it. A Build method receives the page's RectTransform, creates panels, labels
 * and buttons under it, adds the behaviour component and assigns the widgets to that component's
 * fields. Moving between pages is left to the caller through the open, back and stay callbacks.
 * Settings is the largest page and leans on the private row and chip helpers, while the shop gets
 * one CharacterPage per playable character. Several arrays are matched by index with the lists
 * they were built from, so order matters throughout.
 */
using System.Globalization;
using System.Numerics;

namespace ConcreteCrown.Game.Content.Frontend;

/// <summary>Lays out each page of the main menu and the alert box, and binds their widgets to the page behaviours.</summary>
internal static class MenuPages
{
    /// <summary>
    /// Width of the main page's button column. The shop's character card is this plus 40, so
    /// changing it resizes both.
    /// </summary>
    public const float MenuWidth = 340f;

    // Each control row's two buttons: the keyboard or mouse control, and the gamepad's.
    private const float KeyButtonWidth = 170f;

    /// <summary>The menu keeps its bottom edge clear of the ad banner.</summary>
    public const float BottomInset = UiTheme.Margin + LocalAdBanner.Height;

    /// <summary>The actions listed on the settings page, with the names the player reads.</summary>
    public static readonly (string Action, string Caption)[] Controls =
    [
        (InputActions.MoveForward, "Move forward"), (InputActions.MoveBack, "Move back"), (InputActions.MoveLeft, "Move left"),
        (InputActions.MoveRight, "Move right"), (InputActions.Sprint, "Sprint"), (InputActions.Jump, "Jump"), (InputActions.Crouch, "Crouch"),
        (InputActions.Fire, "Fire"), (InputActions.Aim, "Aim"), (InputActions.Reload, "Reload"), (InputActions.SwitchWeapon, "Switch weapon"),
        (InputActions.EnterVehicle, "Enter or leave vehicle"), (InputActions.Action, "Use"), (InputActions.Map, "Map"), (InputActions.Pause, "Pause"),
        (InputActions.HandBrake, "Hand brake"), (InputActions.Boost, "Boost"), (InputActions.CameraView, "Vehicle camera"),
        (InputActions.ShiftUp, "Gear up"), (InputActions.ShiftDown, "Gear down"),
        (InputActions.TurretLeft, "Turret left"), (InputActions.TurretRight, "Turret right"), (InputActions.TurretUp, "Turret up"), (InputActions.TurretDown, "Turret down"),
        (InputActions.Climb, "Helicopter climb"), (InputActions.Descend, "Helicopter descend"), (InputActions.FullScreen, "Full screen"),
    ];

    /// <summary>
    /// Returns the MainMenu component so the caller can go on working with it. The open callback is
    /// captured by five button listeners and is called with the page to show, so it has to stay
    /// valid as long as the page does.
    /// </summary>
    public static MainMenu BuildMain(RectTransform page, Action<Page> open)
    {
        Label title = UiKit.Text(page, "Title", "CONCRETE CROWN", UiTheme.Headline + 6f, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        title.Wrap = false;
        title.RectTransform.Place(MenuWidgets.TopLeft, new Vector2(UiTheme.Margin, -UiTheme.Margin + 2f), new Vector2(640f, 64f));
        Label tagline = UiKit.Text(page, "Tagline", "The city is yours for the taking.", UiTheme.Body, UiTheme.TextMuted);
        tagline.RectTransform.Place(MenuWidgets.TopLeft, new Vector2(UiTheme.Margin + 2f, -UiTheme.Margin - 62f), new Vector2(640f, 28f));

        Image column = UiKit.Panel(page, "Menu", UiTheme.Panel, shadow: true);
        // The height is fixed and does not follow the buttons. It has to hold one button of 66,
        // six of the default height, six gaps of 10 and the padding, so another entry in the
        // column needs a taller panel.
        column.RectTransform.Place(MenuWidgets.Left, new Vector2(UiTheme.Margin, -36f), new Vector2(MenuWidth, 474f));
        MenuWidgets.Column(column.RectTransform, 10f, Padding.All(UiTheme.Pad));
        // Play and missions are kept in locals and get no listener here, because they are handed
        // to MainMenu below. The other buttons in the column need nothing but a page change, so
        // they are wired on the spot.
        Button play = MenuWidgets.MenuButton(column.RectTransform, "PlayBtn", "PLAY FREE ROAM", MenuIcons.Play, primary: true, height: 66f);
        Button missions = MenuWidgets.MenuButton(column.RectTransform, "MissionBtn", "MISSIONS", MenuIcons.Missions, primary: false);
        MenuWidgets.MenuButton(column.RectTransform, "ShopBtn", "CHARACTERS", MenuIcons.Characters, primary: false).OnClick.AddListener(() => open(Page.Shop));
        MenuWidgets.MenuButton(column.RectTransform, "StatisticsBtn", "STATISTICS", MenuIcons.Statistics, primary: false).OnClick.AddListener(() => open(Page.Statistics));
        MenuWidgets.MenuButton(column.RectTransform, "SettingsBtn", "SETTINGS", MenuIcons.Settings, primary: false).OnClick.AddListener(() => open(Page.Settings));
        MenuWidgets.MenuButton(column.RectTransform, "MoreGamesBtn", "MORE GAMES", MenuIcons.MoreGames, primary: false).OnClick.AddListener(() => open(Page.MoreGames));
        MenuWidgets.MenuButton(column.RectTransform, "QuitBtn", "QUIT", MenuIcons.Exit, primary: false).OnClick.AddListener(() => open(Page.Exit));

        Image plate = UiKit.Panel(page, "Nameplate", UiTheme.Panel, shadow: true);
        // Both anchors share one point, a fraction of the page's width, so the plate follows the
        // stage when the window changes shape, and SizeDelta is its true size instead of an amount
        // added to a stretched width.
        plate.RectTransform.AnchorMin = new Vector2(MainMenuScene.StageX, 0f);
        plate.RectTransform.AnchorMax = new Vector2(MainMenuScene.StageX, 0f);
        plate.RectTransform.Pivot = new Vector2(0.5f, 0f);
        plate.RectTransform.AnchoredPosition = new Vector2(0f, BottomInset);
        plate.RectTransform.SizeDelta = new Vector2(300f, 82f);
        Label playingAs = UiKit.Text(plate.RectTransform, "Caption", "PLAYING AS", UiTheme.Caption, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        // The insets run left, bottom, right, top. In a plate 82 high the caption gets 82 - 46 - 8
        // = 28, and the name below gets 82 - 6 - 30 = 46.
        playingAs.RectTransform.Stretch(8f, 46f, 8f, 8f);
        Label name = UiKit.Text(plate.RectTransform, "SelectedPlayerName", string.Empty, UiTheme.Title, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        name.Wrap = false;
        name.RectTransform.Stretch(8f, 6f, 8f, 30f);

        // The control's name is looked up once, while the page is being built, so Input.Actions
        // must already hold the player's bindings by then.
        Label hint = UiKit.Text(page, "Hint", Hud.ControlNames.ForAction(Input.Actions, InputActions.FullScreen, gamepad: false) + "  full screen", UiTheme.Caption, UiTheme.TextMuted);
        hint.RectTransform.Place(Vector2.Zero, new Vector2(UiTheme.Margin, BottomInset - 4f), new Vector2(300f, 24f));

        Button watch = MenuWidgets.MenuButton(page, "WatchVideoBtn", "WATCH A VIDEO  +$50", MenuIcons.Play, primary: false);
        watch.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-UiTheme.Margin, BottomInset), new Vector2(340f, UiTheme.ButtonHeight));
        // Sharing has nowhere to go on the desktop.
        Button share = MenuWidgets.MenuButton(page, "SocializeBtn", "SHARE", MenuIcons.MoreGames, primary: false);
        share.GameObject.SetActive(false);

        MainMenu main = page.GameObject.AddComponent<MainMenu>();
        main.PlayBtn = play;
        main.MissionBtn = missions;
        main.WatchVideoBtn = watch;
        // The hidden share button is handed over as well, so MainMenu's field refers to a real
        // button and not to null.
        main.SocializeBtn = share;
        main.SelectedPlayerNameTxt = name;
        return main;
    }

    /// <summary>
    /// Each Row call adds a line to the column and returns the label for its value, so the order of
    /// the calls is the order on screen. The labels go straight into the Statististics fields, and
    /// the caller gets nothing back.
    /// </summary>
    public static void BuildStatistics(RectTransform page, Action back)
    {
        MenuWidgets.Header(page, "STATISTICS", "Your record on the streets.", back);
        Image panel = UiKit.Panel(page, "Totals", UiTheme.Panel, shadow: true);
        panel.RectTransform.Place(MenuWidgets.Left, new Vector2(UiTheme.Margin, -40f), new Vector2(480f, 330f));
        MenuWidgets.Column(panel.RectTransform, 4f, new Padding(28f, 28f, 20f, 20f));
        Statististics stats = page.GameObject.AddComponent<Statististics>();
        stats.SelectedPlayerNameTxt = MenuWidgets.Row(panel.RectTransform, "Character");
        stats.PlayerCashTxt = MenuWidgets.Row(panel.RectTransform, "Cash");
        stats.PlayerCashTxt.Color = UiTheme.Cash;
        stats.TotalKills_CiviliansTxt = MenuWidgets.Row(panel.RectTransform, "Civilians killed");
        stats.TotalKills_GangstersTxt = MenuWidgets.Row(panel.RectTransform, "Gangsters killed");
        stats.GameplayTimerTxt = MenuWidgets.Row(panel.RectTransform, "Time played");
        // The time row starts with a formatted zero, using the same DurationFormat style a real
        // duration would have.
        stats.GameplayTimerTxt.Text = DurationFormat.Format(0f);
    }

    /// <summary>
    /// Splits the page into two panels that meet at its middle: general options on the left, key
    /// bindings on the right. The Settings component is added first, and its fields are filled as
    /// the matching widgets are made, so every slider and toggle array goes in under the field that
    /// stands for that option.
    /// </summary>
    public static Settings BuildSettings(RectTransform page, Action back)
    {
        MenuWidgets.Header(page, "SETTINGS", null, back);
        Settings settings = page.GameObject.AddComponent<Settings>();

        Image left = UiKit.Panel(page, "General", UiTheme.Panel, shadow: true);
        left.RectTransform.AnchorMin = new Vector2(0f, 0f);
        left.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        // Each panel keeps half a margin from the centre line, which leaves one full margin
        // between them. The 104 at the top leaves space for the page header and the ads row; the
        // right panel repeats these numbers and has to change with them.
        left.RectTransform.OffsetMin = new Vector2(UiTheme.Margin, BottomInset);
        left.RectTransform.OffsetMax = new Vector2(-UiTheme.Margin * 0.5f, -104f);
        // Packed a little tighter than the other pages: this column holds the most rows.
        MenuWidgets.Column(left.RectTransform, 3f, new Padding(24f, 24f, 8f, 8f));
        MenuWidgets.Section(left.RectTransform, "Sound");
        settings.soundSlider = SliderRow(left.RectTransform, "Sound effects", 0f, 1f, percent: true);
        settings.musicSlider = SliderRow(left.RectTransform, "Music", 0f, 1f, percent: true);
        MenuWidgets.Section(left.RectTransform, "Camera");
        // The ends come from the setting's own range, so the slider cannot yield a value that
        // GameSettings.MouseSensitivity does not cover.
        settings.sensitivitySlider = SliderRow(left.RectTransform, "Look sensitivity", GameSettings.MouseSensitivity.Min, GameSettings.MouseSensitivity.Max, percent: false);
        MenuWidgets.Section(left.RectTransform, "Display");
        RectTransform switches = ChipRow(left.RectTransform, "Switches");
        settings.fullscreenToggle = UiKit.Toggle(switches, "Fullscreen", "Full screen");
        settings.vsyncToggle = UiKit.Toggle(switches, "VSync", "Vertical sync");
        settings.touchControlsToggle = UiKit.Toggle(switches, "TouchControls", "On-screen controls");
        // Sized by hand to suit each label. The three widths add up to 550, plus two gaps, and
        // that total has to fit inside half the page less the padding.
        settings.fullscreenToggle.RectTransform.SizeDelta = new Vector2(160f, 46f);
        settings.vsyncToggle.RectTransform.SizeDelta = new Vector2(170f, 46f);
        settings.touchControlsToggle.RectTransform.SizeDelta = new Vector2(220f, 46f);
        Caption(left.RectTransform, "FrameCapCaption", "Frame rate cap");
        // The toggle at index i stands for Settings.FrameCaps[i], so the array can be read back by
        // position. A cap of 60 yields the name "Cap60" and the label "60", while 0 is shown as
        // "No cap".
        settings.frameCapToggles = ChoiceChips(ChipRow(left.RectTransform, "FrameCaps"), Settings.FrameCaps.Length, 120f, 86f, i =>
        {
            int cap = Settings.FrameCaps[i];
            return ("Cap" + cap, cap == 0 ? "No cap" : cap.ToString(CultureInfo.InvariantCulture));
        });
        Caption(left.RectTransform, "DayNightCaption", "Time of day");
        // Widget names are built from the index here, since the choices are display texts; the
        // label is the text itself.
        settings.dayNightToggles = ChoiceChips(ChipRow(left.RectTransform, "DayNight"), Settings.DayNightChoices.Length, 170f, 150f,
            i => ("DayNight" + i, Settings.DayNightChoices[i]));
        Caption(left.RectTransform, "DensityCaption", "Traffic and pedestrians");
        settings.densityToggles = ChoiceChips(ChipRow(left.RectTransform, "Densities"), PopulationDensity.Names.Length, 120f, 120f,
            i => ("Density" + PopulationDensity.Names[i], PopulationDensity.Names[i]));
        // Unlike the rows above, this one carries its caption inside the row. That saves the
        // separate caption line, 26 high plus the column's spacing of 3, in a panel of fixed
        // height. The caption is made before the chips so that the layout group puts it first.
        RectTransform scales = ChipRow(left.RectTransform, "RenderScales");
        Label scaleCaption = UiKit.Text(scales, "RenderScaleCaption", "3-D view size", UiTheme.Body, UiTheme.TextMuted, TextAnchor.MiddleLeft);
        scaleCaption.RectTransform.SizeDelta = new Vector2(136f, 46f);
        // Percentages map to toggles by index as well: 75 would be named "RenderScale75" and read
        // "75%", and 0 reads "Auto".
        settings.renderScaleToggles = ChoiceChips(scales, Settings.RenderScales.Length, 80f, 72f, i =>
        {
            int percent = Settings.RenderScales[i];
            return ("RenderScale" + percent, percent == 0 ? "Auto" : percent.ToString(CultureInfo.InvariantCulture) + "%");
        });
        // Ads and privacy sit in the page's header row, clear of the columns and the cash chips.
        RectTransform adsRow = RectTransform.Create("AdsAndPrivacy", page);
        // Hung from the top centre of the page. The toggle of 160 and the button of 210 take 370
        // of the 390, so the gap between them has 20 to fit in.
        adsRow.Place(new Vector2(0.5f, 1f), new Vector2(60f, -UiTheme.Margin - 4f), new Vector2(390f, 48f));
        HorizontalLayoutGroup adsLayout = adsRow.GameObject.AddComponent<HorizontalLayoutGroup>();
        adsLayout.Spacing = UiTheme.Gap;
        adsLayout.ChildAlignment = TextAnchor.MiddleLeft;
        Toggle ads = UiKit.Toggle(adsRow, "ShowAds", "Show ads");
        ads.RectTransform.SizeDelta = new Vector2(160f, 46f);
        // The AdsToggle component sits on the row and is given the toggle by reference, so it does
        // not depend on where the toggle stands among the row's children.
        adsRow.GameObject.AddComponent<AdsToggle>().toggle = ads;
        Button privacy = UiKit.Button(adsRow, "PrivacyPolicy", "PRIVACY POLICY", UiTheme.Secondary, UiTheme.Text, UiTheme.Body);
        privacy.RectTransform.SizeDelta = new Vector2(210f, 46f);
        PolicyUI policy = privacy.GameObject.AddComponent<PolicyUI>();
        // Set on the same component whose method is attached to the click just below, so the
        // account is in place before the button can be pressed.
        policy.accountName = Accounts.Account1;
        privacy.OnClick.AddListener(policy.PrivacyPolicyBtn);

        Image right = UiKit.Panel(page, "Controls", UiTheme.Panel, shadow: true);
        right.RectTransform.AnchorMin = new Vector2(0.5f, 0f);
        right.RectTransform.AnchorMax = new Vector2(1f, 1f);
        right.RectTransform.OffsetMin = new Vector2(UiTheme.Margin * 0.5f, BottomInset);
        right.RectTransform.OffsetMax = new Vector2(-UiTheme.Margin, -104f);
        BuildKeyBindings(right.RectTransform);
        return settings;
    }

    /// <summary>Games the more-games page shows at most; a longer feed is cut.</summary>
    public const int MoreGamesSlots = 5;

    /// <summary>
    /// Prepares a fixed number of hidden slots and gives their buttons to ReadData along with the
    /// notice for an empty list. Nothing is downloaded in this method itself.
    /// </summary>
    public static void BuildMoreGames(RectTransform page, Action back)
    {
        MenuWidgets.Header(page, "MORE GAMES", "Other games from our studio.", back);
        Image row = UiKit.Panel(page, "GamesRow", UiTheme.Panel, shadow: true);
        row.RectTransform.AnchorMin = new Vector2(0f, 0.5f);
        row.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        row.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        row.RectTransform.AnchoredPosition = new Vector2(0f, 10f);
        // The anchors stretch across the page horizontally, so the negative width is a reduction:
        // a page 1280 wide with a margin of 30 gives a row of 1220. Vertically the anchors
        // coincide, which makes 240 the real height.
        row.RectTransform.SizeDelta = new Vector2(-UiTheme.Margin * 2f, 240f);
        Label empty = UiKit.Text(row.RectTransform, "Empty", "Nothing here yet. Check back soon.", UiTheme.Body, UiTheme.TextMuted, TextAnchor.MiddleCenter);
        empty.RectTransform.Stretch();
        // The feed's games go in this row, one picture button each, shown as they arrive.
        RectTransform games = RectTransform.Create("Games", row.RectTransform).Stretch(UiTheme.Pad, UiTheme.Pad, UiTheme.Pad, UiTheme.Pad);
        HorizontalLayoutGroup list = games.GameObject.AddComponent<HorizontalLayoutGroup>();
        list.Spacing = UiTheme.Pad;
        list.ChildAlignment = TextAnchor.MiddleCenter;
        ReadData feed = page.GameObject.AddComponent<ReadData>();
        // Reads the ad settings through Engine.Current, so the page can be built only once an
        // engine is current and its ad services can be found.
        feed.StoreName = AdServices.Of(Engine.Current).Settings.BuildStore;
        feed.EmptyNotice = empty.GameObject;
        feed.MoreGamesPanel = new Button[MoreGamesSlots];
        for (int i = 0; i < MoreGamesSlots; i++)
        {
            RectTransform slot = RectTransform.Create("Game" + i, games);
            slot.SizeDelta = new Vector2(200f, 200f);
            // The size is given twice: SizeDelta sets the rectangle itself, and the preferred
            // width is what the slot reports to the layout group. Keep the two equal when changing
            // it.
            slot.GameObject.AddComponent<LayoutElement>().PreferredWidth = 200f;
            Image picture = slot.GameObject.AddComponent<Image>();
            picture.Picture = UiTheme.PanelPicture;
            // Keeps a picture's own proportions inside the square slot, so one that is wider than
            // it is tall is not stretched.
            picture.PreserveAspect = true;
            Button button = slot.GameObject.AddComponent<Button>();
            button.TargetGraphic = picture;
            Label title = UiKit.Text(slot, "Title", string.Empty, UiTheme.Caption, UiTheme.Text, TextAnchor.LowerCenter, bold: true);
            title.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 6f), new Vector2(200f, 30f));
            // Hidden until there is a game to show, so unused slots leave only the notice visible.
            // The button is stored under the slot's own index, which keeps array order and screen
            // order the same.
            slot.GameObject.SetActive(false);
            feed.MoreGamesPanel[i] = button;
        }
    }

    /// <summary>
    /// The stay callback is attached to the second button here. The first gets no listener in this
    /// method; both are passed to ExitUI.
    /// </summary>
    public static void BuildExit(RectTransform page, Action stay)
    {
        Image card = UiKit.Panel(page, "Card", UiTheme.Panel, shadow: true, border: true);
        card.RectTransform.Place(MenuWidgets.Centre, Vector2.Zero, new Vector2(560f, 290f));
        Image icon = UiKit.Icon(card.RectTransform, "Icon", MenuIcons.Exit, 56f, UiTheme.Danger);
        icon.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(56f, 56f));
        Label title = UiKit.Text(card.RectTransform, "Title", "Leaving so soon?", UiTheme.Title, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -92f), new Vector2(500f, 44f));
        Label text = UiKit.Text(card.RectTransform, "Text", "Your cash and your crew stay safe until you come back.", UiTheme.Body, UiTheme.TextMuted, TextAnchor.MiddleCenter);
        text.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -140f), new Vector2(480f, 56f));
        Button yes = UiKit.Button(card.RectTransform, "YesButton", "QUIT", UiTheme.Danger, UiTheme.Text);
        // Offsets of 124 either way with a width of 220 put the buttons at -234 to -14 and 14 to
        // 234 from the centre. That leaves 28 between them and 46 to each edge of the 560 card.
        yes.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(-124f, 26f), new Vector2(220f, UiTheme.ButtonHeight));
        yes.RectTransform.Pivot = new Vector2(0.5f, 0f);
        Button no = UiKit.Button(card.RectTransform, "NoButton", "STAY", UiTheme.Secondary, UiTheme.Text);
        no.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(124f, 26f), new Vector2(220f, UiTheme.ButtonHeight));
        no.RectTransform.Pivot = new Vector2(0.5f, 0f);
        no.OnClick.AddListener(stay);
        ExitUI exit = page.GameObject.AddComponent<ExitUI>();
        exit.yesButton = yes;
        exit.noButton = no;
    }

    /// <summary>
    /// Makes one scrolled page per playable character, in the order of PlayableCharacters.All. The
    /// pages, the Players array and the dots all use that order, so index i means the same
    /// character in all three. The snap component is returned to the caller; Shopping stays on the
    /// page object.
    /// </summary>
    public static ScrollSnapRect BuildShop(RectTransform page, Action back)
    {
        ScrollRect view = UiKit.ScrollView(page, "Characters", horizontal: true, vertical: false, out RectTransform content);
        view.RectTransform.Stretch();
        // With inertia off and sensitivity at zero, the view does not glide on after a drag or
        // move with the wheel. Free scrolling could otherwise come to rest between two characters,
        // and settling on a page is the snap component's work.
        view.Inertia = false;
        view.ScrollSensitivity = 0f;
        ScrollSnapRect snap = view.GameObject.AddComponent<ScrollSnapRect>();
        snap.page = Page.Shop;
        snap.startingPage = 0;
        snap.unselectedPage = MenuIcons.Dot;
        snap.selectedPage = MenuIcons.DotSelected;
        snap.sizer = new Vector3(1.3f, 1.3f, 1f);

        // One group is shared by all the character pages, so choosing one character switches off
        // the one chosen before, although their toggles lie on different pages.
        ToggleGroup group = page.GameObject.AddComponent<ToggleGroup>();
        Shopping shop = page.GameObject.AddComponent<Shopping>();
        shop.PlayerToggleGroup = group;
        shop.Players = new PlayerItem[PlayableCharacters.All.Count];
        for (int i = 0; i < PlayableCharacters.All.Count; i++)
        {
            shop.Players[i] = CharacterPage(RectTransform.Create(PlayableCharacters.All[i].Name + "Page", content), PlayableCharacters.All[i], group);
        }

        // Made after the scroll view, which stretches over the whole page, so the header, arrows
        // and dots come after it in the page's child order.
        MenuWidgets.Header(page, "CHARACTERS", "Buy with cash, then choose who you play.", back);

        var stageAnchor = new Vector2(MainMenuScene.StageX, 0.5f);
        Button prev = MenuWidgets.IconButton(page, "Previous", MenuIcons.Back, UiTheme.Secondary.WithAlpha(0.9f), 60f);
        // The arrows sit 250 to each side of the stage line. Each is 60 wide and, with the pivot
        // set to its centre after Place, spans 220 to 280, which leaves 440 clear for the
        // character between them.
        prev.RectTransform.Place(stageAnchor, new Vector2(-250f, 0f), new Vector2(60f, 60f));
        prev.RectTransform.Pivot = MenuWidgets.Centre;
        Button next = MenuWidgets.IconButton(page, "Next", MenuIcons.Forward, UiTheme.Secondary.WithAlpha(0.9f), 60f);
        next.RectTransform.Place(stageAnchor, new Vector2(250f, 0f), new Vector2(60f, 60f));
        next.RectTransform.Pivot = MenuWidgets.Centre;
        snap.prevButton = prev.GameObject;
        snap.nextButton = next.GameObject;

        RectTransform dots = RectTransform.Create("PageDots", page);
        dots.AnchorMin = new Vector2(MainMenuScene.StageX, 0f);
        dots.AnchorMax = new Vector2(MainMenuScene.StageX, 0f);
        dots.Pivot = new Vector2(0.5f, 0f);
        dots.AnchoredPosition = new Vector2(0f, 36f);
        // Allows 30 per dot: 22 for the dot and 8 for the gap. Since the last dot has no gap after
        // it, four dots need 112 of the 120 given, and the layout group centres them.
        dots.SizeDelta = new Vector2(PlayableCharacters.All.Count * 30f, 22f);
        HorizontalLayoutGroup row = dots.GameObject.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = 8f;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        for (int i = 0; i < PlayableCharacters.All.Count; i++)
        {
            // The dot of the starting page is drawn as selected straight away, so startingPage has
            // to be set before this loop.
            Image dot = UiKit.Icon(dots, "Dot" + i, i == snap.startingPage ? MenuIcons.DotSelected : MenuIcons.Dot, 22f);
            dot.RectTransform.SizeDelta = new Vector2(22f, 22f);
        }
        // The component gets the container, not a list of dots, so the container should hold
        // nothing but the dots, in page order.
        snap.pageSelectionIcons = dots.GameObject;
        return snap;
    }

    /// <summary>
    /// Builds the box with empty texts and returns it inactive. AlertBox holds the labels and the
    /// button, so a caller reaches them through that component on the returned object.
    /// </summary>
    public static GameObject BuildAlertBox(RectTransform root)
    {
        RectTransform box = RectTransform.Create("AlertBox", root).Stretch();
        Image scrim = box.GameObject.AddComponent<Image>();
        scrim.Color = UiTheme.Scrim;
        Image card = UiKit.Panel(box, "Card", UiTheme.PanelRaised, shadow: true, border: true);
        // Room for a notice that names a file and its folder.
        card.RectTransform.Place(MenuWidgets.Centre, Vector2.Zero, new Vector2(640f, 340f));
        Label title = UiKit.Text(card.RectTransform, "Title", string.Empty, UiTheme.Title, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -26f), new Vector2(480f, 48f));
        Label desc = UiKit.Text(card.RectTransform, "Description", string.Empty, UiTheme.Body + 2f, UiTheme.Text, TextAnchor.MiddleCenter);
        // The description runs from 84 to 234 below the top of the card. With 340 in all, 106
        // remains, and the button standing 28 above the bottom has to be no more than 78 high to
        // stay clear of it.
        desc.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -84f), new Vector2(580f, 150f));
        Button button = UiKit.Button(card.RectTransform, "ActionButton", "OK");
        button.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 28f), new Vector2(240f, UiTheme.ButtonHeight));
        AlertBox alert = box.GameObject.AddComponent<AlertBox>();
        alert.titleTxt = title;
        alert.descTxt = desc;
        // The button's label is found as its first child, so this depends on the order in which
        // UiKit.Button creates its children.
        alert.btnTxt = button.RectTransform.Transform.GetChild(0).GameObject.GetComponent<Label>();
        alert.actionBtn = button;
        // Switched off last, once the labels and the button are assigned, so the box is complete
        // when it is first shown.
        box.GameObject.SetActive(false);
        return box.GameObject;
    }

    /// <summary>
    /// Lays out one character's card and returns a PlayerItem that joins the character's data with
    /// the widgets meant to show it. The name, description and price labels are left empty here;
    /// the item carries both the values and the labels for Shopping to use.
    /// </summary>
    private static PlayerItem CharacterPage(RectTransform page, PlayableCharacter character, ToggleGroup group)
    {
        Image card = UiKit.Panel(page, "Card", UiTheme.Panel, shadow: true);
        card.RectTransform.Place(MenuWidgets.Left, new Vector2(UiTheme.Margin, -30f), new Vector2(MenuWidth + 40f, 322f));
        MenuWidgets.Column(card.RectTransform, 8f, new Padding(24f, 24f, 20f, 22f));
        Label name = UiKit.Text(card.RectTransform, "Name", string.Empty, UiTheme.Headline, UiTheme.Text, TextAnchor.MiddleLeft, bold: true);
        name.GameObject.AddComponent<LayoutElement>().PreferredHeight = 58f;
        Label description = UiKit.Text(card.RectTransform, "Description", string.Empty, UiTheme.Body, UiTheme.TextMuted, TextAnchor.UpperLeft);
        description.GameObject.AddComponent<LayoutElement>().PreferredHeight = 88f;

        // The column sets this row's height, but its contents are placed by hand: icon from 0 to
        // 36, dollar sign from 46 to 70, amount from 70 to 270. That fits the card's inner width
        // of 380 - 48 = 332.
        RectTransform price = RectTransform.Create("Price", card.RectTransform);
        price.GameObject.AddComponent<LayoutElement>().PreferredHeight = 48f;
        Image cash = UiKit.Icon(price, "Icon", GameIcons.Cash, 36f);
        cash.RectTransform.Place(MenuWidgets.Left, Vector2.Zero, new Vector2(36f, 36f));
        Label dollar = UiKit.Text(price, "Dollar", "$", UiTheme.Title, UiTheme.Cash, TextAnchor.MiddleLeft, bold: true);
        dollar.RectTransform.Place(MenuWidgets.Left, new Vector2(46f, 0f), new Vector2(24f, 48f));
        Label value = UiKit.Text(price, "CashValue", string.Empty, UiTheme.Title, UiTheme.Cash, TextAnchor.MiddleLeft, bold: true);
        value.Wrap = false;
        value.RectTransform.Place(MenuWidgets.Left, new Vector2(70f, 0f), new Vector2(200f, 48f));

        Button buy = UiKit.Button(card.RectTransform, "CashBtn", "BUY");
        buy.GameObject.AddComponent<LayoutElement>().PreferredHeight = UiTheme.ButtonHeight;
        Toggle selected = UiKit.Toggle(card.RectTransform, "Selected", ShoppingText(), group);
        selected.GameObject.AddComponent<LayoutElement>().PreferredHeight = UiTheme.ButtonHeight;
        // The toggle's caption is taken to be its second child. If UiKit.Toggle arranged its
        // children differently, the lookup could give null and the next line would throw.
        Label playerText = selected.RectTransform.Transform.GetChild(1).GameObject.GetComponent<Label>()!;
        playerText.FontSize = UiTheme.Subtitle;

        return new PlayerItem
        {
            Name = character.Name,
            Description = character.Description,
            CashValue = character.Price,
            NameTxt = name,
            DescriptionTxt = description,
            CashValueTxt = value,
            CashBtn = buy,
            Selected = selected,
            playerText = playerText,
        };
    }

    private static string ShoppingText() => Shopping.ChangePlayerText;

    /// <summary>
    /// Makes a row with a caption on the left 40 per cent, a slider and a readout at the right end.
    /// The slider starts at min, so a stored setting has to be put into the returned slider
    /// afterwards.
    /// </summary>
    private static Slider SliderRow(RectTransform parent, string caption, float min, float max, bool percent)
    {
        RectTransform row = RectTransform.Create(caption, parent);
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 48f;
        Label c = UiKit.Text(row, "Caption", caption, UiTheme.Body, UiTheme.Text);
        c.RectTransform.AnchorMin = Vector2.Zero;
        c.RectTransform.AnchorMax = new Vector2(0.4f, 1f);
        c.RectTransform.OffsetMin = Vector2.Zero;
        c.RectTransform.OffsetMax = Vector2.Zero;
        Slider s = UiKit.Slider(row, "Slider", min, max, min);
        s.RectTransform.AnchorMin = new Vector2(0.4f, 0.5f);
        s.RectTransform.AnchorMax = new Vector2(1f, 0.5f);
        s.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        // Together these two lines take 68 off the right end only: the width shrinks by 68 and the
        // centre moves left by half of that. In a row 500 wide the slider covers 200 to 432 and
        // the readout 436 to 500.
        s.RectTransform.AnchoredPosition = new Vector2(-34f, 0f);
        s.RectTransform.SizeDelta = new Vector2(-68f, 40f);
        Label v = UiKit.Text(row, "Value", string.Empty, UiTheme.Body, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
        v.Wrap = false;
        v.RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(64f, 40f));
        // Percentages are rounded to whole numbers, so 0.256 reads "26%", while other values keep
        // one decimal, so 2 reads "2.0". The invariant culture keeps the decimal point the same on
        // every system.
        void Show(float x) => v.Text = percent
            ? ((int)MathF.Round(x * 100f)).ToString(CultureInfo.InvariantCulture) + "%"
            : x.ToString("0.0", CultureInfo.InvariantCulture);
        // Called once by hand so the readout matches the slider's starting value; after that the
        // bound component has the same function to call.
        Show(s.Value);
        row.GameObject.AddComponent<SliderReadout>().Bind(s, Show);
        return s;
    }

    private static void Caption(RectTransform parent, string name, string text)
    {
        // The text is aligned to the bottom of its line, which brings it close to the chip row
        // added next and away from the row above.
        Label caption = UiKit.Text(parent, name, text, UiTheme.Body, UiTheme.TextMuted, TextAnchor.LowerLeft);
        caption.GameObject.AddComponent<LayoutElement>().PreferredHeight = 26f;
    }

    /// <summary>One chip per choice along a row, one on at a time; the first is sized apart, its label being the odd one.</summary>
    private static Toggle[] ChoiceChips(RectTransform row, int count, float firstWidth, float width, Func<int, (string Name, string Label)> chip)
    {
        // The group is put on the row itself, so a row should hold one set of chips; a second set
        // needs a row of its own.
        ToggleGroup group = row.GameObject.AddComponent<ToggleGroup>();
        var toggles = new Toggle[count];
        for (int i = 0; i < count; i++)
        {
            (string name, string label) = chip(i);
            // Position in the returned array equals the choice's index, which is what lets callers
            // match toggles to their lists. A count of zero gives an empty array.
            toggles[i] = UiKit.Toggle(row, name, label, group);
            toggles[i].RectTransform.SizeDelta = new Vector2(i == 0 ? firstWidth : width, 46f);
        }
        return toggles;
    }

    private static RectTransform ChipRow(RectTransform parent, string name)
    {
        RectTransform row = RectTransform.Create(name, parent);
        // The height of 48 leaves 1 above and below the chips, which are made 46 high. Their
        // widths are set by whoever fills the row.
        row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 48f;
        HorizontalLayoutGroup g = row.GameObject.AddComponent<HorizontalLayoutGroup>();
        g.Spacing = UiTheme.Gap;
        g.ChildAlignment = TextAnchor.MiddleLeft;
        return row;
    }

    /// <summary>
    /// Builds the bindings list, with one row per entry of Controls and a keyboard and a gamepad
    /// button in each, under headings that stay put while the list scrolls. KeyBindingsPanel
    /// receives everything as arrays of equal length.
    /// </summary>
    private static void BuildKeyBindings(RectTransform panel)
    {
        Label heading = UiKit.Text(panel, "Heading", "CONTROLS", UiTheme.Caption, UiTheme.Accent, TextAnchor.LowerLeft, bold: true);
        heading.RectTransform.Place(MenuWidgets.TopLeft, new Vector2(24f, -12f), new Vector2(300f, 30f));
        // Over the two columns of buttons: the list's inset and the column's padding put them this far in.
        const float columnsRight = 16f + 8f;
        Label pads = UiKit.Text(panel, "GamepadColumn", "GAMEPAD", UiTheme.Caption, UiTheme.TextMuted, TextAnchor.LowerCenter, bold: true);
        pads.RectTransform.Place(MenuWidgets.TopRight, new Vector2(-columnsRight, -12f), new Vector2(KeyButtonWidth, 30f));
        Label keys = UiKit.Text(panel, "KeyboardColumn", "KEYBOARD", UiTheme.Caption, UiTheme.TextMuted, TextAnchor.LowerCenter, bold: true);
        // The heading ends 24 + 170 + 8 = 202 from the panel's right edge. The key buttons end 178
        // from the right edge of their row, which itself lies 24 further in, so the two line up.
        keys.RectTransform.Place(MenuWidgets.TopRight, new Vector2(-columnsRight - KeyButtonWidth - 8f, -12f), new Vector2(KeyButtonWidth, 30f));

        ScrollRect list = UiKit.ScrollView(panel, "List", horizontal: false, vertical: true, out RectTransform content);
        // The list keeps clear of the fixed parts: 48 at the top for the headings, which end at
        // 42, and 100 at the bottom for the restore button from 18 to 68 and the status line from
        // 72 to 96.
        list.RectTransform.Stretch(16f, 100f, 16f, 48f);
        list.MovementType = ScrollMovementType.Clamped;
        VerticalLayoutGroup column = MenuWidgets.Column(content, 4f, new Padding(8f, 8f, 4f, 4f));
        // Lets the content grow with its rows, so the view has something to scroll. The present 27
        // rows take 27 * 42 + 26 * 4 + 8 = 1246.
        column.FitToContent = true;

        KeyBindingsPanel bindings = panel.GameObject.AddComponent<KeyBindingsPanel>();
        // These arrays run in parallel: index i is the same action in each of them, and the loop
        // below fills them at one position per row. A new array has to follow the same order.
        bindings.actions = new string[Controls.Length];
        bindings.buttons = new Button?[Controls.Length];
        bindings.captions = new Label?[Controls.Length];
        bindings.padButtons = new Button?[Controls.Length];
        bindings.padCaptions = new Label?[Controls.Length];
        bindings.names = [.. Controls.Select(c => c.Caption)];
        for (int i = 0; i < Controls.Length; i++)
        {
            RectTransform row = RectTransform.Create(Controls[i].Action, content);
            row.GameObject.AddComponent<LayoutElement>().PreferredHeight = 42f;
            Label c = UiKit.Text(row, "Caption", Controls[i].Caption, UiTheme.Body, UiTheme.Text);
            // The right inset of 352 keeps the caption off both buttons: two widths of 170, the 8
            // between them and 4 to spare.
            c.RectTransform.Stretch(4f, 0f, 2f * KeyButtonWidth + 12f, 0f);
            Button key = UiKit.Button(row, "Key", string.Empty, UiTheme.Secondary, UiTheme.Text, UiTheme.Body);
            key.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-KeyButtonWidth - 8f, 0f), new Vector2(KeyButtonWidth, 38f));
            Button pad = UiKit.Button(row, "Pad", string.Empty, UiTheme.Secondary, UiTheme.Text, UiTheme.Body);
            pad.RectTransform.Place(new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(KeyButtonWidth, 38f));
            bindings.actions[i] = Controls[i].Action;
            bindings.buttons[i] = key;
            // As with the alert box, the caption is the button's first child. The buttons are made
            // with empty text, and it is through these labels that the panel can write the bound
            // control's name.
            bindings.captions[i] = key.RectTransform.Transform.GetChild(0).GameObject.GetComponent<Label>();
            bindings.padButtons[i] = pad;
            bindings.padCaptions[i] = pad.RectTransform.Transform.GetChild(0).GameObject.GetComponent<Label>();
        }

        Button restore = UiKit.Button(panel, "Restore", "RESTORE DEFAULTS", UiTheme.Secondary, UiTheme.Text, UiTheme.Body);
        restore.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(260f, 50f));
        bindings.restoreButton = restore;
        Label status = UiKit.Text(panel, "Status", "", UiTheme.Caption, UiTheme.Warning, TextAnchor.MiddleCenter);
        // Sits just above the restore button, whose top is at 68, and starts out empty so that no
        // message shows until the panel writes one.
        status.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 72f), new Vector2(520f, 24f));
        bindings.status = status;
    }
}
