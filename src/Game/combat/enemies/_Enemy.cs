using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Enemies;

/// <summary>
/// A scripted mission soldier. It belongs to a group (<see cref="Enemies"/>) and starts calm
/// (<see cref="Behave"/>): standing, aiming about, walking a route or running. The first hit on
/// any soldier, or an alert, raises the shared alarm; every soldier then runs its group's combat
/// loop for the rest of its life, moving between its alert points, aiming at the player and firing
/// while its animator's "IsShoot" is set, and only with a clear line to the player. At no health
/// left it reports a <c>Terrorist</c> kill, leaves a body and is gone.
/// </summary>
public sealed partial class _Enemy : Behaviour
{
    public const string InputMagnitude = "InputMagnitude";
    public const string Vertical = "Vertical";
    public const string Horizontal = "Horizontal";
    public const string VerAimAngle = "VerAimAngle";
    public const string HorAimAngle = "HorAimAngle";
    public const string StandingPose = "StandingPose";
    public const string IsShoot = "IsShoot";
    public const string IsStopRU = "IsStopRU";
    public const string IsStopLU = "IsStopLU";
    public const string IsDead = "IsDead";
    public const string IsReload = "IsReload";
    public const string HitTrg = "HitTrg";
    public const string ReloadTrg = "ReloadTrg";
    public const string ReloadState = "Rifle_Reload_2";
    public const int ReloadLayer = 3;
    public const float SetupDelay = 1f;

    public List<Transform> WalkingPoints = [];
    public List<Transform> AlertPoints = [];
    public NavAgent? navAgent;
    public string MyName = string.Empty;
    public Enemies TypeOfEnemies;
    public Behave CurrentBehave;
    public Animator? Anim;
    public float walkSpeed = 4f;
    public float _walkSpeedAnim = 0.2f;
    public float runSpeed = 10f;
    public float _runSpeedAnim = 0.8f;
    public List<float> StandingAnim = [];
    public int indexOfStandingAnim;
    public bool randomStanding;
    public float aimingX, aimingY;
    public float Health = 100f;
    public GameObject? player;
    public GameObject? playerHead;
    public GameObject? CanvasObject;
    public Image? HealthBar;
    public Image? mainTargetPointer;
    public bool canAlertOther;
    public Template? bullet;
    public float fireRate = 0.5f;
    public Transform? bulletSpawnPoint;
    public List<AudioClip> FireSound = [];
    public List<AudioClip> AlertSounds = [];
    public List<AudioClip> DeadSound = [];
    public List<AudioClip> HitSound = [];
    public List<AudioClip> ReloadSound = [];
    public AudioSource? audioController;
    public AudioSource? audioSouce;
    public bool GetAlert = true;
    public int index;
    public float bulletTime;
    public float smoothDelta;
    public float valueAimX, valueAimY;
    public int walkingIndex, runningIndex;
    public bool PingPong;
    public bool canCrouch;
    public bool dead;
    public Template? enemyRagdoll;

    /// <summary>The rocket a "rocketLauncher" soldier fires at the end of each aim of its stance (none: it only aims).</summary>
    public Template? rocket;

    /// <summary>Shortest time between two of its rockets, seconds.</summary>
    public float rocketInterval = 4f;

    /// <summary>Where its rockets leave (its muzzle when not set).</summary>
    public Transform? rocketSpawnPoint;

    private readonly EnemySight sight = new();
    private float nextRocket;

    public enum Enemies
    {
        Select = 0,
        Chief = 1,
        Commandor = 2,
        Soldier = 3,
        Ranger = 4,
        Roof = 5,
        rocketLauncher = 6,
    }

    public enum Behave
    {
        Select = 0,
        STANDING = 1,
        AIMING_RANDOM = 2,
        AIMING_PLAYER = 3,
        Crouching = 4,
        WALKING = 5,
        RUNING = 6,
        AIMING_WALKING = 7,
        AIMING_WALKING_PLAYER = 8,
        AIMING_RUNING = 9,
        AIMING_RUNING_PLAYER = 10,
        StandingRoof = 11,
    }

    /// <summary>The alarm every soldier of the scene shares; raised by the first alert, cleared when the scene goes.</summary>
    public static bool AlertAll
    {
        get => EnemyAlarm.Current.AlertAll;
        set => EnemyAlarm.Current.AlertAll = value;
    }

    /// <summary>Rockets fired so far.</summary>
    public int RocketsFired { get; private set; }

