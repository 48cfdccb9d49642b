using System.Numerics;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Vehicles;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// A pedestrian's fright. Gunfire, a blast or a killing within earshot sends them running away
/// from it for a few seconds, or down on their heels with their hands up, before they walk on; a
/// car bearing down on them makes them jump aside when there is room. While it acts, the wander of
/// <see cref="AICharacterControl"/> waits.
/// </summary>
public sealed class CivilianPanic : Behaviour
{
    public const string CowerBool = "Cower";
    public const float RunSpeed = 4.2f;

    /// <summary>Seconds between looks at the traffic (each pedestrian at its own moment).</summary>
    public const float TrafficLookEvery = 0.2f;

    /// <summary>A car this fast (units a second) that would pass this near (units) within the second is dodged.</summary>
    public const float DodgeSpeed = 4f, DodgeMiss = 1.8f, DodgeWarning = 1.2f, DodgeStep = 2.6f;

    public float fleeTimeMin = 4f, fleeTimeMax = 6f;

    /// <summary>Share of frightened pedestrians who crouch with their hands up instead of running.</summary>
    public float cowerChance = 0.3f;

    public float fleeDistance = 18f;

    private readonly Action<Vector3, float> onAlarm;
    private NavAgent? agent;
    private CivilianMover? mover;
    private Animator? animator;
    private AICharacterControl? civilian;
    // A dodge is a short leap aside, stepped in Update (no sequence to make for each car that comes close).
    private bool dodging;
    private bool dodgeAgentWasOn;
    private Vector3 dodgeFrom, dodgeTo;
    private float dodgeTime;
    private Vector3 threat;
    private float until;
    private float nextTrafficLook;

    public CivilianPanic() => onAlarm = OnAlarm;

    public bool IsFleeing { get; private set; }

    public bool IsCowering { get; private set; }

    public bool IsDodging => dodging;

    /// <summary>Fright or a dodge has the pedestrian; the wander waits.</summary>
    public bool IsActing => IsFleeing || IsCowering || IsDodging;

    /// <summary>The pedestrian hears something frightening at <paramref name="at"/>, carrying <paramref name="radius"/>.</summary>
    public void OnAlarm(Vector3 at, float radius)
    {
        if (!Enabled || civilian is null || civilian.IsDead || agent is null) return;
        Vector3 away = Transform.Position - at;
        away.Y = 0f;
        if (away.LengthSquared() > radius * radius) return;
        threat = at;
        until = Time.Elapsed + GameRandom.Range(fleeTimeMin, fleeTimeMax);
        if (IsFleeing || IsCowering) return;
        if (GameRandom.Value < cowerChance) Cower();
        else Flee();
    }

    /// <summary>Back to walking, as a pedestrian put back on the street is.</summary>
    public void Calm()
    {
        dodging = false;
        IsFleeing = false;
        if (IsCowering && agent != null) agent.IsStopped = false;
        IsCowering = false;
        if (agent != null) agent.Speed = PopulationTemplates.WalkSpeed;
        if (animator != null)
        {
            animator.SetBool(HumanoidController.Crouch, false);
            animator.SetBool(CowerBool, false);
        }
    }

    protected override void Awake()
    {
        agent = GetComponent<NavAgent>();
        mover = GetComponent<CivilianMover>();
        animator = GetComponentInChildren<Animator>();
        civilian = GetComponent<AICharacterControl>();
    }

    protected override void OnEnable()
    {
        StreetAlarm.Current.Listen(onAlarm);
        nextTrafficLook = Time.Elapsed + GameRandom.Range(0f, TrafficLookEvery);
    }

    protected override void OnDisable()
    {
        StreetAlarm.Current.Ignore(onAlarm);
        Calm();
    }

    protected override void Update()
    {
        if (dodging) StepDodge();
        if (civilian is null || civilian.IsDead || agent is null) return;
        if (Time.Elapsed >= nextTrafficLook)
        {
            nextTrafficLook = Time.Elapsed + TrafficLookEvery;
            if (!dodging) LookAtTraffic();
        }
        if (IsCowering)
        {
            if (Time.Elapsed >= until) Calm();
            return;
        }
        if (!IsFleeing || !agent.Enabled || dodging) return;
        if (Time.Elapsed >= until)
        {
            Calm();
            return;
        }
        if (agent.PathPending) return;
        if (agent.RemainingDistance <= agent.StoppingDistance + 0.5f) RunOn();
        mover?.Move(agent.DesiredVelocity, false, false);
    }

