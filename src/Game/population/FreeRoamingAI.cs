using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// The wandering of a character that another controller walks (the third-person AI controller):
/// only the destinations are chosen here. Such a character has no health; a vehicle running it
/// over fast enough makes it collapse.
/// </summary>
public sealed class FreeRoamingAI : Behaviour
{
    public const string VehicleTag = "Vehicle";

    /// <summary>A vehicle must move faster than this (units a second) to knock the character down.</summary>
    public const float RunOverSpeed = 10f;
    public const float BodyLifetime = 10f;

    public NavAgent? agent;

    /// <summary>The controller that walks the character; switched off when it collapses.</summary>
    public Behaviour? character;
    public Transform? playerRoot;
    public List<AudioClip> deathSoundClips = [];
    public Vector3 minBoundsPoint, maxBoundsPoint;
    public float boundsSize = float.NegativeInfinity;

    public bool Collapsed { get; private set; }

    public void DisableRagdoll(bool active) => Ragdoll.Switch(playerRoot, active);

    public void MuckAbout()
    {
        if (agent == null || agent.DesiredVelocity.Length() >= 0.1f) return;
        if (GetRandomTargetPoint(out Vector3 target)) agent.SetDestination(target);
    }

    public bool GetRandomTargetPoint(out Vector3 point) => WanderPoints.Pick(ref minBoundsPoint, ref maxBoundsPoint, ref boundsSize, out point);

    /// <summary>A contact with a vehicle: above the speed limit the character collapses (no kill is counted).</summary>
    public void RunOver(Collider other, Rigidbody? otherBody)
    {
        if (Collapsed || !other.CompareTag(VehicleTag) || otherBody == null || otherBody.Velocity.Length() <= RunOverSpeed) return;
        Collapsed = true;
        AICharacterControl? civilian = GetComponent<AICharacterControl>();
        if (civilian != null) Destroy(civilian);
        Rigidbody? body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = true;
        Collider? collider = GetComponent<Collider>();
        if (collider != null) collider.IsTrigger = true;
        Animator? animator = GetComponentInChildren<Animator>();
        if (animator != null) animator.Enabled = false;
        if (agent != null) Destroy(agent);
        CivilianMover? mover = GetComponent<CivilianMover>();
        if (mover != null) mover.Enabled = false;
        if (character != null) character.Enabled = false;
        DisableRagdoll(true);
        AudioSource? voice = GetComponent<AudioSource>();
        if (voice != null && deathSoundClips.Count > 0) voice.PlayOneShot(deathSoundClips[GameRandom.Range(0, deathSoundClips.Count)]);
        Destroy(GameObject, BodyLifetime);
    }

    protected override void Start()
    {
        agent ??= GetComponentInChildren<NavAgent>();
        if (agent != null)
        {
            agent.UpdateRotation = false;
            agent.UpdatePosition = true;
        }
    }

    protected override void Update()
    {
        if (agent == null || !agent.Enabled || agent.PathPending) return;
        MuckAbout();
    }

    protected override void OnCollisionEnter(Collision collision) => RunOver(collision.Collider, collision.Rigidbody);
}
