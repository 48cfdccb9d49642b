/*
 * Keeps the parts and state of one car, tank or helicopter and runs its driver and its missiles.
 * SeatDriver puts the vehicle in its driven state, in which Update holds the driver on sitPoint
 * every frame. getOff_Die and getOff_Aim end that state by clearing driving; the animator's Police
 * flag then tells Update whether to draw the driver to the door or leave them alone.
 * DriveVehicle's steps call getOff_Die and DestroyCarAfterUse on frame after frame, so both must
 * bear repetition. Fire limits the rate, LaunchMissile spawns, and SetUp configures the
 * projectile.
 */
using System.Collections;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// The parts of a car, tank or helicopter the game works with (door-handle zone, door, seat,
/// driver), its camera settings, and what such a vehicle does by itself: keeping its driver in the
/// seat, throwing the driver out when the player takes it, removing itself after use, and firing
/// missiles when it is armed.
/// </summary>
public sealed class CarComponents : Behaviour, IPlayerVehicle
{
    public enum vehicleType
    {
        Tank = 0,
        FireBrigade = 1,
        Heli = 2,
    }

    public const float DriverRemovalDelay = 10f;
    public const float VehicleRemovalDelay = 5f;
    public const float MissileSpeed = 30f;
    public const float MissileRange = 180f;
    public const float MissileMinDamage = 50f, MissileMaxDamage = 200f;
    public const float MissileFalloffStart = 8f, MissileFalloffEnd = 10f;

    /// <summary>
    /// Marks the driver's place outside the door: DriveVehicle walks the player here to get in and
    /// back here to get out, and a thrown-out driver is put here too.
    /// </summary>
    public Transform? handleTrigger;
    public Transform? door;
    public Transform? sitPoint;
    public Transform? driver;
    public List<AudioClip> deathSoundClips = [];
    public List<AudioClip> dialogue = [];
    public CameraViewSetting cameraViewSetting = new();
    /// <summary>
    /// True while Update pins the driver to the seat. It has to be cleared before the driver is
    /// moved elsewhere, or the next frame puts them back.
    /// </summary>
    public bool driving = true;
    public Animator? Anim;
    public bool DestroyedAfterUSe;
    /// <summary>
    /// Besides arming the vehicle, this limits boarding: NearestInReach accepts either side of an
    /// unarmed vehicle, but only the handle's own side of an armed one.
    /// </summary>
    public bool isWeaponaryVehicle;
    /// <summary>
    /// Starts as Tank, so the value alone does not show that a vehicle is armed; the cross-hair
    /// code tests isWeaponaryVehicle first.
    /// </summary>
    public vehicleType myVehicle = vehicleType.Tank;
    public Template? Missile;
    public Transform? MissileFirePoint;
    public bool isDestroyed;
    public LayerMask aimTargetLayer = 1;
    public List<string> ignoreTags = [];
    public Transform? turretTank;
    public float fireRate = 1.5f;
    /// <summary>
    /// Holds a moment on the Time.Elapsed clock, not a count: shots are refused up to and including
    /// it.
    /// </summary>
    public float fireRateCounter;
    public GameObject? crossHair;

    /// <summary>Missiles launched so far.</summary>
    public int MissilesLaunched { get; private set; }

    bool IPlayerVehicle.haveWeapon => isWeaponaryVehicle;

    public bool IsTank => myVehicle == vehicleType.Tank;

    public bool haveWeapon() => isWeaponaryVehicle;

