using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// A pedestrian: wanders from one random sidewalk point to the next, flinches and begs when hurt,
/// and falls as a thrown body when killed. Each death is reported as a civilian kill.
/// </summary>
public sealed class AICharacterControl : Behaviour, IDamageable
{
    public const string HittedBool = "Hitted", DeadTrigger = "Dead";

    /// <summary>Colliders with this tag cost a pedestrian 30 health on contact (vehicle bumpers carry it).</summary>
    public const string RunOverTag = "Ignore Ragdoll";
    public const string HumanTag = "Human";
    public const float RunOverDamage = 30f;
    public const float BodyLifetime = 5f;

    public NavAgent? agent;
    public CivilianMover? character;

    /// <summary>Root of the body's ragdoll parts.</summary>
    public Transform? playerRoot;
    public List<MeshRenderer> SkinParts = [];
    public List<AudioClip> deathSoundClips = [];
    public Vector3 minBoundsPoint, maxBoundsPoint;
    public float boundsSize = float.NegativeInfinity;
    public float totalHealth = 100f;
    public float currentHealth;
    public float blockTime = 2f;
    public Template? bloodParticle;
    public List<AudioClip> DontKillMe = [];
    public Template? DeadBody;
    public float ragdollForce = 50f;

    private Animator? animator;
    private AudioSource? voice;
    private CivilianPanic? panic;
    private KerbManners? kerb;
    private bool dead;
    // The hurt pause, timed here rather than by a sequence made at every blow.
    private bool pausing;
    private float pauseEnds;

    // This person's own burst of blood, made once and replayed at each blow rather than spawned and destroyed.
    private ParticleEmitter? blood;
    private bool bloodPrepared;

    // A pedestrian kept for reuse lies as its own body, kept hidden while it walks, and stands up
    // again (Restore) instead of being destroyed.
    private GameObject? keptBody;
    private readonly List<Rigidbody> keptParts = [];
    private Collider? solid;
    private bool solidWasTrigger;

    /// <summary>Times the walkable box has been measured (once per pedestrian).</summary>
    public int BoundsMeasured { get; private set; }

    public bool IsDead => dead;

    /// <summary>The thrown body a kept pedestrian leaves where it falls (hidden while it walks).</summary>
    public GameObject? KeptBody => keptBody;

    /// <summary>When the pedestrian died (game clock).</summary>
    public float DiedAt { get; private set; }

    /// <summary>Projectiles, blasts and impacts hurt a pedestrian; a punch only pushes past one.</summary>
    public void ApplyHit(in HitInfo hit)
    {
        if (hit.Kind == HitKind.Melee) return;
        OnBulletEffect((int)MathF.Round(hit.Damage), hit.Direction);
    }

    /// <summary>A hit by a player's projectile, with its damage and direction.</summary>
    public void OnBulletEffect(int dmg, Vector3 dir)
    {
        if (dead) return;
        currentHealth -= dmg;
        if (currentHealth < 0f) Death(dir);
        else Hurt();
    }

    /// <summary>Switches the ragdoll's physics on (true) or off.</summary>
    public void DisableRagdoll(bool active) => Ragdoll.Switch(playerRoot, active);

    /// <summary>The hurt pause: the pedestrian stands still for <paramref name="time"/> seconds, then walks on. A new blow starts it again.</summary>
    public void startBlocking(float time)
    {
        if (agent != null) agent.Enabled = false;
        pausing = true;
        pauseEnds = Time.Elapsed + time;
    }

    /// <summary>Stands still after a blow.</summary>
    public bool IsHurtPaused => pausing;

    /// <summary>Back on the street after waiting unused: full health and no hurt pause left over.</summary>
    public void ReadyForStreet()
    {
        currentHealth = totalHealth;
        pausing = false;
        StopAllCoroutines();
        if (panic != null) panic.Calm();
        if (agent != null) agent.Enabled = true;
        if (animator != null) animator.SetBool(HittedBool, false);
    }

