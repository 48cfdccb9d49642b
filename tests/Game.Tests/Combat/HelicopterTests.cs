/*
 * Flies helicopters in a simulated armour scene and checks what they shoot at, how they take
 * damage and fall, when they are removed, and how a transport drops its soldiers. The callback
 * passed to ArmourFixture.Load spawns the helicopter and stores it in a variable declared before
 * it. Hits made with Shoot go straight into the damage routing, so power can be read at once,
 * while falling, hiding the bar and removal need the host to run. The runs sit close to the
 * component's delays, so changing a delay means changing the runs around it.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat.Helicopters;
using RZ.Enemy;

namespace ConcreteCrown.Game.Tests.Combat;

public sealed class HelicopterTests
{
    /// <summary>
    /// Two points half a unit apart, looped, keep the helicopter practically in place and give it
    /// no route end to be removed at.
    /// </summary>
    private static WaypointPath Hover(Vector3 at) => WaypointPath.Create("Heli Route", [at, at + new Vector3(0.5f, 0f, 0f)], loop: true);

    private static GameObject CityTarget(Vector3 at)
    {
        var go = new GameObject("Fuel Depot") { Tag = "CityTarget" };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 6f);
        return go;
    }

    [Fact]
    public void A_gunship_fires_at_the_player_in_range_at_its_city_target_out_of_range_and_at_nothing_without_one()
    {
        HeliAIController gunship = null!;
        GameObject depot = null!;
        using ArmourFixture f = ArmourFixture.Load(s =>
        {
            gunship = ArmourTemplates.SpawnHelicopter(ArmourNames.Gunship, Hover(new Vector3(0f, 18f, 30f)));
            gunship.workOn = HeliAIController.WorkOn.Time;
            gunship.delayTime = 0.5f;
            depot = CityTarget(new Vector3(30f, 3f, 70f));
        });
        HeadlessHost host = f.Host;

        // In range: it fires at the player, and its rounds hurt.
        float health = f.PlayerHealth;
        host.RunFor(2.1f);
        // 2.1 s holds four full intervals of 0.5 s; three or four rounds are accepted.
        Assert.InRange(gunship.RoundsFired, 3, 4);
        Assert.Same(f.Player.Transform, gunship.playerTarget);
        host.RunFor(1f);
        Assert.True(f.PlayerHealth < health, "the gunship's rounds hurt the player");

        // The player runs out of range: it turns its gun on the city target instead.
        f.Player.Transform.Position = new Vector3(-150f, 0f, -150f);
        // The player is now about 235 units from the gunship and the depot about 52, so just the
        // depot is in range.
        gunship.cityTarget = depot.Transform;
        int before = gunship.RoundsFired;
        host.RunFor(1.1f);
        Assert.True(gunship.RoundsFired >= before + 2, "it fires at the city target");
        // playerTarget holds whatever the gun is on at the moment, so here it is the depot and not
        // the player.
        Assert.Same(depot.Transform, gunship.playerTarget);
        Vector3 gunLine = gunship.fire.firePoint!.Transform.Forward;
        Vector3 toDepot = Vector3.Normalize(depot.Transform.Position - gunship.fire.firePoint.Transform.Position);
        // For unit vectors a dot product above 0.99 means the gun points within about 8 degrees of
        // the depot.
        Assert.True(Vector3.Dot(gunLine, toDepot) > 0.99f);

        // With neither in reach it holds its fire.
        gunship.cityTarget = null;
        before = gunship.RoundsFired;
        host.RunFor(2f);
        Assert.Equal(before, gunship.RoundsFired);
        Assert.Equal(HeliAIController.NoTarget, gunship.GetTargetPos());
    }

    [Fact]
    public void A_helicopter_shot_down_shows_its_bar_falls_burning_and_is_removed_after_three_seconds()
    {
        HeliAIController heli = null!;
        using ArmourFixture f = ArmourFixture.Load(s => heli = ArmourTemplates.SpawnHelicopter(ArmourNames.Gunship, Hover(new Vector3(0f, 25f, 40f))));
        HeadlessHost host = f.Host;
        host.Step(5);
        // The fill image's parent is the part switched on and off, so its active flag tells
        // whether the bar shows.
        GameObject frame = heli.engine.powerBar!.Transform.Parent!.GameObject;
        Assert.False(frame.ActiveSelf);

        // The player's rounds reach it through the damage routing.
        Collider body = heli.GetComponent<Collider>()!;
        Shoot(body, 50f);
        Assert.True(frame.ActiveSelf);
        // Full power is 200, so a hit of 50 leaves 150 and a fill of 0.75.
        Assert.Equal(150f / 200f, heli.engine.powerBar.FillAmount, 3);
        host.RunFor(5.1f);
        Assert.False(frame.ActiveSelf, "the bar hides 5 s after a hit");

        float height = heli.Transform.Position.Y;
        // Takes the remaining 150 to exactly zero. The flag is set within the call; the lost path
        // follower and the freed body are checked after a step.
        Shoot(body, 150f);
        Assert.True(heli.engine.isDestory);
        host.Step();
        Assert.Null(heli.GetComponent<PathFollower>());
        Assert.False(heli.GetComponent<Rigidbody>()!.IsKinematic);
        // Together with the step above this stops just short of 3 s, and the next 0.2 s carries it
        // past the removal time.
        host.RunFor(2.88f);
        Assert.False(heli.IsDestroyed);
        Assert.True(heli.Transform.Position.Y < height - 10f, "it falls");
        Assert.Equal(1, f.Count(ArmourNames.HelicopterFire));
        host.RunFor(0.2f);
        Assert.True(heli.IsDestroyed);
        Assert.Equal(0, f.Controller.killCount.totalEnemiesKill);
    }

    [Fact]
    public void A_helicopter_that_cannot_be_damaged_takes_hits_without_losing_power_or_showing_its_bar()
    {
        HeliAIController heli = null!;
        using ArmourFixture f = ArmourFixture.Load(s =>
        {
            heli = ArmourTemplates.SpawnHelicopter(ArmourNames.TransportHelicopter, Hover(new Vector3(0f, 25f, 40f)));
            // None rules out damage, so even a hit of 1000 must leave current power equal to full
            // power.
            heli.heliDestroyType = HeliAIController.HeliDestroyType.None;
        });
        Shoot(heli.GetComponent<Collider>()!, 1000f);
        Assert.Equal(heli.engine.power, heli.engine.currentPower);
        Assert.False(heli.engine.powerBar!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(heli.engine.isDestory);
    }

    [Fact]
    public void A_helicopter_set_to_go_at_its_routes_end_is_removed_there()
    {
        HeliAIController heli = null!;
        using ArmourFixture f = ArmourFixture.Load(s =>
            heli = ArmourTemplates.SpawnHelicopter(ArmourNames.TransportHelicopter, WaypointPath.Create("Pass", [new(-40f, 30f, 50f), new(0f, 30f, 60f), new(40f, 30f, 50f)])));
        // The route is created without loop, so it has an end; the flag comes with the spawned
        // transport and is not set here.
        Assert.True(heli.isDestoryAtEnd);
        Assert.True(f.Host.RunUntil(() => heli.IsDestroyed, 20f));
        Assert.True(Vector3.Distance(new Vector3(40f, 30f, 50f), heli.Transform.Position) < 0.5f);
    }

    [Fact]
    public void A_transport_drops_two_commandos_at_one_waypoint_half_a_second_apart_holding_its_flight_and_they_land_and_fight()
    {
        HeliAIController transport = null!;
        using ArmourFixture f = ArmourFixture.Load(s =>
        {
            transport = ArmourTemplates.SpawnHelicopter(ArmourNames.TransportHelicopter,
                WaypointPath.Create("Drop Run", [new(-60f, 14f, 30f), new(0f, 12f, 25f), new(60f, 14f, 30f), new(120f, 14f, 30f)]));
            // priortyIndex is the waypoint at which an entry is dropped: two share index 1, while
            // 9 is beyond this route's last index, 3.
            transport.specialEnemy.Enemies.AddRange(
            [
                new HeliAIController.Enemy { name = "A", priortyIndex = 1, enemyType = RZ.Type.Commando, spawnSide = HeliAIController.SpawnSide.Left_1 },
                new HeliAIController.Enemy { name = "B", priortyIndex = 1, enemyType = RZ.Type.Commando, spawnSide = HeliAIController.SpawnSide.Right_1 },
                new HeliAIController.Enemy { name = "Late", priortyIndex = 9, enemyType = RZ.Type.SkyDiver },
            ]);
        });
        HeadlessHost host = f.Host;
        PathFollower follower = transport.GetComponent<PathFollower>()!;
        var dropTimes = new List<double>();
        // The condition is evaluated as the host advances and stamps each new drop with the
        // engine's time; the inner loop copes with two drops arriving together.
        Assert.True(host.RunUntil(() =>
        {
            while (dropTimes.Count < transport.Dropped.Count) dropTimes.Add(host.Engine.Time.Time);
            return dropTimes.Count == 2;
        }, 20f));
        Assert.Equal(1, follower.CurrentWaypointIndex);
        // The second drop may come up to one step late, since time moves in steps, and 1e-4
        // absorbs rounding.
        Assert.InRange(dropTimes[1] - dropTimes[0], 0.5 - 1e-4, 0.5 + ArmourFixture.Step + 1e-4);

        // The flight holds: 7 s from the second drop, it has not moved on.
        Vector3 hold = transport.Transform.Position;
        host.RunFor(6.5f);
        Assert.True(Vector3.Distance(hold, transport.Transform.Position) < 0.01f, "the helicopter holds its flight while they go down");

        SpecialEnemyAI[] commandos = [.. transport.Dropped.Select(d => d.GetComponent<SpecialEnemyAI>()!)];
        Assert.All(commandos, c => Assert.Equal(RZ.Type.Commando, c.type));
        Assert.True(host.RunUntil(() => commandos.All(c => c.Landed), 15f), "both slide down and land");
        Assert.All(commandos, c => Assert.Null(c.Transform.Parent));
        _EnemyAIController[] soldiers = [.. commandos.Select(c => c.GetComponent<_EnemyAIController>()!)];
        // The or patterns all belong to the one is test, so Enabled is required whichever of the
        // four states a soldier is in.
        Assert.True(host.RunUntil(() => soldiers.All(s => s.Enabled && s.state is RZ.Enemy.State.CHASE or RZ.Enemy.State.AIMING or RZ.Enemy.State.FIRE or RZ.Enemy.State.RELOAD), 15f),
            $"they fight: {string.Join(", ", soldiers.Select(s => s.state))}");

        // The one due at a waypoint the route never has is never dropped; flying on, the work is done.
        host.RunFor(20f);
        // After two drops the index rests on the third entry, which stays unspawned.
        Assert.Equal(2, transport.currentEnemy);
        Assert.False(transport.specialEnemy.Enemies[2].spawned);
    }

    /// <summary>
    /// Hands a player's bullet hit to the current routing with no projectile, using the target's
    /// own position as the hit point, so the damage lands before the call returns.
    /// </summary>
    private static void Shoot(Collider target, float damage) => DamageRouting.Current.Deliver(new HitInfo
    {
        Collider = target,
        Damage = damage,
        Point = target.Transform.Position,
        IsPlayer = true,
        Kind = HitKind.Bullet,
    });
}
