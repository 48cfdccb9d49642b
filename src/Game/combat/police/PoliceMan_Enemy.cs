using System.Collections;
using System.Numerics;

namespace ConcreteCrown.Game.Combat.Police;

using Navigation = ConcreteCrown.Platform.Navigation.Navigation;
using Physics = ConcreteCrown.Platform.Physics.Physics;

/// <summary>
/// A police officer on foot. Calm, it patrols its waypoints or stands; once it notices the player
/// (its detector, a hit, or a delayed alert) it closes in, stops within firing distance, turns to
/// the player and fires at a fixed rate, changing position every few seconds. It dies of the damage
/// its <see cref="HitPoint"/> parts take, leaving a posed dead body that is pushed over and its gun.
/// </summary>
public sealed class PoliceMan_Enemy : Behaviour
{
    public const string StateId = "State_ID";
    public const string AlertedBool = "Alerted";
    public const string PlayerTag = "Player";

    /// <summary>The name of the dead body's physics body that the death push tips over.</summary>
    public const string PushedPart = "PoliceDeadBody";

    /// <summary>What one of an officer's shots that reaches the player costs, and how often at most (seconds).</summary>
    public const float ShotDamage = 8f, ShotInterval = 1f;

    // "Hit_" + the reaction's number, made once rather than at every hit.
    private static readonly string[] HitTriggers = ["", "Hit_1", "Hit_2", "Hit_3"];

    public Animator? Anim;
    public NavAgent? Agent;
    public Movement BasicBehavior = Movement.IDLE;
    public bool AlertDelayed;
    public float alertDelayedTime = 2f;
    public bool Alerted;
    public bool Dead;
    public AlertBehaviour AlertMotions = AlertBehaviour.FOLLOWER;
    public bool canDetectPlayer = true;
    public bool canAlertOther = true;
    public GameObject? Detector;
    public float DetectorRange = 12f;
    public float walkSpeed = 2f;
    public float runSpeed = 2f;
    public float StayTime = 3f;
    public float FireDistance = 5f;
    public float moveTime;
    public float speedOfLook = 120f;
    public float speedOfChangeState = 0.5f;
    public int idleID;
    public bool randomizePoints;
    public int currentIndex;
    public int nextPoint;
    public List<Transform> Waypoints = [];
    public List<Vector3> CurrentWaypoints = [];
    public Transform? PlayerTaregt;
    public Template? deadReplacement;
    public Vector3 attackerPos2;
    public Vector3 attackDir2;
    public int raymask = 8192;
    public bool notParent;
    public List<MeshRenderer> bodyMeshes = [];
    public List<UniformVariant> Textures = [];
    public bool RandomTextures = true;
    public int selectedTexture;
    public Transform? alertPoint;
    public float TotalHelath = 100f;
    public float hitForce = 0.2f;
    public List<AudioClip> AlertAnnouncings = [];
    public int hitTrg;
    public bool isChangingPos;
    public bool isAlertAtPoint;
    public Vector3 changedPos;
    public bool canFire;
    public GameObject? Muzzle;
    public AudioClip? FireSound;
    public AudioClip? DeadSound;
    public List<AudioClip> hitSounds = [];
    public AudioSource? AudioManager;
    public float fireRate = 0.2f;
    public float fireTimer;
    public RaycastHit Hit;
    public bool OnHit;
    public GameObject? GunObject;
    public float destroyTime = 5f;
    public float timeToChangePosition = 5f;
    public float currentFireTime;
    public float sphereRadius = 5f;
    public float stopingDistanceWhileFiring = 5f;

    // Sized for a long shot down a busy street: grown on the first shots, it allocated in play.
    private readonly List<RaycastHit> hits = new(32);
    private float lastHurt = float.NegativeInfinity;
    private bool reported;
    private float fullHealth;
    private AlertBehaviour alertedMotions;
    private bool detects, alertsOthers;

    // An officer kept for reuse carries its own dead body and takes its gun back into its hand.
    private bool kept;
    private GameObject? keptBody;
    private Transform? gunHand;
    private Vector3 gunPosition;
    private Quaternion gunRotation = Quaternion.Identity;

    /// <summary>Shots fired so far, and how many of them hurt the player.</summary>
    public int ShotsFired { get; private set; }

