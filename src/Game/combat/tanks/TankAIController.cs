using System.Numerics;

namespace RZ.Tank;

/// <summary>
/// An enemy tank: patrols its waypoints (forwards or backwards), chases the player who comes within
/// <see cref="targetRange"/>, stops short, turns its cannon onto the player and fires one shell
/// when the muzzle finds something, then waits out its reload. Its tracks scroll while it moves.
/// Hits ("damageHit") drain its power; at none left it leaves a wreck, reports a kill and is gone.
/// </summary>
public sealed class TankAIController : Behaviour
{
    public State state = State.NONE;
    public WaypointPath? path;
    public bool isReversePath;
    public NavAgent? agent;
    public float agentStoppingDistance;
    public AudioSource? audioSource;
    public List<Transform> petrollingPoints = [];
    public float petrollingSpeed = 3f;
    public float petrollingStopDist = 2f;
    public int currentPoint;
    public int maxPoints;
    public Material? trackMaterial;
    public float trackValue;
    public GameObject? player;
    public float chaseSpeed = 3.5f;
    public float chaseStopDist = 10f;
    public float aimingSpeed = 1f;
    public float targetRange = 40f;
    public Transform? cannon;

    /// <summary>The barrel under the turret, raised or lowered onto the player as the turret turns (none: it stays level).</summary>
    public Transform? barrel;

    public Template? bullet;
    public Transform? spawnPoint;
    public float _reloadTime;
    public float reloadTime = 4f;
    public Engine engine = new();

    /// <summary>The cannon's report, played as a shell leaves.</summary>
    public AudioClip? fireSound;

    /// <summary>How far the barrel may dip below level and rise above it, degrees.</summary>
    public float barrelDepression = 8f, barrelElevation = 15f;

    /// <summary>Shells fired so far.</summary>
    public int ShellsFired { get; private set; }

    // How close to the muzzle something must be to count as in front of it when the ray starts inside it.
    private const float MuzzleReach = 0.25f;

    // Raycasts against everything, as the firing check asks.
    private const int AllLayers = ~0;

    public sealed class Engine
    {
        public bool isDestory;
        public AudioClip? destroySound;
        public float power = 100f;
        public float currentPower = 100f;
        public Image? powerBar;
        public Template? fireParticle;
        public Template? destroyTank;
    }

    /// <summary>Straight-line distance between the player and the tank (infinite with no player).</summary>
    public float getPlayerDistance() => IsAlive(player) ? Vector3.Distance(player!.Transform.Position, Transform.Position) : float.PositiveInfinity;

    protected override void Awake()
    {
        agent ??= GetComponent<NavAgent>();
        if (agent is not null) agentStoppingDistance = agent.StoppingDistance;
        audioSource ??= GetComponent<AudioSource>();
        player ??= RZ_GameController.Instance?.player;
        TakePath();
    }

    protected override void Start()
    {
        // The mission controller may have chosen its player after this tank was made.
        player ??= RZ_GameController.Instance?.player;
        TakePath();
        if (state == State.NONE || agent is null || petrollingPoints.Count == 0) return;
        agent.Speed = petrollingSpeed;
        currentPoint = isReversePath ? petrollingPoints.Count - 1 : 0;
        GoTo(petrollingPoints[currentPoint].Position);
    }

    protected override void Update()
    {
        if (engine.isDestory) return;
        switch (state)
        {
            case State.IDLE: Idle(); break;
            case State.PETROLING: Patrol(); break;
            case State.CHASE: Chase(); break;
            case State.AIMING: Aim(); break;
            case State.FIRE: Fire(); break;
            case State.RELOAD: Reload(); break;
        }
    }

    private void Idle()
    {
        if (getPlayerDistance() < targetRange)
        {
            state = State.CHASE;
            if (agent is not null) agent.IsStopped = false;
            StartChase();
        }
        else if (Arrived(petrollingStopDist))
        {
            agent!.IsStopped = true;
            agent.Speed = 0f;
        }
        else if (agent is not null && agent.Speed > 0f && !agent.IsStopped)
        {
            ScrollTracks(petrollingSpeed);
        }
    }

    private void Patrol()
    {
        if (getPlayerDistance() < targetRange)
        {
            state = State.CHASE;
            StartChase();
            return;
        }
        ScrollTracks(petrollingSpeed);
        if (!Arrived(petrollingStopDist)) return;
        maxPoints = petrollingPoints.Count;
        if (maxPoints == 0) return;
        if (isReversePath) currentPoint = currentPoint <= 0 ? maxPoints - 1 : currentPoint - 1;
        else currentPoint = currentPoint >= maxPoints - 1 ? 0 : currentPoint + 1;
        GoTo(petrollingPoints[currentPoint].Position);
    }

    private void Chase()
    {
        if (getPlayerDistance() > targetRange)
        {
            state = State.PETROLING;
            if (agent is not null) agent.Speed = petrollingSpeed;
            if (currentPoint >= 0 && currentPoint < petrollingPoints.Count) GoTo(petrollingPoints[currentPoint].Position);
            trackValue = 0f;
        }
        ScrollTracks(chaseSpeed);
        if (agent is not null && agent.Enabled && agent.RemainingDistance < chaseStopDist + agentStoppingDistance)
        {
            agent.IsStopped = true;
            agent.Speed = 0f;
            state = State.AIMING;
            trackValue = 0f;
        }
    }

