using System.Numerics;

namespace ConcreteCrown.Platform.Traffic;

using Physics = ConcreteCrown.Platform.Physics.Physics;

/// <summary>
/// Drives one car of the traffic along the <see cref="TrafficSystem"/>'s roads: keeps to the
/// right-hand lane, picks a legal way at each junction, reserves the junction box before the stop
/// line (the lights gate the reservation), slows for curves, and brakes for whatever its rays see
/// ahead of <see cref="RaycastPoint"/>. Near the player it drives through the car's physics
/// controller exactly as a player does (accelerate, steer, brake); far and unseen it glides along its
/// lane without physics, and switches back where it stands. Blocked for a few seconds, it backs up
/// and steers round.
/// </summary>
public sealed partial class TrafficDriver : Behaviour
{
    /// <summary>Seconds without progress before a blocked car backs up and steers round.</summary>
    public const float BlockedTime = 3f;

    public const float ReverseTime = 1.6f;

    public const float BypassTime = 4f;

    /// <summary>
    /// Seconds a car waits behind one that is stopped but not waiting its turn (held for the player
    /// standing in the road after a crash, say) before it takes the queue for a blockage and gets
    /// round or backs out.
    /// </summary>
    public const float HeldUpPatience = 5f;

    private const int RouteLength = 4;
    private const int MaxPoints = 24;

    private readonly int[] route = new int[RouteLength];
    private readonly int[] nodeLast = new int[RouteLength];
    private readonly Vector3[] points = new Vector3[MaxPoints];
    // Room for all the hits of a look ahead from the start, so the first drive grows nothing.
    private readonly List<RaycastHit> hits = new(16);
    private int pointCount;
    private int seg;
    private float segT;
    private bool routed;
    private Rigidbody? body;
    private CarController? car;
    private TrafficSystem? system;

    /// <summary>The front of the car, where its obstacle rays start; the body's front when unset.</summary>
    public Transform? RaycastPoint { get; set; }

    /// <summary>Cruising speed on a straight road, km/h.</summary>
    public float CruiseSpeed { get; set; } = 40f;

    /// <summary>Speed for a right-angle turn, km/h.</summary>
    public float CornerSpeed { get; set; } = 16f;

    /// <summary>Deceleration the driver plans its stops with, m/s².</summary>
    public float Deceleration { get; set; } = 4f;

    /// <summary>Room left to whatever it stops behind, metres.</summary>
    public float Gap { get; set; } = 2.5f;