    public int ShotsLanded { get; private set; }

    /// <summary>The officer's death was told to the mission-mode controller (once).</summary>
    public bool DeathReported => reported;

    /// <summary>Kept for reuse (<see cref="KeepForReuse"/>): a death leaves it waiting to be restored, not destroyed.</summary>
    public bool IsKept => kept;

    /// <summary>The dead body a kept officer leaves where it falls (hidden while it lives).</summary>
    public GameObject? KeptBody => keptBody;

    /// <summary>When the officer died (game clock).</summary>
    public float FellAt { get; private set; }

    public void CanAlert(bool value)
    {
        Alerted = value;
        if (Anim != null)
        {
            Anim.SetBool(AlertedBool, value);
            if (Detector != null)
            {
                Detector.GetComponent<HitPoint>()?.alertOthers(canAlertOther);
                // The detector stays kinematic so that it goes on following its officer (a free body
                // would stay behind where the alert came); the trigger still fires against everything.
            }
        }
        if (AudioManager != null && AlertAnnouncings.Count > 0) AudioManager.PlayOneShot(AlertAnnouncings[GameRandom.Range(0, AlertAnnouncings.Count)]);
    }

    public void AlertNow() => CanAlert(true);

    public bool statusAlert() => Alerted;

    public void setNormalState()
    {
        Alerted = false;
        canDetectPlayer = false;
        canAlertOther = false;
        Detector?.GetComponent<HitPoint>()?.doDetect(DetectorRange, false, false);
        AlertMotions = AlertBehaviour.CHANGE_POSITIONS;
    }

    public void AlertAtPoint()
    {
        if (isAlertAtPoint || alertPoint is null || Agent == null) return;
        isAlertAtPoint = true;
        Agent.SetDestination(alertPoint.Position);
        isChangingPos = true;
    }

    public void getDamage(float value, Rigidbody? bodyPart, bool isGrenadeDie)
    {
        if (Dead) return;
        TotalHelath -= value;
        bool died = false;
        if (TotalHelath < 0f)
        {
            died = true;
            TotalHelath = 0f;
            Dead = true;
            FellAt = Time.Elapsed;
            Muzzle?.SetActive(false);
            if (AudioManager != null && DeadSound is not null) AudioManager.PlayOneShot(DeadSound);
            if (Agent != null && Agent.Velocity.LengthSquared() > 0f) StopAgent(0f);
            Die();
            DropGun();
            if (!kept) Destroy(GameObject, destroyTime);
            ReportDeath();
        }
        if (Anim != null && !OnHit)
        {
            if (hitTrg > 0) Anim.ResetTrigger(HitTriggers[hitTrg]);
            hitTrg = GameRandom.Range(1, 4);
            Anim.SetTrigger(HitTriggers[hitTrg]);
            if (AudioManager != null && hitSounds.Count > 0) AudioManager.PlayOneShot(hitSounds[GameRandom.Range(0, hitSounds.Count)]);
        }
        if (!Alerted) CanAlert(true);
        // Its dead body has taken its place; the officer itself waits, out of play, to be restored.
        if (died && kept) GameObject.SetActive(false);
    }

    /// <summary>
    /// Makes this officer one to reuse: its dead body is built now (hidden until it falls) and its
    /// gun is given its falling physics now, switched off, so that neither a death nor a return
    /// builds anything in play.
    /// </summary>
    public void KeepForReuse()
    {
        if (kept) return;
        kept = true;
        if (deadReplacement is not null)
        {
            keptBody = deadReplacement.Spawn(Transform.Position, Transform.Rotation);
            // It lies until the officer is restored rather than for a fixed time.
            if (keptBody.GetComponent<RZ_RagdollControl>() is { } lifetime) lifetime.destroy = false;
            keptBody.SetActive(false);
        }
        if (GunObject is { } gun)
        {
            gunHand = gun.Transform.Parent;
            gunPosition = gun.Transform.LocalPosition;
            gunRotation = gun.Transform.LocalRotation;
            Rigidbody body = gun.GetComponent<Rigidbody>() ?? gun.AddComponent<Rigidbody>();
            body.IsKinematic = true;
            body.UseGravity = false;
            (gun.GetComponent<Collider>() ?? GunCollider(gun)).Enabled = false;
        }
    }

