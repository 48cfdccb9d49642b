using System.Diagnostics;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>
/// How often a frame is handed to a software driver part-way through (see <see cref="DriverFlush"/>):
/// after every so many triangles sent, a size it keeps choosing from the frame times it measures.
/// Each size keeps a running average of the frames drawn with it; the best is used, and now and
/// then a neighbour is tried, so the choice follows the machine: small slices when the driver's
/// threads are free to start early, large ones (or none) when they are busy with other work and
/// every hand-over only adds waiting.
/// </summary>
internal sealed class FlushSlicer(Action flush)
{
    /// <summary>The slice sizes tried, in triangles; the last one never hands over mid-frame.</summary>
    public static readonly int[] Sizes = [1000, 2000, 4000, 8000, 16000, int.MaxValue];

    /// <summary>Frames timed together before the choice is looked at again.</summary>
    public const int WindowFrames = 20;

    /// <summary>Every so many windows one goes to a neighbour of the best size.</summary>
    public const int TryEvery = 4;

    private const double Weight = 0.3;

    private readonly Action flush = flush;
    private readonly double[] average = new double[Sizes.Length];
    private int best = 2;
    private int current = 2;
    private int windows;
    private int framesInWindow;
    private long windowStart;
    private long lastFrame = -1;
    private int sent;
    private bool tryLower;

    /// <summary>Triangles per slice in this frame.</summary>
    public int SliceTriangles => Sizes[current];

    /// <summary>Whether the sizes adapt; off while a recorded frame is replayed with the sizes it had.</summary>
    public bool Adapting { get; set; } = true;

    /// <summary>After a draw: hands the work over once a slice's worth has been sent.</summary>
    public void Drew(int triangles)
    {
        sent += triangles;
        if (sent < Sizes[current]) return;
        sent = 0;
        flush();
    }

    /// <summary>Once a frame, at its start, with the time: closes a window of frames when one is full.</summary>
    public void FrameStarted(long timestamp)
    {
        sent = 0;
        if (!Adapting) return;
        if (lastFrame < 0)
        {
            lastFrame = windowStart = timestamp;
            return;
        }
        lastFrame = timestamp;
        if (++framesInWindow < WindowFrames) return;
        double frameSeconds = (timestamp - windowStart) / (double)Stopwatch.Frequency / framesInWindow;
        framesInWindow = 0;
        windowStart = timestamp;
        Learn(frameSeconds);
    }

    private void Learn(double frameSeconds)
    {
        average[current] = average[current] == 0 ? frameSeconds : average[current] + (frameSeconds - average[current]) * Weight;
        for (int i = 0; i < Sizes.Length; i++)
        {
            if (average[i] > 0 && average[i] < average[best]) best = i;
        }
        windows++;
        current = best;
        if (windows % TryEvery != 0) return;
        // A neighbour of the best, each side in turn (the other at the ends); never-tried ones first come up this way.
        tryLower = !tryLower;
        int next = tryLower ? best - 1 : best + 1;
        if (next < 0 || next >= Sizes.Length) next = tryLower ? best + 1 : best - 1;
        current = next;
    }
}
