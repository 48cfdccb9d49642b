using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Game.Flow.Session;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// The mission-mode controller. It picks the player character, sets up the scripted mission in
/// mission mode, counts kills per kind against the enemy, civilian and police targets, and ends a
/// scripted mission with its reward. It also holds the registry of the scene's controllers.
/// </summary>
public sealed class RZ_GameController : Behaviour
{
    /// <summary>One scripted mission and where it places the player, the tank and the helicopter.</summary>
    public sealed class Mission
    {
        public string name = string.Empty;

        /// <summary>The one line that tells the player what the mission is about.</summary>
        public string brief = string.Empty;

        /// <summary>The mission's content: its mission-point script, check points, enemies and props.</summary>
        public GameObject? missionObject;

        /// <summary>Where the player starts; none leaves the player where it is.</summary>
        public Transform? playerPosition;

        /// <summary>Where the tank stands; none leaves the tank as the scene has it.</summary>
        public Transform? tankPosition;

        /// <summary>Where the helicopter stands; none leaves it as the scene has it.</summary>
        public Transform? heliposition;

        /// <summary>The mission's own vehicles (a getaway car), kept out of the city until the mission is set up.</summary>
        public List<GameObject> vehicles = [];
    }

    /// <summary>Kills since the scene started, kills towards the current target, and the target, per group.</summary>
    public sealed class KillCount
    {
        public int totalEnemiesKill, enemiesKillCount, enemiesKill;
        public int totalCivilianKill, civilianKillCount, civilianKill;
        public int totalPoliceManKill, policeKillCount, policeKill;
    }

    public const string currentPlayerString = ProfileKeys.CurrentPlayer;
    public const string gameMissionString = ProfileKeys.GameMission;
    public const string CompletedMessage = "You have successfully completed the mission!";
    public const string FailedMessage = "Mission Failed !";

    /// <summary>Kills of a group between police call-ins, call-offs and the first-frame enemy target.</summary>
    public const int DefaultKillTarget = 2;
    public const int PoliceOfficersSent = 2, PoliceVehiclesSent = 1;

    public GameObject? player;

    /// <summary>The point enemies aim at: the player's first child.</summary>
    public GameObject? playerHead;

    /// <summary>The playable characters, in the order of <see cref="Content.Characters.PlayableCharacters.All"/> (the shop's list).</summary>
    public List<GameObject?> gamePlayers = [];
    public GameObject? tank;
    public GameObject? heli;
    public GameType gameType = GameType.Mission;
    public int currentMission;
    public List<Mission> missions = [];
    public ReferenceClasses RefClass = new();

    /// <summary>The last cash change: the total before it and the total after it (the HUD counts up between them).</summary>
    public int updateMin, updateMax;

    // A check point that set its task's kill target while the scene was built keeps it past the
    // first-frame defaults.
    private bool enemyTargetFromTask;
    private bool started;

    // The mission has been completed or failed; later calls would pay again.
    private bool missionEnded;

    /// <summary>The scene's controller; looked up when none is held.</summary>
    public static RZ_GameController? Instance
    {
        get
        {
            SingleInstances instances = SingleInstances.Current;
            RZ_GameController? held = instances.Get<RZ_GameController>();
            if (held is not null) return held;
            held = GameObject.FindObjectOfType<RZ_GameController>();
            if (held is not null) instances.Set(held);
            return held;
        }
    }

    /// <summary>Kill counters and targets; they live in the engine's game session.</summary>
    public KillCount killCount
    {
        get => Session.ScriptedKills;
        set => Session.ScriptedKills = value ?? new KillCount();
    }

    /// <summary>The mission has been completed or failed in this scene.</summary>
    public bool IsMissionEnded => missionEnded;

    /// <summary>A mission is being played that a failure can end: the scripted one in mission mode, a free-roam one otherwise.</summary>
    public bool IsMissionRunning => gameType == GameType.Mission ? !missionEnded : Session.IsOnMission;

    private GameSession Session => GameSession.Current;

    protected override void Awake()
    {
        RZ_GameController? held = SingleInstances.Current.Get<RZ_GameController>();
        if (held is null || !held.IsActiveAndEnabled) SingleInstances.Current.Set(this);
        SetPlayer();
        currentMission = GetCurrentMission();
        if (gameType == GameType.Mission) ActiveCurrentMission();
        Frontend.SoundController.Instance?.PlayGamePlaySound();
    }