    /// <summary>
    /// A kept officer that fell, whole again: its dead body cleared, its dropped gun back in its
    /// hand, full health, calm, its animation as new. It is sent out again with <see cref="ReadyForDuty"/>.
    /// </summary>
    public void Restore()
    {
        if (!kept || !Dead) return;
        keptBody?.SetActive(false);
        if (GunObject is { } gun && gunHand is not null)
        {
            if (gun.GetComponent<Rigidbody>() is { } body)
            {
                body.Velocity = Vector3.Zero;
                body.AngularVelocity = Vector3.Zero;
                body.IsKinematic = true;
                body.UseGravity = false;
            }
            if (gun.GetComponent<Collider>() is { } collider) collider.Enabled = false;
            gun.Transform.SetParent(gunHand);
            gun.Transform.SetLocalPositionAndRotation(gunPosition, gunRotation);
        }
        Dead = false;
        reported = false;
        OnHit = false;
        hitTrg = 0;
        Anim?.ResetState();
        Calm();
    }

    /// <summary>
    /// The police are called off: the officer stops firing and stands calm where it is. Only a hit
    /// alerts it again.
    /// </summary>
    public void StandDown()
    {
        if (Dead) return;
        CancelInvoke();
        setNormalState();
        Anim?.SetBool(AlertedBool, false);
        canFire = false;
        isChangingPos = false;
        Muzzle?.SetActive(false);
        if (Agent != null) StopAgent(80f);
    }

    /// <summary>Sent again after standing down: as it first came, whole, with its alert to come.</summary>
    public void ReadyForDuty()
    {
        Calm();
        // Its beat starts where it came out this time.
        if (Agent != null && currentIndex >= 0 && currentIndex < CurrentWaypoints.Count) Agent.SetDestination(CurrentWaypoints[currentIndex]);
        if (AlertDelayed) Invoke(nameof(AlertNow), alertDelayedTime);
    }

    // As it first came: full health, not alerted, no shot or move under way.
    private void Calm()
    {
        CancelInvoke();
        Alerted = false;
        TotalHelath = fullHealth;
        AlertMotions = alertedMotions;
        canDetectPlayer = detects;
        canAlertOther = alertsOthers;
        canFire = false;
        isChangingPos = false;
        isAlertAtPoint = false;
        currentFireTime = 0f;
        fireTimer = 0f;
        moveTime = 0f;
        Anim?.SetBool(AlertedBool, false);
        Detector?.GetComponent<HitPoint>()?.doDetect(DetectorRange, canDetectPlayer, canAlertOther);
        Muzzle?.SetActive(false);
    }

    protected override void Awake()
    {
        fullHealth = TotalHelath;
        alertedMotions = AlertMotions;
        detects = canDetectPlayer;
        alertsOthers = canAlertOther;
        if (AlertDelayed) Invoke(nameof(AlertNow), alertDelayedTime);
        CurrentWaypoints.Clear();
        foreach (Transform point in Waypoints)
        {
            if (point is not null) CurrentWaypoints.Add(point.Position);
        }
        Detector?.GetComponent<HitPoint>()?.doDetect(DetectorRange, canDetectPlayer, canAlertOther);
        Muzzle?.SetActive(false);
        if (RandomTextures && Textures.Count > 0)
        {
            selectedTexture = GameRandom.Range(0, Textures.Count);
            Textures[selectedTexture].Dress(bodyMeshes);
        }
    }

    protected override void Start()
    {
        Agent ??= GetComponent<NavAgent>();
        Anim ??= GetComponentInChildren<Animator>();
        AudioManager ??= GetComponent<AudioSource>();
        if (Agent != null && currentIndex >= 0 && currentIndex < CurrentWaypoints.Count) Agent.SetDestination(CurrentWaypoints[currentIndex]);
    }

    protected override void Update()
    {
        if (Dead) return;
        if (Anim != null)
        {
            AnimatorStateInfo state = Anim.GetCurrentStateInfo(0);
            if (state.IsName("Hit_1") || state.IsName("Hit_2") || state.IsName("Hit_3") && state.NormalizedTime > 0f)
            {
                OnHit = true;
                if (Agent != null && Agent.Velocity.LengthSquared() > 0f) StopAgent(0f);
                return;
            }
        }
        OnHit = false;
        if (canFire) Fire();
        else if (Muzzle != null && Muzzle.ActiveSelf) Muzzle.SetActive(false);
        switch (BasicBehavior)
        {
            case Movement.WALKER: Walker(); break;
            default: Standing(); break;
        }
    }

