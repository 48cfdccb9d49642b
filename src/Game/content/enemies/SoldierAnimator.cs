/*
 * Builds the state machines that animate soldiers, one controller for each pairing of mission or
 * patrol with ordinary or airborne. Mission and Patrol pick a lazy field whose first read runs
 * Create; later reads return the same controller, so a change made to it reaches whoever shares
 * it. Create declares the parameters, then adds the layers, while GroundTransition, Air and
 * AimWhenStill attach the conditions that move between states. Nothing here plays an animation:
 * the parameters are set elsewhere, and the transitions turn them into poses.
 */
using ConcreteCrown.Game.Combat.Enemies;
using ConcreteCrown.Platform;
using RZ.Enemy;

namespace ConcreteCrown.Game.Content.Enemies;

/// <summary>
/// The soldiers' animators, made in code. Layer 0 moves the whole body: stand, walk, run,
/// crouch, the parachute and rope poses in the air, and the fall at death. Layer 1 aims and fires
/// the rifle; layer 2 flinches at a hit; layer 3 plays the reload "Rifle_Reload_2".
/// <para>A mission soldier's body follows its floats ("Vertical" above 0.5 runs, above 0.05
/// walks; "StandingPose" 0.7 and up crouches behind cover) and it aims while stopped
/// ("IsStopRU") and fires while "IsShoot". A patrol soldier's follows the bools "Walk", "Run",
/// "Shoot" and "Reload". A special enemy hangs in the air while "Soldier" is clear and its
/// "SoldierType" is its kind's skydiver or commando value.</para>
/// </summary>
public static class SoldierAnimator
{
    public const string Stand = "Stand";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string Crouch = "Crouch";
    public const string Parachute = "Parachute";
    public const string Rope = "Rope";
    public const string Death = "Death";
    public const string AimState = "Aim";
    public const string ShootState = "Shoot";

    private const float Blend = 0.2f;

    /// <summary>
    /// A kind of -1 tells Create to leave that air pose out, so ordinary soldiers get neither
    /// Parachute nor Rope.
    /// </summary>
    private static readonly Lazy<AnimatorController> MissionSoldier = new(() => Create(patrol: false, sky: -1, rope: -1));
    private static readonly Lazy<AnimatorController> PatrolSoldier = new(() => Create(patrol: true, sky: -1, rope: -1));
    /// <summary>
    /// The two special controllers number their kinds differently: 0 and 1 here, the RZ.Type values
    /// for patrol. The SoldierType set on an animator must follow the numbering of its own
    /// controller.
    /// </summary>
    private static readonly Lazy<AnimatorController> MissionSpecial = new(() => Create(patrol: false, sky: 0, rope: 1));
    private static readonly Lazy<AnimatorController> PatrolSpecial = new(() => Create(patrol: true, sky: (int)RZ.Type.SkyDiver, rope: (int)RZ.Type.Commando));

    /// <summary>For a mission soldier (<see cref="_Enemy"/>), in the air first when <paramref name="special"/>.</summary>
    public static AnimatorController Mission(bool special = false) => special ? MissionSpecial.Value : MissionSoldier.Value;

    /// <summary>For a patrol soldier (<see cref="_EnemyAIController"/>), in the air first when <paramref name="special"/>.</summary>
    public static AnimatorController Patrol(bool special = false) => special ? PatrolSpecial.Value : PatrolSoldier.Value;

