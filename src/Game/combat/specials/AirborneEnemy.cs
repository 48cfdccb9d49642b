using System.Collections;
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Specials;

/// <summary>
/// What the two special-enemy behaviours share: a soldier that comes down from the air under a
/// parachute or on a rope, probing for ground below, with its hit relays sending damage to it
/// while it is up there. On the ground it takes its rifle in hand, its relays go back to normal,
/// the health it kept goes to its ground behaviour, and that behaviour fights from then on.
/// It lands on ground tagged <see cref="landOnTag"/>, and also on any other static ground (a
/// roof, a road) rather than sink through the world.
/// </summary>
public abstract class AirborneEnemy : Behaviour
{
    public const float ProbeLength = 0.5f;
    public const string SoldierType = "SoldierType";
    public const string SoldierFlag = "Soldier";

    public ScreenRay ray;
    public RaycastHit hit;
    public GameObject? rayStartPoint;
    public bool isGroundChecking;
    public float fallingSpeed;
    public string landOnTag = "Dirt";
    public NavAgent? agent;
    public Animator? anim;
    public AudioSource? audioSouce;
    public Animator? parachuteAnim;
    public GameObject? handRifle;
    public GameObject? backHangRifle;
    public RopeLine? ropeLine;
    public Transform? ropeHandPoint;
    public Transform? ropeJumpPoint;
    public float Health = 100f;
    public Image? HealthBar;
    public bool dead;
    public GameObject? CanvasObject;

    private readonly List<RaycastHit> probeHits = new(8);
    private readonly List<RZ_DamageManager> relays = new(4);

    /// <summary>The air-borne kinds, whatever the numbering of the behaviour's own kind.</summary>
    protected enum Arrival
    {
        SkyDiver,
        Commando,
        Soldier,
        Other,
    }

    /// <summary>True once it has touched ground and handed over.</summary>
    public bool Landed { get; private set; }

    /// <summary>The ground behaviour that fights once it has landed.</summary>
    protected abstract Behaviour? GroundBehaviour { get; }

    protected abstract Arrival Kind { get; }

    /// <summary>The numeric value of its kind, for the animator.</summary>
    protected abstract int KindValue { get; }

    protected abstract string HitTrigger { get; }

    /// <summary>How long a commando stands at the rope's foot before it fights.</summary>
    protected abstract float CommandoLandingWait { get; }

    /// <summary>Takes the ground behaviour from its own object.</summary>
    protected abstract void TakeGroundBehaviour();

    /// <summary>What each relay found at the hand-over passes to the ground behaviour.</summary>
    protected abstract void HandOverHealth();

    protected abstract void DieInAir();

    /// <summary>Its own steps of the first frame, before the set-up of its kind.</summary>
    protected virtual void BeforeSetUp()
    {
    }

    /// <summary>The skydiver's own steps of its set-up, before the parachute opens.</summary>
    protected virtual void SkyDiverExtras()
    {
    }

    /// <summary>One physics step of a skydiver's descent.</summary>
    protected virtual void SkyDiverDescent(float step) => Transform.Position -= Transform.Up * fallingSpeed * step;

    protected override void Start()
    {
        TakeGroundBehaviour();
        agent ??= GameObject.GetComponent<NavAgent>();
        anim ??= GameObject.GetComponent<Animator>();
        audioSouce ??= GameObject.GetComponent<AudioSource>();
        ShowRifle("Back");
        CanvasObject?.SetActive(false);
        anim?.SetFloat(SoldierType, KindValue);
        BeforeSetUp();
        switch (Kind)
        {
            case Arrival.SkyDiver:
                SkyDiverSetUp();
                break;
            case Arrival.Commando:
                CommandoSetUp();
                break;
            case Arrival.Soldier:
                SoldierSetUp();
                break;
            default:
                OtherSetUp();
                break;
        }
    }

    /// <summary>A kind of its own numbering that is none of the three.</summary>
    protected virtual void OtherSetUp()
    {
    }

    /// <summary>"Hand" takes the rifle in hand; anything else slings it on the back.</summary>
    public void ShowRifle(string where)
    {
        bool hand = where == "Hand";
        handRifle?.SetActive(hand);
        backHangRifle?.SetActive(!hand);
    }

    /// <summary>True points every hit relay of the body at this behaviour; false points them back and hands the health over.</summary>
    public void DamageFromThis(bool value)
    {
        GameObject.GetComponentsInChildren(relays, includeInactive: true);
        foreach (RZ_DamageManager relay in relays)
        {
            relay.typeOfEnemy = value ? RZ_DamageManager.Type.SpecialEnemy : RZ_DamageManager.Type.Normal;
            if (!value) HandOverHealth();
        }
        relays.Clear();
    }

    protected void SkyDiverSetUp()
    {
        if (agent is not null)
        {
            agent.Enabled = false;
            SetGround(false);
        }
        SkyDiverExtras();
        parachuteAnim?.GameObject.SetActive(true);
        if (parachuteAnim is not null) parachuteAnim.Enabled = false;
        DamageFromThis(true);
        isGroundChecking = true;
    }

