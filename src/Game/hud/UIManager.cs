using System.Collections;
using System.Globalization;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// The gameplay HUD. It decides nothing: it listens to the engine's game session and draws what
/// it hears, and opens the modal panels on the session's outcomes and penalties. The text fields
/// hold what each label shows; the label widgets draw them, and the panels and groups are objects
/// shown or hidden here.
/// </summary>
public sealed partial class UIManager : Behaviour
{
    /// <summary>Seconds after creation at which the task list is shown (mission mode) or hidden (free roam).</summary>
    public const float TaskListDelay = 3f;

    /// <summary>Opacity of a ride timer while the player is on foot.</summary>
    public const float RideTimerDimmed = 0.5f;

    /// <summary>A ride timer fades between dimmed and full over one second of unscaled time.</summary>
    public const float RideTimerFadeSeconds = 1f;

    private static readonly WaitForSeconds TaskListWait = new(TaskListDelay);
    private readonly HashSet<int> checkedTasks = [];
    private float bikeTimerTargetAlpha = 1f, carTimerTargetAlpha = 1f;
    private bool ringPending;

    // The timers are set every frame but change once a second; their text is rebuilt only then.

    public MissionCall? MissionReceived;
    public MissionCompleted? MissionCompleted;
    public MissionFailed? MissionFailed;
    public BustedPolice? Busted;
    public PlayerDeadUI? playerDeadUI;

    // The clocks are rewritten in place each second; their labels copy the characters.
    public readonly ClockText Timer = new(), BikeRideTime = new(), CarRideTime = new();

    /// <summary>Opacity of the two ride timers.</summary>
    public float _bikeRideTimeAlpha = 1f, _carRideTimeAlpha = 1f;
    public string CiviliansKillCountTxt = string.Empty;

    /// <summary>Target counter: kills, a slash, the target.</summary>
    public string GangsterKillCountTxt = string.Empty;

    /// <summary>The target counter's box, hidden when the target is met.</summary>
    public GameObject? GangsterKillCountBox;
    /// <summary>The cash shown: "$ 1500". Made into a string only when asked for; a text written here shows until the next sum.</summary>
    public string CashTxt
    {
        get => cashText ??= new string(cashChars, 0, cashLength);
        set
        {
            cashText = value ?? string.Empty;
            cashWritten = true;
        }
    }

    /// <summary>The cash shown, as the characters the HUD's label copies.</summary>
    public ReadOnlySpan<char> CashChars => cashWritten ? CashTxt.AsSpan() : cashChars.AsSpan(0, cashLength);

    // A gain counts up a unit a frame; its text is rewritten here in place, not made anew each frame.
    private readonly char[] cashChars = new char[16];
    private int cashLength;
    private int cashShown;
    private string? cashText;
    private bool cashWritten;
    public GameObject?[] OnCiviliansKillsMissionUI = [];
    public GameObject?[] OnGangsterKillsMissionUI = [];
    public GameObject?[] OnBikeRidingMissionUI = [];
    public GameObject?[] OnCarRidingMissionUI = [];
    public PoliceFine? PoliceThreat;
    public GameObject? CallerPanel;
    public GameObject? ShootBtn;
    public GameObject? tankTouchPad;

    /// <summary>Mission mode's task list: child i belongs to task kind i, child 8 is the hint between tasks.</summary>
    public GameObject? tasksPanel;

    /// <summary>The check mark put on a finished task.</summary>
    public Picture? taskCheckMark;
    public GameObject? storePermission;

    /// <summary>The player's health, weapon and rounds.</summary>
    public PlayerStatus? Status;
    public MinimapPanel? Minimap;

    /// <summary>The pause menu and the HUD button that opens it (Escape does too).</summary>
    public GameplayPause? PauseMenu;
    public GameObject? PauseBtn;

    /// <summary>Tasks of the list that carry the check mark.</summary>
    public IReadOnlyCollection<int> CheckedTasks => checkedTasks;

    protected override void Awake()
    {
        RZ_GameController? controller = RZ_GameController.Instance;
        if (controller != null) controller.RefClass.UiManager = this;
    }

    protected override void Start()
    {
        StartCoroutine(ShowTaskListForMode());
        // The offer dialog is the HUD's; the controller that fills it is handed it here.
        GameManager? manager = GameManager.Instance;
        if (manager is not null && manager.MissionReceived == null) manager.MissionReceived = MissionReceived;
        ShowSessionState();
    }

