using System.Globalization;
using System.Numerics;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// Fades the HUD's control layouts in and out by what the player is doing (on foot without or
/// with a gun, driving a ground vehicle, flying the helicopter), drives the dashboard while a
/// car, bike or tank is driven, and switches between the minimap and the full-screen map.
/// </summary>
public sealed class GameUI : Behaviour
{
    public sealed class Panels
    {
        public GameObject? tachometer;
        public GameObject? miniMap;
        public GameObject? bigMap;
        public CanvasGroup? vehicleControl;
        public CanvasGroup? playerControl;
        public CanvasGroup? shooterController;
        public CanvasGroup? normalController;
        public CanvasGroup? heliController;
    }

    public sealed class VehicleUI
    {
        public Image? tachometerNeedle;
        public Image? barShiftGUI;
        public Label? speedText;
        public Label? gearText;

        /// <summary>The vehicle's health, a bar that empties and turns red.</summary>
        public Image? healthBar;
    }

    public static readonly Color GearForward = UiTheme.Success;
    public static readonly Color GearReverse = UiTheme.Danger;
    public static readonly Color GearNeutral = Color.White;

    private static readonly string[] GearNumbers = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];

    private int shownSpeed = int.MinValue;
    private float nextShooterSearch;

    public Panels panels = new();
    public VehicleUI vehicleUI = new();
    public IShooterState? shooterManager;
    public int gearst;
    public float thisAngle = -150f;
    public CarController? AIVehicleComponent;
    public CanvasGroup?[] ControllerUI = [];

    /// <summary>The tank's aiming cross, which the tank's bundle shows while the player sits in it.</summary>
    public GameObject? tankCrossHair;

    /// <summary>The on-screen get-in button of touch play, which the vehicle entry shows within reach of a door.</summary>
    public GameObject? getInButton;

    /// <summary>The get-in prompt of keyboard and gamepad play.</summary>
    public GetInPrompt? getInPrompt;

    /// <summary>The status HUD's tank look pad, which belongs to touch play only.</summary>
    public GameObject? tankTouchPad;

    /// <summary>The driving layout's fire button, shown only while the driven vehicle is armed.</summary>
    public GameObject? vehicleFire;

    /// <summary>The on-foot aiming cross of the status HUD, put away while a vehicle is driven.</summary>
    public GameObject? footCrosshair;

    /// <summary>
    /// The status HUD's incoming-call card: on the right in keyboard and gamepad play, at the top in
    /// touch play, where the sides hold the stick and the fire, aim and look controls.
    /// </summary>
    public GameObject? callerCard;

    private int callerPlaced = -1;

    /// <summary>The vehicle camera, found in the scene on the first frame when not given.</summary>
    public VehicleCamera? vehicleCamera;

    /// <summary>
    /// When set, the on-screen pads show only while the input hub plays by touch; with the keyboard
    /// they stay hidden and only the dashboard and the aiming cross follow the player.
    /// </summary>
    public bool padsOnlyForTouch;

    private bool Driving => vehicleCamera is { } cam && cam != null && cam.IsActiveAndEnabled;

    private bool Pads => !padsOnlyForTouch || GameControl.manager is { controlMode: ControlMode.touch } hub && hub != null;

    public void ShowVehicleUI()
    {
        VehicleCamera? cam = vehicleCamera;
        Transform? target = cam?.Target;
        if (target is null) return;
        Transform? holder = cam!.Kind == VehicleCameraKind.Tank ? target.Parent : target;
        AIVehicleComponent = holder?.GameObject.GetComponent<CarController>();
        if (panels.tachometer is { ActiveSelf: false } tacho) tacho.SetActive(true);
        CarController? car = AIVehicleComponent;
        if (car is null) return;

        gearst = car.CurrentGear;
        float speed = car.Speed;
        int whole = (int)speed;
        if (vehicleUI.speedText is { } speedLabel && whole != shownSpeed)
        {
            shownSpeed = whole;
            speedLabel.Text = whole.ToString(CultureInfo.InvariantCulture);
        }
        (string text, Color colour) = GearLabel(car.AutomaticGear, car.Neutral, gearst, speed);
        if (vehicleUI.gearText is { } gear)
        {
            if (gear.Text != text) gear.Text = text;
            gear.Color = colour;
        }
        thisAngle = NeedleAngle(car.Revs);
        if (vehicleUI.tachometerNeedle is { } needle) needle.Transform.LocalRotation = Axes.FromEuler(0f, 0f, -thisAngle);
        if (vehicleUI.barShiftGUI is { } bar) bar.Transform.LocalScale = new Vector3(car.ShiftPower / 100f, 1f, 1f);
        if (vehicleUI.healthBar is { } health && holder!.GameObject.GetComponent<VehicleHealth>() is { } hp)
        {
            float f = hp.Fraction;
            health.Transform.LocalScale = new Vector3(f, 1f, 1f);
            health.Color = f > VehicleHealth.SmokeBelow ? UiTheme.Success : f > VehicleHealth.FireBelow ? UiTheme.Accent : UiTheme.Danger;
        }
    }

    /// <summary>The gear letter and its colour for the dashboard.</summary>
    public static (string Text, Color Colour) GearLabel(bool automatic, bool neutral, int gear, float speed)
    {
        if (automatic)
        {
            if (gear > 0 && speed > 1f) return (Number(gear), GearForward);
            if (speed > 1f) return ("R", GearReverse);
            return ("N", GearNeutral);
        }
        if (neutral) return ("N", GearNeutral);
        return gear != 0 ? (Number(gear), GearForward) : ("R", GearReverse);
    }

    /// <summary>The tachometer needle's angle for <paramref name="revs"/> revolutions per minute.</summary>
    public static float NeedleAngle(float revs) => Math.Clamp(revs / 20f - 175f, -180f, 90f);

    /// <summary>The big map is open.</summary>
    public bool BigMapOpen => panels.bigMap is { ActiveSelf: true };

    // The map stopped the game clock when it opened, and starts it again on closing.
    private bool mapPaused;
    private int normalSortingOrder;
    private const int MapSortingOrder = 90;

    public void ShowBigMap(bool active)
    {
        if (panels.bigMap is null) return;
        if (active && !BigMapOpen)
        {
            mapPaused = Time.TimeScale > 0f;
            if (mapPaused) Time.TimeScale = 0f;
        }
        else if (!active && BigMapOpen && mapPaused)
        {
            mapPaused = false;
            Time.TimeScale = 1f;
        }
        panels.bigMap?.SetActive(active);
        // The open map lies over the whole HUD; closed, the status HUD is drawn over the controls again.
        if (GameObject.GetComponent<Canvas>() is { } canvas)
        {
            if (active && canvas.SortingOrder < MapSortingOrder) (normalSortingOrder, canvas.SortingOrder) = (canvas.SortingOrder, MapSortingOrder);
            else if (!active && canvas.SortingOrder == MapSortingOrder) canvas.SortingOrder = normalSortingOrder;
        }
        panels.miniMap?.SetActive(!active);
        panels.tachometer?.SetActive(!active);
        Show(panels.playerControl, !active);
        Show(panels.vehicleControl, !active);
        Show(panels.shooterController, !active);
        Show(panels.normalController, !active);
    }

    public void ChangeUIControlls(string typeOfController)
    {
        if (Driving) ActivateUI(typeOfController);
    }

    public void ActivateUI(string nameOfController)
    {
        foreach (CanvasGroup? group in ControllerUI)
        {
            if (group is null || group.GameObject.Name == nameOfController) continue;
            Show(group, false);
        }
    }

    protected override void Start()
    {
        if (shooterManager is null) FindShooter();
        vehicleCamera ??= GameObject.FindObjectOfType<VehicleCamera>(includeInactive: true);
    }

    // The player's shooter: the game's own, or the character kit's one seen through the same question.
    private void FindShooter()
    {
        shooterManager = GameObject.FindObjectOfType<IShooterState>();
        if (shooterManager is null && GameObject.FindWithTag("Player")?.GetComponent<ShooterManager>() is { } kit) shooterManager = new KitShooter(kit);
        shooterManager ??= GameObject.FindObjectOfType<ShooterManager>() is { } any ? new KitShooter(any) : null;
    }

    private sealed class KitShooter(ShooterManager shooter) : IShooterState
    {
        public ShooterManager Shooter => shooter;

        public bool HasGunInHand => !shooter.IsDestroyed && shooter.HasGunInHand;
    }

    protected override void Update()
    {
        PlaceCaller();
        // M or the gamepad's Back opens the map over play (not over a paused game or a dialog) and closes it again.
        if (Input.Actions.GetDown(InputActions.Map) && panels.bigMap is not null)
        {
            if (BigMapOpen) ShowBigMap(false);
            else if (Time.TimeScale > 0f) ShowBigMap(true);
            return;
        }
        if (BigMapOpen) return;
        if (Driving)
        {
            if (vehicleCamera!.Kind == VehicleCameraKind.Heli)
            {
                Show(panels.heliController, Pads);
                Show(panels.vehicleControl, false);
            }
            else
            {
                ShowVehicleUI();
                bool armed = Flow.GameManager.Instance?.PlayerVehicle is { haveWeapon: true };
                if (vehicleFire is not null && vehicleFire.ActiveSelf != armed) vehicleFire.SetActive(armed);
                Show(panels.vehicleControl, Pads);
                Show(panels.heliController, false);
            }
            Show(panels.playerControl, false);
            if (footCrosshair is { ActiveSelf: true } drivingCross) drivingCross.SetActive(false);
            if (tankTouchPad is { ActiveSelf: true } pad && !Pads) pad.SetActive(false);
            return;
        }
        if (footCrosshair is { ActiveSelf: false } cross) cross.SetActive(true);
        panels.tachometer?.SetActive(false);
        Show(panels.heliController, false);
        // A player built after the HUD, or swapped for another character, is looked for again now and then.
        if ((shooterManager is null || Alive.Or(shooterManager) is null || shooterManager is KitShooter { Shooter.IsDestroyed: true }) && Time.UnscaledTime >= nextShooterSearch)
        {
            nextShooterSearch = Time.UnscaledTime + 1f;
            FindShooter();
        }
        bool gun = Alive.Or(shooterManager) is { HasGunInHand: true };
        Show(panels.playerControl, Pads);
        Show(panels.vehicleControl, false);
        Show(panels.normalController, !gun);
        Show(panels.shooterController, gun);
    }

    private void PlaceCaller()
    {
        if (callerCard is null) return;
        int touch = Pads && padsOnlyForTouch ? 1 : 0;
        if (touch == callerPlaced) return;
        callerPlaced = touch;
        Platform.UI.RectTransform card = Platform.UI.RectTransform.Of(callerCard);
        if (touch == 1) card.Place(new Vector2(0.5f, 1f), new Vector2(CallerTouchShift, -CallerInset), card.SizeDelta);
        else card.Place(new Vector2(1f, 0.5f), new Vector2(-CallerInset, CallerDrop), card.SizeDelta);
    }

    private const float CallerInset = 16f, CallerDrop = -40f;

    // In touch play the card hangs from the top, its right edge at the on-foot look pad's left one.
    private const float CallerTouchShift = -110f;

    // Escape closes the map late in the frame, so the pause menu, which opens on Escape, still sees the map open and stays shut.
    protected override void LateUpdate()
    {
        if (BigMapOpen && Input.GetKeyDown(Key.Escape)) ShowBigMap(false);
    }

    /// <summary>Shown: opaque, interactive, taking touches; hidden: none of these. Left alone when already there.</summary>
    public static void Show(CanvasGroup? group, bool shown)
    {
        if (group is null || group == null) return;
        float target = shown ? 1f : 0f;
        if (group.Alpha == target) return;
        group.Alpha = target;
        group.Interactable = shown;
        group.BlocksRaycasts = shown;
    }

    private static string Number(int gear) => gear >= 0 && gear < GearNumbers.Length ? GearNumbers[gear] : gear.ToString(CultureInfo.InvariantCulture);
}
