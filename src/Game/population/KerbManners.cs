using System.Numerics;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// A pedestrian's manners at the kerb: before stepping on to a zebra crossing it asks the city's
/// <see cref="CrossingGuide"/>, and waits where it stands while the cars have green or one is coming.
/// </summary>
public sealed class KerbManners : Behaviour
{
    /// <summary>How far ahead of its feet the pedestrian looks for the kerb.</summary>
    public float lookAhead = 1.2f;

    public float checkEvery = 0.2f;

    private NavAgent? agent;
    private CrossingGuide? guide;
    private Vector3 heading;
    private float wait;

    /// <summary>Standing at the kerb until the way across is clear.</summary>
    public bool Waiting { get; private set; }

    protected override void Start()
    {
        agent = GetComponent<NavAgent>();
        guide = GameObject.FindObjectOfType<CrossingGuide>();
    }

    protected override void OnDisable() => Release();

    protected override void Update()
    {
        wait -= Time.DeltaTime;
        if (wait > 0f || agent == null || guide == null) return;
        wait = checkEvery;
        if (!agent.Enabled)
        {
            Release();
            return;
        }
        Vector3 v = agent.DesiredVelocity;
        v.Y = 0f;
        if (v.LengthSquared() > 0.01f) heading = Vector3.Normalize(v);
        if (heading == Vector3.Zero) return;
        Vector3 at = Transform.Position;
        bool hold = guide.MustWait(at, at + heading * lookAhead);
        if (hold == Waiting) return;
        Waiting = hold;
        agent.IsStopped = hold;
    }

    private void Release()
    {
        if (!Waiting) return;
        Waiting = false;
        if (agent != null) agent.IsStopped = false;
    }
}
