using System.Numerics;
using ConcreteCrown.Platform;
using PhysicsApi = ConcreteCrown.Platform.Physics.Physics;

namespace ConcreteCrown.Platform.Tests.Physics;

/// <summary>
/// Queries and contacts after things move: a crowd walking apart for a while (the moving things'
/// tree refitted step after step until it is rebuilt), then one of them put far away in one go.
/// </summary>
public sealed class MovedBodyTests
{
    public enum Jump
    {
        KinematicAcrossTheStreet,
        KinematicBeyondSweeping,
        DynamicBody,
        StaticColliderMoved,
    }

    /// <summary>Walks its object outward from the middle by placement, once per frame.</summary>
    private sealed class Spreader : Behaviour
    {
        public Vector3 Velocity;

        protected override void Update() => Transform.Position += Velocity * Time.DeltaTime;
    }

    private const int Walkers = 30;

    [Theory]
    [InlineData(Jump.KinematicAcrossTheStreet, 12f)]
    [InlineData(Jump.KinematicBeyondSweeping, 80f)]
    [InlineData(Jump.DynamicBody, 80f)]
    [InlineData(Jump.StaticColliderMoved, 80f)]
    public void A_thing_put_far_away_in_one_step_is_found_there_and_no_longer_where_it_was(Jump kind, float far)
    {
        var crowd = new List<Collider>();
        Collider jumper = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            // Everybody starts in a tight ring and walks outward at 6 m/s: after two seconds the
            // ring is 25 m across and the boxes fitted to the start are long outgrown.
            for (int i = 0; i < Walkers; i++)
            {
                float angle = i * MathF.Tau / Walkers;
                var outward = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle));
                Rigidbody walker = PhysicsFixture.KinematicCapsule($"Walker{i}", outward + new Vector3(0f, 1f, 0f));
                walker.UseGravity = false;
                walker.GameObject.AddComponent<Spreader>().Velocity = outward * 6f;
                crowd.Add(walker.GetComponent<Collider>()!);
            }
            var start = new Vector3(0f, 1f, 0f);
            switch (kind)
            {
                case Jump.DynamicBody:
                    Rigidbody ball = PhysicsFixture.DynamicSphere("Jumper", start, 0.5f);
                    ball.UseGravity = false;
                    jumper = ball.GetComponent<Collider>()!;
                    break;
                case Jump.StaticColliderMoved:
                    jumper = PhysicsFixture.StaticBox("Jumper", start, Vector3.One);
                    break;
                default:
                    Rigidbody capsule = PhysicsFixture.KinematicCapsule("Jumper", start);
                    capsule.UseGravity = false;
                    jumper = capsule.GetComponent<Collider>()!;
                    break;
            }
        });
        host.RunFor(2f);

        // Each walker is where it walked to, not near the middle it left.
        foreach (Collider walker in crowd)
        {
            Vector3 at = walker.Transform.Position;
            Assert.Contains(walker, PhysicsApi.OverlapSphere(at, 0.2f));
            Assert.True(PhysicsApi.Raycast(at + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit down, 10f));
            Assert.Same(walker, down.Collider);
        }
        Assert.DoesNotContain(PhysicsApi.OverlapSphere(new Vector3(0f, 1f, 0f), 2f), c => crowd.Contains(c));

        Vector3 from = jumper.Transform.Position;
        Vector3 to = from + new Vector3(far, 0f, far * 0.5f);
        jumper.Transform.Position = to;
        AssertFoundAt(jumper, to, from);

        // After the step it is still there, and still found there by every kind of query.
        host.Step();
        host.Step();
        Assert.Equal(to.X, jumper.Transform.Position.X, 0.05f);
        AssertFoundAt(jumper, jumper.Transform.Position, from);
    }

    private static void AssertFoundAt(Collider jumper, Vector3 at, Vector3 leftFrom)
    {
        Assert.Contains(jumper, PhysicsApi.OverlapSphere(at, 0.2f));
        Assert.DoesNotContain(jumper, PhysicsApi.OverlapSphere(leftFrom, 0.2f));
        Assert.True(PhysicsApi.Raycast(at + new Vector3(0f, 5f, 0f), -Vector3.UnitY, out RaycastHit down, 10f));
        Assert.Same(jumper, down.Collider);
        Assert.True(PhysicsApi.SphereCast(at + new Vector3(-5f, 0f, 0f), 0.2f, Vector3.UnitX, out RaycastHit swept, 10f));
        Assert.Same(jumper, swept.Collider);
        // The collider's own ray and nearest point see it where it now stands too.
        Assert.True(jumper.Raycast(at + new Vector3(0f, 0f, -5f), Vector3.UnitZ, out RaycastHit own, 10f));
        Assert.InRange(own.Point.Z, at.Z - 0.6f, at.Z - 0.3f);
        Vector3 near = jumper.ClosestPoint(at + new Vector3(3f, 0f, 0f));
        Assert.InRange(near.X, at.X + 0.3f, at.X + 0.6f);
    }

    [Fact]
    public void A_kinematic_body_that_fell_asleep_standing_still_pushes_what_it_walks_into()
    {
        Rigidbody walker = null!, crate = null!;
        PhysicsRecorder heard = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            walker = PhysicsFixture.KinematicCapsule("Walker", new Vector3(-3f, 0.9f, 0f));
            crate = PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f));
            heard = crate.GameObject.AddComponent<PhysicsRecorder>();
        });
        host.RunFor(3f);
        Assert.True(walker.IsSleeping, "a kinematic body standing still for three seconds sleeps");
        Assert.True(crate.IsSleeping, "the crate has settled");

        // It walks by placement with nothing else waking it, a query looking on every frame.
        for (int frame = 0; frame < 100; frame++)
        {
            walker.Transform.Position += new Vector3(3f * PhysicsFixture.Step, 0f, 0f);
            PhysicsApi.Raycast(new Vector3(-10f, 0.9f, 2f), Vector3.UnitX, out _);
            host.Step();
        }

        Assert.Contains("CollisionEnter:Walker", heard.Journal);
        Assert.True(crate.Transform.Position.X > 1f, $"the crate was pushed along, not walked through: at {crate.Transform.Position}");
    }
}
