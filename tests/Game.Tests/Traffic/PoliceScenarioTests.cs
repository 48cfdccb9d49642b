/*
 * Runs police pursuits frame by frame in a headless game world and checks what killings, time
 * spent near a police car and shots at officers lead to. Each test loads its own world with
 * traffic spawning off, so the police cars and officers it meets come from the pursuit or were
 * placed by the test. Game time moves only while the host steps or runs, so a wait is a condition
 * polled under a time limit. Damage mostly goes straight into the damage routing through Shoot and
 * Kill; one test instead aims and clicks with the mouse to cover the whole path from gun to
 * officer.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat.Police;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Content.Gameplay;
using ConcreteCrown.Game.Content.Vehicles;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Game.Tests.Reacting;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Traffic;

/// <summary>The police in the real gameplay scene: called in by civilian deaths, chasing, busting, and fighting on foot.</summary>
public sealed class PoliceScenarioTests
{
    /// <summary>
    /// Follows one pursuit from start to end: three killings, one car sent, the chase, the bust,
    /// then the fine that ends it. Later steps depend on the state left by earlier ones, so their
    /// order matters.
    /// </summary>
    [Fact]
    public void Killing_civilians_brings_police_cars_that_chase_with_the_siren_and_bust_the_player_after_five_seconds_near()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        // Puts the next mission call far beyond the test's running time, so that it does not cut
        // into the pursuit.
        world.World.Manager.NewMissionCallTime = 100000f;
        CreateAI spawner = world.Spawner;
        // Keeps, for each police car, its distance from the spawner in the frame it was first
        // seen; later sightings must not overwrite that.
        var spawnedAt = new Dictionary<TrafficDriver, float>();

        for (int i = 0; i < 3; i++) Kill(world, world.World.Pedestrian());
        Assert.Equal(3, world.World.Manager.ThreatLevel);
        Assert.True(spawner.isPolice && spawner.isPoliceVehicle);
        // Three killings allow one car; the test below makes four and waits for two.
        Assert.Equal(1, world.Manager.maxPoliceVehicle);

        AIVehicle? police = null;
        Assert.True(world.Host.RunUntil(() =>
        {
            foreach (TrafficDriver car in world.System.Cars)
            {
                // TryAdd succeeds only at the first sighting, so the distance is taken before the
                // car has driven far and police is set once per car. The status is tested first,
                // which keeps other cars out of the dictionary.
                if (car.GetComponent<AIVehicle>() is { vehicleStatus: VehicleStatus.PoliceCar } p && spawnedAt.TryAdd(car, Vector3.Distance(car.Transform.Position, spawner.Transform.Position))) police = p;
            }
            return police is not null;
        }, 10f), "a police car was sent");
        Assert.Single(spawnedAt);
        // The limits are measured from the spawner, not from the player. The 3 m on either side
        // allows for the car not being exactly where it was placed when it is first seen.
        Assert.InRange(spawnedAt.Values.Single(), CreateAI.PoliceCarNear - 3f, CreateAI.PoliceCarFar + 3f);
        Vector3 towards = world.World.Player.Transform.Position - police!.Transform.Position;
        // A positive dot product means the player lies less than 90 degrees off the car's heading;
        // the car need not point straight at the player.
        Assert.True(Vector3.Dot(police.Transform.Forward, towards) > 0f, "the police car sets off towards the player");
        Assert.Equal(CreateAI.PoliceCarName, police!.GameObject.Name);

        world.Host.Step(5);
        Assert.True(police.Car!.SirenOn, "the siren sounds on the chase");
        // The driver must hold the player's own transform, so that its target moves along with the
        // player.
        Assert.Same(world.World.Player.Transform, police.Driver!.Pursue);

        // The message is built after the wait has ended, so the timer and positions in it are
        // those of the last frame.
        Assert.True(world.Host.RunUntil(() => police.aimToPlayer, 60f), $"the police car caught up and stopped at the player (timer {police.timer:0.0}, at {police.Transform.Position}, player {world.World.Player.Transform.Position})");
        Assert.Equal(VehicleStatus.EmptyOn, police.vehicleStatus);
        Assert.False(police.AIActive);
        Assert.True(police.timer > police.timeToBust);
        Assert.False(police.Car!.SirenOn);
        BustedPolice panel = world.World.Hud.Busted!;
        world.Host.Step(2);
        Assert.True(panel.GameObject.ActiveInHierarchy, "the arrest panel opens");

        // Paying the fine calls the police off, and the car left standing goes.
        world.Host.RunFor(panel.timeToPay + 1f);
        world.World.Press(panel.PayFineBtn);
        world.Host.Step(2);
        Assert.False(spawner.isPolice);
        Assert.False(world.World.Manager.isPoliceActivated);
        // Either way of removing the car passes. The destroyed check comes first, so the game
        // object is only asked about while the car still exists.
        Assert.True(police.IsDestroyed || !police.GameObject.ActiveInHierarchy, "the stopped police car was removed");
    }

    [Fact]
    public void Killing_again_after_the_police_were_called_off_brings_them_again()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        world.World.Manager.NewMissionCallTime = 100000f;
        // Both conditions count: a car that has stopped for a bust is EmptyOn, and one that has
        // been called off drops out as well, even if it is still among the system's cars.
        int Chasing() => world.System.Cars.Count(c => c.GetComponent<AIVehicle>() is { vehicleStatus: VehicleStatus.PoliceCar, AIActive: true });

        for (int i = 0; i < 4; i++) Kill(world, world.World.Pedestrian());
        Assert.True(world.Host.RunUntil(() => Chasing() == 2, 20f), "both police cars of the first pursuit came");
        world.World.Manager.setPoliceStatus(false);
        world.Host.Step(2);
        Assert.Equal(0, Chasing());

        // The threat stays where it was, so the next killing is a pursuit at once.
        Kill(world, world.World.Pedestrian());
        Assert.True(world.World.Manager.isPoliceActivated);
        Assert.True(world.Host.RunUntil(() => Chasing() > 0, 20f), "police cars came for the second pursuit");
        // The second pursuit must keep within the same limit, so cars from the first must not push
        // the running count past it.
        Assert.True(world.Manager.currentPoliceVehicle <= world.Manager.maxPoliceVehicle);
    }

    [Fact]
    public void Officers_stand_down_when_the_police_are_called_off_and_left_behind_come_back_whole_for_the_next_pursuit()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        world.World.Manager.NewMissionCallTime = 100000f;
        // Officers fire at the player during long waits here; with a million health the player
        // outlives them.
        world.World.Health.MaxHealth = 1e6f;
        world.World.Health.Heal(1e6f);
        // Returns only the active officers, and has a side effect: every call also lifts the bust
        // limit of the cars then active. Because the waits below poll it, cars that arrive later
        // are caught too.
        PoliceMan_Enemy[] OnFoot()
        {
            // The cars that come too keep chasing: no bust in this story.
            foreach (AIVehicle car in GameObject.FindObjectsOfType<AIVehicle>()) car.timeToBust = float.MaxValue;
            return GameObject.FindObjectsOfType<PoliceMan_Enemy>();
        }

        // Taken before any killing and including inactive officers, so that the second pursuit can
        // be shown to use the very same objects.
        var stocked = new HashSet<PoliceMan_Enemy>(GameObject.FindObjectsOfType<PoliceMan_Enemy>(includeInactive: true));

        // The fourth civilian is the second of a pair while the police are on: officers are sent.
        for (int i = 0; i < 4; i++) Kill(world, world.World.Pedestrian());
        Assert.True(world.Host.RunUntil(() => OnFoot().Count(o => o.Alerted) == 2, 30f), "two officers came and were alerted");
        Assert.True(world.Host.RunUntil(() => OnFoot().Sum(o => o.ShotsFired) > 0, 30f), "and fired");
        // Keeps hold of these officers, since OnFoot no longer returns them once they are
        // inactive.
        PoliceMan_Enemy[] first = OnFoot();
        // Takes one officer from 100 to 75, so the check for 100 in the second pursuit means
        // something if that officer is sent again.
        Shoot(first[0].GetComponent<Collider>()!, 25f);

        world.World.Manager.setPoliceStatus(false);
        world.Host.Step();
        // The count is read one frame after the police are called off, so shots up to then are
        // allowed and the next three seconds must add none.
        int shots = first.Sum(o => o.ShotsFired);
        world.Host.RunFor(3f);
        Assert.Equal(shots, first.Sum(o => o.ShotsFired));
        Assert.All(first, o => Assert.False(o.Alerted, "called off, an officer stands down"));

        Vector3 away = world.Layout.Junctions.OrderByDescending(j => Vector3.Distance(j.Centre, world.World.Player.Transform.Position)).First().Centre + new Vector3(6f, 0f, 20f);
        world.PutPlayer(away);
        // The officers must go inactive rather than be destroyed, as they are needed again.
        Assert.True(world.Host.RunUntil(() => first.All(o => !o.GameObject.ActiveSelf), 5f), "officers left far behind leave the street");

        // Two killings are enough this time, because the threat from the first four was not reset.
        for (int i = 0; i < 2; i++) Kill(world, world.World.Pedestrian());
        Assert.True(world.Host.RunUntil(() => OnFoot().Count(o => o.Alerted) == 2, 30f), "officers came for the second pursuit");
        Assert.All(OnFoot(), o =>
        {
            Assert.Contains(o, stocked);
            Assert.Equal(100f, o.TotalHelath);
            // Shows that the officers came to the player's new place and were not simply woken
            // where they had been left.
            Assert.True(Vector3.Distance(o.Transform.Position, away) < 70f);
        });
    }

    [Fact]
    public void The_bust_timer_adds_up_the_time_near_the_player_over_several_visits()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        world.World.Manager.NewMissionCallTime = 100000f;
        RoadJunction junction = world.Crossroads();
        int[] west = world.Arm(junction, -Vector3.UnitX);
        TrafficDriver car = world.Car(west[2], west[1], police: true);
        AIVehicle police = car.GetComponent<AIVehicle>()!;
        Transform player = world.World.Player.Transform;

        // Holds the player 3 m or 30 m to the right of the car's raycast point for the given time.
        // The place is worked out anew every frame, so the distance holds even if the car moves.
        void Near(float seconds, bool near)
        {
            for (float t = 0f; t < seconds; t += world.Host.FrameTime)
            {
                Vector3 front = police.raycastPoint!.Position;
                player.Position = near ? front + police.Transform.Right * 3f : front + police.Transform.Right * 30f;
                world.Host.Step();
            }
        }

        Near(3f, near: true);
        Near(2f, near: false);
        // Three seconds near and two away leave about 3 on the timer: time away neither adds to it
        // nor clears it. The 0.2 either way allows for whole frames.
        Assert.InRange(police.timer, 2.8f, 3.2f);
        Assert.Equal(VehicleStatus.PoliceCar, police.vehicleStatus);
        Near(1.5f, near: true);
        Assert.False(police.aimToPlayer, "4.5 s in all is not yet a bust");
        // 3 + 1.5 + 1 makes 5.5 seconds, past the limit of 5.
        Near(1f, near: true);
        Assert.True(police.aimToPlayer, "past 5 s in all the car stops at the player");
        Assert.Equal(VehicleStatus.EmptyOn, police.vehicleStatus);
    }

    [Fact]
    public void An_officer_notices_the_player_alerts_another_fires_and_dies_at_the_fifth_hit_of_25()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        world.World.Manager.NewMissionCallTime = 100000f;
        Vector3 home = world.World.Player.Transform.Position;
        PoliceMan_Enemy first = Officer(world, home + new Vector3(20f, 0f, 0f));
        PoliceMan_Enemy second = Officer(world, home + new Vector3(45f, 0f, 0f));
        world.Host.RunFor(3f);
        Assert.False(first.Alerted, "out of its detector the player goes unnoticed");

        world.PutPlayer(first.Transform.Position + new Vector3(-8f, 0f, 0f));
        Assert.True(world.Host.RunUntil(() => first.Alerted, 2f), "the player in its detection sphere alerts the officer");
        // The second officer still stands some 25 m from the first, so it must not have been
        // alerted yet; the warp then brings it to 5 m.
        Assert.False(second.Alerted);
        second.Agent!.Warp(first.Transform.Position + new Vector3(5f, 0f, 0f));
        Assert.True(world.Host.RunUntil(() => second.Alerted, 2f), "an alerted officer alerts another that comes into its sphere");

        float health = world.World.Health.Health;
        float start = Time.Elapsed;
        Assert.True(world.Host.RunUntil(() => first.ShotsLanded > 0, 15f), "the officer fires at the player and hits");
        world.Host.RunFor(3f);
        float seconds = Time.Elapsed - start;
        // Both officers are alerted by now and either may hit, so the health lost is checked
        // against the sum of their hits.
        int landed = first.ShotsLanded + second.ShotsLanded;
        // The extra one covers a hit right at the start: at one a second, three seconds can hold
        // hits at 0, 1, 2 and 3.
        Assert.True(first.ShotsLanded <= seconds + 1f, "one officer hurts the player at most once a second");
        Assert.Equal(health - landed * PoliceMan_Enemy.ShotDamage, world.World.Health.Health, 3);

        Collider part = first.GetComponent<Collider>()!;
        // Four hits of 25 use up exactly 100, yet an officer at zero is still alive; it takes one
        // more hit to kill it.
        for (int i = 0; i < 4; i++) Shoot(part, 25f);
        Assert.Equal(0f, first.TotalHelath);
        Assert.False(first.Dead);
        Shoot(part, 25f);
        Assert.True(first.Dead);
        world.Host.Step(2);
        Assert.True(first.IsDestroyed, "the officer is replaced by its dead body");
        Assert.NotNull(GameObject.Find(PoliceMan_Enemy.PushedPart));
        Assert.Equal(1, RZ_GameController.Instance!.killCount.totalPoliceManKill);
        // A further hit on the fallen officer's collider must not count as a second kill.
        Shoot(part, 25f);
        Assert.Equal(1, RZ_GameController.Instance!.killCount.totalPoliceManKill);
    }

    [Fact]
    public void Every_second_officer_killed_calls_the_police_off_and_the_cars_left_standing_empty_go()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        world.World.Manager.NewMissionCallTime = 100000f;
        CreateAI spawner = world.Spawner;
        // Turns the police on directly, without killings, so the test places the cars and officers
        // itself.
        spawner.ActivatePoliceMan(3);
        spawner.ActivatePoliceVehicle(1);
        RoadJunction junction = world.Crossroads();
        int[] west = world.Arm(junction, -Vector3.UnitX);
        AIVehicle stopped = world.Car(west[2], west[1], police: true).GetComponent<AIVehicle>()!;
        AIVehicle chasing = world.Car(west[1], west[0], police: true).GetComponent<AIVehicle>()!;
        // Puts this car in the state a bust leaves behind, while the other stays in pursuit; the
        // two must end differently.
        stopped.vehicleStatus = VehicleStatus.EmptyOn;
        Vector3 home = world.World.Player.Transform.Position;
        PoliceMan_Enemy first = Officer(world, home + new Vector3(20f, 0f, 0f));
        PoliceMan_Enemy second = Officer(world, home + new Vector3(-20f, 0f, 0f));

        for (int i = 0; i < 5; i++) Shoot(first.GetComponent<Collider>()!, 25f);
        world.Host.Step(2);
        Assert.True(spawner.isPolice, "one officer down is not enough");
        Assert.False(stopped.IsDestroyed);

        for (int i = 0; i < 5; i++) Shoot(second.GetComponent<Collider>()!, 25f);
        world.Host.Step(2);
        // All three flags must be off, as any one still set fails the check.
        Assert.False(spawner.isPolice || spawner.isPoliceMan || spawner.isPoliceVehicle);
        Assert.True(stopped.IsDestroyed, "the police car standing empty was cleared");
        Assert.False(chasing.IsDestroyed);
        // A car still driving is not removed but goes back to being ordinary traffic.
        Assert.Equal(VehicleStatus.AI, chasing.vehicleStatus);
    }

    [Fact]
    public void The_player_s_shots_fired_with_the_mouse_reach_an_officer_and_kill_it()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false);
        world.World.Manager.NewMissionCallTime = 100000f;
        world.World.Hud.ShowCaller(false);
        world.Host.Step(5);
        Camera cam = Camera.Main!;
        ShooterManager shooter = world.World.Player.GetComponent<ShooterManager>()!;
        ScreenRay ray = cam.ScreenToRay(shooter.CrosshairScreenPosition);
        // Drops the vertical part of the crosshair's ray, so the officer is put about 9 m ahead
        // along the view and the mouse has little way to move.
        Vector3 flat = Vector3.Normalize(new Vector3(ray.Direction.X, 0f, ray.Direction.Z));
        PoliceMan_Enemy officer = Officer(world, world.World.Player.Transform.Position + flat * 9f);
        var struck = new List<HitInfo>();
        DamageRouting.Current.Delivered += struck.Add;

        Vector2 pointer = Camera.ScreenSize * 0.5f;
        int shots = 0;
        // The cap ends the loop if shots keep missing, and the assertion below then reports the
        // health left.
        while (!officer.Dead && shots < 12)
        {
            ShootingTests.MouseOnto(world.World, officer.Transform, ref pointer);
            ShootingTests.Click(world.Host, pointer);
            world.Host.Step(8);
            shots++;
        }

        Assert.True(officer.Dead, $"{shots} shots left the officer at {officer.TotalHelath}");
        // The collider struck may belong to a child of the officer, so the officer is looked up
        // through its parents.
        Assert.Contains(struck, h => h.IsPlayer && h.Collider.GetComponentInParent<PoliceMan_Enemy>() == officer);
        Assert.Equal(1, RZ_GameController.Instance!.killCount.totalPoliceManKill);
    }

    /// <summary>
    /// Nobody is killed here and the spawner is not switched on: a police car placed by hand is
    /// enough for a bust.
    /// </summary>
    [Fact]
    public void In_mission_mode_a_police_car_that_stays_by_the_player_busts_it_and_the_arrest_panel_opens()
    {
        using TrafficWorld world = TrafficWorld.Load(spawning: false, mode: GameType.Mission);
        RoadJunction junction = world.Crossroads();
        int[] west = world.Arm(junction, -Vector3.UnitX);
        AIVehicle police = world.Car(west[2], west[1], police: true).GetComponent<AIVehicle>()!;
        Transform player = world.World.Player.Transform;

        // Stops as soon as the bust happens and otherwise gives up one second past the limit.
        for (float t = 0f; t < police.timeToBust + 1f && !police.aimToPlayer; t += world.Host.FrameTime)
        {
            player.Position = police.raycastPoint!.Position + police.Transform.Right * 3f;
            world.Host.Step();
        }

        Assert.True(police.aimToPlayer);
        world.Host.Step(2);
        Assert.True(world.World.Hud.Busted!.GameObject.ActiveInHierarchy, "the arrest panel opens in mission mode too");
    }

    /// <summary>
    /// Puts an officer on the nearest walkable spot, which may be up to 10 m from the place asked
    /// for, and fails the test if there is none. One frame is run before the officer is handed
    /// back.
    /// </summary>
    private static PoliceMan_Enemy Officer(TrafficWorld world, Vector3 near)
    {
        Assert.True(Navigation.SamplePosition(near, out NavHit hit, 10f, 1));
        GameObject officer = PoliceTemplates.OnBeat.Spawn(hit.Position, Quaternion.Identity);
        world.Host.Step();
        return officer.GetComponent<PoliceMan_Enemy>()!;
    }

    /// <summary>
    /// Delivers a hit without gun or aim, so it cannot miss. It is marked as the player's, as the
    /// kill count and the police response are about the player's deeds.
    /// </summary>
    private static void Shoot(Collider part, float damage) => DamageRouting.Current.Deliver(new HitInfo
    {
        Collider = part,
        Damage = damage,
        Kind = HitKind.Bullet,
        Point = part.Transform.Position + Vector3.UnitY,
        Direction = Vector3.UnitX,
        IsPlayer = true,
    });

    /// <summary>
    /// Three hits of 60 at most, stopping once the civilian is destroyed or disabled so that a dead
    /// one is not hit again. The frame run at the end lets the death take effect before the next
    /// killing.
    /// </summary>
    private static void Kill(TrafficWorld world, AICharacterControl civilian)
    {
        Collider body = civilian.GetComponent<Collider>()!;
        for (int i = 0; i < 3 && !civilian.IsDestroyed && civilian.Enabled; i++) Shoot(body, 60f);
        world.Host.Step();
    }
}