    protected override void OnDestroy()
    {
        CancelInvoke();
    }

    private void Walker()
    {
        NavAgent? agent = Agent;
        if (agent == null) return;
        float dt = Time.SmoothDeltaTime;
        if (nextPoint >= 0 && nextPoint < CurrentWaypoints.Count && SameSpot(agent.Destination, CurrentWaypoints[nextPoint])) moveTime += dt;
        if (!Alerted)
        {
            if (agent.RemainingDistance > 0.2f)
            {
                doWalkNormal();
                return;
            }
            doIdle();
        }
        else
        {
            if (PlayerTaregt is null) FindPlayer();
            if (AlertMotions != AlertBehaviour.FOLLOWER)
            {
                if (agent.RemainingDistance > 0.2f)
                {
                    doRun();
                    return;
                }
                doFire();
                FacePlayer();
            }
            else
            {
                if (PlayerTaregt is { } target && !isChangingPos) Follow(target.Position);
                float distance = agent.RemainingDistance;
                if (agent.PathPending || float.IsInfinity(distance))
                {
                    Vector3 to = isChangingPos ? changedPos : PlayerTaregt?.Position ?? Transform.Position;
                    distance = Vector3.Distance(Transform.Position, to);
                }
                if (distance >= FireDistance) doRun();
                else if (isChangingPos) RunCustom();
                else
                {
                    doFire();
                    FacePlayer();
                }
                return;
            }
        }
        moveTime += dt;
        if (moveTime >= StayTime)
        {
            moveTime = 0f;
            NextWaypoint();
        }
    }

    private void Standing()
    {
        if (AlertMotions != AlertBehaviour.FOLLOWER) return;
        if (!Alerted)
        {
            doIdle();
            return;
        }
        if (PlayerTaregt is null)
        {
            FindPlayer();
            return;
        }
        NavAgent? agent = Agent;
        if (agent == null) return;
        Follow(PlayerTaregt.Position);
        if (agent.RemainingDistance >= FireDistance) doRun();
        else
        {
            // The officer fires from here; the position-change clock runs in doFire and is not wound on by the scene's clock.
            doFire();
            FacePlayer();
        }
    }

    // A new path only when the player has moved on from the last one's end: a path every frame for a standing target buys nothing.
    private void Follow(Vector3 target)
    {
        NavAgent? agent = Agent;
        if (agent == null) return;
        if (Vector3.DistanceSquared(agent.Destination, target) > 0.25f) agent.SetDestination(target);
    }

    // The next waypoint. A random draw that repeats the current one is drawn again next frame, in a
    // timed sequence; every other case is settled at once, so a beat walked for minutes starts none.
    private void NextWaypoint()
    {
        if (randomizePoints)
        {
            if (CurrentWaypoints.Count < 2) return;
            int drawn = GameRandom.Range(0, CurrentWaypoints.Count);
            if (drawn == currentIndex) StartCoroutine(DrawAgain());
            else GoTo(drawn);
            return;
        }
        if (CurrentWaypoints.Count == 0) return;
        currentIndex = (currentIndex + 1) % CurrentWaypoints.Count;
        GoTo(currentIndex);
    }

    private IEnumerator DrawAgain()
    {
        int chosen;
        do
        {
            yield return null;
            chosen = GameRandom.Range(0, CurrentWaypoints.Count);
        }
        while (chosen == currentIndex);
        GoTo(chosen);
    }

    private void GoTo(int chosen)
    {
        nextPoint = chosen;
        Agent?.SetDestination(CurrentWaypoints[chosen]);
        if (Alerted && AudioManager != null && AlertAnnouncings.Count > 0) AudioManager.PlayOneShot(AlertAnnouncings[GameRandom.Range(0, AlertAnnouncings.Count)]);
    }

    private void doIdle()
    {
        if (Agent != null && Agent.Speed != 0f) StopAgent(80f);
        StateTowards(idleID);
        canFire = false;
    }

