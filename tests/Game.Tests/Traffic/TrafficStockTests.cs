/*
 * Checks reuse by identity: most tests record the objects present right after PlayWorld.Load,
 * inactive ones included, and later fail on any object outside that set. Between checks they move
 * the player to the junction farthest away, so that whatever is left behind is cleared and the new
 * street has to fill from the stock. The sets must be taken before the first frame is run, or
 * something built early would pass as stock. The allocation test instead attaches a probe and
 * reads the bytes charged to each component type.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat.Police;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Game.Tests.Verbs;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Traffic;

/// <summary>
/// The street's cars and officers are built while the gameplay scene loads; a long stretch of play
/// (the player crossing town again and again, a pursuit and a bust, cars jacked and left, a wreck)
/// takes them from that stock and gives them back, and builds none.
/// </summary>
public sealed class TrafficStockTests
{
    /// <summary>
    /// Warms the world up, then measures only a stretch in which at least two further cars come
    /// out, and asks for zero bytes from each component that takes part.
    /// </summary>
    [Fact]
    public void The_first_cars_out_of_the_stock_take_the_street_allocating_nothing()
    {
        using PlayWorld play = PlayWorld.Load();
        HeadlessHost host = play.Host;
        // Far longer than the time played here, so no mission call falls within the run.
        play.World.Manager.NewMissionCallTime = 100000f;
        AIContoller ai = AIContoller.manager!;
        // The first seconds, as the benchmark's warm-up: the physics world's arrays grow once.
        host.RunFor(2.5f);
        int first = ai.currentVehicles;
        // A full street would send no new car out, and the probe would have nothing to measure.
        Assert.True(first < ai.maxVehicles, "the street is not full at once");

        // Cars that have never been in play before: their bodies, shapes, sounds and lists were all made while loading.
        AllocationProbe probe = AllocationProbe.Attach(host.Engine);
        // Two more than at the start of the measurement, so cars must come out while the probe is
        // attached.
        Assert.True(host.RunUntil(() => ai.currentVehicles >= first + 2, 30f), $"more cars came out ({first}, then {ai.currentVehicles})");
        // The new cars also drive for a while under the probe, which takes in their first updates
        // and physics steps.
        host.RunFor(3f);
        probe.Detach();

        // Built once and used as the message of each check, so a failure shows the whole picture.
        string report = probe.Report();
        Assert.True(probe.BytesOf(typeof(CreateAI), FrameStep.Update) == 0, report);
        Assert.True(probe.BytesOf(typeof(TrafficSystem), FrameStep.Update) == 0, report);
        Assert.True(probe.BytesOf(typeof(CarController), FrameStep.Update) == 0, report);
        Assert.True(probe.BytesOf(typeof(CarController), FrameStep.FixedUpdate) == 0, report);
        Assert.True(probe.BytesOf(typeof(Bumper), FrameStep.Update) == 0, report);
        // Whoever asks the physics first in a frame takes in what was switched on: the camera, often.
        Assert.True(probe.BytesOf(typeof(ThirdPersonCamera), FrameStep.LateUpdate) == 0, report);
    }

    /// <summary>
    /// Runs four phases in one world, crossing town, a pursuit, a string of jacked cars and a
    /// wreck, and looks for new objects after each. The phases share the stock, so a car lost in
    /// one is missed in the next.
    /// </summary>
    [Fact]
    public void A_long_run_of_clearing_and_filling_the_streets_builds_no_car_after_loading()
    {
        using PlayWorld play = PlayWorld.Load();
        HeadlessHost host = play.Host;
        play.World.Manager.NewMissionCallTime = 100000f;
        CreateAI spawner = GameObject.FindObjectOfType<CreateAI>()!;
        AIContoller ai = AIContoller.manager!;
        TrafficSystem system = GameObject.FindObjectOfType<TrafficSystem>()!;
        CityLayout layout = CityMap.Current!.Layout;
        // Inactive cars are included because the stock waits switched off; without them a car's
        // first outing would look like a new build.
        var loaded = new HashSet<CarController>(GameObject.FindObjectsOfType<CarController>(includeInactive: true));
        var officers = new HashSet<PoliceMan_Enemy>(GameObject.FindObjectsOfType<PoliceMan_Enemy>(includeInactive: true));
        // Counts the cars under traffic control at load, in play or waiting. The jacking loop
        // below must exceed this number to prove that cars come back.
        int stockedTraffic = loaded.Count(c => c.GetComponent<AIVehicle>() is { vehicleStatus: VehicleStatus.AI });
        Assert.True(officers.Count >= ai.maxPoliceMan, "the officers the limit allows wait from the start");

        // Compares what exists now with the sets taken at load, active or not, so a car built and
        // put away again is caught too.
        void NothingBuilt(string when)
        {
            foreach (CarController car in GameObject.FindObjectsOfType<CarController>(includeInactive: true)) Assert.True(loaded.Contains(car), $"a car was built {when}");
            foreach (PoliceMan_Enemy officer in GameObject.FindObjectsOfType<PoliceMan_Enemy>(includeInactive: true)) Assert.True(officers.Contains(officer), $"an officer was built {when}");
        }

        // Waits up to 60 s for the limit to be reached, then compares the manager's count with the
        // cars really in the registry.
        void Full(string when)
        {
            Assert.True(host.RunUntil(() => ai.currentVehicles == ai.maxVehicles, 60f), $"the street filled again {when} ({ai.currentVehicles} of {ai.maxVehicles}) ");
            // Police cars called off drive on as traffic but are not counted as the street's.
            Assert.Equal(ai.currentVehicles, system.Cars.Count(c => c.GameObject.Name == CreateAI.TrafficCarName && c.GetComponent<AIVehicle>()!.vehicleStatus == VehicleStatus.AI));
            NothingBuilt(when);
        }

        void MoveTo(Vector3 at)
        {
            // Five centimetres above the ground at that point, so the player does not start inside
            // it.
            at.Y = layout.GroundHeight(at) + 0.05f;
            play.World.Player.Transform.Position = at;
            // Without this the physics would still have the player at the old place when the next
            // frame begins.
            Physics.SyncTransforms();
            host.Step(2);
        }

        // Across town and back: every car left behind is cleared, and the new street is filled.
        Vector3 home = play.World.Player.Transform.Position;
        Vector3 away = Farthest(layout, home);
        Full("at first");
        for (int trip = 0; trip < 2; trip++)
        {
            // Trip 0 goes away and trip 1 comes home, so the run ends where it began.
            MoveTo(trip % 2 == 0 ? away : home);
            Full($"after trip {trip + 1}");
        }

        // A pursuit that ends in a bust, and the fine paid: the car that stopped goes back to the stock.
        spawner.ActivatePoliceMan(3);
        spawner.ActivatePoliceVehicle(2);
        AIVehicle? busted = null;
        // The condition also stores the car it finds, for the checks after the pursuit. The search
        // covers active objects only.
        Assert.True(host.RunUntil(() => (busted = GameObject.FindObjectsOfType<AIVehicle>().FirstOrDefault(v => v.aimToPlayer)) is not null, 90f), "a police car caught the player");
        Assert.True(ai.currentPoliceMan > 0, "officers came too");
        NothingBuilt("during the pursuit");
        play.World.Manager.setPoliceStatus(false);
        host.Step(2);
        // Not destroyed and, by the next check, not active: together they mean the car went back
        // to the stock.
        Assert.False(busted!.IsDestroyed, "the stopped police car is kept for the next pursuit");
        Assert.False(busted.GameObject.ActiveInHierarchy);

        // The player jacks traffic car after traffic car, drives each off to one far corner and leaves
        // it there: the street runs through its stock and then takes back the cars left far behind.
        Vector3 corner = Farthest(layout, home, away);
        // The name check leaves out police cars that drive on as traffic. Gives null while no
        // traffic car is out, which the wait below relies on.
        AIVehicle? Street() => system.Cars.Select(c => c.GetComponent<AIVehicle>()!).FirstOrDefault(v => v.vehicleStatus == VehicleStatus.AI && v.GameObject.Name == CreateAI.TrafficCarName);
        var jacked = new HashSet<AIVehicle>();
        int jacks = 0;
        for (; jacks < 20; jacks++)
        {
            Assert.True(host.RunUntil(() => Street() is not null, 60f), $"a car came to be jacked ({jacks} so far)");
            NothingBuilt($"before car {jacks + 1} was jacked");
            AIVehicle car = Street()!;
            // The jack is played by changing the status alone; the step after it lets the game
            // take the car off the street before it is moved.
            car.vehicleStatus = VehicleStatus.Player;
            host.Step();
            // Lays the cars out in rows of five, 8 m apart, so that they do not overlap: car 7
            // goes 16 m along X and 8 m along Z.
            Vector3 left = corner + new Vector3(8f * (jacks % 5), 0.5f, 8f * (jacks / 5));
            car.Transform.SetPositionAndRotation(left, Quaternion.Identity);
            // The car was driving when taken; with its speed kept it would roll off from its new
            // place.
            car.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
            // Set only once the car stands in the corner, so it counts as left there and not on
            // the street.
            car.vehicleStatus = VehicleStatus.EmptyOn;
            jacked.Add(car);
            // The player changes sides after each jack, so the street around them has to be filled
            // again each time.
            MoveTo(jacks % 2 == 0 ? away : home);
        }
        // Every jack found a car on the street, more jacks than cars were ever built: the ones left behind came back.
        Assert.True(jacks > stockedTraffic);
        MoveTo(home);
        Full("after the spree");

        // A wreck burns where it stands; another car takes its place on the street.
        AIVehicle wreck = system.Cars.Select(c => c.GetComponent<AIVehicle>()!).First(v => v.vehicleStatus == VehicleStatus.AI && v.GameObject.Name == CreateAI.TrafficCarName);
        VehicleHealth health = wreck.GetComponent<VehicleHealth>()!;
        // Sent through the game's own damage routing to a solid collider, since a trigger is not
        // part of the body. The damage is meant to wreck the car in one hit.
        DamageRouting.Current.Deliver(new HitInfo { Collider = wreck.GetComponentsInChildren<Collider>().First(c => !c.IsTrigger), Damage = 100000f, Kind = HitKind.Explosion, Point = wreck.Transform.Position, Direction = Vector3.UnitX });
        Assert.True(health.IsWrecked);
        host.Step();
        // A wreck must leave the registry at once, or it would still count as a driving car.
        Assert.DoesNotContain(wreck.Driver!, system.Cars);
        MoveTo(away);
        MoveTo(home);
        Full("after a wreck");
        // The wreck may have been repaired and be driving by now, which is allowed. Only a car
        // that is wrecked, in play and driving all at once fails.
        Assert.False(health.IsWrecked && wreck.GameObject.ActiveInHierarchy && wreck.Driver!.IsActiveAndEnabled, "a wreck never drives");
    }

    /// <summary>
    /// Wrecks one car per round until the spares could not cover the losses. A street that is still
    /// full then must hold repaired cars.
    /// </summary>
    [Fact]
    public void More_wrecks_than_spare_cars_are_repaired_out_of_sight_and_the_street_stays_full_with_every_car_whole_and_driven()
    {
        using PlayWorld play = PlayWorld.Load();
        HeadlessHost host = play.Host;
        // Explosions go off near the player again and again; this much health lets them outlast
        // the test.
        play.World.Health.MaxHealth = 1e7f;
        play.World.Health.Heal(1e7f);
        AIContoller ai = AIContoller.manager!;
        TrafficSystem system = GameObject.FindObjectOfType<TrafficSystem>()!;
        CityLayout layout = CityMap.Current!.Layout;
        var loaded = new HashSet<CarController>(GameObject.FindObjectsOfType<CarController>(includeInactive: true));
        var wrecked = new HashSet<VehicleHealth>();
        Vector3 home = play.World.Player.Transform.Position;
        Vector3 away = Farthest(layout, home);
        // The spares over all looks: with 2 per look and 4 templates it would be 8, and the loop
        // below would wreck 11 cars.
        int spare = CreateAI.SpareCarsPerLook * ai.vehicleTemplates.Count;
        bool repairedDrove = false;

        void MoveTo(Vector3 at)
        {
            at.Y = layout.GroundHeight(at) + 0.05f;
            play.World.Player.Transform.Position = at;
            Physics.SyncTransforms();
            host.Step(2);
        }

        // Not a stored list: each use reads the registry again, so the victim below is chosen from
        // the cars driving at that time.
        IEnumerable<AIVehicle> Street() => system.Cars.Select(c => c.GetComponent<AIVehicle>()!).Where(v => v.vehicleStatus == VehicleStatus.AI && v.GameObject.Name == CreateAI.TrafficCarName);

        for (int w = 0; w < spare + 3; w++)
        {
            Assert.True(host.RunUntil(() => ai.currentVehicles == ai.maxVehicles, 60f), $"the street is full before wreck {w + 1} ({ai.currentVehicles} of {ai.maxVehicles})");
            foreach (AIVehicle car in Street())
            {
                VehicleHealth h = car.GetComponent<VehicleHealth>()!;
                Assert.False(h.IsWrecked, "no wreck drives");
                CarComponents bundle = car.GetComponent<CarComponents>()!;
                // On the street the driver must be active together with its car, hence
                // ActiveInHierarchy; a child that is switched off would leave the seat looking
                // empty.
                Assert.True(bundle.driver != null && bundle.driver.IsChildOf(car.Transform) && bundle.driver.GameObject.ActiveInHierarchy, "every car on the street has its driver at the wheel");
                // Only cars wrecked in an earlier round are held to the repair checks that follow.
                if (!wrecked.Contains(h)) continue;
                repairedDrove = true;
                Assert.True(bundle.Enabled && car.GetComponent<CarController>()!.Enabled && car.Enabled, "a repaired car works");
                // The look must be restored too: a repaired car may keep no part with the burnt
                // material.
                Assert.DoesNotContain(car.GetComponentsInChildren<MeshRenderer>(), r => r.Material.Name == "Wreck");
            }
            // Wrecks repaired and waiting in the stock are as new.
            foreach (VehicleHealth h in wrecked.Where(h => !h.GameObject.ActiveSelf && !h.IsWrecked))
            {
                Assert.Equal(h.maxHealth, h.health);
                Assert.False(h.IsSmoking || h.IsBurning, "a repaired car neither smokes nor burns");
                // The car is switched off while it waits, so its inactive parts must be searched
                // too, or the check would find nothing and pass.
                Assert.DoesNotContain(h.GetComponentsInChildren<MeshRenderer>(includeInactive: true), r => r.Material.Name == "Wreck");
                CarComponents bundle = h.GetComponent<CarComponents>()!;
                // The car itself is inactive here, so only the driver's own switch can be asked,
                // unlike on the street.
                Assert.True(bundle.driver != null && bundle.driver.IsChildOf(h.Transform) && bundle.driver.GameObject.ActiveSelf, "a repaired car waits with its driver in the seat");
            }
            foreach (CarController c in GameObject.FindObjectsOfType<CarController>(includeInactive: true)) Assert.True(loaded.Contains(c), $"a car was built before wreck {w + 1}");

            // The nearest, to be seen burning; the wrecks of the other street are far behind.
            AIVehicle victim = Street().OrderBy(v => Vector3.Distance(v.Transform.Position, play.World.Player.Transform.Position)).First();
            VehicleHealth health = victim.GetComponent<VehicleHealth>()!;
            DamageRouting.Current.Deliver(new HitInfo { Collider = victim.GetComponentsInChildren<Collider>().First(c => !c.IsTrigger), Damage = 100000f, Kind = HitKind.Explosion, Point = victim.Transform.Position, Direction = Vector3.UnitX });
            Assert.True(health.IsWrecked);
            wrecked.Add(health);
            // Thirty frames on, the wreck must still burn in place, which shows that it is not
            // repaired while the player is near.
            host.Step(30);
            Assert.True(health.IsBurning && health.IsWrecked, "a fresh wreck near the player burns where it stands");
            // Leaving puts the fresh wreck out of sight, where it can be repaired, and makes the
            // other street draw on the stock.
            MoveTo(w % 2 == 0 ? away : home);
        }
        // Without this the repair checks above could pass simply because no repaired car ever came
        // out.
        Assert.True(repairedDrove, "wrecks came back to the street repaired");
    }

    /// <summary>
    /// Goes through the real way in and out with the key, where the test above only sets the
    /// status, because it is getting in that throws the driver out.
    /// </summary>
    [Fact]
    public void A_car_jacked_with_the_key_and_left_goes_back_to_the_stock_with_a_driver_at_the_wheel()
    {
        using PlayWorld play = PlayWorld.Load();
        HeadlessHost host = play.Host;
        play.World.Manager.NewMissionCallTime = 100000f;
        TrafficSystem system = GameObject.FindObjectOfType<TrafficSystem>()!;
        AIVehicle? Street() => system.Cars.Select(c => c.GetComponent<AIVehicle>()!).FirstOrDefault(v => v.vehicleStatus == VehicleStatus.AI && v.GameObject.Name == CreateAI.TrafficCarName);
        Assert.True(host.RunUntil(() => Street() is not null, 30f), "a traffic car came");
        AIVehicle car = Street()!;
        CarComponents bundle = car.GetComponent<CarComponents>()!;
        // Kept now, because the car's driver field is expected to hold someone else by the end.
        Transform own = bundle.driver!;

        // The car stops for the player beside its door; the player gets in, throwing its driver out, and gets out again.
        play.StandBeside(car.GameObject, 0.3f);
        Assert.True(play.GetInWithKey(), "the player took the wheel");
        Assert.Equal(VehicleStatus.Player, car.vehicleStatus);
        Assert.True(play.GetOutWithKey(), "and got out");
        Assert.Equal(VehicleStatus.EmptyOn, car.vehicleStatus);
        // The driver may be gone altogether or merely detached from the car; both count as thrown
        // out.
        Assert.False(own != null && own.IsChildOf(car.Transform), "its own driver was thrown out");

        // Calling the police off clears the cars left standing empty: this one goes back to the stock, a spare driver in its seat.
        play.World.Manager.setPoliceStatus(false);
        host.Step(2);
        // Still existing but switched off is how a car waits in the stock.
        Assert.False(car.IsDestroyed);
        Assert.False(car.GameObject.ActiveSelf);
        Transform seated = bundle.driver!;
        // It must be a different driver from the one thrown out, who is still out on the street.
        Assert.True(seated != null && seated != own && seated.IsChildOf(car.Transform), "a driver sits in the car kept for the street");
        // Being a child of the car is not enough: the driver must also be within a centimetre of
        // the seat.
        Assert.True(Vector3.Distance(seated.Position, bundle.sitPoint!.Position) < 0.01f);
    }

    /// <summary>
    /// Takes more cars than there are spare drivers, so the seats can only be filled in the end by
    /// drivers who were put out and came back.
    /// </summary>
    [Fact]
    public void Car_after_car_jacked_with_the_key_comes_back_with_a_driver_at_the_wheel_the_drivers_put_out_taking_seats_again_and_none_is_built()
    {
        using PlayWorld play = PlayWorld.Load();
        HeadlessHost host = play.Host;
        play.World.Health.MaxHealth = 1e7f;
        play.World.Health.Heal(1e7f);
        AIContoller ai = AIContoller.manager!;
        TrafficSystem system = GameObject.FindObjectOfType<TrafficSystem>()!;
        CityLayout layout = CityMap.Current!.Layout;
        var drivers = new HashSet<GameObject>(Drivers());
        Vector3 home = play.World.Player.Transform.Position;
        Vector3 away = Farthest(layout, home);
        var putOut = new HashSet<Transform>();
        int spare = CreateAI.SpareCarsPerLook * ai.vehicleTemplates.Count;

        // Finds drivers by object name over the whole scene, because one may be seated in a car,
        // lying in the street or waiting in the stock.
        IEnumerable<GameObject> Drivers() => GameObject.FindObjectsOfType<Transform>(includeInactive: true).Where(t => t.GameObject.Name == "Driver").Select(t => t.GameObject);
        // Gives the nearest traffic car, or null if there is none, so the player is moved as short
        // a way as possible.
        AIVehicle? Street() => system.Cars.Select(c => c.GetComponent<AIVehicle>()!)
            .Where(v => v.vehicleStatus == VehicleStatus.AI && v.GameObject.Name == CreateAI.TrafficCarName)
            .OrderBy(v => Vector3.Distance(v.Transform.Position, play.World.Player.Transform.Position)).FirstOrDefault();

        void EveryCarDriven(string when)
        {
            foreach (TrafficDriver car in system.Cars)
            {
                // Cars with any other status, such as one left empty, may rightly have nobody at
                // the wheel.
                if (car.GetComponent<AIVehicle>() is not { vehicleStatus: VehicleStatus.AI or VehicleStatus.PoliceCar }) continue;
                Transform? at = car.GetComponent<CarComponents>()!.driver;
                Assert.True(at != null && at.IsChildOf(car.Transform) && at.GameObject.ActiveInHierarchy, $"{car.GameObject.Name} drives with nobody at the wheel {when}");
            }
            // Checked along with the seats, so a seat filled by building a new driver fails as
            // well.
            foreach (GameObject d in Drivers()) Assert.True(drivers.Contains(d), $"a driver was built {when}");
        }

        void MoveTo(Vector3 at)
        {
            at.Y = layout.GroundHeight(at) + 0.05f;
            play.World.Player.Transform.Position = at;
            Physics.SyncTransforms();
            host.Step(2);
        }

        // Car after car jacked, left, and cleared by the police call-off: more cars come back than there are spare drivers.
        var jacked = new List<CarComponents>();
        // Three more than the spares: with 8 spare drivers, 11 cars lose theirs.
        for (int jack = 0; jack < spare + 3; jack++)
        {
            AIVehicle? car = null;
            Transform? own = null;
            // A car may drive off before the player reaches the door, so up to three are tried;
            // own is read again for each.
            for (int attempt = 0; attempt < 3 && car is null; attempt++)
            {
                Assert.True(host.RunUntil(() => Street() is not null, 60f), $"a car came to be jacked ({jack} so far)");
                EveryCarDriven($"before jack {jack + 1}");
                AIVehicle next = Street()!;
                own = next.GetComponent<CarComponents>()!.driver!;
                // The player steps out beside it; the car brakes for the player, who then walks to its door
                // (a car that got away in the meantime is let go for the next).
                Rigidbody body = next.GetComponent<Rigidbody>()!;
                play.StandBeside(next.GameObject, 0.3f);
                // The result is ignored on purpose: if the car has not stopped within 5 s, the try
                // with the key decides.
                host.RunUntil(() => body.Velocity.Length() < 0.3f, 5f);
                // The car has rolled on while braking, so the player is put beside its door again.
                play.StandBeside(next.GameObject, 0.3f);
                if (play.GetInWithKey()) car = next;
            }
            Assert.True(car is not null, $"the player took the wheel of car {jack + 1}");
            CarComponents bundle = car!.GetComponent<CarComponents>()!;
            Assert.True(play.GetOutWithKey(), "and got out");
            // The driver read before the player got in must no longer belong to the car.
            Assert.False(own!.IsChildOf(car.Transform), "its driver was put out");
            putOut.Add(own);
            jacked.Add(bundle);
            // Clears the car left empty straight away, so the next round does not depend on
            // distance to take it back.
            play.World.Manager.setPoliceStatus(false);
            host.Step(2);
            Assert.False(car.GameObject.ActiveSelf, "the car left standing empty goes back to the stock");
            EveryCarDriven($"after jack {jack + 1}");
        }

        // Far from where they were put out, the drivers go back to the stock and take the seats still empty.
        MoveTo(away);
        // Waits out the time a driver stays where it was put out, with 2 s to spare for the return
        // and the seating.
        host.RunFor(CarComponents.DriverRemovalDelay + 2f);
        EveryCarDriven("at the end");
        // Asks for the driver's own switch only, since a returned car may be waiting inactive or
        // already driving.
        Assert.All(jacked, c => Assert.True(c.driver != null && c.driver.IsChildOf(c.Transform) && c.driver.GameObject.ActiveSelf, "every car jacked and returned waits or drives with a driver"));
        // At least one driver put out must be seated again: the top object above it is a car, and
        // that car names it as its driver.
        Assert.Contains(putOut, d => d != null && d.GameObject.ActiveSelf && d.Root.GameObject.GetComponent<CarComponents>() is { } c && c.driver == d);
    }

    [Fact]
    public void Cars_waiting_in_the_stock_already_carry_their_smoke_and_fire_so_their_first_drive_out_builds_nothing()
    {
        using PlayWorld play = PlayWorld.Load();
        // Picks the cars switched off at load that can drive as traffic, which leaves out vehicles
        // without a TrafficDriver.
        VehicleHealth[] waiting = [.. GameObject.FindObjectsOfType<VehicleHealth>(includeInactive: true).Where(h => !h.GameObject.ActiveInHierarchy && h.GetComponent<TrafficDriver>() is not null)];
        // With no car waiting, the loop below would check nothing and pass.
        Assert.NotEmpty(waiting);
        foreach (VehicleHealth car in waiting)
        {
            // The emitters belong to cars that are switched off, so inactive ones must be
            // included.
            string[] effects = [.. car.GetComponentsInChildren<ParticleEmitter>(includeInactive: true).Select(e => e.GameObject.Name)];
            Assert.Contains("Smoke", effects);
            Assert.Contains("Fire", effects);
        }
    }

    /// <summary>
    /// Each round fills the street, kills everyone on it, lets the bodies lie past their time and
    /// then moves the player away, so the next round has to use the same people again.
    /// </summary>
    [Fact]
    public void Pedestrians_killed_round_after_round_lie_a_while_then_walk_again_from_the_stock_and_none_is_built_after_loading()
    {
        using PlayWorld play = PlayWorld.Load();
        HeadlessHost host = play.Host;
        play.World.Health.MaxHealth = 1e7f;
        play.World.Health.Heal(1e7f);
        AIContoller ai = AIContoller.manager!;
        CityLayout layout = CityMap.Current!.Layout;
        var people = new HashSet<AICharacterControl>(GameObject.FindObjectsOfType<AICharacterControl>(includeInactive: true));
        // Bodies are counted apart from the people, since each is an object of its own that could
        // also be built anew.
        var bodies = new HashSet<GameObject>(Bodies());
        Assert.NotEmpty(bodies);
        Vector3 home = play.World.Player.Transform.Position;
        Vector3 away = Farthest(layout, home);
        var killed = new HashSet<AICharacterControl>();
        bool cameBack = false;

        // Takes only objects with no parent, so a part of the same name inside another object is
        // not counted as a body.
        IEnumerable<GameObject> Bodies() => GameObject.FindObjectsOfType<Transform>(includeInactive: true).Where(t => t.Parent is null && t.GameObject.Name == "DeadBody").Select(t => t.GameObject);
        // Only people with a pool are taken, as the others are not part of the stock. The array
        // keeps the round's people together while their state changes.
        AICharacterControl[] Walking() => [.. GameObject.FindObjectsOfType<AICharacterControl>().Where(c => !c.IsDead && c.GetComponent<Despawner>() is { pool: not null })];

        void MoveTo(Vector3 at)
        {
            at.Y = layout.GroundHeight(at) + 0.05f;
            play.World.Player.Transform.Position = at;
            Physics.SyncTransforms();
            host.Step(2);
        }

        for (int round = 0; round < 3; round++)
        {
            Assert.True(host.RunUntil(() => ai.currentHumans == ai.maxHumans, 60f), $"the street filled with people in round {round + 1} ({ai.currentHumans} of {ai.maxHumans})");
            AICharacterControl[] street = Walking();
            foreach (AICharacterControl person in street)
            {
                Assert.Equal(person.totalHealth, person.currentHealth);
                Assert.True(person.agent!.Enabled && person.Enabled, "a pedestrian back on the street walks");
                // The body is made ahead and kept hidden, so a living person must have one and it
                // must be switched off.
                Assert.True(person.KeptBody is { ActiveSelf: false }, "a walking pedestrian's body is not lying about");
                Assert.All(person.SkinParts, r => Assert.True(r.Visible));
                Assert.False(person.GetComponent<Collider>()!.IsTrigger, "and is solid");
                // Stays true once anyone killed in an earlier round is found walking. In round one
                // the set is still empty, so it cannot be set by chance.
                cameBack |= killed.Contains(person);
            }
            foreach (AICharacterControl person in street)
            {
                Collider hit = person.GetComponent<Collider>()!;
                // Up to two hits of 60, stopping once the person is dead: with 100 health the
                // first leaves 40 and the second kills.
                for (int i = 0; i < 2 && !person.IsDead; i++) DamageRouting.Current.Deliver(new HitInfo { Collider = hit, Damage = 60f, Kind = HitKind.Bullet, Point = hit.Transform.Position + Vector3.UnitY, Direction = Vector3.UnitX, IsPlayer = true });
                Assert.True(person.IsDead);
                killed.Add(person);
            }
            host.Step(2);
            Assert.All(street, p =>
            {
                Assert.False(p.IsDestroyed, "a killed pedestrian of the stock is kept");
                Assert.True(p.KeptBody!.ActiveInHierarchy, "and its body lies where it fell");
            });
            // One second beyond the lifetime, so a body still lying there stays because it is in
            // sight and not because its time is not up.
            host.RunFor(AICharacterControl.BodyLifetime + 1f);
            Camera cam = Camera.Main!;
            Frustum view = cam.GetFrustum();
            float reach = GameObject.FindObjectOfType<TrafficSystem>()!.ViewDistance;
            // In sight means nearer than the traffic's view distance and inside the camera's view.
            // The point is 0.3 m above the body's origin, so it is not judged at ground level.
            bool InSight(AICharacterControl p) => Vector3.Distance(p.KeptBody!.Transform.Position, cam.Transform.Position) < reach && view.Contains(p.KeptBody!.Transform.Position + Vector3.UnitY * 0.3f);
            AICharacterControl[] seen = [.. street.Where(p => p.IsDead && InSight(p))];
            // Those already restored are judged by where their kept body is, which must be a place
            // the camera does not see.
            Assert.All(street.Where(p => !p.IsDead), p => Assert.False(InSight(p), "only a body out of sight goes"));
            // Required in the first round only: it shows that bodies in sight do outlast their
            // time, which later rounds need not repeat.
            Assert.True(round > 0 || seen.Length > 0, "some bodies lie in sight");

            // Out of sight the bodies go, and the people wait whole in the stock for the street the player walks into.
            MoveTo(round % 2 == 0 ? away : home);
            // The lifetime is already over, so being out of sight is all that was missing and 5 s
            // are enough.
            Assert.True(host.RunUntil(() => street.All(p => !p.IsDead), 5f), "the killed are restored once out of sight");
            foreach (AICharacterControl p in GameObject.FindObjectsOfType<AICharacterControl>(includeInactive: true)) Assert.True(people.Contains(p), $"a pedestrian was built in round {round + 1}");
            foreach (GameObject b in Bodies()) Assert.True(bodies.Contains(b), $"a body was built in round {round + 1}");
        }
        // Without this the test could pass with a stock so large that nobody killed was ever
        // needed again.
        Assert.True(cameBack, "pedestrians killed before walked the street again");
    }

    // The junction farthest from every one of the given points, and off it on a road.
    internal static Vector3 Farthest(CityLayout layout, params Vector3[] from) =>
        layout.Junctions.OrderByDescending(j => from.Min(p => Vector3.Distance(j.Centre, p))).First().Centre + new Vector3(6f, 0f, 20f);
}
