/*
 * Checks what the gameplay scene has set up once it is created and what follows in its first
 * frames. FlowScene.Load takes a callback that seeds the store and chooses the mode, the number of
 * players and missions and the order of the controllers. Assertions straight after Load see the
 * result of creation alone, while those after Step or RunFor see what needs a frame or a delay.
 * The last test registers its own small scene, because it needs two GameManager objects.
 */
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Flow;

public sealed class StartUpTests
{
    [Fact]
    public void Controllers_register_and_hand_over_the_player_in_creation_order()
    {
        using FlowScene scene = FlowScene.Load(s => s.Store = store => store.SetInt("TotalCash", 1234));

        // Creation: the mission-mode controller has chosen the player before the free-roam one takes it.
        Assert.Same(scene.Players[0], scene.Controller.player);
        Assert.Same(scene.Players[0].Transform.GetChild(0).GameObject, scene.Controller.playerHead);
        Assert.Same(scene.Controller.player, scene.Manager.PlayerPreb);
        Assert.Same(scene.Controller, RZ_GameController.Instance);
        Assert.Same(scene.Manager, GameManager.Instance);
        Assert.Same(scene.Hud, scene.Controller.RefClass.UiManager);
        Assert.Same(scene.Spawner, scene.Controller.RefClass.creatAI);
        // Nothing stored a sensitivity, so creation itself must have written the default of 2.
        Assert.Equal(2f, scene.Store.GetFloat("MouseSensitivity"));

        // Nothing below is claimed for the moment of creation: the mission list, the cash text and
        // the kill targets are checked only after one frame.
        scene.Host.Step();

        Assert.Same(scene.Hud.MissionReceived, scene.Manager.MissionReceived);
        Assert.Equal(scene.Points.Select(p => p.GameObject), scene.Manager.TotalMissions);
        Assert.Equal("$ 1234", scene.Hud.CashTxt);
        RZ_GameController.KillCount k = scene.Controller.killCount;
        Assert.Equal((2, 2, 2), (k.enemiesKill, k.civilianKill, k.policeKill));
        Assert.Equal((0, 0, 0), (k.enemiesKillCount, k.civilianKillCount, k.policeKillCount));
    }

    [Fact]
    public void Stored_sensitivity_is_kept()
    {
        using FlowScene scene = FlowScene.Load(s => s.Store = store => store.SetFloat("MouseSensitivity", 0.7f));

        // 0.7 differs from the default of 2, so this fails if start-up overwrites an existing
        // value.
        Assert.Equal(0.7f, scene.Store.GetFloat("MouseSensitivity"));
    }

    /// <summary>
    /// With three players the valid indexes are 0 to 2, so 3 and -1 fall back to player 0. A
    /// missing key also gives player 0, but without the log line that a bad index causes.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 0)]
    [InlineData(-1, 0)]
    public void Stored_character_picks_the_player_and_a_bad_index_falls_back_to_the_first(int? stored, int expected)
    {
        var lines = new List<string>();
        Action<string> sink = Log.Sink;
        // The sink is static, so it is put back in the finally block; otherwise later log lines
        // would go on landing in this test's list.
        Log.Sink = lines.Add;
        try
        {
            using FlowScene scene = FlowScene.Load(s =>
            {
                s.Players = 3;
                if (stored is int index) s.Store = store => store.SetInt("CurrentPlayer", index);
            });

            Assert.Same(scene.Players[expected], scene.Controller.player);
            Assert.Same(scene.Players[expected], scene.Manager.PlayerPreb);
            bool outside = stored is int i && (i < 0 || i >= 3);
            Assert.Equal(outside, lines.Any(l => l.Contains("playable characters", StringComparison.Ordinal)));
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    /// <summary>
    /// In this order the manager is created before the controller has chosen a player, so the
    /// hand-over cannot happen at creation and must come with the first frame.
    /// </summary>
    [Fact]
    public void A_free_roam_controller_made_first_still_gets_the_player_on_its_first_frame()
    {
        using FlowScene scene = FlowScene.Load(s => s.ManagerBeforeController = true);

        scene.Host.Step();

        Assert.Same(scene.Controller.player, scene.Manager.PlayerPreb);
        // Needed beside the comparison above, which would also pass if both players were null.
        Assert.NotNull(scene.Manager.PlayerPreb);
    }

    /// <summary>
    /// With three missions, 7 and -3 fall back to mission 0. Just the chosen mission's object is
    /// active, and the player takes both position and rotation from its start.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 0)]
    [InlineData(-3, 0)]
    public void Mission_mode_sets_up_the_stored_mission_and_places_the_player(int? stored, int expected)
    {
        using FlowScene scene = FlowScene.Load(s =>
        {
            s.Mode = GameType.Mission;
            s.Missions = 3;
            if (stored is int index) s.Store = store => store.SetInt("GameMission", index);
        });

        Assert.Equal(expected, scene.Controller.currentMission);
        for (int i = 0; i < 3; i++) Assert.Equal(i == expected, scene.Missions[i].missionObject!.ActiveSelf);
        Transform start = scene.Missions[expected].playerPosition!;
        Assert.Equal(start.Position, scene.Controller.player!.Transform.Position);
        Assert.Equal(start.Rotation, scene.Controller.player.Transform.Rotation);
    }

    [Fact]
    public void Free_roam_sets_up_no_scripted_mission()
    {
        using FlowScene scene = FlowScene.Load(s => s.Missions = 2);

        Assert.All(scene.Missions, m => Assert.False(m.missionObject!.ActiveSelf));
        Assert.Equal(System.Numerics.Vector3.Zero, scene.Controller.player!.Transform.Position);
    }

    [Theory]
    [InlineData(GameType.Free, false)]
    [InlineData(GameType.Mission, true)]
    public void Task_list_follows_the_mode_three_seconds_after_start(GameType mode, bool shown)
    {
        using FlowScene scene = FlowScene.Load(s => s.Mode = mode);
        GameObject list = scene.Hud.tasksPanel!.Transform.Parent!.GameObject;
        // The list is first set to the opposite state, so the change can be seen in both modes.
        // Checks at 2.9 and 3.1 seconds enclose the delay.
        list.SetActive(!shown);

        scene.Host.RunFor(2.9f);
        Assert.Equal(!shown, list.ActiveSelf);
        scene.Host.RunFor(0.2f);

        Assert.Equal(shown, list.ActiveSelf);
    }

    [Fact]
    public void A_second_free_roam_controller_removes_itself()
    {
        GameManager? first = null, second = null;
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Gameplay", 1, _ =>
        {
            new GameObject("RZ_GameController").AddComponent<RZ_GameController>().gameType = GameType.Free;
            first = new GameObject("GameManager").AddComponent<GameManager>();
            second = new GameObject("GameManager copy").AddComponent<GameManager>();
            // A short call time gives a copy that kept running the chance to set missionCall
            // within the 120 steps.
            second.NewMissionCallTime = 1f;
        }));
        host.LoadScene("Gameplay");

        host.Step(120);

        Assert.Same(first, GameManager.Instance);
        // A destroyed component compares equal to null although the variable still refers to it,
        // which is why its field can be read on the next line.
        Assert.True(second == null, "the copy is destroyed");
        Assert.False(second!.missionCall, "the copy never ran a frame");
    }
}
