namespace ConcreteCrown.Desktop;

/// <summary>
/// When automatic sun shadows are kept or turned off: once, from the frame rate of frames the
/// player saw, after a warm-up. A loading screen or a load ends a run of such frames: the scene
/// after it warms up again before its frames count. A run long enough to judge that a loading
/// screen interrupts (the menu's, when the player is quick to play) is judged then, so the look
/// changes while the screen hides it rather than just after the new scene shows.
/// </summary>
internal sealed class AutoShadowChoice
{
    public const int WarmUpFrames = 30, SampledFrames = 90, LeastSampledFrames = 30;

    private int shownInRow;
    private long sampleStart, lastShownAt;
    private bool decided;

    /// <summary>
    /// Once a frame, after drawing it: <paramref name="shown"/> is false for a frame a loading
    /// screen hid or a load was under way; <paramref name="timestamp"/> in stopwatch ticks. The
    /// frames per second to decide on, on the one frame the choice is due; else null.
    /// </summary>
    public double? AfterFrame(bool shown, long timestamp)
    {
        if (decided) return null;
        if (!shown)
        {
            int sampled = shownInRow - WarmUpFrames;
            shownInRow = 0;
            return sampled >= LeastSampledFrames ? Decide(sampled, lastShownAt) : null;
        }
        shownInRow++;
        lastShownAt = timestamp;
        if (shownInRow == WarmUpFrames) sampleStart = timestamp;
        return shownInRow == WarmUpFrames + SampledFrames ? Decide(SampledFrames, timestamp) : null;
    }

    private double Decide(int frames, long end)
    {
        decided = true;
        return frames * (double)System.Diagnostics.Stopwatch.Frequency / Math.Max(1, end - sampleStart);
    }
}
