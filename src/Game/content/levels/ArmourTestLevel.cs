/*
 * Sets up a scene that pits the player against one tank and two helicopters in a flat yard.
 * Register hands Build to the scene manager, and Build works in stages: templates, light and fog,
 * ground and blocks, the depot, the player with camera, vehicles and interface, then the enemies
 * with their routes. The order matters in places: templates are registered before anything is
 * spawned from them, and the gunship needs the finished depot's transform. Player and camera come
 * from CombatTestLevel, so a change there shows here too.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat.Helicopters;

namespace ConcreteCrown.Game.Content.Levels;

/// <summary>
/// "ArmourTest": a walled army yard for trying the enemy's machines. A tank patrols the yard and
/// fights the player who comes near; a transport flies over and drops two commandos and two
/// skydivers; a gunship circles, firing at the player in range or else at the fuel depot. The
/// routes show in the debug view (F3).
/// </summary>
public static class ArmourTestLevel
{
    public const string Name = "ArmourTest";
    /// <summary>
    /// The other test levels in this namespace use 92, 93 and 95, so keep this number distinct from
    /// theirs.
    /// </summary>
    public const int BuildIndex = 94;
    /// <summary>
    /// The yard runs from -90 to 90 on X and Z. Ground, walkable area and walls follow this value;
    /// the routes, bunker, hangar and crates have fixed coordinates and would not move with it.
    /// </summary>
    public const float HalfSize = 90f;

    public static readonly Vector3 PlayerStart = new(0f, 0f, -22f);
    // Facing up the yard towards where the tank comes to a stop.
    public const float PlayerYaw = -30f;

    /// <summary>
    /// The concrete pad in Yard is drawn from this point as well, so moving it carries pad and
    /// depot together.
    /// </summary>
    public static readonly Vector3 DepotAt = new(45f, 0f, -20f);

    private static readonly Color Ground = new(0.55f, 0.5f, 0.4f);
    private static readonly Color Concrete = new(0.62f, 0.6f, 0.56f);
    private static readonly Color Sandbag = new(0.6f, 0.54f, 0.38f);

    public static void Register(SceneManager scenes)
    {
        // A repeated call finds the name taken and does nothing.
        if (!scenes.Exists(Name)) scenes.Register(Name, BuildIndex, Build);
    }

    public static void Build(Scene scene)
    {
        // Must run before SpawnTank and SpawnHelicopter below, which draw on these templates.
        ArmourTemplates.RegisterAll();
        Light.CreateSun("Sun", 42f, 120f, new Color(1f, 0.94f, 0.84f), 1.1f);
        RenderSettings.AmbientSky = new Color(0.55f, 0.6f, 0.7f);
        RenderSettings.AmbientGround = new Color(0.35f, 0.3f, 0.25f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.75f, 0.76f, 0.78f);
        // The yard's diagonal is about 255, so fog begins inside it but reaches full strength only
        // beyond the walls, at 380.
        RenderSettings.FogStart = 120f;
        RenderSettings.FogEnd = 380f;

        Yard();
        GameObject depot = Depot(DepotAt);
        // The player can take the tank parked beside them (F) and answer in kind.
        if (GameManager.Instance is null) new GameObject("GameManager").AddComponent<GameManager>();
        GameControl control = new GameObject("GameControl").AddComponent<GameControl>();
        ThirdPersonController player = CombatTestLevel.CreatePlayer(PlayerStart, PlayerYaw);
        ThirdPersonCamera orbit = CombatTestLevel.CreateCamera(player);
        // Equip needs both the player and the camera, so it follows them. The vehicle camera it
        // yields is shared: the game control holds it and the interface on the next line takes the
        // same one.
        control.vehicleCamera = VehiclePlayer.Equip(player, orbit).vehicleCamera;
        GameUIBuilder.Build().vehicleCamera = control.vehicleCamera;
        VehicleTemplates.RegisterAll();
        // The offset is turned by the player's yaw, so the tank stays 3.6 units to the side
        // whichever way PlayerYaw points. The load relies on the vehicle templates registered just
        // above; a null result would throw here.
        Resources.Load(VehicleNames.PlayerTank)!.Spawn(PlayerStart + Vector3.Transform(new Vector3(3.6f, 0f, 0f), Axes.FromEuler(0f, PlayerYaw, 0f)), Axes.FromEuler(0f, PlayerYaw, 0f));
        // CreatePlayer adds the ShooterManager, which is why the result is taken as non-null. The
        // rifle joins the pistol given there.
        ShooterManager guns = player.GetComponent<ShooterManager>()!;
        guns.AddGun(GunKind.Rifle);
        guns.AddAmmo(GunKind.Rifle, 150);
        // Unlike the tank's, this offset follows the world axes, so the ammunition lies at (2, 0,
        // -21) whatever the yaw.
        Pickup.Create(PickupKind.Ammo, GunKind.Rifle, PlayerStart + new Vector3(2f, 0f, 1f), rounds: 120);

        var controllerObject = new GameObject("RZ_GameController");
        RZ_GameController controller = controllerObject.AddComponent<RZ_GameController>();
        controller.gameType = GameType.Free;
        controller.gamePlayers.Add(player.GameObject);
        controller.player = player.GameObject;

        WaypointPath patrol = WaypointPath.Create("Tank Patrol", [new(-35f, 0f, 15f), new(35f, 0f, 15f), new(35f, 0f, 55f), new(-35f, 0f, 55f)]);
        // The tank starts on the patrol's first point, and yaw 90 faces it along +X towards the
        // second. Change the first point and this position together.
        ArmourTemplates.SpawnTank(new Vector3(-35f, 0f, 15f), 90f, patrol);

        Transport(new Vector3(0f, 0f, 0f));
        Gunship(depot.Transform);

        new GameObject("Debug View").AddComponent<DebugViewToggle>();
    }

    // A transport crosses the yard: two commandos down the ropes at its second waypoint, two skydivers at its third.
    private static void Transport(Vector3 over)
    {
        // The first and last points, at X -120 and 130, lie outside the walls at 90, so the
        // transport enters and leaves over them.
        WaypointPath route = WaypointPath.Create("Transport Route",
            [over + new Vector3(-120f, 30f, 40f), over + new Vector3(-24f, 14f, 18f), over + new Vector3(4f, 18f, 22f), over + new Vector3(130f, 35f, 30f)]);
        HeliAIController transport = ArmourTemplates.SpawnHelicopter(ArmourNames.TransportHelicopter, route);
        // priortyIndex counts waypoints from zero: 1 is the low point at (-24, 14, 18), 2 the one
        // at (4, 18, 22). Inserting a waypoint before these would shift the drops.
        transport.specialEnemy.Enemies.AddRange(
        [
            new HeliAIController.Enemy { name = "Commando 1", priortyIndex = 1, enemyType = RZ.Type.Commando, spawnSide = HeliAIController.SpawnSide.Left_1 },
            new HeliAIController.Enemy { name = "Commando 2", priortyIndex = 1, enemyType = RZ.Type.Commando, spawnSide = HeliAIController.SpawnSide.Right_1 },
            new HeliAIController.Enemy { name = "Skydiver 1", priortyIndex = 2, enemyType = RZ.Type.SkyDiver, spawnSide = HeliAIController.SpawnSide.Left_2 },
            new HeliAIController.Enemy { name = "Skydiver 2", priortyIndex = 2, enemyType = RZ.Type.SkyDiver, spawnSide = HeliAIController.SpawnSide.Right_2 },
        ]);
    }

    // The gunship circles the yard, firing every 1.5 s.
    private static void Gunship(Transform depot)
    {
        var ring = new Vector3[10];
        // Ten points, 36 degrees apart, on a circle of radius 36 round (0, 12), with the height
        // swinging about 16. Point 0 is (0, 16, 48) and point 1 about (21.2, 18.9, 41.1). The
        // start is not repeated at the end, because loop: true closes the circuit.
        for (int i = 0; i < ring.Length; i++)
        {
            float a = i * MathF.Tau / ring.Length;
            ring[i] = new Vector3(MathF.Sin(a) * 36f, 16f + 3f * MathF.Sin(a * 2f), 12f + MathF.Cos(a) * 36f);
        }
        HeliAIController gunship = ArmourTemplates.SpawnHelicopter(ArmourNames.Gunship, WaypointPath.Create("Gunship Circuit", ring, loop: true));
        gunship.workOn = HeliAIController.WorkOn.Time;
        gunship.delayTime = 1.5f;
        gunship.cityTarget = depot;
    }

    private static void Yard()
    {
        var ground = new GameObject("Ground") { Tag = CityTags.Dirt };
        // The box is 1 thick, so a centre at -0.5 puts its top at height 0, where every foot
        // position in this level stands.
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(HalfSize * 2f, 1f, HalfSize * 2f);
        var tiles = new MeshBuilder();
        tiles.AddBox(Vector3.Zero, new Vector3(HalfSize * 2f, 1f, HalfSize * 2f), Ground);
        // Tyre-worn tracks and concrete pads break up the sand.
        for (int i = -4; i <= 4; i++) tiles.AddBox(new Vector3(i * 20f, 0.505f, 35f), new Vector3(1.2f, 0.01f, 70f), ModelKit.Shade(Ground, 0.85f));
        // Local height 0.505 with thickness 0.01 spans 0.5 to 0.51, just above the slab's top, so
        // the strips don't flicker against it.
        tiles.AddBox(new Vector3(0f, 0.505f, 35f), new Vector3(80f, 0.01f, 2.5f), ModelKit.Shade(Ground, 0.85f));
        tiles.AddBox(new Vector3(DepotAt.X, 0.505f, DepotAt.Z), new Vector3(18f, 0.01f, 14f), Concrete);
        MeshRenderer.Attach(ground, tiles.Build("Yard ground"));
        new GameObject("Walkable").AddComponent<NavWalkable>().Size = new Vector2(HalfSize * 2f, HalfSize * 2f);

        // Walls are centred on the yard's edge, so half their 1.5 thickness reaches inward and the
        // inner faces stand at 89.25.
        Block("North Wall", new Vector3(0f, 0f, HalfSize), new Vector3(HalfSize * 2f, 4f, 1.5f), Concrete);
        Block("South Wall", new Vector3(0f, 0f, -HalfSize), new Vector3(HalfSize * 2f, 4f, 1.5f), Concrete);
        Block("East Wall", new Vector3(HalfSize, 0f, 0f), new Vector3(1.5f, 4f, HalfSize * 2f), Concrete);
        Block("West Wall", new Vector3(-HalfSize, 0f, 0f), new Vector3(1.5f, 4f, HalfSize * 2f), Concrete);
        Block("Sandbags 1", new Vector3(-6f, 0f, -28f), new Vector3(5f, 1.1f, 1.2f), Sandbag);
        Block("Sandbags 2", new Vector3(7f, 0f, -22f), new Vector3(5f, 1.1f, 1.2f), Sandbag);
        Block("Bunker", new Vector3(-45f, 0f, -30f), new Vector3(10f, 3f, 8f), Concrete);
        Block("Hangar", new Vector3(-55f, 0f, 70f), new Vector3(24f, 9f, 16f), new Color(0.45f, 0.5f, 0.45f));
        Block("Crates", new Vector3(20f, 0f, -5f), new Vector3(3f, 2f, 3f), new Color(0.45f, 0.35f, 0.2f));
    }

    // The gunship's fallback target: fuel tanks on a pad, tagged as a city target.
    private static GameObject Depot(Vector3 at)
    {
        var go = new GameObject("Fuel Depot") { Tag = "CityTarget" };
        go.Transform.Position = at;
        BoxCollider box = go.AddComponent<BoxCollider>();
        // The tanks have radius 2.2 and their axes at height 2.2, so they rest on the ground and
        // reach 4.4, inside this box of height 5. The drawn base is 8 deep against the collider's
        // 7 and juts out 0.5 at front and back.
        box.Center = new Vector3(0f, 2.5f, 0f);
        box.Size = new Vector3(12f, 5f, 7f);
        NavObstacle obstacle = go.AddComponent<NavObstacle>();
        obstacle.Center = box.Center;
        obstacle.Size = box.Size;
        MeshRenderer.Attach(go, new MeshBuilder()
            .AddCylinderBetween(new Vector3(-3.2f, 2.2f, -3.5f), new Vector3(-3.2f, 2.2f, 3.5f), 2.2f, new Color(0.85f, 0.85f, 0.82f), 16)
            .AddCylinderBetween(new Vector3(3.2f, 2.2f, -3.5f), new Vector3(3.2f, 2.2f, 3.5f), 2.2f, new Color(0.85f, 0.85f, 0.82f), 16)
            .AddBox(new Vector3(-3.2f, 2.2f, 0f), new Vector3(4.5f, 0.5f, 0.3f), new Color(0.8f, 0.15f, 0.1f))
            .AddBox(new Vector3(3.2f, 2.2f, 0f), new Vector3(4.5f, 0.5f, 0.3f), new Color(0.8f, 0.15f, 0.1f))
            .AddBox(new Vector3(0f, 0.2f, 0f), new Vector3(12f, 0.4f, 8f), new Color(0.4f, 0.4f, 0.42f))
            .Build("Fuel depot"));
        return go;
    }

    /// <summary>
    /// foot is the middle of the base, not of the box, so the centre is raised by half the height:
    /// a wall 4 high gets its centre at 2. Collider, obstacle and mesh share these figures and must
    /// stay equal, or walkers and shots would meet something other than what is seen.
    /// </summary>
    private static void Block(string name, Vector3 foot, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = foot;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.Size = size;
        NavObstacle obstacle = go.AddComponent<NavObstacle>();
        obstacle.Center = box.Center;
        obstacle.Size = size;
        MeshRenderer.Attach(go, new MeshBuilder().AddBox(box.Center, size, color).Build(name));
    }
}
