using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Game.Combat.Specials;
using ConcreteCrown.Game.Content.Enemies;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;
using RZ.Enemy;

namespace ConcreteCrown.Game.Content.Levels;

using Behave = ConcreteCrown.Game.Combat.Enemies._Enemy.Behave;
using Enemies = ConcreteCrown.Game.Combat.Enemies._Enemy.Enemies;

/// <summary>
/// "EnemyTest": a dirt compound with sheds, a tower with a flat roof and cover about, where every
/// mission enemy fights the player: chiefs, soldiers, rangers, a roof-top shooter, a commandos'
/// patrol and a rocket launcher, two patrol soldiers, a skydiver gliding in, a commando sliding
/// down a rope, and the two kinds the helicopters drop. The player starts at the south end with
/// a rifle; a few steps in, or the first shot on a soldier, raises the alarm.
/// </summary>
public static class EnemyTestLevel
{
    public const string Name = "EnemyTest";
    public const int BuildIndex = 95;
    public const string DirtTag = "Dirt";
    public const float HalfSize = 60f;

    public static readonly Vector3 PlayerStart = new(0f, 0f, -32f);

    /// <summary>Past this line (z) the player is spotted and every soldier is alerted.</summary>
    public const float AlarmLine = -26f;
    public static readonly Vector3 TowerTop = new(22f, 9f, 26f);
    public static readonly Vector3 RopeAnchor = new(-7f, 12f, -10f);
    public static readonly Vector3 DropAnchor = new(14f, 15f, -4f);

    private static readonly Color Dirt = new(0.5f, 0.42f, 0.3f);
    private static readonly Color Concrete = new(0.6f, 0.58f, 0.55f);
    private static readonly Color Rust = new(0.45f, 0.3f, 0.2f);

    public static void Register(SceneManager scenes)
    {
        if (!scenes.Exists(Name)) scenes.Register(Name, BuildIndex, Build);
    }

    public static void Build(Scene scene)
    {
        VehicleTemplates.RegisterAll();
        Light.CreateSun("Sun", 50f, 40f, new Color(1f, 0.95f, 0.86f), 1.05f);
        RenderSettings.FogColor = new Color(0.75f, 0.78f, 0.82f);
        RenderSettings.FogStart = 80f;
        RenderSettings.FogEnd = 220f;

        Ground();
        Block("Shed West", new Vector3(-22f, 0f, 6f), new Vector3(8f, 4f, 10f), Rust);
        Block("Shed East", new Vector3(24f, 0f, 2f), new Vector3(7f, 4f, 9f), Rust);
        Block("Tower", new Vector3(TowerTop.X, 0f, TowerTop.Z), new Vector3(8f, TowerTop.Y, 8f), Concrete);
        Block("Crates", new Vector3(-4f, 0f, 4f), new Vector3(2f, 1.2f, 1.4f), new Color(0.5f, 0.36f, 0.2f));
        Block("Barrier", new Vector3(5f, 0f, -8f), new Vector3(3f, 1f, 0.5f), Concrete);
        Block("Sandbags", new Vector3(-8f, 0f, 20f), new Vector3(4f, 0.9f, 1f), new Color(0.55f, 0.5f, 0.38f));
        Block("Crane", new Vector3(RopeAnchor.X, 0f, RopeAnchor.Z + 3f), new Vector3(0.6f, RopeAnchor.Y + 0.5f, 0.6f), new Color(0.85f, 0.65f, 0.1f));
        Block("Jib", new Vector3(RopeAnchor.X, RopeAnchor.Y, RopeAnchor.Z + 1.3f), new Vector3(0.4f, 0.4f, 4f), new Color(0.85f, 0.65f, 0.1f));

        ThirdPersonController player = CombatTestLevel.CreatePlayer(PlayerStart);
        var head = new GameObject("Head", player.Transform);
        head.Transform.LocalPosition = new Vector3(0f, 1.65f, 0f);
        player.GetComponent<ShooterManager>()!.AddGun(GunKind.Rifle);
        CombatTestLevel.CreateCamera(player);

        RZ_GameController controller = new GameObject("RZ_GameController").AddComponent<RZ_GameController>();
        controller.gameType = GameType.Free;
        controller.gamePlayers.Add(player.GameObject);
        controller.player = player.GameObject;
        controller.playerHead = head;

        var cast = new GameObject("Enemies").Transform;
        foreach (SoldierPost post in Soldiers) MissionEnemies.Spawn(post, cast);
        foreach (PatrolPost post in Patrols) MissionEnemies.Spawn(post, cast);
        foreach (SpecialPost post in Specials) MissionEnemies.Spawn(post, cast);
        new GameObject("Helicopter Drops").AddComponent<TestDrops>();

        // Walking past the barrier gets the player spotted.
        var alarm = new GameObject("Alarm Zone");
        alarm.Transform.Position = new Vector3(0f, 1.5f, AlarmLine + 10f);
        BoxCollider zone = alarm.AddComponent<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(HalfSize * 2f, 3f, 20f);
        alarm.AddComponent<AlarmZone>();
    }

