/*
 * Checks how mission mode turns kills into police calls, task progress and rewards, how a
 * mission's end is paid and shown, and how the next mission is drawn. Each scene test loads a
 * FlowScene whose setup callbacks fill the store and the mission content, then drives the
 * controller, the mission script or a dialog directly. Results are read back from the kill
 * counters, the spawner's recorded calls, the HUD and the stored cash. The stored cash and the
 * cash text are checked separately, because the store takes a gain at once while the text counts
 * up to it.
 */
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Flow;

public sealed class MissionModeTests
{
    /// <summary>
    /// Sets the defaults before running the caller's callback, so a test can override the mode or
    /// the three missions as well as add to them.
    /// </summary>
    private static FlowScene MissionScene(Action<FlowSetup>? more = null) => FlowScene.Load(s =>
    {
        s.Mode = GameType.Mission;
        s.Missions = 3;
        more?.Invoke(s);
    });

    [Fact]
    public void Every_second_civilian_calls_the_police_when_they_are_switched_on()
    {
        using FlowScene scene = MissionScene();
        scene.Host.Step();
        // Taken before any kill, so the comparison at the end shows that civilian deaths left the
        // text untouched.
        string targetCounter = scene.Hud.GangsterKillCountTxt;

        scene.Controller.EnemyDead(RZ.Type.Civilian);
        Assert.Equal(1, scene.Controller.killCount.civilianKillCount);
        Assert.Empty(scene.Spawner.Calls);
        scene.Controller.EnemyDead(RZ.Type.Civilian);

        // The second death triggers the call and puts civilianKillCount back to 0, so the third
        // death starts a new pair at 1. totalCivilianKill is not reset and reaches 3.
        Assert.Equal(["officers 2", "vehicles 1"], scene.Spawner.Calls);
        Assert.Equal(0, scene.Controller.killCount.civilianKillCount);
        scene.Controller.EnemyDead(RZ.Type.Civilian);
        Assert.Equal(1, scene.Controller.killCount.civilianKillCount);
        // Civilians are not the task's target: the target counter never shows them.
        Assert.Equal(targetCounter, scene.Hud.GangsterKillCountTxt);
        Assert.Equal(3, scene.Controller.killCount.totalCivilianKill);
        Assert.Equal(0, scene.Controller.killCount.totalEnemiesKill);
    }

    [Fact]
    public void Civilians_call_no_police_while_the_spawner_has_them_switched_off()
    {
        using FlowScene scene = MissionScene(s => s.SpawnerPolice = false);
        scene.Host.Step();

        // Four deaths make two full pairs, which would have called the police twice with the
        // spawner's police switched on.
        for (int i = 0; i < 4; i++) scene.Controller.EnemyDead(RZ.Type.Civilian);

        Assert.Empty(scene.Spawner.Calls);
        Assert.Equal(0, scene.Controller.killCount.civilianKillCount);
    }

    [Fact]
    public void The_second_police_officer_calls_the_police_off_and_also_counts_as_an_enemy()
    {
        using FlowScene scene = MissionScene();
        scene.Host.Step();

        scene.Controller.EnemyDead(RZ.Type.PoliceMan);
        Assert.Equal("1/2", scene.Hud.GangsterKillCountTxt);
        Assert.Empty(scene.Spawner.Calls);
        scene.Controller.EnemyDead(RZ.Type.PoliceMan);

        Assert.Equal(["off"], scene.Spawner.Calls);
        RZ_GameController.KillCount k = scene.Controller.killCount;
        // The second officer ends the police pair, so policeKillCount returns to 0 while
        // policeKill stays at its target of 2.
        Assert.Equal((2, 0), (k.policeKill, k.policeKillCount));
        // The task counter reads 1 of 2 after both deaths, yet totalEnemiesKill below is 2. The
        // totals therefore cannot be derived from the task counter.
        Assert.Equal((2, 1), (k.enemiesKill, k.enemiesKillCount));
        Assert.Equal("1/2", scene.Hud.GangsterKillCountTxt);
        Assert.Equal((2, 2), (k.totalPoliceManKill, k.totalEnemiesKill));
    }

