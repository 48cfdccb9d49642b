using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// The free-roam controller: offers a mission at a mission point, runs its clock and counters,
/// decides the outcome, pays the reward the player takes, follows the police threat raised by
/// civilian kills, and opens the death and arrest panels. Mission mode uses it for the death
/// panel, the result dialogs' reward and the mission reset.
/// </summary>
public sealed class GameManager : Behaviour
{
    public enum GameStates
    {
        Normal = 0,
        Mission = 1,
    }

    public const string CompletedMessage = "You have successfully completed the mission!";
    public const string FailedMessage = "You have failed the mission!";
    public const string RecoverMessage = "You may recover from here by paying recovery fee";
    public const string BustedMessage = "You are captured by the police, you may free yourself by paying the following fine";
    public const string VehicleDriving = "Vehicle Driving";
    public const string BikeDriving = "Bike Driving";
    public const int RecoveryFee = 500;
    public const int BustedFine = 650;

    /// <summary>Threat level at which the police come; the meter counts out of it.</summary>
    public const int PoliceThreatLimit = 3;

    /// <summary>Units a second a ridden vehicle must beat for the ride to count: a car wedged or waiting is not riding.</summary>
    public const float RidingPace = 2f;

    /// <summary>Consolation paid on a failed mission: uniform in [min, max).</summary>
    public const int FailRewardMin = 20, FailRewardMax = 100;
    public const float CallAfterReset = 30f, CallAfterAccept = 240f, CallAfterDecline = 120f, CallSoon = 10f;

    private static GameManager? instance;

    // Tests run one engine after another in a process; an instance of an earlier engine is not this one's.
    private static Engine? instanceEngine;

    public GameStates GameStatus = GameStates.Normal;
    public bool isOnMission;

    /// <summary>Killing kinds: time left. Riding kinds: riding time asked for.</summary>
    public float CurrentTime;

    /// <summary>Riding kinds: time ridden so far.</summary>
    public float RideTime;
    public int totalTarget;
    public UIManager? uiManager;

    /// <summary>The player character, handed to the recovery.</summary>
    public GameObject? PlayerPreb;

    /// <summary>Parent whose children are the mission point objects.</summary>
    public GameObject? MissionInventory;
    public List<GameObject> TotalMissions = [];
    public Level CurrentMission = new();
    public Level?[] UltimateKills = [];
    public Level?[] GangsterKills = [];
    public Level?[] Vehicle_Roaming = [];
    public Level?[] Bike_Roaming = [];
    public IPlayerVehicle? PlayerVehicle;
    public MissionPoint? MissionTakenPoint;
    public int totalCivilianKills;
    public int ThreatLevel;
    public bool isPoliceActivated;
    public int totalTargetKills;
    public bool timesUP;
    public bool isOnRide_Bike, isOnRide_Car;

    /// <summary>The body of the car or bike being ridden, whose speed decides whether riding time counts.</summary>
    public Rigidbody? RiddenVehicle;
    public GameObject? ActionBtn;

    /// <summary>Countdown to the next phone call.</summary>
    public float NewMissionCallTime = CallSoon;
    public bool missionCall;

    public static GameManager? Instance => IsAlive(instance) && ReferenceEquals(instanceEngine, Engine.Current) ? instance : null;

