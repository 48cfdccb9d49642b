/*
 * Runs a soldier as a state machine that Update steps once a frame, after Initial has set the
 * ranges, parts and first destination. Patrol or idling turns to CHASE on sight of the player, and
 * CHASE to AIMING near its destination. AIMING and FIRE then alternate until enough shots bring on
 * RELOAD, which returns to AIMING. The states share the navigation agent, whose speed and stop
 * flag must be restored when movement resumes, and deadlines measured against Time.Elapsed. Damage
 * arrives from outside through damageHit, which ends the machine by setting isDead.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat.Enemies;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace RZ.Enemy;

/// <summary>
/// A patrolling enemy soldier: walks its patrol points, chases the player who comes within its
/// sight range, stops short, turns to the player and fires bursts along its muzzle, reloads, and
/// gives up when the player gets far enough away. It sees and fires only along a clear line.
/// On death it reports its own <see cref="type"/> and leaves a body.
/// </summary>
public sealed class _EnemyAIController : Behaviour
{
    public const string _walk = "Walk";
    public const string _run = "Run";
    public const string _hit = "Hit";
    public const string _reload = "Reload";
    public const string _shoot = "Shoot";
    public const float RagdollLifetime = 8f;

    public RZ.Type type = RZ.Type.Soldier;
    /// <summary>
    /// Initial leaves the machine off while this is NONE, so assigning another state afterwards
    /// does nothing until Initial runs again.
    /// </summary>
    public State state = State.NONE;

    /// <summary>The patrol route: a path-follower path, whose waypoints are the patrol points.</summary>
    public WaypointPath? path;

    public NavAgent? agent;
    public float agentStoppingDistance;
    public AudioSource? audioSource;
    public Animator? anim;
    public List<Transform?> petrollingPoints = [];
    public float petrollingSpeed = 3f;
    public float petrollingStopDist = 2f;
    public int currentPoint;
    public int maxPoints;
    public GameObject? player;
    public float chaseSpeed = 3.5f;
    public float chaseDistance = 15f;
    /// <summary>
    /// The value here is replaced in Initial by a draw around chaseDistance, so tune chaseDistance
    /// to change where the soldier stops.
    /// </summary>
    public float chaseStopDist = 10f;
    public float aimingSpeed = 1f;
    public float followRange = 20f;
    /// <summary>
    /// Drawn around followRange in Initial; it serves as sight range, as muzzle ray length and as
    /// the distance at which a chase is given up.
    /// </summary>
    public float targetRange;
    public Template? bullet;
    public Transform? spawnPoint;
    /// <summary>
    /// Seconds between shots, not shots per second: a larger value fires more slowly.
    /// </summary>
    public float fireRate = 1f;
    /// <summary>
    /// The Time.Elapsed value that must be passed before the next shot.
    /// </summary>
    public float fireRatevalue;
    public float ammoSize = 3f;
    /// <summary>
    /// Counts shots fired since the last reload, not rounds left; it climbs to ammoSize and returns
    /// to zero.
    /// </summary>
    public int currentAmmo;
    public AudioClip? fireSound;
    /// <summary>
    /// The Time.Elapsed value at which the current reload ends, whereas reloadTime is its length in
    /// seconds.
    /// </summary>
    public float _reloadTime;
    public float reloadTime = 2f;
    public Life life = new();

    private readonly EnemySight sight = new();
    private readonly List<RaycastHit> rayHits = new(8);
    /// <summary>
    /// Set once Initial has found a state other than NONE; Update does nothing before that.
    /// </summary>
    private bool running;

    /// <summary>Shots fired so far.</summary>
    public int ShotsFired { get; private set; }

    public sealed class Life
    {
        public bool isDead;
        public AudioClip? deadSound;
        /// <summary>
        /// The full amount, used to scale the bar. currentHealth is not filled from it, so set both
        /// when giving a soldier different health.
        /// </summary>
        public float health = 100f;
        public float currentHealth = 100f;
        public Image? healthBar;
        public Template? ragdoll;
    }

    protected override void Start() => Initial();

    /// <summary>Draws its ranges, takes its parts and the player, and starts the machine unless its state is <c>NONE</c>.</summary>
    public void Initial()
    {
        // Each soldier draws its own ranges: with the defaults, targetRange falls between 18 and
        // 22 and chaseStopDist between 13 and 17.
        targetRange = GameRandom.Range(followRange - 2f, followRange + 2f);
        chaseStopDist = GameRandom.Range(chaseDistance - 2f, chaseDistance + 2f);
        agent ??= GameObject.GetComponent<NavAgent>();
        anim ??= GameObject.GetComponent<Animator>();
        audioSource ??= GameObject.GetComponent<AudioSource>();
        if (agent is not null) agentStoppingDistance = agent.StoppingDistance;
        player ??= RZ_GameController.Instance?.player;
        if (path is not null)
        {
            // A path replaces any points already listed, so the two sources do not mix.
            petrollingPoints.Clear();
            foreach (Transform t in path.Waypoints) petrollingPoints.Add(t);
        }
        else if (petrollingPoints.Count > 0)
        {
            // With no path the player's transform becomes the first patrol point, so a soldier
            // without a route heads for the player's position.
            petrollingPoints[0] = player?.Transform;
        }
        else if (player is not null)
        {
            petrollingPoints.Add(player.Transform);
        }
        if (state == State.NONE) return;
        running = true;
        if (petrollingPoints.Count > 0 && petrollingPoints[0] is { } first && agent is not null)
        {
            agent.Speed = petrollingSpeed;
            Walk();
            // currentPoint may be out of range or name a missing point, in which case the first
            // point is used.
            agent.SetDestination(PointAt(currentPoint) ?? first.Position);
        }
    }

    /// <summary>Straight-line distance to the player (infinite with no player).</summary>
    public float getPlayerDistance() =>
        player is null || player.IsDestroyed ? float.PositiveInfinity : Vector3.Distance(player.Transform.Position, Transform.Position);

    protected override void Update()
    {
        if (!running || life.isDead) return;
        // Looks the player up again when there was none at the start or the object has since been
        // destroyed.
        if (player is null || player.IsDestroyed) player = RZ_GameController.Instance?.player;
        float now = Time.Elapsed;
        switch (state)
        {
            case State.IDLE:
                if (Sees(targetRange))
                {
                    state = State.CHASE;
                    // Idling may have stopped the agent on arrival, and a new destination alone
                    // does not clear that flag here.
                    if (agent is not null) agent.IsStopped = false;
                    ChaseToPlayer();
                }
                else if (AgentOn() && agent!.HasPath && agent.RemainingDistance < petrollingStopDist + agentStoppingDistance)
                {
                    agent.IsStopped = true;
                    // Zero speed and the stop flag together keep the walking branch below from
                    // switching the animation back on in later frames.
                    agent.Speed = 0f;
                    Idle();
                }
                else if (agent is not null && agent.Speed > 0f && !agent.IsStopped)
                {
                    Walk();
                }
                break;
            case State.PETROLING:
                if (Sees(targetRange))
                {
                    state = State.CHASE;
                    ChaseToPlayer();
                }
                else if (AgentOn() && agent!.HasPath && agent.RemainingDistance < petrollingStopDist + agentStoppingDistance && petrollingPoints.Count > 0)
                {
                    // Wraps to the start after the last point: with three points the index runs 0,
                    // 1, 2, 0.
                    currentPoint = currentPoint + 1 >= petrollingPoints.Count ? 0 : currentPoint + 1;
                    maxPoints = petrollingPoints.Count;
                    if (PointAt(currentPoint) is { } next) agent.SetDestination(next);
                }
                break;
            case State.CHASE:
                if (getPlayerDistance() > targetRange)
                {
                    state = State.PETROLING;
                    BackToPatrol();
                }
                if (AgentOn() && agent!.RemainingDistance < chaseStopDist + agentStoppingDistance)
                {
                    agent.IsStopped = true;
                    agent.Speed = 0f;
                    state = State.AIMING;
                    Idle();
                }
                setDirection();
                break;
            case State.AIMING:
                // The agent still holds the destination set when the chase began, so this measures
                // the way left to that spot, not to where the player is now.
                if (AgentOn() && agent!.HasPath && agent.RemainingDistance > chaseStopDist + agentStoppingDistance)
                {
                    agent.IsStopped = false;
                    state = State.CHASE;
                    ChaseToPlayer();
                }
                else
                {
                    state = State.FIRE;
                }
                setDirection();
                break;
            case State.FIRE:
                if (now > fireRatevalue)
                {
                    // Two tests must pass: the muzzle ray has to strike something other than this
                    // soldier, and the eye needs a clear line to the player. Infinity switches off
                    // the distance limit in Sees, since range is handled by the branch below.
                    if (spawnPoint is not null && RayHits(spawnPoint.Position, spawnPoint.Forward, targetRange) && Sees(float.PositiveInfinity))
                    {
                        Fire(now);
                    }
                    else
                    {
                        // A blocked or badly aimed shot goes back to AIMING, which turns the body
                        // and tries again, without using up the firing delay.
                        state = State.AIMING;
                        Idle();
                    }
                }
                else if (getPlayerDistance() >= targetRange)
                {
                    state = State.CHASE;
                    if (agent is not null) agent.IsStopped = false;
                    ChaseToPlayer();
                }
                else
                {
                    setDirection();
                }
                break;
            case State.RELOAD:
                setDirection();
                if (now > _reloadTime)
                {
                    state = State.AIMING;
                }
                else if (getPlayerDistance() >= targetRange + chaseStopDist)
                {
                    state = State.PETROLING;
                    if (agent is not null) agent.IsStopped = false;
                    BackToPatrol();
                }
                break;
        }
    }

    private void Fire(float now)
    {
        // The caller has already checked spawnPoint, which the code below relies on.
        Shoot();
        if (fireSound is not null) audioSource?.PlayOneShot(fireSound);
        if (bullet is not null) EnemyRounds.Current.Fire(bullet, spawnPoint!.Position, spawnPoint.Rotation, Transform);
        Effects.Play(EffectNames.MuzzleFlash, spawnPoint!.Position, spawnPoint.Forward);
        ShotsFired++;
        currentAmmo++;
        fireRatevalue = now + fireRate;
        // With ammoSize at 3, the third shot raises the count to 3 and starts the reload at once,
        // overriding the FIRE state.
        if (currentAmmo >= ammoSize)
        {
            state = State.RELOAD;
            _reloadTime = now + reloadTime;
            Reload();
            currentAmmo = 0;
        }
    }

    /// <summary>Turns towards the player by at most <see cref="aimingSpeed"/> degrees a second, and lays the muzzle on them.</summary>
    public void setDirection()
    {
        if (player is null || player.IsDestroyed) return;
        Vector3 to = player.Transform.Position - Transform.Position;
        to.Y = 0f;
        // With the player directly above or below, the flattened vector is almost zero and cannot
        // be normalised, so the heading is left alone.
        if (to.LengthSquared() > 1e-6f)
        {
            Quaternion look = Axes.LookRotation(Vector3.Normalize(to));
            Transform.Rotation = Axes.RotateTowards(Transform.Rotation, look, Time.DeltaTime * aimingSpeed);
        }
        if (spawnPoint is null || spawnPoint.Parent is null) return;
        // The barrel follows the body's heading and tips up or down to the player's chest.
        Vector3 aim = player.Transform.Position + new Vector3(0f, 1.2f, 0f) - spawnPoint.Position;
        Vector3 flat = Transform.Forward;
        float horizontal = new Vector2(aim.X, aim.Z).Length();
        // A higher target gives a negative pitch: 5 up and 5 away is -45 degrees, which the clamp
        // below limits to -40. The 0.1 floor keeps the angle short of vertical.
        float pitch = MathF.Atan2(-aim.Y, MathF.Max(horizontal, 0.1f)) * Axes.Rad2Deg;
        spawnPoint.Rotation = Axes.LookRotation(flat) * Axes.FromEuler(Math.Clamp(pitch, -40f, 40f), 0f, 0f);
    }

    /// <summary>A hit for <paramref name="amount"/>: shows the bar, and at no health left reports the death once.</summary>
    public void damageHit(float amount)
    {
        if (life.healthBar?.Transform.Parent is { } frame && !frame.GameObject.ActiveSelf) frame.GameObject.SetActive(true);
        life.currentHealth -= amount;
        if (life.healthBar is not null) life.healthBar.FillAmount = life.health > 0f ? life.currentHealth / life.health : 0f;
        anim?.SetTrigger(_hit);
        // Further hits on a dead soldier still move the bar but stop here, so the death is
        // reported and the body spawned a single time.
        if (life.currentHealth > 0f || life.isDead) return;
        life.isDead = true;
        if (audioSource is not null) audioSource.Clip = life.deadSound;
        // Its own source goes with it this frame; the cry is left where it fell.
        if (life.deadSound is not null) AudioSource.PlayClipAtPoint(life.deadSound, Transform.Position);
        RZ_GameController.Instance?.EnemyDead(type);
        // The body copies the soldier's position and rotation, and is removed by its own timer
        // after the soldier has gone.
        if (life.ragdoll is not null) Destroy(life.ragdoll.Spawn(Transform.Position, Transform.Rotation), RagdollLifetime);
        Destroy(GameObject);
    }

    private bool Sees(float range)
    {
        // A distance exactly equal to the range counts as out of sight.
        if (player is null || player.IsDestroyed || getPlayerDistance() >= range) return false;
        Vector3 eye = Transform.Position + new Vector3(0f, 1.6f, 0f);
        return sight.IsClear(Transform, eye, player.Transform.Position + new Vector3(0f, 1.4f, 0f), player.Transform);
    }

    private bool RayHits(Vector3 from, Vector3 dir, float range)
    {
        // Collects all hits rather than the nearest, because the soldier's own colliders may lie
        // in front of the muzzle and must be skipped.
        Physics.RaycastAll(from, dir, rayHits, range, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        bool any = false;
        for (int i = 0; i < rayHits.Count; i++)
        {
            if (rayHits[i].Collider is { } c && !c.Transform.IsChildOf(Transform)) any = true;
        }
        // The list is reused between calls; emptying it avoids holding on to colliders until the
        // next shot.
        rayHits.Clear();
        return any;
    }

    private void ChaseToPlayer()
    {
        if (agent is null || player is null) return;
        agent.Speed = chaseSpeed;
        Run();
        // Takes the player's position at this moment. The states call this on entering CHASE, not
        // each frame, so the destination does not follow a moving player.
        agent.SetDestination(player.Transform.Position);
    }

    private void BackToPatrol()
    {
        if (agent is null) return;
        agent.Speed = petrollingSpeed;
        if (PointAt(currentPoint) is { } p) agent.SetDestination(p);
        Walk();
    }

    /// <summary>
    /// Gives null for an index out of range, an empty entry or a destroyed point, and callers then
    /// keep the destination they had.
    /// </summary>
    private Vector3? PointAt(int i) => i >= 0 && i < petrollingPoints.Count && petrollingPoints[i] is { } t && !t.IsDestroyed ? t.Position : null;

    private bool AgentOn() => agent is not null && agent.IsActiveAndEnabled;

    private void Walk() => Only(_walk);

    private void Run() => Only(_run);

    private void Shoot() => Only(_shoot);

    private void Reload() => Only(_reload);

    /// <summary>
    /// Clears the movement flags but leaves shoot and reload as they are, so a firing pose lasts
    /// through AIMING.
    /// </summary>
    private void Idle()
    {
        if (anim is null) return;
        if (anim.GetBool(_walk) || anim.GetBool(_run))
        {
            anim.SetBool(_walk, false);
            anim.SetBool(_run, false);
        }
    }

    private void Only(string flag)
    {
        // A flag already on means the other three were cleared when it was set, so there is
        // nothing to do. This holds while the four flags are switched on only through here.
        if (anim is null || anim.GetBool(flag)) return;
        anim.SetBool(_walk, flag == _walk);
        anim.SetBool(_run, flag == _run);
        anim.SetBool(_shoot, flag == _shoot);
        anim.SetBool(_reload, flag == _reload);
    }
}