    [Fact]
    public void A_fight_task_keeps_its_kill_target_past_the_first_frame_and_its_last_kill_ends_it()
    {
        MissionCheckPoint? fight = null;
        GameObject? enemies = null;
        GameObject? second = null;
        using FlowScene scene = MissionScene(s =>
        {
            s.ScriptTasks = 2;
            s.MissionContent = (i, content) =>
            {
                // The content callback receives the mission's index; only the first mission gets
                // check points here.
                if (i != 0) return;
                enemies = new GameObject("Enemies", content.Transform);
                // Starts inactive so that the later assertion can prove that reaching the fight
                // point is what brings the enemies out.
                enemies.SetActive(false);
                fight = new GameObject("FightPoint", content.Transform).AddComponent<MissionCheckPoint>();
                fight.priorityIndex = 0;
                fight.missionType = MissionTypes.EleminateEnemy;
                fight.enemiesKills = 3;
                fight.missionObject = enemies;
                MissionCheckPoint reach = new GameObject("ReachPoint", content.Transform).AddComponent<MissionCheckPoint>();
                reach.priorityIndex = 1;
                reach.missionType = MissionTypes.ReachAtPoint;
                second = reach.GameObject;
            };
        });
        scene.Host.Step();
        RZ_MissionManager script = scene.Script!;
        // The target comes from the check point's enemiesKills and must still be 3 once a frame
        // has run.
        Assert.Equal(3, scene.Controller.killCount.enemiesKill);
        Assert.Equal(2, script.maxMissionPoints);
        Assert.False(second!.ActiveSelf, "only the first check point waits in the world");
        Assert.Equal("ChekPoint_EleminateEnemy", script.missionPoints.detail[0]!.name);

        script.ReachCheckPoint(fight!);
        Assert.False(fight!.GameObject.ActiveSelf);
        Assert.True(scene.Hud.tasksPanel!.Transform.GetChild((int)MissionTypes.EleminateEnemy).GameObject.ActiveSelf);
        // The check point hides and the task panel shows within the ReachCheckPoint call; the
        // enemies are checked only after another frame.
        scene.Host.Step();
        Assert.True(enemies!.ActiveSelf);

        scene.Controller.EnemyDead(RZ.Type.Soldier);
        scene.Controller.EnemyDead(RZ.Type.Commando);
        // Two of three kills leave the task open. Soldiers and commandos count towards the same
        // target.
        Assert.False(script.missionPoints.detail[0]!.isCompleted);
        scene.Controller.EnemyDead(RZ.Type.Soldier);

        Assert.True(script.missionPoints.detail[0]!.isCompleted);
        Assert.True(scene.Hud.IsTaskChecked((int)MissionTypes.EleminateEnemy));
        // The next check point appears after a delay, so the test polls for up to 1.3 seconds
        // instead of checking at once.
        Assert.True(scene.RunUntil(() => second.ActiveSelf, 1.3f));
        // Panel children are indexed by the MissionTypes value; the None child is the hint shown
        // between two tasks.
        Assert.True(scene.Hud.tasksPanel.Transform.GetChild((int)MissionTypes.None).GameObject.ActiveSelf);
    }

    [Fact]
    public void Reaching_the_last_point_completes_the_mission_two_seconds_later()
    {
        MissionCheckPoint? reach = null;
        using FlowScene scene = MissionScene(s =>
        {
            s.ScriptTasks = 1;
            s.MissionContent = (i, content) =>
            {
                if (i != 0) return;
                reach = new GameObject("ReachPoint", content.Transform).AddComponent<MissionCheckPoint>();
                reach.missionType = MissionTypes.ReachAtPoint;
            };
        });
        scene.Host.Step();

        scene.Script!.PlayerTouched(reach!.GameObject);
        // The two checks sit on either side of the two-second delay: 1.9 seconds is too early, 2.1
        // seconds is past it.
        scene.Host.RunFor(1.9f);
        Assert.False(scene.Hud.MissionCompleted!.GameObject.ActiveSelf);
        scene.Host.RunFor(0.2f);

        Assert.True(scene.Hud.MissionCompleted.GameObject.ActiveSelf);
        Assert.False(scene.Hud.tasksPanel!.Transform.GetChild((int)MissionTypes.None).GameObject.ActiveSelf, "no hint after the last task");
    }

    /// <summary>
    /// The completion column fits 100 for each enemy, officers included, 20 more for each officer,
    /// and 10 less for an unpaired civilian. The first row gives 7 * 100 + 2 * 20 - 10 = 730. A
    /// lone civilian makes completion negative, while the failure reward stays at 0.
    /// </summary>
    [Theory]
    [InlineData(5, 2, 3, 730, 370)]
    [InlineData(0, 0, 1, -10, 0)]
    [InlineData(0, 0, 0, 0, 0)]
    [InlineData(1, 0, 2, 100, 50)]
    [InlineData(0, 1, 3, 110, 50)]
    public void Rewards_follow_enemies_police_and_the_civilians_towards_the_next_call(int soldiers, int police, int civilians, int completion, int failure)
    {
        RZ_GameController.KillCount k = Kills(soldiers, police, civilians);

        Assert.Equal(completion, RZ_GameController.CompleteRewardFor(k));
        Assert.Equal(failure, RZ_GameController.FailRewardFor(k));
    }