    private static AnimatorController Create(bool patrol, int sky, int rope)
    {
        var c = new AnimatorController(patrol ? "Patrol Soldier" : "Mission Soldier");
        // Both variants declare both sets of names, though their transitions read different ones.
        // SoldierType starts at -1, which matches no air pose, so a clear SoldierFlag alone does
        // not lift a soldier off the ground.
        c.AddFloat(_Enemy.InputMagnitude).AddFloat(_Enemy.Vertical).AddFloat(_Enemy.Horizontal)
            .AddFloat(_Enemy.VerAimAngle).AddFloat(_Enemy.HorAimAngle).AddFloat(_Enemy.StandingPose)
            .AddBool(_Enemy.IsShoot).AddBool(_Enemy.IsStopRU).AddBool(_Enemy.IsStopLU).AddBool(_Enemy.IsDead).AddBool(_Enemy.IsReload)
            .AddTrigger(_Enemy.HitTrg).AddTrigger(_Enemy.ReloadTrg)
            .AddBool(_EnemyAIController._walk).AddBool(_EnemyAIController._run).AddBool(_EnemyAIController._shoot).AddBool(_EnemyAIController._reload)
            .AddTrigger(_EnemyAIController._hit)
            .AddFloat(Combat.Specials.AirborneEnemy.SoldierType, -1f).AddBool(Combat.Specials.AirborneEnemy.SoldierFlag);

        AnimatorLayer b = c.AddLayer("Base");
        b.AddState(Stand, 3f, loop: true, HumanoidPoses.Idle);
        b.AddState(Walk, 1.05f, loop: true, HumanoidPoses.Walk);
        b.AddState(Run, 0.72f, loop: true, HumanoidPoses.Run);
        b.AddState(Crouch, 2.5f, loop: true, HumanoidPoses.Crouch);
        // The flag bars leaving through an any-state transition, not entering by one, since Death
        // is itself entered that way. Without it, an enemy killed in the air, with SoldierFlag
        // still clear, would be pulled from Death back into its hanging pose.
        b.AddState(Death, 1.4f, loop: false, HumanoidPoses.Death).AcceptsAnyStateTransitions = false;
        string[] ground = patrol ? [Stand, Walk, Run] : [Stand, Walk, Run, Crouch];
        // Links each ground state directly to the others, so a soldier can go from Run to Stand
        // without passing through Walk. Three states make 6 transitions, four make 12.
        foreach (string from in ground)
        {
            foreach (string to in ground)
            {
                if (from != to) GroundTransition(b.GetState(from)!, to, patrol);
            }
        }
        if (sky >= 0) Air(b, Parachute, 2.4f, HumanoidPoses.Parachute, sky);
        if (rope >= 0) Air(b, Rope, 0.9f, HumanoidPoses.RopeSlide, rope);
        // Covers the ground states. The air poses refuse any-state transitions, so Air gives them
        // their own way to Death.
        b.AddAnyStateTransition(Death).If(_Enemy.IsDead).Blend(0.15f);

        AnimatorLayer u = c.AddLayer("UpperBody").MaskBones(HumanoidController.UpperBody);
        u.AddState("Empty");
        u.AddState(AimState, 1f, loop: true, HumanoidPoses.AimRifle);
        u.AddState(ShootState, 0.2f, loop: true, HumanoidPoses.ShootRifle);
        string shooting = patrol ? _EnemyAIController._shoot : _Enemy.IsShoot;
        // Firing can start straight from Empty, without aiming first. It ends through Aim, so the
        // rifle stays raised between bursts until a rule below lowers it.
        u.GetState("Empty")!.AddTransition(ShootState).If(shooting).IfNot(_Enemy.IsDead).Blend(0.1f);
        u.GetState(AimState)!.AddTransition(ShootState).If(shooting).Blend(0.08f);
        u.GetState(ShootState)!.AddTransition(AimState).IfNot(shooting).Blend(0.12f);
        if (patrol)
        {
            // Aims whenever it stands on the ground.
            if (sky < 0)
            {
                AimWhenStill(u.GetState("Empty")!.AddTransition(AimState));
            }
            else
            {
                // Conditions chained on one transition must hold together, so the two alternatives
                // need two transitions. This one covers an enemy that has landed; the next covers
                // a type that is neither air kind nor the unset -1, which stands on the ground
                // from the start. A hanging enemy meets neither and keeps its arms in the air
                // pose.
                AimWhenStill(u.GetState("Empty")!.AddTransition(AimState).If(Combat.Specials.AirborneEnemy.SoldierFlag));
                AimWhenStill(u.GetState("Empty")!.AddTransition(AimState)
                    .When(Combat.Specials.AirborneEnemy.SoldierType, AnimatorConditionMode.NotEqual, sky)
                    .When(Combat.Specials.AirborneEnemy.SoldierType, AnimatorConditionMode.NotEqual, rope)
                    .When(Combat.Specials.AirborneEnemy.SoldierType, AnimatorConditionMode.NotEqual, -1f));
            }
            // Two transitions, because walking or running alone must lower the rifle; both
            // conditions on one would wait for the two bools together.
            u.GetState(AimState)!.AddTransition("Empty").If(_EnemyAIController._walk).Blend(Blend);
            u.GetState(AimState)!.AddTransition("Empty").If(_EnemyAIController._run).Blend(Blend);
        }
        else
        {
            u.GetState("Empty")!.AddTransition(AimState).If(_Enemy.IsStopRU).IfNot(_Enemy.IsDead).Blend(Blend);
            // Both bools must be clear, so a soldier that is still shooting does not drop its aim
            // when IsStopRU clears.
            u.GetState(AimState)!.AddTransition("Empty").IfNot(_Enemy.IsStopRU).IfNot(_Enemy.IsShoot).Blend(Blend);
            // A soldier killed while stopped still has IsStopRU set, which blocks the transition
            // above, so death needs its own way out. The IsDead test on the way in then keeps it
            // from aiming again.
            u.GetState(AimState)!.AddTransition("Empty").If(_Enemy.IsDead).Blend(Blend);
        }

        AnimatorLayer h = c.AddLayer("Hit").MaskBones(HumanoidBones.Spine, HumanoidBones.Chest, HumanoidBones.Neck, HumanoidBones.Head);
        h.AddState("Empty");
        h.AddState("Hit", 0.45f, loop: false, HumanoidPoses.HitFront).AddTransition("Empty").AtExitTime(1f).Blend(0.15f);
        // ToSelf lets a second hit restart the flinch before the first has finished. The two
        // triggers serve the two kinds of enemy.
        h.AddAnyStateTransition("Hit").If(_Enemy.HitTrg).ToSelf().Blend(0.05f);
        h.AddAnyStateTransition("Hit").If(_EnemyAIController._hit).ToSelf().Blend(0.05f);

        AnimatorLayer r = c.AddLayer("Reload").MaskBones(HumanoidController.UpperBody);
        r.AddState("Empty");
        r.AddState(_Enemy.ReloadState, 1.2f, loop: false, HumanoidPoses.Reload).AddTransition("Empty").AtExitTime(1f).Blend(0.2f);
        r.AddAnyStateTransition(_Enemy.ReloadState).If(_Enemy.ReloadTrg).Blend(0.15f);
        // Starts from Empty rather than from any state, so a bool that stays set does not
        // interrupt the clip. If it is still set once the layer is back in Empty, the reload plays
        // again.
        if (patrol) r.GetState("Empty")!.AddTransition(_Enemy.ReloadState).If(_EnemyAIController._reload).Blend(0.15f);
        return c;
    }

