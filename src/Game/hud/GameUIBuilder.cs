/*
 * Creates the HUD's canvas and child objects in code and fills in the fields of the GameUI
 * component that later shows and hides them. Build runs one helper per layout, then leaves the
 * groups transparent and the dashboard and big map inactive for GameUI to bring up. Round,
 * Caption, HoldControl and ClickControl make the shared button shapes, and their callbacks look up
 * GameControl, the vehicle or the helicopter rig at the moment of the press, so those may appear
 * after the HUD. WireHelicopterRig and WireTankPad are called separately, once their rig or pad
 * exists.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// Builds the control layouts, the dashboard and the maps that <see cref="GameUI"/> switches, on a
/// canvas of their own: the on-foot controls (with and without a gun), the driving controls with
/// the tachometer, the helicopter controls with its stick and direction buttons, the minimap
/// frame and the full-screen map. Buttons reach <see cref="GameControl"/> and the helicopter rig.
/// </summary>
public static class GameUIBuilder
{
    /// <summary>
    /// The common button size, from which neighbouring offsets are computed. The gas pedal is 1.15
    /// times as large, 119.6, so changing this moves the buttons beside and above it too.
    /// </summary>
    public const float ControlSize = 104f;

    // The row of small buttons under the status HUD's cash panel.
    private const float TopRowX = 24f, TopRowY = -136f;

    /// <summary>The scheme names the chooser offers, with their captions.</summary>
    public static readonly (string Scheme, string Caption)[] Schemes = [("buttons", "BUTTONS"), ("joystick", "JOYSTICK"), ("tilt", "TILT")];

    /// <summary>
    /// The face of controls without a tint; its alpha lets the game show through.
    /// </summary>
    private static readonly Color Glass = new(0.06f, 0.09f, 0.14f, 0.62f);
    private static readonly Color GlassRim = new(1f, 1f, 1f, 0.18f);

    /// <summary>
    /// Returns the GameUI with its panels already assigned. Without a parent the canvas stays where
    /// UiKit made it.
    /// </summary>
    public static GameUI Build(Transform? parent = null)
    {
        // The order must stay below GameUI's map order of 90: ShowBigMap raises the canvas only
        // from a lower value, and puts this one back on closing.
        Canvas canvas = UiKit.Canvas("GameUI", sortingOrder: 5);
        if (parent is not null) canvas.Transform.SetParent(parent, keepWorldPlacement: false);
        RectTransform root = Platform.UI.RectTransform.Of(canvas.GameObject);
        GameUI ui = canvas.GameObject.AddComponent<GameUI>();

        CanvasGroup player = Group(root, "PlayerControl");
        // The two hand layouts are children of the on-foot group, so hiding that group hides
        // whichever of them is showing.
        CanvasGroup normal = Group(player.Rect(), "NormalController");
        CanvasGroup shooter = Group(player.Rect(), "ShooterController");
        CanvasGroup vehicle = Group(root, "VehicleControl");
        CanvasGroup heli = Group(root, "HeliController");
        ui.panels.playerControl = player;
        ui.panels.normalController = normal;
        ui.panels.shooterController = shooter;
        ui.panels.vehicleControl = vehicle;
        ui.panels.heliController = heli;
        // ActivateUI hides the groups in this list whose object name differs from the one asked
        // for. The names given above are therefore keys, and the on-foot groups are left out of
        // that switch.
        ui.ControllerUI = [vehicle, heli];

        ui.getInButton = BuildOnFoot(player.Rect(), normal.Rect(), shooter.Rect());
        ui.getInPrompt = BuildGetInPrompt(root);
        BuildDriving(vehicle.Rect(), ui);
        ui.panels.tachometer = BuildTachometer(root, ui.vehicleUI);
        BuildHeli(heli.Rect());
        (ui.panels.miniMap, ui.panels.bigMap) = BuildMaps(root, ui);
        ui.tankCrossHair = BuildCrossHair(root);

        // The three values are set together because GameUI.Show compares only Alpha and returns
        // early when it already matches. A group left at alpha 1 with Interactable false would
        // never be made usable by Show(group, true).
        foreach (CanvasGroup g in new[] { player, normal, shooter, vehicle, heli })
        {
            g.Alpha = 0f;
            g.Interactable = false;
            g.BlocksRaycasts = false;
        }
        // GameUI reads ActiveSelf of both: ShowVehicleUI activates an inactive dashboard while
        // driving, and an active big map would count as open and make Update return early.
        ui.panels.tachometer.SetActive(false);
        ui.panels.bigMap.SetActive(false);
        return ui;
    }

    /// <summary>
    /// Short form for reaching the rectangle of a component's object, used mainly to parent
    /// controls to a group.
    /// </summary>
    private static RectTransform Rect(this Behaviour b) => Platform.UI.RectTransform.Of(b.GameObject);

    /// <summary>
    /// The group is stretched over its parent, so controls anchored to a corner of the group land
    /// in that corner of the parent.
    /// </summary>
    private static CanvasGroup Group(RectTransform parent, string name)
    {
        RectTransform rt = Platform.UI.RectTransform.Create(name, parent).Stretch();
        return rt.GameObject.AddComponent<CanvasGroup>();
    }

    private static GetInPrompt BuildGetInPrompt(RectTransform root)
    {
        Image back = UiKit.Panel(root, "GetInPrompt", new Color(0.05f, 0.07f, 0.11f, 0.8f), border: true);
        back.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(260f, 48f));
        Label text = UiKit.Text(back.RectTransform, "Text", GetInPrompt.Caption, UiTheme.Subtitle, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        text.Wrap = false;
        text.RectTransform.Stretch();
        // The component goes on the canvas object and not on the panel it controls, so
        // deactivating the panel does not deactivate the component with it.
        GetInPrompt prompt = root.GameObject.AddComponent<GetInPrompt>();
        prompt.panel = back.GameObject;
        prompt.label = text;
        back.GameObject.SetActive(false);
        return prompt;
    }

    /// <summary>
    /// Controls needed with or without a gun go into the player group; the rest go into normal or
    /// shooter, of which GameUI shows one at a time. That is why Punch and Fire can share the same
    /// position. Returns the get-in button.
    /// </summary>
    private static GameObject BuildOnFoot(RectTransform player, RectTransform normal, RectTransform shooter)
    {
        Image stickBase = Round(player, "MoveStick", new Vector2(0f, 0f), new Vector2(150f, 150f), 220f, Glass);
        Image knob = UiKit.Icon(stickBase.RectTransform, "Knob", UiTheme.KnobPicture, 92f, new Color(1f, 1f, 1f, 0.55f));
        knob.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(92f, 92f));
        // The move stick publishes the axes the character controls read beside the keys.
        knob.RaycastTarget = true;
        // Naming the axes here sets this stick apart from the helicopter's, which is built from
        // the same component but keeps its default names.
        HeliInputJoystick move = knob.GameObject.AddComponent<HeliInputJoystick>();
        move.horizontalAxisName = InputActions.Horizontal;
        move.verticalAxisName = InputActions.Vertical;
        move.MovementRange = 70;
        // A press takes two routes: Jumping is called once on the way down, and the virtual Jump
        // button follows both press and release. Dropping the release would leave the button held.
        HoldControl(player, "Jump", "JUMP", new Vector2(1f, 0f), new Vector2(-300f, 60f), 88f, held =>
        {
            if (held) GameControl.manager?.Jumping();
            Press(InputActions.Jump, held);
        });

        // The action name is looked up inside the callback, at each press and release, so it
        // follows the CharacterActions current at that time and not the one at build time.
        HoldControl(normal, "Punch", "PUNCH", new Vector2(1f, 0f), new Vector2(-90f, 150f), 130f, held => Press(CharacterActions.Current.NameOf(CharacterAction.Melee), held));

        // The caption is empty because the icon added next takes its place. The tint's alpha of 1
        // has no effect, since HoldControl replaces it with 0.7.
        HoldButton fire = HoldControl(shooter, "Fire", "", new Vector2(1f, 0f), new Vector2(-90f, 150f), 140f, held => Press(InputActions.Fire, held), new Color(0.75f, 0.16f, 0.12f, 1f));
        UiKit.Icon(Platform.UI.RectTransform.Of(fire.GameObject), "Icon", GameIcons.Fire, 64f).RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(64f, 64f));
        HoldControl(shooter, "Aim", "AIM", new Vector2(1f, 0f), new Vector2(-250f, 200f), 96f, held => Press(InputActions.Aim, held));
        HoldControl(shooter, "Reload", "R", new Vector2(1f, 0f), new Vector2(-250f, 308f), 76f, held => Press(InputActions.Reload, held));

        BuildLookPad(player);

        GameObject getIn = ClickControl(player, "GetIn", "GET IN", new Vector2(1f, 0f), new Vector2(-370f, 160f), 96f, () => GameControl.manager?.GetInVehicle());
        // Starts hidden; the caller stores it in GameUI.getInButton, through which it can be
        // shown.
        getIn.SetActive(false);
        return getIn;
    }

    // The on-foot look pad: a drag that starts on it turns the view, as the mouse does, wherever the finger goes then.
    private static void BuildLookPad(RectTransform player)
    {
        Image pad = UiKit.Panel(player, "LookPad", new Color(Glass.R, Glass.G, Glass.B, 0.35f), border: true);
        pad.RectTransform.Place(new Vector2(1f, 0f), new Vector2(-240f, 392f), new Vector2(320f, 200f));
        // The pad must be a raycast target for the HoldButton added below to receive the finger.
        pad.RaycastTarget = true;
        Label caption = UiKit.Text(pad.RectTransform, "Caption", "DRAG TO LOOK", UiTheme.Caption, new Color(1f, 1f, 1f, 0.45f), TextAnchor.MiddleCenter, bold: true);
        caption.RectTransform.Stretch();
        HoldButton hold = pad.GameObject.AddComponent<HoldButton>();
        // Both press and release are passed on, so the look control knows when the drag ends.
        // Without a GameControl the touch does nothing.
        hold.Held = held => GameControl.manager?.CustomTouchPad(held);
    }

    /// <summary>
    /// Builds the pedals, steering and top row of the driving layout. Held controls send a value on
    /// press and its neutral value on release, so the release call is what ends the steering or
    /// throttle.
    /// </summary>
    private static void BuildDriving(RectTransform vehicle, GameUI ui)
    {
        HoldControl(vehicle, "SteerLeft", "<", new Vector2(0f, 0f), new Vector2(40f, 40f), ControlSize, held => GameControl.manager?.VehicleSteer(held ? -1f : 0f));
        // The offset is the left button's margin, its width and a gap: 40 + 104 + 24 = 168.
        // Releasing either steering button sends 0.
        HoldControl(vehicle, "SteerRight", ">", new Vector2(0f, 0f), new Vector2(40f + ControlSize + 24f, 40f), ControlSize, held => GameControl.manager?.VehicleSteer(held ? 1f : 0f));
        HoldControl(vehicle, "Accelerate", "GAS", new Vector2(1f, 0f), new Vector2(-40f, 40f), ControlSize * 1.15f, held => GameControl.manager?.VehicleAccelForward(held ? 1f : 0f), UiTheme.Success);
        // Placed left of the gas pedal by its margin, its enlarged width and a gap: -40 - 119.6 -
        // 24 = -183.6.
        HoldControl(vehicle, "Brake", "BRAKE", new Vector2(1f, 0f), new Vector2(-40f - ControlSize * 1.15f - 24f, 40f), ControlSize, held => GameControl.manager?.VehicleAccelBack(held ? 1f : 0f), UiTheme.Danger);
        // The small row starts above the gas pedal, at 40 + 119.6 + 20 = 179.6. Its 84-wide
        // buttons step left by 104 each, giving x = -40, -144 and -248.
        HoldControl(vehicle, "HandBrake", "HAND", new Vector2(1f, 0f), new Vector2(-40f, 40f + ControlSize * 1.15f + 20f), 84f, held => GameControl.manager?.VehicleHandBrake(held));
        HoldControl(vehicle, "Boost", "BOOST", new Vector2(1f, 0f), new Vector2(-40f - 84f - 20f, 40f + ControlSize * 1.15f + 20f), 84f, held => GameControl.manager?.VehicleShift(held), UiTheme.Accent);
        // Fires once per press, as the release is ignored. The object is kept in vehicleFire
        // because GameUI shows it only for an armed vehicle.
        ui.vehicleFire = HoldControl(vehicle, "Fire", "FIRE", new Vector2(1f, 0f), new Vector2(-40f - 2f * (84f + 20f), 40f + ControlSize * 1.15f + 20f), 84f, held => { if (held) Flow.GameManager.Instance?.FirePlayerVehicle(); }, UiTheme.Danger).GameObject;
        // Top left, under the cash, where the status HUD leaves room.
        ClickControl(vehicle, "GetOut", "EXIT", new Vector2(0f, 1f), new Vector2(TopRowX, TopRowY), 72f, () => GameControl.manager?.GetOutVehicle());
        // A step of 88 is the 72-wide button plus a gap of 16; the helicopter row uses the same
        // step, so EXIT and CAM stay in place between the two layouts.
        ClickControl(vehicle, "Camera", "CAM", new Vector2(0f, 1f), new Vector2(TopRowX + 88f, TopRowY), 72f, () => GameControl.manager?.CameraSwitch());
    }

    /// <summary>
    /// Builds the dial, gear box, boost bar and health bar, and stores in dashboard the parts that
    /// GameUI.ShowVehicleUI rewrites while driving. Returns the root object, which is switched on
    /// and off as a whole.
    /// </summary>
    private static GameObject BuildTachometer(RectTransform root, GameUI.VehicleUI dashboard)
    {
        RectTransform tacho = Platform.UI.RectTransform.Create("Tachometer", root).Place(new Vector2(0.5f, 0f), new Vector2(0f, 18f), new Vector2(300f, 190f));
        Image dial = UiKit.Icon(tacho, "Dial", UiTheme.CirclePicture, 180f, new Color(0.05f, 0.07f, 0.11f, 0.82f));
        dial.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, 0f), new Vector2(180f, 180f));
        Image ring = UiKit.Icon(dial.RectTransform, "Ring", UiTheme.RingPicture, 180f, GlassRim);
        ring.RectTransform.Stretch();
        // The red zone at the top of the revolutions.
        Image red = UiKit.Icon(dial.RectTransform, "RedZone", UiTheme.RingPicture, 180f, new Color(0.9f, 0.2f, 0.15f, 0.85f));
        red.RectTransform.Stretch(6f, 6f, 6f, 6f);
        red.Type = ImageType.Filled;
        red.FillMethod = FillMethod.Radial360;
        red.SetFillOrigin(FillOrigin360.Bottom);
        // The arc covers 0.17 of the circle, about 61 degrees, running anticlockwise from the
        // bottom.
        red.FillAmount = 0.17f;
        red.FillClockwise = false;

        RectTransform pivot = Platform.UI.RectTransform.Create("NeedlePivot", dial.RectTransform).Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(8f, 8f));
        Image needle = UiKit.Panel(pivot, "Needle", UiTheme.Accent);
        needle.Type = ImageType.Simple;
        needle.Picture = UiTheme.PillPicture;
        needle.RectTransform.AnchorMin = needle.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        // The pivot is at the needle's left end, which sits on the dial's centre, so GameUI's
        // rotation swings the tip and leaves that end fixed. NeedleAngle tops out at 90, reached
        // at 5300 revolutions (5300 / 20 - 175).
        needle.RectTransform.Pivot = new Vector2(0f, 0.5f);
        needle.RectTransform.SizeDelta = new Vector2(78f, 6f);
        needle.RectTransform.AnchoredPosition = Vector2.Zero;
        Image hub = UiKit.Icon(dial.RectTransform, "Hub", UiTheme.CirclePicture, 18f, UiTheme.Text);
        hub.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(18f, 18f));
        dashboard.tachometerNeedle = needle;

        Label speed = UiKit.Text(dial.RectTransform, "Speed", "0", UiTheme.Title, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        speed.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -38f), new Vector2(120f, 40f));
        // A fixed caption: GameUI prints the car's Speed cut to a whole number without converting
        // it, so Speed has to be in this unit.
        Label unit = UiKit.Text(dial.RectTransform, "Unit", "km/h", UiTheme.Caption, UiTheme.TextMuted, TextAnchor.MiddleCenter);
        unit.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0f, -64f), new Vector2(120f, 20f));
        dashboard.speedText = speed;

        Image gearBox = UiKit.Panel(tacho, "GearBox", new Color(0.05f, 0.07f, 0.11f, 0.85f), border: true);
        gearBox.RectTransform.Place(new Vector2(1f, 0f), new Vector2(0f, 12f), new Vector2(58f, 58f));
        // The starting text and colour match what GearLabel returns for neutral.
        Label gear = UiKit.Text(gearBox.RectTransform, "Gear", "N", UiTheme.Title, Color.White, TextAnchor.MiddleCenter, bold: true);
        gear.RectTransform.Stretch();
        dashboard.gearText = gear;

        Image shiftBack = UiKit.Panel(tacho, "ShiftBack", new Color(0.05f, 0.07f, 0.11f, 0.85f));
        shiftBack.RectTransform.Place(new Vector2(0f, 0f), new Vector2(0f, 12f), new Vector2(56f, 58f));
        Label boost = UiKit.Text(shiftBack.RectTransform, "Label", "BOOST", 12f, UiTheme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        boost.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(56f, 16f));
        RectTransform barHolder = Platform.UI.RectTransform.Create("BarHolder", shiftBack.RectTransform).Place(new Vector2(0f, 0f), new Vector2(6f, 8f), new Vector2(44f, 14f));
        Image bar = UiKit.Panel(barHolder, "Bar", UiTheme.Accent);
        bar.Type = ImageType.Simple;
        bar.Picture = UiTheme.PillPicture;
        bar.RectTransform.Stretch();
        // GameUI scales the bar's width by ShiftPower / 100. With the pivot on the left edge it
        // shrinks towards that edge: at 50 it covers 22 of the holder's 44 units.
        bar.RectTransform.Pivot = new Vector2(0f, 0.5f);
        dashboard.barShiftGUI = bar;

        Image healthBack = UiKit.Panel(tacho, "VehicleHealth", new Color(0.05f, 0.07f, 0.11f, 0.85f));
        healthBack.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, 14f), new Vector2(180f, 16f));
        // The holder leaves a margin of 4 on each side of the 180 by 16 back, hence 172 by 8. The
        // bar fills it and is scaled by the vehicle's health fraction, so half health is 86 wide.
        RectTransform healthHolder = Platform.UI.RectTransform.Create("HealthHolder", healthBack.RectTransform).Place(new Vector2(0f, 0f), new Vector2(4f, 4f), new Vector2(172f, 8f));
        Image health = UiKit.Panel(healthHolder, "HealthBar", UiTheme.Success);
        health.Type = ImageType.Simple;
        health.Picture = UiTheme.PillPicture;
        health.RectTransform.Stretch();
        health.RectTransform.Pivot = new Vector2(0f, 0.5f);
        dashboard.healthBar = health;
        return tacho.GameObject;
    }

    /// <summary>
    /// Builds the flight controls, with the direction buttons and the stick in the same bottom left
    /// corner because they serve alternative schemes. A rig already in the scene gets its
    /// references here; one that comes later gets them from WireHelicopterRig.
    /// </summary>
    private static void BuildHeli(RectTransform heli)
    {
        HoldControl(heli, "Climb", "UP", new Vector2(1f, 0f), new Vector2(-40f, 40f + ControlSize + 20f), ControlSize, held => GameControl.manager?.HeliAccelForward(held), UiTheme.Success);
        HoldControl(heli, "Descend", "DOWN", new Vector2(1f, 0f), new Vector2(-40f, 40f), ControlSize, held => GameControl.manager?.HeliAccelBackward(held), UiTheme.Secondary);
        HoldControl(heli, "HeliFire", "FIRE", new Vector2(1f, 0f), new Vector2(-40f - ControlSize - 24f, 40f), 92f, held => { if (held) Flow.GameManager.Instance?.FirePlayerVehicle(); }, UiTheme.Danger);
        ClickControl(heli, "HeliGetOut", "EXIT", new Vector2(0f, 1f), new Vector2(TopRowX, TopRowY), 72f, () => GameControl.manager?.GetOutVehicle());
        ClickControl(heli, "HeliCamera", "CAM", new Vector2(0f, 1f), new Vector2(TopRowX + 88f, TopRowY), 72f, () => GameControl.manager?.CameraSwitch());
        // The chooser is built before the MODE button because that button's click is bound to the
        // chooser's own method.
        VehicleSettings chooser = BuildSchemeChooser(heli);
        ClickControl(heli, "HeliScheme", "MODE", new Vector2(0f, 1f), new Vector2(TopRowX + 176f, TopRowY), 72f, chooser.Switch_Control);

        var rig = GameObject.FindObjectOfType<FollowTargetCamera>(includeInactive: true);
        // The square is three cells of 84, or 252 a side. Anchoring the 80-wide buttons to the
        // middles of its edges forms a cross with an empty centre.
        RectTransform buttons = Platform.UI.RectTransform.Create("DirectionButtons", heli).Place(new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(3f * 84f, 3f * 84f));
        // These callbacks go through Direction, which looks up the current rig on each event, so
        // they do not depend on the rig found above. The object names of the four buttons and the
        // stick are also what WireHelicopterRig searches for.
        GameObject forward = HoldControl(buttons, "Forward", "FWD", new Vector2(0.5f, 1f), Vector2.Zero, 80f, held => Direction(held, r => r.Forward_move_pointerdown(), r => r.Forward_move_pointerdoUp())).GameObject;
        GameObject backward = HoldControl(buttons, "Backward", "BACK", new Vector2(0.5f, 0f), Vector2.Zero, 80f, held => Direction(held, r => r.Backward_move_pointerdown(), r => r.Backward_move_pointerdoUp())).GameObject;
        GameObject left = HoldControl(buttons, "Left", "LEFT", new Vector2(0f, 0.5f), Vector2.Zero, 80f, held => Direction(held, r => r.Left_move_pointerdown(), r => r.Left_move_pointerdoUp())).GameObject;
        GameObject right = HoldControl(buttons, "Right", "RIGHT", new Vector2(1f, 0.5f), Vector2.Zero, 80f, held => Direction(held, r => r.Right_move_pointerdown(), r => r.Right_move_pointerdoUp())).GameObject;

        Image stickBase = Round(heli, "HeliStick", new Vector2(0f, 0f), new Vector2(60f, 50f), 230f, Glass);
        Image knob = UiKit.Icon(stickBase.RectTransform, "Knob", UiTheme.KnobPicture, 96f, new Color(1f, 1f, 1f, 0.6f));
        knob.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96f, 96f));
        knob.RaycastTarget = true;
        knob.GameObject.AddComponent<HeliInputJoystick>();
        // The stick starts inactive and the direction buttons active, so the two do not overlap
        // before a rig chooses between them.
        stickBase.GameObject.SetActive(false);

        if (rig is not null)
        {
            rig.forward = forward;
            rig.backward = backward;
            rig.leftBtn = left;
            rig.rightBtn = right;
            rig.joystick = stickBase.GameObject;
        }
    }

    // The helicopter's control chooser: a panel over a paused game with one button per scheme.
    private static VehicleSettings BuildSchemeChooser(RectTransform heli)
    {
        // The panel hangs beside the helicopter group, not inside it, so the group's transparency
        // and blocked input do not reach it. The group itself is used only when it has no parent
        // rectangle.
        RectTransform root = heli.ParentRect ?? heli;
        Image panel = UiKit.Panel(root, "ControlChooser", new Color(0.05f, 0.07f, 0.11f, 0.95f), border: true);
        panel.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(560f, 220f));
        panel.RaycastTarget = true;
        Label title = UiKit.Text(panel.RectTransform, "Title", "HELICOPTER CONTROLS", UiTheme.Subtitle, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        title.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(520f, 40f));
        VehicleSettings settings = panel.GameObject.AddComponent<VehicleSettings>();
        // The settings component sits on the very panel it is given to switch.
        settings.Switchcontrol = panel.GameObject;
        for (int i = 0; i < Schemes.Length; i++)
        {
            (string scheme, string caption) = Schemes[i];
            Button b = UiKit.Button(panel.RectTransform, "Scheme_" + scheme, caption, i == 0 ? UiTheme.Accent : UiTheme.Secondary, UiTheme.Text, UiTheme.Body);
            // The offset i - 1 centres exactly three buttons, at -176, 0 and 176 with gaps of 16.
            // A fourth scheme would need a different offset and a wider panel.
            b.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2((i - 1) * 176f, 40f), new Vector2(160f, 56f));
            // The scheme variable is declared inside the loop body, so each button's callback
            // keeps its own scheme and not the last one.
            b.OnClick.AddListener(() => settings.ControlSelection(scheme));
        }
        panel.GameObject.SetActive(false);
        return settings;
    }

    /// <summary>Hands the helicopter layout's direction buttons and stick to the helicopter's rig, which shows the ones of the stored scheme and relays the buttons.</summary>
    public static void WireHelicopterRig(GameUI ui, FollowTargetCamera rig)
    {
        // Either argument being null throws, but a GameUI without a helicopter layout is accepted
        // and leaves the rig unchanged.
        ArgumentNullException.ThrowIfNull(ui);
        ArgumentNullException.ThrowIfNull(rig);
        Transform? heli = ui.panels.heliController?.Transform;
        if (heli is null) return;
        // The search goes by object name at any depth, so renaming a control in BuildHeli breaks
        // this link: the rig's field would become null, with no error.
        GameObject? Part(string name) => heli.FindDeep(name)?.GameObject;
        rig.forward = Part("Forward");
        rig.backward = Part("Backward");
        rig.leftBtn = Part("Left");
        rig.rightBtn = Part("Right");
        rig.joystick = Part("HeliStick");
        // The stick's object may be inactive, hence includeInactive. The rig's helicontrol must be
        // set before this call, otherwise the flight control is not given the stick.
        if (rig.helicontrol is { } flight && rig.joystick?.GetComponentInChildren<HeliInputJoystick>(includeInactive: true) is { } stick) flight.JoystickController = stick;
        // From here on the button drives this particular rig, since Hold replaces the callback
        // from BuildHeli that asked for the current one.
        Hold(rig.forward, held => { if (held) rig.Forward_move_pointerdown(); else rig.Forward_move_pointerdoUp(); });
        Hold(rig.backward, held => { if (held) rig.Backward_move_pointerdown(); else rig.Backward_move_pointerdoUp(); });
        Hold(rig.leftBtn, held => { if (held) rig.Left_move_pointerdown(); else rig.Left_move_pointerdoUp(); });
        Hold(rig.rightBtn, held => { if (held) rig.Right_move_pointerdown(); else rig.Right_move_pointerdoUp(); });
    }

    // An on-foot button holds the virtual button of its action, which the character controls read like its keys.
    private static void Press(string action, bool held) => CharacterActions.Current.SetButton(action, held);

    /// <summary>
    /// Assigns Held instead of adding to it, so wiring again, for another rig, leaves one receiver.
    /// A missing object or HoldButton is passed over silently.
    /// </summary>
    private static void Hold(GameObject? button, Action<bool> held)
    {
        if (button?.GetComponent<HoldButton>() is { } hold) hold.Held = held;
    }

    /// <summary>The HUD's tank pad: where it sits beside the driving controls, and its press and release reaching the look pad.</summary>
    public static void WireTankPad(GameObject? pad)
    {
        if (pad is null) return;
        // Stands above the steering buttons, whose top edge is at 40 + 104 = 144, leaving a gap of
        // 36.
        Platform.UI.RectTransform.Of(pad).Place(new Vector2(0f, 0f), new Vector2(40f, 180f), new Vector2(180f, 180f));
        if (pad.GetComponent<Image>() is { } ring) ring.RaycastTarget = true;
        // An existing HoldButton is reused, so calling this twice for one pad does not add a
        // second component.
        HoldButton hold = pad.GetComponent<HoldButton>() ?? pad.AddComponent<HoldButton>();
        hold.Held = held => GameControl.manager?.CustomTouchPad(held);
    }

    private static GameObject BuildCrossHair(RectTransform root)
    {
        RectTransform cross = Platform.UI.RectTransform.Create("TankCrossHair", root).Place(new Vector2(0.5f, 0.5f), new Vector2(0f, 40f), new Vector2(64f, 64f));
        Image ring = UiKit.Icon(cross, "Ring", UiTheme.RingPicture, 64f, new Color(1f, 0.3f, 0.2f, 0.9f));
        ring.RectTransform.Stretch();
        // Four ticks, 26 from the centre: the upper and lower are 3 wide and 16 high, the side
        // ones 16 wide and 3 high.
        foreach ((Vector2 at, Vector2 size) in new[] { (new Vector2(0f, 26f), new Vector2(3f, 16f)), (new Vector2(0f, -26f), new Vector2(3f, 16f)), (new Vector2(26f, 0f), new Vector2(16f, 3f)), (new Vector2(-26f, 0f), new Vector2(16f, 3f)) })
        {
            Image tick = UiKit.Icon(cross, "Tick", UiTheme.PillPicture, 16f, new Color(1f, 0.3f, 0.2f, 0.9f));
            tick.RectTransform.Place(new Vector2(0.5f, 0.5f), at, size);
            // The same picture is squeezed into both upright and flat ticks, so its own
            // proportions must not be kept.
            tick.PreserveAspect = false;
        }
        Image dot = UiKit.Icon(cross, "Dot", UiTheme.CirclePicture, 6f, new Color(1f, 0.3f, 0.2f, 1f));
        dot.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(6f, 6f));
        cross.GameObject.SetActive(false);
        return cross.GameObject;
    }

    /// <summary>
    /// Builds both maps and returns them as a pair, leaving the big one to be hidden by Build. The
    /// two buttons call ShowBigMap, which also handles the game clock, the sorting order and the
    /// other panels, so toggling the objects directly would skip that.
    /// </summary>
    private static (GameObject Mini, GameObject Big) BuildMaps(RectTransform root, GameUI ui)
    {
        Image mini = UiKit.Panel(root, "MiniMap", Glass, border: true);
        mini.RectTransform.Place(new Vector2(0f, 1f), new Vector2(24f, -24f), new Vector2(210f, 210f));
        Image arrow = UiKit.Icon(mini.RectTransform, "PlayerMark", UiTheme.CirclePicture, 16f, UiTheme.Accent);
        arrow.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(16f, 16f));
        Label north = UiKit.Text(mini.RectTransform, "North", "N", UiTheme.Caption, UiTheme.TextMuted, TextAnchor.MiddleCenter, bold: true);
        north.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(0f, -4f), new Vector2(30f, 22f));
        Button open = UiKit.Button(mini.RectTransform, "OpenMap", "MAP", UiTheme.Secondary, UiTheme.Text, UiTheme.Caption);
        // The negative offset hangs the 36-high button below the frame, 8 clear of its lower edge.
        open.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(0f, -44f), new Vector2(90f, 36f));
        open.OnClick.AddListener(() => ui.ShowBigMap(true));

        Image big = UiKit.Panel(root, "BigMap", new Color(0.04f, 0.06f, 0.09f, 0.94f));
        big.RectTransform.Stretch(40f, 40f, 40f, 40f);
        Label title = UiKit.Text(big.RectTransform, "Title", "CITY MAP", UiTheme.Title, UiTheme.Accent, TextAnchor.MiddleLeft, bold: true);
        title.RectTransform.Place(new Vector2(0f, 1f), new Vector2(28f, -20f), new Vector2(400f, 48f));
        Image frame = UiKit.Panel(big.RectTransform, "MapFrame", new Color(0.1f, 0.13f, 0.17f, 1f), border: true);
        // The margin of 84 keeps the frame clear of the title row, which ends 20 + 48 = 68 from
        // the top.
        frame.RectTransform.Stretch(28f, 28f, 28f, 84f);
        Button close = UiKit.Button(big.RectTransform, "CloseMap", "CLOSE", UiTheme.Accent);
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(-28f, -18f), new Vector2(150f, 48f));
        close.OnClick.AddListener(() => ui.ShowBigMap(false));
        return (mini.GameObject, big.GameObject);
    }

    /// <summary>
    /// Relays a press or release to the rig that is current at that moment; with no rig the event
    /// is dropped.
    /// </summary>
    private static void Direction(bool held, Action<FollowTargetCamera> down, Action<FollowTargetCamera> up)
    {
        FollowTargetCamera? rig = FollowTargetCamera.instance;
        if (rig is null) return;
        if (held) down(rig);
        else up(rig);
    }

    /// <summary>
    /// The disc is the raycast target and so takes the touches for whichever button component the
    /// caller adds to it. The rim is a child stretched to the disc's size.
    /// </summary>
    private static Image Round(RectTransform parent, string name, Vector2 anchor, Vector2 position, float size, Color colour)
    {
        Image image = UiKit.Icon(parent, name, UiTheme.CirclePicture, size, colour);
        image.RectTransform.Place(anchor, position, new Vector2(size, size));
        image.RaycastTarget = true;
        Image rim = UiKit.Icon(image.RectTransform, "Rim", UiTheme.RingPicture, size, GlassRim);
        rim.RectTransform.Stretch();
        return image;
    }

    private static void Caption(RectTransform parent, string text, float size)
    {
        Label label = UiKit.Text(parent, "Caption", text, size, UiTheme.Text, TextAnchor.MiddleCenter, bold: true);
        label.RectTransform.Stretch();
    }

    /// <summary>
    /// A tint supplies only its red, green and blue; the alpha becomes 0.7 so coloured buttons stay
    /// see-through. Sizes above 90 get the larger caption, so 104 uses Subtitle and 88 uses Body.
    /// The callback receives true on press and false on release.
    /// </summary>
    private static HoldButton HoldControl(RectTransform parent, string name, string caption, Vector2 anchor, Vector2 position, float size, Action<bool> held, Color? tint = null)
    {
        Color face = tint is { } t ? new Color(t.R, t.G, t.B, 0.7f) : Glass;
        Image image = Round(parent, name, anchor, position, size, face);
        Caption(image.RectTransform, caption, size > 90f ? UiTheme.Subtitle : UiTheme.Body);
        HoldButton button = image.GameObject.AddComponent<HoldButton>();
        button.Held = held;
        return button;
    }

    /// <summary>
    /// For actions that happen once per click, with no release to report. It uses a Button where
    /// HoldControl uses a HoldButton, and returns the object so the caller can hide it.
    /// </summary>
    private static GameObject ClickControl(RectTransform parent, string name, string caption, Vector2 anchor, Vector2 position, float size, Action click)
    {
        Image image = Round(parent, name, anchor, position, size, Glass);
        Caption(image.RectTransform, caption, UiTheme.Caption);
        Button button = image.GameObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(click);
        return image.GameObject;
    }
}
