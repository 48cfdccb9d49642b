using System.Numerics;
using ConcreteCrown.Game.Content;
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
    private sealed class Game : IDisposable
    {
        public Game(int mission, int cash = 2000)
        {
            Host = new HeadlessHost(engine =>
            {
                GameScenes.Register(engine.Scenes);
                PlayModeState.Of(engine).Chosen = GameType.Mission;
            }, seed: 7)
            { FrameTime = 0.05f };
            Host.Store.SetInt("GameMission", mission);
            Host.Store.SetInt("TotalCash", cash);
            Host.LoadScene(GameScenes.Gameplay);
            Host.Step();
            Controller = RZ_GameController.Instance!;
            Player = Controller.player!;
            Script = Player.GetComponent<RZ_MissionManager>()!;
            CharacterHealth health = Player.GetComponent<CharacterHealth>()!;
            health.MaxHealth = 1e7f;
            health.Heal(1e7f);
        }

        public HeadlessHost Host { get; }

        public RZ_GameController Controller { get; }

        public GameObject Player { get; }

        public RZ_MissionManager Script { get; }

        public UIManager Hud => (UIManager)Controller.RefClass.UiManager!;

        public void Dispose() => Host.Dispose();

        /// <summary>Puts the player (or what the player rides) at a point.</summary>
        public void Go(Vector3 to)
        {
            // Seated, the player hangs under the vehicle's body: that is what moves.
            Transform mover = Player.Transform;
            for (Transform? up = mover.Parent; up is not null; up = up.Parent)
            {
                if (up.GetComponent<Rigidbody>() is not null) mover = up;
            }
            if (mover.GetComponent<Rigidbody>() is { } body) body.MovePosition(to + Vector3.UnitY * 0.2f);
            mover.Position = to + Vector3.UnitY * 0.2f;
            Host.Step(3);
        }

        public bool Done(int task) => Script.missionPoints.detail[task] is { isCompleted: true };

        // Blasts every living enemy the task has brought, as the player's own rounds would.
        public void Strike()
        {
            var targets = new List<Vector3>();
            targets.AddRange(GameObject.FindObjectsOfType<_Enemy>().Where(e => !e.dead).Select(e => e.Transform.Position));
            targets.AddRange(GameObject.FindObjectsOfType<_EnemyAIController>().Where(e => e.IsActiveAndEnabled).Select(e => e.Transform.Position));
            targets.AddRange(GameObject.FindObjectsOfType<SpecialEnemyAI>().Where(e => !e.dead && e.IsActiveAndEnabled).Select(e => e.Transform.Position));
            targets.AddRange(GameObject.FindObjectsOfType<RZ.Tank.TankAIController>().Select(t => t.Transform.Position));
            foreach (Vector3 at in targets) DamageRouting.Current.DeliverBlast(at + Vector3.UnitY, 1.5f, 1e6f, Player.Transform, true, ~0);
        }
    }

    public static TheoryData<int> Missions() => [0, 1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Missions))]
    public void A_mission_is_played_from_its_first_check_point_to_the_completed_dialog(int mission)
    {
        using var game = new Game(mission);
        IReadOnlyList<MissionPlan> plans = MissionCatalogue.Plans(CityLayout.Generate(CityLayout.GameSeed));
        MissionPlan plan = plans[mission];
        Assert.Equal(6, game.Controller.missions.Count);
        Assert.True(game.Controller.missions[mission].missionObject!.ActiveSelf);
        Assert.Equal(plan.Tasks.Count, game.Script.maxMissionPoints);
        Assert.True(Vector3.Distance(plan.PlayerStart, game.Player.Transform.Position) < 2f, "the player starts at the mission's start");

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
        Assert.True(game.Host.Store.GetInt("TotalCash") > before, "the reward reaches the stored cash");
    }

    [Fact]
    public void Falling_off_the_quay_fails_the_mission_once_and_retry_plays_the_same_mission_again()
    {
        using var game = new Game(1, cash: 500);
        game.Go(new Vector3(0f, -3f, 240f));
        Assert.True(game.Host.RunUntil(() => game.Hud.MissionFailed!.GameObject.ActiveSelf, 3f), "the harbour water fails the mission");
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