    protected override void OnEnable() => SetPlayer();

    protected override void OnDestroy()
    {
        SingleInstances.Current.Clear(this);
        // The next scene counts its own kills.
        Session.ClearScene();
    }

    protected override void Start()
    {
        bool keepTaskTarget = enemyTargetFromTask;
        int taskTarget = killCount.enemiesKill;
        setMissionKill(DefaultKillTarget, RZ.Type.PoliceMan);
        setMissionKill(DefaultKillTarget, RZ.Type.Civilian);
        if (keepTaskTarget) killCount.enemiesKill = taskTarget;
        started = true;
    }

    /// <summary>Chooses the player character by the stored "CurrentPlayer", once per scene.</summary>
    public void SetPlayer()
    {
        if (player != null) return;
        if (gamePlayers.Count == 0)
        {
            Log.Warning("RZ_GameController has no playable characters; the scene has no player.");
            return;
        }
        int index = getCurrentPlayerNo();
        if (index < 0 || index >= gamePlayers.Count || gamePlayers[index] == null)
        {
            Log.Warning($"Stored character {index} is not one of the {gamePlayers.Count} playable characters; the first one plays.");
            index = 0;
        }
        GameObject? chosen = gamePlayers[index];
        if (chosen == null)
        {
            Log.Warning("The first playable character is missing; the scene has no player.");
            return;
        }
        player = chosen;
        playerHead = chosen.Transform.ChildCount > 0 ? chosen.Transform.GetChild(0).GameObject : null;
    }

    public int getCurrentPlayerNo() => Session.CurrentPlayer;

    public int GetCurrentMission() => Session.NextMission;

    /// <summary>Activates the current scripted mission's content and places the player, the tank and the helicopter.</summary>
    public void ActiveCurrentMission()
    {
        if (missions.Count == 0)
        {
            Log.Warning("RZ_GameController has no scripted missions to set up.");
            return;
        }
        if (currentMission < 0 || currentMission >= missions.Count)
        {
            Log.Warning($"Stored mission {currentMission} is not one of the {missions.Count} missions; mission 0 plays.");
            currentMission = 0;
        }
        Mission m = missions[currentMission];
        if (m.missionObject != null) m.missionObject.SetActive(true);
        foreach (GameObject vehicle in m.vehicles)
        {
            if (vehicle != null) vehicle.SetActive(true);
        }
        Place(player, m.playerPosition);
        // The view starts behind the player as placed, looking where the mission begins.
        if (m.playerPosition != null && player?.GetComponent<ThirdPersonController>()?.CameraRig is { } rig) rig.AlignBehind(player.Transform.Forward);
        Place(tank, m.tankPosition);
        Place(heli, m.heliposition);
    }

    /// <summary>Sets the target of a group; every kind but civilians also sets the enemy target.</summary>
    public void setMissionKill(int missionKills, RZ.Type type)
    {
        Session.SetKillTarget(missionKills, type);
        if (!started && type is not RZ.Type.PoliceMan and not RZ.Type.Civilian) enemyTargetFromTask = true;
    }

    /// <summary>A character of this kind has died. A police officer counts as a police kill and an enemy kill.</summary>
    public void EnemyDead(RZ.Type type)
    {
        GameSession session = Session;
        if (type == RZ.Type.PoliceMan && session.CountKill(KillGroup.PoliceMen))
        {
            Spawner?.DeactivatePolice();
            setMissionKill(DefaultKillTarget, RZ.Type.PoliceMan);
        }
        if (type == RZ.Type.Civilian)
        {
            if (!session.CountKill(KillGroup.Civilians)) return;
            IPoliceSpawner? spawner = Spawner;
            if (spawner is not null && spawner.isPolice)
            {
                spawner.ActivatePoliceMan(PoliceOfficersSent);
                spawner.ActivatePoliceVehicle(PoliceVehiclesSent);
            }
            setMissionKill(DefaultKillTarget, RZ.Type.Civilian);
        }
        else if (session.CountKill(KillGroup.Enemies))
        {
            RZ_MissionManager? script = RefClass.MissionManager;
            if (script != null) script.ActiveCurrentMissionPoint();
        }
    }

