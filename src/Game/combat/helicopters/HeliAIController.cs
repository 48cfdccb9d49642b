using System.Collections;
using System.Numerics;

using RZ.Enemy;

namespace ConcreteCrown.Game.Combat.Helicopters;

/// <summary>
/// An enemy helicopter flying a fixed route with its path follower, working at each waypoint or on
/// a timer: a transport drops special enemies from its spawn points, holding its flight for each
/// drop; a gunship fires at the player within range, or else at its city target. The game's rounds
/// drain its power; at none left it falls out of the sky burning and is gone 3 s later. It can
/// also be removed where its route ends. It counts for no kill target.
/// </summary>
public sealed class HeliAIController : Behaviour, IDamageable
{
    public const float WreckLifetime = 3f;
    public const float DropPause = 7f;
    public const float DropSpacing = 0.5f;
    public const float BarShowTime = 5f;
    public static readonly Vector3 NoTarget = new(1f, 1f, 1f);

    private static readonly Color TracerColour = new(1f, 0.7f, 0.3f, 0.95f);
    private static readonly string[] FireTags = ["Player", "CityTarget", "Tank"];

    // Raycasts against everything, as the firing check asks.
    private const int AllLayers = ~0;

    public HeliType heliType = HeliType.SpecialEnemy;
    public WaypointPath? path;
    public PathFollower? _pathFollower;
    public bool startMove;
    public AudioSource? audioSource;
    public RZ_GameController? _gameController;
    public Engine engine = new();
    public HeliDestroyType heliDestroyType = HeliDestroyType.None;
    public bool isDestoryAtEnd;
    public Transform? cityTarget;
    public Transform? playerTarget;
    public FireObject fire = new();
    public WorkOn workOn = WorkOn.Waypoint;
    public bool taskIsEmpty;
    public float delayTime = 3f;
    public int currentIndex;
    public int totalSpecialEnemy;
    public int currentEnemy;
    public SpecialEnemy specialEnemy = new();

    private readonly WaitForSeconds dropSpacing = new(DropSpacing);
    private bool timerRunning;
    private float timerLeft;
    private bool crashed;

    public enum HeliType
    {
        SpecialEnemy = 0,
        Fire = 1,
        None = 2,
    }

    public enum WorkOn
    {
        Waypoint = 0,
        Time = 1,
    }

    public enum HeliDestroyType
    {
        None = 0,
        SpecialType = 1,
        EnemiesType = 2,
        Normal = 3,
    }

    public enum SpawnSide
    {
        Left_1 = 0,
        Left_2 = 1,
        Right_1 = 2,
        Right_2 = 3,
    }

    public sealed class Engine
    {
        public bool isDestory;
        public AudioClip? destroySound;
        public float power = 100f;
        public float currentPower = 100f;
        public Image? powerBar;
        public Template? fireParticle;
    }

    public sealed class FireObject
    {
        public Template? bulletTemplate;
        public GameObject? firePoint;
        public float range = 60f;
        public AudioClip? fireSound;
    }

    public sealed class SpecialEnemy
    {
        public Template? specialEnemyTemplate;
        public List<Transform> spawnPoint = [];
        public List<Enemy> Enemies = [];
    }

    public sealed class Enemy
    {
        public string name = string.Empty;
        public bool spawned;
        public int priortyIndex;
        public RZ.Type enemyType = RZ.Type.SkyDiver;
        public SpawnSide spawnSide;
    }

    /// <summary>Rounds fired so far.</summary>
    public int RoundsFired { get; private set; }

    /// <summary>Enemies let go so far, newest last.</summary>
    public List<GameObject> Dropped { get; } = [];

    protected override void Awake()
    {
        engine.currentPower = engine.power;
        _gameController ??= RZ_GameController.Instance;
        audioSource ??= GetComponentInChildren<AudioSource>();
        _pathFollower ??= GetComponent<PathFollower>();
        totalSpecialEnemy = specialEnemy.Enemies.Count;
        if (_pathFollower is not null)
        {
            _pathFollower.WaypointReached += OnWaypoint;
            _pathFollower.PathEnded += OnPathEnd;
        }
    }

    protected override void Start()
    {
        _gameController ??= RZ_GameController.Instance;
        // The drop list may be filled after the helicopter was made (spawned, then given its load).
        totalSpecialEnemy = specialEnemy.Enemies.Count;
        if (startMove) StartHeli();
    }