    protected override void Update()
    {
        if (Input.Actions.GetDown(InputActions.Pause) && !ServiceOverlays.Covering()) TogglePauseMenu();
        // The pad's B steps out of the pause menu as Escape does (Escape is the pause key already).
        else if (Shown(PauseMenu?.GameObject) && Engine.Current.Input.GamepadButtonDownAny(GamepadButton.East) && Modals.IsTop(PauseMenu!.GameObject))
        {
            PauseMenu.ClosePanel();
            Engine.Current.Input.Actions.ClaimHeldBy(InputBinding.Of(GamepadButton.East));
        }
        SteerFocus();
        // Mouse look wants the pointer captured; any dialog wants it back to click with.
        if (!NeedsPointer) Engine.Current.Input.RequestPointerLock();
        // A freed pointer moves to reach a button; that is not the player looking round.
        CharacterActions.Current.MouseLook = !NeedsPointer;
        if (ringPending && !IsPenaltyOpen) RingAgainIfStillDue();
        CountCashUp();
        float step = Time.UnscaledDeltaTime * (1f - RideTimerDimmed) / RideTimerFadeSeconds;
        _bikeRideTimeAlpha = MoveTowards(_bikeRideTimeAlpha, bikeTimerTargetAlpha, step);
        _carRideTimeAlpha = MoveTowards(_carRideTimeAlpha, carTimerTargetAlpha, step);
    }

    // The pad and arrow keys work the top dialog; with none open they drive the player.
    private void SteerFocus()
    {
        FocusNavigator focus = UiEventSystem.Current.Focus;
        GameObject? panel = Modals.Top?.GameObject;
        if (panel == null && Shown(CallerPanel)) panel = CallerPanel;
        if (panel == null && Shown(storePermission)) panel = storePermission;
        // The store dialog has its own pad controls.
        if (panel != null && WeaponStore != null && panel == WeaponStore.GameObject) panel = null;
        focus.Scope = panel;
        focus.Enabled = panel != null;
        // Over an offer or a call the player still walks with the stick and the arrows; the D-pad answers.
        focus.TakesMovement = Time.TimeScale <= 0f || IsModalOpen;
    }

    /// <summary>Shows the stored cash: "$ 1500".</summary>
    public void UpdateCollectedCash(int value)
    {
        cashCounting = false;
        ShowCash(value);
    }

    private void ShowCash(int value)
    {
        if (value == cashShown && cashLength > 0 && !cashWritten) return;
        cashShown = value;
        cashWritten = false;
        cashChars[0] = '$';
        cashChars[1] = ' ';
        value.TryFormat(cashChars.AsSpan(2), out int digits, default, CultureInfo.InvariantCulture);
        cashLength = 2 + digits;
        cashText = null;
    }

    public void ShowCaller(bool active) => SetShown(CallerPanel, active);

    /// <summary>
    /// An incoming call: the caller panel opens with the caller inside it, who starts talking. A call
    /// that comes while the death or arrest panel is open waits until it closes.
    /// </summary>
    public void RingCaller()
    {
        if (CallerPanel == null) return;
        if (IsPenaltyOpen)
        {
            ringPending = true;
            return;
        }
        ringPending = false;
        CallerPanel.SetActive(true);
        MissionCaller? caller = CallerPanel.GetComponentInChildren<MissionCaller>(includeInactive: true);
        if (caller != null) caller.GameObject.SetActive(true);
    }

    /// <summary>Opens the pause menu, unless a panel that ends a moment of play is open.</summary>
    public void OpenPauseMenu()
    {
        if (PauseMenu == null || PauseMenu.GameObject.ActiveSelf || IsModalOpen || Shown(BigMap) || StoreDialogHasEscape) return;
        PauseMenu.GameObject.SetActive(true);
    }

    /// <summary>Escape: opens the pause menu, or closes it when it is open.</summary>
    public void TogglePauseMenu()
    {
        if (PauseMenu == null) return;
        if (PauseMenu.GameObject.ActiveSelf) PauseMenu.ClosePanel();
        else OpenPauseMenu();
    }