    /// <summary>Builds the body this pedestrian will leave if killed, now (while the scene loads), hidden until then.</summary>
    public void KeepBody()
    {
        if (keptBody is not null || DeadBody is null) return;
        keptBody = DeadBody.Spawn(Transform.Position, Transform.Rotation);
        keptBody.GetComponentsInChildren(keptParts, includeInactive: true);
        keptBody.SetActive(false);
    }

    /// <summary>
    /// A pedestrian of the spawner's stock that was killed, whole again: its thrown body cleared,
    /// its own figure shown, its walking, panic and clearing switched back on, its animation as new
    /// and full health. The spawner then keeps it for its next spawn.
    /// </summary>
    public void Restore()
    {
        if (!dead) return;
        keptBody?.SetActive(false);
        foreach (MeshRenderer part in SkinParts)
        {
            if (part != null) part.Visible = true;
        }
        if (solid != null) solid.IsTrigger = solidWasTrigger;
        if (character != null) character.Enabled = true;
        if (agent != null) agent.Enabled = true;
        if (panic != null) panic.Enabled = true;
        if (GetComponent<Despawner>() is { } despawner) despawner.Enabled = true;
        animator?.ResetState();
        dead = false;
        Enabled = true;
        ReadyForStreet();
    }

    /// <summary>The wander step: a new destination once the last one is reached or lost.</summary>
    public void MuckAbout()
    {
        if (agent == null || agent.DesiredVelocity.Length() >= 0.1f) return;
        if (GetRandomTargetPoint(out Vector3 target)) agent.SetDestination(target);
    }

    public bool GetRandomTargetPoint(out Vector3 point)
    {
        if (boundsSize < 0f) BoundsMeasured++;
        return WanderPoints.Pick(ref minBoundsPoint, ref maxBoundsPoint, ref boundsSize, out point);
    }

    /// <summary>Makes now what the first blow would otherwise make in play: the burst of blood. The spawner prepares its stock while the scene loads.</summary>
    public void Prepare()
    {
        if (bloodPrepared || bloodParticle is null) return;
        bloodPrepared = true;
        GameObject made = bloodParticle.Spawn(Transform.Position + Vector3.UnitY, Quaternion.Identity, Transform);
        blood = made.GetComponent<ParticleEmitter>();
        if (blood is null)
        {
            // Not a burst that can be replayed: each blow spawns its own.
            Destroy(made);
            return;
        }
        blood.Playing = false;
    }

    private void Bleed()
    {
        if (bloodParticle is null) return;
        Prepare();
        Vector3 at = Transform.Position + Vector3.UnitY;
        if (blood is not null)
        {
            blood.Transform.Position = at;
            blood.Restart();
            return;
        }
        Destroy(bloodParticle.Spawn(at, Quaternion.Identity), 1f);
    }

    protected override void Awake()
    {
        solid = GetComponent<Collider>();
        solidWasTrigger = solid != null && solid.IsTrigger;
        animator = GetComponentInChildren<Animator>();
        voice = GetComponent<AudioSource>();
        panic = GetComponent<CivilianPanic>();
        kerb = GetComponent<KerbManners>();
    }

    protected override void Start()
    {
        agent ??= GetComponentInChildren<NavAgent>();
        character ??= GetComponent<CivilianMover>();
        if (agent != null)
        {
            agent.UpdateRotation = false;
            agent.UpdatePosition = true;
        }
        currentHealth = totalHealth;
    }

    protected override void Update()
    {
        if (pausing && Time.Elapsed >= pauseEnds) EndPause();
        if (agent == null || !agent.Enabled) return;
        if (panic != null && panic.IsActing) return;
        if (agent.PathPending) return;
        if (kerb != null && kerb.Waiting)
        {
            character?.Move(Vector3.Zero, false, false);
            return;
        }
        if (kerb != null && kerb.SteppingBack)
        {
            // Back from the road for a passing car: no new wander until it has gone by.
            character?.Move(agent.RemainingDistance > agent.StoppingDistance ? agent.DesiredVelocity * 0.5f : Vector3.Zero, false, false);
            return;
        }
        MuckAbout();
        if (character == null) return;
        if (agent.RemainingDistance > agent.StoppingDistance) character.Move(agent.DesiredVelocity * 0.5f, false, false);
        else character.Move(Vector3.Zero, false, false);
    }