    [Theory]
    [InlineData(true, 730)]
    [InlineData(false, 370)]
    public void The_end_of_a_mission_pays_once_with_a_counting_display(bool completed, int reward)
    {
        using FlowScene scene = MissionScene(s => s.Store = store => store.SetInt("TotalCash", 1000));
        scene.Host.Step();
        // The same kills as the first row of the reward theory, which is where 730 and 370 come
        // from.
        for (int i = 0; i < 5; i++) scene.Controller.EnemyDead(RZ.Type.Soldier);
        for (int i = 0; i < 2; i++) scene.Controller.EnemyDead(RZ.Type.PoliceMan);
        for (int i = 0; i < 3; i++) scene.Controller.EnemyDead(RZ.Type.Civilian);

        if (completed) scene.Controller.MissionCompleted();
        else scene.Controller.MissionFailed();

        MissionResultDialog dialog = completed ? scene.Hud.MissionCompleted! : scene.Hud.MissionFailed!;
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.Equal(reward, dialog.reward);
        Assert.Equal(completed ? RZ_GameController.CompletedMessage : RZ_GameController.FailedMessage, dialog.des);
        Assert.Equal(1000 + reward, scene.Cash);
        // The store already holds the full sum while the text starts one dollar above the old
        // total. It gains a dollar a frame, so nine more frames lead to 1010.
        Assert.Equal("$ 1001", scene.Hud.CashTxt);
        scene.Host.Step(9);
        Assert.Equal("$ 1010", scene.Hud.CashTxt);
        // The time limit allows for one dollar a frame at 60 frames a second plus a second of
        // slack: 730 / 60 + 1 is about 13.2 seconds.
        Assert.True(scene.RunUntil(() => scene.Hud.CashTxt == $"$ {1000 + reward}", reward / 60f + 1f));
        // Extra frames prove that the count stops at the total instead of running past it.
        scene.Host.Step(3);
        Assert.Equal($"$ {1000 + reward}", scene.Hud.CashTxt);

        // The dialog types its text out over time; the reward is accepted only once that has
        // finished.
        Assert.True(scene.RunUntil(() => dialog.IsTyped, 2f));
        dialog.AcceptReward();

        // Accepting leads to the main menu but adds nothing, because the reward was paid when the
        // mission ended.
        Assert.Equal(1000 + reward, scene.Cash);
        Assert.Equal("MainMenu", GameObject.FindObjectOfType<RecordingLoadingPanel>()!.Requested);
    }

    [Fact]
    public void Completion_adds_the_mission_kills_to_the_profile()
    {
        using FlowScene scene = MissionScene(s => s.Store = store =>
        {
            store.SetInt("Kills_Gangster", 40);
            store.SetInt("Kills_Civilians", 6);
        });
        scene.Host.Step();
        for (int i = 0; i < 3; i++) scene.Controller.EnemyDead(RZ.Type.Soldier);
        scene.Controller.EnemyDead(RZ.Type.Civilian);

        scene.Controller.MissionCompleted();

        // The kills are added to the stored figures, not written over them: 40 + 3 and 6 + 1.
        Assert.Equal(43, scene.Store.GetInt("Kills_Gangster"));
        Assert.Equal(7, scene.Store.GetInt("Kills_Civilians"));
    }

    [Fact]
    public void A_negative_completion_reward_lowers_the_cash_at_once()
    {
        using FlowScene scene = MissionScene(s => s.Store = store => store.SetInt("TotalCash", 5));
        scene.Host.Step();
        scene.Controller.EnemyDead(RZ.Type.Civilian);

        scene.Controller.MissionCompleted();

        // One civilian costs 10, so 5 becomes -5. The text shows it without a count, and neither
        // the cash nor the reward is clamped at zero.
        Assert.Equal(-5, scene.Cash);
        Assert.Equal("$ -5", scene.Hud.CashTxt);
        Assert.Equal(-10, scene.Hud.MissionCompleted!.reward);
    }

