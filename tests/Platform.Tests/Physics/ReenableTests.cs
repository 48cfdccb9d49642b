/*
 * Checks that an object switched off drops out of queries, counts and contacts, and that on its
 * return the physics world has its current place, velocity and settings. The usual course is to
 * build a scene inside PhysicsFixture.Load, step the host, switch the object off, change it,
 * switch it on and step again before asserting; the last test checks destruction instead.
 * MakeSubject, Middle and Falls define the subject for each kind, Found probes for its collider,
 * and PhysicsRecorder journals supply the trigger and collision events to compare. The allocation
 * tests share these subjects and the probe, so changing them shifts those tests too.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Physics;

/// <summary>Objects switched off, moved while off and switched on again, as pooled pedestrians are.</summary>
public sealed class ReenableTests
{
    /// <summary>
    /// Falls, Middle and MakeSubject branch on these values, so a new kind has to be placed in each
    /// of them and in the InlineData lists meant to cover it.
    /// </summary>
    public enum Kind
    {
        StaticCollider,
        Trigger,
        DynamicBody,
        KinematicBody,
        /// <summary>
        /// The body sits on the root and the box on a child, so switching the root off has to take
        /// both out together.
        /// </summary>
        ColliderOnChildOfBody,
    }

    private static readonly Vector3 Here = Vector3.Zero;
    /// <summary>
    /// Far enough that the 3 m zones stay apart: one ends at x = 1.5, the other starts at x = 6.5,
    /// and a 1 m subject standing in one is clear of the other.
    /// </summary>
    private static readonly Vector3 There = new(8f, 0f, 0f);

    /// <summary>
    /// True for the kinds whose body is not kinematic. These rest on the ground, so the tests
    /// expect ground contacts from them and none from the rest.
    /// </summary>
    internal static bool Falls(Kind kind) => kind is Kind.DynamicBody or Kind.ColliderOnChildOfBody;

    /// <summary>The height of the box's centre: what does not fall hovers a little, clear of the ground's face.</summary>
    internal static float Middle(Kind kind) => Falls(kind) ? 0.5f : 0.55f;

    /// <summary>A 1 m box named "Subject" on the ground at <paramref name="at"/>; returns its root and its collider.</summary>
    internal static (GameObject Root, BoxCollider Box) MakeSubject(Kind kind, Vector3 at)
    {
        // The name "Subject" goes to the object that holds the collider, because the expected
        // journal entries, such as TriggerEnter:Subject, are spelt with it.
        var root = new GameObject(kind == Kind.ColliderOnChildOfBody ? "Subject Root" : "Subject");
        root.Transform.Position = at;
        GameObject holder = root;
        if (kind == Kind.ColliderOnChildOfBody)
        {
            holder = new GameObject("Subject", root.Transform);
            // Here the child carries the height and the root stays at ground level, while in the
            // other branch the root itself is raised. Tests therefore shift a subject's root by an
            // offset instead of assigning it a ground position.
            holder.Transform.LocalPosition = new Vector3(0f, Middle(kind), 0f);
        }
        else
        {
            root.Transform.Position = at + new Vector3(0f, Middle(kind), 0f);
        }
        BoxCollider box = holder.AddComponent<BoxCollider>();
        box.IsTrigger = kind == Kind.Trigger;
        if (kind is Kind.DynamicBody or Kind.KinematicBody or Kind.ColliderOnChildOfBody)
        {
            root.AddComponent<Rigidbody>().IsKinematic = kind == Kind.KinematicBody;
        }
        return (root, box);
    }

    /// <summary>
    /// A 3 m trigger cube centred 1.6 m above the given point, so it spans 0.1 m to 3.1 m in
    /// height: it takes in a standing subject but stays clear of the ground, which would otherwise
    /// fill its journal.
    /// </summary>
    private static PhysicsRecorder Zone(string name, Vector3 at)
    {
        BoxCollider zone = PhysicsFixture.StaticBox(name, at + new Vector3(0f, 1.6f, 0f), new Vector3(3f, 3f, 3f));
        zone.IsTrigger = true;
        return zone.GameObject.AddComponent<PhysicsRecorder>();
    }

    /// <summary>True when a short ray along +Z at the box's height across <paramref name="at"/>, or a small sphere there, meets the collider.</summary>
    internal static bool Found(Collider c, Vector3 at)
    {
        var hits = new List<RaycastHit>();
        // The ray runs from 1.2 m before the point to 1.2 m beyond it, so it starts outside a 1 m
        // box centred there. Triggers are included, as some subjects are triggers.
        ConcreteCrown.Platform.Physics.Physics.RaycastAll(at + new Vector3(0f, 0.5f, -1.2f), Vector3.UnitZ, hits, 2.4f, LayerMask.AllLayers, QueryTriggerInteraction.Collide);
        bool byRay = hits.Exists(h => ReferenceEquals(h.Collider, c));
        var overlaps = new List<Collider>();
        ConcreteCrown.Platform.Physics.Physics.OverlapSphere(at + new Vector3(0f, 0.5f, 0f), 0.3f, overlaps, LayerMask.AllLayers, QueryTriggerInteraction.Collide);
        bool bySphere = overlaps.Contains(c);
        // Two separate queries must agree, so a collider that only one of them still sees fails
        // the test here, even where the caller expects false.
        Assert.True(byRay == bySphere, $"the ray says {byRay} and the sphere {bySphere} at {at}");
        return byRay;
    }

    [Theory]
    [InlineData(Kind.StaticCollider)]
    [InlineData(Kind.Trigger)]
    [InlineData(Kind.DynamicBody)]
    [InlineData(Kind.KinematicBody)]
    [InlineData(Kind.ColliderOnChildOfBody)]
    public void OffMovedAndOnAgainIsGoneWhileOffAndFoundWhereItNowStands(Kind kind)
    {
        bool restsOnGround = Falls(kind);
        GameObject root = null!;
        BoxCollider box = null!;
        PhysicsRecorder ground = null!, here = null!, there = null!, self = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            ground = PhysicsFixture.Ground().GameObject.AddComponent<PhysicsRecorder>();
            here = Zone("Here", Here);
            there = Zone("There", There);
            (root, box) = MakeSubject(kind, Here);
            self = box.GameObject.AddComponent<PhysicsRecorder>();
        });
        host.Step(20);
        Assert.True(Found(box, Here));
        int bodies = PhysicsFixture.World.BodyCount, colliders = PhysicsFixture.World.ColliderCount;

        // Sent off sliding: the slide must not outlive the trip.
        Rigidbody? rb = root.GetComponent<Rigidbody>();
        // Set just before the switch-off with no step between, so any of this speed seen after the
        // return was carried over.
        if (rb is not null && !rb.IsKinematic) rb.Velocity = new Vector3(0f, 0f, 3f);
        root.SetActive(false);
        host.Step(5);
        root.Transform.Position += There - Here;
        host.Step(5);

        Assert.False(Found(box, Here));
        Assert.False(Found(box, There));
        Assert.False(box.Raycast(There + new Vector3(0f, 0.5f, -1.2f), Vector3.UnitZ, out _, 2.4f));
        // The subject has one collider in every kind but a body only in some, so the body count
        // falls by one only when a Rigidbody was found.
        Assert.Equal(colliders - 1, PhysicsFixture.World.ColliderCount);
        Assert.Equal(rb is null ? bodies : bodies - 1, PhysicsFixture.World.BodyCount);
        Assert.Empty(there.Journal);
        Assert.Equal(["TriggerEnter:Subject", "TriggerStay:Subject*", "TriggerExit:Subject"], here.Folded());
        List<string> groundWhileOff = ground.Folded();
        // Taken while the subject is off: the ground has already heard the exit, and the list is
        // kept as the expected beginning of its journal after the return.
        Assert.Equal(restsOnGround ? ["CollisionEnter:Subject", "CollisionStay:Subject*", "CollisionExit:Subject"] : [], groundWhileOff);

        root.SetActive(true);
        host.Step(10);

        Assert.False(Found(box, Here));
        Assert.True(Found(box, There));
        Vector3 expected = There + new Vector3(0f, Middle(kind), 0f);
        Assert.True(Vector3.Distance(box.Bounds.Center, expected) < 0.05f, $"back at {box.Bounds.Center}, expected {expected}");
        if (rb is not null) Assert.True(rb.Velocity.Length() < 0.05f, $"came back moving at {rb.Velocity}");
        // Unchanged since the check made while off: the return adds no second exit and no new
        // entry to the zone left behind.
        Assert.Equal(["TriggerEnter:Subject", "TriggerStay:Subject*", "TriggerExit:Subject"], here.Folded());
        Assert.Equal(["TriggerEnter:Subject", "TriggerStay:Subject*"], there.Folded());
        // The subject heard its first zone while it stood there and its second since: nothing left over from the first.
        Assert.Equal(["TriggerEnter:Here", "TriggerStay:Here*", "TriggerEnter:There", "TriggerStay:There*"], self.Folded(e => e.Contains(":Here", StringComparison.Ordinal) || e.Contains(":There", StringComparison.Ordinal)));
        Assert.Equal(restsOnGround ? [.. groundWhileOff, "CollisionEnter:Subject", "CollisionStay:Subject*"] : [], ground.Folded());
        Assert.Equal(bodies, PhysicsFixture.World.BodyCount);
        Assert.Equal(colliders, PhysicsFixture.World.ColliderCount);
    }

    /// <summary>
    /// Changes size, centre, trigger flag, layer and body settings while the subject is off, then
    /// uses queries to see that the returned collider has them all.
    /// </summary>
    [Theory]
    [InlineData(Kind.StaticCollider)]
    [InlineData(Kind.Trigger)]
    [InlineData(Kind.DynamicBody)]
    [InlineData(Kind.ColliderOnChildOfBody)]
    public void SettingsChangedWhileOffHoldWhenItComesBack(Kind kind)
    {
        GameObject root = null!;
        BoxCollider box = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            (root, box) = MakeSubject(kind, Here);
        });
        host.Step(10);
        root.SetActive(false);
        host.Step();
        // With the centre below, the box covers x from -2 to 2 and z from 1.5 to 2.5. The probe at
        // Here reaches only z = 1.2, so it meets nothing, while the old box would have been hit.
        box.Size = new Vector3(4f, 1f, 1f);
        box.Center = new Vector3(0f, 0f, 2f);
        box.IsTrigger = !box.IsTrigger;
        box.GameObject.Layer = 5;
        Rigidbody? rb = root.GetComponent<Rigidbody>();
        if (rb is not null)
        {
            rb.IsKinematic = true;
            rb.Mass = 5f;
        }
        root.SetActive(true);
        host.Step(10);

        // Four metres wide along X and two metres forward of the object now.
        Assert.True(Found(box, Here + new Vector3(1.7f, 0f, 2f)));
        Assert.True(Found(box, Here + new Vector3(-1.7f, 0f, 2f)));
        Assert.False(Found(box, Here));
        // Seen on its new layer only, and by queries that pass over triggers only if the flipped flag made it solid.
        Vector3 across = Here + new Vector3(1.7f, 0.5f, 0.8f);
        bool Hits(int mask, QueryTriggerInteraction triggers) =>
            ConcreteCrown.Platform.Physics.Physics.Raycast(across, Vector3.UnitZ, out RaycastHit hit, 2.4f, mask, triggers) && ReferenceEquals(hit.Collider, box);
        Assert.True(Hits(1 << 5, QueryTriggerInteraction.Collide));
        Assert.False(Hits(~(1 << 5), QueryTriggerInteraction.Collide));
        // The flip works both ways: the Trigger kind comes back solid and is hit, the others come
        // back as triggers and are passed over.
        Assert.Equal(!box.IsTrigger, Hits(1 << 5, QueryTriggerInteraction.Ignore));
        if (rb is not null)
        {
            Assert.True(rb.IsKinematic);
            Assert.Equal(5f, rb.Mass);
            // Kinematic now: a push does not move it.
            rb.AddForce(new Vector3(0f, 0f, 50f), ForceMode.VelocityChange);
            // Were the body still dynamic, 50 m/s over five steps of 0.02 s would carry it 5 m,
            // well out of the probe's reach.
            host.Step(5);
            Assert.True(Found(box, Here + new Vector3(0f, 0f, 2f)));
        }
    }

    [Fact]
    public void AStaticColliderBackOnWhereACrateSleepsPushesItAway()
    {
        Rigidbody crate = null!;
        BoxCollider wall = null!;
        PhysicsRecorder ears = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            crate = PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f));
            ears = crate.GameObject.AddComponent<PhysicsRecorder>();
            wall = PhysicsFixture.StaticBox("Wall", new Vector3(5f, 1f, 0f), new Vector3(1f, 2f, 1f));
        });
        host.Step(150);
        // The test depends on the crate being asleep: the returning wall must wake it as well as
        // push it.
        Assert.True(crate.IsSleeping);
        wall.GameObject.SetActive(false);
        host.Step(3);
        // Back a tenth of a metre into the crate's side.
        wall.Transform.Position = new Vector3(0.9f, 1f, 0f);
        wall.GameObject.SetActive(true);
        host.Step(30);

        // The wall's near face comes back at x = 0.4 and the crate's side is at 0.5, so the way
        // out is towards negative X.
        Assert.True(crate.Transform.Position.X < -0.05f, $"the crate stayed at {crate.Transform.Position}");
        Assert.Equal(["CollisionEnter:Wall", "CollisionStay:Wall*"], ears.Folded(e => e.EndsWith(":Wall", StringComparison.Ordinal)));
    }

    [Fact]
    public void AVelocitySetWhileOffIsTheOneItComesBackWith()
    {
        Rigidbody ball = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            ball = PhysicsFixture.DynamicSphere("Ball", new Vector3(0f, 5f, 0f), 0.3f);
            ball.UseGravity = false;
        });
        host.Step(2);
        ball.GameObject.SetActive(false);
        host.Step();
        ball.Velocity = new Vector3(2f, 0f, 0f);
        ball.GameObject.SetActive(true);
        // Ten steps of 0.02 s at 2 m/s make 0.4 m. The position tolerance of 0.03 m is less than
        // one step's 0.04 m, so a step lost or gained shows.
        host.Step(10);
        Assert.Equal(2f, ball.Velocity.X, 0.01f);
        Assert.Equal(0.4f, ball.Position.X, 0.03f);
    }

    [Fact]
    public void ABodyKeptFromWhenItWasOffTakesContactsAsANewOneWould()
    {
        Rigidbody crate = null!;
        PhysicsRecorder ears = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            crate = PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f));
            ears = crate.GameObject.AddComponent<PhysicsRecorder>();
        });
        host.Step(10);
        for (int i = 0; i < 3; i++)
        {
            crate.GameObject.SetActive(false);
            host.Step(2);
            // Back above the ground each time: it falls, lands and rests again.
            crate.Transform.Position = new Vector3(i * 3f, 2f, 0f);
            crate.GameObject.SetActive(true);
            // The fall from 2 m to the resting height of 0.5 m takes about 0.55 s, or 28 steps,
            // leaving the rest of the 60 for settling.
            host.Step(60);
            Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);
            Assert.Equal(i * 3f, crate.Transform.Position.X, 0.02f);
        }
        // The crate hears each landing; its leaves happened while it was off.
        Assert.Equal(
            ["CollisionEnter:Ground", "CollisionStay:Ground*", "CollisionEnter:Ground", "CollisionStay:Ground*", "CollisionEnter:Ground", "CollisionStay:Ground*", "CollisionEnter:Ground", "CollisionStay:Ground*"],
            ears.Folded());
    }

    [Theory]
    [InlineData(Kind.StaticCollider)]
    [InlineData(Kind.Trigger)]
    [InlineData(Kind.DynamicBody)]
    [InlineData(Kind.KinematicBody)]
    [InlineData(Kind.ColliderOnChildOfBody)]
    public void DestroyingWhatWasSwitchedOffFreesItsPhysics(Kind kind)
    {
        var roots = new List<GameObject>();
        using HeadlessHost host = PhysicsFixture.Load(() => PhysicsFixture.Ground());
        host.Step();
        // Counted with only the ground present, so the final comparison covers just what the
        // subjects added. Even kinds without a Rigidbody must raise this count.
        int baseline = PhysicsFixture.World.LibraryBodyCount;
        for (int i = 0; i < 4; i++) roots.Add(MakeSubject(kind, new Vector3(i * 3f, 0f, 0f)).Root);
        host.Step(2);
        Assert.True(PhysicsFixture.World.LibraryBodyCount > baseline);

        // Off and on a few times, then off for good: half destroyed while off, half while on.
        for (int round = 0; round < 3; round++)
        {
            foreach (GameObject go in roots) go.SetActive(false);
            host.Step();
            foreach (GameObject go in roots) go.SetActive(true);
            host.Step();
        }
        // Indices 0 and 2 go off while 1 and 3 stay on, so both ways of being destroyed are tried
        // in one world.
        for (int i = 0; i < roots.Count; i += 2) roots[i].SetActive(false);
        host.Step();
        foreach (GameObject go in roots) EngineObject.Destroy(go);
        host.Step(2);

        Assert.Equal(baseline, PhysicsFixture.World.LibraryBodyCount);
    }
}
