/*
 * Gives separate frame steps a behaviour or system that allocates one array each time it runs,
 * then checks what AllocationProbe files under each type and step. The real size of one array is
 * measured first, because the runtime adds a header and rounding to the 100 bytes. The probe is
 * attached only for the counted frames, after a warm-up and before three extra frames that must
 * leave its figures alone. The per-type figures must also add up to the probe's total, which shows
 * that nothing else was counted.
 */
using System.Collections;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Core;

/// <summary>The allocation probe names who allocated in a frame, by step, with the exact bytes, and counts nothing of its own.</summary>
public sealed class AllocationProbeTests
{
    private const int Bytes = 100, Frames = 10;

    // Each allocates one array of the same size in its own step, every frame.
    private sealed class InUpdate : Behaviour
    {
        /// <summary>
        /// Keeping the array in a field makes it outlive the method, so the JIT cannot drop the
        /// allocation or put it on the stack.
        /// </summary>
        public object? Kept;

        protected override void Update() => Kept = new byte[Bytes];
    }

    private sealed class InLateUpdate : Behaviour
    {
        public object? Kept;

        protected override void LateUpdate() => Kept = new byte[Bytes];
    }

    private sealed class InSequence : Behaviour
    {
        public object? Kept;

        protected override void Start() => StartCoroutine(Loop());

        private IEnumerator Loop()
        {
            // Each frame resumes this same iterator, so only the array is new. The iterator object
            // itself is allocated in Start, before the probe is attached.
            while (true)
            {
                Kept = new byte[Bytes];
                yield return null;
            }
        }
    }

    private sealed class InTouch : Behaviour
    {
        public object? Kept;
        public int Stays;

        protected override void OnTriggerStay(Collider other)
        {
            Kept = new byte[Bytes];
            Stays++;
        }
    }

    /// <summary>
    /// The control case: it runs every frame but only raises a number, so its bytes must be 0.
    /// </summary>
    private sealed class Quiet : Behaviour
    {
        public int Frames;

        protected override void Update() => Frames++;
    }

    private sealed class InSystem : IEngineSystem
    {
        public object? Kept;

        public void Frame(float deltaTime) => Kept = new byte[Bytes];
    }

    [Fact]
    public void Each_step_that_allocates_is_named_with_its_bytes_and_a_quiet_one_is_not()
    {
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Fixture", 0, _ =>
        {
            var go = new GameObject("Allocating");
            go.AddComponent<InUpdate>();
            go.AddComponent<InLateUpdate>();
            go.AddComponent<InSequence>();
            go.AddComponent<Quiet>();
            // Zone and visitor both stay at the default position, so they overlap from the start
            // and touch notices keep coming.
            var zone = new GameObject("Zone");
            zone.AddComponent<BoxCollider>().IsTrigger = true;
            zone.AddComponent<InTouch>();
            var visitor = new GameObject("Visitor");
            visitor.AddComponent<SphereCollider>().Radius = 0.2f;
            Rigidbody body = visitor.AddComponent<Rigidbody>();
            body.IsKinematic = true;
        }));
        host.LoadScene("Fixture");
        host.Engine.AddSystem(new InSystem());
        // Past the first steps, where the physics world makes room for its pairs.
        host.Step(10);
        // Measured before the probe is attached, so that this array is not in the total.
        long one = SizeOfOneArray();

        AllocationProbe probe = AllocationProbe.Attach(host.Engine);
        host.Step(Frames);
        probe.Detach();
        // Frames after Detach still allocate; the exact total and frame count below fail if any of
        // them is recorded.
        host.Step(3);

        (Type Type, FrameStep Step)[] allocating =
        [
            (typeof(InUpdate), FrameStep.Update),
            (typeof(InLateUpdate), FrameStep.LateUpdate),
            (typeof(InSequence), FrameStep.Sequence),
            (typeof(InSystem), FrameStep.SystemFrame),
        ];
        // On a 64-bit runtime, for instance, 100 bytes plus a 24-byte header round up to 128, so
        // ten frames must show exactly 1280.
        foreach ((Type type, FrameStep step) in allocating) Assert.True(probe.BytesOf(type, step) == Frames * one, $"{type.Name} {step}: {probe.BytesOf(type, step)} bytes, not {Frames * one}");
        Assert.Equal(0, probe.BytesOf(typeof(Quiet), FrameStep.Update));
        // A touch notice is the notified behaviour's, not the physics step's that delivered it.
        long touches = probe.BytesOf(typeof(InTouch), FrameStep.Touch);
        // Touch notices follow physics steps, whose number need not equal the number of frames, so
        // only a whole multiple of one array is required.
        Assert.True(touches > 0 && touches % one == 0, $"touch notices: {touches} bytes");
        Assert.Equal(0, probe.BytesOf(typeof(PhysicsWorld), FrameStep.SystemFixedStep));
        Assert.Equal(Frames * one * allocating.Length + touches, probe.TotalBytes);
        Assert.Equal(Frames, probe.Frames);
        Assert.Contains(typeof(InUpdate).FullName!, probe.Report());
    }

    /// <summary>
    /// Takes the difference of the current thread's allocation counter around one array, so work on
    /// other threads does not disturb it. KeepAlive stops the JIT from removing the otherwise
    /// unused array.
    /// </summary>
    private static long SizeOfOneArray()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(new byte[Bytes]);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
