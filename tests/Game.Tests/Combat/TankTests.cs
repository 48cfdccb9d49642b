/*
 * Runs enemy tanks through their states in a simulated armour scene: patrol, chase, aim, fire,
 * reload and wreck. The longest test follows one tank from its route to its destruction, while
 * others start from NONE and set the state by hand to reach a single stage. A tank turns its
 * turret while AIMING, and in FIRE it casts a ray from the muzzle and either shoots and goes to
 * RELOAD or drops back to AIMING. The host advances the state, so a state set by hand needs a step
 * before its result can be read.
 */
using System.Numerics;
using RZ.Tank;

namespace ConcreteCrown.Game.Tests.Combat;

public sealed class TankTests
{
    private static WaypointPath Route(params Vector3[] points) => WaypointPath.Create("Tank Route", points);

    [Fact]
    public void A_tank_patrols_notices_the_player_chases_stops_short_fires_one_shell_per_reload_and_dies_to_the_players_tank()
    {
        TankAIController tank = null!;
        using ArmourFixture f = ArmourFixture.Load(s =>
            tank = ArmourTemplates.SpawnTank(new Vector3(0f, 0f, 80f), 90f, Route(new Vector3(-15f, 0f, 80f), new Vector3(15f, 0f, 80f))));
        HeadlessHost host = f.Host;

        // Patrolling out of range: it drives its route, point to point, its tracks rolling.
        Assert.Equal(State.PETROLING, tank.state);
        Assert.Equal(0, tank.currentPoint);
        Assert.True(host.RunUntil(() => tank.currentPoint == 1, 30f), "reaches its first point and heads for the next");
        Assert.True(tank.trackValue > 0f);
        // The tracks roll by sliding the material's texture along X by trackValue.
        Assert.Equal(new Vector2(tank.trackValue, 0f), tank.trackMaterial!.TextureOffset);

        // The player walks within range: it chases to where the player stood and stops short.
        f.Player.Transform.Position = new Vector3(0f, 0f, 40f);
        host.Step();
        Assert.Equal(State.CHASE, tank.state);
        Assert.True(host.RunUntil(() => tank.state == State.AIMING, 30f), "stops short and aims");
        float stoppedAt = Vector3.Distance(tank.Transform.Position, f.Player.Transform.Position);
        // The agent may halt anywhere within its own stopping distance, so that is added to the
        // upper limit, with 2 units of slack at both ends.
        Assert.InRange(stoppedAt, tank.chaseStopDist - 2f, tank.chaseStopDist + tank.agentStoppingDistance + 2f);

        // The turret comes round and one shell leaves per reload.
        float health = f.PlayerHealth;
        var shellsAtFire = new List<int>();
        State last = tank.state;
        // Notes the shell count only on the change into RELOAD, not on each step spent there, so
        // [1, 2] means one shell per reload. A timeout leaves the list short and the next check
        // fails.
        host.RunUntil(() =>
        {
            if (tank.state == State.RELOAD && last != State.RELOAD) shellsAtFire.Add(tank.ShellsFired);
            last = tank.state;
            return shellsAtFire.Count == 2;
        }, 3f * tank.reloadTime + 10f);
        Assert.Equal([1, 2], shellsAtFire);
        Assert.True(f.PlayerHealth < health, "the shells hurt the player standing in front of it");
        // The first shell burst long before the second left, and flew again as it.
        Assert.Single(GameObject.FindObjectsOfType<RZ_BulletMover>(includeInactive: true));

        // The player's tank answers with its cannon until the enemy is a wreck.
        VehicleTemplates.RegisterAll();
        GameObject mine = Resources.Load(VehicleNames.PlayerTank)!.Spawn(new Vector3(-25f, 0f, 35f), Quaternion.Identity);
        CarComponents gun = mine.GetComponent<CarComponents>()!;
        host.Step();
        // Read once, so the aim below assumes the tank stays where it stopped to fire.
        Vector3 enemyAt = tank.Transform.Position;
        for (int i = 0; i < 12 && !tank.IsDestroyed; i++)
        {
            gun.MissileFirePoint!.Rotation = Axes.LookRotation(Vector3.Normalize(enemyAt + new Vector3(0f, 1f, 0f) - gun.MissileFirePoint.Position));
            gun.LaunchMissile();
            host.RunFor(1.5f);
        }
        Assert.True(tank.IsDestroyed, "the player's tank destroys it");
        Assert.Equal(1, f.Controller.killCount.totalEnemiesKill);
        Assert.Equal(1, f.Count(ArmourNames.EnemyTankWreck));
    }

