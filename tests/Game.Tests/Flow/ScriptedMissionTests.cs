/*
 * Runs scripted missions in a MissionGame and compares the live scene with the MissionPlan
 * generated again from CityLayout.GameSeed. Three tests walk to a later task in a loop: wait for
 * check point i to become active, report it reached, then finish its task by hand so that the next
 * one comes up. The others start from the opening state and use a pickup, waiting time, held keys
 * or a moved player. Simulated time advances through RunUntil and RunFor, and the results are read
 * from the HUD, the camera, the store and the components' state.
 */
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
    /// <summary>
    /// These indexes are written out by hand, unlike CommandoMissions, so a mission with another
    /// index is not covered here until it is added.
    /// </summary>
    public static TheoryData<int> Missions() => [0, 1, 2, 3, 4, 5];

    [Theory]
    [MemberData(nameof(Missions))]
    public void A_mission_starts_turned_to_its_first_check_point_and_its_first_fight_counts_from_nought(int mission)
    {
        using var game = new MissionGame(mission);
        MissionPlan plan = MissionCatalogue.Plans(CityLayout.Generate(CityLayout.GameSeed))[mission];
        Assert.True(Vector3.Distance(plan.PlayerStart, game.Player.Transform.Position) < 2f, "the player starts at the mission's start");
        // Both directions are flattened and have length one, so their dot product is the cosine of
        // the angle between them: above 0.95 means within about 18 degrees, and the 0.9 used for
        // the camera about 26. The flattened vectors must be normalised again, since dropping Y
        // shortens them.
        Vector3 toFirst = plan.Tasks[0].At - plan.PlayerStart;
        Vector3 facing = Vector3.Transform(Vector3.UnitZ, Axes.FromEuler(0f, plan.PlayerYaw, 0f));
        Assert.True(Vector3.Dot(Vector3.Normalize(toFirst with { Y = 0f }), facing) > 0.95f, "the start faces the first check point");
        // The view starts behind the player, looking the same way.
        Vector3 look = Camera.Main!.Transform.Forward with { Y = 0f };
        Assert.True(Vector3.Dot(Vector3.Normalize(look), facing) > 0.9f, $"the camera looks along {look}, the start faces {facing}");

        // Finds the first task of a fighting kind. FindIndex gives -1 when there is none; the loop
        // would then do nothing and indexing the tasks below would throw, so each listed mission
        // needs a fight.
        int fight = plan.Tasks.ToList().FindIndex(t => t.Kind is MissionTypes.EleminateEnemy or MissionTypes.CommandoFight or MissionTypes.TanksBattle);
        for (int i = 0; i <= fight; i++)
        {
            Assert.True(game.Host.RunUntil(() => game.Script.missionPoints.detail[i]!.checkPoint!.ActiveSelf, 3f));
            MissionCheckPoint point = game.Script.missionPoints.detail[i]!.checkPoint!.GetComponent<MissionCheckPoint>()!;
            game.Script.ReachCheckPoint(point);
            // A ReachAtPoint task moves on by being reached, while other kinds are pushed on here.
            // The fight itself is reached but not finished, so its count still stands at zero.
            if (i < fight && point.missionType != MissionTypes.ReachAtPoint) game.Script.ActiveCurrentMissionPoint();
        }
        // The fight's entry in the task list counts its kills towards the target.
        Label count = game.Hud.tasksPanel!.Transform.GetChild((int)plan.Tasks[fight].Kind).Find("KillCount")!.GetComponent<Label>()!;
        Assert.True(game.Host.RunUntil(() => count.Text == $"0/{plan.Tasks[fight].Kills}" && count.GameObject.ActiveInHierarchy, UIManager.TaskListDelay + 1f), $"the count shows '{count.Text}'");
        game.Controller.EnemyDead(RZ.Type.Soldier);
        game.Host.Step();
        Assert.Equal($"1/{plan.Tasks[fight].Kills}", count.Text);
    }

    /// <summary>
    /// Both missions must contain a tank battle that is not their first task: the battle &gt; 0
    /// check fails for a missing one, which gives -1, as well as for one at index 0.
    /// </summary>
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
            // An earlier fight is completed by reporting as many kills as its check point asks
            // for; other earlier tasks are moved on directly. The battle stays open, because its
            // tanks must still be there to attack.
            if (i < battle && point.IsFightTask) for (int k = 0; k < point.enemiesKills; k++) game.Controller.EnemyDead(RZ.Type.Soldier);
            else if (i < battle) game.Script.ActiveCurrentMissionPoint();
        }
        Vector3 at = game.Script.missionPoints.detail[battle]!.checkPoint!.Transform.Position;
        // ReachCheckPoint only tells the script, so the player has to be moved to the battle
        // separately for the tanks to find anyone there.
        game.Go(at);

        // Standing still, the player is found: every tank comes within its range and fights.
        Assert.True(game.Host.RunUntil(() =>
        {
            RZ.Tank.TankAIController[] tanks = GameObject.FindObjectsOfType<RZ.Tank.TankAIController>();
            // The count is checked first because All is true for an empty array. Both tanks must
            // be engaged and in range at the same moment, not one after the other.
            return tanks.Length == 2 && tanks.All(t => t.state is RZ.Tank.State.CHASE or RZ.Tank.State.AIMING or RZ.Tank.State.FIRE or RZ.Tank.State.RELOAD
                && Vector3.Distance(t.Transform.Position, at) < ArmourTemplates.TankRange);
        }, 60f), "the enemy tanks close in");
    }

    /// <summary>
    /// Picks the missions from the plans themselves, so a mission whose tasks gain a commando drop
    /// is tested without a change here.
    /// </summary>
    public static TheoryData<int> CommandoMissions() =>
        [.. Enumerable.Range(0, MissionCatalogue.Count).Where(m => MissionCatalogue.Plans(CityLayout.Generate(CityLayout.GameSeed))[m].Tasks.Any(t => t.Commandos > 0))];

    [Theory]
    [MemberData(nameof(CommandoMissions))]
    public void The_drop_camera_holds_the_hovering_transport_well_inside_the_picture_and_the_ground_under_it(int mission)
    {
        using var game = new MissionGame(mission);
        MissionPlan plan = MissionCatalogue.Plans(CityLayout.Generate(CityLayout.GameSeed))[mission];
        int drop = plan.Tasks.ToList().FindIndex(t => t.Commandos > 0);
        for (int i = 0; i <= drop; i++)
        {
            Assert.True(game.Host.RunUntil(() => game.Script.missionPoints.detail[i]!.checkPoint!.ActiveSelf, 3f));
            MissionCheckPoint point = game.Script.missionPoints.detail[i]!.checkPoint!.GetComponent<MissionCheckPoint>()!;
            game.Script.ReachCheckPoint(point);
            // Stops before any kill is reported for the drop's own task, which has to stay open
            // for the transport to arrive.
            if (i == drop) break;
            if (point.IsFightTask) for (int k = 0; k < point.enemiesKills; k++) game.Controller.EnemyDead(RZ.Type.Soldier);
            else if (point.missionType != MissionTypes.ReachAtPoint) game.Script.ActiveCurrentMissionPoint();
        }
        var look = (MissionCamera)game.Controller.RefClass.MissionCamera!;
        // Waits for the camera to be enabled and moving towards its viewpoint; the fixed run after
        // it gives that movement time to finish before anything is measured.
        Assert.True(game.Host.RunUntil(() => look is { Enabled: true, isLerp: true }, 60f), "the transport comes and the camera turns to the drop");
        // Arrived at the viewpoint: the transport hovers over the zone while its commandos go down.
        game.Host.RunFor(2.2f);
        Assert.True(look.Enabled, "the camera holds the drop");
        // Single throws unless exactly one helicopter carries enemies, so the measurements cannot
        // be taken from the wrong one.
        HeliAIController transport = GameObject.FindObjectsOfType<HeliAIController>().Single(h => h.specialEnemy.Enemies.Count > 0);
        Camera view = Camera.Main!;
        Vector3 at = transport.Transform.Position;
        Vector3 heli = view.WorldToScreen(at);
        // Its highest part (the rotor) is what meets the picture's top edge first.
        float top = transport.GetComponentsInChildren<MeshRenderer>().Max(r => r.WorldBounds.Max.Y);
        Vector3 rotor = view.WorldToScreen(at with { Y = top });
        Vector3 ground = view.WorldToScreen(plan.Tasks[drop].DropZone);
        Vector2 size = Camera.ScreenSize;
        // Screen Y grows downwards and a positive Z lies in front of the camera. On a picture of
        // 1000 by 500, the transport must lie between 150 and 850 across and above 300 down, its
        // top lower than 50, and the ground below the transport but above 475.
        Assert.True(heli.Z > 0f && heli.X > size.X * 0.15f && heli.X < size.X * 0.85f && heli.Y < size.Y * 0.6f,
            $"the transport shows at {heli.X / size.X:P0} across, {heli.Y / size.Y:P0} down");
        Assert.True(rotor.Y > size.Y * 0.1f, $"the transport's top shows {rotor.Y / size.Y:P0} down from the picture's top edge");
        Assert.True(ground.Z > 0f && ground.Y > heli.Y && ground.Y < size.Y * 0.95f, $"the ground under it shows at {ground.Y / size.Y:P0} down");
    }

    [Fact]
    public void A_gun_taken_before_the_first_check_point_is_reached_ticks_no_task_off()
    {
        using var game = new MissionGame(1);
        RZ_MissionManager.Detail first = game.Script.missionPoints.detail[0]!;
        // The test means something only if the first task is not to pick up a weapon, since taking
        // the gun would then rightly complete it.
        Assert.NotEqual(MissionTypes.PickYourWeapon, first.type);
        ShooterManager guns = game.Player.GetComponent<ShooterManager>()!;
        Pickup.Create(PickupKind.Gun, GunKind.Shotgun, game.Player.Transform.Position);

        Assert.True(game.Host.RunUntil(() => guns.GunOf(GunKind.Shotgun) is not null, 3f), "the player walks over the gun and takes it");
        // A wrongly ticked task would bring up the next check point only after its delays, so the
        // test waits beyond them before looking. Reaching the point afterwards shows that the task
        // could still be completed.
        game.Host.RunFor(NextTaskWait);
        Assert.False(first.isCompleted, "taking a gun did the first task");
        Assert.True(first.checkPoint!.ActiveSelf, "the first check point still waits");

        game.Script.ReachCheckPoint(first.checkPoint.GetComponent<MissionCheckPoint>()!);
        Assert.True(first.isCompleted, "reaching it does");
    }

    // Long enough for a ticked task's next check point to come up.
    private const float NextTaskWait = RZ_MissionManager.HintDelay + RZ_MissionManager.NextCheckPointDelay + 0.5f;

    [Fact]
    public void No_phone_offer_rings_over_a_scripted_mission()
    {
        using var game = new MissionGame(0);
        // The flag is latched with |=, so a call that rings and stops again during the wait is
        // still caught. The run lasts five seconds beyond CallSoon.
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
        // A walker's route search finds that way up as well.
        var route = new NavPath();
        // The search starts 4 units out from the stair's foot and must be Complete, because a
        // partial path could end below the roof. The last corner's height confirms that it ends on
        // the deck.
        Assert.True(Navigation.CalculatePath(foot + new Vector3(0f, 0f, 4f), roof.OnRoof(), Navigation.AllAreas, route), "a route from the yard to the roof");
        Assert.Equal(NavPathStatus.Complete, route.Status);
        Assert.InRange(route.Corners[^1].Y, roof.DeckHeight - 0.05f, roof.DeckHeight + 0.05f);
        game.Go(foot + new Vector3(0f, 0f, 1f));
        // Yaw sets where the W key leads: 180 heads towards negative Z, up the stair from a start
        // 1 unit before its foot, and -90 later heads towards negative X, from the east wall
        // across the roof.
        rig.Yaw = 180f;
        game.Host.KeyDown(Key.W);
        bool landed = game.Host.RunUntil(() => player.Position.Y > roof.DeckHeight - 0.05f && Vector3.Distance(player.Position, top) < 1.5f, 25f);
        // The key stays down for another half second so that the player steps clear of the stair
        // and onto the landing before turning.
        game.Host.RunFor(0.5f);
        game.Host.KeyUp(Key.W);
        Assert.True(landed, $"the stair's top is reached (player at {player.Position})");

        // Across the roof: walking on it is safe.
        rig.Yaw = -90f;
        game.Host.KeyDown(Key.W);
        Assert.True(game.Host.RunUntil(() => player.Position.X < walls.Centre.X, 10f), "the player walks onto the roof");
        Assert.InRange(player.Position.Y, roof.DeckHeight - 0.05f, roof.DeckHeight + 0.1f);
        // Checked before the edge is reached, so a failure caused by the climb or by the roof
        // itself is not mistaken for the fall.
        Assert.False(game.Hud.MissionFailed!.GameObject.ActiveSelf, "the stair and the roof are no fall");

        // On over the far edge.
        Assert.True(game.Host.RunUntil(() => game.Hud.MissionFailed.GameObject.ActiveSelf, 10f), "going over the roof's edge fails the mission");
        game.Host.KeyUp(Key.W);
        // The cash is read after the failure; if it is unchanged three seconds later, the failure
        // was not charged again while the player lay below.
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
        // Puts the player into the water a second time at another spot; the cash must not move, as
        // the mission has already ended.
        game.Go(new Vector3(10f, -3f, 245f));
        game.Host.RunFor(1f);
        Assert.Equal(afterFail, game.Host.Store.GetInt("TotalCash"));

        GameObject retry = game.Hud.MissionFailed!.RestartBtn!;
        // The button appears some time after the dialog, so the test waits for it before calling
        // the restart directly.
        Assert.True(game.Host.RunUntil(() => retry.ActiveInHierarchy, 10f));
        Assert.Equal(GameplayScene.RetryCaption, retry.GetComponentInChildren<Label>()!.Text);
        game.Hud.MissionFailed.RestartGame();
        // The old controller may still be the registered instance for a while, so the wait asks
        // for a different one that has also chosen its player.
        Assert.True(game.Host.RunUntil(() => RZ_GameController.Instance is { } c && c != game.Controller && c.player != null, 20f), "the scene loads again");

        RZ_GameController again = RZ_GameController.Instance!;
        Assert.Equal(1, game.Host.Store.GetInt("GameMission"));
        Assert.True(again.missions[1].missionObject!.ActiveSelf, "the same mission is set up");
        Assert.False(again.IsMissionEnded);
    }
}
