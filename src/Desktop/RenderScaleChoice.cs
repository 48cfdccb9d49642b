using System.Diagnostics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop;

/// <summary>
/// The 3-D view's scale, frame by frame: the command line's, else the profile's (the settings
/// page's row, read every frame so a change there shows at once), else the game's own choice.
/// That choice is measured, as sun shadows are: the frame rate at full size over the first
/// seconds and, when it falls short of <see cref="WindowSettings.AutoScaleTargetFps"/>, again at
/// the scale expected to reach it. The smaller view is kept only if it proved faster: on a
/// software renderer with many threads the pixels are not always what holds a frame back, and a
/// blurred view that gains nothing is only a loss.
/// </summary>
internal sealed class RenderScaleChoice(int? commandLinePercent)
{
    /// <summary>Frames drawn at a new size before it is timed (its picture is made, the driver settles).</summary>
    public const int SettleFrames = 30;
    public const int TimedFrames = 90;
    public const int TrialFrames = 60;

    /// <summary>How much faster the smaller view must run to be kept.</summary>
    public const double Worthwhile = 1.1;

    private readonly float? fixedScale = commandLinePercent is int p ? p / 100f : null;
    private Phase phase = Phase.Settling;
    private int framesInPhase;
    private long phaseStart;
    private double fullSizeFps;
    private float trial = 1f;

    private enum Phase
    {
        Settling,
        TimingFullSize,
        SettlingTrial,
        TimingTrial,
        Decided,
    }

    /// <summary>The scale the automatic choice settled on; 1 until it has.</summary>
    public float Automatic { get; private set; } = 1f;

    public bool Decided => phase == Phase.Decided;

    /// <summary>The scale to draw this frame with; call once a frame, before drawing, with the frame's start.</summary>
    public float ForFrame(KeyValueStore store, long timestamp)
    {
        float? chosen = fixedScale ?? WindowSettings.ReadRenderScale(store);
        if (chosen is float c)
        {
            // A choice of the player's stops a trial; if they go back to automatic it starts afresh.
            if (phase != Phase.Decided) Restart();
            return c;
        }
        if (phase == Phase.Decided) return Automatic;
        Step(timestamp);
        return phase is Phase.SettlingTrial or Phase.TimingTrial ? trial : 1f;
    }

    private void Restart()
    {
        phase = Phase.Settling;
        framesInPhase = 0;
    }

    private void Step(long timestamp)
    {
        switch (phase)
        {
            case Phase.Settling when framesInPhase >= SettleFrames:
                Enter(Phase.TimingFullSize, timestamp);
                break;
            case Phase.TimingFullSize when framesInPhase >= TimedFrames:
                fullSizeFps = Rate(timestamp, TimedFrames);
                trial = WindowSettings.ChooseRenderScale(fullSizeFps);
                if (trial >= 1f) Decide(1f, fullSizeFps, 0);
                else Enter(Phase.SettlingTrial, timestamp);
                break;
            case Phase.SettlingTrial when framesInPhase >= SettleFrames:
                Enter(Phase.TimingTrial, timestamp);
                break;
            case Phase.TimingTrial when framesInPhase >= TrialFrames:
                double trialFps = Rate(timestamp, TrialFrames);
                Decide(trialFps >= fullSizeFps * Worthwhile ? trial : 1f, fullSizeFps, trialFps);
                break;
        }
        // Counts the frames already drawn in the phase, this one included.
        framesInPhase++;
    }

    private void Enter(Phase next, long timestamp)
    {
        phase = next;
        framesInPhase = 0;
        phaseStart = timestamp;
    }

    private double Rate(long timestamp, int frames) => frames / Math.Max(1e-6, (timestamp - phaseStart) / (double)Stopwatch.Frequency);

    private void Decide(float scale, double fullFps, double trialFps)
    {
        phase = Phase.Decided;
        Automatic = scale;
        if (trialFps <= 0) return;
        string kept = scale < 1f ? $"drawn at {scale:P0} of the window" : "kept at full size";
        Log.Info(FormattableString.Invariant($"The 3-D view is {kept}: {fullFps:0} frames a second at full size, {trialFps:0} at {trial:P0}. Choose its size on the settings page."));
    }
}