    public void getOff_Die()
    {
        // Cleared first, and Police is cleared below, so neither branch of Update touches the
        // driver after this call.
        driving = false;
        if (driver is not null && driver != null)
        {
            AudioSource voice = Voice(driver);
            // A voice still sounding means the driver has already been dealt with, so a repeated
            // call neither restarts the line nor asks for another removal.
            if (!voice.IsPlaying)
            {
                StopAllCoroutines();
                StartCoroutine(playEngineSound(voice));
                RemoveLater(driver);
            }
            if (handleTrigger is not null) driver.Position = handleTrigger.Position;
            driver.SetParent(null);
            // Held at the door while the player climbs in; then they run for it.
            if (driver.GameObject.GetComponent<Population.DriverFlight>() is { } flight) flight.HoldAtDoor(driver.Position, Transform.Position, Transform.Forward, Length(), TakenFrom());
        }
        if (Anim is not null && Anim != null)
        {
            Anim.SetBool(HumanoidController.Driving, false);
            Anim.SetBool(HumanoidController.Police, false);
        }
        if (isWeaponaryVehicle)
        {
            GameManager.Instance?.SetPlayerVehicle(this, true);
            // A tank placed before the HUD was built finds the HUD's cross now.
            if (myVehicle == vehicleType.Tank && crossHair is null) crossHair = GameObject.FindObjectOfType<Hud.GameUI>(includeInactive: true)?.tankCrossHair;
            if (myVehicle == vehicleType.Tank) crossHair?.SetActive(true);
        }
    }

    /// <summary>
    /// Leaves Police set, which makes Update pull the driver to the handle and swing the door open.
    /// The driver stays parented and gives only a cry, without the spoken line of getOff_Die.
    /// </summary>
    public void getOff_Aim()
    {
        driving = false;
        if (Anim is not null && Anim != null)
        {
            Anim.SetBool(HumanoidController.Driving, false);
            Anim.SetBool(HumanoidController.Police, true);
        }
        if (driver is null || driver == null) return;
        AudioSource voice = Voice(driver);
        if (voice.IsPlaying) return;
        voice.Clip = Random(deathSoundClips);
        voice.Play();
        RemoveLater(driver);
    }

    public void DestroyCarAfterUse()
    {
        // The latch lets the traffic count drop and the removal be scheduled once, although the
        // closing-door step calls this on several frames. The armed part below only sets things to
        // off, so repeating it changes nothing further.
        if (!isDestroyed && DestroyedAfterUSe)
        {
            isDestroyed = true;
            if (TrafficCounts.Manager is { } traffic) traffic.currentVehicles--;
            EngineObject.Destroy(GameObject, VehicleRemovalDelay);
        }
        if (isWeaponaryVehicle)
        {
            GameManager.Instance?.SetPlayerVehicle(this, false);
            if (myVehicle == vehicleType.Tank) crossHair?.SetActive(false);
        }
    }

    public void Fire()
    {
        if (myVehicle is not (vehicleType.Tank or vehicleType.Heli)) return;
        if (Time.Elapsed <= fireRateCounter) return;
        LaunchMissile();
        // With fireRate 1.5, a shot at 10.0 s blocks the next until the clock has passed 11.5 s.
        // The wait starts even if LaunchMissile returned early for want of a template or fire
        // point.
        fireRateCounter = Time.Elapsed + fireRate;
    }

    public void LaunchMissile()
    {
        Transform? point = MissileFirePoint;
        if (Missile is null || point is null) return;
        GameObject missile = Missile.Spawn(point.Position, point.Rotation);
        MissilesLaunched++;
        Projectile projectile = missile.GetComponent<Projectile>() ?? missile.AddComponent<Projectile>();
        SetUp(projectile, point.Position);
        AudioSource.PlayClipAtPoint(SoundLibrary.Get(SoundLibrary.Rocket), point.Position, 0.8f);
    }

    /// <summary>The missile's flight and damage: fired by this vehicle, credited to it, through its ignored tags and onto its target layers.</summary>
    public void SetUp(Projectile projectile, System.Numerics.Vector3 start)
    {
        projectile.Shooter = Transform;
        projectile.DamageSender = GameObject;
        projectile.IgnoredTags.Clear();
        // The tags are copied into the projectile's own list, so later edits to ignoreTags do not
        // reach a missile in flight.
        projectile.IgnoredTags.AddRange(ignoreTags);
        projectile.HitLayers = aimTargetLayer;
        projectile.StartPosition = start;
        projectile.MinDamage = MissileMinDamage;
        projectile.MaxDamage = MissileMaxDamage;
        projectile.FalloffStart = MissileFalloffStart;
        projectile.FalloffEnd = MissileFalloffEnd;
        projectile.Speed = MissileSpeed;
        projectile.Drop = 0f;
        projectile.MaxDistance = MissileRange;
        projectile.IsPlayer = true;
        projectile.IsExplosion = true;
        projectile.Kind = HitKind.Missile;
        projectile.ImpactEffect = EffectNames.Explosion;
        projectile.FleshEffect = EffectNames.Explosion;
        // Unsubscribing first leaves a single Burst handler when the same projectile is set up
        // twice; otherwise one hit would play the explosion twice.
        projectile.Struck -= Burst;
        projectile.Struck += Burst;
    }

