/*
 * Builds two combat scenes, one in the generated city and one in a small street made of boxes, and
 * supplies the player, camera and gangster they share. Build asks the city layout for ground
 * heights and free spots, while BuildStreet relies on fixed coordinates over a road at height 0.
 * In both, the player is made before the camera, since CreateCamera reads the player's facing and
 * links the two to each other. CreatePlayer and CreateCamera also serve ArmourTestLevel and
 * EnemyTestLevel, so changes to them reach those levels.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Levels;

/// <summary>
/// Places for trying the character kit. "CombatTest" is the game's city with the player at its
/// spawn on the pavement, guns and ammunition to pick up, and three gangsters down the road who
/// fight back. "CombatStreet" is one short walled street (kerbed pavements, buildings both sides,
/// cover in the road) with the same cast, small enough for tests to play it quickly.
/// </summary>
public static class CombatTestLevel
{
    public const string Name = "CombatTest";
    public const int BuildIndex = 92;
    public const string StreetName = "CombatStreet";
    public const int StreetBuildIndex = 93;
    public const string GangsterTag = "Gangster";
    /// <summary>
    /// CreatePlayer sets this tag and CreateGangster gives it to the AI as its target, so both
    /// sides must go on using the one constant.
    /// </summary>
    public const string PlayerTag = "Player";

    /// <summary>
    /// Road and pavement together put the building fronts at X -8 and 8, which is also the edge of
    /// the walkable strip.
    /// </summary>
    public const float RoadHalfWidth = 5f;
    public const float PavementWidth = 3f;
    public const float KerbHeight = 0.15f;
    public const float StreetHalfLength = 45f;

    public static readonly Vector3 PlayerStart = new(0f, 0f, -30f);

    /// <summary>
    /// Feet positions on the road, so X stays within RoadHalfWidth and Y is 0. The nearest is 32
    /// units up the street from PlayerStart.
    /// </summary>
    public static readonly Vector3[] GangsterSpots =
    [
        new(-2.5f, 0f, 2f),
        new(2.5f, 0f, 8f),
        new(0.5f, 0f, 15f),
    ];

    private static readonly Color Asphalt = new(0.22f, 0.22f, 0.24f);
    private static readonly Color Paving = new(0.55f, 0.53f, 0.5f);
    private static readonly Color Line = new(0.9f, 0.88f, 0.7f);

    /// <summary>Where the gangsters of the city scene stand, from the player's spawn: along the road ahead (east) and out into it.</summary>
    public static readonly Vector3[] CityGangsterOffsets =
    [
        new(34f, 0f, 5f),
        new(41f, 0f, 3f),
        new(48f, 0f, 6.5f),
    ];

    public static void Register(SceneManager scenes)
    {
        // Each scene is checked by itself, so a repeated call, or one made when only one name is
        // taken, adds just what is missing.
        if (!scenes.Exists(Name)) scenes.Register(Name, BuildIndex, Build);
        if (!scenes.Exists(StreetName)) scenes.Register(StreetName, StreetBuildIndex, BuildStreet);
    }

    /// <summary>The city with the cast at the player's spawn.</summary>
    public static void Build(Scene scene)
    {
        // The same layout object builds the city and later answers the height and blocking
        // queries, so the cast is placed against what really stands there.
        CityLayout layout = CityLayout.Generate(CityLayout.GameSeed);
        CityBuilder.Build(layout);
        Light.CreateSun("Sun", 48f, 140f, new Color(1f, 0.95f, 0.86f), 1.05f);
        RenderSettings.AmbientSky = new Color(0.52f, 0.6f, 0.72f);
        RenderSettings.AmbientGround = new Color(0.3f, 0.28f, 0.25f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new Color(0.7f, 0.78f, 0.86f);
        RenderSettings.FogStart = 200f;
        RenderSettings.FogEnd = 600f;

        CitySpot spawn = layout.Spot("PlayerSpawn");
        Vector3 start = spawn.Position;
        // Yaw 90 faces +X, the direction in which the pick-ups and gangsters are offset from the
        // start.
        ThirdPersonController player = CreatePlayer(start, yaw: 90f);
        CreateCamera(player);
        Pickup.Create(PickupKind.Gun, GunKind.Rifle, OnGround(layout, start + new Vector3(3f, 0f, 0f)), rounds: 0);
        Pickup.Create(PickupKind.Ammo, GunKind.Pistol, OnGround(layout, start + new Vector3(6f, 0f, -0.5f)), rounds: 36);
        Pickup.Create(PickupKind.Gun, GunKind.Shotgun, OnGround(layout, start + new Vector3(8f, 0f, 0.5f)), rounds: 0, needsAction: true);
        int seed = 0;
        foreach (Vector3 offset in CityGangsterOffsets)
        {
            // A blocked spot moves along +X in steps of 1.5, at most eight times. The first
            // gangster, offset 34, can thus end up no further than 46, and the eighth step's spot
            // is taken without another check.
            Vector3 at = start + offset;
            // Step out of anything the layout put there (a lamp, a tree, a parked car's lot).
            for (int i = 0; i < 8 && layout.IsBlocked(at, 0.6f); i++) at += new Vector3(1.5f, 0f, 0f);
            // Height is read after the shift, because it belongs to the final spot. Yaw 270 turns
            // the gangster back towards the player, and the seed, 0 to 2, goes into the choice of
            // model.
            CreateGangster(OnGround(layout, at), 270f, seed++);
        }
    }

    /// <summary>The compact walled street with the cast.</summary>
    public static void BuildStreet(Scene scene)
    {
        Light.CreateSun("Sun", 48f, 30f, new Color(1f, 0.95f, 0.86f), 1.05f);
        RenderSettings.FogColor = new Color(0.72f, 0.78f, 0.86f);
        RenderSettings.FogStart = 60f;
        RenderSettings.FogEnd = 160f;

        Street();
        Buildings();
        Cover();
        Pickups();

        ThirdPersonController player = CreatePlayer(PlayerStart);
        CreateCamera(player);
        int seed = 0;
        // Yaw 180 faces down the street towards the player, who looks the other way with the
        // default yaw of 0.
        foreach (Vector3 spot in GangsterSpots) CreateGangster(spot, 180f, seed++);
    }

    /// <summary>
    /// Replaces only the height; X and Z stay. The offsets' own Y therefore has no effect on where
    /// things end up.
    /// </summary>
    private static Vector3 OnGround(CityLayout layout, Vector3 p) => p with { Y = layout.GroundHeight(p) };

    /// <summary>The player: body, capsule, health, controls, guns (a pistol in hand), punches and pick-ups.</summary>
    public static ThirdPersonController CreatePlayer(Vector3 at, float yaw = 0f)
    {
        var go = new GameObject("Player") { Tag = PlayerTag };
        go.Transform.SetPositionAndRotation(at, Axes.FromEuler(0f, yaw, 0f));
        // The body comes before the animator, since CombatFigure.Animate expects one built by the
        // humanoid model.
        HumanoidModel.Build(go, CharacterModels.Playable[0].Look);
        CombatFigure.Animate(go);
        go.AddComponent<CharacterMotor>();
        // Five times a gangster's 60, as the player faces three of them at once.
        go.AddComponent<CharacterHealth>().MaxHealth = 300f;
        ThirdPersonController controller = go.AddComponent<ThirdPersonController>();
        go.AddComponent<MeleeAttack>();
        ShooterManager shooter = go.AddComponent<ShooterManager>();
        go.AddComponent<PickupCollector>();
        // Blend 0 plays the player's sounds without position, while the gangsters use 1 and are
        // heard from where they stand.
        go.AddComponent<AudioSource>().SpatialBlend = 0f;
        shooter.AddGun(GunKind.Pistol);
        MapIcon.Attach(go, MapIconKind.Player);
        return controller;
    }

    public static ThirdPersonCamera CreateCamera(ThirdPersonController player)
    {
        // The tag is what marks this as the main camera for code that looks it up.
        var cam = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>().FieldOfView = 60f;
        cam.AddComponent<AudioListener>();
        ThirdPersonCamera rig = cam.AddComponent<ThirdPersonCamera>();
        rig.Target = player.Transform;
        // Takes the facing set in CreatePlayer, so the view opens looking the way the player does.
        // Turning the player after this call would leave the camera at the old angle.
        rig.AlignBehind(player.Transform.Forward);
        // The link goes both ways: the rig follows the player and the controller holds the rig.
        player.CameraRig = rig;
        return rig;
    }

    /// <summary>A gangster with a pistol, patrolling a few metres around where it stands.</summary>
    public static AiCharacter CreateGangster(Vector3 at, float yaw, int seed = 0)
    {
        var go = new GameObject("Gangster") { Tag = GangsterTag };
        go.Transform.SetPositionAndRotation(at, Axes.FromEuler(0f, yaw, 0f));
        HumanoidModel.Build(go, CharacterModels.Gangster(seed));
        CombatFigure.Animate(go);
        go.AddComponent<CharacterMotor>();
        go.AddComponent<CharacterHealth>().MaxHealth = 60f;
        // The player carries the same component, so this flag is what sets a gangster's guns apart
        // from the player's.
        go.AddComponent<ShooterManager>().PlayerControlled = false;
        NavAgent agent = go.AddComponent<NavAgent>();
        agent.Radius = 0.35f;
        go.AddComponent<AudioSource>().SpatialBlend = 1f;
        AiCharacter ai = go.AddComponent<AiCharacter>();
        ai.PatrolRadius = 3f;
        ai.TargetTag = PlayerTag;
        // The gun is named to the AI here; unlike CreatePlayer, this method makes no AddGun call.
        ai.Weapon = GunKind.Pistol;
        MapIcon.Attach(go, MapIconKind.Enemy);
        return ai;
    }

    private static void Street()
    {
        float length = StreetHalfLength * 2f;
        // Comes to 56, which is 20 more than road and pavements on each side, so the ground runs
        // on under the buildings, whose backs are at X 20.
        float width = (RoadHalfWidth + PavementWidth) * 2f + 40f;
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(width, 1f, length + 40f);
        var road = new MeshBuilder().AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(width, 0.1f, length + 40f), Asphalt);
        // Dashes of 3 with gaps of 3: the first covers Z -45 to -42 and the next starts at -39.
        // They sit 0.01 proud of the road so that they show.
        for (float z = -StreetHalfLength; z < StreetHalfLength; z += 6f) road.AddBox(new Vector3(0f, 0.505f, z + 1.5f), new Vector3(0.15f, 0.01f, 3f), Line);
        MeshRenderer.Attach(ground, road.Build("Road"));

        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var pavement = new GameObject(side < 0f ? "West Pavement" : "East Pavement");
            // The centre at 6.5 makes the pavement span X 5 to 8, and half the kerb height as Y
            // puts its underside on the road and its top at 0.15.
            pavement.Transform.Position = new Vector3(side * (RoadHalfWidth + PavementWidth * 0.5f), KerbHeight * 0.5f, 0f);
            pavement.AddComponent<BoxCollider>().Size = new Vector3(PavementWidth, KerbHeight, length);
            MeshRenderer.Attach(pavement, new MeshBuilder().AddBox(Vector3.Zero, new Vector3(PavementWidth, KerbHeight, length), Paving).Build("Pavement"));
        }

        var walk = new GameObject("Walkable");
        walk.Transform.Position = Vector3.Zero;
        // Smaller than the ground on purpose of bounds: 16 by 90, so the walkable area ends at the
        // building fronts and the end walls.
        walk.AddComponent<NavWalkable>().Size = new Vector2((RoadHalfWidth + PavementWidth) * 2f, length);
    }

    private static void Buildings()
    {
        float x0 = RoadHalfWidth + PavementWidth;
        // Runs on across both sides, so names stay distinct and the east row doesn't repeat the
        // sizes of the west.
        int i = 0;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            for (float z = -StreetHalfLength; z < StreetHalfLength - 1f; i++)
            {
                float depth = 12f;
                // Fronts range from 9 to 13 and heights from 9 to 21 in steps of 4, by remainders
                // instead of chance, so the street is the same each time. Building 0 is 9 wide and
                // 9 high, building 1 is 11 wide and 13 high.
                float front = 9f + (i * 7 % 5);
                float height = 9f + (i * 13 % 4) * 4f;
                // Taking 0.4 off the front leaves a narrow gap between neighbours.
                Block($"Building {i}", new Vector3(side * (x0 + depth * 0.5f), 0f, z + front * 0.5f), new Vector3(depth, height, front - 0.4f),
                    Color.FromHsv(20f + i * 37 % 200, 0.25f, 0.55f + (i % 3) * 0.1f), windows: true);
                // The last front isn't trimmed: on the west side building 8 starts at Z 43 and its
                // plot ends at 53, past the end wall.
                z += front;
            }
        }
        // The far ends close the street.
        Block("North Wall", new Vector3(0f, 0f, StreetHalfLength + 1f), new Vector3((x0 + 12f) * 2f, 6f, 2f), new Color(0.45f, 0.4f, 0.38f), windows: false);
        // The wall is 2 thick and centred 1 beyond the end, so its inner face is exactly at the
        // street's end. Its width of 40 spans the buildings on both sides.
        Block("South Wall", new Vector3(0f, 0f, -StreetHalfLength - 1f), new Vector3((x0 + 12f) * 2f, 6f, 2f), new Color(0.45f, 0.4f, 0.38f), windows: false);
    }

    private static void Cover()
    {
        // These all stand on the road, where foot height 0 is right; on a pavement the foot would
        // have to be KerbHeight.
        Block("Parked Van", new Vector3(-3.2f, 0f, -8f), new Vector3(2.1f, 2.2f, 5f), new Color(0.85f, 0.85f, 0.82f), windows: false);
        Block("Parked Car", new Vector3(3.3f, 0f, -2f), new Vector3(1.9f, 1.4f, 4.3f), new Color(0.2f, 0.35f, 0.6f), windows: false);
        Block("Crates", new Vector3(1.5f, 0f, 4f), new Vector3(1.6f, 1.1f, 1.2f), new Color(0.5f, 0.36f, 0.2f), windows: false);
        Block("Dumpster", new Vector3(-4f, 0f, 11f), new Vector3(1.2f, 1.3f, 2.2f), new Color(0.2f, 0.4f, 0.25f), windows: false);
        Block("Barrier", new Vector3(-1.5f, 0f, -18f), new Vector3(2.5f, 0.9f, 0.5f), new Color(0.75f, 0.72f, 0.7f), windows: false);
    }

    private static void Pickups()
    {
        Pickup.Create(PickupKind.Gun, GunKind.Rifle, new Vector3(0.3f, 0f, -27.5f), rounds: 0);
        Pickup.Create(PickupKind.Gun, GunKind.Shotgun, new Vector3(-2.5f, 0f, -23f), rounds: 0, needsAction: true);
        // X 6.5 is the middle of the east pavement, hence the raised height; the others lie on the
        // road at 0.
        Pickup.Create(PickupKind.Gun, GunKind.Sniper, new Vector3(6.5f, KerbHeight, -20f), rounds: 0, needsAction: true);
        Pickup.Create(PickupKind.Ammo, GunKind.Pistol, new Vector3(-1f, 0f, -21f), rounds: 36);
    }

    // A box standing on the ground: collider, obstacle for walkers, and a mesh.
    private static void Block(string name, Vector3 foot, Vector3 size, Color color, bool windows)
    {
        var go = new GameObject(name);
        go.Transform.Position = foot;
        BoxCollider box = go.AddComponent<BoxCollider>();
        // foot is the middle of the base, so the box is lifted by half its height to stand on it.
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.Size = size;
        NavObstacle obstacle = go.AddComponent<NavObstacle>();
        obstacle.Center = box.Center;
        obstacle.Size = size;
        var b = new MeshBuilder().AddBox(box.Center, size, color);
        if (windows)
        {
            var glass = new Color(0.25f, 0.32f, 0.4f);
            // Rows start at 1.5 and repeat every 3 while they are more than 1 below the top: a
            // height of 9 gives rows at 1.5, 4.5 and 7.5.
            for (float y = 1.5f; y < size.Y - 1f; y += 3f)
            {
                for (float z = -size.Z * 0.5f + 1.2f; z < size.Z * 0.5f - 0.8f; z += 2.2f)
                {
                    // Panes stand 0.045 out from the wall so that they aren't hidden in it. Both X
                    // faces get them, because the street lies on +X for the west row and on -X for
                    // the east.
                    b.AddBox(new Vector3(size.X * 0.5f + 0.02f, y + 0.6f, z + 0.5f), new Vector3(0.05f, 1.3f, 1f), glass);
                    b.AddBox(new Vector3(-size.X * 0.5f - 0.02f, y + 0.6f, z + 0.5f), new Vector3(0.05f, 1.3f, 1f), glass);
                }
            }
        }
        MeshRenderer.Attach(go, b.Build(name));
    }
}
