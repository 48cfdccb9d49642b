/*
 * Builds the gameplay scene that the vehicle tests share and gives them helpers for walking up to
 * a vehicle, getting in and getting out. Load runs the constructor, which registers the scenes,
 * loads the gameplay one and steps once; Build fills the properties during that load. The helpers
 * then drive the host with real key presses and wait on DriveVehicle's state. Callers stand at a
 * vehicle first, enter next and exit last, and dispose the scene to release its host.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Vehicles;

/// <summary>
/// The vehicle lot with the game's flow beside it: the mission-mode and free-roam controllers, the
/// HUD with a car-stealing mission point, so riding time and mission tasks can be watched.
/// </summary>
internal sealed class VehicleScene : IDisposable
{
    public const string SceneName = "Gameplay";

    /// <summary>
    /// Registering does not build anything: Build runs at LoadScene. The store is therefore filled
    /// before that call, so saved values are in place when the components are created.
    /// </summary>
    private VehicleScene(Action<KeyValueStore>? store, bool script)
    {
        Host = new HeadlessHost(engine =>
        {
            engine.Scenes.Register("MainMenu", 0, _ => { });
            engine.Scenes.Register(SceneName, 1, _ => Build(script));
        })
        { FrameTime = 1f / 50f };
        store?.Invoke(Host.Store);
        Host.LoadScene(SceneName);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public VehicleTestScene.Contents Lot { get; private set; } = null!;

    public GameManager Manager { get; private set; } = null!;

    public RZ_GameController Controller { get; private set; } = null!;

    public RZ_MissionManager? Script { get; private set; }

    public UIManager Hud { get; private set; } = null!;

    public MissionPoint CarPoint { get; private set; } = null!;

    /// <summary>
    /// Looked up again at each read, so nothing stale is kept if the component is replaced.
    /// </summary>
    public DriveVehicle Drive => Lot.Player.GetComponent<DriveVehicle>()!;

    public Transform Player => Lot.Player.Transform;

    public static VehicleScene Load(Action<KeyValueStore>? store = null, bool script = false) => new(store, script);

    /// <summary>Puts the player at a vehicle's door-handle zone.</summary>
    public void StandAt(GameObject vehicle)
    {
        // A vehicle without a HandleTrigger beneath it cannot be used here: the null would fail on
        // the next line.
        Transform zone = vehicle.Transform.FindDeep("HandleTrigger")!;
        // Body and transform are moved together so that physics and the scene agree on the place.
        // The three steps let the zone notice the player.
        Lot.Player.GetComponent<Rigidbody>()!.MovePosition(zone.Position);
        Player.Position = zone.Position;
        Host.Step(3);
    }

    /// <summary>Holds F until the player sits in the vehicle, then lets go.</summary>
    public bool EnterWithKey(float seconds = 15f)
    {
        // Two frames of the key are enough to start the entry, which then runs on by itself. False
        // comes back if the player is not seated in time.
        Host.KeyDown(Key.F);
        Host.Step(2);
        Host.KeyUp(Key.F);
        bool seated = Host.RunUntil(() => Drive.Seated, seconds);
        Host.Step(2);
        return seated;
    }

    /// <summary>Holds F until the player stands beside the vehicle again.</summary>
    public bool ExitWithKey(float seconds = 15f)
    {
        Host.KeyDown(Key.F);
        // The key is let go as soon as the seat is left, because the player then stands at the
        // handle again, where F means getting in. The second wait runs only if the first
        // succeeded, so a call can take up to twice the given seconds.
        bool left = Host.RunUntil(() => !Drive.Seated, seconds);
        Host.KeyUp(Key.F);
        return left && Host.RunUntil(() => !Drive.InVehicleSequence, seconds);
    }

    public void Dispose() => Host.Dispose();

    private void Build(bool script)
    {
        var controllerObject = new GameObject("RZ_GameController");
        Controller = controllerObject.AddComponent<RZ_GameController>();
        Controller.gameType = GameType.Free;
        var managerObject = new GameObject("GameManager");
        new GameObject("MissionHolder", managerObject.Transform);
        Manager = managerObject.AddComponent<GameManager>();
        Manager.Vehicle_Roaming =
        [
            new Level { typeOfLevel = LevelType.Vehicle_Steeling_Roaming, timeToComplete = 600f, rewardOfLevel = 100, objectiveOfLevel = "Ride a stolen car" },
        ];
        Hud = HudBuilder.Build();
        var inventory = new GameObject("MissionInventory");
        CarPoint = new GameObject("CarPoint", inventory.Transform).AddComponent<MissionPoint>();
        CarPoint.typeOfLevel = LevelType.Vehicle_Steeling_Roaming;
        CarPoint.Transform.Position = new Vector3(60f, 0f, 60f);
        Manager.MissionInventory = inventory;
        if (script)
        {
            Script = new GameObject("MissionScript").AddComponent<RZ_MissionManager>();
            // The array is indexed by mission type, and the extra slot makes None a valid index
            // too. The entries start out null.
            Script.missionPoints.detail = new RZ_MissionManager.Detail?[(int)MissionTypes.None + 1];
        }

        // The controller takes its player from the lot, so the lot has to be built before the two
        // lines that follow.
        Lot = VehicleTestScene.Build();
        Controller.player = Lot.Player;
        Controller.gamePlayers.Add(Lot.Player);
    }
}