    private void doWalkNormal()
    {
        if (Agent != null && Agent.Speed != walkSpeed) Resume(walkSpeed, 20f);
        StateTowards(2f);
        canFire = false;
    }

    private void doRun()
    {
        currentFireTime = 0f;
        if (Agent != null && Agent.Speed != runSpeed) Resume(runSpeed, 20f);
        StateTowards(2f);
        canFire = false;
    }

    private void RunCustom()
    {
        if (Agent != null && Agent.Speed != runSpeed) Resume(runSpeed, 10f);
        StateTowards(2f);
        canFire = false;
        if (Agent != null && Agent.RemainingDistance < stopingDistanceWhileFiring)
        {
            doFire();
            isChangingPos = false;
        }
    }

    private void doFire()
    {
        if (Agent != null && Agent.Speed != 0f) StopAgent(80f);
        switch (AlertMotions)
        {
            case AlertBehaviour.FOLLOWER or AlertBehaviour.CHANGE_POSITIONS: StateTowards(3f); break;
            case AlertBehaviour.CROUCHER: StateTowards(4f); break;
        }
        canFire = true;
        currentFireTime += Time.SmoothDeltaTime;
        if (currentFireTime > timeToChangePosition)
        {
            currentFireTime = 0f;
            changedPos = NewFiringPosition();
            Agent?.SetDestination(changedPos);
            isChangingPos = true;
        }
    }

    private Vector3 NewFiringPosition()
    {
        Vector3 drawn = Transform.Position + GameRandom.InsideUnitSphere * sphereRadius;
        return Navigation.SamplePosition(drawn, out NavHit hit, sphereRadius, 1) ? hit.Position : Transform.Position;
    }

    private void Fire()
    {
        fireTimer += Time.DeltaTime;
        if (fireTimer < fireRate)
        {
            if (Muzzle != null && Muzzle.ActiveSelf) Muzzle.SetActive(false);
            return;
        }
        fireTimer = 0f;
        ShotsFired++;
        Muzzle?.SetActive(true);
        if (PlayerTaregt is { } target && IsAlive(target))
        {
            Vector3 from = Muzzle != null ? Muzzle.Transform.Position : Transform.Position + Vector3.UnitY * 1.4f;
            Vector3 aim = target.Position + Vector3.UnitY * 1.2f - from;
            if (aim.LengthSquared() > 1e-6f && Shoot(from, Vector3.Normalize(aim), out RaycastHit hit))
            {
                Hit = hit;
                Collider struck = hit.Collider!;
                if (!struck.CompareTag(PlayerTag) && AlertMotions != AlertBehaviour.FOLLOWER) AlertMotions = AlertBehaviour.FOLLOWER;
                if (struck.Transform.IsChildOf(target.Root) && Time.Elapsed - lastHurt >= ShotInterval)
                {
                    lastHurt = Time.Elapsed;
                    ShotsLanded++;
                    DamageRouting.Current.Deliver(new HitInfo
                    {
                        Collider = struck,
                        Damage = ShotDamage,
                        Kind = HitKind.Bullet,
                        Point = hit.Point,
                        Normal = hit.Normal,
                        Direction = aim,
                        StartPosition = from,
                        Attacker = Transform,
                        DamageSender = GameObject,
                    });
                }
            }
        }
        if (AudioManager != null && FireSound is not null) AudioManager.PlayOneShot(FireSound);
    }

    // The nearest thing a shot meets, past the officer's own body.
    private bool Shoot(Vector3 from, Vector3 direction, out RaycastHit nearest)
    {
        nearest = default;
        hits.Clear();
        int count = Physics.RaycastAll(from, direction, hits, 200f, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float best = float.PositiveInfinity;
        for (int i = 0; i < count; i++)
        {
            RaycastHit h = hits[i];
            if (h.Collider is null || h.Collider.Transform.IsChildOf(Transform)) continue;
            if (h.Distance < best)
            {
                best = h.Distance;
                nearest = h;
            }
        }
        hits.Clear();
        return best < float.PositiveInfinity;
    }

    private void FacePlayer()
    {
        if (PlayerTaregt is not { } target) return;
        Vector3 d = target.Position - Transform.Position;
        d.Y = 0f;
        if (d.LengthSquared() < 1e-6f) return;
        Quaternion look = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, Axes.Clamp01(Time.SmoothDeltaTime * speedOfLook));
    }

