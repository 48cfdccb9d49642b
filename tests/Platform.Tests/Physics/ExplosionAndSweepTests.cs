/*
 * Checks two effects that depend on distance and speed: the push of an explosion on bodies around
 * it, and the stopping of a projectile that covers several metres per step. Both tests build a
 * scene, let the host step, and judge the outcome from velocities, positions and, for the
 * projectile, the recorded contacts. The explosion is applied between steps and only read after
 * the next one.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Physics;

public sealed class ExplosionAndSweepTests
{
    [Fact]
    public void ExplosionPushesPartsApartAndUpWithStrengthFallingOffWithDistance()
    {
        var parts = new List<Rigidbody>();
        Rigidbody far = null!, outside = null!;
        var centre = new Vector3(0f, 0.2f, 0f);
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            foreach (Vector3 at in new[] { new Vector3(1f, 0.2f, 0f), new Vector3(-1f, 0.2f, 0f), new Vector3(0f, 0.2f, 1f), new Vector3(0f, 0.2f, -1f) })
                parts.Add(PhysicsFixture.DynamicBox($"Part {at}", at, new Vector3(0.4f), mass: 1f));
            far = PhysicsFixture.DynamicBox("Far", new Vector3(5f, 0.2f, 0f), new Vector3(0.4f));
            outside = PhysicsFixture.DynamicBox("Outside", new Vector3(0f, 0.2f, 20f), new Vector3(0.4f));
        });
        // The boxes are 0.4 m high with centres at y = 0.2, so they start on the ground. These
        // steps let them settle before the push.
        host.Step(5);

        // Subtracting 0.2 puts the explosion at ground level, below the boxes' centres. With a
        // radius of 10, "Far" at 5 m is inside and "Outside" at 20 m is not.
        foreach (Rigidbody rb in parts.Append(far).Append(outside))
            rb.AddExplosionForce(500f, centre - new Vector3(0f, 0.2f, 0f), 10f, upwardsModifier: 1f);
        host.Step();

        foreach (Rigidbody rb in parts)
        {
            Vector3 v = rb.Velocity;
            // The with expression binds before the minus, so the centre takes the body's own
            // height and the direction is purely horizontal.
            Vector3 outward = Vector3.Normalize(rb.Position - centre with { Y = rb.Position.Y });
            Assert.True(Vector3.Dot(new Vector3(v.X, 0f, v.Z), outward) > 1f, $"{rb.Name} not pushed outward: {v}");
            Assert.True(v.Y > 1f, $"{rb.Name} not lifted: {v}");
        }
        Assert.True(far.Velocity.Length() > 0.5f, "a body within the radius is pushed");
        Assert.True(far.Velocity.Length() < parts[0].Velocity.Length(), "farther bodies get less");
        Assert.True(outside.Velocity.Length() < 0.05f, $"beyond the radius nothing happens, yet it moves at {outside.Velocity}");

        host.Step(10);
        for (int i = 0; i < parts.Count; i++)
        {
            // Neighbouring parts start about 1.41 m apart and opposite ones 2 m, so 1.5 m can only
            // hold for every pair if the neighbours have separated.
            for (int j = i + 1; j < parts.Count; j++)
                Assert.True(Vector3.Distance(parts[i].Position, parts[j].Position) > 1.5f, "parts fly apart");
        }
    }

    /// <summary>
    /// At 200 m/s the bullet moves 4 m per step, so its plain step positions would be x = 4 and
    /// then 8, with the 0.1 m wall between them. The cases demand a stop with ContinuousCollision
    /// off as well as on, and against a mesh as well as a box.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void FastSmallProjectileStopsAtAThinWall(bool continuous, bool meshWall)
    {
        Rigidbody bullet = null!;
        PhysicsRecorder ears = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            if (meshWall)
            {
                var go = new GameObject("Wall");
                // A triangle is solid from one side, given by its winding. The first two triangles
                // face -X, towards the incoming bullet, and the last two face +X.
                MeshCollider mesh = go.AddComponent<MeshCollider>();
                // A 0.1 m thick slab at x = 5, from its two square faces.
                mesh.SetTriangles(
                    [new(4.95f, -2f, -2f), new(4.95f, 2f, -2f), new(4.95f, 2f, 2f), new(4.95f, -2f, 2f),
                     new(5.05f, -2f, -2f), new(5.05f, 2f, -2f), new(5.05f, 2f, 2f), new(5.05f, -2f, 2f)],
                    [0, 2, 1, 0, 3, 2, 4, 5, 6, 4, 6, 7]);
            }
            else
            {
                PhysicsFixture.StaticBox("Wall", new Vector3(5f, 0f, 0f), new Vector3(0.1f, 4f, 4f));
            }
            bullet = PhysicsFixture.DynamicSphere("Bullet", Vector3.Zero, 0.025f);
            bullet.UseGravity = false;
            // Without drag the bullet still has its full 200 m/s on impact, which the velocity
            // check below relies on.
            bullet.Drag = 0f;
            bullet.ContinuousCollision = continuous;
            bullet.Velocity = new Vector3(200f, 0f, 0f);
            ears = bullet.GameObject.AddComponent<PhysicsRecorder>();
        });

        host.Step(10);

        Assert.True(bullet.Position.X < 5f, $"the bullet passed the wall: {bullet.Position}");
        Assert.Contains("CollisionEnter:Wall", ears.Journal);
        Assert.Equal(-200f, ears.EnterVelocities[0].X, 10f);
    }
}
