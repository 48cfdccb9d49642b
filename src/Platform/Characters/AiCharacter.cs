using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

using Navigation = ConcreteCrown.Platform.Navigation.Navigation;
using Physics = ConcreteCrown.Platform.Physics.Physics;

/// <summary>
/// A hostile character of the free city: stands or patrols around its home spot, notices its
/// target by sight (in range, in its field of view, nothing in between) or by the sound of shots,
/// chases it over the walkable area, stops to aim and fire its own gun in bursts (missing now and
/// then), searches where it last saw it, and dies once. Each death is announced by
/// <see cref="Killed"/> and by <see cref="AiCharacters.Killed"/>.
/// </summary>
public sealed class AiCharacter : Behaviour
{
    private readonly OwnColliders own = new();
    private CharacterHealth? health;
    private ShooterManager? shooter;
    private WalkingCharacter? walker;
    private NavAgent? agent;
    private Transform? target;
    private CharacterHealth? targetHealth;
    private Vector3 lastSeen;
    private float lastSeenTime = float.NegativeInfinity;
    private float noticedAt;
    private float nextRepath;
    private float nextPatrol;
    private float nextTargetSearch;
    private float burstEnds;
    private float burstPauseEnds;
    private Vector3 patrolPoint;
    private bool hasPatrolPoint;
    private bool reported;
    private Vector3 flank;

    public AiState State { get; private set; } = AiState.Idle;

    /// <summary>The spot it idles or patrols around (where it stood when it started, unless set).</summary>
    public Vector3? Home { get; set; }

    /// <summary>0 stands still at home; above, it wanders to random spots this far around it.</summary>
    public float PatrolRadius { get; set; } = 6f;

    /// <summary>Seconds it waits at each patrol spot.</summary>
    public float PatrolPause { get; set; } = 2.5f;

    public float SightRange { get; set; } = 28f;

    /// <summary>Full angle of its view, degrees.</summary>
    public float FieldOfView { get; set; } = 130f;

    /// <summary>Sensed whatever the way it faces.</summary>
    public float CloseRange { get; set; } = 3f;

    /// <summary>How near it goes before it stops to shoot.</summary>
    public float AttackRange { get; set; } = 16f;

    /// <summary>Seconds from first noticing the target to the first shot.</summary>
    public float ReactionTime { get; set; } = 0.7f;

    /// <summary>Chance each shot goes wide.</summary>
    public float MissChance { get; set; } = 0.35f;

    public float BurstLength { get; set; } = 1.2f;

    public float BurstPause { get; set; } = 1.0f;

    /// <summary>Seconds without sight of the target before it gives up searching.</summary>
    public float GiveUpAfter { get; set; } = 10f;

    public float WalkSpeed { get; set; } = 1.5f;

    public float RunSpeed { get; set; } = 4f;

    /// <summary>What it hunts when no <see cref="Target"/> is given: the object with this tag.</summary>
    public string TargetTag { get; set; } = "Player";

    public GunKind Weapon { get; set; } = GunKind.Pistol;

    /// <summary>Its gun hits for this share of the gun's damage (street thugs are no marksmen).</summary>
    public float DamageScale { get; set; } = 0.3f;

    /// <summary>Most shots a second it fires, whatever its gun could do.</summary>
    public float MaxFireRate { get; set; } = 2f;

    /// <summary>Seconds the body lies before it is removed (0 keeps it).</summary>
    public float CorpseLifetime { get; set; } = 15f;