    /// <summary>Shots fired so far (rounds spawned).</summary>
    public int ShotsFired { get; private set; }

    /// <summary>How many times a combat loop has been started (once in a soldier's life).</summary>
    public int LoopsStarted { get; private set; }

    /// <summary>Which combat loop runs, if any (for tests and the debug view).</summary>
    public string? CombatLoop { get; private set; }

    protected override void Awake()
    {
        CanvasObject ??= GameObject.GetComponentInChildren<Canvas>(includeInactive: true)?.GameObject;
        TakePlayer();
        audioController ??= GameObject.GetComponent<AudioSource>();
        audioSouce = GameObject.AddComponent<AudioSource>();
        if (audioController is not null)
        {
            audioSouce.SpatialBlend = audioController.SpatialBlend;
            audioSouce.MaxDistance = audioController.MaxDistance;
        }
        Anim ??= GameObject.GetComponent<Animator>();
        Anim?.SetFloat(InputMagnitude, 0f);
        navAgent ??= GameObject.GetComponent<NavAgent>();
    }

    protected override void Start()
    {
        // The bar shows from the first hit on.
        CanvasObject?.SetActive(false);
        Invoke(nameof(setup), SetupDelay);
    }

    /// <summary>Takes its group, its calm behaviour and its bar after its first second.</summary>
    public void setup()
    {
        SetFill();
        canAlertOther = true;
        mainTargetPointer?.GameObject.SetActive(false);
        MyName = NameOf(TypeOfEnemies, MyName);
        switch (CurrentBehave)
        {
            case Behave.STANDING:
                standing();
                break;
            case Behave.AIMING_RANDOM or Behave.StandingRoof:
                aiming();
                break;
            case Behave.WALKING:
                StartCoroutine(Roaming());
                break;
            case Behave.AIMING_WALKING or Behave.AIMING_WALKING_PLAYER:
                aiming();
                walking();
                break;
            case Behave.AIMING_RUNING or Behave.AIMING_RUNING_PLAYER:
                aiming();
                runing();
                break;
            case Behave.RUNING:
                runing();
                break;
        }
    }

    /// <summary>The group name a soldier of <paramref name="group"/> takes; <c>Select</c> keeps <paramref name="current"/>.</summary>
    public static string NameOf(Enemies group, string current) => group switch
    {
        Enemies.Chief => "Chiefs",
        Enemies.Commandor => "Commandors",
        Enemies.Soldier => "Soldiers",
        Enemies.Ranger => "Rangers",
        Enemies.Roof => "RoofTarget",
        Enemies.rocketLauncher => "rocketLauncher",
        _ => current,
    };

    protected override void Update()
    {
        if (GetAlert && AlertAll)
        {
            GetAlert = false;
            getAlert();
        }
        if (Anim is null) return;
        if (Anim.GetBool(IsDead))
        {
            CanvasObject?.SetActive(false);
            return;
        }
        if (player is null || player.IsDestroyed) TakePlayer();
        if (Anim.GetBool(IsShoot) && Time.Elapsed > bulletTime)
        {
            Shoot();
            bulletTime = Time.Elapsed + fireRate;
        }
#if DEV_KEYS
        if (Input.GetKeyUp(Key.A)) getAlert();
#endif
        FaceBarToPlayer();
        switch (CurrentBehave)
        {
            case Behave.STANDING or Behave.AIMING_RANDOM or Behave.Crouching:
                StandingAimingToPlayer();
                break;
            case Behave.AIMING_PLAYER:
                if (RemainingDistance() <= StoppingDistance() + 0.01f)
                {
                    if (navAgent is not null)
                    {
                        navAgent.IsStopped = true;
                        navAgent.ResetPath();
                    }
                    stoped();
                    aimingToPlayer();
                }
                else
                {
                    Anim.SetBool(IsShoot, false);
                }
                break;
            case Behave.WALKING:
                if (RemainingDistance() <= StoppingDistance() + 0.05f)
                {
                    StopAgent();
                    stoped();
                }
                break;
            case Behave.RUNING:
                float left = RemainingDistance();
                if (left > 0f && left <= StoppingDistance() + 0.05f)
                {
                    StopAgent();
                    CurrentBehave = Behave.AIMING_PLAYER;
                }
                else
                {
                    Anim.SetBool(IsShoot, false);
                }
                break;
            case Behave.StandingRoof:
                Standing_Roof_Aiming();
                break;
        }
#if DEV_KEYS
        if (Input.GetKeyDown(Key.H)) damageHit(10f);
#endif
    }

