/*
 * Assembles the main menu out of code, in steps that the scene loader pulls one at a time.
 * Register makes the scene known; Build then creates the sound, the stage and the characters, and
 * finishes with the interface. The order matters, because BuildStage makes the "Players" object
 * that BuildCharacter fills and BuildInterface hands to the controller. BuildInterface also joins
 * the pieces together, giving the page scroller, shop, alert box and back key references to one
 * another.
 */
using System.Numerics;

namespace ConcreteCrown.Game.Content.Frontend;

/// <summary>
/// The main-menu scene: the profile pages in a paged view over a 3-D stage where the selected
/// character turns slowly, the shop, settings and statistics, the alert box, the persistent sound
/// controller and the menu controller that leaves for play behind the loading panel.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";
    public const int BuildIndex = 0;

    /// <summary>Where on the screen's width the character stands, so the menu column keeps the left.</summary>
    public const float StageX = 0.62f;

    /// <summary>
    /// The materials are static, so building the scene again reuses them.
    /// </summary>
    private static readonly Material FloorMaterial = new("Menu floor", Color.FromHex("#1A2230"));
    private static readonly Material PlinthMaterial = new("Menu plinth", Color.FromHex("#2B3446"));
    private static readonly Material SkylineMaterial = new("Menu skyline", Color.FromHex("#121826"));
    private static readonly Material WindowMaterial = new("Menu windows", Color.FromHex("#A8804A")) { Unlit = true };

    /// <summary>Registers the scene at build index 0 and the loading panel it leaves through.</summary>
    public static void Register(SceneManager scenes)
    {
        LoadingPanelTemplate.Register();
        // The check makes a repeated call harmless to the scene list; the panel template above is
        // registered again regardless.
        if (!scenes.Exists(Name)) scenes.RegisterSteps(Name, BuildIndex, Build);
    }

    /// <summary>Builds the scene in steps, yielding its progress so the loading bar moves.</summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        // As an iterator, this body runs nothing until the first value is asked for, and pauses at
        // each yield until the next.
        new GameObject("EventHandlers").AddComponent<EventHandlers>();
        BuildSound();
        yield return 0.1f;

        BuildStage(out GameObject players);
        yield return 0.3f;
        for (int i = 0; i < PlayableCharacters.All.Count; i++)
        {
            BuildCharacter(i, players.Transform);
            // One step per character spreads the model building out and moves the bar from 0.3 to
            // 0.8. With four characters it reports 0.425, 0.55, 0.675 and 0.8.
            yield return 0.3f + 0.5f * (i + 1) / PlayableCharacters.All.Count;
        }

        BuildInterface(players);
        yield return 1f;
    }

    private static void BuildSound()
    {
        var root = new GameObject("SoundController");
        SoundController sound = root.AddComponent<SoundController>();
        sound.sounds.mainMenuSource = Music(root, "MainMenuMusic", SoundLibrary.MenuMusic, muted: false);
        // Both tracks loop and play on awake; this one is merely muted, so unmuting is enough to
        // make it heard.
        sound.sounds.gamePlaySource = Music(root, "GamePlayMusic", SoundLibrary.PlayMusic, muted: true);
        sound.sounds.tempSource = new GameObject("Effects", root.Transform).AddComponent<AudioSource>();
        sound.sounds.tempSource.Volume = Settings.DefaultVolume;
        sound.sounds.buttonClick = SoundLibrary.Get(SoundLibrary.Click);
    }

    private static AudioSource Music(GameObject root, string name, string clip, bool muted)
    {
        AudioSource s = new GameObject(name, root.Transform).AddComponent<AudioSource>();
        s.Clip = SoundLibrary.Get(clip);
        s.Loop = true;
        s.PlayOnAwake = true;
        s.Mute = muted;
        s.Volume = Settings.DefaultVolume;
        return s;
    }

    private static void BuildStage(out GameObject players)
    {
        new GameObject("StageLook").AddComponent<StageLook>();
        Light.CreateSun("Key light", 34f, -35f, Color.FromHex("#FFE2B8"), 1.15f);

        var floor = new GameObject("Floor");
        // The box is 0.1 high and centred at -0.05, which puts the floor's surface at exactly y =
        // 0, the level the plinth and skyline are built up from.
        MeshRenderer.Attach(floor, new MeshBuilder().AddBox(new Vector3(0f, -0.05f, 20f), new Vector3(200f, 0.1f, 200f), Color.White).Build("Menu floor"), FloorMaterial);
        var plinth = new GameObject("Plinth");
        MeshRenderer.Attach(plinth, new MeshBuilder().AddCylinder(new Vector3(0f, 0.03f, 0f), 1.15f, 0.06f, Color.White, 40).Build("Menu plinth"), PlinthMaterial);

        // A skyline of dark blocks with scattered lit windows far behind the character.
        var skyline = new GameObject("Skyline");
        // Blocks and windows go into separate builders because each becomes a single mesh with its
        // own material.
        var blocks = new MeshBuilder();
        var windows = new MeshBuilder();
        for (int i = 0; i < 30; i++)
        {
            // Remainders of multiples of i scatter the blocks without a random source, so the
            // skyline is the same on each build. For i = 1 they give x = -83, z = 91, height 24.6
            // and width 7.4. Heights run from 7 to 24.6.
            float x = -90f + i * 6.2f + (i * 37 % 7) * 0.4f;
            float z = 70f + (i * 53 % 5) * 7f;
            float h = 7f + (i * 71 % 9) * 2.2f;
            float w = 5f + (i * 29 % 3) * 1.2f;
            blocks.AddBox(new Vector3(x, h * 0.5f, z), new Vector3(w, h, 5f), Color.White);
            // Stops short of the roof: a height of 7 gives floors 1 and 2, and 24.6 gives floors 1
            // to 10, with the top windows centred at 22.
            for (int floorIndex = 1; floorIndex < h / 2.2f - 1f; floorIndex++)
            {
                for (int col = 0; col < 3; col++)
                {
                    // Lights roughly one window in eleven, again in a fixed pattern. Block 1,
                    // floor 3, column 2 gives 13 + 21 + 10 = 44, a multiple of 11, so it is lit.
                    if ((i * 13 + floorIndex * 7 + col * 5) % 11 != 0) continue;
                    // The block's near face lies at z - 2.5, so this thin box sits 0.01 in front
                    // of it; flush with the wall the two surfaces would flicker.
                    windows.AddBox(new Vector3(x - w * 0.3f + col * w * 0.3f, floorIndex * 2.2f, z - 2.52f), new Vector3(0.9f, 1.1f, 0.02f), Color.White);
                }
            }
        }
        MeshRenderer.Attach(skyline, blocks.Build("Menu skyline"), SkylineMaterial).CastShadow = false;
        MeshRenderer.AttachChild(skyline.Transform, "Windows", windows.Build("Menu windows"), WindowMaterial).CastShadow = false;

        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        // The camera looks straight ahead from x = -0.85, which moves the character at x = 0 off
        // centre. With a 40 degree vertical field on a 16:9 screen it lands about 0.62 across,
        // agreeing with StageX; changing position, distance or field of view means revisiting that
        // constant.
        cam.Transform.Position = new Vector3(-0.85f, 1.3f, -5.6f);
        cam.Transform.LookAt(new Vector3(-0.85f, 1.05f, 0f));
        Camera camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 40f;
        cam.AddComponent<AudioListener>();

        players = new GameObject("Players");
        // The half turn is inherited by the models parented here, and the Turntable sits on this
        // parent rather than on the separate characters.
        players.Transform.Rotation = Axes.FromEuler(0f, 180f, 0f);
        players.AddComponent<Turntable>();
    }

    private static void BuildCharacter(int index, Transform parent)
    {
        GameObject model = PlayableCharacters.BuildModel(index, parent);
        Animator animator = model.AddComponent<Animator>();
        animator.Controller = MenuPoseController.Create();
        model.AddComponent<MainMenuPlayer>();
        // The stage shows one character at a time.
        model.SetActive(false);
    }

    private static void BuildInterface(GameObject players)
    {
        Canvas canvas = UiKit.Canvas("MainCanvas");
        RectTransform root = canvas.RectTransform;
        var controllerObject = new GameObject("UIController");
        UIController controller = controllerObject.AddComponent<UIController>();
        controller.MainCanvas = canvas.GameObject;
        controller.playersParent = players;

        ScrollRect view = UiKit.ScrollView(root, "Pages", horizontal: true, vertical: false, out RectTransform content);
        view.RectTransform.Stretch();
        // Page movement belongs to the ScrollSnapRect added below, so the view must not coast on
        // after a drag.
        view.Inertia = false;
        // The wheel would leave the pages half way; it scrolls the lists inside them instead.
        view.ScrollSensitivity = 0f;
        ScrollSnapRect menu = view.GameObject.AddComponent<ScrollSnapRect>();
        menu.page = Page.Main;
        menu.startingPage = (int)Page.Main;

        // Page values serve as array indexes and as the screen numbers given to OpenScreen, so
        // they must run from 0 without gaps. The rects are created in value order, which keeps the
        // order under content in step with those numbers. A new Page value gets an empty rect
        // until a builder below fills it.
        var pages = new RectTransform[Enum.GetValues<Page>().Length];
        foreach (Page p in Enum.GetValues<Page>()) pages[(int)p] = RectTransform.Create(p + "Page", content);
        void Open(Page p) => menu.OpenScreen((int)p);

        MenuPages.BuildExit(pages[(int)Page.Exit], () => Open(Page.Main));
        MainMenu main = MenuPages.BuildMain(pages[(int)Page.Main], Open);
        MenuPages.BuildSettings(pages[(int)Page.Settings], () => Open(Page.Main)).pages = menu;
        MenuPages.BuildStatistics(pages[(int)Page.Statistics], () => Open(Page.Main));
        MenuPages.BuildMoreGames(pages[(int)Page.MoreGames], () => Open(Page.Main));
        ScrollSnapRect shop = MenuPages.BuildShop(pages[(int)Page.Shop], () => Open(Page.Main));
        MissionsPage missionsPage = MissionsPageBuilder.Build(pages[(int)Page.Missions], () => Open(Page.Main));
        main.OpenMissions = () =>
        {
            // Refreshes before the page opens, so the list is up to date by the time it comes into
            // view.
            missionsPage.Refresh();
            Open(Page.Missions);
        };

        // Cash and gold stay in view over every page.
        main.PlayerCashTxt = MenuWidgets.Chip(root, "CashChip", GameIcons.Cash, UiTheme.Cash, out RectTransform cashChip);
        cashChip.Place(MenuWidgets.TopRight, new Vector2(-UiTheme.Margin, -UiTheme.Margin), new Vector2(200f, 56f));
        main.goldText = MenuWidgets.Chip(root, "GoldChip", GameIcons.Gold, UiTheme.Gold, out RectTransform goldChip);
        // The 200 repeats the cash chip's width, placing this chip to its left with one and a half
        // gaps between; change both together.
        goldChip.Place(MenuWidgets.TopRight, new Vector2(-UiTheme.Margin - 200f - UiTheme.Gap * 1.5f, -UiTheme.Margin), new Vector2(130f, 56f));

        controller.AlertBoxTemplate = MenuPages.BuildAlertBox(root);
        ServiceTemplates.BuildAdsManager(Engine.Current, canvas.GameObject);

        MenuBackKey backKey = controllerObject.AddComponent<MenuBackKey>();
        backKey.menu = menu;
        // Reads the template back from the controller, so the alert box must have been built
        // first.
        backKey.alert = controller.AlertBoxTemplate.GetComponent<AlertBox>();
        // Searches inactive objects too, since the panel may be hidden at this point. The Settings
        // page has to be built before this.
        backKey.keyBindings = pages[(int)Page.Settings].GetComponentInChildren<KeyBindingsPanel>(includeInactive: true);

        controllerObject.AddComponent<StoreNotice>().controller = controller;

        // Takes both scrollers, the menu's pages and the shop's, so it is set up after the two
        // exist.
        MenuStage stage = controllerObject.AddComponent<MenuStage>();
        stage.controller = controller;
        stage.menuScroller = menu;
        stage.shopScroller = shop;
    }
}
