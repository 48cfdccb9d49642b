/*
 * Creates the HUD's objects in a fixed order of steps: Build runs them all at once, while
 * BuildSteps hands control back between them, and both fill the same UIManager. A method for each
 * card or dialog creates its objects, attaches the component that runs it, and returns or stores
 * what UIManager has to keep. Changing text is bound through delegates that read fields of
 * UIManager or of a dialog's component, so other code sets those fields and need not know the
 * labels. Parts that wait for an event are left inactive. The methods here give an action only to
 * the pause button, the shoot button and the sensitivity slider; the other buttons are handed over
 * unbound.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.Missions;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// Builds the HUD: an overlay canvas with the player's status, the minimap, the threat meter,
/// the mission groups and timers, the vehicle controls, the task list, the caller panel and
/// every modal dialog, each wired into <see cref="UIManager"/> and hidden as the gameplay scene
/// starts. Layout is in the theme's 1280×720 canvas units, anchored to the screen's corners.
/// </summary>
public static class HudBuilder
{
    /// <summary>Task-list entries: one per task kind, the last one the hint between tasks.</summary>
    public const int TaskEntries = (int)MissionTypes.None + 1;

    // Room for a count such as "3/4" beside a fight task's text.
    private const float KillCountWidth = 36f;

    /// <summary>Draw order of the HUD's canvas: over world-space bars, under the front end's screens.</summary>
    public const int SortingOrder = 10;

    /// <summary>
    /// Anchors are fractions of the parent, with y growing upwards from the bottom. Offsets follow
    /// the same axes, so a part tied to the top needs a negative y to move into the screen, and one
    /// tied to the right a negative x.
    /// </summary>
    private static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), TopCentre = new(0.5f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), BottomCentre = new(0.5f, 0f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f), RightMiddle = new(1f, 0.5f);

    /// <summary>
    /// Runs every step in one go and returns the finished HUD, for callers that do not spread the
    /// work over frames.
    /// </summary>
    public static UIManager Build(Transform? parent = null)
    {
        // An iterator cannot have out or ref parameters, so a one-element array carries the result
        // out of BuildSteps.
        var built = new UIManager[1];
        // The empty loop is what does the building: the iterator's body advances only while it is
        // enumerated.
        foreach (float _ in BuildSteps(built, parent)) { }
        return built[0];
    }

    /// <summary>The HUD a few parts at a time, yielding its progress (0..1) between them, for a scene that loads over frames; the HUD is in <paramref name="built"/>[0] from the first step on.</summary>
    public static IEnumerable<float> BuildSteps(UIManager[] built, Transform? parent = null)
    {
        // Calling the method creates nothing; this line first runs when the caller asks for the
        // first step. A caller that stops early keeps a HUD whose later fields were never
        // assigned, so the steps must be run to the end.
        RectTransform root = RectTransform.Create("HUD", parent);
        Canvas canvas = root.GameObject.AddComponent<Canvas>();
        canvas.SortingOrder = SortingOrder;
        UIManager hud = root.GameObject.AddComponent<UIManager>();
        // Stored before the first yield, so the caller can reach the HUD while it is still
        // incomplete. The array must have at least one slot, or this line throws after the root
        // objects already exist.
        built[0] = hud;

        Crosshair(root);
        // The status card comes before the weapon card, because WeaponCard writes its icon, ammo
        // label and box into the PlayerStatus made here.
        hud.Status = StatusCard(root, hud);
        WeaponCard(root, hud.Status);
        yield return 0.1f;
        hud.Minimap = Minimap(root);
        hud.PoliceThreat = ThreatMeter(root);
        // The x offset clears the minimap: its margin of 16 and width of 204 reach 220 units in
        // from the right edge, which leaves a gap of 12.
        hud.PauseBtn = RoundButton(root, "PauseBtn", GameIcons.Pause, TopRight, new Vector2(-232f, -16f), 56f, UiTheme.Panel);
        ButtonBinding.Rebind(hud.PauseBtn, hud.OpenPauseMenu);
        yield return 0.2f;
        MissionGroups(root, hud);
        yield return 0.3f;

        // Sits above the weapon card, which ends 16 + 88 = 104 units up; a y offset of 120 leaves
        // 16 between them. It starts hidden, unlike the pause button.
        hud.ShootBtn = RoundButton(root, "ShootBtn", GameIcons.Fire, BottomRight, new Vector2(-28f, 120f), 104f, UiTheme.Danger);
        ButtonBinding.Rebind(hud.ShootBtn, hud.Shooting);
        hud.ShootBtn.SetActive(false);
        hud.tankTouchPad = TankPad(root);
        hud.storePermission = StoreDialogBuilder.Build(root, hud);
        yield return 0.4f;
        hud.tasksPanel = TaskList(root, hud);
        hud.taskCheckMark = UiPictures.Circle(32, UiTheme.Success);
        hud.CallerPanel = CallerPanel(root);
        yield return 0.5f;

        hud.MissionReceived = OfferDialog(root);
        yield return 0.6f;
        hud.MissionCompleted = CompletedDialog(root);
        yield return 0.7f;
        hud.MissionFailed = FailedDialog(root);
        yield return 0.8f;
        // Both penalties share one layout; the type argument only picks which PenaltyPanel
        // subclass runs the dialog.
        hud.playerDeadUI = PenaltyDialog<PlayerDeadUI>(root, "PlayerDeadUI", "YOU ARE DOWN", UiTheme.Danger, "RECOVERY FEE", "PAY AND GET UP", "WATCH A VIDEO");
        hud.Busted = PenaltyDialog<BustedPolice>(root, "BustedPolice", "BUSTED", UiTheme.Police, "FINE", "PAY THE FINE", "WATCH A VIDEO");
        yield return 0.9f;
        hud.PauseMenu = PauseDialog(root);
        // The pause menu is already built when 1 is yielded, so a loader that stops on seeing 1
        // has the whole HUD.
        yield return 1f;
    }

    /// <summary>
    /// Nothing on UIManager refers to the crosshair, and it stays active after the build. Its
    /// anchor height of 0.55 puts it 0.05 × 720 = 36 canvas units above the middle.
    /// </summary>
    private static void Crosshair(RectTransform root)
    {
        // Where the character kit aims: the middle of the screen, a little above its centre.
        RectTransform cross = Place(RectTransform.Create("Crosshair", root), new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(34f, 34f));
        // The pivot is the ring's own centre, so that the ring's middle, and not another point of
        // it, lies on the aiming point.
        cross.Pivot = Centre;
        Image ring = cross.GameObject.AddComponent<Image>();
        ring.Picture = UiTheme.RingPicture;
        ring.Color = Color.White.WithAlpha(0.85f);
        // Without this the ring would catch touches and clicks meant for whatever lies under the
        // middle of the screen.
        ring.RaycastTarget = false;
        Image dot = UiKit.Icon(cross, "Dot", UiTheme.CirclePicture, 5f, UiTheme.Accent);
        dot.RectTransform.Place(Centre, Vector2.Zero, new Vector2(5f, 5f));
    }

    /// <summary>
    /// Returns the PlayerStatus half filled: the health bar is set here, and the weapon fields are
    /// left for WeaponCard.
    /// </summary>
    private static PlayerStatus StatusCard(RectTransform root, UIManager hud)
    {
        Image card = UiKit.Panel(root, "StatusCard", UiTheme.Panel, shadow: true);
        card.RaycastTarget = false;
        RectTransform rt = Place(card.RectTransform, TopLeft, new Vector2(16f, -16f), new Vector2(300f, 100f));
        PlayerStatus status = rt.GameObject.AddComponent<PlayerStatus>();

        UiKit.Icon(rt, "CashIcon", GameIcons.Cash, 44f).RectTransform.Place(TopLeft, new Vector2(12f, -6f), new Vector2(44f, 44f));
        Label cash = UiKit.Text(rt, "CashTxt", "$ 0", UiTheme.Title, UiTheme.Cash, TextAnchor.MiddleLeft, bold: true);
        cash.RectTransform.Place(TopLeft, new Vector2(64f, -6f), new Vector2(224f, 44f));
        // The label reads the cash through the hud when it is refreshed, so a new amount needs no
        // call to the label.
        LabelBinding.BindChars(cash, () => hud.CashChars);

        // The x offset of 19 lines this icon up with the larger one above: 19 + 15 and 12 + 22
        // both put the centre at 34. The bar beside it shares its middle height, since 60 + 15 =
        // 67 + 8 = 75.
        UiKit.Icon(rt, "HealthIcon", GameIcons.Health, 30f).RectTransform.Place(TopLeft, new Vector2(19f, -60f), new Vector2(30f, 30f));
        status.healthFill = UiKit.Meter(rt, "Health", UiTheme.Success, 1f);
        // UiKit.Meter returns the fill, which lies inside its track. The track is the part to
        // place; moving the fill alone would pull it out of the bar.
        status.healthFill.RectTransform.ParentRect!.Place(TopLeft, new Vector2(64f, -67f), new Vector2(220f, 16f));
        return status;
    }

    /// <summary>
    /// Builds the weapon display on a card of its own but hands its parts to the PlayerStatus on
    /// the status card. Hiding this card therefore does not switch off the component that owns its
    /// fields.
    /// </summary>
    private static void WeaponCard(RectTransform root, PlayerStatus status)
    {
        Image card = UiKit.Panel(root, "WeaponCard", UiTheme.Panel, shadow: true);
        card.RaycastTarget = false;
        RectTransform rt = Place(card.RectTransform, BottomRight, new Vector2(-16f, 16f), new Vector2(250f, 88f));
        // Kept so that the card can be shown later: an inactive object has to be activated through
        // a reference from outside it.
        status.weaponBox = rt.GameObject;
        status.weaponIcon = UiKit.Icon(rt, "WeaponIcon", GameIcons.Pistol, 76f);
        status.weaponIcon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(76f, 76f));
        status.ammoTxt = UiKit.Text(rt, "AmmoTxt", string.Empty, UiTheme.Title, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        status.ammoTxt.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(150f, 50f));
        rt.GameObject.SetActive(false);
    }

    /// <summary>
    /// The frame carries the MinimapPanel, and a child inset by 6 units on each side holds the
    /// picture, so the border stays visible around a map of 192 by 192.
    /// </summary>
    private static MinimapPanel Minimap(RectTransform root)
    {
        Image frame = UiKit.Panel(root, "Minimap", UiTheme.PanelRaised, shadow: true, border: true);
        frame.RaycastTarget = false;
        RectTransform rt = Place(frame.RectTransform, TopRight, new Vector2(-16f, -16f), new Vector2(204f, 204f));
        MinimapPanel map = rt.GameObject.AddComponent<MinimapPanel>();
        RectTransform view = RectTransform.Create("Map", rt).Stretch(6f, 6f, 6f, 6f);
        map.mapImage = view.GameObject.AddComponent<Image>();
        map.mapImage.RaycastTarget = false;
        Label north = UiKit.Text(rt, "Heading", "MAP", UiTheme.Caption, UiTheme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        // The negative offset hangs the caption below the frame, from 2 to 22 units under its
        // lower edge.
        north.RectTransform.Place(BottomCentre, new Vector2(0f, -22f), new Vector2(120f, 20f));
        return map;
    }

    /// <summary>
    /// The PoliceFine component sits on the card that is hidden at the end, so it gets no updates
    /// until other code activates that card through the returned reference.
    /// </summary>
    private static PoliceFine ThreatMeter(RectTransform root)
    {
        Image card = UiKit.Panel(root, "PoliceThreat", UiTheme.Panel, shadow: true);
        card.RaycastTarget = false;
        // Starts below the minimap and its caption: those end 16 + 204 + 22 = 242 units down, and
        // the card begins at 252.
        RectTransform rt = Place(card.RectTransform, TopRight, new Vector2(-16f, -252f), new Vector2(204f, 96f));
        PoliceFine meter = rt.GameObject.AddComponent<PoliceFine>();
        meter.iconPolice = UiKit.Icon(rt, "PoliceIcon", GameIcons.Police, 40f);
        meter.iconPolice.RectTransform.Place(TopLeft, new Vector2(10f, -6f), new Vector2(40f, 40f));
        meter.ThreatLevelFiller = UiKit.Meter(rt, "Threat", UiTheme.Police, 0f);
        meter.ThreatLevelFiller.FillAmount = 0f;
        meter.ThreatLevelFiller.RectTransform.ParentRect!.Place(TopLeft, new Vector2(58f, -20f), new Vector2(134f, 14f));
        Button pay = UiKit.Button(rt, "PayFineBtn", "PAY FINE", UiTheme.Accent, textSize: UiTheme.Caption);
        pay.RectTransform.Place(BottomCentre, new Vector2(0f, 8f), new Vector2(184f, 36f));
        // Only the object is handed over; no action is bound to the button at this point.
        meter.payingFineBtn = pay.GameObject;
        rt.GameObject.SetActive(false);
        return meter;
    }

    /// <summary>
    /// Builds four cards in the same place at the top centre, all hidden. Two active at once would
    /// cover each other, so code that shows one has to hide the one before it.
    /// </summary>
    private static void MissionGroups(RectTransform root, UIManager hud)
    {
        RectTransform civilians = GroupCard(root, "CiviliansKillsMission", "SURVIVE THE HEAT", new Vector2(380f, 92f));
        // The timer is shifted left to leave room for the count: on the card of 380 it spans 15 to
        // 245, and the count begins at 270. Both kill cards read the same hud.Timer.
        LabelBinding.BindChars(Timer(civilians, new Vector2(-60f, -12f)), () => hud.Timer.Chars);
        Label civ = UiKit.Text(civilians, "CiviliansKillCountTxt", "0", UiTheme.Title, UiTheme.Danger, TextAnchor.MiddleCenter, bold: true);
        civ.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-14f, -12f), new Vector2(96f, 44f));
        Bind(civ, () => hud.CiviliansKillCountTxt);
        Caption(civilians, "CivCaption", "VICTIMS", new Vector2(1f, 1f), new Vector2(-14f, -8f), new Vector2(96f, 18f), TextAnchor.MiddleCenter);
        // The groups are stored as arrays, so a further object can join a mission's display
        // without changing the field's type.
        hud.OnCiviliansKillsMissionUI = [civilians.GameObject];

        RectTransform gangsters = GroupCard(root, "GangsterKillsMission", "TAKE OUT THE GANG", new Vector2(380f, 92f));
        LabelBinding.BindChars(Timer(gangsters, new Vector2(-60f, -12f)), () => hud.Timer.Chars);
        Image box = UiKit.Panel(gangsters, "GangsterKillCount", UiTheme.Danger.WithAlpha(0.9f));
        box.RaycastTarget = false;
        box.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-12f, -10f), new Vector2(100f, 48f));
        Label count = UiKit.Text(box.RectTransform, "GangsterKillCountTxt", "0/0", UiTheme.Title, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        count.RectTransform.Stretch();
        // The same string also feeds the kill counts in the task list, so one assignment on the
        // hud updates both places.
        Bind(count, () => hud.GangsterKillCountTxt);
        hud.GangsterKillCountBox = box.GameObject;
        hud.OnGangsterKillsMissionUI = [gangsters.GameObject];

        RectTransform car = GroupCard(root, "CarRidingMission", "KEEP DRIVING", new Vector2(320f, 92f));
        Label carTime = Timer(car, new Vector2(24f, -12f));
        // The second delegate gives the label's opacity, which lets the hud fade the time without
        // touching the label. Here the timer is shifted right, past the icon that ends at 62: it
        // spans 69 to 299 of 320.
        LabelBinding.BindChars(carTime, () => hud.CarRideTime.Chars, () => hud._carRideTimeAlpha);
        UiKit.Icon(car, "CarIcon", GameIcons.Car, 48f).RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, -12f), new Vector2(48f, 48f));
        hud.OnCarRidingMissionUI = [car.GameObject];

        RectTransform bike = GroupCard(root, "BikeRidingMission", "KEEP RIDING", new Vector2(320f, 92f));
        Label bikeTime = Timer(bike, new Vector2(24f, -12f));
        LabelBinding.BindChars(bikeTime, () => hud.BikeRideTime.Chars, () => hud._bikeRideTimeAlpha);
        UiKit.Icon(bike, "BikeIcon", GameIcons.Car, 48f).RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(14f, -12f), new Vector2(48f, 48f));
        hud.OnBikeRidingMissionUI = [bike.GameObject];
    }

    /// <summary>
    /// Makes one hidden mission card and returns its rect for the caller to fill. Children added
    /// afterwards stay hidden with it, so the caller need not hide them.
    /// </summary>
    private static RectTransform GroupCard(RectTransform root, string name, string heading, Vector2 size)
    {
        Image card = UiKit.Panel(root, name, UiTheme.Panel, shadow: true);
        card.RaycastTarget = false;
        RectTransform rt = Place(card.RectTransform, TopCentre, new Vector2(0f, -16f), size);
        // The heading's width follows the card: 380 gives 260 units and 320 gives 200, which keeps
        // the right end for a count.
        Caption(rt, "Heading", heading, TopLeft, new Vector2(16f, -8f), new Vector2(size.X - 120f, 18f), TextAnchor.MiddleLeft);
        rt.GameObject.SetActive(false);
        return rt;
    }

    /// <summary>
    /// Creates the label only; the caller must bind it, or it goes on showing zeros.
    /// </summary>
    private static Label Timer(RectTransform card, Vector2 offset)
    {
        Label timer = UiKit.Text(card, "Timer", "00h 00m 00s", UiTheme.Title, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        timer.RectTransform.Place(Centre, offset, new Vector2(230f, 44f));
        return timer;
    }

    private static void Caption(RectTransform parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, TextAnchor alignment)
    {
        Label label = UiKit.Text(parent, name, text, UiTheme.Caption, UiTheme.Accent, alignment, bold: true);
        label.RectTransform.Place(anchor, position, size);
    }

    /// <summary>
    /// Makes a ring with a knob in its middle and no component that reads touches. It is returned
    /// hidden, in the lower left corner.
    /// </summary>
    private static GameObject TankPad(RectTransform root)
    {
        RectTransform pad = Place(RectTransform.Create("TankTouchPad", root), BottomLeft, new Vector2(40f, 40f), new Vector2(220f, 220f));
        Image ring = pad.GameObject.AddComponent<Image>();
        ring.Picture = UiTheme.RingPicture;
        ring.Color = Color.White.WithAlpha(0.6f);
        Image knob = UiKit.Icon(pad, "Knob", UiTheme.KnobPicture, 90f, Color.White.WithAlpha(0.8f));
        knob.RectTransform.Place(Centre, Vector2.Zero, new Vector2(90f, 90f));
        pad.GameObject.SetActive(false);
        return pad.GameObject;
    }

    /// <summary>
    /// Builds a card with the brief and one entry for each task kind. The card starts at 132, which
    /// is 16 below the status card's lower edge at 116.
    /// </summary>
    private static GameObject TaskList(RectTransform root, UIManager hud)
    {
        Image card = UiKit.Panel(root, "TaskList", UiTheme.Panel, shadow: true);
        card.RaycastTarget = false;
        RectTransform list = Place(card.RectTransform, TopLeft, new Vector2(16f, -132f), new Vector2(320f, 150f));
        hud.missionBrief = UiKit.Text(list, "Brief", string.Empty, UiTheme.Caption, UiTheme.TextMuted, TextAnchor.UpperLeft);
        // The two insets share out the card's height of 150: the brief gets 150 - 56 - 8 = 86
        // units and the tasks 150 - 8 - 96 = 46, with 2 between them. That is room for one entry
        // of 40, so two active entries would run over.
        hud.missionBrief.RectTransform.Stretch(12f, 56f, 12f, 8f);
        RectTransform tasks = RectTransform.Create("TasksPanel", list).Stretch(12f, 8f, 12f, 96f);
        VerticalLayoutGroup layout = tasks.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = 4f;
        layout.ChildForceExpandHeight = false;
        layout.ChildControlHeight = false;
        // The index is cast to the enum, so child i of the tasks panel belongs to the task with
        // value i. This needs the values to run from zero without gaps and None to stay last; a
        // kind added after None would get no entry.
        for (int i = 0; i < TaskEntries; i++)
        {
            RectTransform entry = RectTransform.Create(((MissionTypes)i).ToString(), tasks);
            // The width is the card's 320 less the insets of 12 on each side. The layout group
            // does not control height, so the 40 set here stands.
            entry.SizeDelta = new Vector2(296f, 40f);
            bool fight = (MissionTypes)i is MissionTypes.EleminateEnemy or MissionTypes.CommandoFight or MissionTypes.TanksBattle;
            // A fight's text stops short of its kill count, which stands before the check mark.
            UiKit.Text(entry, "Text", TaskText((MissionTypes)i), UiTheme.Body, UiTheme.Text).RectTransform.Stretch(46f, 0f, fight ? 34f + KillCountWidth : 40f, 0f);
            Image mark = UiKit.Icon(entry, "CheckMark", UiTheme.RingPicture, 26f, UiTheme.TextMuted);
            // The mark takes the strip from 4 to 30 units in from the right edge; the insets of
            // the text and the count are worked out from it.
            mark.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(26f, 26f));
            UiKit.Icon(entry, "Picture", TaskPicture((MissionTypes)i), 36f).RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(2f, 0f), new Vector2(36f, 36f));
            if (fight)
            {
                // A fight says how far it has got: kills of the task's target.
                Label count = UiKit.Text(entry, "KillCount", string.Empty, UiTheme.Body, UiTheme.Accent, TextAnchor.MiddleRight, bold: true);
                // The column is narrow, so wrapping is off to keep a longer count such as "10/12"
                // on one line.
                count.Wrap = false;
                count.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-34f, 0f), new Vector2(KillCountWidth, 32f));
                // With the pivot on the right edge, the offset of -34 measures the count's right
                // side. It ends 4 units short of the check mark and reaches in to 70, just where a
                // fight's text stops.
                count.RectTransform.Pivot = new Vector2(1f, 0.5f);
                Bind(count, () => hud.GangsterKillCountTxt);
            }
            entry.GameObject.SetActive(false);
        }
        // The outer card is hidden, but the inner tasks panel is what gets returned. Activating
        // the returned object alone shows nothing while its parent is inactive.
        list.GameObject.SetActive(false);
        return tasks.GameObject;
    }

    /// <summary>
    /// The default arm covers ReachAtPoint and None, and it also keeps a newly added kind from
    /// throwing: that kind gets the map until it has an arm.
    /// </summary>
    private static Picture TaskPicture(MissionTypes task) => task switch
    {
        MissionTypes.PickYourWeapon => GameIcons.Pistol,
        MissionTypes.EleminateEnemy => GameIcons.Rifle,
        MissionTypes.CommandoFight => GameIcons.Sniper,
        MissionTypes.GetVehicle => GameIcons.Car,
        MissionTypes.GetTank or MissionTypes.TanksBattle => GameIcons.Fire,
        MissionTypes.GetHeli => GameIcons.Shotgun,
        _ => GameIcons.Map,
    };

    /// <summary>
    /// The default text is meant for None, the hint between tasks. A new kind without an arm would
    /// show this hint too, so add its text together with the enum value.
    /// </summary>
    private static string TaskText(MissionTypes task) => task switch
    {
        MissionTypes.PickYourWeapon => "Pick your weapon",
        MissionTypes.EleminateEnemy => "Eliminate the enemy",
        MissionTypes.CommandoFight => "Beat the commandos",
        MissionTypes.GetVehicle => "Get a vehicle",
        MissionTypes.GetTank => "Get the tank",
        MissionTypes.TanksBattle => "Win the tank battle",
        MissionTypes.GetHeli => "Get the helicopter",
        MissionTypes.ReachAtPoint => "Reach the marked point",
        _ => "Follow the beam to the next task",
    };

    /// <summary>
    /// The MissionCaller sits on a child that fills the card, while the card itself is hidden and
    /// returned. The pause menu switches this same card off and on again, and the component goes
    /// inactive with it.
    /// </summary>
    private static GameObject CallerPanel(RectTransform root)
    {
        Image card = UiKit.Panel(root, "CallerPanel", UiTheme.Panel, shadow: true, border: true);
        RectTransform panel = Place(card.RectTransform, RightMiddle, new Vector2(-16f, -40f), new Vector2(380f, 250f));
        RectTransform body = RectTransform.Create("MissionCaller", panel).Stretch();
        MissionCaller caller = body.GameObject.AddComponent<MissionCaller>();
        // The three tables of lines are in place before PrepareTyping is called; keep that order
        // when adding to the setup.
        caller.callerMessages = PhoneLines.Caller();
        caller.callerKinds = PhoneLines.CallerKinds();
        caller.playerMessages = PhoneLines.Player();
        caller.PrepareTyping();
        Caption(body, "Heading", "INCOMING CALL", TopLeft, new Vector2(18f, -12f), new Vector2(340f, 20f), TextAnchor.MiddleLeft);
        Label callerLine = UiKit.Text(body, "CallerMsg", string.Empty, UiTheme.Body, UiTheme.Text, TextAnchor.UpperLeft);
        callerLine.RectTransform.Place(TopLeft, new Vector2(18f, -40f), new Vector2(344f, 60f));
        // The delegate captures the component, not its present text, so each refresh reads the
        // line as typed so far.
        Bind(callerLine, () => caller.callerMsg);
        Label playerLine = UiKit.Text(body, "PlayerMsg", string.Empty, UiTheme.Body, UiTheme.Accent, TextAnchor.UpperRight);
        playerLine.RectTransform.Place(TopLeft, new Vector2(18f, -104f), new Vector2(344f, 56f));
        Bind(playerLine, () => caller.playerMsg);
        caller.yesBtn = DialogButton(body, "YesBtn", "YES", UiTheme.Success, new Vector2(-90f, 16f), 160f);
        caller.noBtn = DialogButton(body, "NoBtn", "NO", UiTheme.Secondary, new Vector2(90f, 16f), 160f, UiTheme.Text);
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>
    /// Two faces of equal size share one dialog: a short question and the job's details. Unlike the
    /// dialogs made by Modal it has no scrim, so the screen around its 560 by 320 area stays
    /// uncovered.
    /// </summary>
    private static MissionCall OfferDialog(RectTransform root)
    {
        RectTransform rt = Place(RectTransform.Create("MissionCall", root), Centre, new Vector2(0f, -40f), new Vector2(560f, 320f));
        rt.GameObject.AddComponent<ModalPanel>().Layer = ModalPanel.Prompt;
        MissionCall call = rt.GameObject.AddComponent<MissionCall>();

        RectTransform box = Card(rt, "MessageBox");
        Title(box, "NEW JOB", UiTheme.Accent);
        UiKit.Text(box, "Text", "Someone on this corner has work for you. Want to hear it?", UiTheme.Body, UiTheme.Text, TextAnchor.MiddleCenter)
            .RectTransform.Place(Centre, new Vector2(0f, 16f), new Vector2(480f, 90f));
        // The two buttons are 230 wide and centred 125 to either side, which leaves a gap of 20 in
        // the middle. The face with the details repeats the same places.
        call.DetailsBtn = DialogButton(box, "DetailsBtn", "SEE THE JOB", UiTheme.Accent, new Vector2(-125f, 24f), 230f);
        call.CloseBtn = DialogButton(box, "CloseBtn", "NOT NOW", UiTheme.Secondary, new Vector2(125f, 24f), 230f, UiTheme.Text);
        call.MessageBox = box.GameObject;

        RectTransform body = Card(rt, "MissionBody");
        Title(body, "THE JOB", UiTheme.Accent);
        Label objective = UiKit.Text(body, "ObjectiveTxt", string.Empty, UiTheme.Body, UiTheme.Text, TextAnchor.UpperCenter);
        objective.RectTransform.Place(TopCentre, new Vector2(0f, -70f), new Vector2(500f, 80f));
        Bind(objective, () => call.ObjectiveTxt);
        Caption(body, "RewardCaption", "REWARD", Centre, new Vector2(-130f, -4f), new Vector2(200f, 20f), TextAnchor.MiddleLeft);
        Caption(body, "TimeCaption", "TIME", Centre, new Vector2(130f, -4f), new Vector2(200f, 20f), TextAnchor.MiddleRight);
        UiKit.Icon(body, "CashIcon", GameIcons.Cash, 36f).RectTransform.Place(Centre, new Vector2(-210f, -36f), new Vector2(36f, 36f));
        Label reward = UiKit.Text(body, "RewardTxt", string.Empty, UiTheme.Subtitle, UiTheme.Cash, TextAnchor.MiddleLeft, bold: true);
        reward.RectTransform.Place(Centre, new Vector2(-80f, -36f), new Vector2(220f, 40f));
        Bind(reward, () => call.RewardTxt);
        Label time = UiKit.Text(body, "TimeTxt", string.Empty, UiTheme.Subtitle, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        time.RectTransform.Place(Centre, new Vector2(120f, -36f), new Vector2(220f, 40f));
        Bind(time, () => call.TimeTxt);
        call.AcceptBtn = DialogButton(body, "AcceptBtn", "ACCEPT", UiTheme.Success, new Vector2(-125f, 24f), 230f);
        call.DeclineBtn = DialogButton(body, "DeclineBtn", "DECLINE", UiTheme.Secondary, new Vector2(125f, 24f), 230f, UiTheme.Text);
        call.MissionBody = body.GameObject;
        // The details start hidden and the question stays active inside the hidden dialog, so the
        // question is what appears when the dialog is first activated. Both cards fill the dialog,
        // so only one should be active at a time.
        body.GameObject.SetActive(false);

        rt.GameObject.SetActive(false);
        return call;
    }

    /// <summary>
    /// The component goes on the full-screen object and the content on the card, so hiding that one
    /// object removes scrim, card and buttons together.
    /// </summary>
    private static MissionCompleted CompletedDialog(RectTransform root)
    {
        RectTransform card = Modal(root, "MissionCompleted", out RectTransform rt, new Vector2(620f, 400f));
        MissionCompleted dialog = rt.GameObject.AddComponent<MissionCompleted>();
        ResultContent(card, dialog, "MISSION COMPLETE", UiTheme.Gold, "REWARD");
        dialog.AcceptBtn = DialogButton(card, "AcceptBtn", "MAIN MENU", UiTheme.Secondary, new Vector2(-196f, 24f), 180f, UiTheme.Text);
        dialog.RestartBtn = DialogButton(card, "RestartBtn", "PLAY AGAIN", UiTheme.Secondary, new Vector2(0f, 24f), 180f, UiTheme.Text);
        // Three buttons of 180 at a spacing of 196 leave gaps of 16, and margins of 24 on the card
        // of 620.
        dialog.NextButton = DialogButton(card, "NextButton", "NEXT MISSION", UiTheme.Accent, new Vector2(196f, 24f), 180f);
        // The buttons are switched off one by one as well as with the dialog. Activating the
        // dialog alone shows its text without them; each has to be activated for itself.
        HideButtons(dialog.AcceptBtn, dialog.RestartBtn, dialog.NextButton);
        rt.GameObject.SetActive(false);
        return dialog;
    }

    private static MissionFailed FailedDialog(RectTransform root)
    {
        RectTransform card = Modal(root, "MissionFailed", out RectTransform rt, new Vector2(620f, 400f));
        MissionFailed dialog = rt.GameObject.AddComponent<MissionFailed>();
        ResultContent(card, dialog, "MISSION FAILED", UiTheme.Danger, "BONUS");
        dialog.AcceptBtn = DialogButton(card, "AcceptBtn", "MAIN MENU", UiTheme.Secondary, new Vector2(-120f, 24f), 220f, UiTheme.Text);
        dialog.RestartBtn = DialogButton(card, "RestartBtn", "TRY AGAIN", UiTheme.Accent, new Vector2(120f, 24f), 220f);
        HideButtons(dialog.AcceptBtn, dialog.RestartBtn);
        rt.GameObject.SetActive(false);
        return dialog;
    }

    /// <summary>
    /// Fills the part that the completed and failed dialogs share, and differs only in heading,
    /// colour and caption. The labels read the base class's strings, so neither subclass needs
    /// labels of its own.
    /// </summary>
    private static void ResultContent(RectTransform card, MissionResultDialog dialog, string heading, Color colour, string amountCaption)
    {
        Title(card, heading, colour);
        Label objective = UiKit.Text(card, "objTxt", string.Empty, UiTheme.Body, UiTheme.TextMuted, TextAnchor.UpperCenter);
        objective.RectTransform.Place(TopCentre, new Vector2(0f, -74f), new Vector2(560f, 56f));
        Bind(objective, () => dialog.objTxt);
        Label description = UiKit.Text(card, "descriptionTxt", string.Empty, UiTheme.Subtitle, UiTheme.Text, TextAnchor.UpperCenter, bold: true);
        description.RectTransform.Place(TopCentre, new Vector2(0f, -134f), new Vector2(560f, 70f));
        Bind(description, () => dialog.descriptionTxt);
        Caption(card, "AmountCaption", amountCaption, Centre, new Vector2(-150f, -50f), new Vector2(120f, 30f), TextAnchor.MiddleRight);
        UiKit.Icon(card, "CashIcon", GameIcons.Cash, 44f).RectTransform.Place(Centre, new Vector2(-56f, -50f), new Vector2(44f, 44f));
        Label amount = UiKit.Text(card, "rewardTxt", string.Empty, UiTheme.Headline, UiTheme.Cash, TextAnchor.MiddleLeft, bold: true);
        amount.RectTransform.Place(Centre, new Vector2(90f, -50f), new Vector2(220f, 56f));
        Bind(amount, () => dialog.rewardTxt);
    }

    /// <summary>
    /// Builds the dialog for either penalty and returns the concrete type, so each UIManager field
    /// gets its own class without a cast. The new() constraint lets the method name T as a
    /// component to create.
    /// </summary>
    private static T PenaltyDialog<T>(RectTransform root, string name, string heading, Color colour, string amountCaption, string payCaption, string videoCaption)
        where T : PenaltyPanel, new()
    {
        RectTransform card = Modal(root, name, out RectTransform rt, new Vector2(640f, 420f));
        T panel = rt.GameObject.AddComponent<T>();
        Title(card, heading, colour);
        Label description = UiKit.Text(card, "descriptionTxt", string.Empty, UiTheme.Subtitle, UiTheme.Text, TextAnchor.UpperCenter);
        description.RectTransform.Place(TopCentre, new Vector2(0f, -76f), new Vector2(580f, 90f));
        Bind(description, () => panel.descriptionTxt);
        Caption(card, "AmountCaption", amountCaption, Centre, new Vector2(-150f, -6f), new Vector2(160f, 30f), TextAnchor.MiddleRight);
        UiKit.Icon(card, "CashIcon", GameIcons.Cash, 44f).RectTransform.Place(Centre, new Vector2(-40f, -6f), new Vector2(44f, 44f));
        Label fine = UiKit.Text(card, "fineTxt", string.Empty, UiTheme.Headline, UiTheme.Cash, TextAnchor.MiddleLeft, bold: true);
        fine.RectTransform.Place(Centre, new Vector2(100f, -6f), new Vector2(200f, 56f));
        Bind(fine, () => panel.fineTxt);

        // The two ways to settle stand side by side: on the card of 640, panels of 290 with
        // margins of 20 leave 20 between them.
        RectTransform video = RectTransform.Create("WatchVideoPanel", card);
        video.Place(BottomLeft, new Vector2(20f, 20f), new Vector2(290f, 120f));
        Label countdown = UiKit.Text(video, "TimeTxt", string.Empty, UiTheme.Body, UiTheme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        countdown.RectTransform.Place(TopCentre, new Vector2(0f, -6f), new Vector2(290f, 30f));
        Bind(countdown, () => panel.TimeTxt);
        panel.WatchVideoBtn = DialogButton(video, "WatchVideoBtn", videoCaption, UiTheme.Secondary, new Vector2(0f, 8f), 270f, UiTheme.Text);
        panel.WatchVideoPanel = video.GameObject;
        // This panel and the cash panel both start inactive, so an opened dialog offers no way to
        // settle until one of them is activated.
        video.GameObject.SetActive(false);

        RectTransform cash = RectTransform.Create("PayCashPanel", card);
        cash.Place(BottomRight, new Vector2(-20f, 20f), new Vector2(290f, 120f));
        Caption(cash, "Offer", "PAY IN CASH", TopCentre, new Vector2(0f, -6f), new Vector2(290f, 30f), TextAnchor.MiddleCenter);
        panel.PayFineBtn = DialogButton(cash, "PayFineBtn", payCaption, UiTheme.Accent, new Vector2(0f, 8f), 270f);
        panel.PayCashPanel = cash.GameObject;
        cash.GameObject.SetActive(false);

        rt.GameObject.SetActive(false);
        return panel;
    }

    private static GameplayPause PauseDialog(RectTransform root)
    {
        RectTransform card = Modal(root, "PauseMenu", out RectTransform rt, new Vector2(560f, 380f));
        // Modal has already added the ModalPanel, so its layer is changed here; adding a second
        // one would leave two on the same object.
        rt.GameObject.GetComponent<ModalPanel>()!.Layer = ModalPanel.Prompt;
        GameplayPause pause = rt.GameObject.AddComponent<GameplayPause>();
        pause.TitleTxt = Title(card, GameplayPause.PauseTitle, UiTheme.Accent);
        pause.DescriptionTxt = UiKit.Text(card, "DescriptionTxt", GameplayPause.ResumeMissionQuestion, UiTheme.Subtitle, UiTheme.Text, TextAnchor.MiddleCenter);
        pause.DescriptionTxt.RectTransform.Place(TopCentre, new Vector2(0f, -80f), new Vector2(500f, 70f));
        Caption(card, "SensCaption", "LOOK SENSITIVITY", Centre, new Vector2(-150f, 0f), new Vector2(200f, 30f), TextAnchor.MiddleLeft);
        pause.SensTxt = UiKit.Text(card, "SensTxt", string.Empty, UiTheme.Subtitle, UiTheme.Text, TextAnchor.MiddleRight, bold: true);
        pause.SensTxt.RectTransform.Place(Centre, new Vector2(180f, 0f), new Vector2(120f, 34f));
        pause.SensSlider = UiKit.Slider(card, "SensSlider", GameplayPause.MinSensitivity, GameplayPause.MaxSensitivity, 2f);
        pause.SensSlider.RectTransform.Place(Centre, new Vector2(0f, -42f), new Vector2(460f, 40f));
        // Only moves of the slider should reach this listener. When the menu opens, GameplayPause
        // sets the stored value with SetValueWithoutNotify, so opening it does not write the
        // setting again.
        pause.SensSlider.OnValueChanged.AddListener(pause.UpdateSensTxt);
        // Neither button gets an action here: GameplayPause sets both captions and actions each
        // time it is enabled. The colours stay, so the lit right-hand button reads Resume on one
        // face and Continue on the other, and the first focus never falls on leaving.
        pause.YesBtn = DialogButton(card, "YesBtn", GameplayPause.HomeCaption, UiTheme.Secondary, new Vector2(-125f, 24f), 230f, UiTheme.Text);
        pause.NoBtn = DialogButton(card, "NoBtn", GameplayPause.ResumeCaption, UiTheme.Accent, new Vector2(125f, 24f), 230f);
        rt.GameObject.SetActive(false);
        return pause;
    }

    /// <summary>A full-screen scrim that takes every touch, with a centred card; the scrim's object is the dialog.</summary>
    private static RectTransform Modal(RectTransform root, string name, out RectTransform dialog, Vector2 size)
    {
        // The caller gets two rects: the full-screen dialog through the out parameter, for
        // components and hiding, and the card as the result, for content. Mixing them up would lay
        // the content out against the whole screen.
        dialog = RectTransform.Create(name, root).Stretch();
        dialog.GameObject.AddComponent<ModalPanel>();
        Image scrim = dialog.GameObject.AddComponent<Image>();
        scrim.Color = UiTheme.Scrim;
        Image card = UiKit.Panel(dialog, "Card", UiTheme.Panel, shadow: true, border: true);
        card.RectTransform.Place(Centre, Vector2.Zero, size);
        return card.RectTransform;
    }

    /// <summary>A card face filling its dialog.</summary>
    private static RectTransform Card(RectTransform dialog, string name)
    {
        Image card = UiKit.Panel(dialog, name, UiTheme.Panel, shadow: true, border: true);
        return card.RectTransform.Stretch();
    }

    /// <summary>
    /// Adds the heading at the top of a card. The label is returned for the pause menu, which
    /// changes its title; the other callers drop it.
    /// </summary>
    private static Label Title(RectTransform card, string text, Color colour)
    {
        Label title = UiKit.Text(card, "TitleTxt", text, UiTheme.Title, colour, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(TopCentre, new Vector2(0f, -18f), new Vector2(520f, 44f));
        return title;
    }

    /// <summary>
    /// The offset counts from the middle of the parent's lower edge. The colour is more than looks,
    /// because it also decides the first focus; give one button per visible face the accent or
    /// success colour. No action is bound, and a null text colour is passed on to UiKit.
    /// </summary>
    private static GameObject DialogButton(RectTransform parent, string name, string caption, Color colour, Vector2 bottomOffset, float width, Color? textColour = null)
    {
        Button button = UiKit.Button(parent, name, caption, colour, textColour, UiTheme.Body);
        button.RectTransform.Place(BottomCentre, bottomOffset, new Vector2(width, UiTheme.ButtonHeight));
        // The dialog's lit button is the answer a pad player most likely wants.
        button.FocusFirst = colour == UiTheme.Accent || colour == UiTheme.Success;
        return button.GameObject;
    }

    /// <summary>
    /// Makes an icon button from a circle, without a caption or an action; the caller binds it. The
    /// icon takes 62 percent of the size, so a button of 56 gets an icon of about 35.
    /// </summary>
    private static GameObject RoundButton(RectTransform parent, string name, Picture icon, Vector2 anchor, Vector2 position, float size, Color colour)
    {
        RectTransform rt = Place(RectTransform.Create(name, parent), anchor, position, new Vector2(size, size));
        Image face = rt.GameObject.AddComponent<Image>();
        face.Picture = UiTheme.CirclePicture;
        face.Color = colour;
        UiKit.Icon(rt, "Icon", icon, size * 0.62f).RectTransform.Place(Centre, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f));
        Button button = rt.GameObject.AddComponent<Button>();
        // The circle is named as the graphic that shows the button's state, since the icon is a
        // separate child.
        button.TargetGraphic = face;
        return rt.GameObject;
    }

    /// <summary>
    /// Null entries are skipped, because the dialogs' button fields are nullable.
    /// </summary>
    private static void HideButtons(params GameObject?[] buttons)
    {
        foreach (GameObject? b in buttons)
        {
            if (b != null) b.SetActive(false);
        }
    }

    /// <summary>
    /// The source must be a delegate that reads the field anew; a lambda over a copied string would
    /// freeze the label at its first text.
    /// </summary>
    private static void Bind(Label label, Func<string> source) => LabelBinding.Bind(label, source);

    /// <summary>
    /// Forwards to the rect's own Place and hands the rect back, so creating and placing fit in one
    /// expression.
    /// </summary>
    private static RectTransform Place(RectTransform rt, Vector2 anchor, Vector2 position, Vector2 size) => rt.Place(anchor, position, size);
}