    /// <summary>Raises the alarm and, once set up and not yet alerted, starts this soldier's combat loop.</summary>
    public void getAlert()
    {
        AlertAll = true;
        if (!canAlertOther) return;
        Invoke(nameof(AlerfSoundWithDelay), GameRandom.Range(0.5f, 1f));
        canAlertOther = false;
        StopAllCoroutines();
        switch (MyName)
        {
            case "Chiefs":
                Begin(nameof(_reload_and_shoot), _reload_and_shoot());
                break;
            case "Soldiers":
                Begin(nameof(_roaming_standing_shooting), _roaming_standing_shooting());
                break;
            case "Rangers" or "RoofTarget":
                Begin(nameof(_standing_shooting), _standing_shooting());
                break;
            case "rocketLauncher":
                Begin(nameof(RocketLauncherBehaviour), RocketLauncherBehaviour());
                break;
            default:
                // "Commandors" and unnamed soldiers only leave their calm sequence.
                CombatLoop = null;
                break;
        }
    }

    /// <summary>A random alert shout, a moment after the alarm.</summary>
    public void AlerfSoundWithDelay() => PlayRandom(audioSouce, AlertSounds);

    private void Begin(string name, System.Collections.IEnumerator loop)
    {
        CombatLoop = name;
        LoopsStarted++;
        StartCoroutine(loop);
    }

    private void TakePlayer()
    {
        RZ_GameController? controller = RZ_GameController.Instance;
        if (controller is null) return;
        player = controller.player;
        if (playerHead is null || playerHead.IsDestroyed) playerHead = controller.playerHead;
    }

    // A soldier fires only at a player it can see; a wall in between holds its fire.
    private void Shoot()
    {
        if (bullet is null || bulletSpawnPoint is null) return;
        if (player is null || player.IsDestroyed || !CanSeePlayer()) return;
        EnemyRounds.Current.Fire(bullet, bulletSpawnPoint.Position, bulletSpawnPoint.Rotation, Transform);
        ShotsFired++;
        Effects.Play(EffectNames.MuzzleFlash, bulletSpawnPoint.Position, bulletSpawnPoint.Forward);
        if (index < FireSound.Count)
        {
            audioController?.PlayOneShot(FireSound[index]);
            index = index + 1 >= FireSound.Count ? 0 : index + 1;
        }
    }

    /// <summary>Whether a ray from its eyes reaches the player's head (or chest) past walls and vehicles.</summary>
    public bool CanSeePlayer()
    {
        if (player is null || player.IsDestroyed) return false;
        Vector3 eye = bulletSpawnPoint?.Position ?? Transform.Position + new Vector3(0f, 1.5f, 0f);
        Vector3 aim = AimPoint();
        return sight.IsClear(Transform, eye, aim, player.Transform);
    }

    private Vector3 AimPoint() =>
        playerHead is not null && !playerHead.IsDestroyed ? playerHead.Transform.Position : player!.Transform.Position + new Vector3(0f, 1.4f, 0f);

    private void FaceBarToPlayer()
    {
        if (CanvasObject is null || !CanvasObject.ActiveSelf || player is null || player.IsDestroyed) return;
        Vector3 to = player.Transform.Position - CanvasObject.Transform.Position;
        if (to.LengthSquared() < 1e-6f) return;
        Transform bar = CanvasObject.Transform;
        bar.Rotation = Quaternion.Slerp(bar.Rotation, Axes.LookRotation(Vector3.Normalize(to)), Axes.Clamp01(10f * Time.DeltaTime));
    }

    private float RemainingDistance()
    {
        // An agent with nowhere to go has arrived.
        if (navAgent is null || !navAgent.IsActiveAndEnabled) return 0f;
        if (!navAgent.HasPath && !navAgent.PathPending) return 0f;
        return navAgent.RemainingDistance;
    }

    private float StoppingDistance() => navAgent?.StoppingDistance ?? 0f;

    private void StopAgent()
    {
        if (navAgent is not null) navAgent.IsStopped = true;
    }

    private void SetFill()
    {
        if (HealthBar is not null) HealthBar.FillAmount = Health / 100f;
    }

    private static void PlayRandom(AudioSource? source, List<AudioClip> clips)
    {
        if (source is null || clips.Count == 0) return;
        source.PlayOneShot(clips[GameRandom.Range(0, clips.Count)]);
    }
}
