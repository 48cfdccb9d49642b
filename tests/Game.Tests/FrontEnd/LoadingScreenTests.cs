/*
 * Drives the SceneLoading, Loading and LoadingBar screens frame by frame and records what they
 * show. Two set-ups split a load into its halves: Host registers scenes built in ten steps, for
 * watching progress up to nine tenths, while SlicedLoad builds at once and spreads the switching
 * in, for watching the rest. The later tests also play the renderer's part by setting
 * RenderWorld.Settling before each step, since a screen stays up after the load until the view has
 * settled. One test loads the real gameplay scene instead.
 */
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FrontEnd;

/// <summary>The three loading screens against a target scene built in several steps, so progress shows between frames.</summary>
public sealed class LoadingScreenTests
{
    /// <summary>
    /// Returns a host already standing in "Start"; the caller disposes it. The numbers are the
    /// scenes' build indices, so loading scene 1 means "Gameplay".
    /// </summary>
    private static HeadlessHost Host()
    {
        var host = new HeadlessHost(engine =>
        {
            engine.Scenes.Register("Start", 0, _ => { });
            engine.Scenes.RegisterSteps("Gameplay", 1, Slow);
            engine.Scenes.RegisterSteps("Other", 2, Slow);
        });
        host.LoadScene("Start");
        return host;
    }

    /// <summary>
    /// Yields 0.1, 0.2 and so on up to 1, giving the loader ten places to pause between frames.
    /// </summary>
    private static IEnumerable<float> Slow(Scene scene)
    {
        new GameObject("Built");
        for (int i = 1; i <= 10; i++) yield return i / 10f;
    }

    /// <summary>
    /// The input is already a percentage and is rounded to the nearest whole number: 7.4 gives
    /// "07%" and 89.6 gives "90%".
    /// </summary>
    [Theory]
    [InlineData(0f, "00%")]
    [InlineData(5f, "05%")]
    [InlineData(7.4f, "07%")]
    [InlineData(89.6f, "90%")]
    [InlineData(100f, "100%")]
    public void The_loading_panel_writes_its_percentage_with_two_digits_at_least(float percent, string shown) =>
        Assert.Equal(shown, SceneLoading.FormatPercent(percent));

    /// <summary>
    /// This screen takes a fraction from 0 to 1 instead and puts a space before the sign: 0.12345
    /// becomes "12.35 %", while 0.5 drops its empty decimals and becomes "50 %".
    /// </summary>
    [Theory]
    [InlineData(0.9f, "90 %")]
    [InlineData(0.12345f, "12.35 %")]
    [InlineData(0.5f, "50 %")]
    [InlineData(0f, "0 %")]
    public void The_ad_loading_screen_writes_its_percentage_to_two_decimals_in_its_shortest_form(float progress, string shown) =>
        Assert.Equal(shown, Loading.FormatPercent(progress));

    [Fact]
    public void The_loading_panel_resumes_the_clock_follows_the_progress_and_goes_with_the_old_scene()
    {
        using HeadlessHost host = Host();
        // The stopped clock here and the bar filled to 0.7 below are leftovers that the panel must
        // reset when it is switched on.
        Time.TimeScale = 0f;
        var root = new GameObject("Panel");
        Label text = RectTransform.Create("Text", root.Transform).GameObject.AddComponent<Label>();
        Image bar = RectTransform.Create("Bar", root.Transform).GameObject.AddComponent<Image>();
        // The object is off while the panel is added, so its label and bar are assigned before it
        // first wakes. Added to an active object, it would wake without them.
        root.SetActive(false);
        SceneLoading panel = root.AddComponent<SceneLoading>();
        panel.PercentageTxt = text;
        panel.BarFiller = bar;
        bar.FillAmount = 0.7f;
        root.SetActive(true);
        Assert.Equal((1f, "00%", 0f), (Time.TimeScale, text.Text, bar.FillAmount));

        // The scene is registered as "Gameplay"; the lower-case name must find it all the same.
        panel.OpenScene("gameplay");
        Assert.True(panel.isLoadingScene);
        var seen = new List<string>();
        // The limit of 100 frames turns a load that never ends into a failed check instead of an
        // endless loop.
        while (host.ActiveScene.Name != "Gameplay" && seen.Count < 100)
        {
            host.Step();
            if (IsAliveObject(root)) seen.Add(text.Text);
        }
        Assert.Equal("Gameplay", host.ActiveScene.Name);
        Assert.True(root.IsDestroyed);
        // Building fills the first nine tenths of the bar, so the first of the ten steps shows as
        // 0.1 × 0.9 = 9 percent.
        Assert.Contains("09%", seen);
        Assert.DoesNotContain("100%", seen);
        // A list equal to its own sorted copy never went backwards; repeated values are allowed.
        Assert.Equal(seen.OrderBy(s => int.Parse(s.TrimEnd('%'), System.Globalization.CultureInfo.InvariantCulture)), seen);
    }

