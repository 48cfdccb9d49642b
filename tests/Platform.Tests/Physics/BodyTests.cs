/*
 * Checks how rigid bodies and their colliders behave in the simulation: forces and constraints,
 * kinematic motion, colliders on bones, bodies added or removed while running, hulls and
 * interpolation. Each test builds its scene in the callback given to PhysicsFixture.Load, keeps
 * references to what it made, and steps the host before it measures. Changes made to a body or
 * transform between steps are judged only after the next step. Expected values are worked out from
 * the 0.02 s physics step, and tolerances leave room for the solver.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using PhysicsApi = ConcreteCrown.Platform.Physics.Physics;

namespace ConcreteCrown.Platform.Tests.Physics;

public sealed class BodyTests
{
    /// <summary>
    /// Force is 10 / 2 × 0.02 = 0.1, Acceleration leaves out the mass for 10 × 0.02 = 0.2, Impulse
    /// leaves out the time for 10 / 2 = 5, and VelocityChange leaves out both for 10.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]
    [InlineData(ForceMode.Acceleration, 0.2f)]
    [InlineData(ForceMode.Impulse, 5f)]
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void ForceModesChangeVelocityByTheirRule(ForceMode mode, float expectedSpeed)
    {
        // Assigned inside the callback, which Load runs before it returns, so the null never
        // reaches the code below.
        Rigidbody body = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            body = PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 10f, 0f), mass: 2f);
            body.UseGravity = false;
            // Drag and gravity would alter the velocity between steps and blur the rule under
            // test.
            body.Drag = 0f;
        });
        host.Step();

        // 10 units on a mass of 2, over one 0.02 s step for the continuous modes.
        body.AddForce(new Vector3(10f, 0f, 0f), mode);
        host.Step();
        Assert.Equal(expectedSpeed, body.Velocity.X, 0.01f);
        // A continuous force lasts for one step only. If it were kept for the next ones, Force
        // would climb to 0.6 here.
        host.Step(5);
        Assert.Equal(expectedSpeed, body.Velocity.X, 0.01f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TorqueSpinsAboutTheWorldOrBodyAxis(bool relative)
    {
        Rigidbody body = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            body = PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 10f, 0f));
            body.UseGravity = false;
            body.AngularDrag = 0f;
            body.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        });
        host.Step();

        // VelocityChange ignores the inertia, so the spin should be 1 rad/s whatever the box's
        // size or mass.
        if (relative) body.AddRelativeTorque(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        else body.AddTorque(new Vector3(1f, 0f, 0f), ForceMode.VelocityChange);
        host.Step();

        // The body's X axis points along world Y after a quarter turn about Z.
        Vector3 expected = relative ? Vector3.UnitY : Vector3.UnitX;
        Assert.True(Vector3.Distance(body.AngularVelocity, expected) < 0.02f, $"spin {body.AngularVelocity}");
    }

    [Theory]
    [InlineData(RigidbodyConstraints.FreezePositionX)]
    [InlineData(RigidbodyConstraints.FreezePositionY)]
    [InlineData(RigidbodyConstraints.FreezePosition)]
    [InlineData(RigidbodyConstraints.FreezeRotation)]
    [InlineData(RigidbodyConstraints.FreezeRotationY | RigidbodyConstraints.FreezePositionZ)]
    [InlineData(RigidbodyConstraints.FreezeAll)]
    public void FrozenAxesStayFrozen(RigidbodyConstraints frozen)
    {
        Rigidbody body = null!;
        var start = new Vector3(0f, 5f, 0f);
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            body = PhysicsFixture.DynamicBox("Crate", start);
            body.Constraints = frozen;
        });

        // Holds the largest spin seen about each axis on its own, so a brief turn that later dies
        // away still counts.
        Vector3 largestSpin = Vector3.Zero;
        for (int i = 0; i < 30; i++)
        {
            body.AddForce(new Vector3(20f, 30f, -20f));
            body.AddTorque(new Vector3(2f, 3f, -1f));
            // An impulse is added as well because it takes a different route from a continuous
            // force. Along Z each step gives -20 × 0.02 = -0.4 from the force and +1 from this, a
            // net 0.6, so a free Z axis still moves.
            body.AddForce(new Vector3(0f, 0f, 1f), ForceMode.Impulse);
            host.Step();
            largestSpin = Vector3.Max(largestSpin, Vector3.Abs(body.AngularVelocity));
        }

        Vector3 moved = body.Position - start;
        Check(RigidbodyConstraints.FreezePositionX, moved.X);
        Check(RigidbodyConstraints.FreezePositionY, moved.Y);
        Check(RigidbodyConstraints.FreezePositionZ, moved.Z);
        Check(RigidbodyConstraints.FreezeRotationX, largestSpin.X);
        Check(RigidbodyConstraints.FreezeRotationY, largestSpin.Y);
        Check(RigidbodyConstraints.FreezeRotationZ, largestSpin.Z);
        // The dot product is near 1 or -1 when the body hasn't turned, since a quaternion and its
        // negative are the same rotation. The limit allows about half a degree.
        if ((frozen & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation)
            Assert.True(MathF.Abs(Quaternion.Dot(body.Rotation, Quaternion.Identity)) > 0.99999f, $"turned to {body.Rotation}");

        // Tests both directions: a frozen axis must stay put and a free one must clearly move.
        // Without the second part, a body that ignored all forces would pass.
        void Check(RigidbodyConstraints axis, float change)
        {
            if ((frozen & axis) != 0) Assert.True(MathF.Abs(change) < 1e-3f, $"{axis} moved by {change}");
            else Assert.True(MathF.Abs(change) > 0.05f, $"{axis} should be free but moved by {change}");
        }
    }

    [Fact]
    public void KinematicBodyMovedByPlacementPushesADynamicOne()
    {
        Rigidbody pusher = null!, crate = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            pusher = PhysicsFixture.KinematicCapsule("Pusher", new Vector3(-3f, 0.9f, 0f));
            crate = PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f));
        });
        // Gives the crate time to settle on the ground before the push starts.
        host.Step(10);

        for (int i = 0; i < 150; i++)
        {
            // Writes the transform directly, without MovePosition, in steps of 2 × 0.02 = 0.04 m.
            // The physics has to turn such a placement into motion, or the pusher would jump into
            // the crate instead of driving it.
            pusher.Transform.Position += new Vector3(2f * PhysicsFixture.Step, 0f, 0f);
            host.Step();
        }

        // The pusher walked 6 m to x = 3 and kept the crate ahead of it.
        Assert.Equal(3f, pusher.Transform.Position.X, 0.01f);
        Assert.True(crate.Position.X > 3.3f, $"crate at {crate.Position}");
        // The upper bound catches a crate thrown ahead by a violent push-out, which the lower one
        // alone would accept.
        Assert.True(crate.Position.X < 4.5f, $"crate flew off to {crate.Position}");
        // No velocity was ever set; it is derived from the distance placed per step.
        Assert.Equal(2f, pusher.Velocity.X, 0.1f);
    }

    [Fact]
    public void AColliderOnAnAnimatedBoneFollowsItOnItsBody()
    {
        Transform bone = null!;
        SphereCollider head = null!;
        BoxCollider brim = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            // An officer's build: a kinematic body with a torso box, and a head sphere off centre on a bone that the animation turns.
            Rigidbody body = PhysicsFixture.KinematicCapsule("Walker", new Vector3(0f, 0.9f, 0f));
            var neck = new GameObject("Neck", body.Transform);
            neck.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
            bone = neck.Transform;
            // Neither this object nor the bone has a Rigidbody of its own, so both colliders
            // belong to the walker's body two levels up and must still follow the bone.
            var skull = new GameObject("HeadHit", bone);
            head = skull.AddComponent<SphereCollider>();
            head.Radius = 0.15f;
            // Off centre, so that turning the bone moves the sphere as well; a centred one would
            // hide a missing rotation.
            head.Center = new Vector3(0.1f, 0.25f, 0f);
            brim = skull.AddComponent<BoxCollider>();
            brim.Size = new Vector3(0.8f, 0.05f, 0.1f);
        });
        host.Step();

        (Vector3 Move, float Nod, float Turn)[] poses = [(Vector3.Zero, 0f, 0f), (new Vector3(0.05f, 0f, 0f), 30f, 0f), (new Vector3(0f, -0.1f, 0.1f), -50f, 90f), (Vector3.Zero, 70f, -40f), (Vector3.Zero, 0f, 0f)];
        foreach ((Vector3 move, float nod, float turn) in poses)
        {
            bone.LocalPosition = new Vector3(0f, 1.2f, 0f) + move;
            bone.LocalRotation = Axes.FromEuler(0f, turn, nod);
            // The step carries the new bone pose into the physics; the ray and the bounds are read
            // only after it.
            host.Step();
            Vector3 centre = head.Transform.TransformPoint(head.Center);
            // The ray starts 3 m before the centre and runs straight through it, so it must meet
            // the sphere's surface at 3 - 0.15 = 2.85 m.
            Assert.True(PhysicsApi.Raycast(centre - 3f * Vector3.UnitZ, Vector3.UnitZ, out RaycastHit hit, 5f), $"nothing at the head's centre {centre} (nod {nod}, turn {turn})");
            // Also shows that neither the brim nor the body's own capsule stands in front of the
            // head.
            Assert.Same(head, hit.Collider);
            Assert.Equal(3f - head.Radius, hit.Distance, 0.01f);
            // A long thin box shows its turn in the box around it.
            Matrix4x4 turned = Matrix4x4.CreateFromQuaternion(brim.Transform.Rotation);
            // The half extents of a turned box's bounds are the absolute rotation matrix applied
            // to its half sizes. Unturned that is (0.4, 0.025, 0.05); a quarter nod would give
            // (0.025, 0.4, 0.05).
            Vector3 half = brim.Size / 2f;
            Vector3 extents = new(
                MathF.Abs(turned.M11) * half.X + MathF.Abs(turned.M21) * half.Y + MathF.Abs(turned.M31) * half.Z,
                MathF.Abs(turned.M12) * half.X + MathF.Abs(turned.M22) * half.Y + MathF.Abs(turned.M32) * half.Z,
                MathF.Abs(turned.M13) * half.X + MathF.Abs(turned.M23) * half.Y + MathF.Abs(turned.M33) * half.Z);
            Assert.True(Vector3.Distance(extents, brim.Bounds.Extents) < 0.02f, $"brim's box {brim.Bounds.Extents}, expected {extents} (nod {nod}, turn {turn})");
            Assert.True(Vector3.Distance(brim.Transform.Position, brim.Bounds.Center) < 0.02f, $"brim's box at {brim.Bounds.Center}, bone at {brim.Transform.Position}");
        }
    }

    [Fact]
    public void MovePositionCarriesAKinematicBodyThroughTheStep()
    {
        Rigidbody platform = null!;
        using HeadlessHost host = PhysicsFixture.Load(() => platform = PhysicsFixture.KinematicCapsule("Lift", Vector3.Zero));
        host.Step();
        // A move of 0.1 m within one 0.02 s step means 5 m/s, the velocity expected below.
        platform.MovePosition(new Vector3(0f, 0.1f, 0f));
        host.Step();

        Assert.Equal(0.1f, platform.Transform.Position.Y, 1e-4f);
        Assert.Equal(5f, platform.Velocity.Y, 0.01f);
    }

    [Fact]
    public void BodyAddedAndRemovedAtRunTime()
    {
        BoxCollider crate = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            crate = PhysicsFixture.StaticBox("Crate", new Vector3(0f, 3f, 0f), Vector3.One);
        });
        host.Step(10);
        // With a collider but no body it counts as static, so it hangs in the air.
        Assert.Equal(3f, crate.Transform.Position.Y, 1e-5f);
        Assert.Null(crate.AttachedRigidbody);

        // The collider already on the object must be handed to the new body. The crate then falls
        // 2.5 m in about 0.7 s, and the rest of the 2 s lets it settle at half its height.
        Rigidbody body = crate.GameObject.AddComponent<Rigidbody>();
        host.RunFor(2f);
        Assert.Same(body, crate.AttachedRigidbody);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);

        EngineObject.Destroy(body);
        // A step runs between the removal and the new placement, so the move below is made with
        // the body already gone.
        host.Step();
        crate.Transform.Position = new Vector3(0f, 4f, 0f);
        host.Step(20);
        Assert.Null(crate.AttachedRigidbody);
        Assert.Equal(4f, crate.Transform.Position.Y, 1e-5f);
        // The ray proves that the collider itself went along with the transform: the top of a unit
        // box centred at y = 4 is at 4.5. A collider left behind on the ground would give 1.
        Assert.True(ConcreteCrown.Platform.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out RaycastHit hit));
        Assert.Same(crate, hit.Collider);
        Assert.Equal(4.5f, hit.Point.Y, 1e-3f);
    }

    [Fact]
    public void ConvexMeshBodyFallsAndRestsOnItsHull()
    {
        Rigidbody gun = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            var go = new GameObject("Gun");
            go.Transform.Position = new Vector3(0f, 3f, 0f);
            MeshCollider hull = go.AddComponent<MeshCollider>();
            hull.Convex = true;
            // The corners of a 1 × 0.4 × 0.2 block; only the points matter for a hull.
            var corners = new List<Vector3>();
            foreach (float x in new[] { -0.5f, 0.5f })
                foreach (float y in new[] { -0.2f, 0.2f })
                    foreach (float z in new[] { -0.1f, 0.1f }) corners.Add(new Vector3(x, y, z));
            // All eight corners are given but only one triangle, since the hull is built from the
            // points.
            hull.SetTriangles([.. corners], [0, 1, 2]);
            gun = go.AddComponent<Rigidbody>();
        });

        host.RunFor(3f);
        Assert.Same(gun, gun.GetComponent<MeshCollider>()!.AttachedRigidbody);
        // The block may come to rest on any of its faces, which puts its centre at 0.1, 0.2 or 0.5
        // m. The range covers them all with 0.05 to spare.
        Assert.InRange(gun.Position.Y, 0.05f, 0.55f);
        // Either state will do, as a body can be at rest for a while before it is put to sleep.
        Assert.True(gun.IsSleeping || gun.Velocity.Length() < 0.05f, $"still moving at {gun.Velocity}");
    }

    /// <summary>Notes where its object stands in the per-frame and late steps.</summary>
    private sealed class Watcher : Behaviour
    {
        /// <summary>
        /// Must be set before the first frame runs, because both methods below read it without a
        /// check.
        /// </summary>
        public Rigidbody? Body;
        /// <summary>
        /// Largest distance seen so far between the transform and the simulated body, one for each
        /// phase of the frame. Keeping the maximum means that a single bad frame is enough to show.
        /// </summary>
        public float SimulatedGap, DrawnGap;

        protected override void Update() => SimulatedGap = MathF.Max(SimulatedGap, Vector3.Distance(Transform.Position, Body!.Position));

        protected override void LateUpdate() => DrawnGap = MathF.Max(DrawnGap, Vector3.Distance(Transform.Position, Body!.Position));
    }

    [Fact]
    public void GameCodeSeesTheSimulatedPlacementWhileDrawingInterpolates()
    {
        Rigidbody body = null!;
        Watcher watcher = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            body = PhysicsFixture.DynamicBox("Crate", Vector3.Zero);
            body.UseGravity = false;
            body.Drag = 0f;
            body.Velocity = new Vector3(5f, 0f, 0f);
            watcher = body.GameObject.AddComponent<Watcher>();
            watcher.Body = body;
        });

        // Frames of 1/60 s against physics steps of 0.02 s fall out of line with each other, so
        // many frames are drawn between two steps. With equal lengths there might be nothing to
        // interpolate.
        host.Step(60, 1f / 60f);

        // The transform must be back on the simulated placement by the time Update runs, although
        // the frame before left it at the drawn one.
        Assert.True(watcher.SimulatedGap < 1e-5f, $"per-frame code saw {watcher.SimulatedGap} off the simulation");
        // Between steps the drawn placement trails by less than one step of motion (0.1 m).
        Assert.InRange(watcher.DrawnGap, 0.005f, 0.1f + 1e-4f);
    }
}
