using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ConcreteCrown.Platform;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly List<IDynamicTreeProxy> queryProxies = [];
    private readonly List<RaycastHit> hitBuffer = [];
    private readonly List<Collider> overlapBuffer = [];
    private DynamicTree.RayCastFilterPre rayFilter = null!;
    private DynamicTree.SweepCastFilterPre sweepFilter = null!;
    private DynamicTree.SweepCastFilterPost sweepSkipsStartOverlap = null!;
    private DynamicTree.FindNearestFilterPre nearestFilter = null!;
    private DynamicTree.RayCastFilterPost collectHit = null!;
    private List<RaycastHit>? collected;
    private Vector3 collectOrigin, collectDirection;
    private int collectStamp;
    private int queryMask;
    private bool queryHitsTriggers;
    private Collider? queryOnly;
    private int queryStamp;

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers (they do at first).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    private void InitQueries()
    {
        rayFilter = Accepts;
        sweepFilter = Accepts;
        nearestFilter = Accepts;
        collectHit = CollectHit;
        sweepSkipsStartOverlap = static result => result.Lambda > 0f;
    }

    private bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Owner: var c } || !c.simulated) return false;
        if (queryOnly is not null) return ReferenceEquals(c, queryOnly);
        if ((queryMask & (1 << c.GameObject.Layer)) == 0) return false;
        return queryHitsTriggers || !c.IsTrigger;
    }

    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        SyncForQuery();
        queryMask = layerMask;
        queryHitsTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        queryOnly = null;
    }

    private static bool PrepareRay(Vector3 origin, Vector3 direction, ref float maxDistance, out Vector3 unit)
    {
        unit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float length = direction.Length();
        if (length < 1e-12f) return false;
        unit = direction / length;
        if (maxDistance > float.MaxValue) maxDistance = float.MaxValue;
        return true;
    }

    private static RaycastHit MakeHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        float n = normal.Length();
        return new RaycastHit
        {
            Collider = ((IColliderShape)proxy).Owner,
            Point = point,
            Normal = n > 1e-12f ? normal / n : Vector3.Zero,
            Distance = distance,
        };
    }

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!PrepareRay(origin, direction, ref maxDistance, out Vector3 unit)) return false;
        BeginQuery(layerMask, queryTriggerInteraction);
        if (!world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), maxDistance, rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) || proxy is null) return false;
        hit = MakeHit(proxy, origin + unit * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!c.simulated || !PrepareRay(origin, direction, ref maxDistance, out Vector3 unit)) return false;
        queryOnly = c;
        try
        {
            if (!world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), maxDistance, rayFilter, null, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) || proxy is null) return false;
            hit = MakeHit(proxy, origin + unit * lambda, normal.ToNumerics(), lambda);
            return true;
        }
        finally
        {
            queryOnly = null;
        }
    }

    /// <summary>Every collider along a ray, nearest first, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!PrepareRay(origin, direction, ref maxDistance, out Vector3 unit)) return 0;
        BeginQuery(layerMask, queryTriggerInteraction);
        collected = results;
        collectOrigin = origin;
        collectDirection = unit;
        collectStamp = ++queryStamp;
        try
        {
            // The collecting filter turns every hit down, so the search goes on through the whole ray.
            world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), maxDistance, rayFilter, collectHit, out _, out _, out _);
        }
        finally
        {
            collected = null;
        }
        results.Sort(ByDistance);
        return results.Count;
    }

    private bool CollectHit(DynamicTree.RayCastResult result)
    {
        List<RaycastHit> into = collected!;
        if (result.Entity is not IColliderShape { Owner: var owner }) return false;
        RaycastHit hit = MakeHit(result.Entity!, collectOrigin + collectDirection * result.Lambda, result.Normal.ToNumerics(), result.Lambda);
        if (owner.queryStamp == collectStamp)
        {
            // A mesh answers once, at its nearest triangle.
            for (int i = 0; i < into.Count; i++)
            {
                if (ReferenceEquals(into[i].Collider, owner))
                {
                    if (into[i].Distance > result.Lambda) into[i] = hit;
                    break;
                }
            }
            return false;
        }
        owner.queryStamp = collectStamp;
        into.Add(hit);
        return false;
    }

    /// <summary>The nearest collider a sphere meets when swept along a ray; colliders it overlaps at the start are passed over.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius <= 0f) return false;
        if (!PrepareRay(origin, direction, ref maxDistance, out Vector3 unit)) return false;
        BeginQuery(layerMask, queryTriggerInteraction);
        JVector o = origin.ToJ(), d = unit.ToJ();
        if (!world.DynamicTree.SweepCastSphere(radius, o, d, maxDistance, sweepFilter, sweepSkipsStartOverlap,
                out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda) || proxy is null) return false;
        // The library's normal points from the sphere to what it met; the hit's faces the caster.
        hit = MakeHit(proxy, pointB.ToNumerics(), -normal.ToNumerics(), lambda);
        return true;
    }

    /// <summary>Every collider that overlaps a sphere, into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = LayerMask.AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!JitterMath.IsFinite(center) || !float.IsFinite(radius) || radius < 0f) return 0;
        BeginQuery(layerMask, queryTriggerInteraction);
        queryProxies.Clear();
        JVector c = center.ToJ();
        var box = new JBoundingBox(c - new JVector(radius), c + new JVector(radius));
        world.DynamicTree.Query(queryProxies, box);
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        JQuaternion identity = JQuaternion.Identity;
        int stamp = ++queryStamp;
        foreach (IDynamicTreeProxy proxy in queryProxies)
        {
            if (!Accepts(proxy) || proxy is not RigidBodyShape shape) continue;
            Collider owner = ((IColliderShape)proxy).Owner;
            if (owner.queryStamp == stamp) continue;
            RigidBody body = shape.RigidBody;
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position)) continue;
            owner.queryStamp = stamp;
            results.Add(owner);
        }
        queryProxies.Clear();
        return results.Count;
    }

    internal Vector3 ClosestPointOn(Collider c, Vector3 position)
    {
        if (!c.simulated || !JitterMath.IsFinite(position)) return position;
        queryOnly = c;
        try
        {
            if (!world.DynamicTree.FindNearestPoint(position.ToJ(), nearestFilter, null, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out _, out float distance) || proxy is null) return position;
            return distance <= 0f ? position : pointB.ToNumerics();
        }
        finally
        {
            queryOnly = null;
        }
    }
}