    /// <summary>Spawned mission content goes under the first child of this object.</summary>
    public Transform? MissionHolder => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    protected override void Awake()
    {
        if (Instance is not null && !ReferenceEquals(instance, this))
        {
            // A second controller would pay and count beside the first; it removes itself.
            Log.Warning($"A second GameManager on '{Name}' removes itself; '{instance!.Name}' stays the controller.");
            Enabled = false;
            Destroy(this);
            return;
        }
        instance = this;
        instanceEngine = Engine.Current;
        if (!Prefs.HasKey(ProfileKeys.MouseSensitivity)) Prefs.SetFloat(ProfileKeys.MouseSensitivity, 2f);
        PlayerPreb = RZ_GameController.Instance?.player;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        UIManager? registered = RZ_GameController.Instance?.RefClass.UiManager;
        uiManager = registered != null ? registered : GameObject.FindObjectOfType<UIManager>(includeInactive: true);
        TotalMissions.Clear();
        if (MissionInventory != null)
        {
            foreach (Transform child in MissionInventory.Transform.Children) TotalMissions.Add(child.GameObject);
        }
        // A controller made before the mission-mode one had no player to take then.
        if (PlayerPreb == null) PlayerPreb = RZ_GameController.Instance?.player;
        Hud?.UpdateCollectedCash(Prefs.GetInt(ProfileKeys.TotalCash, 0));
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (!isOnMission || timesUP)
        {
            CountDownToCall(dt);
            return;
        }
        if (MissionTakenPoint == null) return;
        UIManager? hud = Hud;
        switch (MissionTakenPoint.typeOfLevel)
        {
            case LevelType.Vehicle_Steeling_Roaming:
            case LevelType.Bike_Steeling_Roaming:
                if ((isOnRide_Bike || isOnRide_Car) && RiddenVehicle != null && RiddenVehicle.Velocity.Length() > RidingPace) RideTime += dt;
                if (hud is not null)
                {
                    if (MissionTakenPoint.typeOfLevel == LevelType.Bike_Steeling_Roaming) hud.setBikeRideTimer(CurrentTime, RideTime, isOnRide_Bike);
                    else hud.setCarRideTimer(CurrentTime, RideTime, isOnRide_Car);
                }
                if (RideTime >= CurrentTime)
                {
                    if (hud is not null) CheckStatusOfMission();
                    timesUP = true;
                }
                break;
            case LevelType.Ultimate_Killing:
            case LevelType.Kill_Gangsters:
                CurrentTime -= dt;
                if (CurrentTime < 0f)
                {
                    CurrentTime = 0f;
                    if (hud is not null) CheckStatusOfMission();
                    timesUP = true;
                }
                hud?.setTimer(CurrentTime);
                break;
        }
    }

    public void _startUltimateKills(MissionPoint point) => Offer(point, UltimateKills, LevelType.Ultimate_Killing);

    public void _startGangsterKills(MissionPoint point) => Offer(point, GangsterKills, LevelType.Kill_Gangsters);

    public void _startVehicle_Roaming(MissionPoint point) => Offer(point, Vehicle_Roaming, LevelType.Vehicle_Steeling_Roaming);

    public void _startBike_Roaming(MissionPoint point) => Offer(point, Bike_Roaming, LevelType.Bike_Steeling_Roaming);

    /// <summary>Shows or hides the offer dialog.</summary>
    public void setMissionStatus(bool canShow) => OfferDialog?.setMission(canShow);

    /// <summary>The offered mission starts: clocks and counters, its content, the HUD group.</summary>
    public void AcceptedMission()
    {
        Level mission = CurrentMission;
        CurrentTime = mission.timeToComplete;
        totalTargetKills = 0;
        totalCivilianKills = 0;
        isOnMission = true;
        totalTarget = mission.target;
        timesUP = false;
        GameStatus = GameStates.Mission;

        Template? content = mission.getMissionTemplate();
        if (content is not null)
        {
            Transform? holder = MissionHolder;
            if (holder is null) Log.Warning($"GameManager on '{Name}' has no holder child; the content of '{mission.titleOfLevel}' stays on its own.");
            content.Spawn(holder, keepLocalPlacement: true);
        }
        mission.EnableMission();
        MissionPoints(false);
        UIManager? hud = Hud;
        if (hud is not null)
        {
            hud.UpdateHUDUI(MissionTakenPoint);
            hud.ShowCaller(false);
        }
    }

    /// <summary>Adds a mission reward to the stored cash and shows the new total.</summary>
    public void AcceptReward(int cash)
    {
        int total = ProfileKeys.SaturatingAdd(Prefs.GetInt(ProfileKeys.TotalCash, 0), cash);
        Prefs.SetInt(ProfileKeys.TotalCash, total);
        Hud?.UpdateCollectedCash(total);
    }

    /// <summary>Back to no mission: counters, clocks, the pursuit, the points, the HUD and the spawned content.</summary>
    public void ResetMissionState()
    {
        isOnMission = false;
        GameStatus = GameStates.Normal;
        totalCivilianKills = 0;
        ThreatLevel = 0;
        totalTargetKills = 0;
        CurrentTime = 0f;
        RideTime = 0f;
        isOnRide_Bike = false;
        isOnRide_Car = false;
        RiddenVehicle = null;
        setPoliceStatus(false);
        MissionPoints(true);
        timesUP = false;
        Hud?.ResetUI();
        NewMissionCallTime = CallAfterReset;
        missionCall = false;
        Transform? holder = MissionHolder;
        if (CurrentMission.getMissionTemplate() is not null && holder is not null && holder.ChildCount > 0)
        {
            Destroy(holder.GetChild(0).GameObject);
        }
    }

