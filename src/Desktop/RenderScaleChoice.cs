using System.Diagnostics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop;

/// <summary>
/// The 3-D view's scale, frame by frame: the command line's, else the profile's (the settings
/// page's row, read every frame so a change there shows at once), else the game's own choice.
/// That choice is measured, as sun shadows are: the frame rate at full size over the first
/// seconds and, when it falls short of <see cref="WindowSettings.AutoScaleTargetFps"/>, the scale
/// expected to reach it is tried against full size in turns of a few frames each, so a busy
/// machine's swings weigh on both alike. The smaller view is kept only if it proved faster: on a
/// software renderer with many threads the pixels are not always what holds a frame back, and a
/// blurred view that gains nothing is only a loss.
/// </summary>
internal sealed class RenderScaleChoice(int? commandLinePercent)
{
    /// <summary>Frames drawn before the first timing (the scene's first frames upload and compile).</summary>
    public const int SettleFrames = 30;
    public const int TimedFrames = 90;

    /// <summary>Frames in each turn of the trial, and the turns (half at each size); a turn's first frames are not timed.</summary>
    public const int TurnFrames = 20, Turns = 6, UntimedFramesPerTurn = 2;

    /// <summary>How much faster the smaller view must run to be kept.</summary>
    public const double Worthwhile = 1.1;

    private readonly float? fixedScale = commandLinePercent is int p ? p / 100f : null;
    private Phase phase = Phase.Settling;
    private int framesInPhase;
    private long phaseStart;
    private float trial = 1f;
    private int turn;
    private long lastFrame;
    private double trialSeconds, fullSeconds;
    private int trialTimed, fullTimed;

    private enum Phase
    {
        Settling,
        TimingFullSize,
        Trial,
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
        // Even turns of the trial are drawn smaller.
        return phase == Phase.Trial && turn % 2 == 0 ? trial : 1f;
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
                double fullSizeFps = TimedFrames / Seconds(timestamp - phaseStart);
                trial = WindowSettings.ChooseRenderScale(fullSizeFps);
                if (trial >= 1f)
                {
                    phase = Phase.Decided;
                    Automatic = 1f;
                    return;
                }
                Enter(Phase.Trial, timestamp);
                turn = 0;
                trialSeconds = fullSeconds = 0;
                trialTimed = fullTimed = 0;
                break;
            case Phase.Trial:
                // The frame that has just ended, counted from the trial's start; it was drawn at its turn's size.
                int ended = framesInPhase - 1;
                if (ended % TurnFrames >= UntimedFramesPerTurn)
                {
                    double took = Seconds(timestamp - lastFrame);
                    if (turn % 2 == 0)
                    {
                        trialSeconds += took;
                        trialTimed++;
                    }
                    else
                    {
                        fullSeconds += took;
                        fullTimed++;
                    }
                }
                if (ended % TurnFrames == TurnFrames - 1 && ++turn == Turns) Decide();
                break;
        }
        lastFrame = timestamp;
        // Counts the frames already drawn in the phase, this one included.
        framesInPhase++;
    }

    private void Enter(Phase next, long timestamp)
    {
        phase = next;
        framesInPhase = 0;
        phaseStart = timestamp;
    }

    private static double Seconds(long ticks) => Math.Max(1e-9, ticks / (double)Stopwatch.Frequency);

    private void Decide()
    {
        phase = Phase.Decided;
        double trialFps = trialTimed / Math.Max(1e-9, trialSeconds), fullFps = fullTimed / Math.Max(1e-9, fullSeconds);
        Automatic = trialFps >= fullFps * Worthwhile ? trial : 1f;
        string kept = Automatic < 1f ? $"drawn at {Automatic:P0} of the window" : "kept at full size";
        Log.Info(FormattableString.Invariant($"The 3-D view is {kept}: {fullFps:0} frames a second at full size, {trialFps:0} at {trial:P0}, timed in turns. Choose its size on the settings page."));
    }
}