    protected void CommandoSetUp()
    {
        if (agent is not null && agent.Enabled)
        {
            agent.Enabled = false;
            SetGround(false);
            parachuteAnim?.GameObject.SetActive(false);
        }
        isGroundChecking = true;
        if (ropeLine is not null)
        {
            ropeLine.Enabled = true;
            SetRope();
        }
    }

    protected void SoldierSetUp()
    {
        ShowRifle("Hand");
        CanvasObject?.SetActive(true);
        isGroundChecking = false;
        RemoveBody();
        if (agent is not null)
        {
            agent.Enabled = true;
            SetGround(true);
        }
        DamageFromThis(false);
        parachuteAnim?.GameObject.SetActive(false);
        Landed = true;
    }

    protected override void FixedUpdate()
    {
        if (!isGroundChecking) return;
        float step = Time.FixedDeltaTime;
        if (Probe())
        {
            ShowRifle("Hand");
            anim?.SetBool(SoldierFlag, true);
            if (Kind == Arrival.SkyDiver) SkyDiverLanding();
            else if (Kind == Arrival.Commando) StartCoroutine(CommandoLanding());
        }
        if (!isGroundChecking) return;
        switch (Kind)
        {
            case Arrival.SkyDiver:
                SkyDiverDescent(step);
                break;
            case Arrival.Commando:
                Transform.Position -= Transform.Up * fallingSpeed * step;
                SetRope();
                break;
        }
    }

    protected override void LateUpdate()
    {
        if (isGroundChecking && Kind == Arrival.Commando) SetRope();
    }

    /// <summary>A hit while in the air; on the ground it does nothing here.</summary>
    public void damageHit(float amount)
    {
        if (!isGroundChecking) return;
        anim?.SetTrigger(HitTrigger);
        Health -= amount;
        if (HealthBar is not null) HealthBar.FillAmount = Health / 100f;
        if (Health > 0f || dead) return;
        Health = 0f;
        if (HealthBar is not null) HealthBar.FillAmount = 0f;
        dead = true;
        if (GameObject.GetComponent<Rigidbody>() is null) GameObject.AddComponent<Rigidbody>();
        isGroundChecking = false;
        DieInAir();
    }

    // The probe below its feet: ground tagged to land on, or any other ground that does not move.
    private bool Probe()
    {
        Transform origin = rayStartPoint?.Transform ?? Transform;
        ray = new ScreenRay(origin.Position, origin.Forward);
        Physics.RaycastAll(ray.Origin, ray.Direction, probeHits, ProbeLength, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        bool found = false;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < probeHits.Count; i++)
        {
            RaycastHit h = probeHits[i];
            if (h.Collider is not { } c || h.Distance >= nearest || c.Transform.IsChildOf(Transform)) continue;
            if (!c.GameObject.CompareTag(landOnTag) && !IsStaticGround(c)) continue;
            nearest = h.Distance;
            hit = h;
            found = true;
        }
        probeHits.Clear();
        return found;
    }

    private static bool IsStaticGround(Collider c) =>
        c.GameObject.GetComponentInParent<Rigidbody>() is null && c.GameObject.GetComponent<RZ_DamageManager>() is null;

    private void SkyDiverLanding()
    {
        isGroundChecking = false;
        RemoveBody();
        if (agent is not null)
        {
            agent.Enabled = true;
            SetGround(true);
        }
        DamageFromThis(false);
        if (parachuteAnim is not null) parachuteAnim.Enabled = true;
        CanvasObject?.SetActive(true);
        Landed = true;
    }

    private IEnumerator CommandoLanding()
    {
        isGroundChecking = false;
        RemoveBody();
        if (agent is not null && !agent.Enabled) agent.Enabled = true;
        DamageFromThis(false);
        Transform.SetParent(null, keepWorldPlacement: true);
        Landed = true;
        yield return Combat.Enemies.EnemyWaits.Seconds(CommandoLandingWait);
        if (GroundBehaviour is { } ground && !ground.Enabled)
        {
            ground.Enabled = true;
            CanvasObject?.SetActive(true);
        }
        if (ropeLine is not null) ropeLine.Enabled = false;
    }

    private void SetRope()
    {
        if (ropeLine is null) return;
        if (ropeJumpPoint is not null && !ropeJumpPoint.IsDestroyed) ropeLine.SetPosition(0, ropeJumpPoint.Position);
        if (ropeHandPoint is not null) ropeLine.SetPosition(1, ropeHandPoint.Position);
    }

    private void SetGround(bool on)
    {
        if (GroundBehaviour is { } ground) ground.Enabled = on;
    }

    private void RemoveBody()
    {
        if (GameObject.GetComponent<Rigidbody>() is { } body) Destroy(body);
    }
}