    public int SightLayers { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>How far to the side of the target's last known spot it heads for while chasing.</summary>
    public float FlankSpread { get; set; } = 3f;

    public Transform? Target
    {
        get => target;
        set
        {
            target = value;
            targetHealth = value?.GameObject.GetComponent<CharacterHealth>();
        }
    }

    public CharacterHealth Health => health ??= GameObject.GetComponent<CharacterHealth>() ?? GameObject.AddComponent<CharacterHealth>();

    public ShooterManager Shooter => shooter ??= GameObject.GetComponent<ShooterManager>() ?? GameObject.AddComponent<ShooterManager>();

    public bool IsDead => State == AiState.Dead;

    /// <summary>Raised once when it dies.</summary>
    public event Action<AiCharacter>? Killed;

    protected override void Awake()
    {
        walker = GameObject.GetComponent<WalkingCharacter>() ?? GameObject.AddComponent<WalkingCharacter>();
        Shooter.PlayerControlled = false;
        Health.Died += OnDied;
        agent = GameObject.GetComponent<NavAgent>();
        AiCharacters.Current.Add(this);
        ShotNoise.Current.Heard += OnShot;
    }

    protected override void Start()
    {
        Home ??= Transform.Position;
        if (agent is not null)
        {
            agent.UpdatePosition = false;
            agent.UpdateRotation = false;
            agent.Speed = RunSpeed;
        }
        if (Weapon != GunKind.None && Shooter.CurrentGun is null)
        {
            GunSettings settings = GunSettings.For(Weapon);
            Gun gun = Shooter.AddGun(settings with
            {
                MinDamage = settings.MinDamage * DamageScale,
                MaxDamage = settings.MaxDamage * DamageScale,
                FireRate = MathF.Min(settings.FireRate, MaxFireRate),
            });
            gun.InfiniteAmmo = true;
        }
        if (Shooter.CurrentGun is { } g) g.MissChance = MissChance;
        own.Collect(GameObject);
        // Each one closes in a little to the side of the others, so a crew spreads out.
        Vector2 side = GameRandom.InsideUnitCircle * FlankSpread;
        flank = new Vector3(side.X, 0f, side.Y);
        nextPatrol = Time.Elapsed + GameRandom.Range(0f, PatrolPause);
        State = PatrolRadius > 0f ? AiState.Patrol : AiState.Idle;
    }

    protected override void OnDestroy()
    {
        AiCharacters.Current.Remove(this);
        if (Engine.HasCurrent) ShotNoise.Current.Heard -= OnShot;
    }

    /// <summary>Turns it on its target as if it had seen it at <paramref name="at"/>.</summary>
    public void Alert(Vector3 at)
    {
        if (IsDead) return;
        if (State is AiState.Idle or AiState.Patrol or AiState.Search) noticedAt = Time.Elapsed;
        lastSeen = at;
        lastSeenTime = Time.Elapsed;
        if (State != AiState.Attack) State = AiState.Chase;
    }

    /// <summary>Whether it sees <paramref name="who"/> now.</summary>
    public bool CanSee(Transform who)
    {
        Vector3 eye = Transform.Position + new Vector3(0f, 1.6f, 0f);
        Vector3 aim = who.Position + new Vector3(0f, 1.2f, 0f);
        Vector3 to = aim - eye;
        float distance = to.Length();
        if (distance > SightRange || distance < 1e-3f) return false;
        Vector3 flat = new(to.X, 0f, to.Z);
        if (distance > CloseRange && flat.LengthSquared() > 1e-6f)
        {
            float cos = Vector3.Dot(Vector3.Normalize(flat), Transform.Forward);
            if (cos < MathF.Cos(FieldOfView * 0.5f * Axes.Deg2Rad)) return false;
        }
        own.Hide();
        try
        {
            if (!Physics.Raycast(eye, to / distance, out RaycastHit hit, distance + 0.5f, SightLayers, QueryTriggerInteraction.Ignore)) return true;
            return hit.Collider!.Transform.IsChildOf(who);
        }
        finally
        {
            own.Restore();
        }
    }

    protected override void Update()
    {
        if (IsDead || walker is null) return;
        FindTarget();
        bool targetAlive = target is not null && !target.IsDestroyed && target.GameObject.ActiveInHierarchy && (targetHealth is null || !targetHealth.IsDead);
        if (targetAlive && CanSee(target!)) Alert(target!.Position);
        if (!targetAlive && State is AiState.Chase or AiState.Attack) StandDown();

        SyncAgent();
        switch (State)
        {
            case AiState.Idle: Idle(); break;
            case AiState.Patrol: Patrol(); break;
            case AiState.Chase: Chase(targetAlive); break;
            case AiState.Attack: Attack(targetAlive); break;
            case AiState.Search: Search(); break;
        }
    }

    private void FindTarget()
    {
        if (target is not null && !target.IsDestroyed) return;
        if (Time.Elapsed < nextTargetSearch) return;
        nextTargetSearch = Time.Elapsed + 1f;
        GameObject? found = GameObject.FindWithTag(TargetTag);
        Target = found?.Transform;
    }

    private void Idle()
    {
        Shooter.Aim(false);
        walker!.FaceTowards(null);
        Vector3 home = Home ?? Transform.Position;
        walker.DesiredVelocity = Steer(home, WalkSpeed, 0.5f);
    }

    private void Patrol()
    {
        Shooter.Aim(false);
        walker!.FaceTowards(null);
        if (!hasPatrolPoint && Time.Elapsed >= nextPatrol)
        {
            Vector2 r = GameRandom.InsideUnitCircle * PatrolRadius;
            patrolPoint = (Home ?? Transform.Position) + new Vector3(r.X, 0f, r.Y);
            if (Navigation.SamplePosition(patrolPoint, out NavHit hit, 3f, agent?.AreaMask ?? Navigation.AllAreas)) patrolPoint = hit.Position;
            hasPatrolPoint = true;
            nextRepath = 0f;
        }
        if (!hasPatrolPoint)
        {
            walker.DesiredVelocity = Vector3.Zero;
            return;
        }
        walker.DesiredVelocity = Steer(patrolPoint, WalkSpeed, 0.6f);
        if (Flat(patrolPoint - Transform.Position).Length() < 0.7f)
        {
            hasPatrolPoint = false;
            nextPatrol = Time.Elapsed + PatrolPause;
        }
    }

    private void Chase(bool targetAlive)
    {
        Shooter.Aim(false);
        walker!.FaceTowards(null);
        float sinceSeen = Time.Elapsed - lastSeenTime;
        if (targetAlive && sinceSeen < 0.25f && Flat(lastSeen - Transform.Position).Length() <= AttackRange)
        {
            State = AiState.Attack;
            burstEnds = 0f;
            burstPauseEnds = MathF.Max(Time.Elapsed, noticedAt + ReactionTime);
            return;
        }
        walker.DesiredVelocity = Steer(sinceSeen < 0.5f ? lastSeen + flank : lastSeen, RunSpeed, 1f);
        if (sinceSeen > 0.5f && Flat(lastSeen - Transform.Position).Length() < 1.2f) State = AiState.Search;
    }

    private void Attack(bool targetAlive)
    {
        float sinceSeen = Time.Elapsed - lastSeenTime;
        Vector3 to = Flat(lastSeen - Transform.Position);
        if (!targetAlive || sinceSeen > 0.6f || to.Length() > AttackRange * 1.25f)
        {
            State = AiState.Chase;
            return;
        }
        walker!.DesiredVelocity = Vector3.Zero;
        walker.FaceTowards(to);
        Shooter.Aim(true);
        float now = Time.Elapsed;
        if (now < burstPauseEnds) return;
        if (burstEnds <= 0f) burstEnds = now + BurstLength;
        if (now > burstEnds)
        {
            burstEnds = 0f;
            burstPauseEnds = now + BurstPause;
            return;
        }
        // Only shoot once turned towards the target.
        if (to.LengthSquared() > 1e-4f && Vector3.Dot(Vector3.Normalize(to), Transform.Forward) < 0.9f) return;
        Shooter.FireAt(target!.Position + new Vector3(0f, 1.2f, 0f));
    }

    private void Search()
    {
        Shooter.Aim(false);
        walker!.FaceTowards(null);
        walker.DesiredVelocity = Steer(lastSeen, WalkSpeed, 0.8f);
        if (Time.Elapsed - lastSeenTime > GiveUpAfter) StandDown();
    }

    private void StandDown()
    {
        State = PatrolRadius > 0f ? AiState.Patrol : AiState.Idle;
        hasPatrolPoint = false;
        Shooter.Aim(false);
    }

    private void OnShot(Vector3 at, Transform? by, float carries)
    {
        if (IsDead || by is null || ReferenceEquals(by, Transform)) return;
        if (Vector3.DistanceSquared(at, Transform.Position) > carries * carries) return;
        // Only the target's shots give it away; the crew's own fire does not.
        if (target is not null ? !ReferenceEquals(by, target) : !by.GameObject.CompareTag(TargetTag)) return;
        Target ??= by;
        Alert(by.Position);
    }

    private void OnDied(CharacterHealth _)
    {
        if (reported) return;
        reported = true;
        State = AiState.Dead;
        Shooter.Aim(false);
        if (walker is not null)
        {
            walker.DesiredVelocity = Vector3.Zero;
            walker.Enabled = false;
        }
        if (agent is not null) agent.Enabled = false;
        // The body stops blocking the street once it is down.
        CharacterMotor? motor = GameObject.GetComponent<CharacterMotor>();
        if (motor is not null) motor.Capsule.Enabled = false;
        Shooter.Holster();
        Killed?.Invoke(this);
        AiCharacters.Current.RaiseKilled(this);
        if (CorpseLifetime > 0f) Destroy(GameObject, CorpseLifetime);
    }

    private void SyncAgent()
    {
        if (agent is null || !agent.Enabled) return;
        agent.NextPosition = Transform.Position;
    }

    // Over the walkable area when there is one; straight at the goal when there is none.
    private Vector3 Steer(Vector3 goal, float speed, float arrive)
    {
        Vector3 to = Flat(goal - Transform.Position);
        if (to.Length() <= arrive) return Vector3.Zero;
        if (agent is not null && agent.Enabled && agent.IsOnNavMesh)
        {
            agent.Speed = speed;
            if (Time.Elapsed >= nextRepath || Vector3.DistanceSquared(agent.Destination, goal) > 1f)
            {
                agent.SetDestination(goal);
                nextRepath = Time.Elapsed + 0.5f;
            }
            Vector3 v = agent.DesiredVelocity;
            if (v.LengthSquared() > 1e-4f || agent.PathPending) return Flat(v);
        }
        return Vector3.Normalize(to) * speed;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
