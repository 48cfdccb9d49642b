/*
 * Each test fills the store before GameplayWorld loads, plays for some frames, and then compares
 * the places where one value shows up: the live object, the HUD's text and the store. Two tests go
 * on into the main menu to see that the value survives the change of scene. The log sink and the
 * allocation probe are attached only around the part being watched and taken off again.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Game.Flow.Session;
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FreeRoam;

/// <summary>
/// The game's state as a player meets it in the gameplay scene: the cash of a fresh profile, the
/// civilian and target counters, stored values of the wrong kind or out of range, play time and
/// the effects volume.
/// </summary>
public sealed class SessionStateTests
{
    /// <summary>
    /// Looks among switched-off objects too, since a menu page such as the statistics is found
    /// before it is turned on. The result is null while no such component exists, which lets a wait
    /// use it as its condition.
    /// </summary>
    private static T? InScene<T>() where T : Component => GameObject.FindObjectOfType<T>(includeInactive: true);

    [Fact]
    public void A_fresh_profile_that_opens_the_gameplay_scene_first_has_its_start_cash_and_the_menu_shows_it_with_the_reward()
    {
        using GameplayWorld world = GameplayWorld.Load();
        world.Host.Step();
        // Nothing was put into the store, so 5000 is what a new profile starts with, even though
        // the menu was never opened.
        Assert.Equal("$ 5000", world.Hud.CashTxt);
        foreach (Level? level in world.Manager.UltimateKills)
        {
            level!.timeToComplete = 2f;
            level.activatePolice = false;
        }

        Level mission = world.TakeMission(LevelType.Ultimate_Killing);
        MissionCompleted done = world.Hud.MissionCompleted!;
        Assert.True(world.Host.RunUntil(() => done.IsTyped, 6f));
        // Accept pays the reward and opens the main menu. The wait below asks for both the scene's
        // name and its MainMenu component, as the label is read from that component.
        world.Press(done.AcceptBtn);

        Assert.Equal(5000 + mission.rewardOfLevel, world.Cash);
        Assert.True(world.Host.RunUntil(() => world.Host.ActiveScene.Name == ConcreteCrown.Game.Content.GameScenes.MainMenu && InScene<MainMenu>() is not null, 10f));
        world.Host.Step(3);
        Assert.Equal($"$ {5000 + mission.rewardOfLevel}", InScene<MainMenu>()!.PlayerCashTxt!.Text);
    }

    [Fact]
    public void Civilians_killed_before_and_during_a_gangster_mission_leave_its_counter_alone_and_the_next_offer_shows_it_again()
    {
        using GameplayWorld world = GameplayWorld.Load();
        // One civilian dies before the mission and two during it. The gangster counter has to stay
        // at 0 throughout, while the civilian counter ends at 2 and not 3, so it leaves out the
        // kill made before the mission.
        world.Pedestrian().OnBulletEffect(500, Vector3.UnitX);
        world.Host.Step();

        Level mission = world.TakeMission(LevelType.Kill_Gangsters);
        GameObject box = world.Hud.GangsterKillCountBox!;
        Assert.Equal($"0/{mission.target}", world.Hud.GangsterKillCountTxt);
        for (int i = 0; i < 2; i++)
        {
            world.Pedestrian().OnBulletEffect(500, Vector3.UnitX);
            world.Host.Step();
        }

        // Two civilians meet the police call-in target; the gangster counter must not hear of it.
        Assert.Equal($"0/{mission.target}", world.Hud.GangsterKillCountTxt);
        Assert.True(box.ActiveSelf);
        Assert.Equal("2", world.Hud.CiviliansKillCountTxt);

        // Away from the point, so that no new offer comes the moment the mission ends.
        world.Player.Transform.Position += new Vector3(40f, 0f, 0f);
        world.Host.Step(3);
        MissionGangster[] crew = GameObject.FindObjectsOfType<MissionGangster>();
        foreach (MissionGangster g in crew) g.GameObject.SendMessage(MissionGangster.DamageMessage, 150f);
        world.Host.Step();
        // The box goes away with the mission, so seeing it again further down can only come from
        // the new offer.
        Assert.False(box.ActiveSelf);

        // The next gangster offer brings the counter back from 0.
        world.WalkInto(world.Point(LevelType.Kill_Gangsters));
        Assert.True(world.Hud.MissionReceived!.GameObject.ActiveSelf);
        Assert.True(box.ActiveSelf);
        // Only the part before the slash is compared, because the next mission may have another
        // target.
        Assert.StartsWith("0/", world.Hud.GangsterKillCountTxt, StringComparison.Ordinal);
    }

    [Fact]
    public void Cash_stored_as_text_is_read_as_its_number_with_a_diagnostic_line_and_never_written_over_with_zero()
    {
        // Log.Sink is shared by the whole process, so the former one is kept and put back in the
        // finally block, even when a check fails. The world lives inside the try, so it is
        // disposed while this list still collects.
        var lines = new List<string>();
        Action<string> sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            using GameplayWorld world = GameplayWorld.Load(store => store.SetString("TotalCash", "1500"));
            world.Host.Step();

            Assert.Equal("$ 1500", world.Hud.CashTxt);
            // Reading alone is not enough: the entry itself must have turned from text into an
            // Int, with its amount kept.
            Assert.Equal(StoredKind.Int, world.Host.Store.KindOf("TotalCash"));
            Assert.Equal(1500, world.Cash);
            // One single line has to name both the key and the value, so that a reader of the log
            // can tell what was converted.
            Assert.Contains(lines, l => l.Contains("TotalCash", StringComparison.Ordinal) && l.Contains("1500", StringComparison.Ordinal));
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    /// <summary>
    /// Values under the range rise to 0.1 (both 0 and -3), 500 falls to 10, and 2.5 lies inside and
    /// stays as it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.1f)]
    [InlineData(-3f, 0.1f)]
    [InlineData(500f, 10f)]
    [InlineData(2.5f, 2.5f)]
    public void A_stored_sensitivity_out_of_range_is_brought_into_the_one_range_the_camera_and_the_pause_menu_share(float stored, float used)
    {
        using GameplayWorld world = GameplayWorld.Load(store => store.SetFloat("MouseSensitivity", stored));
        world.Host.Step(2);

        ThirdPersonCamera camera = world.Player.GetComponent<ThirdPersonController>()!.CameraRig!;
        Assert.Equal(used, camera.UserSensitivity, 3);
        // The corrected value is also written back, so the store no longer holds the one out of
        // range.
        Assert.Equal(used, world.Host.Store.GetFloat("MouseSensitivity"), 3);

        world.Host.TapKey(Key.Escape);
        world.Host.Step(2);
        Slider slider = world.Hud.PauseMenu!.SensSlider!;
        Assert.Equal((GameSettings.MouseSensitivity.Min, GameSettings.MouseSensitivity.Max), (slider.MinValue, slider.MaxValue));
        Assert.Equal(used, slider.Value, 3);
    }

    [Fact]
    public void Play_time_counts_on_the_game_clock_while_playing_is_stored_and_stands_still_in_the_pause_menu()
    {
        using GameplayWorld world = GameplayWorld.Load();
        GameSession session = GameSession.Of(world.Host.Engine);
        // Play time may already have passed by now, so the check uses the difference from this
        // start.
        float start = session.PlayTime;

        world.Host.RunFor(12f);
        Assert.InRange(session.PlayTime - start, 11.9f, 12.1f);
        // Written out every ten seconds of play.
        Assert.InRange(world.Host.Store.GetFloat("GameTime"), 10f, 12.1f);

        world.Host.TapKey(Key.Escape);
        world.Host.Step(2);
        // Taken once the menu is open; five more seconds of frames must then add nothing at all.
        float paused = session.PlayTime;
        world.Host.RunFor(5f);
        Assert.Equal(paused, session.PlayTime);

        // Leaving the scene stores the rest, and the statistics page shows it.
        world.Host.LoadScene(ConcreteCrown.Game.Content.GameScenes.MainMenu);
        world.Host.Step(2);
        Assert.InRange(world.Host.Store.GetFloat("GameTime"), 11.9f, 12.2f);
        // The page is found while switched off, and turning it on is what fills in its text,
        // without a frame in between.
        Statististics stats = InScene<Statististics>()!;
        stats.GameObject.SetActive(true);
        Assert.Equal("00h 00m 12s", stats.GameplayTimerTxt!.Text);
    }

    [Fact]
    public void Storing_the_play_time_in_play_allocates_nothing_from_a_fresh_profile_on()
    {
        using GameplayWorld world = GameplayWorld.Load();
        world.Host.Step(30);

        // The first ten-second flush of a profile that never had a play time: its key, its first
        // save and the last good copy kept then all come while the scene loads, not in play.
        AllocationProbe probe = AllocationProbe.Attach(world.Host.Engine);
        // Eleven seconds cross the ten-second mark, so a flush falls inside the watched stretch.
        world.Host.RunFor(11f);
        probe.Detach();

        // Proves that a flush really happened; without it the two zeros below would also hold for
        // a session that stored nothing.
        Assert.InRange(world.Host.Store.GetFloat("GameTime"), 10f, 11.7f);
        // The cost is split in two: the session's own work in the system frame, and the store's
        // work in the save step.
        Assert.Equal(0, probe.BytesOf(typeof(GameSession), FrameStep.SystemFrame));
        Assert.Equal(0, probe.BytesOf(typeof(ConcreteCrown.Platform.Storage.KeyValueStore), FrameStep.Save));
    }

    [Fact]
    public void The_stored_effects_volume_reaches_the_world_s_sounds_but_not_the_music()
    {
        using GameplayWorld world = GameplayWorld.Load(store => store.SetFloat("SoundVolume", 0.2f));
        // Both sources loop the same clip and differ only in their category, so a difference in
        // gain can come only from that. Looping keeps them playing when the gain is read.
        var gun = new GameObject("Gunshot").AddComponent<AudioSource>();
        gun.Clip = SoundLibrary.Get(SoundLibrary.Names.First());
        gun.Loop = true;
        var music = new GameObject("Music").AddComponent<AudioSource>();
        music.Clip = gun.Clip;
        music.Loop = true;
        music.Category = SoundCategory.Music;
        gun.Play();
        music.Play();
        world.Host.Step();

        AudioSystem audio = AudioSystem.For(world.Host.Engine);
        Assert.Equal(0.2f, audio.GainOf(gun), 3);
        Assert.Equal(1f, audio.GainOf(music), 3);
    }
}