    /// <summary>One of the character controller's gangsters has died.</summary>
    public void UpdateGangsterKills()
    {
        totalTargetKills++;
        Hud?.UpdateTargetKills(totalTargetKills, totalTarget);
        if (isOnMission && !timesUP && totalTargetKills >= totalTarget) CheckStatusOfMission();
        EventHandlers.UpdateGangsterKills(1);
    }

    /// <summary>A civilian has died in free roam.</summary>
    public void UpdateCivilianKills()
    {
        totalCivilianKills++;
        UIManager? hud = Hud;
        hud?.UpdateCivilianKills(totalCivilianKills);
        if (CurrentMission.activatePolice || GameStatus == GameStates.Normal)
        {
            ThreatLevel++;
            if (hud is not null)
            {
                hud.UpdatePoliceThreat(ThreatLevel, PoliceThreatLimit);
                if (ThreatLevel >= PoliceThreatLimit)
                {
                    Spawner?.ActivatePoliceVehicle(ThreatLevel % PoliceThreatLimit);
                    setPoliceStatus(true);
                }
            }
        }
        EventHandlers.UpdateCivilianKills(1);
    }

    /// <summary>Switches the police pursuit. Off calls the police back; the threat level itself stays.</summary>
    public void setPoliceStatus(bool isPoliceActive)
    {
        isPoliceActivated = isPoliceActive;
        if (isPoliceActive)
        {
            Hud?.UpdatePoliceThreat(ThreatLevel, PoliceThreatLimit);
            return;
        }
        Spawner?.DeactivatePolice();
        Hud?.UpdatePoliceThreat(0, PoliceThreatLimit);
    }

    public bool getPoliceStatus() => isPoliceActivated;

    /// <summary>The player's health has reached 0: the death panel offers recovery for a fee.</summary>
    public void PlayerDead()
    {
        PlayerDeadUI? panel = Hud?.playerDeadUI;
        if (panel == null) return;
        panel.GameObject.SetActive(true);
        panel.setDetails(RecoverMessage, RecoveryFee);
    }

    /// <summary>The police have caught the player: the arrest panel offers freedom.</summary>
    public void PlayerBusted()
    {
        BustedPolice? panel = Hud?.Busted;
        if (panel == null) return;
        panel.GameObject.SetActive(true);
        panel.setDetails(BustedMessage, BustedFine);
    }

    /// <summary>Brings the player character back after the recovery fee.</summary>
    public void RecoverPlayer()
    {
        IPlayerCharacter? character = PlayerPreb == null ? null : Alive.Or(PlayerPreb.GetComponent<IPlayerCharacter>());
        if (character is null)
        {
            Log.Warning("GameManager has no player character to recover.");
            return;
        }
        character.RecoverPlayer();
    }

    /// <summary>The player got into (true) or out of (false) an armed vehicle.</summary>
    public void SetPlayerVehicle(IPlayerVehicle? vehicle, bool value)
    {
        // Getting out, the vehicle stops being the player's; kept, the next car's fire would reach it.
        if (value) PlayerVehicle = vehicle;
        else if (ReferenceEquals(PlayerVehicle, vehicle)) PlayerVehicle = null;
        else return;
        UIManager? hud = Hud;
        if (hud is null) return;
        hud.enableShootBtn(value);
        if (Alive.Or(vehicle) is { IsTank: true }) hud.ShowTankTouchPad(value);
    }

    public void FirePlayerVehicle()
    {
        IPlayerVehicle? vehicle = Alive.Or(PlayerVehicle);
        if (vehicle is not null && vehicle.haveWeapon) vehicle.Fire();
    }

    /// <summary>The player rides ("Car" or "Bike") or has stopped riding.</summary>
    public void setOnRiding(bool ride, string type) => setOnRiding(ride, type, null);

    /// <summary>The player rides <paramref name="vehicle"/> ("Car" or "Bike"), or has stopped riding; the ride counts while it moves.</summary>
    public void setOnRiding(bool ride, string type, Rigidbody? vehicle)
    {
        RiddenVehicle = ride ? vehicle : null;
        switch (type)
        {
            case "Car":
                isOnRide_Car = ride;
                isOnRide_Bike = false;
                break;
            case "Bike":
                isOnRide_Bike = ride;
                isOnRide_Car = false;
                break;
            default:
                isOnRide_Car = false;
                isOnRide_Bike = false;
                break;
        }
    }

