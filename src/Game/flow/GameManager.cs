using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Game.Flow.Session;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// The free-roam controller: offers a mission at a mission point, runs its clock and counters,
/// decides the outcome, pays the reward the player takes, follows the police threat raised by
/// civilian kills, and opens the death and arrest panels. Mission mode uses it for the death
/// panel, the result dialogs' reward and the mission reset. Its state lives in the engine's
/// <see cref="GameSession"/>, which tells the HUD; the fields here read and write it there.
/// </summary>
public sealed partial class GameManager : Behaviour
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
    public const int PoliceThreatLimit = GameSession.PoliceThreatLimit;

    /// <summary>Consolation paid on a failed mission: uniform in [min, max).</summary>
    public const int FailRewardMin = 20, FailRewardMax = 100;
    public const float CallAfterReset = 30f, CallAfterAccept = 240f, CallAfterDecline = 120f, CallSoon = 10f;

    /// <summary>Units a second a ridden vehicle must beat for the ride to count: a car wedged or waiting is not riding.</summary>
    public const float RidingPace = 2f;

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
    public GameObject? ActionBtn;

    /// <summary>The body of the car or bike being ridden, whose speed decides whether riding time counts.</summary>
    public Rigidbody? RiddenVehicle;

    /// <summary>The offer dialog, handed over by the HUD that holds it.</summary>
    public MissionCall? MissionReceived;

    /// <summary>Countdown to the next phone call.</summary>
    public float NewMissionCallTime = CallSoon;
    public bool missionCall;

    private GameSession? session;
    private bool isInstance;

    /// <summary>The scene's free-roam controller, if it has one.</summary>
    public static GameManager? Instance => SingleInstances.Current.Get<GameManager>();

    public GameStates GameStatus
    {
        get => Session.IsOnMission ? GameStates.Mission : GameStates.Normal;
        set => Session.IsOnMission = value == GameStates.Mission;
    }

    public bool isOnMission
    {
        get => Session.IsOnMission;
        set => Session.IsOnMission = value;
    }

    /// <summary>Killing kinds: time left. Riding kinds: riding time asked for.</summary>
    public float CurrentTime
    {
        get => Session.MissionTime;
        set => Session.MissionTime = value;
    }

    /// <summary>Riding kinds: time ridden so far.</summary>
    public float RideTime
    {
        get => Session.RideTime;
        set => Session.RideTime = value;
    }

    public int totalTarget
    {
        get => Session.Target;
        set => Session.Target = value;
    }

    public int totalTargetKills
    {
        get => Session.TargetKills;
        set => Session.TargetKills = value;
    }

    public int totalCivilianKills
    {
        get => Session.MissionCivilians;
        set => Session.MissionCivilians = value;
    }

    public int ThreatLevel => Session.ThreatLevel;

    public bool isPoliceActivated => Session.PursuitOn;

    public bool timesUP
    {
        get => Session.TimesUp;
        set => Session.TimesUp = value;
    }

    public bool isOnRide_Bike
    {
        get => Session.RidingBike;
        set => Session.RidingBike = value;
    }

    public bool isOnRide_Car
    {
        get => Session.RidingCar;
        set => Session.RidingCar = value;
    }

    /// <summary>Spawned mission content goes under the first child of this object.</summary>
    public Transform? MissionHolder => Transform.ChildCount > 0 ? Transform.GetChild(0) : null;

    private GameSession Session => session ??= GameSession.Current;

    protected override void Awake()
    {
        SingleInstances instances = SingleInstances.Current;
        if (instances.Get<GameManager>() is { } other && !ReferenceEquals(other, this))
        {
            // A second controller would pay and count beside the first; it removes itself.
            Log.Warning($"A second GameManager on '{Name}' removes itself; '{other.Name}' stays the controller.");
            Enabled = false;
            Destroy(this);
            return;
        }
        instances.Set(this);
        isInstance = true;
        session = GameSession.Current;
        session.SetPlaying(true);
        if (!Prefs.HasKey(ProfileKeys.MouseSensitivity)) GameSettings.MouseSensitivity.Write(GameSettings.GameplaySensitivity);
        PlayerPreb = RZ_GameController.Instance?.player;
    }

    protected override void OnDestroy()
    {
        if (!isInstance) return;
        SingleInstances.Current.Clear(this);
        session?.SetPlaying(false);
        session?.ClearScene();
    }

    protected override void Start()
    {
        TotalMissions.Clear();
        if (MissionInventory != null)
        {
            foreach (Transform child in MissionInventory.Transform.Children) TotalMissions.Add(child.GameObject);
        }
        // A controller made before the mission-mode one had no player to take then.
        if (PlayerPreb == null) PlayerPreb = RZ_GameController.Instance?.player;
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
        switch (MissionTakenPoint.typeOfLevel)
        {
            case LevelType.Vehicle_Steeling_Roaming:
            case LevelType.Bike_Steeling_Roaming:
                if (Session.Ride(dt, moving: RiddenVehicle != null && RiddenVehicle.Velocity.Length() > RidingPace))
                {
                    CheckStatusOfMission();
                    timesUP = true;
                }
                break;
            case LevelType.Ultimate_Killing:
            case LevelType.Kill_Gangsters:
                if (Session.CountDown(dt))
                {
                    CheckStatusOfMission();
                    timesUP = true;
                }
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
}