    private static void Burst(Projectile missile, HitInfo hit) => AudioSource.PlayClipAtPoint(SoundLibrary.Get(SoundLibrary.Explosion), hit.Point);

    public void ResetAICar() => SeatDriver();

    protected override void Start() => SeatDriver();

    protected override void OnEnable() => VehicleRegistry.Current.Add(this);

    protected override void OnDisable() => VehicleRegistry.Current.Remove(this);

    protected override void Update()
    {
        if (driver is null || driver == null) return;
        if (driving)
        {
            if (sitPoint is not null) driver.SetPositionAndRotation(sitPoint.Position, sitPoint.Rotation);
        }
        else if (Anim is not null && Anim != null && Anim.GetBool(HumanoidController.Police))
        {
            float dt = Time.DeltaTime;
            // The factor is a share of the remaining distance: at 60 frames a second about a third
            // per frame, and the whole of it once a frame lasts 0.05 s or more.
            if (handleTrigger is not null) driver.Position = System.Numerics.Vector3.Lerp(driver.Position, handleTrigger.Position, Axes.Clamp01(20f * dt));
            if (door is not null) door.LocalRotation = Axes.RotateTowards(door.LocalRotation, Axes.FromEuler(0f, 45f, 0f), 250f * dt);
        }
    }

    private float Length()
    {
        // Takes the longer level side of the collider's box, so a car 2 wide and 5 long gives 5
        // whether it faces along X or Z. Without a collider 4.5 is assumed.
        if (GetComponent<Collider>() is not { } body) return 4.5f;
        System.Numerics.Vector3 size = body.Bounds.Size;
        return MathF.Max(size.X, size.Z);
    }

    /// <summary>
    /// Prefers the position of the player known to the AIVehicle, then the door handle, then the
    /// vehicle itself, so there is a point to give in each case.
    /// </summary>
    private System.Numerics.Vector3 TakenFrom() =>
        GetComponent<AIVehicle>()?.player is { } p && p != null ? p.Position : handleTrigger?.Position ?? Transform.Position;

    // A driver put out of a street car goes back to the street's stock; any other is removed a while after.
    private void RemoveLater(Transform who)
    {
        if (GetComponent<AIVehicle>() is { takenBy: IDriverStock stock } && stock.PutOut(who, this)) return;
        EngineObject.Destroy(who.GameObject, DriverRemovalDelay);
    }

    /// <summary>
    /// Runs at Start and again through ResetAICar. It looks the animator up afresh because the
    /// driver may have been replaced, and without a driver it leaves Anim as it was.
    /// </summary>
    private void SeatDriver()
    {
        driving = true;
        if (driver is null || driver == null) return;
        Anim = driver.GameObject.GetComponentInChildren<Animator>();
        Anim?.SetBool(HumanoidController.Driving, driving);
    }

    // The thrown-out driver's line, then a cry.
    private IEnumerator playEngineSound(AudioSource voice)
    {
        AudioClip? line = Random(dialogue);
        voice.Clip = line;
        voice.Play();
        // With no dialogue the line is null and the wait is zero seconds, so the cry follows
        // without a pause.
        yield return new WaitForSeconds(line?.Length ?? 0f);
        voice.Clip = Random(deathSoundClips);
        voice.Play();
    }

    internal static AudioSource Voice(Transform who) => who.GameObject.GetComponent<AudioSource>() ?? who.GameObject.AddComponent<AudioSource>();

    /// <summary>
    /// An empty list gives null rather than an index error, so callers must accept a missing clip.
    /// </summary>
    internal static AudioClip? Random(List<AudioClip> clips) => clips.Count == 0 ? null : clips[GameRandom.Range(0, clips.Count)];
}
