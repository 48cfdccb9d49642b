/*
 * Checks the scene queries (rays, sphere sweeps and overlaps), the same questions put to a single
 * collider, and the layer names and masks that filter them. Many tests share the scene from Walls,
 * whose three slabs along +X differ in layer and trigger flag, so the name of the slab hit shows
 * which filter took effect. Queries are often made without a step after a change, because they
 * must see colliders as they stand at that moment. The caller of Walls owns the returned host and
 * disposes it.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using PhysicsApi = ConcreteCrown.Platform.Physics.Physics;

namespace ConcreteCrown.Platform.Tests.Physics;

public sealed class QueryTests
{
    private const int NearLayer = 8;
    private const int TriggerLayer = 9;

    /// <summary>Three walls across the +X axis: "Near" (layer 8) at x = 2, "Zone" (a trigger on layer 9) at x = 4, "Far" (layer 0) at x = 6, each 0.5 thick.</summary>
    private static HeadlessHost Walls(out BoxCollider near)
    {
        // A lambda cannot capture an out parameter, so the wall goes through a local. Load runs
        // the callback before it returns, so the local is set by the time it is copied out.
        BoxCollider n = null!;
        HeadlessHost host = PhysicsFixture.Load(() =>
        {
            n = PhysicsFixture.StaticBox("Near", new Vector3(2f, 0f, 0f), new Vector3(0.5f, 4f, 4f), NearLayer);
            PhysicsFixture.StaticBox("Zone", new Vector3(4f, 0f, 0f), new Vector3(0.5f, 4f, 4f), TriggerLayer).IsTrigger = true;
            PhysicsFixture.StaticBox("Far", new Vector3(6f, 0f, 0f), new Vector3(0.5f, 4f, 4f));
        });
        near = n;
        return host;
    }

    /// <summary>
    /// The front faces are at x = 1.75, 3.75 and 5.75. The last two cases stop just short: a ray of
    /// 1.4 misses Near, and even the swept sphere of radius 0.25 reaches only 1.65; likewise 5.4
    /// reaches 5.65, short of Far. The UseGlobal case expects Zone, so the global setting in force
    /// has to include triggers.
    /// </summary>
    [Theory]
    [InlineData(LayerMask.AllLayers, QueryTriggerInteraction.Collide, 100f, "Near")]
    [InlineData(~(1 << NearLayer), QueryTriggerInteraction.Collide, 100f, "Zone")]
    [InlineData(~(1 << NearLayer), QueryTriggerInteraction.UseGlobal, 100f, "Zone")]
    [InlineData(~(1 << NearLayer), QueryTriggerInteraction.Ignore, 100f, "Far")]
    [InlineData(1 << TriggerLayer, QueryTriggerInteraction.Ignore, 100f, null)]
    [InlineData(0, QueryTriggerInteraction.Collide, 100f, null)]
    [InlineData(LayerMask.AllLayers, QueryTriggerInteraction.Collide, 1.4f, null)]
    [InlineData(~(1 << NearLayer), QueryTriggerInteraction.Ignore, 5.4f, null)]
    public void RaycastHonoursLayersTriggersAndDistance(int mask, QueryTriggerInteraction triggers, float maxDistance, string? expected)
    {
        using HeadlessHost host = Walls(out _);
        bool hit = PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit info, maxDistance, mask, triggers);
        Assert.Equal(expected is not null, hit);
        // On a miss the hit must carry no collider, hence the null-conditional read.
        Assert.Equal(expected, info.Collider?.Name);

        bool swept = PhysicsApi.SphereCast(new Vector3(0f, 0.5f, 0f), 0.25f, Vector3.UnitX, out RaycastHit sweptInfo, maxDistance, mask, triggers);
        Assert.Equal(expected is not null, swept);
        if (swept) Assert.Equal(expected, sweptInfo.Collider?.Name);
    }

    [Fact]
    public void HitsTellWhereAndWhat()
    {
        using HeadlessHost host = Walls(out BoxCollider near);

        // The direction has length 3, yet the distance is expected in metres: it is normalised,
        // not used as a scale.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 1f, 0f), new Vector3(3f, 0f, 0f), out RaycastHit ray));
        Assert.Same(near, ray.Collider);
        Assert.Same(near.Transform, ray.Transform);
        Assert.Null(ray.Rigidbody);
        Assert.Equal(1.75f, ray.Distance, 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(1.75f, 1f, 0f), ray.Point) < 1e-3f, $"point {ray.Point}");
        Assert.True(Vector3.Distance(-Vector3.UnitX, ray.Normal) < 1e-3f, $"normal {ray.Normal}");

        Assert.True(PhysicsApi.SphereCast(new Vector3(0f, 1f, 0f), 0.5f, Vector3.UnitX, out RaycastHit sphere));
        // The distance is how far the sphere's centre travels: 1.75 - 0.5 = 1.25. The point is
        // where the surfaces touch, so it lies on the wall's face.
        Assert.Equal(1.25f, sphere.Distance, 0.01f);
        Assert.Equal(1.75f, sphere.Point.X, 0.01f);
        Assert.True(Vector3.Distance(-Vector3.UnitX, sphere.Normal) < 0.01f, $"normal {sphere.Normal}");

        RaycastHit[] all = PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, LayerMask.AllLayers, QueryTriggerInteraction.Collide);
        // Compared without sorting, so RaycastAll has to return its hits from nearest to farthest.
        Assert.Equal(["Near", "Zone", "Far"], all.Select(h => h.Collider!.Name));
        Assert.Equal([1.75f, 3.75f, 5.75f], all.Select(h => MathF.Round(h.Distance, 3)));
        Assert.Equal(["Near", "Far"], PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX, 100f, LayerMask.AllLayers, QueryTriggerInteraction.Ignore).Select(h => h.Collider!.Name));
    }

    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("capsule")]
    public void RaysStartingInsideAColliderPassItOver(string shooter)
    {
        using HeadlessHost host = Walls(out _);
        // The shooter stands at the origin, so the rays below begin inside its collider, whichever
        // shape is chosen.
        var go = new GameObject("Shooter");
        Collider own = shooter switch
        {
            "box" => go.AddComponent<BoxCollider>(),
            "sphere" => go.AddComponent<SphereCollider>(),
            _ => go.AddComponent<CapsuleCollider>(),
        };
        go.AddComponent<Rigidbody>().IsKinematic = true;

        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit));
        Assert.Equal("Near", hit.Collider!.Name);
        // Being inside must not only keep the collider from being the nearest hit, it must leave
        // it out of the full list too.
        Assert.DoesNotContain(PhysicsApi.RaycastAll(Vector3.Zero, Vector3.UnitX), h => ReferenceEquals(h.Collider, own));
        Assert.False(own.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        // From 5 m away the same collider is hit, which shows that the miss above comes from the
        // starting point and not from a collider that cannot be hit.
        Assert.True(own.Raycast(new Vector3(-5f, 0f, 0f), Vector3.UnitX, out RaycastHit outside));
        Assert.True(outside.Distance > 4f);
    }

    [Fact]
    public void OverlapSphereFindsWhatItTouches()
    {
        using HeadlessHost host = Walls(out _);

        // Near's face is at x = 1.75. A sphere of radius 0.2 at 1.6 reaches 1.8 and touches it,
        // while one at 1.4 stops at 1.6.
        Assert.Equal(["Near"], PhysicsApi.OverlapSphere(new Vector3(1.6f, 0f, 0f), 0.2f).Select(c => c.Name));
        Assert.Empty(PhysicsApi.OverlapSphere(new Vector3(1.4f, 0f, 0f), 0.2f));
        // The sphere spans x = 2 to 4, which overlaps both Near (up to 2.25) and Zone (from 3.75).
        // The names are sorted, so the test does not depend on the order of overlap results.
        Assert.Equal(["Near", "Zone"], PhysicsApi.OverlapSphere(new Vector3(3f, 0f, 0f), 1f).Select(c => c.Name).Order());
        Assert.Equal(["Near"], PhysicsApi.OverlapSphere(new Vector3(3f, 0f, 0f), 1f, LayerMask.AllLayers, QueryTriggerInteraction.Ignore).Select(c => c.Name));
        Assert.True(PhysicsApi.CheckSphere(new Vector3(6f, 0f, 0f), 0.1f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(6f, 0f, 0f), 0.1f, 1 << NearLayer));
    }

    [Fact]
    public void QueriesSeeCollidersMovedAndMadeThisFrame()
    {
        using HeadlessHost host = Walls(out BoxCollider near);
        host.Step();

        // No step runs between this move and the query, so the query itself has to pick up the new
        // place.
        near.Transform.Position = new Vector3(2f, 100f, 0f);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit afterMove, 100f, LayerMask.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", afterMove.Collider!.Name);

        BoxCollider late = PhysicsFixture.StaticBox("Late", new Vector3(1f, 0f, 0f), new Vector3(0.2f, 1f, 1f));
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit afterAdd));
        Assert.Same(late, afterAdd.Collider);

        // A collider moves with its parent too: the parent's move alone must be seen.
        var holder = new GameObject("Holder");
        late.Transform.SetParent(holder.Transform);
        // This query lets physics take in the collider's place under its new parent, so the
        // parent's move below is the only change left to notice.
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out _));
        holder.Transform.Position = new Vector3(0f, 0f, 40f);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit afterParentMove, 100f, LayerMask.AllLayers, QueryTriggerInteraction.Ignore));
        Assert.Equal("Far", afterParentMove.Collider!.Name);
        // Missing at the old place is not enough: the collider must also be found where its parent
        // carried it.
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 0f, 40f), Vector3.UnitX, out RaycastHit moved));
        Assert.Same(late, moved.Collider);

        Rigidbody mover = PhysicsFixture.KinematicCapsule("Mover", new Vector3(0f, 0f, 30f));
        // Physics gets to know the body at z = 30 before it is moved, so the next query has a
        // stale place to correct.
        host.Step();
        // The capsule's radius is 0.4, so its surface is at x = 0.1 and the ray from the origin
        // starts outside it.
        mover.Transform.Position = new Vector3(0.5f, 0f, 0f);
        Assert.True(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit afterKinematic));
        Assert.Same(mover, afterKinematic.Rigidbody);
        Assert.Same(mover.Transform, afterKinematic.Transform);

        // The step still sweeps the kinematic body from where it stood.
        host.Step();
        // Neither the query nor the step may undo or repeat the placement.
        Assert.Equal(0.5f, mover.Transform.Position.X, 1e-4f);
    }

    [Fact]
    public void ClosestPointAndBounds()
    {
        BoxCollider box = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            box = PhysicsFixture.StaticBox("Box", new Vector3(1f, 1f, 1f), new Vector3(1f, 2f, 3f));
            // A quarter turn about Y swaps the X and Z extents, so a size of (1, 2, 3) gives world
            // bounds of (3, 2, 1).
            box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        });

        Bounds b = box.Bounds;
        Assert.True(Vector3.Distance(b.Center, Vector3.One) < 1e-3f, $"centre {b.Center}");
        Assert.True(Vector3.Distance(b.Size, new Vector3(3f, 2f, 1f)) < 1e-3f, $"size {b.Size}");
        // Around the centre at 1 the bounds run from -0.5 to 2.5 in X but only from 0.5 to 1.5 in
        // Z. Both points would give the opposite answer if the turn were ignored.
        Assert.True(b.Contains(new Vector3(2.4f, 1f, 1f)));
        Assert.False(b.Contains(new Vector3(1f, 1f, 1.6f)));

        Vector3 outside = box.ClosestPoint(new Vector3(10f, 1f, 1f));
        Assert.True(Vector3.Distance(outside, new Vector3(2.5f, 1f, 1f)) < 1e-3f, $"closest {outside}");
        // A point already inside the box comes back unchanged.
        Assert.Equal(new Vector3(1.2f, 1.1f, 1f), box.ClosestPoint(new Vector3(1.2f, 1.1f, 1f)));
        Assert.True(box.Raycast(new Vector3(1f, 10f, 1f), -Vector3.UnitY, out RaycastHit top));
        Assert.Equal(2f, top.Point.Y, 1e-3f);
    }

    [Fact]
    public void MeshGroundIsSolidFromItsDrawnSide()
    {
        MeshCollider ground = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            var go = new GameObject("Ground");
            ground = go.AddComponent<MeshCollider>();
            // Corners run clockwise seen from above: the top is the solid side.
            ground.SetTriangles(
                [new(-10f, 0f, -10f), new(-10f, 0f, 10f), new(10f, 0f, 10f), new(10f, 0f, -10f)],
                [0, 1, 2, 0, 2, 3]);
        });

        Assert.True(PhysicsApi.Raycast(new Vector3(1f, 5f, 2f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(ground, hit.Collider);
        Assert.Equal(5f, hit.Distance, 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // From below the ray meets the back of the triangles and passes through.
        Assert.False(PhysicsApi.Raycast(new Vector3(1f, -5f, 2f), Vector3.UnitY, out _));
        // The mesh has two triangles, but a ray through it gives one hit for the collider.
        Assert.Single(PhysicsApi.RaycastAll(new Vector3(2f, 5f, -3f), -Vector3.UnitY));
    }

    [Fact]
    public void BadInputIsRefusedClearly()
    {
        using HeadlessHost host = Walls(out BoxCollider near);

        // Unusable query input gives a plain miss and no exception: a zero or NaN direction, a
        // negative distance, a sphere without radius.
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.Zero, out _));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, new Vector3(float.NaN, 0f, 0f), out _));
        Assert.False(PhysicsApi.Raycast(Vector3.Zero, Vector3.UnitX, out _, -1f));
        Assert.False(PhysicsApi.SphereCast(Vector3.Zero, 0f, Vector3.UnitX, out _));

        MeshCollider mesh = near.GameObject.AddComponent<MeshCollider>();
        // Two indices do not make a triangle. The next line has a full triangle, but index 3 is
        // past the last of three vertices.
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1]));
        Assert.Throws<ArgumentException>(() => mesh.SetTriangles([Vector3.Zero, Vector3.UnitX, Vector3.UnitY], [0, 1, 3]));
        Assert.Throws<ArgumentException>(() => near.Size = new Vector3(float.NaN, 1f, 1f));
        // The component is added before its setter runs, so the wall keeps the new Rigidbody
        // although the mass is refused.
        Assert.Throws<ArgumentOutOfRangeException>(() => near.GameObject.AddComponent<Rigidbody>().Mass = 0f);
        Assert.Throws<ArgumentOutOfRangeException>(() => near.GameObject.AddComponent<CapsuleCollider>().Direction = 3);
        // A refused size leaves the old one in place.
        Assert.Equal(new Vector3(0.5f, 4f, 4f), near.Size);
    }

    [Fact]
    public void LayerNamesAndMasks()
    {
        Assert.Equal(4, LayerMask.NameToLayer("Water"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        Assert.Equal(-1, LayerMask.NameToLayer("No Such Layer"));
        // An unknown name adds no bit and raises no error: Default is bit 0 and UI bit 5, which
        // makes 33.
        Assert.Equal(1 | (1 << 5), LayerMask.GetMask("Default", "UI", "No Such Layer"));
        LayerMask.SetLayerName(13, "Police Target");
        // Layer 13 is bit 13, and 1 << 13 is 8192.
        Assert.Equal(8192, LayerMask.GetMask("Police Target"));
        // Layer 0 cannot be renamed, and a name already given to one layer cannot be given to
        // another.
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(0, "Mine"));
        Assert.Throws<ArgumentException>(() => LayerMask.SetLayerName(14, "Police Target"));
        LayerMask mask = 8192;
        Assert.True(mask.Contains(13));
        // The default mask leaves out layer 2, "Ignore Raycast", so rays cast without a mask of
        // their own pass over it.
        Assert.False(((LayerMask)LayerMask.DefaultRaycastLayers).Contains(2));
        LayerMask.SetLayerName(13, "");
    }
}
