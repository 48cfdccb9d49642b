/*
 * Builds a small but working gameplay scene for the flow tests. Load fills a FlowSetup, the
 * constructor registers the scenes and seeds the store, and loading the gameplay scene runs Build,
 * which creates the objects and fills the properties that tests read. The configuration therefore
 * has to be complete before loading. Two recorders stand at the edges: one takes police requests,
 * the other takes scene requests from the result dialogs.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Flow;

/// <summary>What a fixture gameplay scene holds.</summary>
internal sealed class FlowSetup
{
    public GameType Mode = GameType.Free;
    public int Players = 2;
    public Level[] UltimateKills = [];
    public Level[] GangsterKills = [];
    public Level[] VehicleRoaming = [];
    public Level[] BikeRoaming = [];
    /// <summary>
    /// One mission point is made per entry, in this order; by default each free roam kind has one.
    /// </summary>
    public LevelType[] Points = [LevelType.Ultimate_Killing, LevelType.Kill_Gangsters, LevelType.Vehicle_Steeling_Roaming, LevelType.Bike_Steeling_Roaming];

    /// <summary>Scripted missions, each with an inactive content object and a player start.</summary>
    public int Missions;

    /// <summary>Fills mission i's content object (check points and the like).</summary>
    public Action<int, GameObject>? MissionContent;

    /// <summary>Size of the mission script's task table; no script when 0.</summary>
    public int ScriptTasks;
    /// <summary>
    /// The spawner's police flag at the start, before any request changes it.
    /// </summary>
    public bool SpawnerPolice = true;
    /// <summary>
    /// When false, Hud stays null although its type does not say so, and Accept cannot be used.
    /// </summary>
    public bool WithHud = true;
    /// <summary>
    /// Swaps the creation order of the two controllers, so tests can check that neither depends on
    /// being made first.
    /// </summary>
    public bool ManagerBeforeController;

    /// <summary>Values in the store before the scene loads.</summary>
    public Action<KeyValueStore>? Store;
}

/// <summary>
/// A gameplay scene made of the flow's real behaviours: the two controllers, the HUD with its
/// dialogs, mission points, the playable characters, and a spawner that records what it is asked.
/// </summary>
internal sealed class FlowScene : IDisposable
{
    public const string SceneName = "Gameplay";

    private FlowScene(FlowSetup setup)
    {
        Setup = setup;
        Host = new HeadlessHost(engine =>
        {
            // The result dialogs look up their loading panel by this name, so they get the
            // recorder and a test can read the requested scene.
            ResourceTable.Of(engine).Register(new Template(MissionResultDialog.LoadingPanelName, root => root.AddComponent<RecordingLoadingPanel>()));
            // An empty menu scene, registered so that its name is known to the engine.
            engine.Scenes.Register("MainMenu", 0, _ => { });
            engine.Scenes.Register(SceneName, 1, _ => Build());
        });
        // Has to come before LoadScene, so that behaviours reading saved values as they start find
        // them.
        setup.Store?.Invoke(Host.Store);
        Host.LoadScene(SceneName);
    }

    public FlowSetup Setup { get; }

    public HeadlessHost Host { get; }

    public RZ_GameController Controller { get; private set; } = null!;

    public GameManager Manager { get; private set; } = null!;

    public UIManager Hud { get; private set; } = null!;

    public RecordingSpawner Spawner { get; private set; } = null!;

    /// <summary>
    /// Null unless ScriptTasks is above 0.
    /// </summary>
    public RZ_MissionManager? Script { get; private set; }

    public List<MissionPoint> Points { get; } = [];

    public List<GameObject> Players { get; } = [];

    public List<RZ_GameController.Mission> Missions { get; } = [];

    public Transform Holder { get; private set; } = null!;

    public KeyValueStore Store => Host.Store;

    /// <summary>
    /// Read from the store, so it shows the saved sum and not what the HUD displays while counting
    /// up.
    /// </summary>
    public int Cash => Store.GetInt("TotalCash");

    /// <summary>
    /// Looked up through the controller on each read, so it follows a change of the current player.
    /// </summary>
    public BasicPlayerCharacter PlayerCharacter => Controller.player!.GetComponent<BasicPlayerCharacter>()!;

    public static FlowScene Load(Action<FlowSetup>? configure = null)
    {
        var setup = new FlowSetup();
        configure?.Invoke(setup);
        return new FlowScene(setup);
    }

    /// <summary>
    /// Throws when the setup has no point of that kind; with several, the first one in Setup.Points
    /// wins.
    /// </summary>
    public MissionPoint Point(LevelType kind) => Points.First(p => p.typeOfLevel == kind);

    /// <summary>Walks into the point of a kind, accepts the offer, and returns the accepted mission.</summary>
    public Level Accept(LevelType kind)
    {
        Point(kind).PlayerEntered();
        MissionCall call = Hud.MissionReceived!;
        Assert.True(call.GameObject.ActiveSelf, "the offer dialog opens at the point");
        call.AcceptMission();
        return Manager.CurrentMission;
    }

    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, seconds);

    /// <summary>A free-floating body gliding at <paramref name="speed"/> units a second, for the player to ride.</summary>
    public Rigidbody Vehicle(float speed)
    {
        var car = new GameObject("Ride");
        car.AddComponent<BoxCollider>();
        Rigidbody body = car.AddComponent<Rigidbody>();
        // Without gravity the body keeps its height and its speed: at 10 it covers 10 units along
        // x each second.
        body.UseGravity = false;
        body.Velocity = new System.Numerics.Vector3(speed, 0f, 0f);
        return body;
    }

    public void Dispose() => Host.Dispose();

    /// <summary>
    /// Makes a mission with a short time limit so that tests can let it run out. Without an
    /// objective the text comes from the kind, for example "Kill_Gangsters objective".
    /// </summary>
    public static Level Level(LevelType kind, float time = 3f, int reward = 250, int target = 0, bool police = false, string? objective = null) => new()
    {
        typeOfLevel = kind,
        timeToComplete = time,
        rewardOfLevel = reward,
        target = target,
        activatePolice = police,
        objectiveOfLevel = objective ?? $"{kind} objective",
    };

    /// <summary>
    /// Creates the scene's objects in dependency order: the controllers first, then whatever
    /// registers with them or is added to their lists.
    /// </summary>
    private void Build()
    {
        if (Setup.ManagerBeforeController) BuildManager();
        var controllerObject = new GameObject("RZ_GameController");
        Controller = controllerObject.AddComponent<RZ_GameController>();
        Controller.gameType = Setup.Mode;
        if (!Setup.ManagerBeforeController) BuildManager();

        if (Setup.WithHud) Hud = HudBuilder.Build();

        // Made after the controller because its Awake registers with RZ_GameController.Instance;
        // with no instance it would skip that and receive no requests.
        Spawner = new GameObject("CreateAI").AddComponent<RecordingSpawner>();
        Spawner.isPolice = Setup.SpawnerPolice;

        var inventory = new GameObject("MissionInventory");
        for (int i = 0; i < Setup.Points.Length; i++)
        {
            var pointObject = new GameObject($"MissionPoint{i}", inventory.Transform);
            MissionPoint point = pointObject.AddComponent<MissionPoint>();
            point.typeOfLevel = Setup.Points[i];
            Points.Add(point);
        }
        Manager.MissionInventory = inventory;

        for (int i = 0; i < Setup.Players; i++)
        {
            var player = new GameObject($"Player{i}") { Tag = MissionPoint.PlayerTag };
            new GameObject("Head", player.Transform).Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
            player.AddComponent<BasicPlayerCharacter>();
            Players.Add(player);
            Controller.gamePlayers.Add(player);
        }

        if (Setup.ScriptTasks > 0)
        {
            Script = new GameObject("MissionScript").AddComponent<RZ_MissionManager>();
            // The table has the requested length but its entries are all null; a test fills in the
            // tasks it needs.
            Script.missionPoints.detail = new RZ_MissionManager.Detail?[Setup.ScriptTasks];
        }

        for (int i = 0; i < Setup.Missions; i++)
        {
            var content = new GameObject($"Mission{i}");
            // The content is filled while its object is still active and only then switched off,
            // so the mission starts out hidden.
            Setup.MissionContent?.Invoke(i, content);
            content.SetActive(false);
            var start = new GameObject($"Mission{i}Start");
            // Position and turn depend on the index so that starts can be told apart: mission 2
            // starts at (20, 0, 5), turned by 1 radian.
            start.Transform.SetPositionAndRotation(new Vector3(10f * i, 0f, 5f), Quaternion.CreateFromYawPitchRoll(0.5f * i, 0f, 0f));
            var mission = new RZ_GameController.Mission { name = $"Mission {i}", missionObject = content, playerPosition = start.Transform };
            Missions.Add(mission);
            Controller.missions.Add(mission);
        }
    }

    private void BuildManager()
    {
        var managerObject = new GameObject("GameManager");
        // The holder is attached before GameManager is added, so the child is already there when
        // the manager starts.
        Holder = new GameObject("MissionHolder", managerObject.Transform).Transform;
        Manager = managerObject.AddComponent<GameManager>();
        Manager.UltimateKills = Setup.UltimateKills;
        Manager.GangsterKills = Setup.GangsterKills;
        Manager.Vehicle_Roaming = Setup.VehicleRoaming;
        Manager.Bike_Roaming = Setup.BikeRoaming;
    }
}

/// <summary>The police side of a spawner that writes down each request.</summary>
internal sealed class RecordingSpawner : Behaviour, IPoliceSpawner
{
    /// <summary>
    /// Requests in the order they came, as text such as "officers 2", "vehicles 1" or "off".
    /// </summary>
    public List<string> Calls { get; } = [];

    public bool isPolice { get; set; }

    public void ActivatePoliceMan(int count)
    {
        // The flag follows the request, so code that reads isPolice sees the police as active even
        // though nothing is spawned.
        isPolice = true;
        Calls.Add($"officers {count}");
    }

    public void ActivatePoliceVehicle(int count)
    {
        isPolice = true;
        Calls.Add($"vehicles {count}");
    }

    public void DeactivatePolice()
    {
        isPolice = false;
        Calls.Add("off");
    }

    protected override void Awake()
    {
        RZ_GameController? controller = RZ_GameController.Instance;
        if (controller != null) controller.RefClass.creatAI = this;
    }
}

/// <summary>A loading panel that only remembers which scene it was asked to open.</summary>
internal sealed class RecordingLoadingPanel : Behaviour, ILoadingPanel
{
    /// <summary>
    /// Null until a scene is asked for; a later request replaces an earlier one, and no scene is
    /// loaded.
    /// </summary>
    public string? Requested { get; private set; }

    public void OpenScene(string sceneName) => Requested = sceneName;
}
