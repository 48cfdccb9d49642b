using System.Numerics;

namespace ConcreteCrown.Platform.Traffic;

using Physics = ConcreteCrown.Platform.Physics.Physics;

/// <summary>
/// The city's traffic: the road graph, the junction boxes and who holds them, and every
/// <see cref="TrafficDriver"/> on the roads. Each frame it drives the cars; a few times a second it
/// puts the ones near the player (or in view) on their physics and the rest on their lanes, and takes
/// off the road, out of view, the cars left far behind, flipped, off the road or stuck for good.
/// A car may only drive into a junction it holds, and it gets the box only when the lights let its
/// way through, no crossing way is in it, and there is room beyond it to leave: so no car ever waits
/// inside a box and the junctions never lock.
/// </summary>
public sealed class TrafficSystem : Behaviour
{
    private readonly List<TrafficDriver> cars = [];
    // Room for the cars of a whole street leaving at once, so the first to go grows nothing.
    private readonly List<TrafficDriver> leaving = new(16);
    private readonly Dictionary<Rigidbody, TrafficDriver> byBody = [];
    private List<Hold>[] holds = [];
    private int[] hops = [];
    private int hopsGoal = -1;
    private float hopsAge = float.PositiveInfinity;
    private float checkClock;

    public TrafficGraph Graph { get; set; } = new();

    /// <summary>The junctions' lights; without them every junction is unsignalled.</summary>
    public ITrafficSignals? Signals { get; set; }

    /// <summary>The player, whom distances are measured from.</summary>
    public Transform? Focus { get; set; }

    /// <summary>The camera that decides what is in view; the main camera when unset.</summary>
    public Camera? View { get; set; }

    /// <summary>Nearer than this (or in view) a car drives on its physics.</summary>
    public float PhysicsRange { get; set; } = 60f;

    // Found by the cars as they switch on, without a look through the scene.
    protected override void Awake() => SingleInstances.Current.Set(this);

    // The junctions' lists of holders are made before the first car asks for one, not by it.
    protected override void Start() => EnsureJunctions();

    protected override void OnDestroy() => SingleInstances.Current.Clear(this);

    /// <summary>Farther than this and unseen a car glides on its lane.</summary>
    public float RailRange { get; set; } = 75f;

    /// <summary>Farther than this and unseen a car is taken off the road.</summary>
    public float ClearDistance { get; set; } = 110f;

    /// <summary>Beyond this a car counts as out of view whatever the camera's frustum says.</summary>
    public float ViewDistance { get; set; } = 160f;

    /// <summary>How far before a junction's box its stop line lies (room for a crossing).</summary>
    public float StopLineSetback { get; set; } = 3.5f;

    /// <summary>How far before the stop line a car asks for the junction.</summary>
    public float ReserveDistance { get; set; } = 14f;

    /// <summary>Seconds between the checks of mode, health and distance.</summary>
    public float CheckEvery { get; set; } = 0.25f;

    public float OffRoadDistance { get; set; } = 7f;

    /// <summary>Seconds flipped, off the road, or without passing a node, after which an unseen car goes.</summary>
    public float FlippedLimit { get; set; } = 2f;

    public float OffRoadLimit { get; set; } = 3f;

    public float StuckLimit { get; set; } = 20f;

    /// <summary>A car holding a junction this long without leaving it loses the hold, so one wreck cannot close a junction.</summary>
    public float HoldLimit { get; set; } = 12f;

    public IReadOnlyList<TrafficDriver> Cars => cars;

    /// <summary>How many cars hold <paramref name="junction"/> now.</summary>
    public int Holders(int junction) => junction >= 0 && junction < holds.Length ? holds[junction].Count : 0;

    /// <summary>The traffic driver of a car body, or null when the body is no traffic car's.</summary>
    public TrafficDriver? DriverOf(Rigidbody body) => byBody.GetValueOrDefault(body);

    /// <summary>True when <paramref name="car"/> is in the camera's view.</summary>
    public bool InView(TrafficDriver car)
    {
        Camera? camera = View != null ? View : Camera.Main;
        if (camera == null) return false;
        Vector3 at = car.Transform.Position;
        if (Vector3.Distance(at, camera.Transform.Position) > ViewDistance) return false;
        return camera.GetFrustum().Intersects(new MeshBounds(at - new Vector3(2.5f, 0f, 2.5f), at + new Vector3(2.5f, 2f, 2.5f)));
    }

    internal void Register(TrafficDriver car)
    {
        if (!cars.Contains(car)) cars.Add(car);
        if (car.Body is { } body) byBody[body] = car;
    }

    internal void Unregister(TrafficDriver car)
    {
        cars.Remove(car);
        if (car.Body is { } body) byBody.Remove(body);
    }

    /// <summary>The hop counts towards <paramref name="target"/>'s nearest node, refreshed every second.</summary>
    internal int[]? PursuitHops(Transform target)
    {
        if (!IsAlive(target) || Graph.NodeCount == 0) return null;
        if (hops.Length < Graph.NodeCount) hops = new int[Graph.NodeCount];
        if (hopsAge > 1f || hopsGoal < 0)
        {
            int goal = Graph.NearestNode(target.Position);
            if (goal != hopsGoal) Graph.HopsTo(goal, hops);
            hopsGoal = goal;
            hopsAge = 0f;
        }
        return hops;
    }