    private static void AimWhenStill(AnimatorTransition t) => t.IfNot(_EnemyAIController._walk).IfNot(_EnemyAIController._run).Blend(Blend);

    /// <summary>
    /// The condition depends on the target alone, so a given target is reached on the same terms
    /// from whichever state the body is in. The conditions for different targets exclude each
    /// other, which keeps the order of the transitions from mattering.
    /// </summary>
    private static void GroundTransition(AnimatorState from, string to, bool patrol)
    {
        AnimatorTransition t = from.AddTransition(to).Blend(Blend);
        if (patrol)
        {
            switch (to)
            {
                case Run:
                    t.If(_EnemyAIController._run);
                    break;
                case Walk:
                    // Run wins when both bools are set: with walk and run true, this fails and the
                    // Run condition holds.
                    t.If(_EnemyAIController._walk).IfNot(_EnemyAIController._run);
                    break;
                default:
                    t.IfNot(_EnemyAIController._walk).IfNot(_EnemyAIController._run);
                    break;
            }
            return;
        }
        // For example, Vertical 0.8 runs and 0.3 walks; at 0 a StandingPose of 0.9 crouches and
        // 0.2 stands. Keep the 0.05, 0.5 and 0.7 limits equal across the cases, or two targets
        // could qualify at once.
        switch (to)
        {
            case Run:
                t.When(_Enemy.Vertical, AnimatorConditionMode.Greater, 0.5f);
                break;
            case Walk:
                t.When(_Enemy.Vertical, AnimatorConditionMode.Greater, 0.05f).When(_Enemy.Vertical, AnimatorConditionMode.Less, 0.5f);
                break;
            case Crouch:
                t.When(_Enemy.Vertical, AnimatorConditionMode.Less, 0.05f).When(_Enemy.StandingPose, AnimatorConditionMode.Greater, 0.7f);
                break;
            default:
                t.When(_Enemy.Vertical, AnimatorConditionMode.Less, 0.05f).When(_Enemy.StandingPose, AnimatorConditionMode.Less, 0.7f);
                break;
        }
    }

    // Hangs in this pose from the start while its kind is this one and it has not touched ground.
    private static void Air(AnimatorLayer b, string name, float length, string pose, int kind)
    {
        AnimatorState s = b.AddState(name, length, loop: true, pose);
        // Keeps a change of SoldierType in mid-air from swapping one hanging pose for the other.
        // It also shuts out the any-state Death, hence the explicit one below.
        s.AcceptsAnyStateTransitions = false;
        s.AddTransition(Stand).If(Combat.Specials.AirborneEnemy.SoldierFlag).Blend(0.3f);
        s.AddTransition(Death).If(_Enemy.IsDead).Blend(0.2f);
        // Can be taken from the ground states, with a short blend so the enemy barely shows a
        // standing pose first. Once SoldierFlag is set this no longer holds, so a landed enemy
        // stays down.
        b.AddAnyStateTransition(name).IfNot(Combat.Specials.AirborneEnemy.SoldierFlag).When(Combat.Specials.AirborneEnemy.SoldierType, AnimatorConditionMode.Equals, kind).Blend(0.05f);
    }
}
