namespace ConcreteCrown.Platform.Core;

/// <summary>The engine's side of an <see cref="IStepProbe"/>: reads the thread's allocation count around each step.</summary>
internal static class StepProbes
{
    public static long Mark(IStepProbe? probe) => probe is null ? 0 : GC.GetAllocatedBytesForCurrentThread();

    /// <summary>Tells the probe what was allocated since <paramref name="mark"/>, then marks again after the probe's own work.</summary>
    public static void Measured(IStepProbe? probe, object subject, FrameStep step, ref long mark)
    {
        if (probe is null) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - mark;
        probe.Allocated(subject, step, bytes);
        mark = GC.GetAllocatedBytesForCurrentThread();
    }
}
