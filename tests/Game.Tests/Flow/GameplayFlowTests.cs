/*
 * Checks that GameplayFlow.Build wires the HUD, manager, controller and mission points together,
 * and that a mission from the real catalogue can be played on the result. Build runs inside the
 * scene's registration callback, so the parts exist only after LoadScene, and one step follows
 * before they are used.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Flow;

public sealed class GameplayFlowTests
{
    [Theory]
    [InlineData(GameType.Free)]
    [InlineData(GameType.Mission)]
    public void The_flow_is_built_in_the_order_its_controllers_need(GameType mode)
    {
        GameplayFlow.Parts? parts = null;
        GameObject? player = null;
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Gameplay", 1, _ =>
        {
            player = new GameObject("Player") { Tag = MissionPoint.PlayerTag };
            player.AddComponent<BasicPlayerCharacter>();
            parts = GameplayFlow.Build(mode, [player], [(LevelType.Kill_Gangsters, new Vector3(5f, 0f, 5f)), (LevelType.Bike_Steeling_Roaming, new Vector3(-5f, 0f, 9f))]);
        }));
        host.LoadScene("Gameplay");
        host.Step();

        Assert.Same(player, parts!.Manager.PlayerPreb);
        Assert.Same(parts.Hud, parts.Controller.RefClass.UiManager);
        Assert.Same(parts.Hud.MissionReceived, parts.Manager.MissionReceived);
        Assert.Equal(2, parts.Manager.TotalMissions.Count);
        Assert.Equal(new Vector3(-5f, 0f, 9f), parts.Manager.TotalMissions[1].Transform.Position);
        // Points are created in both modes but are active only in free roam, so the count above is
        // 2 either way.
        Assert.Equal(mode == GameType.Free, parts.Manager.TotalMissions[0].ActiveInHierarchy);
        Assert.All(new[] { parts.Manager.UltimateKills, parts.Manager.GangsterKills, parts.Manager.Vehicle_Roaming, parts.Manager.Bike_Roaming },
            catalogue => Assert.NotEmpty(catalogue));
    }

    [Fact]
    public void A_catalogue_gangster_mission_plays_to_its_reward()
    {
        GameplayFlow.Parts? parts = null;
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Gameplay", 1, _ =>
        {
            var player = new GameObject("Player");
            player.AddComponent<BasicPlayerCharacter>();
            parts = GameplayFlow.Build(GameType.Free, [player], [(LevelType.Kill_Gangsters, Vector3.Zero)]);
        }));
        // Stored before the scene loads, so the balance is in place when the flow is built.
        host.Store.SetInt("TotalCash", 100);
        host.LoadScene("Gameplay");
        host.Step();
        GameManager manager = parts!.Manager;

        manager.TotalMissions[0].GetComponent<MissionPoint>()!.PlayerEntered();
        parts.Hud.MissionReceived!.AcceptMission();
        // Target and reward are read from the mission offered, so the test holds when catalogue
        // numbers change.
        Level mission = manager.CurrentMission;
        for (int i = 0; i < mission.target; i++) manager.UpdateGangsterKills();
        MissionCompleted dialog = parts.Hud.MissionCompleted!;
        Assert.True(host.RunUntil(() => dialog.IsTyped, 3f));
        // Restarting pays the reward too, so leaving by this button loses nothing.
        dialog.RestartGame();

        Assert.Equal(100 + mission.rewardOfLevel, host.Store.GetInt("TotalCash"));
        Assert.Equal($"$ {100 + mission.rewardOfLevel}", parts.Hud.CashTxt);
    }
}