    /// <summary>
    /// Has no behaviour of its own; it only gives the loader something to switch in.
    /// </summary>
    private sealed class Part : Behaviour
    {
    }

    public enum Screen
    {
        Panel,
        AdScreen,
    }

    /// <summary>A loading screen in "Start" opening "Gameplay", six behaviours switched in one a frame (the budget is nothing).</summary>
    private static HeadlessHost SlicedLoad(Screen screen, out GameObject root, out Label text, out SceneLoadOperation op)
    {
        // "Gameplay" is registered to build in one go, so the frames that follow are spent on
        // switching its six parts in. The caller disposes the host.
        var host = new HeadlessHost(engine =>
        {
            engine.Scenes.Register("Start", 0, _ => { });
            engine.Scenes.Register("Gameplay", 1, _ =>
            {
                for (int i = 0; i < 6; i++) new GameObject($"Part{i}").AddComponent<Part>();
            });
        });
        host.LoadScene("Start");
        // Set after "Start" has loaded, so that only the load under test is cut into slices.
        host.Engine.Scenes.LoadingBudget = TimeSpan.Zero;
        root = new GameObject("Screen");
        text = RectTransform.Create("Text", root.Transform).GameObject.AddComponent<Label>();
        if (screen == Screen.Panel)
        {
            SceneLoading panel = root.AddComponent<SceneLoading>();
            panel.PercentageTxt = text;
            panel.OpenScene("Gameplay");
            op = panel.AsyncLoading!;
        }
        else
        {
            Loading loading = root.AddComponent<Loading>();
            loading.LoadingPercentage = text;
            loading.LoadScene("Gameplay");
            op = loading.asynchOperation!;
        }
        return host;
    }

    [Theory]
    [InlineData(Screen.Panel)]
    [InlineData(Screen.AdScreen)]
    public void Switched_in_a_part_a_frame_the_new_scene_stays_under_the_loading_screen_whose_bar_moves_on_until_it_is_done(Screen screen)
    {
        using HeadlessHost host = SlicedLoad(screen, out GameObject root, out Label text, out SceneLoadOperation op);

        var seenOverNewScene = new List<string>();
        for (int frame = 0; frame < 40 && !op.IsDone; frame++)
        {
            host.Step();
            // Keeps only the frames in which the new scene is already active but its load is still
            // unfinished.
            if (host.ActiveScene.Name != "Gameplay" || op.IsDone) continue;
            Assert.False(root.IsDestroyed, "the screen covers the new scene while it is switched in");
            seenOverNewScene.Add(text.Text);
        }
        Assert.True(op.IsDone);
        Assert.True(seenOverNewScene.Count >= 6, $"switched in over {seenOverNewScene.Count} frames");
        // The build is over and the load is not, so the text must lie from 90 up to just under
        // 100.
        Assert.All(seenOverNewScene, shown => Assert.InRange(Percent(shown), 90f, 99.99f));
        Assert.Equal(seenOverNewScene.Select(Percent).Order(), seenOverNewScene.Select(Percent));
        Assert.True(seenOverNewScene.Distinct().Count() > 2, "the bar moves on while the scene is switched in");

        // Up through the new scene's first frame, whose view is the first one worth judging.
        host.Step();
        Assert.False(root.IsDestroyed);
        host.Step();
        Assert.True(root.IsDestroyed);
    }

