using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace ConcreteCrown.Desktop;

/// <summary>
/// For benchmarks: loads a second scene a few frames after the first has drawn, through the menu's
/// loading panel as its play button does, and reports how long it took from the request to the new scene's first frame, the
/// longest frame in between, and every one of them (those under the loading screen while the new
/// scene's view is made ready included). A frame is timed whole, from one frame's start
/// to the next: its end, where a built scene is switched in, is a part of the stall a player sees.
/// </summary>
internal sealed class SceneSwitchTimer(string? sceneName)
{
    private const int FramesBeforeSwitch = 10;

    private readonly List<(double Whole, double Update, double Draw)> loadingFrames = [];
    private long requestedAt, frameStartedAt, updatedAt, drawnAt;
    private bool requested, reported;
    private Scene? from;
    private SceneLoadOperation? load;

    public void BeforeFrame(Engine engine, int framesDone, long now)
    {
        if (requested && !reported) loadingFrames.Add((Ms(now - frameStartedAt), Ms(updatedAt - frameStartedAt), Ms(drawnAt - updatedAt)));
        frameStartedAt = now;
        if (sceneName is null || requested || framesDone < FramesBeforeSwitch) return;
        requested = true;
        from = engine.Scenes.ActiveScene;
        requestedAt = now;
        // As the menu's play button does, behind the loading panel; straight away from other scenes.
        if (GameObject.FindObjectOfType<UIController>() is { } menu)
        {
            menu.OpenScene(sceneName);
            load = engine.Scenes.CurrentLoad;
        }
        else
        {
            load = engine.Scenes.LoadSceneAsync(sceneName);
        }
        if (load is not null) load.AllowSceneActivation = true;
    }

    /// <summary>Where the frame's update ended and its drawing began.</summary>
    public void Updated(long now) => updatedAt = now;

    /// <summary><paramref name="covered"/>: a loading screen hid the whole frame; <paramref name="ready"/>: the frame's view and maps had all they showed ready.</summary>
    public void AfterFrame(Engine engine, long now, bool report, bool covered, bool ready)
    {
        drawnAt = now;
        // A scene switched in over frames is the active one before it is done, and a loading
        // screen may stay over it while its view is made ready: its first frame is the first shown.
        if (!requested || reported || ReferenceEquals(engine.Scenes.ActiveScene, from) || load is { IsDone: false } || covered) return;
        // This frame is the new scene's first; it is done once it is shown.
        reported = true;
        loadingFrames.Add((Ms(now - frameStartedAt), Ms(updatedAt - frameStartedAt), Ms(now - updatedAt)));
        if (!report) return;
        double longest = 0;
        var each = new StringBuilder();
        foreach ((double whole, double update, double draw) in loadingFrames)
        {
            longest = Math.Max(longest, whole);
            if (each.Length > 0) each.Append(',');
            each.Append(CultureInfo.InvariantCulture, $"{whole:0}:{update:0}/{draw:0}");
        }
        Console.WriteLine(FormattableString.Invariant(
            $"RUN-SWITCH scene={engine.Scenes.ActiveScene.Name} ms={Ms(now - requestedAt):0.0} longest={longest:0.0} frames={loadingFrames.Count} ready={(ready ? 1 : 0)}"));
        // Each frame as whole:update/draw in milliseconds; the rest of a whole frame is its end.
        Console.WriteLine($"RUN-SWITCH-FRAMES {each}");
    }

    private static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;
}
