using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Platform;
using RZ.Tank;

namespace ConcreteCrown.Game.Content.Armour;

/// <summary>
/// The enemy's machines, fully assembled and registered in <see cref="Resources"/> under
/// <see cref="ArmourNames"/>: the tank with its shell, fire and wreck; the transport and the gunship
/// with the gunship's rounds and the fire of a helicopter going down.
/// </summary>
public static class ArmourTemplates
{
    /// <summary>How fast the enemy tank's turret swings, degrees a second: it finds a player who walks, and one who stands still within a few seconds.</summary>
    public const float TankAimingSpeed = 45f;

    public const float TankPower = 300f;
    public const float TankRange = 45f;
    public const float TankReload = 4f;
    public const float ShellDamage = 25f;
    public const float ShellBlastDamage = 40f;
    public const float ShellBlastRadius = 4f;

    private static readonly Lock Gate = new();
    private static bool registered;

    public static void RegisterAll()
    {
        lock (Gate)
        {
            if (registered) return;
            registered = true;
        }
        ModelTemplates.RegisterAll();
        Resources.Register(new Template(ArmourNames.EnemyTankShell, BuildShell));
        Resources.Register(new Template(ArmourNames.EnemyTankFire, root => ParticleEmitter.Attach(root, EffectNames.Fire, 2f)));
        Resources.Register(new Template(ArmourNames.EnemyTankWreck, BuildWreck));
        Resources.Register(new Template(ArmourNames.EnemyTank, BuildTank));
    }

    /// <summary>An enemy tank at a place, patrolling <paramref name="path"/> (or standing guard without one).</summary>
    public static TankAIController SpawnTank(Vector3 at, float yaw, WaypointPath? path, bool reverse = false, State start = State.PETROLING)
    {
        RegisterAll();
        GameObject go = Resources.Load(ArmourNames.EnemyTank)!.Spawn(at, Axes.FromEuler(0f, yaw, 0f));
        TankAIController tank = go.GetComponent<TankAIController>()!;
        tank.path = path;
        tank.isReversePath = reverse;
        tank.state = path is null && start == State.PETROLING ? State.IDLE : start;
        return tank;
    }

    public static void BuildTank(GameObject root)
    {
        root.Tag = ArmourNames.EnemyTag;
        Transform r = root.Transform;
        Material tracks = EnemyArmourModels.TrackMaterial();
        EnemyArmourModels.BuildTank(root, tracks);
        Transform turret = r.Find(EnemyArmourModels.Turret)!;
        Transform barrel = turret.Find(EnemyArmourModels.Barrel)!;

        Rigidbody body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 40000f;
        Hittable(r, "HullCollider", new Vector3(0f, 0.95f, 0f), new Vector3(3.3f, 1.1f, 6.7f), root);
        Hittable(turret, "TurretCollider", new Vector3(0f, 0.35f, -0.2f), new Vector3(2.4f, 0.7f, 2.8f), root);

        NavAgent agent = root.AddComponent<NavAgent>();
        agent.Radius = 2f;
        agent.Height = 2.5f;
        agent.StoppingDistance = 1f;
        agent.AngularSpeed = 70f;
        agent.Acceleration = 3f;
        agent.AvoidOthers = true;

        AudioSource audio = root.AddComponent<AudioSource>();
        audio.Clip = SoundLibrary.Get(SoundLibrary.TankEngine);
        audio.Loop = true;
        audio.PlayOnAwake = true;
        audio.SpatialBlend = 1f;
        audio.Volume = 0.55f;
        audio.MinDistance = 6f;
        audio.MaxDistance = 90f;

        TankAIController tank = root.AddComponent<TankAIController>();
        tank.cannon = turret;
        tank.barrel = barrel;
        tank.spawnPoint = barrel.Find(EnemyArmourModels.FirePoint);
        tank.bullet = Resources.Load(ArmourNames.EnemyTankShell);
        tank.trackMaterial = tracks;
        tank.aimingSpeed = TankAimingSpeed;
        tank.targetRange = TankRange;
        tank.reloadTime = TankReload;
        tank.chaseStopDist = 14f;
        tank.fireSound = SoundLibrary.Get(SoundLibrary.Cannon);
        tank.engine.power = TankPower;
        tank.engine.currentPower = TankPower;
        tank.engine.powerBar = PowerBar.Build(r, 3.6f);
        tank.engine.destroySound = SoundLibrary.Get(SoundLibrary.Explosion);
        tank.engine.fireParticle = Resources.Load(ArmourNames.EnemyTankFire);
        tank.engine.destroyTank = Resources.Load(ArmourNames.EnemyTankWreck);
    }

    public static void BuildShell(GameObject root)
    {
        ModelKit.Part(root.Transform, "Round", ModelKit.Cached("Tank shell", b => b.AddCylinderBetween(new Vector3(0f, 0f, -0.25f), new Vector3(0f, 0f, 0.25f), 0.09f, new Color(0.75f, 0.6f, 0.3f), 8)), ModelKit.Headlight);
        root.AddComponent<SphereCollider>().Radius = 0.2f;
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = 5f;
        body.UseGravity = false;
        body.ContinuousCollision = true;
        // A spinning round would turn its own forward axis away on the first glancing contact.
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        RZ_BulletMover mover = root.AddComponent<RZ_BulletMover>();
        mover.Speed = mover.SpeedMax = 70f;
        mover.Lifetime = 3f;
        mover.damage = ShellDamage;
        mover.targetTag.AddRange(["Player", "CityTarget", "Tank"]);
        ShellBlast blast = root.AddComponent<ShellBlast>();
        blast.radius = ShellBlastRadius;
        blast.damage = ShellBlastDamage;
        blast.sound = SoundLibrary.Get(SoundLibrary.Explosion);
    }

    public static void BuildWreck(GameObject root)
    {
        EnemyArmourModels.BuildWreck(root);
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.8f, 0f);
        box.Size = new Vector3(3.2f, 1.3f, 6.6f);
        var fire = new GameObject("Fire", root.Transform);
        fire.Transform.LocalPosition = new Vector3(0.3f, 1.6f, -0.2f);
        ParticleEmitter.Attach(fire, EffectNames.Fire, 1.6f);
        var smoke = new GameObject("Smoke", root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 2.2f, -0.6f);
        ParticleEmitter.Attach(smoke, EffectNames.Smoke, 1.4f);
        root.AddComponent<WreckBurn>();
    }

    // A collider the player's weapons can hurt: its relay passes hits on to the machine's root.
    private static void Hittable(Transform parent, string name, Vector3 centre, Vector3 size, GameObject owner)
    {
        var go = new GameObject(name, parent) { Tag = ArmourNames.EnemyTag };
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        go.AddComponent<RZ_DamageManager>().damageObject = owner;
    }
}
