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
/// Each scripted mission played in the real gameplay scene in mission mode, at a coarse frame
/// step: the bot goes to every check point, does its task (buys at the store, fights, gets in),
/// and the mission ends in the completed dialog with its reward in the stored cash.
/// </summary>
public sealed class ScriptedMissionTests
{
    public static TheoryData<int> Missions() => [0, 1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Missions))]
    public void A_mission_is_played_from_its_first_check_point_to_the_completed_dialog(int mission)
    {
        using var game = new MissionGame(mission);
        IReadOnlyList<MissionPlan> plans = MissionCatalogue.Plans(CityLayout.Generate(CityLayout.GameSeed));
        MissionPlan plan = plans[mission];
        Assert.Equal(6, game.Controller.missions.Count);
        Assert.True(game.Controller.missions[mission].missionObject!.ActiveSelf);
        Assert.Equal(plan.Tasks.Count, game.Script.maxMissionPoints);
        Assert.True(Vector3.Distance(plan.PlayerStart, game.Player.Transform.Position) < 2f, "the player starts at the mission's start");
        // The view starts behind the player, looking the way the start faces.
        Vector3 look = Camera.Main!.Transform.Forward with { Y = 0f };
        Vector3 facing = Vector3.Transform(Vector3.UnitZ, Axes.FromEuler(0f, plan.PlayerYaw, 0f));
        Assert.True(Vector3.Dot(Vector3.Normalize(look), facing) > 0.9f, $"the camera looks along {look}, the start faces {facing}");

        int before = 0;
        for (int i = 0; i < plan.Tasks.Count; i++)
        {
            TaskPlan task = plan.Tasks[i];
            // A last task done in a ride may complete the mission while the player still climbs in.
            if (i == plan.Tasks.Count - 1) before = game.Host.Store.GetInt("TotalCash");
            Assert.True(game.Host.RunUntil(() => game.Script.missionPoints.detail[i]!.checkPoint!.ActiveSelf, 3f), $"check point {i} comes up");
            game.Go(task.At);
            Assert.True(game.Host.RunUntil(() => game.Script.missionIndex == i && game.Script.missionType == task.Kind, 2f), $"task {i} ({task.Kind}) is reached");
            switch (task.Kind)
            {
                case MissionTypes.PickYourWeapon:
                    Assert.True(game.Hud.storePermission!.ActiveSelf, "the store prompt shows at the counter");
                    game.Host.TapKey(Key.E);
                    game.Host.Step();
                    Assert.True(game.Hud.WeaponStore!.IsOpen);
                    game.Hud.WeaponStore.ShowGun((int)RZ.WeaponType.Rifle);
                    break;
                case MissionTypes.EleminateEnemy or MissionTypes.CommandoFight or MissionTypes.TanksBattle:
                    // The task's entry counts its kills towards the target.
                    Label count = game.Hud.tasksPanel!.Transform.GetChild((int)task.Kind).Find("KillCount")!.GetComponent<Label>()!;
                    Assert.True(game.Host.RunUntil(() => count.Text == $"0/{task.Kills}" && count.GameObject.ActiveInHierarchy, UIManager.TaskListDelay + 1f), $"task {i} shows '{count.Text}' of '{game.Hud.GangsterKillCountTxt}' active {count.GameObject.ActiveInHierarchy}");
                    game.Host.RunUntil(() =>
                    {
                        game.Strike();
                        return game.Done(i);
                    }, task.Kind == MissionTypes.CommandoFight ? 60f : 20f);
                    break;
                case MissionTypes.GetVehicle or MissionTypes.GetTank or MissionTypes.GetHeli:
                    DriveVehicle drive = game.Player.GetComponent<DriveVehicle>()!;
                    if (drive.Seated)
                    {
                        // Still in the last task's ride: out first, as a player would.
                        game.Host.KeyDown(Key.F);
                        Assert.True(game.Host.RunUntil(() => !drive.Seated && !drive.InVehicleSequence, 20f), "the player gets out of the last ride");
                        game.Host.KeyUp(Key.F);
                        game.Host.Step(2);
                    }
                    GameObject? ride = task.Kind switch
                    {
                        MissionTypes.GetTank => game.Controller.tank,
                        MissionTypes.GetHeli => game.Controller.heli,
                        _ => VehicleRegistry.Current.Bundles.Where(b => b is CarComponents { isWeaponaryVehicle: false } && !PlayWorld.IsTraffic(b.GameObject))
                            .Select(b => b.GameObject).MinBy(v => Vector3.Distance(v.Transform.Position, task.At)),
                    };
                    Assert.NotNull(ride);
                    drive.ChooseVehicle(ride!);
                    Assert.True(game.Host.RunUntil(() => drive.Seated, 20f), "the player sits in it");
                    break;
            }
            Assert.True(game.Host.RunUntil(() => game.Done(i), 30f), $"task {i} ({task.Kind}) is done");
        }

        Assert.True(game.Host.RunUntil(() => game.Hud.MissionCompleted!.GameObject.ActiveSelf, 3f), "the completed dialog opens");
        Assert.Equal($"{plan.Name}: {plan.Brief}", game.Hud.MissionCompleted!.objTxt);
        Assert.True(game.Host.Store.GetInt("TotalCash") > before, "the reward reaches the stored cash");
    }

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
        (Vector3 foot, Vector3 top) = roof.StairEnds;
        Assert.InRange(foot.X, walls.MaxX, walls.MaxX + 2f);
        Assert.Equal(roof.DeckHeight, top.Y);
        game.Go(foot + new Vector3(0f, 0f, 1f));
        rig.Yaw = 180f;
        game.Host.KeyDown(Key.W);
        bool landed = game.Host.RunUntil(() => player.Position.Y > roof.DeckHeight - 0.05f && Vector3.Distance(player.Position, top) < 1.5f, 25f);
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