    [Fact]
    public void Only_the_first_failure_counts_for_a_dead_player()
    {
        using FlowScene scene = MissionScene(s => s.Store = store => store.SetInt("TotalCash", 100));
        scene.Host.Step();
        scene.Controller.EnemyDead(RZ.Type.Soldier);
        BasicPlayerCharacter player = scene.PlayerCharacter;
        // The lethal hit brings up only the death panel; the mission fails on the next hit the
        // dead player takes.
        player.TakeHit(500f);
        Assert.True(scene.Hud.playerDeadUI!.GameObject.ActiveSelf);
        Assert.False(scene.Hud.MissionFailed!.GameObject.ActiveSelf);

        player.TakeHit(10f);
        Assert.True(scene.Hud.MissionFailed.GameObject.ActiveSelf);
        // The failed dialog takes the death panel's place rather than showing over it.
        Assert.False(scene.Hud.playerDeadUI.GameObject.ActiveSelf);
        Assert.True(scene.Hud.Modals.IsTop(scene.Hud.MissionFailed.GameObject));
        // One soldier is worth 50 on failure, giving 100 + 50. Further hits and a late completion
        // must leave this sum alone.
        Assert.Equal(150, scene.Cash);
        player.TakeHit(10f);
        player.TakeHit(10f);
        scene.Controller.MissionCompleted();

        Assert.Equal(150, scene.Cash);
        Assert.False(scene.Hud.MissionCompleted!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_fall_zone_fails_the_mission()
    {
        LowerGround? fall = null;
        using FlowScene scene = MissionScene(s =>
        {
            s.ScriptTasks = 1;
            // The callback can run for more than one mission; the null-coalescing assignment
            // creates a zone only on the first call and keeps that one.
            s.MissionContent = (i, content) => fall ??= new GameObject("Fall", content.Transform).AddComponent<LowerGround>();
        });
        scene.Host.Step();

        scene.Script!.PlayerTouched(fall!.GameObject);

        Assert.True(scene.Hud.MissionFailed!.GameObject.ActiveSelf);
        Assert.True(scene.Controller.IsMissionEnded);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Setting_the_cash_by_zero_or_less_shows_the_total_at_once(int stored)
    {
        using FlowScene scene = MissionScene(s => s.Store = store => store.SetInt("TotalCash", stored));
        scene.Host.Step();

        // The argument is a change to the total, not a new total, so zero only refreshes the text.
        scene.Controller.SetTotalCash(0);
        Assert.Equal($"$ {stored}", scene.Hud.CashTxt);
        scene.Controller.SetTotalCash(-3);

        Assert.Equal($"$ {stored - 3}", scene.Hud.CashTxt);
        Assert.Equal(stored - 3, scene.Cash);
        // updateMin and updateMax hold the totals before and after the last change. For a loss
        // they run downwards, for example from 5 to 2, and later frames must not move the text.
        Assert.Equal((stored, stored - 3), (scene.Controller.updateMin, scene.Controller.updateMax));
        scene.Host.Step(3);
        Assert.Equal($"$ {stored - 3}", scene.Hud.CashTxt);
    }

    [Fact]
    public void A_second_gain_during_a_count_up_jumps_to_the_first_total_and_counts_on()
    {
        using FlowScene scene = MissionScene(s => s.Store = store => store.SetInt("TotalCash", 0));
        scene.Host.Step();
        scene.Controller.SetTotalCash(100);
        scene.Host.Step(10);
        // The call itself shows the first dollar and ten frames add ten more.
        Assert.Equal("$ 11", scene.Hud.CashTxt);

        scene.Controller.SetTotalCash(50);

        // The unfinished count is cut short at its goal of 100, and the new one shows its first
        // dollar straight away: 100 + 1.
        Assert.Equal("$ 101", scene.Hud.CashTxt);
        Assert.True(scene.RunUntil(() => scene.Hud.CashTxt == "$ 150", 2f));
        Assert.Equal(150, scene.Cash);
        scene.Host.Step(3);
        Assert.Equal("$ 150", scene.Hud.CashTxt);
    }

    /// <summary>
    /// The stored index may be missing, in range, negative or beyond the last mission; none of
    /// these may change the range drawn from.
    /// </summary>
    [Theory]
    [InlineData(5, null)]
    [InlineData(5, 0)]
    [InlineData(5, 3)]
    [InlineData(5, -2)]
    [InlineData(5, 40)]
    [InlineData(2, 1)]
    [InlineData(2, 0)]
    public void Next_mission_is_drawn_from_one_upward(int missions, int? stored)
    {
        using FlowScene scene = FlowScene.Load(s =>
        {
            s.Mode = GameType.Mission;
            s.Missions = missions;
            if (stored is int index) s.Store = store => store.SetInt("GameMission", index);
        });
        var seen = new HashSet<int>();
        for (int round = 0; round < 200; round++)
        {
            // Writing the index back makes each draw start from the same stored value. With null,
            // each draw follows on from the one before.
            if (stored is int index) scene.Store.SetInt("GameMission", index);
            scene.Controller.SetNextMission();
            seen.Add(scene.Store.GetInt("GameMission"));
        }

        // Mission 0 is never drawn when there are at least two. With five missions the range is 1
        // to 4, with two only 1, so a stored 1 can come up again.
        Assert.All(seen, n => Assert.InRange(n, 1, missions - 1));
        // The draw is random: 200 rounds make it very unlikely that one of at most four values is
        // missed.
        Assert.Equal(missions - 1, seen.Count);
    }

    /// <summary>
    /// With one mission or none, the range from 1 to missions - 1 is empty, so index 0 is stored,
    /// even over an earlier 2 or 3.
    /// </summary>
    [Theory]
    [InlineData(1, null)]
    [InlineData(1, 3)]
    [InlineData(0, 2)]
    public void With_fewer_than_two_missions_the_next_one_is_the_first(int missions, int? stored)
    {
        using FlowScene scene = FlowScene.Load(s =>
        {
            s.Mode = GameType.Mission;
            s.Missions = missions;
            if (stored is int index) s.Store = store => store.SetInt("GameMission", index);
        });

        scene.Controller.SetNextMission();

        Assert.Equal(0, scene.Store.GetInt("GameMission"));
    }

    [Fact]
    public void The_next_button_chooses_the_next_mission_and_does_not_pay_twice()
    {
        using FlowScene scene = MissionScene(s => s.Store = store => store.SetInt("TotalCash", 0));
        scene.Host.Step();
        scene.Controller.EnemyDead(RZ.Type.Soldier);
        scene.Controller.MissionCompleted();
        MissionCompleted dialog = scene.Hud.MissionCompleted!;
        Assert.True(scene.RunUntil(() => dialog.IsTyped, 2f));
        Assert.True(dialog.NextButton!.ActiveSelf);

        dialog.NextMission();

        // The 100 for one soldier was paid at completion; pressing next must not add it again.
        Assert.Equal(100, scene.Cash);
        // Three missions leave 1 and 2 to draw from.
        Assert.InRange(scene.Store.GetInt("GameMission"), 1, 2);
        Assert.Equal("GamePlay", GameObject.FindObjectOfType<RecordingLoadingPanel>()!.Requested);
        Assert.False(dialog.GameObject.ActiveSelf);
    }

    [Fact]
    public void Without_a_loading_panel_the_reward_is_paid_once_and_the_dialog_stays()
    {
        using FlowScene scene = FlowScene.Load(s =>
        {
            // This test runs outside mission mode: a gangster level with a target of one, so a
            // single reported kill completes it.
            s.GangsterKills = [FlowScene.Level(LevelType.Kill_Gangsters, reward: 300, target: 1)];
            s.Store = store => store.SetInt("TotalCash", 0);
        });
        scene.Host.Step();
        scene.Accept(LevelType.Kill_Gangsters);
        scene.Manager.UpdateGangsterKills();
        MissionCompleted dialog = scene.Hud.MissionCompleted!;
        // A name that matches no panel makes the scene change impossible, which leaves the dialog
        // open for a second press.
        dialog.loadingPanel = "NoSuchPanel";
        Assert.True(scene.RunUntil(() => dialog.IsTyped, 2f));

        dialog.AcceptReward();
        dialog.AcceptReward();

        Assert.Equal(300, scene.Cash);
        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.True(dialog.AcceptBtn!.ActiveSelf);
        Assert.Null(dialog.OpenedScene);
    }

    /// <summary>
    /// Builds the counters as the controller would leave them: an officer is also an enemy, and
    /// only an unpaired civilian stays in civilianKillCount, so 3 civilians give 1.
    /// </summary>
    private static RZ_GameController.KillCount Kills(int soldiers, int police, int civilians)
    {
        var k = new RZ_GameController.KillCount
        {
            totalEnemiesKill = soldiers + police,
            totalPoliceManKill = police,
            totalCivilianKill = civilians,
            civilianKillCount = civilians % 2,
        };
        return k;
    }
}
