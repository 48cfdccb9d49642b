using System.Numerics;

using ConcreteCrown.Game.Vehicles.OrinHeli;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>
/// The gameplay scene: the generated city, the playable characters, the game flow with its HUD, the mission points
/// with their markers, the gangster missions' crews, the camera and the city's pedestrians.
/// </summary>
public static class GameplayScene
{
    public const string PlayerTag = MissionPoint.PlayerTag;

    public static void Build(Scene scene)
    {
        foreach (float _ in BuildSteps(scene)) { }
    }

    /// <summary>Builds the scene a part at a time, yielding its progress (0..1), so the loading bar moves and no frame of loading stalls.</summary>
    public static IEnumerable<float> BuildSteps(Scene scene)
    {
        RegisterResources();
        // Opened straight from the command line there is no manager from the menu yet.
        ServiceTemplates.BuildAdsManager(Engine.Current, null);
        yield return 0.01f;
        foreach (float part in PopulationTemplates.PrepareLookSteps()) yield return 0.01f + part * 0.01f;
        // Guns, engines and voices play at the player's effects volume, menu or no menu first.
        SoundController.ApplyStoredVolumes();
        RenderSettings.SkyTop = new Color(0.32f, 0.5f, 0.78f);
        RenderSettings.SkyHorizon = new Color(0.78f, 0.82f, 0.86f);
        Light sun = Light.CreateSun("Sun", 52f, 35f, new Color(1f, 0.95f, 0.86f), 1.05f);

        // Worked out ahead while the menu was up, when there was one.
        CityLayout layout = CityLayoutPrefetch.Of(Engine.Current).Take();
        yield return 0.05f;
        var built = new GameObject[1];
        foreach (float part in CityBuilder.BuildSteps(layout, built)) yield return 0.05f + part * 0.55f;
        GameObject city = built[0];
        yield return 0.6f;
        DayNightCycle clock = sun.GameObject.AddComponent<DayNightCycle>();
        clock.sun = sun;
        clock.city = city.GetComponent<CityLighting>();
        CitySpot spawn = layout.SpotsOf(SpotKind.PlayerSpawn).First();
        var players = new List<GameObject>();
        GameObject player = null!;
        foreach (float part in PlayerSteps(spawn.Position, spawn.Yaw, players, chosen => player = chosen)) yield return 0.6f + part * 0.1f;
        var flowBuilt = new GameplayFlow.Parts[1];
        foreach (float part in GameplayFlow.BuildSteps(PlayMode.Chosen, players, CityMissionPoints.ForFlow(layout), flowBuilt)) yield return 0.7f + part * 0.09f;
        GameplayFlow.Parts flow = flowBuilt[0];
        foreach (GameObject point in flow.MissionInventory.Transform.Children.Select(t => t.GameObject))
        {
            MissionMarker.Attach(point.GetComponent<MissionPoint>()!);
        }
        foreach (Level? level in flow.Manager.GangsterKills)
        {
            if (level is not null) level.MissionTemplate ??= GangsterSquad.For(level);
        }
        yield return 0.8f;

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        Camera camera = cameraObject.AddComponent<Camera>();
        // Past the fog's end everything is the fog's colour, but a skyline cut off by the far plane
        // would still show flat tops against the sky: the view reaches across the whole city
        // (whose farthest blocks cost two plain draws each).
        camera.Far = layout.Bounds.Size.Length();
        cameraObject.AddComponent<AudioListener>();
        ThirdPersonCamera follow = cameraObject.AddComponent<ThirdPersonCamera>();
        follow.Target = player.Transform;
        follow.AlignBehind(player.Transform.Forward);
        foreach (GameObject character in players) character.GetComponent<ThirdPersonController>()!.CameraRig = follow;
        VehicleCamera vehicleCamera = cameraObject.AddComponent<VehicleCamera>();
        vehicleCamera.Enabled = false;
        GameControl hub = new GameObject("GameControl").AddComponent<GameControl>();
        hub.vehicleCamera = vehicleCamera;
        yield return 0.9f;
        var vehicles = new GameplayVehicles.Placed();
        Transform vehicleHolder = new GameObject("Vehicles").Transform;
        foreach (float part in GameplayVehicles.PlaceSteps(layout, vehicleHolder, vehicles)) yield return 0.9f + part * 0.05f;
        // The helicopter's rig lays out its on-screen controls for the stored scheme; the layouts find it when they are built.
        var rig = new GameObject("HelicopterRig");
        FollowTargetCamera heliRig = rig.AddComponent<FollowTargetCamera>();
        heliRig.Target = vehicles.Helicopter?.Transform;
        heliRig.helicontrol = vehicles.Helicopter?.GetComponentInChildren<HelicopterController>();
        // The look pad turns this object while a finger holds one of the HUD's pads: the tank's view
        // follows its angles in the tank, and on foot the character's view follows its turns.
        var touchLook = new GameObject("TouchLook");
        TouchLookOnFoot footLook = touchLook.AddComponent<TouchLookOnFoot>();
        footLook.view = follow;
        footLook.pad = touchLook.AddComponent<CustomTouchPad>();

        // The control layouts follow the player into and out of vehicles and carry the dashboard;
        // the status HUD already has a minimap, so this one's stays away, and the pads are for touch play only.
        GameUI controls = GameUIBuilder.Build();
        GameUIBuilder.WireHelicopterRig(controls, heliRig);
        controls.vehicleCamera = vehicleCamera;
        controls.padsOnlyForTouch = true;
        controls.footCrosshair = flow.Hud.Transform.FindDeep("Crosshair")?.GameObject;
        controls.callerCard = flow.Hud.CallerPanel;
        hub.getInVehicle = controls.getInButton;
        controls.panels.miniMap?.SetActive(false);
        controls.panels.miniMap = null;
        flow.Hud.BigMap = controls.panels.bigMap;
        CityBigMap.Build(layout, controls, city.Transform);
        // The city holds still: both maps show a picture of it drawn once.
        if (flow.Hud.Minimap is { } minimap) minimap.stillWorld = city.Transform;
        // The caption under the status minimap opens the big map.
        if (flow.Hud.Minimap?.Transform.Find("Heading")?.GameObject is { } heading)
        {
            heading.GetComponent<Label>()!.RaycastTarget = true;
            heading.AddComponent<Button>().OnClick.AddListener(() => controls.ShowBigMap(true));
        }
        foreach (GameObject character in players) VehiclePlayer.Equip(character.GetComponent<ThirdPersonController>()!, follow);
        // The driving and flying layouts carry their own fire buttons; the status HUD's would lie over their pedals.
        if (flow.Hud.ShootBtn is { } shoot)
        {
            flow.Hud.ShootBtn = null;
            GameObject.Destroy(shoot);
        }
        controls.tankTouchPad = flow.Hud.tankTouchPad;
        GameUIBuilder.WireTankPad(flow.Hud.tankTouchPad);
        if (flow.Controller.gameType == GameType.Mission) Missions(flow, layout, player, vehicles, vehicleHolder, cameraObject);
        SafetyNet.Attach(new GameObject("SafetyNet"), layout);

        AIContoller traffic = new GameObject("AIContoller").AddComponent<AIContoller>();
        traffic.playerCamera = camera;
        traffic.vehicleCamera = camera;
        traffic.player = player.Transform;
        traffic.humanTemplates.Add(PopulationTemplates.Pedestrian);
        PopulationDensity.Apply(traffic, Engine.Current.Store);
        traffic.vehicleTemplates.AddRange(TrafficTemplates.Cars);
        traffic.policeVehicleTemplates.Add(TrafficTemplates.PoliceCar);
        traffic.spareDriverTemplates.AddRange(TrafficTemplates.SpareDrivers);
        traffic.policeManTemplates.AddRange(PoliceTemplates.Officers);
        TrafficSystem roads = traffic.GameObject.AddComponent<TrafficSystem>();
        roads.Graph = CityTrafficGraph.Build(layout);
        roads.Signals = city.GetComponentInChildren<CityTrafficLights>();
        roads.Focus = player.Transform;
        roads.View = camera;
        traffic.GameObject.AddComponent<CrossingGuide>().Bind(layout, roads.Signals as CityTrafficLights, roads);
        // The spawner measures from its own position, so it walks with the player.
        CreateAI spawner = new GameObject("CreateAI", player.Transform).AddComponent<CreateAI>();
        spawner.AICScript = traffic;
        spawner.nodeMask = 1 << CityBuilder.IgnoreRaycastLayer;
        // The street's cars, people and officers, built now so that play builds none.
        foreach (float part in spawner.Stock()) yield return 0.95f + part * 0.05f;
    }