    private void Aim()
    {
        if (agent is not null && agent.Enabled && agent.RemainingDistance > chaseStopDist + agentStoppingDistance)
        {
            agent.IsStopped = false;
            state = State.CHASE;
            StartChase();
        }
        if (cannon is null || !IsAlive(player)) return;
        Vector3 target = player!.Transform.Position;
        Vector3 to = target - cannon.Position;
        if (to.LengthSquared() < 1e-6f) return;
        Quaternion look = Axes.LookRotation(Vector3.Normalize(to));
        // Only the turn about the vertical: the look rotation with its x and z taken out, made whole again.
        Quaternion yaw = Quaternion.Normalize(new Quaternion(0f, look.Y, 0f, look.W));
        Quaternion turned = Axes.RotateTowards(cannon.Rotation, yaw, Time.DeltaTime * aimingSpeed);
        cannon.Rotation = turned;
        RaiseBarrel(target);
        if (SameYaw(turned, yaw)) state = State.FIRE;
    }

    private void Fire()
    {
        if (spawnPoint is null)
        {
            state = State.AIMING;
            return;
        }
        // A ray cast from inside a collider does not see it: a muzzle pressed into a target counts as finding it.
        if (Physics.Raycast(spawnPoint.Position, spawnPoint.Forward, out RaycastHit _, targetRange, AllLayers, QueryTriggerInteraction.Ignore)
            || Physics.CheckSphere(spawnPoint.Position, MuzzleReach, AllLayers, QueryTriggerInteraction.Ignore))
        {
            if (bullet is not null) TemplatePool.Current.Spawn(bullet, spawnPoint.Position, spawnPoint.Rotation);
            ShellsFired++;
            if (fireSound is not null) audioSource?.PlayOneShot(fireSound);
            Effects.Play(EffectNames.MuzzleFlash, spawnPoint.Position, spawnPoint.Forward, 2.5f);
            state = State.RELOAD;
            _reloadTime = Time.Elapsed + reloadTime;
        }
        else
        {
            state = State.AIMING;
        }
    }

    private void Reload()
    {
        if (Time.Elapsed <= _reloadTime) return;
        if (getPlayerDistance() >= targetRange)
        {
            state = State.CHASE;
            if (agent is not null) agent.IsStopped = false;
            StartChase();
        }
        else
        {
            state = State.AIMING;
        }
    }

    /// <summary>A hit on the tank for <paramref name="amount"/> of power.</summary>
    public void damageHit(float amount)
    {
        GameObject? frame = engine.powerBar?.Transform.Parent?.GameObject;
        if (frame is not null && !frame.ActiveSelf) frame.SetActive(true);
        engine.currentPower -= amount;
        if (engine.powerBar is not null) engine.powerBar.FillAmount = engine.power > 0f ? engine.currentPower / engine.power : 0f;
        if (engine.currentPower > 0f || engine.isDestory) return;
        engine.isDestory = true;
        if (audioSource is not null) audioSource.Clip = engine.destroySound;
        // The tank goes at once, so its last sound plays where it stood rather than from its own source.
        AudioSource.PlayClipAtPoint(engine.destroySound, Transform.Position);
        engine.fireParticle?.Spawn(Transform.Position, Quaternion.Identity, Transform);
        engine.destroyTank?.Spawn(Transform.Position, Transform.Rotation);
        RZ_GameController.Instance?.EnemyDead(Type.Terrorist);
        Destroy(GameObject);
    }

    // A path given after the tank was made (spawned, then sent on its route) is taken on the first frame.
    private void TakePath()
    {
        if (path is not null && petrollingPoints.Count == 0) petrollingPoints.AddRange(path.Waypoints);
        maxPoints = petrollingPoints.Count;
    }

    private void StartChase()
    {
        if (agent is not null) agent.Speed = chaseSpeed;
        if (IsAlive(player)) GoTo(player!.Transform.Position);
    }

    private void GoTo(Vector3 destination)
    {
        if (agent is not null && agent.Enabled) agent.SetDestination(destination);
    }

    private bool Arrived(float extra) =>
        agent is not null && agent.Enabled && agent.HasPath && agent.RemainingDistance < extra + agentStoppingDistance;

    // Once a frame, whatever the frame's length, as the tracks' look is tuned to it.
    private void ScrollTracks(float speed)
    {
        trackValue += speed * 0.01f;
        if (trackMaterial is not null) trackMaterial.TextureOffset = new Vector2(trackValue, 0f);
    }

    private void RaiseBarrel(Vector3 target)
    {
        if (barrel is null || cannon is null) return;
        Vector3 local = cannon.InverseTransformPoint(target + new Vector3(0f, 1f, 0f)) - barrel.LocalPosition;
        float flat = MathF.Sqrt(local.X * local.X + local.Z * local.Z);
        if (flat < 0.5f) return;
        float pitch = Math.Clamp(-MathF.Atan2(local.Y, flat) * Axes.Rad2Deg, -barrelElevation, barrelDepression);
        barrel.LocalRotation = Axes.RotateTowards(barrel.LocalRotation, Axes.FromEuler(pitch, 0f, 0f), Time.DeltaTime * MathF.Max(aimingSpeed, 10f));
    }

    // The aim counts as found when both turns agree to two decimals of their quaternions' y
    // (as written in the "000.00" format), compared without making the strings every frame.
    private static bool SameYaw(Quaternion a, Quaternion b)
    {
        // q and -q are the same turn; compare them on the same side.
        if (Quaternion.Dot(a, b) < 0f) a = Quaternion.Negate(a);
        return Hundredths(a.Y) == Hundredths(b.Y);
    }

    private static long Hundredths(float v) => (long)Math.Round((double)v * 100.0, MidpointRounding.AwayFromZero);
}