    /// <summary>One of each group, in the calm behaviours they start in.</summary>
    public static readonly SoldierPost[] Soldiers =
    [
        new(Enemies.Chief, Behave.STANDING, new Vector3(-12f, 0f, 10f), 180f) { AlertPoints = [new(-10f, 0f, 2f), new(-14f, 0f, -6f)], PingPong = true, Seed = 1 },
        new(Enemies.Soldier, Behave.AIMING_RANDOM, new Vector3(-2f, 0f, 14f), 180f) { AlertPoints = [new(-3f, 0f, 6f), new(2f, 0f, -4f)], Seed = 2 },
        new(Enemies.Soldier, Behave.WALKING, new Vector3(4f, 0f, 18f), 180f)
        {
            WalkingPoints = [new(8f, 0f, 18f), new(0f, 0f, 18f)], AlertPoints = [new(6f, 0f, 8f), new(7f, 0f, -6f)], Seed = 3,
        },
        new(Enemies.Ranger, Behave.STANDING, new Vector3(12f, 0f, 12f), 200f) { Seed = 4 },
        new(Enemies.Roof, Behave.StandingRoof, TowerTop + new Vector3(-2f, 0f, -2f), 200f) { Seed = 5 },
        new(Enemies.Commandor, Behave.AIMING_WALKING, new Vector3(-18f, 0f, 26f), 150f)
        {
            WalkingPoints = [new(-18f, 0f, 26f), new(-6f, 0f, 30f)], Seed = 6,
        },
        new(Enemies.rocketLauncher, Behave.STANDING, new Vector3(2f, 0f, 34f), 180f) { Seed = 7 },
    ];

    /// <summary>Two patrol soldiers walking their rounds across the yard.</summary>
    public static readonly PatrolPost[] Patrols =
    [
        new(new Vector3(-16f, 0f, -8f), 90f) { Path = [new(-16f, 0f, -8f), new(-4f, 0f, -12f), new(-16f, 0f, -18f)], Seed = 8 },
        new(new Vector3(16f, 0f, -12f), 270f) { Type = RZ.Type.Boss, Path = [new(16f, 0f, -12f), new(18f, 0f, 10f)], Health = 160f, Seed = 9 },
    ];

    /// <summary>A skydiver gliding in and a commando sliding down the crane's rope.</summary>
    public static readonly SpecialPost[] Specials =
    [
        new(RZ_SpecialEnemy.EnemyType.SkyDiver, new Vector3(18f, 22f, 10f), new Vector3(6f, 0f, -10f)) { Seed = 10 },
        new(RZ_SpecialEnemy.EnemyType.Commando, RopeAnchor, new Vector3(-6f, 0f, 10f)) { Group = Enemies.Chief, SlideSpeed = 1.2f, Seed = 11 },
    ];

    private static void Ground()
    {
        var ground = new GameObject("Ground") { Tag = DirtTag };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(HalfSize * 2f, 1f, HalfSize * 2f);
        var mesh = new MeshBuilder().AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(HalfSize * 2f, 0.1f, HalfSize * 2f), Dirt);
        for (int i = 0; i < 24; i++)
        {
            float x = (i * 37 % 100) - 50f, z = (i * 61 % 100) - 50f;
            mesh.AddBox(new Vector3(x, 0.505f, z), new Vector3(3f + i % 4, 0.01f, 2f + i % 3), ModelKit.Shade(Dirt, 0.85f + (i % 3) * 0.08f));
        }
        MeshRenderer.Attach(ground, mesh.Build("Dirt Yard"));
        var walk = new GameObject("Walkable");
        walk.AddComponent<NavWalkable>().Size = new Vector2(HalfSize * 2f - 4f, HalfSize * 2f - 4f);
    }

    // A box standing on the ground: collider, obstacle for walkers, and a mesh.
    private static void Block(string name, Vector3 foot, Vector3 size, Color color)
    {
        var go = new GameObject(name);
        go.Transform.Position = foot;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, size.Y * 0.5f, 0f);
        box.Size = size;
        if (foot.Y < 0.01f)
        {
            NavObstacle obstacle = go.AddComponent<NavObstacle>();
            obstacle.Center = box.Center;
            obstacle.Size = size;
        }
        MeshRenderer.Attach(go, new MeshBuilder().AddBox(box.Center, size, color).AddBox(box.Center + new Vector3(0f, size.Y * 0.5f, 0f), new Vector3(size.X + 0.1f, 0.12f, size.Z + 0.1f), ModelKit.Shade(color, 0.7f)).Build(name));
    }

    /// <summary>Stands in for a transport helicopter: drops a skydiver, a commando and a soldier that fight as patrol soldiers.</summary>
    private sealed class TestDrops : Behaviour
    {
        protected override void Start()
        {
            var anchor = new GameObject("Drop Point");
            anchor.Transform.Position = DropAnchor;
            var sky = new GameObject("Sky Drop Point");
            sky.Transform.Position = DropAnchor + new Vector3(-6f, 10f, 20f);
            var ground = new GameObject("Soldier Drop Point");
            ground.Transform.Position = new Vector3(-20f, 0f, -2f);
            SpecialEnemies.Drop(RZ.Type.Commando, anchor.Transform, new Vector3(10f, 0f, -10f));
            SpecialEnemies.Drop(RZ.Type.SkyDiver, sky.Transform, new Vector3(4f, 0f, 0f));
            SpecialEnemies.Drop(RZ.Type.Soldier, ground.Transform);
        }
    }
}