    /// <summary>
    /// Mission mode: the script on the player, the mission camera beside the third-person one, and
    /// every scripted mission's content, of which the controller brings up the stored one.
    /// </summary>
    private static void Missions(GameplayFlow.Parts flow, CityLayout layout, GameObject player, GameplayVehicles.Placed vehicles, Transform vehicleHolder, GameObject cameraObject)
    {
        RZ_GameController controller = flow.Controller;
        controller.tank = vehicles.Tank;
        controller.heli = vehicles.Helicopter;
        IReadOnlyList<MissionPlan> plans = MissionCatalogue.Plans(layout);
        RZ_MissionManager script = player.AddComponent<RZ_MissionManager>();
        script.missionPoints.detail = new RZ_MissionManager.Detail?[plans.Max(p => p.Tasks.Count)];
        cameraObject.AddComponent<MissionCamera>();
        var holder = new GameObject("Missions");
        foreach (MissionPlan plan in plans) controller.missions.Add(MissionSiteBuilder.Build(plan, holder.Transform, vehicleHolder));
        int stored = Flow.Session.GameSession.Current.NextMission;
        MissionPlan current = plans[stored >= 0 && stored < plans.Count ? stored : 0];
        flow.Hud.ShowMissionBrief(current.Name, current.Brief);
        // The failed dialog's restart plays the same mission again.
        if (flow.Hud.MissionFailed?.RestartBtn?.GetComponentInChildren<Label>(includeInactive: true) is { } retry) retry.Text = RetryCaption;
    }

