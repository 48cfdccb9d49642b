/*
 * Plays the gameplay scene headless through whole scenarios: taking missions, winning and failing
 * them, dying, pausing and changing the sensitivity. Each test loads a GameplayWorld of its own,
 * disposed at its end, and puts starting values such as cash into the store through the callback
 * that Load takes. It then acts through the world's helpers, steps the host frame by frame, and
 * compares the HUD's texts with the manager's state and the stored cash. Mission levels have to be
 * changed before TakeMission, as the tests that shorten a clock do.
 */
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FreeRoam;

public sealed class ScenarioTests
{
    [Theory]
    [InlineData(GameType.Free)]
    [InlineData(GameType.Mission)]
    public void The_gameplay_scene_plays_the_mode_the_menu_chose(GameType mode)
    {
        using GameplayWorld world = GameplayWorld.Load(mode: mode);

        // The twelve mission points exist in both modes; only their activity differs. The
        // comparison inside Assert.All expects true for each point in Free and false for each
        // point in Mission.
        Assert.Equal(mode, RZ_GameController.Instance!.gameType);
        Assert.Equal(12, world.Manager.TotalMissions.Count);
        Assert.All(world.Manager.TotalMissions, p => Assert.Equal(mode == GameType.Free, p.ActiveInHierarchy));
        Assert.True(world.Player.ActiveInHierarchy);
        Assert.Same(world.Player, world.Manager.PlayerPreb);
    }

    [Fact]
    public void A_survival_mission_taken_at_a_point_is_played_to_its_end_and_paid_from_the_dialog()
    {
        using GameplayWorld world = GameplayWorld.Load(store => store.SetInt("TotalCash", 1000));
        // TakeMission is given only a type, so the whole list is shortened, whichever level it
        // starts. With the police off, the kill below cannot turn the mission into a pursuit.
        foreach (Level? level in world.Manager.UltimateKills)
        {
            level!.timeToComplete = 6f;
            level.activatePolice = false;
        }

        Level mission = world.TakeMission(LevelType.Ultimate_Killing);
        Assert.True(world.Hud.OnCiviliansKillsMissionUI[0]!.ActiveInHierarchy);
        // ActiveSelf is read here, so each point must itself be switched off while a mission runs;
        // the last line of the test expects them switched on again.
        Assert.All(world.Manager.TotalMissions, p => Assert.False(p.ActiveSelf));
        world.Pedestrian().OnBulletEffect(500, System.Numerics.Vector3.UnitX);
        world.Host.Step();
        Assert.Equal("1", HudScene.Shown(world.Hud.OnCiviliansKillsMissionUI[0]!, "CiviliansKillCountTxt"));

        MissionCompleted done = world.Hud.MissionCompleted!;
        // Eight seconds leave two beyond the six-second clock. The Accept button is still off when
        // the dialog opens, which is why it is checked before waiting for the text to be typed.
        Assert.True(world.Host.RunUntil(() => done.GameObject.ActiveSelf, 8f));
        Assert.False(done.AcceptBtn!.ActiveSelf);
        Assert.True(world.Host.RunUntil(() => done.IsTyped, 4f));
        Assert.Equal(GameManager.CompletedMessage, HudScene.Shown(done.GameObject, "descriptionTxt"));
        Assert.Equal(mission.rewardOfLevel.ToString(System.Globalization.CultureInfo.InvariantCulture), HudScene.Shown(done.GameObject, "rewardTxt"));
        // Showing the reward does not pay it: the cash is still 1000 with the text fully typed,
        // and grows by rewardOfLevel only when a button is pressed.
        Assert.Equal(1000, world.Cash);

        world.Press(done.RestartBtn);

        Assert.Equal(1000 + mission.rewardOfLevel, world.Cash);
        Assert.Equal(MissionResultDialog.GameplayScene, done.OpenedScene);
        Assert.All(world.Manager.TotalMissions, p => Assert.True(p.ActiveSelf));
    }

