/*
 * Runs small scenes in a headless engine and checks which contact notices come out of them, and
 * with what data. Each test builds its bodies inside the load callback, attaches a PhysicsRecorder
 * to the objects that should hear something, advances the host, and then reads the recorder's
 * journal. The journal's order is part of what is checked, so entries are compared by position or
 * as a folded sequence. Objects are captured in locals set by the callback, which has run by the
 * time Load returns.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Physics;

public sealed class ContactTests
{
    [Theory]
    [InlineData(2f)]
    [InlineData(10f)]
    [InlineData(25f)]
    public void BallHittingAWallReportsTheImpactSpeedToBothSides(float speed)
    {
        Rigidbody ball = null!;
        PhysicsRecorder ballEars = null!, wallEars = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            BoxCollider wall = PhysicsFixture.StaticBox("Wall", new Vector3(5.5f, 0f, 0f), new Vector3(1f, 4f, 4f));
            wallEars = wall.GameObject.AddComponent<PhysicsRecorder>();
            ball = PhysicsFixture.DynamicSphere("Ball", Vector3.Zero, 0.5f);
            ball.UseGravity = false;
            ball.Velocity = new Vector3(speed, 0f, 0f);
            ballEars = ball.GameObject.AddComponent<PhysicsRecorder>();
        });

        // The ball's surface has 4.5 m to cover, from x = 0.5 to the wall's face at x = 5. The run
        // lasts long enough for 8 m at any speed: at 2 m/s that is 4 s, with the hit after about
        // 2.25 s.
        host.RunFor(8f / speed);

        Assert.Equal("CollisionEnter:Wall", ballEars.Journal[0]);
        Assert.Equal("CollisionEnter:Ball", wallEars.Journal[0]);
        // One approach must give one enter, even if the ball rebounds or stays pressed against the
        // wall afterwards.
        Assert.Single(ballEars.Journal, e => e.StartsWith("CollisionEnter", StringComparison.Ordinal));
        // The wall is still and the ball came at it: seen from the ball the wall approaches at the ball's speed.
        Assert.Equal(-speed, ballEars.EnterVelocities[0].X, 0.05f * speed);
        Assert.Equal(speed, wallEars.EnterVelocities[0].X, 0.05f * speed);
        // The wall has a collider but no Rigidbody, so the ball is told of no body on the other
        // side.
        Assert.Null(ballEars.EnterBodies[0]);
        Assert.Same(ball, wallEars.EnterBodies[0]);
        // Normals point from the other side towards the one told; the point is on the wall's face.
        Assert.True(Vector3.Distance(ballEars.EnterNormals[0], -Vector3.UnitX) < 0.05f, $"normal {ballEars.EnterNormals[0]}");
        Assert.True(Vector3.Distance(wallEars.EnterNormals[0], Vector3.UnitX) < 0.05f, $"normal {wallEars.EnterNormals[0]}");
        Assert.Equal(5f, ballEars.EnterPoints[0].X, 0.1f);
        // A ball of radius 0.5 touching the face at x = 5 has its centre at 4.5, which leaves 0.1
        // m for penetration.
        Assert.True(ball.Transform.Position.X < 4.6f, $"the ball went into the wall: {ball.Transform.Position}");
    }

    [Fact]
    public void RestingBoxStaysInContactUntilLifted()
    {
        Rigidbody box = null!;
        PhysicsRecorder ears = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 1.25f, 0f));
            ears = box.GameObject.AddComponent<PhysicsRecorder>();
        });

        // Falling 0.75 m takes about 0.39 s, so the remaining 0.2 s is spent resting and yields
        // the stay entries.
        host.RunFor(0.6f);
        Assert.Equal(["CollisionEnter:Ground", "CollisionStay:Ground*"], ears.Folded());
        // Dropped with its bottom 0.75 m up: it lands at about 3.8 m/s.
        Assert.Equal(MathF.Sqrt(2f * 9.81f * 0.75f), ears.EnterVelocities[0].Y, 0.3f);

        // VelocityChange sets the box moving at 6 m/s whatever its mass. Ten steps are 0.2 s, in
        // which it rises about 1 m, well clear of the ground.
        box.AddForce(new Vector3(0f, 6f, 0f), ForceMode.VelocityChange);
        host.Step(10);
        Assert.Equal(["CollisionEnter:Ground", "CollisionStay:Ground*", "CollisionExit:Ground"], ears.Folded());
    }

    /// <summary>
    /// The first case is the control: with nothing ignored the box must land, which shows that the
    /// other two pass through because of the ignore call.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void IgnoredPairsAndLayersPassThroughEachOther(bool ignorePair, bool ignoreLayers)
    {
        BoxCollider ground = null!;
        Rigidbody box = null!;
        PhysicsRecorder ears = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            ground = PhysicsFixture.Ground();
            box = PhysicsFixture.DynamicBox("Box", new Vector3(0f, 1f, 0f));
            box.GameObject.Layer = 12;
            ears = box.GameObject.AddComponent<PhysicsRecorder>();
        });
        if (ignorePair) ConcreteCrown.Platform.Physics.Physics.IgnoreCollision(ground, box.GetComponent<Collider>()!);
        if (ignoreLayers) ConcreteCrown.Platform.Physics.Physics.IgnoreLayerCollision(0, 12);
        // One second of free fall takes the box from y = 1 to about -3.9, while a box that lands
        // rests at 0.5, so -1 separates the two outcomes.
        host.RunFor(1f);

        bool passes = ignorePair || ignoreLayers;
        Assert.Equal(passes, box.Position.Y < -1f);
        Assert.Equal(passes, ears.Journal.Count == 0);
    }

    [Fact]
    public void ColliderOnAChildReportsToItsObjectAndToTheBody()
    {
        PhysicsRecorder bodyEars = null!, childEars = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            var root = new GameObject("Cart");
            root.Transform.Position = new Vector3(0f, 2f, 0f);
            root.AddComponent<Rigidbody>();
            bodyEars = root.AddComponent<PhysicsRecorder>();
            var wheel = new GameObject("Wheel", root.Transform);
            wheel.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
            // The only collider of the cart sits on the child, while the Rigidbody sits on the
            // root, so the contact has to reach two different objects. The sphere's bottom starts
            // at y = 1 and lands after about 0.45 s.
            wheel.AddComponent<SphereCollider>().Radius = 0.5f;
            childEars = wheel.AddComponent<PhysicsRecorder>();
        });

        host.RunFor(1.5f);
        Assert.Equal("CollisionEnter:Ground", bodyEars.Journal[0]);
        Assert.Equal("CollisionEnter:Ground", childEars.Journal[0]);
    }
}