    /// <summary>Sets off along the route, and starts the timer when the work is timed.</summary>
    public void StartHeli()
    {
        if (_pathFollower is not null)
        {
            path = _pathFollower.Path;
            _pathFollower.Enabled = true;
            _pathFollower.StartMoving();
        }
        if (workOn == WorkOn.Time) WorkOnTime();
    }

    public void WorkOnTime()
    {
        if (engine.isDestory || workOn != WorkOn.Time) return;
        timerRunning = true;
        timerLeft = delayTime;
    }

    /// <summary>The work at a waypoint the path follower has just reached.</summary>
    public void WorkOnWaypoint()
    {
        if (engine.isDestory || workOn == WorkOn.Time) return;
        switch (heliType)
        {
            case HeliType.SpecialEnemy: Throw(_pathFollower?.CurrentWaypointIndex ?? 0); break;
            case HeliType.Fire: Fire(); break;
        }
    }

    public void DestroyAtTheEnd() => Destroy(GameObject);

    /// <summary>Drops the enemies due at <paramref name="index"/>; once all are down there is no more work.</summary>
    public void Throw(int index)
    {
        if (currentEnemy < totalSpecialEnemy) StartCoroutine(DropSequence(index));
        else taskIsEmpty = true;
    }

    /// <summary>Where the gunship aims: the player within range, else the city target, else <see cref="NoTarget"/>.</summary>
    public Vector3 GetTargetPos()
    {
        GameObject? player = Player;
        if (player is not null && Vector3.Distance(player.Transform.Position, Transform.Position) < fire.range) playerTarget = player.Transform;
        else if (IsAlive(cityTarget)) playerTarget = cityTarget;
        else return NoTarget;
        return playerTarget!.Position;
    }

    public void Fire()
    {
        if (GetTargetPos() == NoTarget || engine.isDestory || playerTarget is null) return;
        GameObject? muzzle = fire.firePoint;
        if (muzzle is null) return;
        Vector3 aim = AimPoint(playerTarget);
        muzzle.Transform.LookAt(aim);
        if (!Physics.Raycast(muzzle.Transform.Position, muzzle.Transform.Forward, out RaycastHit hit, fire.range, AllLayers, QueryTriggerInteraction.Ignore)) return;
        if (!IsFireTarget(hit.Collider!.GameObject)) return;
        GameObject? round = fire.bulletTemplate is null ? null : TemplatePool.Current.Spawn(fire.bulletTemplate, muzzle.Transform.Position, muzzle.Transform.Rotation);
        round?.Transform.LookAt(aim);
        RoundsFired++;
        if (fire.fireSound is not null) audioSource?.PlayOneShot(fire.fireSound);
        Effects.Play(EffectNames.MuzzleFlash, muzzle.Transform.Position, muzzle.Transform.Forward, 3f);
        // A heavy gun's streak: thicker and hotter than a rifle's.
        ParticleWorld.Current.EmitTracer(muzzle.Transform.Position, hit.Point, 160f, TracerColour, 0.12f);
    }

    public void ApplyHit(in HitInfo hit) => ApplyDamage(hit.Damage);

    /// <summary>A hit for <paramref name="amount"/> of power; a helicopter that cannot be damaged ignores it.</summary>
    public void ApplyDamage(float amount)
    {
        if (heliDestroyType == HeliDestroyType.None) return;
        GameObject? frame = engine.powerBar?.Transform.Parent?.GameObject;
        if (frame is not null)
        {
            frame.SetActive(true);
            if (Camera.Main is { } eye) frame.Transform.Parent?.LookAt(eye.Transform.Position);
        }
        engine.currentPower -= amount;
        if (engine.powerBar is not null) engine.powerBar.FillAmount = engine.power > 0f ? engine.currentPower / engine.power : 0f;
        if (engine.currentPower <= 0f && !engine.isDestory) GoDown();
        Invoke(nameof(HidePowerBar), BarShowTime);
    }

    public void HidePowerBar() => engine.powerBar?.Transform.Parent?.GameObject.SetActive(false);

