using System.Numerics;

namespace ConcreteCrown.Platform.Paths;

/// <summary>
/// A smooth route through a list of waypoint placements: a Catmull-Rom spline that passes through
/// every waypoint, measured by arc length so that a follower moves along it at an even speed. The
/// curve is sampled when <see cref="Rebuild"/> runs (on the first frame and whenever a follower
/// starts), so waypoints moved later take effect at the next start.
/// </summary>
public sealed class WaypointPath : Behaviour
{
    /// <summary>Samples per span between two waypoints, enough for even speed on gentle curves.</summary>
    public const int SamplesPerSpan = 16;

    private static readonly Color CurveColor = new(1f, 0.75f, 0.1f);
    private static readonly Color MarkColor = new(0.2f, 0.9f, 1f);

    private Vector3[] points = [];
    private float[] lengths = [];
    private int sampleCount;
    private DebugLines? debug;

    public List<Transform> Waypoints { get; } = [];

    /// <summary>A closed path runs on from the last waypoint back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>The path's length along the curve, as last sampled.</summary>
    public float Length => sampleCount == 0 ? 0f : lengths[sampleCount - 1];

    public int Count => Waypoints.Count;

    /// <summary>How many spans the curve has: one per waypoint on a closed path, one fewer on an open one.</summary>
    public int SpanCount => Waypoints.Count < 2 ? 0 : Loop ? Waypoints.Count : Waypoints.Count - 1;

    /// <summary>Makes a path object with one child placement per point.</summary>
    public static WaypointPath Create(string name, ReadOnlySpan<Vector3> points, bool loop = false, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        WaypointPath path = go.AddComponent<WaypointPath>();
        path.Loop = loop;
        for (int i = 0; i < points.Length; i++)
        {
            var wp = new GameObject($"Waypoint {i}", go.Transform);
            wp.Transform.Position = points[i];
            path.Waypoints.Add(wp.Transform);
        }
        path.Rebuild();
        return path;
    }

    /// <summary>Samples the curve through the waypoints where they stand now.</summary>
    public void Rebuild()
    {
        int spans = SpanCount;
        sampleCount = spans == 0 ? Math.Min(1, Waypoints.Count) : spans * SamplesPerSpan + 1;
        if (points.Length < sampleCount)
        {
            points = new Vector3[sampleCount];
            lengths = new float[sampleCount];
        }
        if (sampleCount == 0) return;
        float total = 0f;
        for (int i = 0; i < sampleCount; i++)
        {
            Vector3 p = spans == 0 ? Waypoints[0].Position : PointOnSpan(i / SamplesPerSpan, (i % SamplesPerSpan) / (float)SamplesPerSpan, i == sampleCount - 1);
            if (i > 0) total += Vector3.Distance(points[i - 1], p);
            points[i] = p;
            lengths[i] = total;
        }
    }

    /// <summary>How far along the curve waypoint <paramref name="index"/> lies (on a closed path, the last span's end is <see cref="Length"/>).</summary>
    public float DistanceOfWaypoint(int index)
    {
        if (sampleCount == 0) return 0f;
        int sample = Math.Clamp(index * SamplesPerSpan, 0, sampleCount - 1);
        return lengths[sample];
    }

    /// <summary>The point and the unit direction of travel at <paramref name="distance"/> along the curve (clamped to its ends).</summary>
    public void Sample(float distance, out Vector3 position, out Vector3 direction)
    {
        direction = Axes.Forward;
        if (sampleCount == 0)
        {
            position = Transform.Position;
            return;
        }
        if (sampleCount == 1)
        {
            position = points[0];
            return;
        }
        distance = Math.Clamp(distance, 0f, Length);
        int lo = 0, hi = sampleCount - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (lengths[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float span = lengths[hi] - lengths[lo];
        float t = span < 1e-6f ? 0f : (distance - lengths[lo]) / span;
        position = Vector3.Lerp(points[lo], points[hi], t);
        Vector3 d = points[hi] - points[lo];
        if (d.LengthSquared() > 1e-10f) direction = Vector3.Normalize(d);
    }

    protected override void Awake() => debug = DebugLines.Of(Engine.Current);

    protected override void Start()
    {
        if (sampleCount == 0) Rebuild();
    }

    protected override void LateUpdate()
    {
        if (debug is null || !debug.Enabled) return;
        for (int i = 1; i < sampleCount; i++) debug.Add(points[i - 1], points[i], CurveColor);
        foreach (Transform wp in Waypoints)
        {
            Vector3 p = wp.Position;
            debug.Add(p - new Vector3(0.6f, 0f, 0f), p + new Vector3(0.6f, 0f, 0f), MarkColor);
            debug.Add(p - new Vector3(0f, 0f, 0.6f), p + new Vector3(0f, 0f, 0.6f), MarkColor);
            debug.Add(p, p + new Vector3(0f, 1.2f, 0f), MarkColor);
        }
    }

    private Vector3 PointOnSpan(int span, float t, bool end)
    {
        if (end)
        {
            span = SpanCount - 1;
            t = 1f;
        }
        Vector3 p0 = Knot(span - 1), p1 = Knot(span), p2 = Knot(span + 1), p3 = Knot(span + 2);
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    // An open path repeats its end points so the curve starts and ends on them.
    private Vector3 Knot(int i)
    {
        int n = Waypoints.Count;
        i = Loop ? ((i % n) + n) % n : Math.Clamp(i, 0, n - 1);
        return Waypoints[i].Position;
    }
}