    /// <summary>A result dialog or a penalty panel is on screen; the pause menu waits for it.</summary>
    public bool IsModalOpen => Shown(MissionCompleted) || Shown(MissionFailed) || IsPenaltyOpen;

    /// <summary>The modal panels open now, newest on top.</summary>
    public ModalStack Modals { get; } = new();

    /// <summary>
    /// Something on screen is clicked rather than aimed at: a dialog, the caller, the pause menu,
    /// the big map, or touch play, where the pointer is a finger.
    /// </summary>
    public bool NeedsPointer =>
        IsModalOpen || Time.TimeScale <= 0f || Shown(CallerPanel) || Shown(MissionReceived?.GameObject) || Shown(PauseMenu?.GameObject)
        || Shown(storePermission) || Shown(WeaponStore) || Shown(BigMap) || GameControl.manager is { controlMode: ControlMode.touch } hub && hub != null;

    /// <summary>The full-screen map of the vehicle layouts, when the scene has one.</summary>
    public GameObject? BigMap;

    /// <summary>The scripted mission's name and one-line brief, over its task list.</summary>
    public Label? missionBrief;

    public void ShowMissionBrief(string name, string brief)
    {
        if (missionBrief != null) missionBrief.Text = name + ": " + brief;
    }

    /// <summary>The weapon store's dialog, opened from the store prompt.</summary>
    public RZ.MissionWeaponStoreUI? WeaponStore;

    // Escape closes the store dialog; on that frame it does not also open the pause menu.
    private bool StoreDialogHasEscape => WeaponStore != null && (WeaponStore.IsOpen || WeaponStore.ClosedOnFrame == Time.FrameCount);

    /// <summary>The death or the arrest panel is on screen.</summary>
    public bool IsPenaltyOpen => Shown(playerDeadUI) || Shown(Busted);

    public void enableShootBtn(bool _enable) => SetShown(ShootBtn, _enable);

    public void ShowTankTouchPad(bool isActive) => SetShown(tankTouchPad, isActive);

    /// <summary>The fire button's press: fires the player's vehicle if it has a weapon.</summary>
    public void Shooting() => GameManager.Instance?.FirePlayerVehicle();

    /// <summary>Hides the four mission groups.</summary>
    public void ResetUI()
    {
        SetGroup(OnCiviliansKillsMissionUI, false);
        SetGroup(OnGangsterKillsMissionUI, false);
        SetGroup(OnBikeRidingMissionUI, false);
        SetGroup(OnCarRidingMissionUI, false);
    }

    /// <summary>Shows the group of the point's mission kind, hides the others, and sets its timer.</summary>
    public void UpdateHUDUI(MissionPoint? mp)
    {
        if (mp == null) return;
        GameManager? manager = GameManager.Instance;
        ShowMissionGroup(mp.typeOfLevel, manager?.CurrentTime ?? 0f, manager?.CurrentMission.getTime() ?? 0f, manager?.totalCivilianKills ?? 0);
    }

    /// <summary>Shows the group of a mission kind with its timer: the time left of a killing mission, the time asked of the others.</summary>
    public void ShowMissionGroup(LevelType kind, float remaining, float toComplete, int civilians = 0)
    {
        switch (kind)
        {
            case LevelType.Ultimate_Killing:
                HideAllBut(OnCiviliansKillsMissionUI);
                ShowGroup(OnCiviliansKillsMissionUI, () => setTimer(remaining));
                // The counter starts from this mission's count, not the last mission's or a blank.
                UpdateCivilianKills(civilians);
                break;
            case LevelType.Kill_Gangsters:
                HideAllBut(OnGangsterKillsMissionUI);
                ShowGroup(OnGangsterKillsMissionUI, () => setTimer(toComplete));
                break;
            case LevelType.Vehicle_Steeling_Roaming:
                HideAllBut(OnCarRidingMissionUI);
                ShowGroup(OnCarRidingMissionUI, () => setCarRideTimer(toComplete, 0f, false));
                break;
            case LevelType.Bike_Steeling_Roaming:
                HideAllBut(OnBikeRidingMissionUI);
                ShowGroup(OnBikeRidingMissionUI, () => setBikeRideTimer(toComplete, 0f, false));
                break;
        }
    }