    public bool isMissionOn() => isOnMission;

    public Level getCurrentMissionSelected() => CurrentMission;

    public MissionPoint? getMissionTakenPoint() => MissionTakenPoint;

    public void ShowActionBtn(bool active)
    {
        if (ActionBtn != null) ActionBtn.SetActive(active);
    }

    /// <summary>Shows or hides every mission point.</summary>
    public void MissionPoints(bool isEnabled)
    {
        foreach (GameObject point in TotalMissions)
        {
            if (point != null) point.SetActive(isEnabled);
        }
    }

    public void acceptCall()
    {
        NewMissionCallTime += CallAfterAccept;
        missionCall = false;
    }

    public void declineCall()
    {
        NewMissionCallTime += CallAfterDecline;
        missionCall = false;
    }

    public void resetShowNewMissionCall()
    {
        NewMissionCallTime = CallSoon;
        missionCall = false;
        Hud?.ShowCaller(false);
    }

    /// <summary>Decides the running mission's outcome and opens the completed or failed dialog.</summary>
    public void CheckStatusOfMission()
    {
        if (MissionTakenPoint == null) return;
        bool completed;
        switch (MissionTakenPoint.typeOfLevel)
        {
            case LevelType.Ultimate_Killing:
            case LevelType.Vehicle_Steeling_Roaming:
            case LevelType.Bike_Steeling_Roaming:
                completed = !isPoliceActivated;
                break;
            case LevelType.Kill_Gangsters:
                completed = totalTargetKills >= totalTarget && !isPoliceActivated;
                break;
            default:
                return;
        }
        UIManager? hud = Hud;
        if (completed)
        {
            MissionCompleted? dialog = hud?.MissionCompleted;
            if (dialog != null)
            {
                dialog.GameObject.SetActive(true);
                dialog.setDetails(CurrentMission.getObjective(), CompletedMessage, CurrentMission.getReward());
            }
        }
        else
        {
            MissionFailed? dialog = hud?.MissionFailed;
            if (dialog != null)
            {
                dialog.GameObject.SetActive(true);
                dialog.setDetails(CurrentMission.getObjective(), FailedMessage, GameRandom.Range(FailRewardMin, FailRewardMax));
            }
        }
        ResetMissionState();
    }

    private UIManager? Hud => uiManager != null ? uiManager : null;

    private MissionCall? OfferDialog => Hud?.MissionReceived is { } call && call != null ? call : null;

    private static IPoliceSpawner? Spawner => Alive.Or(RZ_GameController.Instance?.RefClass.creatAI);

    private void Offer(MissionPoint point, Level?[] catalogue, LevelType kind)
    {
        if (isOnMission) return;
        if (catalogue.Length == 0)
        {
            Log.Warning($"There is no {kind} mission to offer at '{point.Name}'.");
            return;
        }
        Level? drawn = catalogue[GameRandom.Range(0, catalogue.Length)];
        if (drawn is null)
        {
            Log.Warning($"A {kind} catalogue entry is empty; nothing is offered at '{point.Name}'.");
            return;
        }
        CurrentMission = drawn;
        MissionCall? call = OfferDialog;
        if (call is not null)
        {
            call.setMission(true);
            switch (kind)
            {
                case LevelType.Ultimate_Killing:
                    call.setMission(drawn.getObjective(), drawn.getReward(), drawn.getTime());
                    break;
                case LevelType.Kill_Gangsters:
                    call.setMission(drawn.getObjective(), drawn.getReward(), drawn.getTime(), drawn.getTotalTarget());
                    Hud?.UpdateTargetKills(0, drawn.getTotalTarget());
                    break;
                case LevelType.Vehicle_Steeling_Roaming:
                    call.setMission(drawn.getObjective(), drawn.getReward(), drawn.getTime(), VehicleDriving);
                    break;
                case LevelType.Bike_Steeling_Roaming:
                    call.setMission(drawn.getObjective(), drawn.getReward(), drawn.getTime(), BikeDriving);
                    break;
            }
        }
        MissionTakenPoint = point;
    }

    private void CountDownToCall(float dt)
    {
        if (missionCall) return;
        NewMissionCallTime -= dt;
        if (NewMissionCallTime > 0f) return;
        missionCall = true;
        // The phone rings only while the player is free to take an offer.
        if (!isOnMission) Hud?.RingCaller();
    }
}
