/*
 * Seats a bike's rider and, when the bike is taken, throws the rider off. Awake, or Start for a
 * rider assigned later, finds the rider's Animator and sets its driving flag; Update then pins the
 * rider to the seat for as long as driving holds. getOff_Die ends that and hands over to the
 * RiderVoice coroutine, which detaches and removes the rider. DestroyCarAfterUse separately
 * retires the bike itself.
 */
using System.Collections;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>The parts of a bike the game works with, its camera settings, its rider kept in the seat and thrown off when the player takes it.</summary>
public sealed class BikeComponents : Behaviour
{
    public Transform? handleTrigger;
    public Transform? sitPoint;
    public Transform? driver;
    public List<AudioClip> deathSoundClips = [];
    public List<AudioClip> dialogue = [];
    public bool driving = true;
    public CameraViewSetting cameraViewSetting = new();
    public Animator? Anim;
    public bool DestroyedAfterUSe;
    public bool isDestroyed;

    /// <summary>
    /// Acts once per rider: without the guard, a second call would stop the voice coroutine midway
    /// and start it over.
    /// </summary>
    public void getOff_Die()
    {
        if (!driving) return;
        driving = false;
        StopAllCoroutines();
        StartCoroutine(RiderVoice());
        if (Anim is not null && Anim != null) Anim.SetBool(HumanoidController.Driving, false);
    }

    /// <summary>
    /// Removal is delayed, so isDestroyed is set first; repeated calls in the meantime cannot lower
    /// the traffic count twice.
    /// </summary>
    public void DestroyCarAfterUse()
    {
        if (isDestroyed || !DestroyedAfterUSe) return;
        isDestroyed = true;
        if (TrafficCounts.Manager is { } traffic) traffic.currentVehicles--;
        EngineObject.Destroy(GameObject, CarComponents.VehicleRemovalDelay);
    }

    protected override void OnEnable() => VehicleRegistry.Current.Add(this);

    protected override void OnDisable() => VehicleRegistry.Current.Remove(this);

    protected override void Awake()
    {
        driving = true;
        if (driver is null) return;
        Anim = driver.GameObject.GetComponentInChildren<Animator>();
        Anim?.SetBool(HumanoidController.Driving, driving);
    }

    protected override void Start()
    {
        // A rider given after creation (a template filling its fields) is seated here.
        if (driver is not null && Anim is null && driving)
        {
            Anim = driver.GameObject.GetComponentInChildren<Animator>();
            Anim?.SetBool(HumanoidController.Driving, true);
        }
    }

    protected override void Update()
    {
        if (driver is null || driver == null || !driving || sitPoint is null) return;
        driver.SetPositionAndRotation(sitPoint.Position, sitPoint.Rotation);
    }

    private IEnumerator RiderVoice()
    {
        Transform? rider = driver;
        if (rider is null || rider == null) yield break;
        AudioSource voice = CarComponents.Voice(rider);
        AudioClip? line = CarComponents.Random(dialogue);
        voice.Clip = line;
        voice.Play();
        // Waits out the spoken line, so a 2-second clip puts the death sound 2 seconds later; with
        // no line the wait is zero.
        yield return new WaitForSeconds(line?.Length ?? 0f);
        if (rider == null) yield break;
        voice.Clip = CarComponents.Random(deathSoundClips);
        voice.Play();
        EngineObject.Destroy(rider.GameObject, CarComponents.DriverRemovalDelay);
        // Unparented so that the body stays behind when the bike moves off during the removal
        // delay.
        rider.SetParent(null);
        driver = null;
    }
}