    [Fact]
    public void A_gangster_mission_ends_at_once_on_its_last_kill()
    {
        using GameplayWorld world = GameplayWorld.Load();
        Level mission = world.TakeMission(LevelType.Kill_Gangsters);
        world.Host.Step();
        MissionGangster[] crew = GameObject.FindObjectsOfType<MissionGangster>();
        Assert.Equal(mission.target, crew.Length);
        // The squad gathers around the point where the mission was taken; the bound allows 5 units
        // beyond the spread.
        Assert.All(crew, g => Assert.True(System.Numerics.Vector3.Distance(g.Transform.Position, world.Manager.MissionTakenPoint!.Transform.Position) < GangsterSquad.Spread + 5f));
        MissionCompleted done = world.Hud.MissionCompleted!;

        // All but the last gangster are killed, so the mission must still be open with the counter
        // one short: a target of 5 would read "4/5".
        for (int i = 0; i < crew.Length - 1; i++) crew[i].GameObject.SendMessage(MissionGangster.DamageMessage, 150f);
        world.Host.Step();
        Assert.False(done.GameObject.ActiveSelf);
        Assert.Equal($"{crew.Length - 1}/{mission.target}", HudScene.Shown(world.Hud.OnGangsterKillsMissionUI[0]!, "GangsterKillCountTxt"));
        // Read before the last kill, to show that the kill and not the clock ended the mission.
        float timeLeft = world.Manager.CurrentTime;

        // The last one dies by a direct bullet hit, the others by a message. No step follows
        // before the checks, so the dialog has to open within this very call.
        crew[^1].OnBulletEffect(150, System.Numerics.Vector3.UnitZ);

        Assert.True(done.GameObject.ActiveSelf);
        Assert.False(world.Manager.isOnMission);
        Assert.True(timeLeft > 100f, "the clock had far to go");
        world.Host.Step();
        Assert.DoesNotContain(GameObject.FindObjectsOfType<MissionGangster>(), g => !g.IsDead);
        // The stored total equals the target, so kills by either route are counted, each of them
        // once.
        Assert.Equal(mission.target, world.Host.Store.GetInt("Kills_Gangster"));
    }

    [Fact]
    public void A_police_pursuit_raised_during_a_mission_fails_it_when_the_clock_ends()
    {
        using GameplayWorld world = GameplayWorld.Load(store => store.SetInt("TotalCash", 50));
        foreach (Level? level in world.Manager.UltimateKills)
        {
            level!.timeToComplete = 8f;
            level.activatePolice = true;
        }
        world.TakeMission(LevelType.Ultimate_Killing);

        // Each kill gets its own frame and asks the world for a pedestrian again. The pursuit must
        // be on once PoliceThreatLimit kills are made.
        for (int i = 0; i < GameManager.PoliceThreatLimit; i++)
        {
            world.Pedestrian().OnBulletEffect(500, System.Numerics.Vector3.UnitX);
            world.Host.Step();
        }

        Assert.True(world.Manager.isPoliceActivated);
        Assert.True(world.Hud.PoliceThreat!.GameObject.ActiveInHierarchy);
        MissionFailed failed = world.Hud.MissionFailed!;
        // Twelve seconds cover the eight-second clock and the typing of the failure text.
        Assert.True(world.Host.RunUntil(() => failed.IsTyped, 12f));
        Assert.False(world.Hud.MissionCompleted!.GameObject.ActiveSelf);
        // InRange includes both ends, so the 1 taken off makes FailRewardMax itself an amount that
        // is never expected.
        Assert.InRange(failed.reward, GameManager.FailRewardMin, GameManager.FailRewardMax - 1);
        Assert.False(world.Manager.isPoliceActivated);

        world.Press(failed.AcceptBtn);

        Assert.Equal(50 + failed.reward, world.Cash);
        Assert.Equal(MissionResultDialog.MainMenuScene, failed.OpenedScene);
    }

