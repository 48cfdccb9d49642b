/*
 * Answers ray casts, sphere sweeps, sphere overlaps and closest-point questions against the
 * colliders of this physics world. A world-wide query goes through BeginQuery, which brings
 * placements and the two query trees up to date and sets the filter fields that Accepts reads; it
 * then asks the still tree and the moving tree in turn and merges their answers. A question about
 * one collider goes to the library's own tree instead, with queryOnly narrowing the filter to that
 * collider. Filter fields, scratch lists and the stamp are shared by the queries, so one query
 * must finish before another starts.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ConcreteCrown.Platform.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Nearest first. List.Sort is not stable, so hits at equal distances may come out in either
    /// order.
    /// </summary>
    private static readonly Comparison<RaycastHit> ByDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    private readonly List<IDynamicTreeProxy> queryProxies = [];
    private readonly QueryTree staticTree = new();
    private readonly QueryTree movingTree = new();
    /// <summary>
    /// Scratch lists, filled and emptied within one query and kept only to spare an allocation per
    /// call.
    /// </summary>
    private readonly List<(RigidBodyShape Shape, float Distance, Vector3 Normal)> rayHits = [];
    private readonly List<RigidBodyShape> overlapShapes = [];
    /// <summary>
    /// Starts true so that the first query builds the tree; SyncCollider sets it again when still
    /// scenery moves for the first time.
    /// </summary>
    private bool staticTreeDirty = true;

    // Shapes came into or left the moving tree: build it afresh. Only moved: refit it.
    private bool movingTreeDirty = true;
    /// <summary>
    /// Set by each step and each synced move but acted on only by the next query, so ten steps
    /// without a query cost one refit, not ten.
    /// </summary>
    private bool movingTreeMoved;
    private int staticTreeVersion;
    private readonly List<RaycastHit> hitBuffer = [];
    private readonly List<Collider> overlapBuffer = [];
    private DynamicTree.RayCastFilterPre rayFilter = null!;
    private DynamicTree.FindNearestFilterPre nearestFilter = null!;
    private DynamicTree.RayCastFilterPost outsideOnly = null!;
    private int queryMask;
    private bool queryHitsTriggers;
    /// <summary>
    /// While set, Accepts lets through this collider alone, whatever its layer or trigger state.
    /// </summary>
    private Collider? queryOnly;
    /// <summary>
    /// Raised once per query that collects colliders. A collider carrying the current number has
    /// already been added, so no marks need wiping between queries.
    /// </summary>
    private int queryStamp;

    /// <summary>Whether queries asked with <see cref="QueryTriggerInteraction.UseGlobal"/> see triggers (they do at first).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>
    /// Makes the filter delegates once, so queries allocate none. They are null until this has run,
    /// and the single-collider queries need them.
    /// </summary>
    private void InitQueries()
    {
        rayFilter = Accepts;
        nearestFilter = Accepts;
        // A hit at distance zero is refused, which passes over a shape the ray starts inside.
        outsideOnly = static result => result.Lambda > 0f;
    }

    internal bool Accepts(IDynamicTreeProxy proxy)
    {
        if (proxy is not IColliderShape { Owner: var c } || !c.simulated) return false;
        if (queryOnly is not null) return ReferenceEquals(c, queryOnly);
        // The mask holds one bit per layer: layer 3 tests bit value 8, so a mask of 8 or 12
        // accepts it and a mask of 4 does not.
        if ((queryMask & (1 << c.GameObject.Layer)) == 0) return false;
        return queryHitsTriggers || !c.IsTrigger;
    }

    /// <summary>
    /// The order matters: syncing placements can mark the trees stale, so the trees are updated
    /// after it and searched only after both.
    /// </summary>
    private void BeginQuery(int layerMask, QueryTriggerInteraction triggers)
    {
        SyncForQuery();
        UpdateQueryTrees();
        queryMask = layerMask;
        queryHitsTriggers = triggers switch
        {
            QueryTriggerInteraction.Ignore => false,
            QueryTriggerInteraction.Collide => true,
            _ => QueriesHitTriggers,
        };
        queryOnly = null;
    }

    /// <summary>Scenery that has not moved since it was made goes in one tree; bodies and scenery that moves in the other.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void UpdateQueryTrees()
    {
        if (staticTreeDirty)
        {
            staticTree.Clear();
            foreach (Collider c in colliders)
            {
                // This test and the one for the moving tree are exact opposites among simulated
                // colliders, so each lands in one tree only. Change them together, or a collider
                // is found twice or not at all.
                if (!c.simulated || c.ownBody is null || c.movedWhileStatic) continue;
                foreach (RigidBodyShape s in c.shapes) staticTree.Add(s);
            }
            staticTree.Build();
            staticTreeDirty = false;
            staticTreeVersion++;
        }
        // Must come before the rebuild below: a refit that fails marks the tree dirty, and the
        // rebuild then follows in this same call.
        if (movingTreeMoved && !movingTreeDirty)
        {
            movingTreeMoved = false;
            if (!movingTree.Refit()) movingTreeDirty = true;
        }
        if (movingTreeDirty)
        {
            movingTree.Clear();
            foreach (Collider c in colliders)
            {
                if (!c.simulated || (c.ownBody is not null && !c.movedWhileStatic)) continue;
                foreach (RigidBodyShape s in c.shapes) movingTree.Add(s);
            }
            movingTree.Build();
            movingTreeDirty = false;
            movingTreeMoved = false;
        }
    }

    /// <summary>
    /// Turns the direction into a unit vector so that distances are in world units: (0, 0, 5)
    /// becomes (0, 0, 1) and maxDistance stays as given. Refuses non-finite vectors, a NaN or
    /// negative distance and a direction of almost no length; a distance of zero is allowed.
    /// </summary>
    private static bool PrepareRay(Vector3 origin, Vector3 direction, ref float maxDistance, out Vector3 unit)
    {
        unit = default;
        if (!JitterMath.IsFinite(origin) || !JitterMath.IsFinite(direction) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        float length = direction.Length();
        if (length < 1e-12f) return false;
        unit = direction / length;
        // Infinity, the default of the public casts, becomes the largest finite float, so the
        // searches work with a finite limit.
        if (maxDistance > float.MaxValue) maxDistance = float.MaxValue;
        return true;
    }

    private static RaycastHit MakeHit(IDynamicTreeProxy proxy, Vector3 point, Vector3 normal, float distance)
    {
        // A normal of almost no length is reported as zero, since dividing by its length could
        // give NaN.
        float n = normal.Length();
        return new RaycastHit
        {
            Collider = ((IColliderShape)proxy).Owner,
            Point = point,
            Normal = n > 1e-12f ? normal / n : Vector3.Zero,
            Distance = distance,
        };
    }

    /// <summary>The nearest collider along a ray within <paramref name="maxDistance"/>. Colliders the ray starts inside are passed over.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!PrepareRay(origin, direction, ref maxDistance, out Vector3 unit)) return false;
        BeginQuery(layerMask, queryTriggerInteraction);
        // Goes in as the limit and comes out as the nearest distance found. With a limit of 100
        // and still scenery hit at 12, the moving tree is searched with 12, so it replaces the hit
        // only with a nearer one.
        float best = maxDistance;
        RigidBodyShape? shape = null;
        Vector3 normal = default;
        staticTree.RayCast(this, origin, unit, ref best, ref shape, ref normal);
        movingTree.RayCast(this, origin, unit, ref best, ref shape, ref normal);
        if (shape is null) return false;
        hit = MakeHit(shape, origin + unit * best, normal, best);
        return true;
    }

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!c.simulated || !PrepareRay(origin, direction, ref maxDistance, out Vector3 unit)) return false;
        // Only this collider's boxes need refreshing, because the filter turns the others away.
        RefreshLibraryBoxes(c);
        queryOnly = c;
        try
        {
            if (!world.DynamicTree.RayCast(origin.ToJ(), unit.ToJ(), maxDistance, rayFilter, outsideOnly, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) || proxy is null) return false;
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
        // Cleared before the ray is checked, so a refused ray leaves an empty list, not old hits.
        results.Clear();
        if (!PrepareRay(origin, direction, ref maxDistance, out Vector3 unit)) return 0;
        BeginQuery(layerMask, queryTriggerInteraction);
        rayHits.Clear();
        staticTree.RayCastAll(this, origin, unit, maxDistance, rayHits);
        movingTree.RayCastAll(this, origin, unit, maxDistance, rayHits);
        int stamp = ++queryStamp;
        foreach ((RigidBodyShape shape, float distance, Vector3 normal) in rayHits)
        {
            Collider owner = ((IColliderShape)shape).Owner;
            RaycastHit hit = MakeHit(shape, origin + unit * distance, normal, distance);
            if (owner.queryStamp == stamp)
            {
                // A mesh answers once, at its nearest triangle.
                for (int i = 0; i < results.Count; i++)
                {
                    if (!ReferenceEquals(results[i].Collider, owner)) continue;
                    // Shapes arrive in no promised order: with triangles at 4 and then 2.5, the
                    // entry first holds 4 and is replaced by 2.5.
                    if (results[i].Distance > distance) results[i] = hit;
                    break;
                }
                continue;
            }
            owner.queryStamp = stamp;
            results.Add(hit);
        }
        rayHits.Clear();
        // Sorted last, since still hits were gathered before moving ones and an entry's distance
        // may have dropped while merging.
        results.Sort(ByDistance);
        return results.Count;
    }

    /// <summary>The nearest collider a sphere meets when swept along a ray; colliders it overlaps at the start are passed over.</summary>
    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        hit = default;
        if (!float.IsFinite(radius) || radius <= 0f) return false;
        if (!PrepareRay(origin, direction, ref maxDistance, out Vector3 unit)) return false;
        BeginQuery(layerMask, queryTriggerInteraction);
        float best = maxDistance;
        RigidBodyShape? shape = null;
        Vector3 point = default, normal = default;
        staticTree.SphereCast(this, origin, radius, unit, ref best, ref shape, ref point, ref normal);
        movingTree.SphereCast(this, origin, radius, unit, ref best, ref shape, ref point, ref normal);
        if (shape is null) return false;
        // The distance is how far the sphere's centre travels, so the contact point comes from the
        // sweep: radius 1 against a wall 10 away gives a distance of 9 and a point at 10.
        hit = MakeHit(shape, point, normal, best);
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
        overlapShapes.Clear();
        JVector c = center.ToJ();
        var reach = new Vector3(radius);
        // The trees compare boxes only, so these are candidates. For radius 1, a spot at (0.9,
        // 0.9, 0) from the centre is inside the box but about 1.27 away, and the exact test below
        // drops it.
        staticTree.Overlap(this, center - reach, center + reach, overlapShapes);
        movingTree.Overlap(this, center - reach, center + reach, overlapShapes);
        // A radius of zero is allowed here and is tested as a tiny sphere.
        SupportPrimitives.Sphere sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-6f));
        JQuaternion identity = JQuaternion.Identity;
        int stamp = ++queryStamp;
        foreach (RigidBodyShape shape in overlapShapes)
        {
            Collider owner = ((IColliderShape)shape).Owner;
            if (owner.queryStamp == stamp) continue;
            RigidBody body = shape.RigidBody;
            JQuaternion orientation = body.Orientation;
            JVector position = body.Position;
            if (!NarrowPhase.Overlap(sphere, shape, identity, orientation, c, position)) continue;
            // Stamped only after a shape really overlaps, so a miss on one shape leaves the
            // collider's other shapes to be tried.
            owner.queryStamp = stamp;
            results.Add(owner);
        }
        overlapShapes.Clear();
        return results.Count;
    }

    /// <summary>
    /// Gives the position back unchanged when the collider is not simulated, the position is not
    /// finite, nothing is found, or the position touches or lies inside the collider.
    /// </summary>
    internal Vector3 ClosestPointOn(Collider c, Vector3 position)
    {
        if (!c.simulated || !JitterMath.IsFinite(position)) return position;
        RefreshLibraryBoxes(c);
        queryOnly = c;
        try
        {
            if (!world.DynamicTree.FindNearestPoint(position.ToJ(), nearestFilter, null, out IDynamicTreeProxy? proxy, out _, out JVector pointB, out _, out float distance) || proxy is null) return position;
            return distance <= 0f ? position : pointB.ToNumerics();
        }
        finally
        {
            // Runs on the early returns and on exceptions too, so the narrowing to one collider
            // does not outlast the call.
            queryOnly = null;
        }
    }

    /// <summary>Brings the library's tree up to where a collider's shapes stand: a body placed for a query is not in it yet.</summary>
    private void RefreshLibraryBoxes(Collider c)
    {
        foreach (RigidBodyShape s in c.shapes)
        {
            // A shape without a body is skipped, as it has no placement to bring up to date.
            if (s.RigidBody is not null) world.DynamicTree.Update(s);
        }
    }
}
