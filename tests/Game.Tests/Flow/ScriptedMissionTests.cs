using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Tests.Verbs;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;
using RZ.Enemy;

namespace ConcreteCrown.Game.Tests.Flow;

/// <summary>
/// Scripted missions' parts in the real gameplay scene in mission mode: armour that comes to the
/// player, no phone offers, the roof's stair and edge, the quay's fall and retry. The missions
/// played through by the controls are in Missions/.
/// </summary>
public sealed class ScriptedMissionTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Their_armour_comes_to_a_player_who_waits_at_the_tank_battle(int mission)
    {
        using var game = new MissionGame(mission);
        int battle = MissionCatalogue.Plans(CityLayout.Generate(CityLayout.GameSeed))[mission].Tasks.ToList().FindIndex(t => t.Kind == MissionTypes.TanksBattle);
        Assert.True(battle > 0);
        for (int i = 0; i <= battle; i++)
        {
            Assert.True(game.Host.RunUntil(() => game.Script.missionPoints.detail[i]!.checkPoint!.ActiveSelf, 3f));
            MissionCheckPoint point = game.Script.missionPoints.detail[i]!.checkPoint!.GetComponent<MissionCheckPoint>()!;
            game.Script.ReachCheckPoint(point);
            if (i < battle && point.IsFightTask) for (int k = 0; k < point.enemiesKills; k++) game.Controller.EnemyDead(RZ.Type.Soldier);
            else if (i < battle) game.Script.ActiveCurrentMissionPoint();
        }
        Vector3 at = game.Script.missionPoints.detail[battle]!.checkPoint!.Transform.Position;
        game.Go(at);

        // Standing still, the player is found: every tank comes within its range and fights.
        Assert.True(game.Host.RunUntil(() =>
        {
            RZ.Tank.TankAIController[] tanks = GameObject.FindObjectsOfType<RZ.Tank.TankAIController>();
            return tanks.Length == 2 && tanks.All(t => t.state is RZ.Tank.State.CHASE or RZ.Tank.State.AIMING or RZ.Tank.State.FIRE or RZ.Tank.State.RELOAD
                && Vector3.Distance(t.Transform.Position, at) < ArmourTemplates.TankRange);
        }, 60f), "the enemy tanks close in");
    }

    [Fact]
    public void No_phone_offer_rings_over_a_scripted_mission()
    {
        using var game = new MissionGame(0);
        bool rang = false;
        GameSession.Current.CallerChanged += ringing => rang |= ringing;

        game.Host.RunFor(GameManager.CallSoon + 5f);

        Assert.False(rang, "the phone offered a free-roam job during the mission");
        Assert.False(game.Hud.CallerPanel!.ActiveSelf);
    }

    [Fact]
    public void The_warehouse_roof_is_climbed_by_its_stair_and_walking_off_its_edge_fails_the_mission_once()
    {
        using var game = new MissionGame(0, cash: 500);
        RooftopPlan roof = Assert.Single(MissionCatalogue.Plans(CityLayout.Generate(CityLayout.GameSeed))[0].Rooftops);
        Assert.Equal(Compass.East, roof.StairFace);
        AreaRect walls = roof.Building.Footprint;
        ThirdPersonCamera rig = game.Player.GetComponent<ThirdPersonController>()!.CameraRig!;
        Transform player = game.Player.Transform;

        // From the yard, up the stair along the east wall to the landing at its top.
        game.Go(new Vector3(walls.MaxX + 0.8f, roof.Building.BaseCentre.Y, walls.MaxZ + 1f));
        rig.Yaw = 180f;
        game.Host.KeyDown(Key.W);
        bool landed = game.Host.RunUntil(() => player.Position.Y > roof.DeckHeight - 0.05f, 25f);
        game.Host.RunFor(0.5f);
        game.Host.KeyUp(Key.W);
        Assert.True(landed, $"the stair's top is reached (player at {player.Position})");

        // Across the roof: walking on it is safe.
        rig.Yaw = -90f;
        game.Host.KeyDown(Key.W);
        Assert.True(game.Host.RunUntil(() => player.Position.X < walls.Centre.X, 10f), "the player walks onto the roof");
        Assert.InRange(player.Position.Y, roof.DeckHeight - 0.05f, roof.DeckHeight + 0.1f);
        Assert.False(game.Hud.MissionFailed!.GameObject.ActiveSelf, "the stair and the roof are no fall");

        // On over the far edge.
        Assert.True(game.Host.RunUntil(() => game.Hud.MissionFailed.GameObject.ActiveSelf, 10f), "going over the roof's edge fails the mission");
        game.Host.KeyUp(Key.W);
        int afterFail = game.Host.Store.GetInt("TotalCash");
        game.Host.RunFor(3f);
        Assert.Equal(afterFail, game.Host.Store.GetInt("TotalCash"));
        Assert.True(game.Controller.IsMissionEnded);
    }

    [Fact]
    public void Falling_off_the_quay_fails_the_mission_once_and_retry_plays_the_same_mission_again()
    {
        using var game = new MissionGame(1, cash: 500);
        game.Go(new Vector3(0f, -3f, 240f));
        Assert.True(game.Host.RunUntil(() => game.Hud.MissionFailed!.GameObject.ActiveSelf, 3f), "the harbour water fails the mission");
        // The dialog speaks of this mission, not of a free-roam level.
        (string _, string name, string brief) = MissionCatalogue.Titles[1];
        Assert.Equal($"{name}: {brief}", game.Hud.MissionFailed!.objTxt);
        int afterFail = game.Host.Store.GetInt("TotalCash");
        game.Go(new Vector3(10f, -3f, 245f));
        game.Host.RunFor(1f);
        Assert.Equal(afterFail, game.Host.Store.GetInt("TotalCash"));

        GameObject retry = game.Hud.MissionFailed!.RestartBtn!;
        Assert.True(game.Host.RunUntil(() => retry.ActiveInHierarchy, 10f));
        Assert.Equal(GameplayScene.RetryCaption, retry.GetComponentInChildren<Label>()!.Text);
        game.Hud.MissionFailed.RestartGame();
        Assert.True(game.Host.RunUntil(() => RZ_GameController.Instance is { } c && c != game.Controller && c.player != null, 20f), "the scene loads again");

        RZ_GameController again = RZ_GameController.Instance!;
        Assert.Equal(1, game.Host.Store.GetInt("GameMission"));
        Assert.True(again.missions[1].missionObject!.ActiveSelf, "the same mission is set up");
        Assert.False(again.IsMissionEnded);
    }
}