    /// <summary>
    /// The fee is 500 in both rows: 1200 - 500 leaves 700, and 200 - 500 leaves -300. A player
    /// short of cash still recovers and goes into debt, which the HUD then writes as "$ -300".
    /// </summary>
    [Theory]
    [InlineData(1200, 700)]
    [InlineData(200, -300)]
    public void Death_costs_the_recovery_fee_and_play_goes_on(int cash, int left)
    {
        using GameplayWorld world = GameplayWorld.Load(store => store.SetInt("TotalCash", cash));
        PlayerDeadUI panel = world.Hud.playerDeadUI!;

        // Ten points above full health kill in a single hit, and the panel must be up without a
        // frame in between. It opens on the video offer; the page with the fee replaces it within
        // six seconds.
        world.Health.TakeDamage(world.Health.MaxHealth + 10f);

        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(panel.WatchVideoPanel!.ActiveSelf);
        Assert.False(panel.PayCashPanel!.ActiveSelf);
        Assert.True(world.Host.RunUntil(() => panel.PayCashPanel.ActiveSelf, 6f));
        Assert.Equal("500", HudScene.Shown(panel.GameObject, "fineTxt"));

        world.Press(panel.PayFineBtn);

        Assert.Equal(left, world.Cash);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(world.Character.IsDead);
        Assert.Equal($"$ {left}", HudScene.Shown(world.Hud.GameObject, "CashTxt"));
        // Taking another mission and seeing its box on the HUD shows that the recovered player can
        // really play on, not just that the panel has closed.
        world.TakeMission(LevelType.Bike_Steeling_Roaming);
        world.Host.Step(10);
        Assert.True(world.Hud.OnBikeRidingMissionUI[0]!.ActiveInHierarchy);
    }

    [Fact]
    public void The_player_on_the_character_kit_shows_its_gun_and_hits_after_death_in_free_roam_fail_nothing()
    {
        using GameplayWorld world = GameplayWorld.Load(store => store.SetInt("TotalCash", 0));
        world.Host.Step(2);
        PlayerStatus status = world.Hud.Status!;
        Assert.True(status.weaponBox!.ActiveSelf);
        Assert.Same(GameIcons.Pistol, status.weaponIcon!.Picture);
        // Only the form "number / number" is checked, so the pistol's ammunition can change
        // without breaking the test.
        Assert.Matches(@"^\d+ / \d+$", status.ammoTxt!.Text);
        Assert.Equal(1f, status.healthFill!.FillAmount);

        world.Health.TakeDamage(world.Health.MaxHealth * 0.5f);
        world.Host.Step();
        Assert.Equal(0.5f, status.healthFill.FillAmount, 3);

        // Half the health is left, so a hit of the full amount is sure to kill. The two hits after
        // it land on a dead player.
        world.Health.TakeDamage(world.Health.MaxHealth);
        Assert.True(world.Hud.playerDeadUI!.GameObject.ActiveSelf);
        world.Health.TakeDamage(10f);
        world.Health.TakeDamage(10f);
        world.Host.Step(3);

        // No mission runs, so there is nothing to fail: only the death panel is up.
        Assert.False(world.Hud.MissionFailed!.GameObject.ActiveSelf);
        Assert.True(world.Hud.Modals.IsTop(world.Hud.playerDeadUI.GameObject));
        Assert.Equal(0, world.Cash);
    }

    [Fact]
    public void A_hit_on_the_dead_player_during_a_mission_fails_it_once_above_the_death_panel_which_waits_below()
    {
        using GameplayWorld world = GameplayWorld.Load(store => store.SetInt("TotalCash", 0));
        world.TakeMission(LevelType.Ultimate_Killing);

        world.Health.TakeDamage(world.Health.MaxHealth);
        PlayerDeadUI dead = world.Hud.playerDeadUI!;
        Assert.True(dead.GameObject.ActiveSelf);
        // The first hit killed the player and opened the death panel; a hit on the dead player is
        // what fails the mission. The second one must not fail it again.
        world.Health.TakeDamage(10f);
        world.Health.TakeDamage(10f);

        MissionFailed failed = world.Hud.MissionFailed!;
        Assert.True(failed.GameObject.ActiveSelf);
        Assert.Equal(RZ_GameController.FailedMessage, failed.des);
        Assert.True(world.Modals().IsTop(failed.GameObject));
        Assert.True(world.Host.RunUntil(() => failed.IsTyped, 3f));
        // The failure reward is in the cash before any button is pressed, unlike the reward of a
        // completed mission. Starting from 0, the cash equals one reward, so it was paid once.
        Assert.Equal(failed.reward, world.Cash);

        // The dialog's buttons take the pointer without paying the fee first; the panel is still there below.
        world.Press(failed.RestartBtn);
        Assert.Equal(MissionResultDialog.GameplayScene, failed.OpenedScene);
        Assert.True(dead.GameObject.ActiveSelf);
        Assert.True(world.Modals().IsTop(dead.GameObject));
    }

