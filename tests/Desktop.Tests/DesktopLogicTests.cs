/*
 * Checks the window program's decisions as plain logic, with no window opened: holding the game
 * clock on lost focus, reading the command line, and reading or choosing display settings.
 * Settings go through a KeyValueStore over an in-memory file made anew in each test, so no case
 * sees another's values. The render-scale tests keep their own clock in Stopwatch ticks: they ask
 * for a frame's scale, then move the clock on by the time a frame of that scale would take, so the
 * choice meets the results of its own decisions.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop.Tests;

public sealed class DesktopLogicTests
{
    // Each step: is the window focused, what the game sets its time scale to first (null: leaves it), the scale expected after.
    [Theory]
    [InlineData("running game: blur holds, focus gives it back", 1f, "F - 1; U - 0; U - 0; F - 1")]
    [InlineData("paused game stays paused after focus returns", 0f, "U - 0; F - 0")]
    [InlineData("slow motion comes back as it was", 0.3f, "U - 0; F - 0.3")]
    [InlineData("the game changing its scale while held is kept", 1f, "U - 0; U 0.5 0; F - 0.5")]
    public void Losing_focus_holds_the_clock_without_overriding_the_games_own_pause(string story, float start, string steps)
    {
        // The story only labels the case in the test results; the discard counts as a use of the
        // parameter.
        _ = story;
        // Both objects live through all the steps, because what focus gives back depends on the
        // earlier ones. With "U - 0; U 0.5 0; F - 0.5" from 1, blur gives 0, the game's 0.5 is
        // pushed back to 0, and focus returns 0.5, not the starting 1.
        var time = new TimeState { TimeScale = start };
        var pause = new FocusPause();
        foreach (string step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            string[] p = step.Split(' ');
            // The game's own change comes before Update, so the pause meets it in the same step.
            if (p[1] != "-") time.TimeScale = float.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture);
            pause.Update(p[0] == "F", time);
            Assert.Equal(float.Parse(p[2], System.Globalization.CultureInfo.InvariantCulture), time.TimeScale);
        }
    }

    /// <summary>
    /// A screenshot without a frame count implies 30 frames, an explicit count wins over that, and
    /// no arguments leave 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "10" }, 10, null, null)]
    [InlineData(new[] { "--screenshot", "a.png" }, 30, "a.png", null)]
    [InlineData(new[] { "--scene", "Showcase", "--frames", "5", "--screenshot", "b.png" }, 5, "b.png", "Showcase")]
    [InlineData(new string[0], 0, null, null)]
    public void The_command_line_is_read(string[] args, int frames, string? shot, string? scene)
    {
        DesktopOptions o = DesktopOptions.Parse(args);
        Assert.Equal(frames, o.Frames);
        // The path is expected in full, resolved against the current folder; null is kept apart
        // because GetFullPath throws on it.
        Assert.Equal(shot is null ? null : Path.GetFullPath(shot), o.Screenshot);
        Assert.Equal(scene, o.Scene);
    }

    /// <summary>
    /// Compares the flags by their printed names, so renaming a member breaks these rows. The plain
    /// interface is an extra flag beside Interface, not a replacement for it.
    /// </summary>
    [Theory]
    [InlineData(new string[0], "All")]
    [InlineData(new[] { "--no-world" }, "Interface")]
    [InlineData(new[] { "--no-interface", "--no-world" }, "None")]
    [InlineData(new[] { "--plain-interface", "--no-world" }, "Interface, PlainInterface")]
    public void The_command_line_chooses_the_parts_of_the_frame_drawn(string[] args, string parts) =>
        Assert.Equal(parts, DesktopOptions.Parse(args).Draw.ToString());

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--scene", "--frames")]
    [InlineData("--camera", "1,2,3")]
    [InlineData("--wobble")]
    [InlineData("--screenshot", "")]
    [InlineData("--screenshot", " ")]
    [InlineData("--screenshot", "/proc/version/shot.png")]
    [InlineData("--screenshot", "/no/such/folder/shot.png")]
    [InlineData("--screenshot", "/tmp")]
    [InlineData("--width", "100000")]
    [InlineData("--width", "-5")]
    [InlineData("--height", "99999999999")]
    [InlineData("--height", "10")]
    [InlineData("--render-scale", "20")]
    [InlineData("--warm-up", "0")]
    public void A_bad_command_line_names_the_problem(params string[] args)
    {
        // Throws accepts exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args));
        // The option at fault comes first in each row, so for "--scene --frames" the message must
        // mention --scene, whose value is missing.
        Assert.Contains(args[0], e.Message);
    }

    [Theory]
    [InlineData(null, ShadowSetting.Auto)]
    [InlineData(-1, ShadowSetting.Auto)]
    [InlineData(0, ShadowSetting.Off)]
    [InlineData(1, ShadowSetting.On)]
    [InlineData(7, ShadowSetting.Auto)]
    public void The_shadow_setting_reads_as_on_off_or_automatic(int? stored, ShadowSetting expected)
    {
        var store = new KeyValueStore(new InMemoryKeyValueFile());
        // Null leaves the key unwritten, which tests the default rather than a stored value.
        if (stored is int v) store.SetInt(WindowSettings.ShadowsKey, v);
        Assert.Equal(expected, WindowSettings.ReadShadows(store));
    }

    /// <summary>
    /// Only 50 to 100 count as percentages; 49, 150 and 0 fall back to automatic, which is null
    /// here.
    /// </summary>
    [Theory]
    [InlineData(null, null)]
    [InlineData(0, null)]
    [InlineData(49, null)]
    [InlineData(50, 0.5f)]
    [InlineData(75, 0.75f)]
    [InlineData(100, 1f)]
    [InlineData(150, null)]
    public void The_render_scale_reads_as_a_percentage_or_automatic(int? stored, float? expected)
    {
        var store = new KeyValueStore(new InMemoryKeyValueFile());
        if (stored is int v) store.SetInt(WindowSettings.RenderScaleKey, v);
        Assert.Equal(expected, WindowSettings.ReadRenderScale(store));
    }

    // The frame rate measured at full size, and the scale that should reach 60 frames a second (or the smallest offered).
    [Theory]
    [InlineData(120, 1f)]
    [InlineData(60, 1f)]
    [InlineData(50, 0.85f)]
    [InlineData(40, 0.67f)]
    [InlineData(10, 0.67f)]
    public void The_automatic_render_scale_is_the_largest_expected_to_reach_sixty(double fps, float expected) =>
        Assert.Equal(expected, WindowSettings.ChooseRenderScale(fps));

    // Frames a second at full size and at the trial scale; what the automatic choice keeps.
    [Theory]
    [InlineData(120, 0, 1f)]
    [InlineData(40, 60, 0.67f)]
    [InlineData(40, 42, 1f)]
    [InlineData(50, 58, 0.85f)]
    public void The_automatic_render_scale_keeps_a_smaller_view_only_if_it_proved_faster(double fullFps, double trialFps, float kept)
    {
        var store = new KeyValueStore(new InMemoryKeyValueFile());
        var choice = new RenderScaleChoice(commandLinePercent: null);
        long now = 0;
        var scales = new List<float>();
        for (int f = 0; f < 400; f++)
        {
            float scale = choice.ForFrame(store, now);
            scales.Add(scale);
            // Time moves on after the call, at the speed of the scale just returned. From 40
            // frames a second, a trial reaching 42 is too small a gain and full size stays, while
            // 60 keeps 0.67.
            now += (long)(System.Diagnostics.Stopwatch.Frequency / (scale < 1f ? trialFps : fullFps));
        }
        Assert.True(choice.Decided);
        Assert.Equal(kept, choice.Automatic);
        Assert.Equal(kept, scales[^1]);
        // Full size while it is timed, then the trial, if there is one, then the choice for good.
        Assert.All(scales.Take(RenderScaleChoice.SettleFrames + RenderScaleChoice.TimedFrames), s => Assert.Equal(1f, s));
        // A trial rate of 0 marks the case where no trial may happen: 120 is already above sixty.
        Assert.Equal(trialFps > 0, scales.Any(s => s < 1f));
    }

    [Fact]
    public void A_machine_that_eases_off_during_the_trial_does_not_pass_for_a_faster_smaller_view()
    {
        var store = new KeyValueStore(new InMemoryKeyValueFile());
        var choice = new RenderScaleChoice(commandLinePercent: null);
        long now = 0;
        // Whatever the size, frames take 50 ms until another program stops, then 25 ms.
        for (int f = 0; f < 400; f++)
        {
            choice.ForFrame(store, now);
            // Frames go from 20 to 40 a second at frame 180 at either size, so comparing early
            // full-size frames with later small ones would show a false doubling. If the choice's
            // frame counts change, check that frame 180 still falls within the trial.
            now += System.Diagnostics.Stopwatch.Frequency * (f < 180 ? 50 : 25) / 1000;
        }
        Assert.True(choice.Decided);
        Assert.Equal(1f, choice.Automatic);
    }

    [Fact]
    public void A_render_scale_chosen_by_the_player_or_the_command_line_is_drawn_at_once_and_automatic_starts_afresh_when_chosen()
    {
        var store = new KeyValueStore(new InMemoryKeyValueFile());
        store.SetInt(WindowSettings.RenderScaleKey, 75);
        var choice = new RenderScaleChoice(commandLinePercent: null);
        long now = 0, frame = System.Diagnostics.Stopwatch.Frequency / 30;
        for (int f = 0; f < 300; f++, now += frame) Assert.Equal(0.75f, choice.ForFrame(store, now));
        // A stored percentage bypasses the timing, so nothing has been decided automatically after
        // 300 frames.
        Assert.False(choice.Decided);

        // Back to automatic on the settings page: timed at full size from then on, and made smaller, which runs faster.
        store.SetInt(WindowSettings.RenderScaleKey, 0);
        float last = 0f;
        for (int f = 0; f < 300; f++)
        {
            last = choice.ForFrame(store, now);
            // The smaller view halves the frame time, from 30 to 60 frames a second, so the trial
            // proves its worth. The clock carries on from the first phase and never runs
            // backwards.
            now += last < 1f ? frame / 2 : frame;
        }
        Assert.True(choice.Decided);
        Assert.True(last < 1f);
        // The player's choice wins again at once.
        store.SetInt(WindowSettings.RenderScaleKey, 100);
        Assert.Equal(1f, choice.ForFrame(store, now));

        var fromCommandLine = new RenderScaleChoice(commandLinePercent: 60);
        // The store still holds 100 here, so 0.6 shows that the command line outranks the player's
        // setting.
        Assert.Equal(0.6f, fromCommandLine.ForFrame(store, now));
    }

    /// <summary>
    /// With nothing stored, vertical sync is on and the cap is 0; a cap of -5 is raised to 0 and
    /// 100000 lowered to 1000.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, 0)]
    [InlineData(0, 144, false, 144)]
    [InlineData(1, -5, true, 0)]
    [InlineData(1, 100000, true, 1000)]
    public void Window_settings_read_from_the_store_with_defaults_and_limits(int? vsync, int? cap, bool expectVsync, int expectCap)
    {
        var store = new KeyValueStore(new InMemoryKeyValueFile());
        if (vsync is int v) store.SetInt(WindowSettings.VSyncKey, v);
        if (cap is int c) store.SetInt(WindowSettings.FrameCapKey, c);
        Assert.Equal(expectVsync, WindowSettings.ReadVSync(store));
        Assert.Equal(expectCap, WindowSettings.ReadFrameCap(store));
    }
}