    protected override void OnTriggerEnter(Collider other) => OnRunInto(other);

    /// <summary>A collider entered the pedestrian's trigger volume: a bumper (tagged <see cref="RunOverTag"/>) hurts, anything else does nothing.</summary>
    public void OnRunInto(Collider other)
    {
        if (dead || !other.CompareTag(RunOverTag)) return;
        currentHealth -= RunOverDamage;
        if (currentHealth < 0f) Death(Transform.Position - other.Transform.Position);
        else Hurt();
    }

    private void Hurt()
    {
        PlayRandom(DontKillMe);
        if (animator != null)
        {
            animator.SetBool(HittedBool, true);
            animator.SetTrigger(HumanoidController.Hit);
        }
        Bleed();
        startBlocking(blockTime);
    }

    private void EndPause()
    {
        pausing = false;
        if (agent != null) agent.Enabled = true;
        if (animator != null) animator.SetBool(HittedBool, false);
    }

    private void Death(Vector3 dir)
    {
        dead = true;
        pausing = false;
        DiedAt = Time.Elapsed;
        // One of the spawner's stock is switched off rather than taken apart: it is restored and reused.
        Despawner? despawner = GetComponent<Despawner>();
        CreateAI? stock = despawner != null ? despawner.pool : null;
        Template? template = despawner != null ? despawner.template : null;
        bool kept = stock != null && template is not null;
        if (character != null) character.Enabled = false;
        if (kept) Enabled = false;
        else Destroy(this);
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        if (solid != null) solid.IsTrigger = true;
        if (animator != null)
        {
            animator.SetTrigger(DeadTrigger);
            animator.SetTrigger(HumanoidController.Die);
        }
        if (agent != null)
        {
            if (kept) agent.Enabled = false;
            else Destroy(agent);
        }
        // The death below lowers the count itself; a despawner must not lower it again.
        if (despawner != null)
        {
            if (kept) despawner.Enabled = false;
            else Destroy(despawner);
        }
        PlayRandom(deathSoundClips);
        if (panic != null) panic.Enabled = false;
        // Everyone near enough to see it runs.
        StreetAlarm.Current.Raise(Transform.Position, StreetAlarm.Earshot);
        KillReports.CivilianKilled();
        AIContoller? manager = AIContoller.manager;
        if (manager != null) manager.currentHumans--;
        DeadRagdoll(dir, kept);
        if (kept) stock!.Fallen(this, template!);
        else Destroy(GameObject, BodyLifetime);
    }

    private void DeadRagdoll(Vector3 dir, bool kept)
    {
        foreach (MeshRenderer part in SkinParts)
        {
            if (part != null) part.Visible = false;
        }
        if (DeadBody is null) return;
        // A kept pedestrian built in play (beyond the stock) makes its body at its first death, once.
        if (kept) KeepBody();
        GameObject body = kept ? keptBody! : DeadBody.Spawn(Transform.Position, Transform.Rotation);
        if (kept)
        {
            body.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
            body.SetActive(true);
        }
        Vector3 push = dir.LengthSquared() > 1e-8f ? Vector3.Normalize(dir) * ragdollForce : Vector3.Zero;
        if (kept)
        {
            foreach (Rigidbody part in keptParts)
            {
                part.Velocity = Vector3.Zero;
                part.AngularVelocity = Vector3.Zero;
                part.AddForce(push, ForceMode.Impulse);
            }
            return;
        }
        foreach (Rigidbody part in body.GetComponentsInChildren<Rigidbody>()) part.AddForce(push, ForceMode.Impulse);
        Destroy(body, BodyLifetime);
    }

    private void PlayRandom(List<AudioClip> clips)
    {
        if (voice == null || clips.Count == 0) return;
        voice.PlayOneShot(clips[GameRandom.Range(0, clips.Count)]);
    }
}
