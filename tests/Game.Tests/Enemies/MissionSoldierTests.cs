/*
 * Places soldiers in the test yard and follows them from calm, through the shared alarm, to combat
 * and death. The alarm is the static _Enemy.AlertAll, seen by all soldiers and cleared by a scene
 * load. Most tests first run 1.2 seconds, because a soldier hit before its set-up is done does not
 * start to fight. A test then raises the alarm with Shoot, which acts within the call, or by
 * setting AlertAll, which soldiers pick up on a later step. Results are read from counters such as
 * LoopsStarted, ShotsFired and RocketsFired.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat.Enemies;
using ConcreteCrown.Game.Content.Enemies;
using ConcreteCrown.Platform;
using static ConcreteCrown.Game.Tests.Enemies.EnemyFixture;

namespace ConcreteCrown.Game.Tests.Enemies;

using Behave = ConcreteCrown.Game.Combat.Enemies._Enemy.Behave;
using Enemies = ConcreteCrown.Game.Combat.Enemies._Enemy.Enemies;

/// <summary>Mission soldiers in a dirt yard: the shared alarm, the combat loops, damage and death.</summary>
public sealed class MissionSoldierTests
{
    /// <summary>
    /// Each read searches the current scene again. Tests that need a soldier after its death or
    /// destruction keep the reference they got earlier.
    /// </summary>
    private static _Enemy[] Soldiers => GameObject.FindObjectsOfType<_Enemy>();

    [Fact]
    public void The_first_hit_alerts_every_soldier_on_that_frame_and_a_second_hit_alerts_nobody()
    {
        using HeadlessHost host = Yard(_ =>
        {
            MissionEnemies.Spawn(new SoldierPost(Enemies.Soldier, Behave.STANDING, new Vector3(-4f, 0f, 10f), 180f));
            MissionEnemies.Spawn(new SoldierPost(Enemies.Ranger, Behave.STANDING, new Vector3(0f, 0f, 12f), 180f) { Seed = 1 });
            MissionEnemies.Spawn(new SoldierPost(Enemies.Chief, Behave.AIMING_RANDOM, new Vector3(4f, 0f, 10f), 180f) { Seed = 2 });
        });
        host.RunFor(1.2f);
        _Enemy[] all = Soldiers;
        // This flag tells that a soldier's set-up is over; only then does a hit on it alert the
        // others.
        Assert.All(all, s => Assert.True(s.canAlertOther));
        Assert.False(_Enemy.AlertAll);

        // The middle soldier is hit and no frame is stepped before the checks, so the loops of all
        // three have to start inside this one call.
        Shoot(all[1].GameObject, 10f);

        Assert.True(_Enemy.AlertAll);
        Assert.All(all, s => Assert.Equal(1, s.LoopsStarted));
        // The loops are compared in spawn order: Soldier, Ranger, Chief.
        Assert.Equal(["_roaming_standing_shooting", "_standing_shooting", "_reload_and_shoot"], all.Select(s => s.CombatLoop));
        host.Step();
        Shoot(all[0].GameObject, 10f);
        host.Step();
        Assert.All(all, s => Assert.Equal(1, s.LoopsStarted));
        // This soldier was hit once, by the second shot, so 100 less 10 is left. The first shot
        // alerted it but took nothing from its health.
        Assert.Equal(90f, all[0].Health);
    }

    [Fact]
    public void A_soldier_hit_before_its_set_up_only_loses_health_and_raises_the_alarm_for_later()
    {
        using HeadlessHost host = Yard(_ => MissionEnemies.Spawn(new SoldierPost(Enemies.Soldier, Behave.STANDING, new Vector3(0f, 0f, 10f), 180f)));
        // Five steps are 0.1 seconds, well inside the set-up time.
        host.Step(5);
        _Enemy soldier = Soldiers.Single();
        Shoot(soldier.GameObject, 10f);
        Assert.Equal(0, soldier.LoopsStarted);
        Assert.False(_Enemy.AlertAll);
        host.RunFor(1.2f);
        // Its own hit used up its answer to the alarm; it stays calm until hit again.
        Assert.Equal(0, soldier.LoopsStarted);
        Shoot(soldier.GameObject, 10f);
        Assert.Equal(1, soldier.LoopsStarted);
    }

    [Theory]
    [InlineData(Enemies.Chief, "_reload_and_shoot", true)]
    [InlineData(Enemies.Soldier, "_roaming_standing_shooting", true)]
    [InlineData(Enemies.Ranger, "_standing_shooting", false)]
    [InlineData(Enemies.Roof, "_standing_shooting", false)]
    public void Each_group_runs_its_loop_fires_at_its_rate_and_the_runners_move_between_alert_points(Enemies group, string loop, bool runs)
    {
        Vector3 start = new(0f, 0f, 12f);
        using HeadlessHost host = Yard(_ => MissionEnemies.Spawn(new SoldierPost(group, Behave.STANDING, start, 180f)
        {
            AlertPoints = [new(-5f, 0f, 6f), new(5f, 0f, 4f)],
            PingPong = true,
        }));
        host.RunFor(1.2f);
        _Enemy soldier = Soldiers.Single();
        // Setting the alarm by hand starts the fight without hurting the soldier. It needs the
        // step that follows, since no hit starts the loop here.
        _Enemy.AlertAll = true;
        host.Step();
        Assert.Equal(loop, soldier.CombatLoop);

        float t0 = Time.Elapsed;
        float farthest = 0f;
        // 25 times 50 steps of 0.02 seconds make 25 seconds of combat.
        for (int i = 0; i < 25 * 50; i++)
        {
            host.Step();
            // The greatest distance is kept because a soldier going back and forth may be near its
            // start when time runs out. The two alert points lie about 7.8 m and 9.4 m away, so a
            // runner passes 4 m on its way to either.
            farthest = MathF.Max(farthest, Vector3.Distance(start, soldier.Transform.Position));
        }
        float seconds = Time.Elapsed - t0;
        // fireRate is the pause between shots in seconds. With a pause of 2 seconds, 25 seconds
        // hold 12 whole pauses, and the shot that opens the series makes 13 the most allowed.
        Assert.InRange(soldier.ShotsFired, 3, (int)(seconds / soldier.fireRate) + 1);
        if (runs) Assert.True(farthest > 4f, $"a {group} soldier should run to its alert points (went {farthest:F1} m)");
        else Assert.True(farthest < 0.5f, $"a {group} soldier should hold its ground (went {farthest:F1} m)");
        // Made counts the rounds built, so it stays below the shots only if rounds that are done
        // go back into use.
        Assert.True(EnemyRounds.Current.Made < soldier.ShotsFired, "spent rounds are fired again");
    }

    [Fact]
    public void A_soldier_without_ping_pong_runs_its_alert_points_once_then_crouches_and_shoots()
    {
        using HeadlessHost host = Yard(_ => MissionEnemies.Spawn(new SoldierPost(Enemies.Soldier, Behave.STANDING, new Vector3(0f, 0f, 12f), 180f)
        {
            AlertPoints = [new(-4f, 0f, 8f), new(4f, 0f, 6f)],
        }));
        host.RunFor(1.2f);
        _Enemy soldier = Soldiers.Single();
        Shoot(soldier.GameObject, 1f);
        Assert.False(soldier.canCrouch);
        bool crouched = false;
        // The lambda adds each step's answer to the flag, so the run stops at the first crouch and
        // the flag keeps it even if the soldier stands up again.
        host.RunUntil(() => crouched |= soldier.CurrentBehave == Behave.Crouching, 60f);
        Assert.True(soldier.canCrouch);
        Assert.True(crouched, "past its last alert point it crouches and shoots");
        // The index stays on the second and last point instead of returning to 0.
        Assert.Equal(1, soldier.runningIndex);
    }

    [Fact]
    public void With_ping_pong_the_alert_points_are_visited_round_and_round()
    {
        using HeadlessHost host = Yard(_ => MissionEnemies.Spawn(new SoldierPost(Enemies.Soldier, Behave.STANDING, new Vector3(0f, 0f, 12f), 180f)
        {
            AlertPoints = [new(-4f, 0f, 8f), new(4f, 0f, 6f)],
            PingPong = true,
        }));
        host.RunFor(1.2f);
        _Enemy soldier = Soldiers.Single();
        Shoot(soldier.GameObject, 1f);
        var indices = new HashSet<int>();
        for (int i = 0; i < 40 * 50; i++)
        {
            host.Step();
            indices.Add(soldier.runningIndex);
        }
        Assert.False(soldier.canCrouch);
        // Both points were headed for and no index beyond them appeared. The set has no order of
        // its own, hence the sorting.
        Assert.Equal([0, 1], indices.Order());
    }

    [Fact]
    public void A_head_shot_kills_a_full_health_soldier_and_the_death_is_reported_once_with_a_body_left_that_expires()
    {
        using HeadlessHost host = Yard(_ => MissionEnemies.Spawn(new SoldierPost(Enemies.Soldier, Behave.STANDING, new Vector3(0f, 0f, 10f), 180f)));
        host.RunFor(1.2f);
        _Enemy soldier = Soldiers.Single();
        Assert.False(soldier.CanvasObject!.ActiveSelf);

        // Five points would barely scratch the body, so it is the place of the hit that kills. The
        // two shots after it strike a soldier already dead, in the same frame, and must not be
        // counted as further kills.
        Shoot(soldier.GameObject, 5f, head: true);
        Shoot(soldier.GameObject, 5f, head: true);
        Shoot(soldier.GameObject, 30f);

        Assert.True(soldier.dead);
        Assert.Equal(1, Controller.killCount.totalEnemiesKill);
        host.Step();
        // Death is flagged at once, but the object goes only with the next step; until then its
        // hit relays can still be found and shot.
        Assert.True(soldier.IsDestroyed);
        Assert.Equal(1, Controller.killCount.totalEnemiesKill);
        // Single also proves that three hits left one body, not three.
        GameObject body = Assert.Single(GameObject.FindObjectsOfType<Game.Combat.RZ_RagdollControl>()).GameObject;
        host.RunFor(EnemyGear.BodyLifetime + 0.5f);
        Assert.True(body.IsDestroyed);
    }

    [Fact]
    public void The_first_hit_shows_the_health_bar_with_what_is_left()
    {
        using HeadlessHost host = Yard(_ => MissionEnemies.Spawn(new SoldierPost(Enemies.Ranger, Behave.STANDING, new Vector3(0f, 0f, 10f), 180f)));
        host.RunFor(1.2f);
        _Enemy soldier = Soldiers.Single();
        Assert.False(soldier.CanvasObject!.ActiveSelf);
        Shoot(soldier.GameObject, 25f);
        Assert.True(soldier.CanvasObject.ActiveSelf);
        // 25 of 100 points are gone, so the bar is three quarters full.
        Assert.Equal(0.75f, soldier.HealthBar!.FillAmount, 3);
    }

    [Fact]
    public void A_wall_between_holds_every_soldiers_fire_and_the_rocket_launcher_fires_at_most_every_four_seconds_in_the_open()
    {
        using HeadlessHost host = Yard(_ =>
        {
            MissionEnemies.Spawn(new SoldierPost(Enemies.Ranger, Behave.STANDING, new Vector3(-6f, 0f, 14f), 180f));
            MissionEnemies.Spawn(new SoldierPost(Enemies.rocketLauncher, Behave.STANDING, new Vector3(-3f, 0f, 14f), 180f) { Seed = 1 });
            MissionEnemies.Spawn(new SoldierPost(Enemies.rocketLauncher, Behave.STANDING, new Vector3(20f, 0f, 5f), 240f) { Seed = 2 });
            // The wall reaches from X -9 to 1 at Z 6. With the player at (0, -20), the ranger's
            // line of fire crosses Z 6 at about X -4.6 and the first launcher's at about X -2.3,
            // both blocked. The second launcher stands at Z 5, already past the wall.
            Wall(new Vector3(-4f, 2f, 6f), new Vector3(10f, 4f, 0.5f));
        });
        host.RunFor(1.2f);
        _Enemy[] all = Soldiers;
        _Enemy hiddenRanger = all.Single(s => s.TypeOfEnemies == Enemies.Ranger);
        _Enemy hiddenLauncher = all.Single(s => s.TypeOfEnemies == Enemies.rocketLauncher && s.Transform.Position.X < 0f);
        _Enemy openLauncher = all.Single(s => s.TypeOfEnemies == Enemies.rocketLauncher && s.Transform.Position.X > 0f);
        _Enemy.AlertAll = true;
        float health = PlayerHealth.Health;
        host.RunFor(40f);

        Assert.Equal(0, hiddenRanger.ShotsFired);
        Assert.Equal(0, hiddenLauncher.RocketsFired);
        // Forty seconds hold ten pauses of four seconds, and the first rocket makes eleven at
        // most.
        Assert.InRange(openLauncher.RocketsFired, 2, 40 / 4 + 1);
        Assert.Equal(0, openLauncher.ShotsFired);
        Assert.True(PlayerHealth.Health < health, "the rockets reach the player");
    }

    [Fact]
    public void An_enemy_round_hurts_the_player_by_the_guns_fall_off_with_distance_and_a_soldiers_shots_scatter()
    {
        using HeadlessHost host = Yard(_ => { }, playerAt: new Vector3(0f, 0f, 0f));
        host.Step();
        var straight = new Template("Straight Round", root =>
        {
            EnemyRound round = root.AddComponent<EnemyRound>();
            round.Configure(GunSettings.Rifle, EnemyRoundTemplates.RifleShare);
            // Without spread the round flies straight at the player, so distance alone decides the
            // damage.
            round.Spread = 0f;
        });
        foreach (float distance in (ReadOnlySpan<float>)[10f, 45f, 100f])
        {
            float before = PlayerHealth.Health;
            EnemyRounds.Current.Fire(straight, new Vector3(0f, 1.2f, distance), Axes.LookRotation(-Vector3.UnitZ), shooter: null);
            host.RunFor(0.6f);
            // The round strikes the player's near side, not the centre, so the fall-off is taken
            // 0.35 m short: at 9.65 m for the shot from 10 m.
            float expected = GunSettings.Rifle.DamageAt(distance - 0.35f) * EnemyRoundTemplates.RifleShare;
            Assert.Equal(expected, before - PlayerHealth.Health, 0.3f);
        }

        int hits = 0;
        // Counting starts only now, so the three straight rounds above are not among the hits.
        PlayerHealth.Damaged += (_, _) => hits++;
        for (int i = 0; i < 40; i++)
        {
            EnemyRounds.Current.Fire(EnemyRoundTemplates.For(GunKind.Rifle), new Vector3(0f, 1.2f, 20f), Axes.LookRotation(-Vector3.UnitZ), shooter: null);
            host.RunFor(0.3f);
        }
        // Of 40 rounds at least four must hit and at least four must miss, which shows scatter
        // without depending on exact luck.
        Assert.InRange(hits, 4, 36);
    }

    [Fact]
    public void The_shared_alarm_is_cleared_when_a_scene_loads()
    {
        using HeadlessHost host = Yard(_ => MissionEnemies.Spawn(new SoldierPost(Enemies.Soldier, Behave.STANDING, new Vector3(0f, 0f, 10f), 180f)));
        host.RunFor(1.2f);
        Shoot(Soldiers.Single().GameObject, 10f);
        Assert.True(_Enemy.AlertAll);
        host.LoadScene("Yard");
        // Checked before any step, so the load itself has to clear the alarm.
        Assert.False(_Enemy.AlertAll);
        host.RunFor(1.5f);
        // The reload built a new soldier, so it is looked up again. After 1.5 seconds its set-up
        // is over, and an alarm left from the earlier scene would have started its loop.
        Assert.Equal(0, Soldiers.Single().LoopsStarted);
    }
}
