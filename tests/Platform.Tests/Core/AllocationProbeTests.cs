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
            while (true)
            {
                Kept = new byte[Bytes];
                yield return null;
            }
        }
    }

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
        }));
        host.LoadScene("Fixture");
        host.Engine.AddSystem(new InSystem());
        host.Step(2);
        long one = SizeOfOneArray();

        AllocationProbe probe = AllocationProbe.Attach(host.Engine);
        host.Step(Frames);
        probe.Detach();
        host.Step(3);

        (Type Type, FrameStep Step)[] allocating =
        [
            (typeof(InUpdate), FrameStep.Update),
            (typeof(InLateUpdate), FrameStep.LateUpdate),
            (typeof(InSequence), FrameStep.Sequence),
            (typeof(InSystem), FrameStep.SystemFrame),
        ];
        foreach ((Type type, FrameStep step) in allocating) Assert.True(probe.BytesOf(type, step) == Frames * one, $"{type.Name} {step}: {probe.BytesOf(type, step)} bytes, not {Frames * one}");
        Assert.Equal(0, probe.BytesOf(typeof(Quiet), FrameStep.Update));
        Assert.Equal(Frames * one * allocating.Length, probe.TotalBytes);
        Assert.Equal(Frames, probe.Frames);
        Assert.Contains(typeof(InUpdate).FullName!, probe.Report());
    }

    private static long SizeOfOneArray()
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        GC.KeepAlive(new byte[Bytes]);
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