    /// <summary>
    /// Reads both screens' forms, "95%" and "95.5 %", by trimming the sign and the space before it.
    /// </summary>
    private static float Percent(string shown) => float.Parse(shown.TrimEnd('%', ' '), System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The numbers are the frames reported as settling and the frames the screen then stays up.
    /// With 3, frames one to three are unsettled and the fourth is the first calm one, so it goes
    /// after 4. A view that never settles is cut off after 61.
    /// </summary>
    [Theory]
    // Even a view whole at once is judged on the frame drawn with the new scene's camera placed, its second.
    [InlineData(Screen.Panel, 0, 2)]
    [InlineData(Screen.Panel, 3, 4)]
    [InlineData(Screen.Panel, int.MaxValue, 61)]
    [InlineData(Screen.AdScreen, 3, 4)]
    public void Once_done_the_screen_waits_for_the_view_to_settle_a_second_at_most(Screen screen, int settlingFrames, int framesUp)
    {
        using HeadlessHost host = SlicedLoad(screen, out GameObject root, out _, out SceneLoadOperation op);
        Assert.True(host.RunUntil(() => op.IsDone, 5f));
        RenderWorld view = RenderWorld.Of(host.Engine);
        int frames = 0;
        // The limit lies well above 61, so a screen that never goes away fails the comparison
        // below.
        while (!root.IsDestroyed && frames < 200)
        {
            // What the window's renderer reports of the frame just drawn.
            view.Settling = frames < settlingFrames;
            host.Step();
            frames++;
        }
        Assert.Equal(framesUp, frames);
    }

    [Theory]
    [InlineData(Screen.Panel)]
    [InlineData(Screen.AdScreen)]
    public void Every_frame_it_is_up_the_screen_tells_the_renderer_the_view_is_hidden_under_its_canvas_and_the_frame_it_goes_is_shown(Screen screen)
    {
        using HeadlessHost host = SlicedLoad(screen, out GameObject root, out _, out SceneLoadOperation op);
        root.AddComponent<Canvas>().SortingOrder = 500;
        RenderWorld view = RenderWorld.Of(host.Engine);
        var covered = new List<bool>();
        // Counts down only after the load is done, because the || below skips its right side until
        // then. From there it gives true for 3, 2 and 1, and false at 0.
        int settling = 3;
        while (!root.IsDestroyed && covered.Count < 200)
        {
            // The renderer still readies the new view for three frames once the load is done.
            view.Settling = !op.IsDone || settling-- > 0;
            host.Step();
            // The step has already moved the frame counter on, so the frame just drawn is one
            // less.
            long drawn = host.Engine.Time.FrameCount - 1;
            bool hidden = view.IsCovered(drawn, out int order);
            covered.Add(hidden);
            if (hidden) Assert.Equal(500, order);
        }

        Assert.True(op.IsDone);
        Assert.True(covered.Count >= 10, $"up for {covered.Count} frames");
        // Hidden from the first frame of the load through the settling ones; the last frame, the screen's, shows the scene.
        Assert.All(covered[..^1], Assert.True);
        Assert.False(covered[^1]);
    }

    [Fact]
    public void While_the_screen_waits_for_the_view_the_hidden_scene_s_clock_moves_a_physics_step_a_slow_frame()
    {
        using HeadlessHost host = SlicedLoad(Screen.Panel, out GameObject root, out _, out SceneLoadOperation op);
        // A tenth of a second stands for a slow frame. Inside this test the name hides the Slow
        // method that builds scenes.
        const float Slow = 0.1f;
        Assert.True(host.RunUntil(() => op.IsDone, 5f, Slow));
        RenderWorld view = RenderWorld.Of(host.Engine);
        var waited = new List<float>();
        while (!root.IsDestroyed && waited.Count < 200)
        {
            // Five frames report settling and the sixth is calm, which makes the six waits
            // expected below.
            view.Settling = waited.Count < 5;
            host.Step(frameTime: Slow);
            waited.Add(host.Engine.Time.DeltaTime);
        }
        // One more frame after the screen has gone, whose time step must be the full tenth again.
        host.Step(frameTime: Slow);

        Assert.Equal(6, waited.Count);
        Assert.All(waited, dt => Assert.Equal(host.Engine.Time.FixedDeltaTime, dt, 4));
        // Once the screen is gone, play takes its frames as they come.
        Assert.Equal(Slow, host.Engine.Time.DeltaTime, 4);
    }

    [Fact]
    public void The_real_gameplay_scene_is_built_over_many_frames_so_its_bar_moves_and_it_comes_up_whole()
    {
        using var host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes), seed: 5);
        SceneLoadOperation op = host.Engine.Scenes.LoadSceneAsync(GameScenes.Gameplay)!;
        // No loading screen is there to let the scene in, so the test allows it from the start.
        op.AllowSceneActivation = true;
        var progress = new List<float>();
        while (host.ActiveScene.Name != GameScenes.Gameplay && progress.Count < 1000)
        {
            host.Step();
            progress.Add(op.Progress);
        }
        Assert.Equal(GameScenes.Gameplay, host.ActiveScene.Name);
        Assert.True(progress.Distinct().Count() >= 8, $"The bar took only these values: {string.Join(", ", progress.Distinct())}");
        Assert.Equal(progress.Order(), progress);
        Assert.NotNull(Camera.Main);
        Assert.NotNull(GameObject.FindObjectOfType<CityMap>());
        Assert.NotNull(GameManager.Instance);
    }

    [Fact]
    public void A_loading_panel_asked_for_a_scene_that_does_not_exist_closes_and_the_scene_stays()
    {
        using HeadlessHost host = Host();
        // A failed load clears the flag and destroys the panel, so it does not stay over the old
        // scene.
        SceneLoading panel = new GameObject("Panel").AddComponent<SceneLoading>();
        panel.OpenScene("Nowhere");
        host.Step(2);
        Assert.False(panel.isLoadingScene);
        Assert.True(panel.IsDestroyed);
        Assert.Equal("Start", host.ActiveScene.Name);
    }

    /// <summary>
    /// The ad check respects case although the loader does not: "GamePlay" still starts a load, but
    /// without an ad.
    /// </summary>
    [Theory]
    [InlineData("Gameplay", true)]
    [InlineData("GamePlay", false)]
    [InlineData("Other", false)]
    public void The_ad_loading_screen_asks_for_its_ad_only_for_the_scene_named_exactly_Gameplay(string scene, bool ads)
    {
        using HeadlessHost host = Host();
        Loading loading = new GameObject("Loading").AddComponent<Loading>();
        loading.LoadScene(scene);
        Assert.Equal(ads, loading.ShowAds);
        // Past half of the load, and one frame later, the request for an ad must be withdrawn.
        host.RunUntil(() => loading.asynchOperation!.Progress > 0.5f, 1f);
        host.Step();
        Assert.False(loading.ShowAds);
    }

    [Fact]
    public void The_ad_loading_screen_holds_the_scene_at_nine_tenths_then_lets_it_in()
    {
        using HeadlessHost host = Host();
        var root = new GameObject("Loading");
        Loading loading = root.AddComponent<Loading>();
        loading.LoadingPercentage = RectTransform.Create("Text", root.Transform).GameObject.AddComponent<Label>();
        // Opening by index 1 also reaches "Gameplay", so the ad is asked for on this route too.
        loading.LoadScene(1);
        Assert.True(loading.ShowAds);
        SceneLoadOperation op = loading.asynchOperation!;
        Assert.False(op.AllowSceneActivation);

        // The hand-over takes two frames: at nine tenths "Start" is still active, the next step
        // only gives permission, and the step after it brings the scene in.
        Assert.True(host.RunUntil(() => op.Progress >= 0.9f, 1f));
        Assert.Equal("Start", host.ActiveScene.Name);
        host.Step();
        Assert.True(op.AllowSceneActivation);
        host.Step();
        Assert.Equal("Gameplay", host.ActiveScene.Name);
    }

    [Fact]
    public void The_continue_screen_waits_for_its_button_then_loads_with_a_bar()
    {
        using HeadlessHost host = Host();
        var root = new GameObject("Continue");
        var button = new GameObject("ContinueBtn", root.Transform);
        var panel = new GameObject("ProgressBarPanel", root.Transform);
        panel.SetActive(false);
        Image bar = RectTransform.Create("Bar", panel.Transform).GameObject.AddComponent<Image>();
        bar.FillAmount = 0f;
        LoadingBar screen = root.AddComponent<LoadingBar>();
        screen.ContinueBtn = button;
        screen.ProgressBarPanel = panel;
        screen.loadingSlider = bar;
        screen.SceneName = "Other";
        // Ten frames without a press must start nothing.
        host.Step(10);
        Assert.Equal("Start", host.ActiveScene.Name);

        Time.TimeScale = 0f;
        // The second press comes while the first is being handled and must do no harm. Three
        // frames later no load has begun yet, as the screen waits a moment first; that wait must
        // end even though the time scale was set to 0.
        screen.ContinueBtnPressed();
        screen.ContinueBtnPressed();
        Assert.False(button.ActiveSelf);
        Assert.True(panel.ActiveSelf);
        host.Step(3);
        Assert.Null(host.Engine.Scenes.CurrentLoad);
        float filled = 0f;
        // The bar goes away with the old scene, so its fill is copied in each frame while it is
        // alive and the last copy is judged afterwards.
        Assert.True(host.RunUntil(() =>
        {
            if (IsAliveObject(bar)) filled = bar.FillAmount;
            return host.ActiveScene.Name == "Other";
        }, 2f));
        Assert.True(filled > 0.3f);
    }

    [Fact]
    public void A_continue_screen_whose_scene_does_not_exist_gives_its_button_back()
    {
        using HeadlessHost host = Host();
        var root = new GameObject("Continue");
        var button = new GameObject("ContinueBtn", root.Transform);
        var panel = new GameObject("ProgressBarPanel", root.Transform);
        LoadingBar screen = root.AddComponent<LoadingBar>();
        screen.ContinueBtn = button;
        screen.ProgressBarPanel = panel;
        screen.SceneName = "Nowhere";
        screen.ContinueBtnPressed();
        // Half a second covers the pause between the press and the attempt to load; only then can
        // the missing scene be noticed and the button come back.
        host.RunFor(0.5f);
        Assert.True(button.ActiveSelf);
        Assert.False(panel.ActiveSelf);
        Assert.Equal("Start", host.ActiveScene.Name);
    }

    /// <summary>
    /// Asks the engine, because a C# reference to a destroyed object does not become null by
    /// itself.
    /// </summary>
    private static bool IsAliveObject(EngineObject o) => EngineObject.IsAlive(o);
}
