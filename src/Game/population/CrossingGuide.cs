using System.Numerics;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Platform.Traffic;

namespace ConcreteCrown.Game.Population;

/// <summary>
/// The city's zebra crossings as people on foot use them: at a junction with lights they cross
/// while the cars of that road have red; elsewhere, and whatever the lights say, not while a car
/// is coming close. Pedestrians ask it before they step off the kerb, and which car is coming along
/// the lane beside them.
/// </summary>
public sealed class CrossingGuide : Behaviour
{
    /// <summary>A car nearer than this to a crossing keeps people off it.</summary>
    public float carClearance = 14f;

    /// <summary>A car this near a crossing keeps people off it even on their red for the cars (a car turning in).</summary>
    public float turningClearance = 7f;

    private readonly List<Crossing> crossings = [];
    private CityTrafficLights? lights;
    private TrafficSystem? traffic;

    public int Count => crossings.Count;

    // Found by each pedestrian as it starts, without a look through the scene.
    protected override void Awake() => SingleInstances.Current.Set(this);

    protected override void OnDestroy() => SingleInstances.Current.Clear(this);

    /// <summary>Reads the crossings of a city: each belongs to the junction at the end of its stretch of road.</summary>
    public void Bind(CityLayout layout, CityTrafficLights? cityLights, TrafficSystem? roads)
    {
        ArgumentNullException.ThrowIfNull(layout);
        lights = cityLights;
        traffic = roads;
        crossings.Clear();
        foreach (GroundPatch patch in layout.Ground)
        {
            if (patch.Surface != GroundSurface.Crossing) continue;
            Vector2 c = patch.Area.Centre;
            var centre = new Vector3(c.X, 0f, c.Y);
            RoadJunction? nearest = null;
            float best = float.PositiveInfinity;
            foreach (RoadJunction j in layout.Junctions)
            {
                float d = Vector3.DistanceSquared(j.Centre with { Y = 0f }, centre);
                if (d < best) (best, nearest) = (d, j);
            }
            // People walk across a crossing the long way: the road runs along its short side.
            int phase = patch.Area.Depth > patch.Area.Width ? 0 : 1;
            crossings.Add(new Crossing(patch.Area, centre, nearest is { HasTrafficLights: true } j2 ? j2.Index : -1, phase));
        }
    }

    /// <summary>True when somebody at <paramref name="from"/> about to step to <paramref name="to"/> should wait at the kerb.</summary>
    public bool MustWait(Vector3 from, Vector3 to)
    {
        for (int i = 0; i < crossings.Count; i++)
        {
            Crossing c = crossings[i];
            if (!c.Area.Contains(to) || c.Area.Contains(from)) continue;
            if (c.Junction >= 0 && lights != null && lights.StateFor(c.Junction, c.Phase) != TrafficLightState.Red) return true;
            return CarNear(c.Centre, c.Junction >= 0 && lights != null ? turningClearance : carClearance);
        }
        return false;
    }

    /// <summary>True when <paramref name="at"/> lies on a zebra crossing.</summary>
    public bool OnCrossing(Vector3 at)
    {
        for (int i = 0; i < crossings.Count; i++)
        {
            if (crossings[i].Area.Contains(at)) return true;
        }
        return false;
    }

    /// <summary>
    /// The nearest traffic car at least <paramref name="slowest"/> fast that is coming towards
    /// <paramref name="at"/> along its lane, at most <paramref name="reach"/> away along it and passing
    /// within <paramref name="side"/> of it; null when none is.
    /// </summary>
    public TrafficDriver? CarComing(Vector3 at, float reach, float side, float slowest)
    {
        if (traffic == null) return null;
        IReadOnlyList<TrafficDriver> cars = traffic.Cars;
        TrafficDriver? nearest = null;
        float nearestAhead = reach;
        for (int i = 0; i < cars.Count; i++)
        {
            TrafficDriver car = cars[i];
            if (car.Speed < slowest) continue;
            Vector3 forward = car.Transform.Forward;
            forward.Y = 0f;
            if (forward.LengthSquared() < 1e-4f) continue;
            forward = Vector3.Normalize(forward);
            Vector3 rel = at - car.Transform.Position;
            rel.Y = 0f;
            float ahead = Vector3.Dot(rel, forward);
            if (ahead <= 0f || ahead > nearestAhead) continue;
            if (MathF.Abs(rel.X * forward.Z - rel.Z * forward.X) > side) continue;
            nearest = car;
            nearestAhead = ahead;
        }
        return nearest;
    }

    private bool CarNear(Vector3 at, float clearance)
    {
        if (traffic == null) return false;
        IReadOnlyList<TrafficDriver> cars = traffic.Cars;
        for (int i = 0; i < cars.Count; i++)
        {
            Vector3 p = cars[i].Transform.Position;
            if ((p.X - at.X) * (p.X - at.X) + (p.Z - at.Z) * (p.Z - at.Z) < clearance * clearance) return true;
        }
        return false;
    }

    private readonly record struct Crossing(AreaRect Area, Vector3 Centre, int Junction, int Phase);
}
