/*
 * Drives a small sphere into a wall by resetting its velocity on every physics step, and checks
 * that exactly one enter notice arrives and that the sphere stays on the near side.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using Xunit;

namespace ConcreteCrown.Platform.Tests.Physics;

public sealed class DrivenContactTests
{
    /// <summary>Sets its body's velocity every step, as a projectile that flies at a fixed speed does.</summary>
    private sealed class Thruster : Behaviour
    {
        public Vector3 Velocity;

        /// <summary>
        /// Runs in each physics step and overwrites whatever velocity the solver left, so the body
        /// keeps pressing on the wall after it has been stopped.
        /// </summary>
        protected override void FixedUpdate() => GameObject.GetComponent<Rigidbody>()!.Velocity = Velocity;
    }

    /// <summary>
    /// At 200 m/s one 0.02 s step covers 4 m, far more than the 1 m wall. The slowest case needs
    /// about 0.74 s to arrive, within the 1.2 s that 60 steps give.
    /// </summary>
    [Theory]
    [InlineData(10f, 8f)]
    [InlineData(80f, 10f)]
    [InlineData(200f, 25f)]
    public void A_body_driven_into_a_wall_reports_the_contact_even_when_the_solver_stops_it_short(float speed, float wallAt)
    {
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.StaticBox("Wall", new Vector3(0f, 1f, wallAt), new Vector3(4f, 4f, 1f));
            Rigidbody bullet = PhysicsFixture.DynamicSphere("Bullet", new Vector3(0f, 1f, 0f), 0.1f);
            bullet.UseGravity = false;
            bullet.ContinuousCollision = true;
            bullet.Constraints = RigidbodyConstraints.FreezeRotation;
            bullet.GameObject.AddComponent<Thruster>().Velocity = new Vector3(0f, 0f, speed);
            bullet.GameObject.AddComponent<PhysicsRecorder>();
        });
        PhysicsRecorder recorder = GameObject.Find("Bullet")!.GetComponent<PhysicsRecorder>()!;
        host.Step(60);
        Assert.Equal("CollisionEnter:Wall", recorder.Journal[0]);
        Assert.Single(recorder.Journal, e => e == "CollisionEnter:Wall");
        // The wall's near face is at wallAt - 0.5, and the sphere's centre may pass it by no more
        // than 0.02 m.
        Assert.True(GameObject.Find("Bullet")!.Transform.Position.Z < wallAt - 0.5f + 0.02f);
    }
}