    /// <summary>The stored cash.</summary>
    public int GetTotalCash() => Session.Cash;

    /// <summary>Adds a signed amount to the stored cash (no lower bound); a gain counts up on the HUD.</summary>
    public void SetTotalCash(int extraCash)
    {
        updateMin = Session.Cash;
        updateMax = Session.AddCash(extraCash, CashFloor.None, countUp: extraCash > 0);
    }

    /// <summary>Pays the completion reward and returns it. The mission's kills join the stored kill counts.</summary>
    public int GetMissionCompleteReward()
    {
        KillCount k = killCount;
        // The mission's kills join the profile's totals rather than replacing them.
        Session.AddGangsterKills(k.totalEnemiesKill);
        Session.AddCivilianKills(k.totalCivilianKill);
        int reward = CompleteRewardFor(k);
        SetTotalCash(reward);
        return reward;
    }

    /// <summary>Pays the failure reward (never negative) and returns it.</summary>
    public int GetMissionFailReward()
    {
        int reward = FailRewardFor(killCount);
        SetTotalCash(reward);
        return reward;
    }

    /// <summary>Enemies 100 each, police officers 20 each, less 10 for each civilian towards the next police call.</summary>
    public static int CompleteRewardFor(KillCount k) =>
        (int)Math.Clamp(k.totalEnemiesKill * 100L + k.totalPoliceManKill * 20L - k.civilianKillCount * 10L, int.MinValue, int.MaxValue);

    public static int FailRewardFor(KillCount k) =>
        (int)Math.Clamp((k.totalPoliceManKill - (long)k.civilianKillCount) * 20L + k.totalEnemiesKill * 50L, 0, int.MaxValue);

    /// <summary>The script's last task is done: pay and show the completed dialog.</summary>
    public void MissionCompleted()
    {
        if (missionEnded) return;
        missionEnded = true;
        if (gameType == GameType.Mission) Session.MarkMissionCompleted(currentMission);
        int reward = GetMissionCompleteReward();
        Session.EndMission(new MissionOutcome(true, CurrentObjective, CompletedMessage, reward, Paid: true));
        GameManager.Instance?.ResetMissionState();
    }

    /// <summary>
    /// The mission is lost (a fall, or a hit on the dead player). Only the first call counts, and
    /// only while a mission is being played: in free roam with no mission there is nothing to fail.
    /// </summary>
    public void MissionFailed()
    {
        if (!IsMissionRunning) return;
        if (gameType == GameType.Mission) missionEnded = true;
        int reward = GetMissionFailReward();
        Session.EndMission(new MissionOutcome(false, CurrentObjective, FailedMessage, reward, Paid: true));
        GameManager.Instance?.ResetMissionState();
    }

    /// <summary>
    /// Chooses the mission the next mission-mode game plays: drawn from 1 upward, drawn again once
    /// when it repeats the stored one. Mission 0 is played only first on a fresh profile.
    /// </summary>
    public void SetNextMission()
    {
        int stored = Session.NextMission;
        int next;
        if (missions.Count < 2)
        {
            next = 0;
        }
        else
        {
            next = GameRandom.Range(1, missions.Count);
            if (next == stored) next = GameRandom.Range(1, missions.Count);
        }
        Session.NextMission = next;
    }

    private IPoliceSpawner? Spawner => Alive.Or(RefClass.creatAI);

    // A scripted mission's dialogs name it and its brief; a free-roam one's come from its level.
    private string CurrentObjective =>
        gameType == GameType.Mission
            ? currentMission >= 0 && currentMission < missions.Count ? ObjectiveOf(missions[currentMission]) : string.Empty
            : GameManager.Instance?.CurrentMission.getObjective() ?? string.Empty;

    /// <summary>"NAME: brief", as the result dialogs and the task list show a scripted mission.</summary>
    public static string ObjectiveOf(Mission mission) =>
        string.IsNullOrEmpty(mission.brief) ? mission.name : mission.name + ": " + mission.brief;

    private static void Place(GameObject? target, Transform? placement)
    {
        if (placement == null) return;
        if (target == null)
        {
            Log.Warning($"A mission places an object at '{placement.Name}' that the scene does not have.");
            return;
        }
        target.Transform.SetPositionAndRotation(placement.Position, placement.Rotation);
        target.SetActive(true);
    }
}