    /// <summary>Layers the obstacle rays see.</summary>
    public int ObstacleMask { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>False stops the driving for good: the car's controls are left alone.</summary>
    public bool Active { get; set; } = true;

    /// <summary>The owner asks for a stop this frame (cleared after each step).</summary>
    public bool Brake { get; set; }

    /// <summary>Drives through red lights and other cars' reservations (a police car with its siren on).</summary>
    public bool IgnoresSignals { get; set; }

    /// <summary>Chases this instead of roaming: along the roads towards it, straight at it when near.</summary>
    public Transform? Pursue { get; set; }

    /// <summary>Within this distance of <see cref="Pursue"/> the car leaves the lanes and heads straight for it.</summary>
    public float PursueDirectRange { get; set; } = 25f;

    /// <summary>Who is told when the system takes this car off the road.</summary>
    public ITrafficOwner? Owner { get; set; }

    /// <summary>The traffic the car drives in; the scene's when unset.</summary>
    public TrafficSystem? System
    {
        get => system;
        set
        {
            if (ReferenceEquals(system, value)) return;
            if (IsActiveAndEnabled) system?.Unregister(this);
            system = value;
            if (IsActiveAndEnabled) system?.Register(this);
        }
    }

    public TrafficMode Mode { get; private set; } = TrafficMode.Physics;

    /// <summary>The node the car last passed and the one it heads for; −1 before it is placed.</summary>
    public int FromNode => routed ? route[0] : -1;

    public int ToNode => routed ? route[1] : -1;

    /// <summary>The node after <see cref="ToNode"/> that the car has chosen.</summary>
    public int ThenNode => routed ? route[2] : -1;

    /// <summary>The junction the car holds a reservation for, or −1.</summary>
    public int ReservedJunction { get; private set; } = -1;

    /// <summary>The junction the car waits to enter (no reservation yet, stopping at its line), or −1.</summary>
    public int WaitingAt { get; private set; } = -1;

    /// <summary>Speed along the car's heading, m/s.</summary>
    public float Speed { get; private set; }

    /// <summary>The speed the driver wants this frame, m/s.</summary>
    public float TargetSpeed { get; private set; }

    /// <summary>Seconds the car has wanted to move and not moved.</summary>
    public float Blocked { get; private set; }

    /// <summary>Waiting its turn: at a junction's stop line, or in a queue that moves or leads to one.</summary>
    public bool InLine { get; private set; }

    /// <summary>Seconds spent queued behind a car that is not waiting its turn.</summary>
    public float HeldUp { get; private set; }

    /// <summary>Backing up (part of getting free).</summary>
    public bool Reversing => reverseLeft > 0f;

    /// <summary>How many times it has backed up to get free.</summary>
    public int Unsticks { get; private set; }

    /// <summary>Seconds since the car last passed a node while it wanted to move.</summary>
    public float SinceProgress { get; private set; }

    /// <summary>Seconds the car has lain on its side or roof.</summary>
    public float Flipped { get; internal set; }

    /// <summary>Seconds the car has been far from its lane.</summary>
    public float OffRoad { get; internal set; }

    public Rigidbody? Body => body ??= GameObject.GetComponent<Rigidbody>();

    public CarController? Car => car ??= GameObject.GetComponent<CarController>();

    /// <summary>Where the car's front is.</summary>
    public Vector3 Front => RaycastPoint is { } p && IsAlive(p) ? p.Position : Transform.Position + Transform.Forward * 2f + Axes.Up * 0.6f;

    /// <summary>How far the car is from the middle of its lane, on the ground plane.</summary>
    public float LaneDistance
    {
        get
        {
            if (!routed || pointCount < 2) return 0f;
            Vector3 p = TrafficGraph.Flat(Transform.Position);
            float best = float.PositiveInfinity;
            int last = Math.Min(pointCount - 1, seg + 3);
            for (int i = Math.Max(0, seg - 1); i < last; i++)
            {
                Vector3 a = TrafficGraph.Flat(points[i]), b = TrafficGraph.Flat(points[i + 1]);
                best = MathF.Min(best, Vector3.Distance(p, ClosestOnSegment(a, b, p, out _)));
            }
            return best;
        }
    }

    /// <summary>
    /// Starts the car at <paramref name="from"/> heading for its neighbour <paramref name="to"/>; the
    /// car should already stand on that lane. Call again to send it somewhere else.
    /// </summary>
    public void Begin(int from, int to)
    {
        TrafficSystem system = System ?? throw new InvalidOperationException("The car has no traffic system.");
        TrafficGraph graph = system.Graph;
        if (from < 0 || from >= graph.NodeCount || to < 0 || to >= graph.NodeCount) throw new ArgumentOutOfRangeException(nameof(to));
        ReleaseReservation();
        route[0] = from;
        route[1] = to;
        for (int i = 2; i < RouteLength; i++) route[i] = ChooseNext(route[i - 1], route[i - 2]);
        routed = true;
        Rebuild();
        seg = 0;
        segT = 0f;
        Locate(Transform.Position);
        lastPosition = Transform.Position;
        Blocked = 0f;
        HeldUp = 0f;
        InLine = false;
        SinceProgress = 0f;
        reverseLeft = bypassLeft = 0f;
        Flipped = OffRoad = 0f;
    }

    /// <summary>The lane point at a node for a car heading from it to its neighbour.</summary>
    public static Vector3 LanePoint(TrafficGraph graph, int node, int towards) =>
        graph.Position(node) + TrafficGraph.RightOf(graph.Direction(node, towards)) * graph.LaneOffset(node);

    protected override void Awake()
    {
        body = GameObject.GetComponent<Rigidbody>();
        car = GameObject.GetComponent<CarController>();
    }

    protected override void OnEnable()
    {
        // Every car spawned asks: a look through the whole scene each time was a loading stall.
        system ??= SingleInstances.Current.Get<TrafficSystem>() ?? GameObject.FindObjectOfType<TrafficSystem>();
        system?.Register(this);
    }

    protected override void OnDisable()
    {
        ReleaseReservation();
        system?.Unregister(this);
    }

    internal void ReleaseReservation()
    {
        if (ReservedJunction >= 0) System?.Release(this, ReservedJunction);
        ReservedJunction = -1;
        WaitingAt = -1;
    }

    private int ChooseNext(int node, int cameFrom)
    {
        TrafficSystem system = System!;
        IReadOnlyList<int> next = system.Graph.Neighbours(node);
        if (next.Count == 0) return cameFrom;
        if (Pursue is not null && system.PursuitHops(Pursue) is { } hops)
        {
            int best = -1;
            for (int i = 0; i < next.Count; i++)
            {
                int n = next[i];
                if (n == cameFrom && next.Count > 1) continue;
                if (best < 0 || hops[n] < hops[best]) best = n;
            }
            if (best >= 0) return best;
        }
        int options = next.Count - (next.Contains(cameFrom) ? 1 : 0);
        // The way back only at a dead end.
        if (options <= 0) return cameFrom;
        int pick = GameRandom.Range(0, options);
        for (int i = 0; i < next.Count; i++)
        {
            if (next[i] == cameFrom) continue;
            if (pick-- == 0) return next[i];
        }
        return cameFrom;
    }

    // The lane points from route[0] to route[3], with each junction's path through its box.
    private void Rebuild()
    {
        TrafficGraph graph = System!.Graph;
        pointCount = 0;
        int a = route[0], b = route[1];
        int jA = graph.JunctionOf(a);
        Vector3 dAB = graph.Direction(a, b);
        float off = graph.LaneOffset(a);
        Vector3 start = graph.Position(a) + TrafficGraph.RightOf(dAB) * off;
        if (jA >= 0) start += dAB * graph.JunctionHalfSize(jA);
        Add(start);
        nodeLast[0] = 0;
        for (int k = 1; k < RouteLength - 1; k++)
        {
            int n = route[k];
            Vector3 din = graph.Direction(route[k - 1], n), dout = graph.Direction(n, route[k + 1]);
            Vector3 at = graph.Position(n);
            float o = graph.LaneOffset(n);
            int j = graph.JunctionOf(n);
            if (j < 0)
            {
                Add(at + TrafficGraph.RightOf(din) * o);
            }
            else
            {
                float half = graph.JunctionHalfSize(j);
                Vector3 entry = at - din * half + TrafficGraph.RightOf(din) * o;
                Vector3 exit = at + dout * half + TrafficGraph.RightOf(dout) * o;
                float turn = Vector3.Dot(din, dout);
                Add(entry);
                if (turn < -0.5f)
                {
                    // Round in the box and back the way it came.
                    Add(at + din * (half * 0.4f));
                }
                else if (turn < 0.5f)
                {
                    Vector3 corner = entry + din * Vector3.Dot(exit - entry, din);
                    for (int s = 1; s <= 3; s++)
                    {
                        float t = s / 4f;
                        Add((1 - t) * (1 - t) * entry + 2 * (1 - t) * t * corner + t * t * exit);
                    }
                }
                Add(exit);
            }
            nodeLast[k] = pointCount - 1;
        }
        int c = route[RouteLength - 2], d = route[RouteLength - 1];
        Vector3 dCD = graph.Direction(c, d);
        Vector3 end = graph.Position(d) + TrafficGraph.RightOf(dCD) * graph.LaneOffset(d);
        int jD = graph.JunctionOf(d);
        if (jD >= 0) end -= dCD * graph.JunctionHalfSize(jD);
        Add(end);
        nodeLast[RouteLength - 1] = pointCount - 1;
    }

    private void Add(Vector3 p)
    {
        if (pointCount < MaxPoints) points[pointCount++] = p;
    }

    // Moves the route on by a node once the car has passed the last point of the node it headed for.
    private void Advance()
    {
        int passedJunction = System!.Graph.JunctionOf(route[1]);
        if (passedJunction >= 0 && ReservedJunction == passedJunction) ReleaseReservation();
        for (int i = 0; i < RouteLength - 1; i++) route[i] = route[i + 1];
        route[RouteLength - 1] = ChooseNext(route[RouteLength - 2], route[RouteLength - 3]);
        Rebuild();
        seg = 0;
        segT = 0f;
        SinceProgress = 0f;
    }

    // Finds the segment under a position, moving the route on past nodes left behind.
    private void Locate(Vector3 position)
    {
        Vector3 p = TrafficGraph.Flat(position);
        for (int guard = 0; guard < 8; guard++)
        {
            while (seg < pointCount - 2)
            {
                ClosestOnSegment(TrafficGraph.Flat(points[seg]), TrafficGraph.Flat(points[seg + 1]), p, out float t);
                if (t < 1f) break;
                seg++;
            }
            ClosestOnSegment(TrafficGraph.Flat(points[seg]), TrafficGraph.Flat(points[seg + 1]), p, out segT);
            if (seg < nodeLast[1]) return;
            Advance();
        }
    }

    /// <summary>The point <paramref name="distance"/> metres along the lane from the car's place on it.</summary>
    private Vector3 PointAhead(float distance)
    {
        int i = seg;
        Vector3 from = Vector3.Lerp(points[i], points[i + 1], Math.Clamp(segT, 0f, 1f));
        while (true)
        {
            Vector3 to = points[i + 1];
            float length = Vector3.Distance(TrafficGraph.Flat(from), TrafficGraph.Flat(to));
            if (length >= distance || i + 2 >= pointCount) return length > 1e-5f ? from + (to - from) * MathF.Min(1f, distance / length) : to;
            distance -= length;
            from = to;
            i++;
        }
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        t = len2 > 1e-8f ? Vector3.Dot(p - a, ab) / len2 : 1f;
        return a + ab * Math.Clamp(t, 0f, 1f);
    }
}