    public void UpdateCivilianKills(int kills) => CiviliansKillCountTxt = kills.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows "kills/target"; the counter's box goes away once the target is met exactly.</summary>
    public void UpdateTargetKills(int killTarget, int totalTarget)
    {
        GangsterKillCountTxt = string.Create(CultureInfo.InvariantCulture, $"{killTarget}/{totalTarget}");
        if (killTarget == totalTarget) SetShown(GangsterKillCountBox, false);
        // A new count from 0 (the next mission's offer) brings the box back.
        else if (killTarget == 0) SetShown(GangsterKillCountBox, true);
    }

    /// <summary>Shows the threat meter while there is a threat, and gives it the level. The meter's own maximum counts.</summary>
    public void UpdatePoliceThreat(int currentThreat, int totalThreat)
    {
        if (PoliceThreat == null) return;
        PoliceThreat.GameObject.SetActive(currentThreat > 0);
        PoliceThreat.setThreatLevel(currentThreat);
    }

    /// <summary>Countdown of the two killing missions.</summary>
    public string TimerTxt => Timer.Text;

    public string _bikeRideTimeTxt => BikeRideTime.Text;

    public string _carRideTimeTxt => CarRideTime.Text;

    public void setTimer(float t) => Timer.Set(t);

    /// <summary>Shows the riding time left, full while the player rides and dimmed on foot.</summary>
    public void setBikeRideTimer(float totalTime, float rideTime, bool enable)
    {
        BikeRideTime.Set(totalTime - rideTime);
        bikeTimerTargetAlpha = enable ? 1f : RideTimerDimmed;
    }

    public void setCarRideTimer(float totalTime, float rideTime, bool enable)
    {
        CarRideTime.Set(totalTime - rideTime);
        carTimerTargetAlpha = enable ? 1f : RideTimerDimmed;
    }

    /// <summary>Puts the check mark on the task of this kind.</summary>
    public void SetTaskImage(int childIndex)
    {
        if (tasksPanel == null || childIndex < 0 || childIndex >= tasksPanel.Transform.ChildCount)
        {
            Log.Warning($"The task list has no entry {childIndex} to tick.");
            return;
        }
        checkedTasks.Add(childIndex);
        Transform entry = tasksPanel.Transform.GetChild(childIndex);
        if (entry.ChildCount < 2) return;
        Image? mark = entry.GetChild(1).GameObject.GetComponent<Image>();
        if (mark != null && taskCheckMark is not null)
        {
            mark.Picture = taskCheckMark;
            mark.Color = Color.White;
        }
    }

    public bool IsTaskChecked(int childIndex) => checkedTasks.Contains(childIndex);

    private IEnumerator ShowTaskListForMode()
    {
        yield return TaskListWait;
        Transform? listParent = tasksPanel != null ? tasksPanel.Transform.Parent : null;
        if (listParent is null) yield break;
        RZ_GameController? controller = RZ_GameController.Instance;
        listParent.GameObject.SetActive(controller != null && controller.gameType == GameType.Mission);
    }

    private void HideAllBut(GameObject?[] shown)
    {
        if (!ReferenceEquals(shown, OnCiviliansKillsMissionUI)) SetGroup(OnCiviliansKillsMissionUI, false);
        if (!ReferenceEquals(shown, OnGangsterKillsMissionUI)) SetGroup(OnGangsterKillsMissionUI, false);
        if (!ReferenceEquals(shown, OnBikeRidingMissionUI)) SetGroup(OnBikeRidingMissionUI, false);
        if (!ReferenceEquals(shown, OnCarRidingMissionUI)) SetGroup(OnCarRidingMissionUI, false);
    }

    private static void ShowGroup(GameObject?[] group, Action setTimer)
    {
        foreach (GameObject? go in group)
        {
            if (go == null) continue;
            go.SetActive(true);
            setTimer();
        }
    }

    private static void SetGroup(GameObject?[] group, bool active)
    {
        foreach (GameObject? go in group) SetShown(go, active);
    }

    private void RingAgainIfStillDue()
    {
        ringPending = false;
        GameManager? manager = GameManager.Instance;
        if (manager is not null && manager.missionCall && !manager.isOnMission) RingCaller();
    }

    private static bool Shown(Behaviour? panel) => panel != null && panel.GameObject.ActiveInHierarchy;

    private static bool Shown(GameObject? panel) => panel != null && panel.ActiveInHierarchy;

    private static void SetShown(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