    protected override void Update()
    {
        if (!timerRunning) return;
        timerLeft -= Time.DeltaTime;
        if (timerLeft > 0f) return;
        timerRunning = false;
        if (engine.isDestory) return;
        switch (heliType)
        {
            case HeliType.SpecialEnemy:
                Throw(currentIndex);
                currentIndex++;
                break;
            case HeliType.Fire:
                Fire();
                break;
        }
        if (!taskIsEmpty) WorkOnTime();
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!engine.isDestory || crashed) return;
        // Going down, it bursts where it first strikes something.
        crashed = true;
        Effects.Play(EffectNames.Explosion, Transform.Position, Axes.Up, 1.3f);
    }

    protected override void OnDestroy()
    {
        if (_pathFollower is null) return;
        _pathFollower.WaypointReached -= OnWaypoint;
        _pathFollower.PathEnded -= OnPathEnd;
    }

    private void GoDown()
    {
        engine.isDestory = true;
        timerRunning = false;
        if (audioSource is not null)
        {
            audioSource.Clip = engine.destroySound;
            audioSource.Loop = false;
            // Changing the clip alone would only silence the rotor; the burning fall is heard.
            if (engine.destroySound is not null) audioSource.Play();
        }
        if (_pathFollower is not null)
        {
            _pathFollower.Stop();
            _pathFollower.WaypointReached -= OnWaypoint;
            _pathFollower.PathEnded -= OnPathEnd;
            Destroy(_pathFollower);
            _pathFollower = null;
        }
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.IsKinematic = false;
            body.UseGravity = true;
            body.Constraints = RigidbodyConstraints.None;
            body.AddTorque(new Vector3(0f, 0f, 1.25f), ForceMode.VelocityChange);
        }
        engine.fireParticle?.Spawn(Transform.Position + new Vector3(0f, 0.5f, 0f), Quaternion.Identity, Transform);
        Destroy(GameObject, WreckLifetime);
    }

    private IEnumerator DropSequence(int index)
    {
        yield return null;
        // A commando drop during a mission's commando fight is shown by the mission camera.
        if (specialEnemy.Enemies.Exists(e => e.priortyIndex == index && !e.spawned && e.enemyType == RZ.Type.Commando))
        {
            RZ_MissionManager? script = _gameController != null ? _gameController.RefClass.MissionManager : null;
            if (script != null) script.ShowCamFollow();
        }
        foreach (Enemy record in specialEnemy.Enemies)
        {
            if (record.priortyIndex != index || record.spawned) continue;
            _pathFollower?.Pause(DropPause);
            int side = (int)record.spawnSide;
            if (side < 0 || side >= specialEnemy.spawnPoint.Count) continue;
            Transform point = specialEnemy.spawnPoint[side];
            record.spawned = true;
            GameObject? dropped = Let(record.enemyType, point);
            if (dropped is null) continue;
            Dropped.Add(dropped);
            currentEnemy++;
            yield return dropSpacing;
        }
    }

    // Lets one enemy go from a spawn point: through the special enemies' own drop for their
    // template (the default), else by spawning the template inactive, setting its kind and, for a
    // commando, hanging it from the point before it is switched on. Null when it stays inactive.
    private GameObject? Let(RZ.Type type, Transform point)
    {
        Template? template = specialEnemy.specialEnemyTemplate;
        if (template is null || ReferenceEquals(template, SpecialEnemies.Template))
        {
            SpecialEnemyAI special = SpecialEnemies.Drop(type, point);
            return special.GameObject;
        }
        GameObject go = template.Spawn(point.Position, point.Rotation);
        go.SetActive(false);
        if (go.GetComponent<SpecialEnemyAI>() is not { } enemy) return null;
        enemy.type = type;
        if (type == RZ.Type.Commando)
        {
            go.Transform.SetParent(point, keepWorldPlacement: true);
            enemy.ropeJumpPoint = point;
        }
        go.SetActive(true);
        return go;
    }

    private GameObject? Player
    {
        get
        {
            GameObject? p = _gameController?.player;
            return IsAlive(p) ? p : null;
        }
    }

    // A person is aimed at the chest rather than the feet.
    private Vector3 AimPoint(Transform target) => ReferenceEquals(target.GameObject, Player) ? target.Position + new Vector3(0f, 1.1f, 0f) : target.Position;

    private bool IsFireTarget(GameObject struck)
    {
        foreach (string tag in FireTags)
        {
            if (struck.CompareTag(tag)) return true;
        }
        // The player at the wheel: the car, bike or tank around them is what the ray meets.
        GameObject? player = Player;
        return player is not null && player.Transform.IsChildOf(struck.Transform.Root);
    }

    private void OnWaypoint(PathFollower follower, int index)
    {
        if (!taskIsEmpty) WorkOnWaypoint();
    }

    private void OnPathEnd(PathFollower follower)
    {
        if (isDestoryAtEnd) DestroyAtTheEnd();
    }
}
