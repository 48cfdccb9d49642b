/*
 * Turns posts from mission data into working enemies. Body creates and places the object, and
 * Dress gives it the model, animator, navigation agent, voice and hit parts. Soldier or Patrol
 * then adds the fighting script with its weapon, sounds and health bar, and Airborne adds the gear
 * of those that come from above. The order matters, because later steps look up bones, the
 * Animator and the hand gun that earlier ones made. SpecialPatrol skips Body and fills an object
 * its caller already owns.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat.Enemies;
using ConcreteCrown.Game.Combat.Specials;
using ConcreteCrown.Platform;
using RZ.Enemy;

namespace ConcreteCrown.Game.Content.Enemies;

using Behave = ConcreteCrown.Game.Combat.Enemies._Enemy.Behave;
using Enemies = ConcreteCrown.Game.Combat.Enemies._Enemy.Enemies;

/// <summary>
/// Makes the mission enemies from mission data: soldiers of every group, patrol soldiers and the
/// special enemies that arrive from the air, each with its look, animator, sounds, weapon, hit
/// parts, health bar and dead body. Route points become objects under the enemy's parent.
/// </summary>
public static class MissionEnemies
{
    /// <summary>
    /// Slightly wider than the 0.3 hit capsule, so agents keep their distance before their bodies
    /// would touch.
    /// </summary>
    public const float SoldierRadius = 0.35f;

    /// <summary>A mission soldier.</summary>
    public static _Enemy Spawn(SoldierPost post, Transform? parent = null)
    {
        // Used twice, for the living model and for the dead body, so that the two match.
        CharacterLook look = EnemyLooks.For(post.Group, post.Seed);
        // Group and seed make up the name, which the route holder and the dead body's template
        // reuse.
        GameObject go = Body($"{_Enemy.NameOf(post.Group, "Soldier")} {post.Seed}", look, SoldierAnimator.Mission(), post.Position, post.Yaw, parent);
        _Enemy soldier = Soldier(go, post.Group, look);
        soldier.CurrentBehave = post.Behave;
        soldier.PingPong = post.PingPong;
        soldier.StandingAnim.AddRange(post.StandingPoses);
        soldier.randomStanding = post.RandomStanding;
        soldier.aimingX = post.AimingX;
        soldier.aimingY = post.AimingY;
        // The holder goes under the parent, not under the soldier; otherwise the route would move
        // along with whoever walks it.
        Transform points = Points(go.Name, parent);
        foreach (Vector3 p in post.WalkingPoints) soldier.WalkingPoints.Add(Point(points, "Walk", p));
        foreach (Vector3 p in post.AlertPoints) soldier.AlertPoints.Add(Point(points, "Alert", p));
        return soldier;
    }

    /// <summary>A patrol soldier.</summary>
    public static _EnemyAIController Spawn(PatrolPost post, Transform? parent = null)
    {
        CharacterLook look = EnemyLooks.Patrol(post.Seed);
        GameObject go = Body($"Patrol {post.Type} {post.Seed}", look, SoldierAnimator.Patrol(), post.Position, post.Yaw, parent);
        _EnemyAIController ai = Patrol(go, look, post.Type, post.Health);
        ai.state = post.State;
        // An empty path leaves ai.path unset here, which is the case where the player becomes the
        // first point. A given route loops.
        if (post.Path.Count > 0) ai.path = WaypointPath.Create($"{go.Name} Path", [.. post.Path], loop: true, parent);
        return ai;
    }

    /// <summary>A special enemy that fights as a mission soldier of the post's group once down.</summary>
    public static RZ_SpecialEnemy Spawn(SpecialPost post, Transform? parent = null)
    {
        // Only commandos get the rope outfit; the other types, a standing soldier included, wear
        // the skydiver's.
        CharacterLook look = post.Type == RZ_SpecialEnemy.EnemyType.Commando ? EnemyLooks.Commando(post.Seed) : EnemyLooks.SkyDiver(post.Seed);
        // The post gives the rope's top, but the root is at the feet, so 1.8 for the body is added
        // to the drop. With the default 1.5, a rope top at height 20 puts the feet at 16.7.
        Vector3 start = post.Type == RZ_SpecialEnemy.EnemyType.Commando ? post.Position - new Vector3(0f, post.RopeDrop + 1.8f, 0f) : post.Position;
        GameObject go = Body($"{post.Type} {post.Seed}", look, SoldierAnimator.Mission(special: true), start, 0f, parent);
        Transform points = Points(go.Name, parent);
        // The air behaviour comes first, so that its first frame holds the soldier back before the soldier's own.
        RZ_SpecialEnemy special = go.AddComponent<RZ_SpecialEnemy>();
        special.type = post.Type;
        special.AlertPos = Point(points, "Alert", post.AlertPoint);
        // Must run before Airborne, which takes this soldier's canvas and bar and searches for its
        // hand gun.
        _Enemy soldier = Soldier(go, post.Group, look);
        soldier.CurrentBehave = Behave.STANDING;
        soldier.StandingAnim.Add(0.1f);
        Airborne(special, go, soldier.CanvasObject, soldier.HealthBar);
        if (post.Type == RZ_SpecialEnemy.EnemyType.Commando)
        {
            // Skydivers and standing soldiers keep the component's own falling speed.
            special.fallingSpeed = post.SlideSpeed;
            special.ropeJumpPoint = Point(points, "RopeTop", post.Position);
        }
        return special;
    }

    /// <summary>Fills <paramref name="root"/> as a special enemy that fights as a patrol soldier once down; its kind is for the spawner to set.</summary>
    public static SpecialEnemyAI SpecialPatrol(GameObject root, int seed = 0)
    {
        CharacterLook look = EnemyLooks.SkyDiver(seed);
        // The root's name and position are left as the caller set them.
        Dress(root, look, SoldierAnimator.Patrol(special: true));
        // Added ahead of the patrol script, in the same order as in Spawn, so the air behaviour
        // gets the first say.
        SpecialEnemyAI special = root.AddComponent<SpecialEnemyAI>();
        _EnemyAIController ai = Patrol(root, look, RZ.Type.Soldier, 100f);
        ai.state = State.PETROLING;
        special.fallingSpeed = 4f;
        // The canvas is reached through the fill image, since Patrol does not return it; no bar is
        // passed, and the frame is already hidden.
        Airborne(special, root, ai.life.healthBar?.Canvas?.GameObject, null);
        return special;
    }

    private static GameObject Body(string name, CharacterLook look, AnimatorController controller, Vector3 at, float yaw, Transform? parent)
    {
        var go = new GameObject(name, parent);
        // Placed before Dress, so the navigation agent is added where the enemy is to stand.
        go.Transform.SetPositionAndRotation(at, Axes.FromEuler(0f, yaw, 0f));
        Dress(go, look, controller);
        return go;
    }

    private static void Dress(GameObject go, CharacterLook look, AnimatorController controller)
    {
        go.Tag = EnemyTags.Enemy;
        // The model comes before HitParts, which needs the head bone to attach the head sphere.
        HumanoidModel.Build(go, look);
        go.AddComponent<Animator>().Controller = controller;
        NavAgent agent = go.AddComponent<NavAgent>();
        agent.Radius = SoldierRadius;
        agent.StoppingDistance = 0.2f;
        agent.AngularSpeed = 540f;
        agent.Acceleration = 24f;
        AudioSource voice = go.AddComponent<AudioSource>();
        voice.SpatialBlend = 1f;
        voice.MaxDistance = 70f;
        // The look's height scales the body capsule, so taller soldiers can be hit over their full
        // length.
        EnemyGear.HitParts(go, look.Height);
        MapIcon.Attach(go, MapIconKind.Enemy);
    }

    private static _Enemy Soldier(GameObject go, Enemies group, CharacterLook look)
    {
        _Enemy soldier = go.AddComponent<_Enemy>();
        soldier.TypeOfEnemies = group;
        GunKind weapon = WeaponOf(group);
        // The gun's muzzle becomes the point bullets leave from, so shots follow the animated
        // hand.
        Transform muzzle = EnemyGear.HandGun(go, weapon == GunKind.None ? GunKind.Rifle : weapon, out _);
        soldier.bulletSpawnPoint = muzzle;
        soldier.fireRate = FireRateOf(group);
        // This group still has the rifle from above and gets the launcher as well, each with its
        // own muzzle and round.
        if (group == Enemies.rocketLauncher)
        {
            soldier.rocketSpawnPoint = EnemyGear.Launcher(go);
            soldier.rocket = EnemyRoundTemplates.Rocket;
        }
        soldier.bullet = EnemyRoundTemplates.For(weapon);
        soldier.HealthBar = EnemyGear.HealthBar(go, out GameObject canvas, out _);
        soldier.CanvasObject = canvas;
        soldier.FireSound = EnemySounds.Fire(weapon == GunKind.None ? GunKind.Rifle : weapon);
        soldier.AlertSounds = EnemySounds.AlertShouts();
        soldier.HitSound = EnemySounds.Hit();
        soldier.DeadSound = EnemySounds.Death();
        soldier.ReloadSound = EnemySounds.Reload();
        // Reads the object's name, so it has to be set by now; the template is made for this
        // soldier alone.
        soldier.enemyRagdoll = EnemyGear.DeadBody(go.Name, look);
        return soldier;
    }

    private static _EnemyAIController Patrol(GameObject go, CharacterLook look, RZ.Type type, float health)
    {
        _EnemyAIController ai = go.AddComponent<_EnemyAIController>();
        ai.type = type;
        // The muzzle is ignored: patrol shots leave from the fixed point below, which hangs from
        // the root and does not sway with the hand.
        EnemyGear.HandGun(go, GunKind.Rifle, out _);
        ai.spawnPoint = ModelKit.Node(go.Transform, "FirePoint", new Vector3(0.12f, 1.42f, 0.55f)).Transform;
        ai.bullet = EnemyRoundTemplates.For(GunKind.Rifle);
        ai.fireSound = SoundLibrary.Get(SoundLibrary.RifleShot);
        ai.aimingSpeed = 240f;
        ai.reloadTime = 2.5f;
        ai.fireRate = 0.6f;
        // Both values are set, so the soldier starts at full health whatever the post gives.
        ai.life.health = health;
        ai.life.currentHealth = health;
        // One cry is picked at creation and kept, unlike a mission soldier, which holds the whole
        // list.
        ai.life.deadSound = SoundLibrary.Pick(SoundLibrary.Death);
        ai.life.ragdoll = EnemyGear.DeadBody(go.Name, look);
        ai.life.healthBar = EnemyGear.HealthBar(go, out _, out GameObject frame);
        // Only the frame is switched off; the canvas around it stays active.
        frame.SetActive(false);
        return ai;
    }

    /// <summary>
    /// Needs a dressed object that already has its hand gun.
    /// </summary>
    private static void Airborne(AirborneEnemy special, GameObject go, GameObject? canvas, Image? bar)
    {
        special.CanvasObject = canvas;
        special.HealthBar = bar;
        // The probe looks straight down from 0.25 above the feet, so it starts above the ground
        // rather than in it. Forward serves as the up hint because the usual up would be parallel
        // to the view.
        special.rayStartPoint = ModelKit.Node(go.Transform, "GroundProbe", new Vector3(0f, 0.25f, 0f), Axes.LookRotation(-Axes.Up, Axes.Forward));
        special.parachuteAnim = EnemyGear.Parachute(go);
        special.parachuteAnim.GameObject.SetActive(false);
        special.ropeLine = EnemyGear.Rope(go);
        special.ropeHandPoint = go.Transform.FindDeep(HumanoidBones.LeftHand);
        special.backHangRifle = EnemyGear.BackRifle(go);
        // Found by the name HandGun gives it, and null if no gun was made. With the slung rifle
        // set above, the script holds both and can show either.
        special.handRifle = go.Transform.FindDeep("HandRifle")?.GameObject;
    }

    /// <summary>
    /// Chiefs and roof shooters are the exceptions; other groups, rocket soldiers included, carry a
    /// rifle.
    /// </summary>
    private static GunKind WeaponOf(Enemies group) => group switch
    {
        Enemies.Chief => GunKind.Pistol,
        Enemies.Roof => GunKind.Sniper,
        _ => GunKind.Rifle,
    };

    private static float FireRateOf(Enemies group) => group switch
    {
        Enemies.Roof => 1.4f,
        Enemies.Ranger => 0.6f,
        _ => 0.5f,
    };

    private static Transform Points(string owner, Transform? parent) => new GameObject($"{owner} Points", parent).Transform;

    private static Transform Point(Transform holder, string name, Vector3 at)
    {
        var p = new GameObject(name, holder);
        // Sets the world position, so a point stays where the mission data puts it even if the
        // parent is moved or turned.
        p.Transform.Position = at;
        return p.Transform;
    }
}