    [Fact]
    public void The_enemys_shells_and_gun_rounds_hurt_the_players_car_and_tank_through_the_damage_routing()
    {
        using ArmourFixture f = ArmourFixture.Load();
        VehicleTemplates.RegisterAll();
        // The pairs cover both vehicles and both kinds of round in two shots, without running all
        // four combinations.
        foreach ((string vehicle, string round) in new[] { (VehicleNames.ParkedSedan, ArmourNames.EnemyTankShell), (VehicleNames.PlayerTank, ArmourNames.GunshipRound) })
        {
            GameObject target = Resources.Load(vehicle)!.Spawn(new Vector3(20f, 0f, 20f), Quaternion.Identity);
            VehicleHealth health = target.GetComponent<VehicleHealth>()!;
            f.Host.Step(2);
            float before = health.health;
            Vector3 from = new(20f, 1f, 5f);
            TemplatePool.Current.Spawn(Resources.Load(round)!, from, Axes.LookRotation(Vector3.Normalize(new Vector3(20f, 0.8f, 20f) - from)));
            Assert.True(f.Host.RunUntil(() => health.health < before, 2f), $"a {round} hurts the {vehicle}");
            // Both vehicles use the same spot, so the first is removed and a step run before the
            // next is spawned.
            EngineObject.Destroy(target);
            f.Host.Step();
        }
    }

    [Fact]
    public void A_reversed_patrol_starts_at_the_last_point_and_visits_the_points_downwards_wrapping_to_the_last()
    {
        TankAIController tank = null!;
        using ArmourFixture f = ArmourFixture.Load(s =>
        {
            // Over 200 units from the tank, so the player is not noticed and the patrol is not
            // broken off.
            s.Player.Transform.Position = new Vector3(0f, 0f, -150f);
            tank = ArmourTemplates.SpawnTank(new Vector3(0f, 0f, 60f), 0f,
                Route(new Vector3(-12f, 0f, 60f), new Vector3(0f, 0f, 72f), new Vector3(12f, 0f, 60f)), reverse: true);
        });
        var visits = new List<int> { tank.currentPoint };
        // Adds an index only when it differs from the last one noted, which gives the order of
        // visits: 2, 1, 0, then back to 2.
        f.Host.RunUntil(() =>
        {
            if (tank.currentPoint != visits[^1]) visits.Add(tank.currentPoint);
            return visits.Count == 5;
        }, 80f);
        Assert.Equal([2, 1, 0, 2, 1], visits);
    }

    [Fact]
    public void At_the_default_aiming_speed_the_turret_turns_a_degree_a_second_and_fires_only_once_aligned()
    {
        TankAIController tank = null!;
        using ArmourFixture f = ArmourFixture.Load(s =>
        {
            tank = ArmourTemplates.SpawnTank(new Vector3(0f, 0f, 10f), 0f, null, start: State.NONE);
            tank.aimingSpeed = 1f;
        });
        // The player stands 12 m off, 8 degrees to the turret's right.
        Vector3 turret = tank.cannon!.Position;
        // The offset is 12 units straight ahead, turned 8 degrees about the vertical; the tank is
        // spawned at yaw 0, so 8 degrees is the turn needed.
        f.Player.Transform.Position = turret + Vector3.Transform(new Vector3(0f, 0f, 12f), Axes.FromEuler(0f, 8f, 0f)) with { Y = 0f };
        // Sending the agent to where it already stands keeps the hull still, so the measured yaw
        // comes from the turret alone.
        tank.agent!.SetDestination(tank.Transform.Position);
        f.Host.Step();
        tank.state = State.AIMING;
        float startYaw = tank.cannon.EulerAngles.Y;

        f.Host.RunFor(4f);
        Assert.Equal(State.AIMING, tank.state);
        // One degree a second for 4 s gives 4 degrees. SignedDegrees keeps a yaw that crosses 0
        // from reading as nearly a full turn.
        Assert.Equal(4f, Axes.SignedDegrees(tank.cannon.EulerAngles.Y - startYaw), 0.2f);
        Assert.Equal(0, tank.ShellsFired);

        Assert.True(f.Host.RunUntil(() => tank.state == State.RELOAD, 10f));
        float turned = Axes.SignedDegrees(tank.cannon.EulerAngles.Y - startYaw);
        // The shell may leave before the full 8 degrees are turned: up to 1.5 degrees short is
        // accepted, but nothing past the player.
        Assert.InRange(turned, 6.5f, 8f);
        Assert.Equal(1, tank.ShellsFired);
    }

