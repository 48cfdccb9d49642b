/*
 * Registers templates that assemble the enemy's tank, its helicopters and their rounds and effects
 * from code, and spawns ready machines from them. Both spawn methods call RegisterAll, load a
 * template by name, place an instance, then give it what differs per machine: route, direction,
 * starting state. The build methods receive a root object and add the model first, because
 * turrets, rotors and muzzles are then looked up by node name. Machines fetch their rounds and
 * effects from Resources while being built, so those names must be registered by then. Both
 * helicopters pass through Helicopter for their common parts and add their own role afterwards.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat.Helicopters;
using ConcreteCrown.Game.Vehicles.OrinHeli;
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

    /// <summary>
    /// Fills both engine.power and engine.currentPower in BuildTank, so a new tank starts with full
    /// power.
    /// </summary>
    public const float TankPower = 300f;
    public const float TankRange = 45f;
    public const float TankReload = 4f;
    public const float ShellDamage = 25f;
    /// <summary>
    /// ShellBlast's figure, kept apart from ShellDamage, which RZ_BulletMover carries: changing one
    /// leaves the other as it was.
    /// </summary>
    public const float ShellBlastDamage = 40f;
    public const float ShellBlastRadius = 4f;
    public const float TransportPower = 250f;
    public const float GunshipPower = 200f;
    public const float GunshipRange = 70f;
    /// <summary>
    /// Only the mover's damage; the small blast of the same round has its own figure in
    /// BuildGunshipRound.
    /// </summary>
    public const float GunshipRoundDamage = 5f;

    /// <summary>Registers the enemy's machines in the current engine, once.</summary>
    public static void RegisterAll()
    {
        // The tank's name stands for the whole set: once it is registered, nothing below runs
        // again, so later calls cost one lookup.
        if (Resources.Exists(ArmourNames.EnemyTank)) return;
        ModelTemplates.RegisterAll();
        // The shell, fire and wreck come before the tank because BuildTank loads all three by
        // name; the gunship's round and the helicopter fire precede the helicopters for the same
        // reason.
        Resources.Register(new Template(ArmourNames.EnemyTankShell, BuildShell));
        Resources.Register(new Template(ArmourNames.EnemyTankFire, root => ParticleEmitter.Attach(root, EffectNames.Fire, 2f)));
        Resources.Register(new Template(ArmourNames.EnemyTankWreck, BuildWreck));
        Resources.Register(new Template(ArmourNames.EnemyTank, BuildTank));
        Resources.Register(new Template(ArmourNames.GunshipRound, BuildGunshipRound));
        Resources.Register(new Template(ArmourNames.HelicopterFire, root =>
        {
            ParticleEmitter.Attach(root, EffectNames.Fire, 1.5f);
            // The smoke gets a child object of its own, leaving the fire as the only emitter
            // attached to the root here.
            ParticleEmitter.Attach(new GameObject("Smoke", root.Transform), EffectNames.Smoke, 2f);
        }));
        Resources.Register(new Template(ArmourNames.TransportHelicopter, BuildTransport));
        Resources.Register(new Template(ArmourNames.Gunship, BuildGunship));
    }

    /// <summary>An enemy helicopter of <paramref name="kind"/> on <paramref name="route"/>, ready to set off on its first frame.</summary>
    public static HeliAIController SpawnHelicopter(string kind, WaypointPath route, bool startMove = true)
    {
        RegisterAll();
        // A route without waypoints puts the helicopter at the world origin.
        Vector3 at = route.Count > 0 ? route.Waypoints[0].Position : Vector3.Zero;
        // The kind must name a template with both a HeliAIController and a PathFollower, as the
        // two helicopters have. The tank's template has neither, so its name would fail in the
        // lines below.
        GameObject go = Resources.Load(kind)!.Spawn(at, Quaternion.Identity);
        HeliAIController heli = go.GetComponent<HeliAIController>()!;
        go.GetComponent<PathFollower>()!.Path = route;
        heli.startMove = startMove;
        return heli;
    }

    /// <summary>An enemy tank at a place, patrolling <paramref name="path"/> (or standing guard without one).</summary>
    public static TankAIController SpawnTank(Vector3 at, float yaw, WaypointPath? path, bool reverse = false, State start = State.PETROLING)
    {
        // Lets a scene spawn a tank without registering anything first.
        RegisterAll();
        GameObject go = Resources.Load(ArmourNames.EnemyTank)!.Spawn(at, Axes.FromEuler(0f, yaw, 0f));
        TankAIController tank = go.GetComponent<TankAIController>()!;
        tank.path = path;
        tank.isReversePath = reverse;
        // A patrol needs a path, so the default start with a null path becomes IDLE. Any other
        // start state is kept, with or without a path.
        tank.state = path is null && start == State.PETROLING ? State.IDLE : start;
        return tank;
    }

    /// <summary>
    /// Needs the shell, fire and wreck registered beforehand. The order inside matters too: the
    /// model creates the turret and barrel nodes that the colliders and the controller are then
    /// tied to.
    /// </summary>
    public static void BuildTank(GameObject root)
    {
        root.Tag = ArmourNames.EnemyTag;
        Transform r = root.Transform;
        // One material goes both to the model and to tank.trackMaterial below, so the controller
        // holds the very material the tracks were built with.
        Material tracks = EnemyArmourModels.TrackMaterial();
        EnemyArmourModels.BuildTank(root, tracks);
        Transform turret = r.Find(EnemyArmourModels.Turret)!;
        // The barrel hangs under the turret and the fire point under the barrel, so swinging the
        // turret carries the muzzle round with it.
        Transform barrel = turret.Find(EnemyArmourModels.Barrel)!;

        Rigidbody body = root.AddComponent<Rigidbody>();
        // A kinematic body is not pushed about by forces or collisions, which leaves the driving
        // to the agent and the controller.
        body.IsKinematic = true;
        body.UseGravity = false;
        body.Mass = 40000f;
        Hittable(r, "HullCollider", new Vector3(0f, 0.95f, 0f), new Vector3(3.3f, 1.1f, 6.7f), root);
        // Parented to the turret rather than the root, so the box turns with it. Its centre is
        // therefore measured from the turret's own origin.
        Hittable(turret, "TurretCollider", new Vector3(0f, 0.35f, -0.2f), new Vector3(2.4f, 0.7f, 2.8f), root);

        NavAgent agent = root.AddComponent<NavAgent>();
        // The hull collider is 3.3 wide, so half of it is 1.65 and a radius of 2 leaves 0.35 to
        // spare on each side.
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
        // Keep this below targetRange: at 14 against 45, a tank that has closed in still has its
        // target within range.
        tank.chaseStopDist = 14f;
        tank.fireSound = SoundLibrary.Get(SoundLibrary.Cannon);
        tank.engine.power = TankPower;
        tank.engine.currentPower = TankPower;
        // Build returns the fill, not the whole bar; the frame around it starts inactive.
        tank.engine.powerBar = PowerBar.Build(r, 3.6f);
        tank.engine.destroySound = SoundLibrary.Get(SoundLibrary.Explosion);
        tank.engine.fireParticle = Resources.Load(ArmourNames.EnemyTankFire);
        tank.engine.destroyTank = Resources.Load(ArmourNames.EnemyTankWreck);
        MapIcon.Attach(root, MapIconKind.Enemy);
    }

    public static void BuildTransport(GameObject root)
    {
        EnemyArmourModels.BuildTransport(root);
        HeliAIController heli = Helicopter(root, new Vector3(0f, 1.6f, 0.2f), new Vector3(2.4f, 2.3f, 9.5f), SoundLibrary.TransportRotor, TransportPower, 12f);
        heli.heliType = HeliAIController.HeliType.SpecialEnemy;
        Transform r = root.Transform;
        // Both of the transport's rotors use Spin's default Y axis, as both lie flat; a model
        // without either node fails here, during the build.
        Spin(r.Find(EnemyArmourModels.MainRotor)!);
        Spin(r.Find(EnemyArmourModels.RearRotor)!);
        // The four drop points at the side doors, a little outside the hull (left front, left rear, right front, right rear).
        heli.specialEnemy.spawnPoint.Add(ModelKit.Node(r, "Left_1", new Vector3(-1.7f, 1.0f, 0.6f)).Transform);
        // The collider is 2.4 wide, reaching 1.2 to each side, so points at 1.7 stand 0.5 clear of
        // it. Widening the hull means moving all four.
        heli.specialEnemy.spawnPoint.Add(ModelKit.Node(r, "Left_2", new Vector3(-1.7f, 1.0f, -1.6f)).Transform);
        heli.specialEnemy.spawnPoint.Add(ModelKit.Node(r, "Right_1", new Vector3(1.7f, 1.0f, 0.6f)).Transform);
        heli.specialEnemy.spawnPoint.Add(ModelKit.Node(r, "Right_2", new Vector3(1.7f, 1.0f, -1.6f)).Transform);
    }

    /// <summary>
    /// Needs GunshipRound and HelicopterFire registered: the first is loaded here, the second
    /// inside Helicopter.
    /// </summary>
    public static void BuildGunship(GameObject root)
    {
        EnemyArmourModels.BuildGunship(root);
        HeliAIController heli = Helicopter(root, new Vector3(0f, 1.5f, 0f), new Vector3(1.6f, 1.8f, 5.4f), SoundLibrary.Helicopter, GunshipPower, 18f);
        heli.heliType = HeliAIController.HeliType.Fire;
        Transform r = root.Transform;
        Spin(r.Find(EnemyArmourModels.MainRotor)!);
        // The tail rotor stands upright at the side, so it turns about X instead of the default Y.
        Spin(r.Find(EnemyArmourModels.TailRotor)!, RotorAxis.X);
        heli.fire.firePoint = r.Find(EnemyArmourModels.GunPoint)!.GameObject;
        heli.fire.bulletTemplate = Resources.Load(ArmourNames.GunshipRound);
        heli.fire.range = GunshipRange;
        heli.fire.fireSound = SoundLibrary.Get(SoundLibrary.HeavyGunShot);
    }

    // What both helicopters share: a body that flies kinematic until it falls, the route follower,
    // the rotor's sound, the power bar and the fire of the fall.
    private static HeliAIController Helicopter(GameObject root, Vector3 centre, Vector3 size, string rotorSound, float power, float speed)
    {
        root.Tag = ArmourNames.EnemyTag;
        // The box sits on the root, beside the controller, unlike the tank's boxes, which are
        // children that relay hits to their owner.
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Mass and angular drag have no effect while the body is kinematic; they count once it is
        // released to fall.
        body.Mass = 4000f;
        body.AngularDrag = 0.5f;
        PathFollower follower = root.AddComponent<PathFollower>();
        // The caller sets the pace: 12 for the transport, 18 for the gunship. The path itself
        // stays unset until SpawnHelicopter assigns it.
        follower.Speed = speed;
        follower.MaxBankAngle = 16f;

        AudioSource audio = new GameObject("Rotor Sound", root.Transform).AddComponent<AudioSource>();
        audio.Clip = SoundLibrary.Get(rotorSound);
        audio.Loop = true;
        audio.PlayOnAwake = true;
        audio.SpatialBlend = 1f;
        audio.Volume = 0.7f;
        audio.MinDistance = 10f;
        audio.MaxDistance = 160f;

        HeliAIController heli = root.AddComponent<HeliAIController>();
        heli.heliDestroyType = HeliAIController.HeliDestroyType.Normal;
        heli.engine.power = power;
        heli.engine.currentPower = power;
        heli.engine.powerBar = PowerBar.Build(root.Transform, 4.2f);
        heli.engine.destroySound = SoundLibrary.Get(SoundLibrary.Explosion);
        heli.engine.fireParticle = Resources.Load(ArmourNames.HelicopterFire);
        heli.isDestoryAtEnd = true;
        MapIcon.Attach(root, MapIconKind.Enemy);
        return heli;
    }

    private static void Spin(Transform rotor, RotorAxis axis = RotorAxis.Y)
    {
        HeliRotorController spin = rotor.GameObject.AddComponent<HeliRotorController>();
        spin.RotateAxis = axis;
        // Starts at the top speed, as a spawned helicopter is already in the air.
        spin.RotarSpeed = HeliRotorController.MaxSpeed;
    }

    public static void BuildGunshipRound(GameObject root)
    {
        // The tracer lies along Z, the round's forward axis, so it points the way it flies.
        ModelKit.Part(root.Transform, "Tracer", ModelKit.Cached("Gunship tracer", b => b.AddCylinderBetween(new Vector3(0f, 0f, -0.4f), new Vector3(0f, 0f, 0.4f), 0.035f, new Color(1f, 0.8f, 0.4f), 6)), ModelKit.Headlight);
        root.AddComponent<SphereCollider>().Radius = 0.1f;
        Rigidbody body = root.AddComponent<Rigidbody>();
        body.Mass = 0.2f;
        body.UseGravity = false;
        // At 110 units a second and, say, 50 physics steps a second, the round moves 2.2 units a
        // step, against a collider 0.2 across. Checking only the end positions could let it pass
        // through thin things.
        body.ContinuousCollision = true;
        body.Constraints = RigidbodyConstraints.FreezeRotation;
        RZ_BulletMover mover = root.AddComponent<RZ_BulletMover>();
        mover.Speed = mover.SpeedMax = 110f;
        mover.Lifetime = 2f;
        mover.damage = GunshipRoundDamage;
        // The enemy's own machines carry the tag "Enemy", which is not added here. AddRange
        // extends the list, so tags already in it stay.
        mover.targetTag.AddRange(["Player", "CityTarget", "Tank"]);
        ShellBlast blast = root.AddComponent<ShellBlast>();
        blast.radius = 1.5f;
        blast.damage = 3f;
        blast.explosive = false;
        blast.effectScale = 2f;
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
        // Speed and SpeedMax are set together so that they agree. Taken as units a second, 70 over
        // a lifetime of 3 seconds reaches 210, far beyond TankRange.
        mover.Speed = mover.SpeedMax = 70f;
        mover.Lifetime = 3f;
        mover.damage = ShellDamage;
        mover.targetTag.AddRange(["Player", "CityTarget", "Tank"]);
        ShellBlast blast = root.AddComponent<ShellBlast>();
        blast.radius = ShellBlastRadius;
        blast.damage = ShellBlastDamage;
    }

    /// <summary>
    /// What a destroyed tank leaves behind, reached through engine.destroyTank. It gets a collider
    /// but no Rigidbody or enemy tag here, so it stands as a fixed obstacle.
    /// </summary>
    public static void BuildWreck(GameObject root)
    {
        EnemyArmourModels.BuildWreck(root);
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, 0.8f, 0f);
        box.Size = new Vector3(3.2f, 1.3f, 6.6f);
        // Each emitter has its own child so that it can sit at its own spot: fire near the middle,
        // a smaller one towards the rear at Z -2.4, smoke above both.
        var fire = new GameObject("Fire", root.Transform);
        fire.Transform.LocalPosition = new Vector3(0.3f, 1.6f, -0.2f);
        ParticleEmitter.Attach(fire, EffectNames.Fire, 3f);
        var engineFire = new GameObject("Engine Fire", root.Transform);
        engineFire.Transform.LocalPosition = new Vector3(0f, 1.5f, -2.4f);
        ParticleEmitter.Attach(engineFire, EffectNames.Fire, 2f);
        var smoke = new GameObject("Smoke", root.Transform);
        smoke.Transform.LocalPosition = new Vector3(0f, 2.2f, -0.6f);
        ParticleEmitter.Attach(smoke, EffectNames.Smoke, 1.4f);
        root.AddComponent<WreckBurn>();
    }

    // A collider the player's weapons can hurt: its relay passes hits on to the machine's root.
    private static void Hittable(Transform parent, string name, Vector3 centre, Vector3 size, GameObject owner)
    {
        // The child needs the tag itself, since a tag on the root does not pass down to its
        // children.
        var go = new GameObject(name, parent) { Tag = ArmourNames.EnemyTag };
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
        go.AddComponent<RZ_DamageManager>().damageObject = owner;
    }
}
