using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Core;

/// <summary>
/// A built scene switched in under a frame budget: its behaviours are created a slice a frame, then
/// get their first frames, and only then their per-frame steps, as if the scene had come in one go.
/// A budget of nothing makes each slice one behaviour, so the timeline below is exact.
/// </summary>
public sealed class SlicedActivationTests
{
    private const int Parts = 3;

    private static HeadlessHost Scenes(List<string> journal, Action<GameObject, int>? extra = null)
    {
        var host = new HeadlessHost(engine =>
        {
            engine.Scenes.Register("MainMenu", 0, _ =>
            {
                Fixture.Add(new GameObject("Menu"), journal, "Menu");
                var music = new GameObject("Music");
                Fixture.Add(music, journal, "Music", frames: true, fixedSteps: true);
                GameObject.DontDestroyOnLoad(music);
            });
            engine.Scenes.Register("Gameplay", 1, _ =>
            {
                for (int i = 0; i < Parts; i++)
                {
                    var part = new GameObject($"Part{i}");
                    Fixture.Add(part, journal, $"Part{i}", frames: true);
                    extra?.Invoke(part, i);
                }
            });
        });
        host.Engine.Scenes.LoadingBudget = TimeSpan.Zero;
        host.LoadScene("MainMenu");
        host.Step();
        return host;
    }

    [Fact]
    public void Every_creation_step_comes_before_any_first_frame_and_every_first_frame_before_any_update()
    {
        var journal = new List<string>();
        using HeadlessHost host = Scenes(journal);
        journal.Clear();
        SceneLoadOperation op = host.Engine.Scenes.LoadSceneAsync("Gameplay")!;
        var progress = new List<float>();
        var frames = new List<List<string>>();
        for (int frame = 0; frame < 12 && !op.IsDone; frame++)
        {
            int before = journal.Count;
            host.Step();
            frames.Add(journal.Skip(before).Where(e => !e.StartsWith("Music.", StringComparison.Ordinal)).ToList());
            progress.Add(op.Progress);
        }
        host.Step();

        Assert.True(op.IsDone);
        Assert.Equal("Gameplay", host.ActiveScene.Name);
        // Built over two frames (its one step, then its end), then: the switch (the old scene
        // goes and the engine's systems ready the new one, in a slice of its own), one part's
        // creation a frame, then one first frame a frame, and the parts' per-frame steps after the last.
        Assert.Equal(
        [
            [],
            [],
            ["Menu.OnDisable", "Menu.OnDestroy"],
            ["Part0.Awake", "Part0.OnEnable"],
            ["Part1.Awake", "Part1.OnEnable"],
            ["Part2.Awake", "Part2.OnEnable", "Part0.Start"],
            ["Part1.Start"],
            ["Part2.Start"],
        ], frames);
        Assert.Equal(["Part0.Update", "Part1.Update", "Part2.Update", "Part0.LateUpdate", "Part1.LateUpdate", "Part2.LateUpdate"],
            journal.Skip(journal.IndexOf("Part2.Start") + 1).Where(e => e.StartsWith("Part", StringComparison.Ordinal)));
        // The bar moves through the switch, and reads full only once the scene is done.
        Assert.Equal(progress.Order(), progress);
        Assert.All(progress.SkipLast(1), p => Assert.InRange(p, 0.9f, 0.99f));
        Assert.Equal(1f, progress[^1]);
        // What outlives the load kept its per-frame steps all along.
        Assert.True(journal.Count(e => e == "Music.Update") >= frames.Count);
    }

    [Fact]
    public void A_part_switched_off_by_an_earlier_ones_creation_neither_starts_nor_updates_until_it_is_back()
    {
        var journal = new List<string>();
        GameObject? second = null;
        using HeadlessHost host = Scenes(journal, (part, i) =>
        {
            if (i == 1) second = part;
            if (i == 0) part.AddComponent<SwitchOff>().Target = () => second!;
        });
        journal.Clear();
        SceneLoadOperation op = host.Engine.Scenes.LoadSceneAsync("Gameplay")!;
        Assert.True(host.RunUntil(() => op.IsDone, 1f));
        host.Step(3);

        Assert.DoesNotContain("Part1.Awake", journal);
        Assert.DoesNotContain("Part1.Update", journal);
        Assert.Contains("Part2.Update", journal);

        second!.SetActive(true);
        host.Step();
        Assert.Equal(["Part1.Awake", "Part1.OnEnable", "Part1.Start", "Part1.Update", "Part1.LateUpdate"],
            journal.Where(e => e.StartsWith("Part1.", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_load_asked_for_while_a_scene_is_switched_in_finishes_it_then_replaces_it()
    {
        var journal = new List<string>();
        using HeadlessHost host = Scenes(journal);
        SceneLoadOperation first = host.Engine.Scenes.LoadSceneAsync("Gameplay")!;
        // Built, switched, and its first part created.
        host.Step(4);
        Assert.Equal("Gameplay", host.ActiveScene.Name);
        Assert.False(first.IsDone);
        journal.Clear();

        SceneLoadOperation back = host.Engine.Scenes.LoadSceneAsync("MainMenu")!;
        Assert.True(first.IsDone);
        // Every part was created before any was destroyed; none had a frame.
        Assert.Equal(["Part1.Awake", "Part1.OnEnable", "Part2.Awake", "Part2.OnEnable"], journal);
        Assert.True(host.RunUntil(() => back.IsDone, 1f));
        Assert.Equal("MainMenu", host.ActiveScene.Name);
        Assert.Contains("Part2.OnDestroy", journal);
        Assert.Null(GameObject.Find("Part2"));
    }

    [Fact]
    public void Long_frames_of_a_sliced_load_move_the_game_clock_one_physics_step_each_and_real_time_keeps_its_pace()
    {
        var journal = new List<string>();
        using HeadlessHost host = Scenes(journal);
        TimeState clock = host.Engine.Time;
        const float Long = 0.1f;
        (double Game, double Real, int Steps) Frame()
        {
            double game = clock.Time, real = clock.UnscaledTime;
            int before = journal.Count(e => e == "Music.FixedUpdate");
            host.Step(frameTime: Long);
            return (clock.Time - game, clock.UnscaledTime - real, journal.Count(e => e == "Music.FixedUpdate") - before);
        }

        // In play a long frame is caught up on step by step.
        Assert.Equal(5, Frame().Steps);
        SceneLoadOperation op = host.Engine.Scenes.LoadSceneAsync("Gameplay")!;
        var loading = new List<(double Game, double Real, int Steps)>();
        while (!op.IsDone && loading.Count < 40) loading.Add(Frame());
        // The new scene's first frame comes after a loading frame too.
        (double Game, double Real, int Steps) first = Frame();
        (double Game, double Real, int Steps) after = Frame();

        Assert.True(op.IsDone);
        Assert.All(loading.Skip(1).Append(first), f =>
        {
            Assert.Equal(clock.FixedDeltaTime, f.Game, 4);
            Assert.Equal(Long, f.Real, 4);
            Assert.Equal(1, f.Steps);
        });
        Assert.Equal(Long, after.Game, 4);
        Assert.Equal(5, after.Steps);
    }

    /// <summary>Switches another part's object off in its own creation step.</summary>
    private sealed class SwitchOff : Behaviour
    {
        public Func<GameObject>? Target;

        protected override void Awake() => Target?.Invoke().SetActive(false);
    }
}
