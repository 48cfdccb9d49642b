using System.Numerics;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Platform.Traffic;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// A pedestrian's manners at the kerb: before stepping on to a zebra crossing it asks the city's
/// <see cref="CrossingGuide"/>, and waits where it stands while the cars have green or one is coming;
/// at the edge of the pavement, a car coming close along the lane beside it makes it step back from
/// the road until the car has gone by, and then walk on.
/// </summary>
public sealed class KerbManners : Behaviour
{
    /// <summary>Cars slower than this (m/s) are not worth stepping back for.</summary>
    public const float SlowestCar = 2f;

    // Road surface in the walkable area's masks.
    private const int RoadMask = 1 << CityLayout.RoadArea;

    /// <summary>How far ahead of its feet the pedestrian looks for the kerb.</summary>
    public float lookAhead = 1.2f;

    public float checkEvery = 0.2f;

    /// <summary>A car nearer than this (metres along its lane) makes somebody at the kerb beside the lane step back.</summary>
    public float carWarning = 14f;

    /// <summary>Somebody this far or nearer to the line a car drives along stands beside its lane (the near kerb, not the far one).</summary>
    public float laneSide = 4f;

    /// <summary>The road this near towards the car's line means the pedestrian stands at the kerb edge.</summary>
    public float kerbReach = 1f;

    /// <summary>How far back from the road the pedestrian steps.</summary>
    public float stepBack = 1.5f;

    /// <summary>The shortest and longest a step back lasts, seconds.</summary>
    public float backAtLeast = 0.8f, backAtMost = 5f;

    private NavAgent? agent;
    private CrossingGuide? guide;
    private CivilianPanic? panic;
    private TrafficDriver? passing;
    private Vector3 heading;
    private Vector3 carryOnTo;
    private bool carryOn;
    private float backSince;
    private float wait;

    /// <summary>Standing at the kerb until the way across is clear.</summary>
    public bool Waiting { get; private set; }

    /// <summary>Stepping back from the road, or standing back, while a car goes by.</summary>
    public bool SteppingBack { get; private set; }

    /// <summary>How many times the pedestrian has stepped back for a car.</summary>
    public int StepsBack { get; private set; }

    protected override void Start()
    {
        agent = GetComponent<NavAgent>();
        panic = GetComponent<CivilianPanic>();
        guide = SingleInstances.Current.Get<CrossingGuide>() ?? GameObject.FindObjectOfType<CrossingGuide>();
    }

    protected override void OnDisable()
    {
        Release();
        SteppingBack = false;
        passing = null;
    }

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f || agent == null || guide == null) return;
        wait = checkEvery;
        if (!agent.Enabled)
        {
            Release();
            SteppingBack = false;
            return;
        }
        Vector3 at = Transform.Position;
        if (SteppingBack)
        {
            WatchThePassing(at);
            return;
        }
        if (panic is { IsActing: true }) return;
        if (StepBackFor(at)) return;
        Vector3 v = agent.DesiredVelocity;
        v.Y = 0f;
        if (v.LengthSquared() > 0.01f) heading = Vector3.Normalize(v);
        if (heading == Vector3.Zero) return;
        bool hold = guide.MustWait(at, at + heading * lookAhead);
        if (hold == Waiting) return;
        Waiting = hold;
        agent.IsStopped = hold;
        // Asked again so that the way on is wanted this very frame: standing still, the pedestrian
        // would look as if it had arrived and be sent wandering elsewhere instead of crossing.
        if (!hold && agent.HasPath) agent.SetDestination(agent.Destination);
    }

    // A car coming along the lane beside somebody at the kerb edge: a few steps back on to the pavement.
    private bool StepBackFor(Vector3 at)
    {
        TrafficDriver? car = guide!.CarComing(at, carWarning, laneSide, SlowestCar);
        if (car is null || guide.OnCrossing(at)) return false;
        Vector3 forward = Flat(car.Transform.Forward);
        Vector3 rel = Flat(at - car.Transform.Position);
        Vector3 outwards = rel - forward * Vector3.Dot(rel, forward);
        if (outwards.LengthSquared() < 1e-4f) return false;
        outwards = Vector3.Normalize(outwards);
        if (!Navigation.SamplePosition(at - outwards * kerbReach, out NavHit road, 0.5f, RoadMask) || !road.Hit) return false;
        if (!Navigation.SamplePosition(at + outwards * stepBack, out NavHit back, 0.6f, WanderPoints.SidewalkMask)) return false;
        carryOn = agent!.HasPath && !agent.PathPending && agent.RemainingDistance > agent.StoppingDistance;
        carryOnTo = agent.Destination;
        Release();
        agent.SetDestination(back.Position);
        passing = car;
        backSince = Time.Elapsed;
        SteppingBack = true;
        StepsBack++;
        return true;
    }

    // Back where it stepped, until the car has gone by (and any car behind it), then on its way again.
    private void WatchThePassing(Vector3 at)
    {
        if (panic is { IsActing: true })
        {
            // Fright took over and chose its own way.
            SteppingBack = false;
            passing = null;
            return;
        }
        float since = Time.Elapsed - backSince;
        if (since < backAtLeast) return;
        if (since < backAtMost && (Coming(passing, at) || guide!.CarComing(at, carWarning, laneSide, SlowestCar) is not null)) return;
        SteppingBack = false;
        passing = null;
        if (carryOn) agent!.SetDestination(carryOnTo);
        else agent!.ResetPath();
    }

    private static bool Coming(TrafficDriver? car, Vector3 at)
    {
        if (car is null || !IsAlive(car) || !car.IsActiveAndEnabled) return false;
        // Until its tail is past.
        return Vector3.Dot(Flat(at - car.Transform.Position), Flat(car.Transform.Forward)) > -3f;
    }

    private static Vector3 Flat(Vector3 v) => v with { Y = 0f };

    private void Release()
    {
        if (!Waiting) return;
        Waiting = false;
        if (agent != null) agent.IsStopped = false;
    }
}