    [Fact]
    public void The_enemy_tanks_turret_finds_a_player_standing_still_within_seconds_and_keeps_up_with_one_running_round_it()
    {
        TankAIController tank = null!;
        using ArmourFixture f = ArmourFixture.Load(s => tank = ArmourTemplates.SpawnTank(new Vector3(0f, 0f, 20f), 0f, null, start: State.NONE));
        HeadlessHost host = f.Host;
        Vector3 centre = tank.Transform.Position;
        tank.agent!.SetDestination(centre);

        // Standing still behind it: the turret swings round and the first shell leaves within a few seconds.
        f.Player.Transform.Position = centre + new Vector3(0f, 0f, -15f);
        host.Step();
        tank.state = State.AIMING;
        // Half a turn in 5 s needs about 36 degrees a second, so this depends on the aiming speed
        // the tank is spawned with, which is not changed here.
        Assert.True(host.RunUntil(() => tank.ShellsFired == 1, 5f), "a still player is found within a few seconds");

        // Running round it at 5 m/s, 15 m out: it still lines up and fires again.
        float angle = MathF.PI;
        Assert.True(host.RunUntil(() =>
        {
            // Arc over radius gives the angle: 5 / 15 is a third of a radian, about 19 degrees, a
            // second, scaled to one step. The condition itself moves the player, so his speed
            // depends on it running once per step.
            angle += 5f / 15f * ArmourFixture.Step;
            f.Player.Transform.Position = centre + new Vector3(MathF.Sin(angle) * 15f, 0f, MathF.Cos(angle) * 15f);
            return tank.ShellsFired == 3;
        }, 2f * (tank.reloadTime + 5f)), $"a running player is found too ({tank.state}, {tank.ShellsFired} shells, turret {tank.cannon!.EulerAngles.Y}, player at {angle * Axes.Rad2Deg})");
    }

    [Fact]
    public void With_nothing_along_the_muzzle_ray_it_goes_back_to_aiming_without_firing_and_with_something_at_the_muzzle_it_fires()
    {
        TankAIController tank = null!;
        using ArmourFixture f = ArmourFixture.Load(s => tank = ArmourTemplates.SpawnTank(new Vector3(0f, 0f, 10f), 180f, null, start: State.NONE));
        // Puts the player 160 units ahead of a tank facing -Z, where the ray is expected to find
        // nothing.
        f.Player.Transform.Position = new Vector3(0f, 0f, -150f);
        f.Host.Step();
        tank.state = State.FIRE;
        f.Host.Step();
        Assert.Equal(State.AIMING, tank.state);
        Assert.Equal(0, tank.ShellsFired);

        // Something pressed against the muzzle (a car parked across it) is found, though the ray starts inside it.
        var car = new GameObject("Parked Car");
        car.Transform.Position = tank.spawnPoint!.Position;
        car.AddComponent<BoxCollider>().Size = new Vector3(4f, 1.5f, 2f);
        // Lets the host take in the new collider before the ray is cast.
        f.Host.Step();
        tank.state = State.FIRE;
        f.Host.Step();
        Assert.Equal(State.RELOAD, tank.state);
        Assert.Equal(1, tank.ShellsFired);
    }

    [Fact]
    public void Power_runs_down_with_hits_the_bar_shows_at_the_first_and_a_hit_to_exactly_nothing_ends_it_once()
    {
        TankAIController tank = null!;
        using ArmourFixture f = ArmourFixture.Load(s => tank = ArmourTemplates.SpawnTank(new Vector3(0f, 0f, 30f), 0f, null, start: State.NONE));
        GameObject frame = tank.engine.powerBar!.Transform.Parent!.GameObject;
        Assert.False(frame.ActiveSelf);

        tank.damageHit(100f);
        Assert.True(frame.ActiveSelf);
        // Full power is 300, so a hit of 100 leaves a fill of two thirds.
        Assert.Equal(200f / 300f, tank.engine.powerBar.FillAmount, 3);

        tank.damageHit(200f);
        // The hit before this one took power to exactly zero; this one lands before any step and
        // must not add a second kill or a second wreck.
        tank.damageHit(50f);
        Assert.True(tank.engine.isDestory);
        f.Host.Step();
        Assert.True(tank.IsDestroyed);
        Assert.Equal(1, f.Controller.killCount.totalEnemiesKill);
        Assert.Equal(1, f.Count(ArmourNames.EnemyTankWreck));
    }

}