    private void StateTowards(float target)
    {
        if (Anim == null) return;
        float current = Anim.GetFloat(StateId);
        if (current == target) return;
        Anim.SetFloat(StateId, Axes.MoveTowards(current, target, Time.SmoothDeltaTime * speedOfChangeState));
    }

    private void StopAgent(float acceleration)
    {
        NavAgent agent = Agent!;
        agent.Speed = 0f;
        if (acceleration > 0f) agent.Acceleration = acceleration;
        agent.Velocity = Vector3.Zero;
        agent.IsStopped = true;
    }

    private void Resume(float speed, float acceleration)
    {
        NavAgent agent = Agent!;
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        agent.IsStopped = false;
    }

    private void FindPlayer() => PlayerTaregt = GameObject.FindWithTag(PlayerTag)?.Transform;

    private static bool SameSpot(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 0.01f;

    private void Die()
    {
        if (deadReplacement is null) return;
        GameObject body = keptBody ?? deadReplacement.Spawn(Transform.Position, Transform.Rotation);
        if (RandomTextures && Textures.Count > 0 && body.GetComponent<RagdolSettings>() is { } settings)
        {
            Textures[selectedTexture].Dress(settings.GetComponentsInChildren<MeshRenderer>());
        }
        CopyPose(Transform, body.Transform);
        if (keptBody is not null)
        {
            body.SetActive(true);
            if (body.GetComponent<Rigidbody>() is { } lying)
            {
                lying.Velocity = Vector3.Zero;
                lying.AngularVelocity = Vector3.Zero;
            }
        }
        Push(body);
        if (!kept) Destroy(notParent && Transform.Parent is { } parent ? parent.GameObject : GameObject);
    }

    private static void CopyPose(Transform from, Transform to)
    {
        to.SetPositionAndRotation(from.Position, from.Rotation);
        CopyChildren(from, to);
    }

    private static void CopyChildren(Transform from, Transform to)
    {
        for (int i = 0; i < to.ChildCount; i++)
        {
            Transform child = to.GetChild(i);
            Transform? match = from.Find(child.GameObject.Name);
            if (match is null) continue;
            child.SetLocalPositionAndRotation(match.LocalPosition, match.LocalRotation);
            CopyChildren(match, child);
        }
    }

    private void Push(GameObject body)
    {
        if (attackDir2.LengthSquared() > 0f && Physics.SphereCast(attackerPos2, 0.2f, Vector3.Normalize(attackDir2), out RaycastHit hit, 750f, raymask)
            && hit.Collider?.AttachedRigidbody is { } struck && attackDir2.X != 0f)
        {
            struck.AddForce(attackDir2 * 10f, ForceMode.Impulse);
            return;
        }
        Vector3 away = Transform.Position - attackerPos2;
        away = away.LengthSquared() > 1e-6f ? Vector3.Normalize(away) : Transform.Forward;
        foreach (Rigidbody part in body.GetComponentsInChildren<Rigidbody>())
        {
            if (part.GameObject.Name != PushedPart) continue;
            // Pushed at the chest, so the body tips over rather than sliding.
            part.AddForceAtPosition(away * 10f, part.Transform.Position + Vector3.UnitY * 1.3f, ForceMode.Impulse);
        }
    }

    private void DropGun()
    {
        if (GunObject is not { } gun) return;
        gun.Transform.SetParent(null);
        if (!kept) Destroy(gun, destroyTime);
        Rigidbody body = gun.GetComponent<Rigidbody>() ?? gun.AddComponent<Rigidbody>();
        body.Mass = 1f;
        body.IsKinematic = false;
        body.UseGravity = true;
        (gun.GetComponent<Collider>() ?? GunCollider(gun)).Enabled = true;
        body.AddForce(Axes.Forward * hitForce, ForceMode.Impulse);
    }

    private static BoxCollider GunCollider(GameObject gun)
    {
        BoxCollider box = gun.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.05f, 0.15f, 0.25f);
        return box;
    }

    private void ReportDeath()
    {
        if (reported) return;
        reported = true;
        KillReports.PoliceManKilled();
    }
}
