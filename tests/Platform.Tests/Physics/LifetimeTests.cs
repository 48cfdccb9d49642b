/*
 * Covers what happens to physics state as things change or go away: engines alternating on one
 * thread, a handler that throws, a collider turned into a trigger, a body put to sleep, and a
 * scene replaced by another. Most tests step a host, make one change, step again and compare the
 * recorder's folded journal before and after. The scene tests register two scenes on their own
 * host, because the fixture's Load registers just one. Log.Sink and the current engine are reached
 * statically, so the code that swaps the sink puts it back.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Physics;

public sealed class LifetimeTests
{
    /// <summary>Throws on entering, then switches its own collider off: the notice must not break the step or reach beyond its turn.</summary>
    private sealed class Grumpy : Behaviour
    {
        public int Entered;

        protected override void OnTriggerEnter(Collider other)
        {
            // Counted before the throw, so the test can tell that the handler ran and how often.
            Entered++;
            GetComponent<Collider>()!.Enabled = false;
            throw new InvalidOperationException("grumpy");
        }
    }

    [Fact]
    public void EnginesTakingTurnsOnOneThreadFindTheirPhysicsWithoutAllocating()
    {
        // As the benchmarks run streets side by side: each engine steps a while, then the next.
        using HeadlessHost first = PhysicsFixture.Load(() => PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 2f, 0f)));
        using HeadlessHost second = PhysicsFixture.Load(() => PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 2f, 0f)));
        // Each world is looked up once before the measurement starts, so any cost of a first
        // lookup is left out of it.
        PhysicsWorld a = PhysicsWorld.Of(first.Engine), b = PhysicsWorld.Of(second.Engine);
        Assert.NotSame(a, b);

        // The counter covers this thread alone, so allocations made by tests running on other
        // threads do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            // Switching engine on every call means that remembering only the last engine asked for
            // would not be enough to pass.
            Assert.Same(a, PhysicsWorld.Of(first.Engine));
            Assert.Same(b, PhysicsWorld.Of(second.Engine));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AThrowingHandlerIsReportedAndTheOthersStillHear()
    {
        var lines = new List<string>();
        // The sink is shared by the whole process, so the old one is kept and restored in the
        // finally block even when an assertion fails.
        Action<string> previous = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            Grumpy grumpy = null!;
            PhysicsRecorder calm = null!, player = null!;
            using HeadlessHost host = PhysicsFixture.Load(() =>
            {
                BoxCollider zone = PhysicsFixture.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
                zone.IsTrigger = true;
                // Grumpy is added before the recorder on the same object, so the recorder's
                // journal shows whether a throw cuts off the other listeners there.
                grumpy = zone.GameObject.AddComponent<Grumpy>();
                calm = zone.GameObject.AddComponent<PhysicsRecorder>();
                player = PhysicsFixture.KinematicCapsule("Player", new Vector3(0f, 1f, 0f)).GameObject.AddComponent<PhysicsRecorder>();
            });
            host.Step(5);

            // Five steps pass, yet there is one enter, because the collider is off from the first
            // notice on.
            Assert.Equal(1, grumpy.Entered);
            // The report has to carry both the exception's message and the name of the object
            // whose handler threw.
            Assert.Contains(lines, l => l.Contains("grumpy", StringComparison.Ordinal) && l.Contains("Zone", StringComparison.Ordinal));
            // The zone switched itself off while its enter notices went out: the rest of that step's notices still arrive, the leave follows next step.
            Assert.Equal(["TriggerEnter:Player", "TriggerExit:Player"], calm.Folded());
            Assert.Equal(["TriggerEnter:Zone", "TriggerExit:Zone"], player.Folded());
        }
        finally
        {
            Log.Sink = previous;
        }
    }

    [Fact]
    public void TurningAColliderIntoATriggerEndsTheContactAndStartsAnOverlap()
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
        Assert.Equal(["CollisionEnter:Ground", "CollisionStay:Ground*"], ears.Folded());

        // Made kinematic in the same gap between steps as the trigger switch: a trigger no longer
        // rests on the ground, so a dynamic crate would fall and the height check below would
        // fail.
        crate.IsKinematic = true;
        crate.GetComponent<BoxCollider>()!.IsTrigger = true;
        host.Step(10);

        // The old contact has to end before the overlap begins, so a listener never holds both for
        // the same pair.
        Assert.Equal(["CollisionEnter:Ground", "CollisionStay:Ground*", "CollisionExit:Ground", "TriggerEnter:Ground", "TriggerStay:Ground*"], ears.Folded());
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.02f);
    }

    [Fact]
    public void SleepingAndWaking()
    {
        Rigidbody crate = null!;
        using HeadlessHost host = PhysicsFixture.Load(() =>
        {
            PhysicsFixture.Ground();
            crate = PhysicsFixture.DynamicBox("Crate", new Vector3(0f, 0.5f, 0f));
        });
        host.Step(5);
        crate.Sleep();
        // The crate has to stay asleep while steps run, not just right after the call.
        host.Step(2);
        Assert.True(crate.IsSleeping);

        // A push of 5 m/s moves the crate nearly 0.1 m in one 0.02 s step, from 0.5 to about 0.6,
        // which clears the 0.55 threshold below.
        crate.AddForce(new Vector3(0f, 5f, 0f), ForceMode.VelocityChange);
        host.Step();
        Assert.False(crate.IsSleeping);
        Assert.True(crate.Position.Y > 0.55f, $"a push wakes the body and moves it: {crate.Position}");
    }

    [Fact]
    public void UnloadingASceneClearsItsPhysicsAndTellsSurvivorsNothing()
    {
        PhysicsRecorder survivor = null!;
        using var host = new HeadlessHost(engine =>
        {
            engine.Scenes.Register("First", 0, _ =>
            {
                PhysicsFixture.Ground();
                BoxCollider zone = PhysicsFixture.StaticBox("Zone", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f));
                zone.IsTrigger = true;
                Rigidbody player = PhysicsFixture.KinematicCapsule("Player", new Vector3(0f, 1f, 0f));
                survivor = player.GameObject.AddComponent<PhysicsRecorder>();
                // Keeps the player across the load, so it is still there to hear an exit notice if
                // one were sent for the zone.
                GameObject.DontDestroyOnLoad(player.GameObject);
            });
            engine.Scenes.Register("Second", 1, _ => PhysicsFixture.StaticBox("Floor", new Vector3(50f, 0f, 0f), Vector3.One));
        })
        { FrameTime = PhysicsFixture.Step };
        host.LoadScene("First");
        host.Step(3);
        Assert.Equal(["TriggerEnter:Zone", "TriggerStay:Zone*"], survivor.Folded());
        // Counts the ground, the zone and the player.
        Assert.Equal(3, PhysicsFixture.World.ColliderCount);

        host.LoadScene("Second");
        host.Step(3);

        // The journal is unchanged: the zone went with its scene, and no TriggerExit is sent for
        // it.
        Assert.Equal(["TriggerEnter:Zone", "TriggerStay:Zone*"], survivor.Folded());
        // The new floor and the surviving player are left, and of these only the player has a
        // body.
        Assert.Equal(2, PhysicsFixture.World.ColliderCount);
        Assert.Equal(1, PhysicsFixture.World.BodyCount);
        // Where the ground and the zone were, only the surviving player is left.
        RaycastHit[] left = ConcreteCrown.Platform.Physics.Physics.RaycastAll(new Vector3(0f, 10f, 0f), -Vector3.UnitY, 20f, LayerMask.AllLayers, QueryTriggerInteraction.Collide);
        // Triggers are included in this cast, so a leftover zone would show up as well as a
        // leftover ground.
        Assert.Equal(["Player"], left.Select(h => h.Collider!.Name));
        Assert.True(ConcreteCrown.Platform.Physics.Physics.Raycast(new Vector3(50f, 10f, 0f), -Vector3.UnitY, out RaycastHit floor));
        Assert.Equal("Floor", floor.Collider!.Name);
    }

    [Fact]
    public void A_scene_left_behind_is_not_kept_alive_by_the_physics_queries()
    {
        using var host = new HeadlessHost(engine =>
        {
            engine.Scenes.Register("Yard", 0, _ =>
            {
                PhysicsFixture.Ground();
                // The crates stand 3 m apart, so Crate10 is at x = 30, right under the ray that
                // QueriedScene casts. Forty of them make the yard's trees much larger than those
                // of the next scene.
                for (int i = 0; i < 40; i++) PhysicsFixture.StaticBox($"Crate{i}", new Vector3(i * 3f, 0.5f, 0f), Vector3.One);
                PhysicsFixture.KinematicCapsule("Runner", new Vector3(0f, 1f, 4f));
            });
            engine.Scenes.Register("Empty", 1, _ => PhysicsFixture.StaticBox("Floor", new Vector3(500f, 0f, 0f), Vector3.One));
        })
        { FrameTime = PhysicsFixture.Step };
        host.LoadScene("Yard");
        host.Step(3);
        // The cast happens in a separate method, so no local here, not even a hidden temporary,
        // holds the hit or its scene.
        WeakReference yard = QueriedScene(new Vector3(30f, 10f, 0f));

        host.LoadScene("Empty");
        host.Step(3);
        // Queries after the load rebuild the trees over fewer shapes than the yard had.
        Assert.True(ConcreteCrown.Platform.Physics.Physics.Raycast(new Vector3(500f, 10f, 0f), -Vector3.UnitY, out _));
        Assert.False(ConcreteCrown.Platform.Physics.Physics.Raycast(new Vector3(30f, 10f, 0f), -Vector3.UnitY, out _));
        // Several rounds are allowed, since an object with a finalizer is freed only by a
        // collection after that finalizer has run. The loop ends as soon as the scene is gone.
        for (int i = 0; i < 3 && yard.IsAlive; i++)
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
        }

        Assert.False(yard.IsAlive, "the yard's crates are still reachable after the yard was left");
    }

    /// <summary>Casts onto a crate and hands back only a weak hold on its scene, so this frame keeps nothing of it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference QueriedScene(Vector3 above)
    {
        // The hit refers to a collider of the yard and must not outlive this method, which is why
        // inlining is forbidden and only the weak reference is returned.
        Assert.True(ConcreteCrown.Platform.Physics.Physics.Raycast(above, -Vector3.UnitY, out RaycastHit hit));
        return new WeakReference(hit.Collider!.GameObject.Scene);
    }
}
