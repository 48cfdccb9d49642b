/*
 * Checks how scenes are registered, loaded and replaced, through a headless host stepped frame by
 * frame. Most tests start from TwoScenes, whose menu is built in one call and whose gameplay scene
 * is built in four steps, with recorders writing to one journal. The journal shows when behaviours
 * are created and destroyed, while the load operation shows progress and completion. The failure
 * tests swap the static log sink for a list and put it back in a finally block, since the sink
 * outlives the test.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Core;

public sealed class SceneTests
{
    private static HeadlessHost TwoScenes(List<string> journal)
    {
        return new HeadlessHost(engine =>
        {
            engine.Scenes.Register("MainMenu", 0, _ => Fixture.Add(new GameObject("Menu"), journal, "Menu"));
            engine.Scenes.RegisterSteps("Gameplay", 1, Steps);
        });

        // A step iterator reports the share built so far after each part: 0.25, 0.5, 0.75 and 1.
        // The loader can pause at each of these yields, which is what makes progress visible
        // between frames.
        IEnumerable<float> Steps(Scene scene)
        {
            for (int i = 0; i < 4; i++)
            {
                Fixture.Add(new GameObject($"Part{i}"), journal, $"Part{i}");
                yield return (i + 1) / 4f;
            }
        }
    }

    [Theory]
    [InlineData("Gameplay")]
    [InlineData("GamePlay")]
    [InlineData("gameplay")]
    public void Scenes_load_by_name_in_any_letter_case(string name)
    {
        var journal = new List<string>();
        using HeadlessHost host = TwoScenes(journal);
        host.LoadScene("MainMenu");
        host.LoadScene(name);
        Assert.Equal("Gameplay", host.ActiveScene.Name);
        Assert.Equal(1, host.ActiveScene.BuildIndex);
    }

    [Fact]
    public void An_asynchronous_load_reports_progress_holds_at_point_nine_and_then_replaces_the_scene()
    {
        var journal = new List<string>();
        using HeadlessHost host = TwoScenes(journal);
        host.LoadScene("MainMenu");
        host.Step();
        // Drops the menu's own creation lines, so that the journal holds only what the load
        // causes.
        journal.Clear();

        SceneLoadOperation op = host.Engine.Scenes.LoadSceneAsync(1)!;
        // Set before the first step, so the finished build has to wait for permission instead of
        // switching scenes.
        op.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            host.Step();
            progress.Add(op.Progress);
        }

        // One build step runs per frame and building fills the first 0.9 of the bar: 0.25 * 0.9 =
        // 0.225, up to 1 * 0.9 = 0.9. The last four frames only wait for activation.
        float[] expected = [0.225f, 0.45f, 0.675f, 0.9f, 0.9f, 0.9f, 0.9f, 0.9f];
        Assert.Equal(expected.Length, progress.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], progress[i], 4);
        Assert.False(op.IsDone);
        Assert.Equal("MainMenu", host.ActiveScene.Name);
        // Built but not active: nothing of the new scene was created yet, nor is it found.
        Assert.Empty(journal);
        Assert.Null(GameObject.Find("Part0"));

        bool completed = false;
        op.Completed += _ => completed = true;
        op.AllowSceneActivation = true;
        host.Step();

        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("Gameplay", host.ActiveScene.Name);
        // The old scene is disabled and destroyed before the first Awake of the new one, and each
        // part gets Awake and OnEnable together before the next part. No Start appears, as the
        // switching frame ends before first frames are given.
        Assert.Equal(["Menu.OnDisable", "Menu.OnDestroy", "Part0.Awake", "Part0.OnEnable", "Part1.Awake", "Part1.OnEnable",
            "Part2.Awake", "Part2.OnEnable", "Part3.Awake", "Part3.OnEnable"], journal);
        Assert.Null(GameObject.Find("Menu"));
    }

    [Fact]
    public void Objects_marked_to_survive_outlive_the_load_and_are_still_found()
    {
        var journal = new List<string>();
        using HeadlessHost host = TwoScenes(journal);
        host.LoadScene("MainMenu");
        // Created after the menu has loaded, so without the mark it would belong to the scene
        // about to be replaced.
        var music = new GameObject("SoundController");
        Fixture.Add(music, journal, "Sound", frames: true);
        var child = new GameObject("Speaker", music.Transform);
        GameObject.DontDestroyOnLoad(child); // marking a child keeps its whole root
        host.Step();

        host.Engine.Scenes.LoadScene("Gameplay");
        host.Step(6);

        Assert.Equal("Gameplay", host.ActiveScene.Name);
        Assert.False(music.IsDestroyed);
        Assert.Same(music, GameObject.Find("SoundController"));
        Assert.DoesNotContain("Sound.OnDestroy", journal);
        Assert.Contains(journal, e => e == "Sound.Update");
    }

    [Fact]
    public void Loading_an_unknown_scene_is_reported_and_changes_nothing()
    {
        var lines = new List<string>();
        Action<string> sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            var journal = new List<string>();
            using HeadlessHost host = TwoScenes(journal);
            host.LoadScene("MainMenu");
            Assert.Null(host.Engine.Scenes.LoadSceneAsync("Credits"));
            // An index nobody registered is refused like an unknown name: null comes back and the
            // menu stays active.
            Assert.Null(host.Engine.Scenes.LoadSceneAsync(7));
            host.Step();
            Assert.Equal("MainMenu", host.ActiveScene.Name);
            Assert.Contains(lines, l => l.Contains("Credits"));
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    [Fact]
    public void A_builder_that_throws_is_reported_and_the_scene_still_activates_with_what_was_built()
    {
        var lines = new List<string>();
        Action<string> sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            using var host = new HeadlessHost(engine => engine.Scenes.Register("Broken", 0, _ =>
            {
                // Created before the throw, so finding it later proves that the builder's partial
                // work is kept.
                new GameObject("Built");
                throw new InvalidOperationException("missing piece");
            }));
            host.LoadScene("Broken");
            Assert.Equal("Broken", host.ActiveScene.Name);
            Assert.NotNull(GameObject.Find("Built"));
            Assert.Contains(lines, l => l.Contains("missing piece"));
        }
        finally
        {
            Log.Sink = sink;
        }
    }
}
