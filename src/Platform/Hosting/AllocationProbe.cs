using System.Globalization;
using System.Text;

namespace ConcreteCrown.Platform.Hosting;

/// <summary>
/// Finds what allocates while an engine plays: attached to the engine, it sums the bytes each
/// behaviour type, system and part of the engine allocated in each step of the frame, so a
/// benchmark or a window run can print who allocates and where.
/// </summary>
public sealed class AllocationProbe : IStepProbe
{
    private readonly Dictionary<(Type Type, FrameStep Step), Tally> tallies = [];
    private readonly Engine engine;
    private readonly long firstFrame;
    private long? lastFrame;
    private long nested;

    private AllocationProbe(Engine engine)
    {
        this.engine = engine;
        firstFrame = engine.Time.FrameCount;
    }

    /// <summary>Frames watched so far (until <see cref="Detach"/>).</summary>
    public long Frames => (lastFrame ?? engine.Time.FrameCount) - firstFrame;

    /// <summary>Every byte heard of, over all steps.</summary>
    public long TotalBytes { get; private set; }

    /// <summary>Starts watching <paramref name="engine"/>'s frames; <see cref="Detach"/> stops.</summary>
    public static AllocationProbe Attach(Engine engine)
    {
        var probe = new AllocationProbe(engine);
        engine.Probe = probe;
        return probe;
    }

    public void Detach()
    {
        if (!ReferenceEquals(engine.Probe, this)) return;
        engine.Probe = null;
        lastFrame = engine.Time.FrameCount;
    }

    public void Allocated(object subject, FrameStep step, long bytes)
    {
        long start = GC.GetAllocatedBytesForCurrentThread();
        // Touch notices run inside the physics step: counted once, as the notified behaviour's,
        // and what this probe allocates while hearing one is not the physics step's either.
        bool inside = step == FrameStep.Touch;
        if (inside) nested += bytes;
        else
        {
            bytes -= nested;
            nested = 0;
        }
        Add(subject, step, bytes);
        if (inside) nested += GC.GetAllocatedBytesForCurrentThread() - start;
    }

    private void Add(object subject, FrameStep step, long bytes)
    {
        if (bytes <= 0) return;
        TotalBytes += bytes;
        var key = (subject.GetType(), step);
        if (!tallies.TryGetValue(key, out Tally? tally))
        {
            tally = new Tally(subject is Component c ? c.Name : subject.GetType().Name);
            tallies[key] = tally;
        }
        tally.Bytes += bytes;
        tally.Times++;
    }

    /// <summary>Bytes heard of from subjects of <paramref name="type"/> in <paramref name="step"/>.</summary>
    public long BytesOf(Type type, FrameStep step) => tallies.TryGetValue((type, step), out Tally? t) ? t.Bytes : 0;

    /// <summary>Adds what a part outside the engine's frame allocated (the window's drawing, say).</summary>
    public void AllocatedOutside(object subject, long bytes) => Allocated(subject, FrameStep.Draw, bytes);

    /// <summary>The allocating steps, most bytes first: bytes a frame, how often it allocated, the type, the step and one object it was seen on.</summary>
    public string Report(int most = 30)
    {
        double frames = Math.Max(1, Frames);
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"# allocation probe: {TotalBytes / frames:0.##} bytes a frame over {Frames} frames").AppendLine();
        foreach (KeyValuePair<(Type Type, FrameStep Step), Tally> entry in tallies.OrderByDescending(e => e.Value.Bytes).Take(most))
        {
            Tally t = entry.Value;
            text.Append(CultureInfo.InvariantCulture,
                $"#   {t.Bytes / frames,9:0.##} B/frame  {t.Times,6}x  {entry.Key.Type.FullName} {entry.Key.Step} (on '{t.Example}')").AppendLine();
        }
        return text.ToString();
    }

    private sealed class Tally(string example)
    {
        public readonly string Example = example;
        public long Bytes;
        public long Times;
    }
}