    private void Flee()
    {
        IsFleeing = true;
        agent!.Speed = RunSpeed;
        RunOn();
    }

    private void RunOn()
    {
        Vector3 away = Transform.Position - threat;
        away.Y = 0f;
        away = away.LengthSquared() > 1e-4f ? Vector3.Normalize(away) : Axes.FromEuler(0f, GameRandom.Range(0f, 360f), 0f).Rotate(Axes.Forward);
        // Straight away first, then a little to either side, so a wall behind is not the end of the run.
        for (int i = 0; i < 3; i++)
        {
            float turn = i == 0 ? 0f : GameRandom.Range(-70f, 70f);
            Vector3 dir = Axes.FromEuler(0f, turn, 0f).Rotate(away);
            if (Navigation.SamplePosition(Transform.Position + dir * fleeDistance, out NavHit hit, 6f, WanderPoints.SidewalkMask))
            {
                agent!.SetDestination(hit.Position);
                return;
            }
        }
    }

    private void Cower()
    {
        IsCowering = true;
        agent!.IsStopped = true;
        mover?.Move(Vector3.Zero, false, false);
        Vector3 look = threat - Transform.Position;
        look.Y = 0f;
        if (look.LengthSquared() > 1e-4f) Transform.Rotation = Axes.LookRotation(Vector3.Normalize(look));
        if (animator != null)
        {
            animator.SetBool(HumanoidController.Crouch, true);
            animator.SetBool(CowerBool, true);
        }
    }

    private void LookAtTraffic()
    {
        IReadOnlyList<Behaviour> vehicles = VehicleRegistry.Current.Bundles;
        Vector3 me = Transform.Position;
        for (int i = 0; i < vehicles.Count; i++)
        {
            if (!EngineObject.IsAlive(vehicles[i]) || vehicles[i].GetComponent<Rigidbody>() is not { } body) continue;
            Vector3 v = body.Velocity;
            v.Y = 0f;
            float speed2 = v.LengthSquared();
            if (speed2 < DodgeSpeed * DodgeSpeed) continue;
            Vector3 rel = me - body.Position;
            rel.Y = 0f;
            float t = Vector3.Dot(rel, v) / speed2;
            if (t <= 0f || t > DodgeWarning) continue;
            Vector3 miss = rel - v * t;
            if (miss.LengthSquared() > DodgeMiss * DodgeMiss) continue;
            if (Dodge(v, miss)) return;
        }
    }

    private bool Dodge(Vector3 carVelocity, Vector3 miss)
    {
        Vector3 side = Vector3.Normalize(new Vector3(-carVelocity.Z, 0f, carVelocity.X));
        // Towards the side they already stand on; the other side when that one has no room.
        if (Vector3.Dot(side, miss) < 0f) side = -side;
        foreach (Vector3 dir in (ReadOnlySpan<Vector3>)[side, -side])
        {
            Vector3 to = Transform.Position + dir * DodgeStep;
            if (!Navigation.SamplePosition(to, out NavHit hit, 0.8f, Navigation.AllAreas)) continue;
            StartDodge(hit.Position);
            return true;
        }
        return false;
    }

    private void StartDodge(Vector3 to)
    {
        dodging = true;
        dodgeAgentWasOn = agent!.Enabled;
        agent.Enabled = false;
        animator?.SetTrigger(HumanoidController.Jump);
        dodgeFrom = Transform.Position;
        dodgeTo = to;
        dodgeTime = 0f;
    }

    private void StepDodge()
    {
        const float Duration = 0.45f;
        dodgeTime += Time.DeltaTime;
        if (dodgeTime < Duration)
        {
            Transform.Position = Vector3.Lerp(dodgeFrom, dodgeTo, dodgeTime / Duration);
            return;
        }
        Transform.Position = dodgeTo;
        if (dodgeAgentWasOn && civilian is { IsDead: false }) agent!.Enabled = true;
        dodging = false;
        // A car that nearly ran them down frightens them off the kerb too.
        OnAlarm(dodgeFrom, StreetAlarm.Earshot);
    }
}
