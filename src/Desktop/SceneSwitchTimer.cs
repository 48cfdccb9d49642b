using System.Diagnostics;

namespace ConcreteCrown.Desktop;

/// <summary>
/// For benchmarks: loads a second scene a few frames after the first has drawn, as a menu's play
/// button does, and reports how long it took from the request to the new scene's first frame and
/// the longest frame in between (a frame of loading that long is a stall the player sees).
/// </summary>
internal sealed class SceneSwitchTimer(string? sceneName)
{
    private const int FramesBeforeSwitch = 10;

    private long requestedAt, frameStartedAt, longestFrame;
    private int loadingFrames;
    private bool requested, reported;
    private Scene? from;

    public void BeforeFrame(Engine engine, int framesDone, long now)
    {
        frameStartedAt = now;
        if (sceneName is null || requested || framesDone < FramesBeforeSwitch) return;
        requested = true;
        from = engine.Scenes.ActiveScene;
        requestedAt = now;
        SceneLoadOperation? op = engine.Scenes.LoadSceneAsync(sceneName);
        if (op is not null) op.AllowSceneActivation = true;
    }

    public void AfterFrame(Engine engine, long now, bool report)
    {
        if (!requested || reported) return;
        if (ReferenceEquals(engine.Scenes.ActiveScene, from))
        {
            longestFrame = Math.Max(longestFrame, now - frameStartedAt);
            loadingFrames++;
            return;
        }
        // This frame is the new scene's first.
        reported = true;
        longestFrame = Math.Max(longestFrame, now - frameStartedAt);
        double ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
        if (report)
        {
            Console.WriteLine(FormattableString.Invariant(
                $"RUN-SWITCH scene={engine.Scenes.ActiveScene.Name} ms={ms(now - requestedAt):0.0} longest={ms(longestFrame):0.0} frames={loadingFrames + 1}"));
        }
    }
}