    public const string RetryCaption = "RETRY";

    /// <summary>The built-in templates the scene's dialogs load by name.</summary>
    public static void RegisterResources()
    {
        if (!Resources.Exists(MissionResultDialog.LoadingPanelName)) LoadingPanelTemplate.Register();
    }

    /// <summary>
    /// One object per playable character, in the shop's order, a character a step; the stored
    /// choice (the first when the stored one is not a character) plays, the others stay hidden.
    /// </summary>
    private static IEnumerable<float> PlayerSteps(Vector3 at, float yaw, List<GameObject> players, Action<GameObject> chosen)
    {
        int index = Flow.Session.GameSession.Current.CurrentPlayer;
        if (index < 0 || index >= CharacterModels.Playable.Count) index = 0;
        for (int i = 0; i < CharacterModels.Playable.Count; i++)
        {
            (string name, CharacterLook look) = CharacterModels.Playable[i];
            GameObject character = Player(name, look, at, yaw);
            players.Add(character);
            if (i == index) chosen(character);
            else character.SetActive(false);
            yield return (i + 1f) / CharacterModels.Playable.Count;
        }
    }

    private static GameObject Player(string name, CharacterLook look, Vector3 at, float yaw)
    {
        var player = new GameObject(name) { Tag = PlayerTag };
        player.Transform.SetPositionAndRotation(at, Axes.FromEuler(0f, yaw, 0f));
        // The first child is the point enemies aim at.
        new GameObject("Head", player.Transform).Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
        HumanoidModel.Build(player, look);
        Levels.CombatFigure.Animate(player);
        player.AddComponent<CharacterMotor>();
        player.AddComponent<CharacterHealth>().MaxHealth = 300f;
        player.AddComponent<FallDamage>();
        player.AddComponent<ThirdPersonController>();
        player.AddComponent<MeleeAttack>();
        player.AddComponent<ShooterManager>().AddGun(GunKind.Pistol);
        player.AddComponent<PickupCollector>();
        player.AddComponent<AudioSource>().SpatialBlend = 0f;
        player.AddComponent<CombatPlayerCharacter>();
        player.AddComponent<DriveVehicle>();
        return player;
    }
}