    /// <summary>
    /// Grants <paramref name="car"/> the junction for its way through it (in along
    /// <paramref name="entering"/>, out along <paramref name="leaving"/>) or says no.
    /// </summary>
    internal bool TryReserve(TrafficDriver car, int junction, Vector3 entering, Vector3 leaving)
    {
        EnsureJunctions();
        List<Hold> list = holds[junction];
        Prune(list);
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i].Car, car)) return true;
        }
        if (!car.IgnoresSignals)
        {
            if (Graph.IsSignalled(junction) && Signals is not null && !Signals.MayEnter(junction, entering)) return false;
            for (int i = 0; i < list.Count; i++)
            {
                if (!Compatible(list[i], entering, leaving)) return false;
            }
            if (!RoomBeyond(car, junction, leaving)) return false;
        }
        list.Add(new Hold(car, entering, leaving, Time.Elapsed));
        return true;
    }

    internal void Release(TrafficDriver car, int junction)
    {
        if (junction < 0 || junction >= holds.Length) return;
        List<Hold> list = holds[junction];
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(list[i].Car, car)) list.RemoveAt(i);
        }
    }

    /// <summary>Distance from <paramref name="front"/> to the back of the nearest traffic car in the lane ahead.</summary>
    internal float CarAhead(TrafficDriver self, Vector3 front, Vector3 heading, out TrafficDriver? ahead)
    {
        ahead = null;
        float nearest = float.PositiveInfinity;
        Vector3 right = TrafficGraph.RightOf(heading);
        for (int i = 0; i < cars.Count; i++)
        {
            TrafficDriver other = cars[i];
            if (ReferenceEquals(other, self)) continue;
            Vector3 offset = TrafficGraph.Flat(other.Transform.Position - front);
            float along = Vector3.Dot(offset, heading);
            if (along < -1.5f || along > 30f) continue;
            if (MathF.Abs(Vector3.Dot(offset, right)) > 1.7f) continue;
            float gap = along - 2.3f;
            if (gap < nearest)
            {
                nearest = gap;
                ahead = other;
            }
        }
        return nearest;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        hopsAge += dt;
        for (int i = 0; i < cars.Count; i++) cars[i].Step(dt);
        checkClock -= dt;
        if (checkClock > 0f) return;
        checkClock = CheckEvery;
        for (int i = 0; i < cars.Count; i++)
        {
            if (Check(cars[i])) leaving.Add(cars[i]);
        }
        foreach (TrafficDriver car in leaving) TakeOff(car);
        leaving.Clear();
    }

    // Mode, health and distance of one car; true when it should leave the road.
    private bool Check(TrafficDriver car)
    {
        if (!car.Active) return false;
        Vector3 at = car.Transform.Position;
        float distance = Focus is { } focus && IsAlive(focus) ? TrafficGraph.Flat(at - focus.Position).Length() : float.PositiveInfinity;
        bool seen = InView(car);
        if (car.Mode == TrafficMode.Physics && distance > RailRange && !seen && car.Pursue is null) car.EnterRail();
        else if (car.Mode == TrafficMode.Rail && (distance < PhysicsRange || seen || car.Pursue is not null)) car.EnterPhysics();
        if (car.Mode == TrafficMode.Physics)
        {
            car.Flipped = car.Transform.Up.Y < 0.35f ? car.Flipped + CheckEvery : 0f;
            car.OffRoad = car.Pursue is null && car.LaneDistance > OffRoadDistance ? car.OffRoad + CheckEvery : 0f;
            car.KeepOnGround();
        }
        if (seen) return false;
        return distance > ClearDistance || car.Flipped > FlippedLimit || car.OffRoad > OffRoadLimit || car.SinceProgress > StuckLimit;
    }

    private void TakeOff(TrafficDriver car)
    {
        car.ReleaseReservation();
        if (car.Owner is { } owner) owner.Release(car);
        else Destroy(car.GameObject);
        // An owner that keeps the car for later has switched it off; one that did neither keeps its car on the road.
    }

    private void EnsureJunctions()
    {
        if (holds.Length == Graph.JunctionCount) return;
        var made = new List<Hold>[Graph.JunctionCount];
        for (int i = 0; i < made.Length; i++) made[i] = i < holds.Length ? holds[i] : new List<Hold>(4);
        holds = made;
    }

    private void Prune(List<Hold> list)
    {
        float now = Time.Elapsed;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            Hold h = list[i];
            if (!IsAlive(h.Car) || !h.Car.IsActiveAndEnabled || !h.Car.Active || h.Car.ReservedJunction < 0 && now - h.Since > 1f || now - h.Since > HoldLimit) list.RemoveAt(i);
        }
    }

    // Ways that can share a box: one behind the other, or straight on and right turns from opposite sides.
    private static bool Compatible(Hold held, Vector3 entering, Vector3 leaving)
    {
        float meeting = Vector3.Dot(held.Entering, entering);
        if (meeting > 0.9f) return true;
        if (meeting < -0.9f) return !TurnsLeft(held.Entering, held.Leaving) && !TurnsLeft(entering, leaving);
        return false;
    }

    private static bool TurnsLeft(Vector3 entering, Vector3 leaving) => Vector3.Dot(leaving, -TrafficGraph.RightOf(entering)) > 0.5f;

    // No slow car stands on the lane just past the box where this way comes out.
    private bool RoomBeyond(TrafficDriver car, int junction, Vector3 leaving)
    {
        Vector3 centre = Graph.JunctionCentre(junction);
        float half = Graph.JunctionHalfSize(junction);
        Vector3 room = centre + leaving * (half + 4f) + TrafficGraph.RightOf(leaving) * (half * 0.5f);
        for (int i = 0; i < cars.Count; i++)
        {
            TrafficDriver other = cars[i];
            if (ReferenceEquals(other, car)) continue;
            if (TrafficGraph.Flat(other.Transform.Position - room).LengthSquared() < 16f && MathF.Abs(other.Speed) < 2f) return false;
        }
        return true;
    }

    private readonly record struct Hold(TrafficDriver Car, Vector3 Entering, Vector3 Leaving, float Since);
}