    [Fact]
    public void The_pause_menu_stops_the_game_clock_and_shows_the_face_for_the_moment()
    {
        using GameplayWorld world = GameplayWorld.Load();
        GameplayPause pause = world.Hud.PauseMenu!;

        world.Host.TapKey(Key.Escape);
        world.Host.Step(2);
        Assert.True(pause.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal((GameplayPause.PauseTitle, GameplayPause.ResumeMissionQuestion), (pause.TitleTxt!.Text, pause.DescriptionTxt!.Text));
        Assert.Equal((GameplayPause.HomeCaption, GameplayPause.ResumeCaption), (ButtonBinding.Caption(pause.YesBtn), ButtonBinding.Caption(pause.NoBtn)));
        // With the time scale at 0 nothing is added to the clock, so thirty frames must leave
        // exactly the same value and no tolerance is needed.
        float frozen = Time.Elapsed;
        world.Host.Step(30);
        Assert.Equal(frozen, Time.Elapsed);

        // The No button is the one that goes on playing on both faces: Resume here, Continue
        // during a mission. Yes leads away, as Home or Leave.
        world.Press(pause.NoBtn);
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);

        Level mission = world.TakeMission(LevelType.Kill_Gangsters);
        world.Press(world.Hud.PauseBtn);
        float clock = world.Manager.CurrentTime;
        Assert.Equal((GameplayPause.QuitTitle, GameplayPause.LeaveQuestion), (pause.TitleTxt.Text, pause.DescriptionTxt.Text));
        Assert.Equal((GameplayPause.LeaveCaption, GameplayPause.ContinueCaption), (ButtonBinding.Caption(pause.YesBtn), ButtonBinding.Caption(pause.NoBtn)));
        world.Host.Step(30);
        Assert.Equal(clock, world.Manager.CurrentTime);

        // Leaving the mission does not close the menu: the game stays stopped and the same panel
        // changes from the quit face to the pause face.
        world.Press(pause.YesBtn);

        Assert.True(pause.GameObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(world.Manager.isOnMission);
        Assert.Equal((GameplayPause.PauseTitle, GameplayPause.ResumeGameQuestion), (pause.TitleTxt.Text, pause.DescriptionTxt.Text));
        // The same two buttons serve each face, so a change of face must replace their handlers.
        // With a count of 2, one press would also run the action of an earlier face.
        Assert.All(new[] { pause.YesBtn, pause.NoBtn }, b => Assert.Equal(1, ButtonBinding.HandlerCount(b)));
        world.Host.TapKey(Key.Escape);
        world.Host.Step(2);
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.Equal(1f, Time.TimeScale);
        Assert.NotNull(mission);
    }

    [Fact]
    public void The_sensitivity_slider_stores_what_it_shows()
    {
        using GameplayWorld world = GameplayWorld.Load();
        GameplayPause pause = world.Hud.PauseMenu!;
        world.Press(world.Hud.PauseBtn);
        Slider slider = pause.SensSlider!;
        Assert.Equal(2f, slider.Value);
        Assert.Equal("2.0", pause.SensTxt!.Text);
        Rect track = RectTransform.Of(slider.GameObject).ScreenRect;

        // The click lands 2 units short of the track's right end, at mid-height, so the value
        // comes close to the top of 10 without having to reach it; hence the range from 9.5.
        world.Host.Click(new System.Numerics.Vector2(track.X + track.Width - 2f, track.Y + track.Height * 0.5f));

        Assert.InRange(slider.Value, 9.5f, 10f);
        Assert.Equal(slider.Value, world.Host.Store.GetFloat("MouseSensitivity"), 4);
        Assert.Equal(slider.Value.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), pause.SensTxt.Text);
    }
}
