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
        var loaded = new HashSet<CarController>(GameObject.FindObjectsOfType<CarController>(includeInactive: true));
        var officers = new HashSet<PoliceMan_Enemy>(GameObject.FindObjectsOfType<PoliceMan_Enemy>(includeInactive: true));
        int stockedTraffic = loaded.Count(c => c.GetComponent<AIVehicle>() is { vehicleStatus: VehicleStatus.AI });
        Assert.True(officers.Count >= ai.maxPoliceMan, "the officers the limit allows wait from the start");

        void NothingBuilt(string when)
        {
            foreach (CarController car in GameObject.FindObjectsOfType<CarController>(includeInactive: true)) Assert.True(loaded.Contains(car), $"a car was built {when}");
            foreach (PoliceMan_Enemy officer in GameObject.FindObjectsOfType<PoliceMan_Enemy>(includeInactive: true)) Assert.True(officers.Contains(officer), $"an officer was built {when}");
        }

        void Full(string when)
        {
            Assert.True(host.RunUntil(() => ai.currentVehicles == ai.maxVehicles, 60f), $"the street filled again {when} ({ai.currentVehicles} of {ai.maxVehicles}) ");
            // Police cars called off drive on as traffic but are not counted as the street's.
            Assert.Equal(ai.currentVehicles, system.Cars.Count(c => c.GameObject.Name == CreateAI.TrafficCarName && c.GetComponent<AIVehicle>()!.vehicleStatus == VehicleStatus.AI));
            NothingBuilt(when);
        }

        void MoveTo(Vector3 at)
        {
            at.Y = layout.GroundHeight(at) + 0.05f;
            play.World.Player.Transform.Position = at;
            Physics.SyncTransforms();
            host.Step(2);
        }

        // Across town and back: every car left behind is cleared, and the new street is filled.
        Vector3 home = play.World.Player.Transform.Position;
        Vector3 away = Farthest(layout, home);
        Full("at first");
        for (int trip = 0; trip < 2; trip++)
        {
            MoveTo(trip % 2 == 0 ? away : home);
            Full($"after trip {trip + 1}");
        }

        // A pursuit that ends in a bust, and the fine paid: the car that stopped goes back to the stock.
        spawner.ActivatePoliceMan(3);
        spawner.ActivatePoliceVehicle(2);
        AIVehicle? busted = null;
        Assert.True(host.RunUntil(() => (busted = GameObject.FindObjectsOfType<AIVehicle>().FirstOrDefault(v => v.aimToPlayer)) is not null, 90f), "a police car caught the player");
        Assert.True(ai.currentPoliceMan > 0, "officers came too");
        NothingBuilt("during the pursuit");
        play.World.Manager.setPoliceStatus(false);
        host.Step(2);
        Assert.False(busted!.IsDestroyed, "the stopped police car is kept for the next pursuit");
        Assert.False(busted.GameObject.ActiveInHierarchy);

        // The player jacks traffic car after traffic car, drives each off to one far corner and leaves
        // it there: the street runs through its stock and then takes back the cars left far behind.
        Vector3 corner = Farthest(layout, home, away);
        AIVehicle? Street() => system.Cars.Select(c => c.GetComponent<AIVehicle>()!).FirstOrDefault(v => v.vehicleStatus == VehicleStatus.AI && v.GameObject.Name == CreateAI.TrafficCarName);
        var jacked = new HashSet<AIVehicle>();
        int jacks = 0;
        for (; jacks < 20; jacks++)
        {
            Assert.True(host.RunUntil(() => Street() is not null, 60f), $"a car came to be jacked ({jacks} so far)");
            NothingBuilt($"before car {jacks + 1} was jacked");
            AIVehicle car = Street()!;
            car.vehicleStatus = VehicleStatus.Player;
            host.Step();
            Vector3 left = corner + new Vector3(8f * (jacks % 5), 0.5f, 8f * (jacks / 5));
            car.Transform.SetPositionAndRotation(left, Quaternion.Identity);
            car.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
            car.vehicleStatus = VehicleStatus.EmptyOn;
            jacked.Add(car);
            MoveTo(jacks % 2 == 0 ? away : home);
        }
        // Every jack found a car on the street, more jacks than cars were ever built: the ones left behind came back.
        Assert.True(jacks > stockedTraffic);
        MoveTo(home);
        Full("after the spree");

        // A wreck burns where it stands; another car takes its place on the street.
        AIVehicle wreck = system.Cars.Select(c => c.GetComponent<AIVehicle>()!).First(v => v.vehicleStatus == VehicleStatus.AI && v.GameObject.Name == CreateAI.TrafficCarName);
        VehicleHealth health = wreck.GetComponent<VehicleHealth>()!;
        DamageRouting.Current.Deliver(new HitInfo { Collider = wreck.GetComponentsInChildren<Collider>().First(c => !c.IsTrigger), Damage = 100000f, Kind = HitKind.Explosion, Point = wreck.Transform.Position, Direction = Vector3.UnitX });
        Assert.True(health.IsWrecked);
        host.Step();
        Assert.DoesNotContain(wreck.Driver!, system.Cars);
        MoveTo(away);
        MoveTo(home);
        Full("after a wreck");
        Assert.False(wreck.GameObject.ActiveInHierarchy && wreck.Driver!.IsActiveAndEnabled, "the wreck never drives again");
    }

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
        Transform own = bundle.driver!;

        // The car stops for the player beside its door; the player gets in, throwing its driver out, and gets out again.
        play.StandBeside(car.GameObject, 0.3f);
        Assert.True(play.GetInWithKey(), "the player took the wheel");
        Assert.Equal(VehicleStatus.Player, car.vehicleStatus);
        Assert.True(play.GetOutWithKey(), "and got out");
        Assert.Equal(VehicleStatus.EmptyOn, car.vehicleStatus);
        Assert.False(own != null && own.IsChildOf(car.Transform), "its own driver was thrown out");

        // Calling the police off clears the cars left standing empty: this one goes back to the stock, a spare driver in its seat.
        play.World.Manager.setPoliceStatus(false);
        host.Step(2);
        Assert.False(car.IsDestroyed);
        Assert.False(car.GameObject.ActiveSelf);
        Transform seated = bundle.driver!;
        Assert.True(seated != null && seated != own && seated.IsChildOf(car.Transform), "a driver sits in the car kept for the street");
        Assert.True(Vector3.Distance(seated.Position, bundle.sitPoint!.Position) < 0.01f);
    }

    [Fact]
    public void Cars_waiting_in_the_stock_already_carry_their_smoke_and_fire_so_their_first_drive_out_builds_nothing()
    {
        using PlayWorld play = PlayWorld.Load();
        VehicleHealth[] waiting = [.. GameObject.FindObjectsOfType<VehicleHealth>(includeInactive: true).Where(h => !h.GameObject.ActiveInHierarchy && h.GetComponent<TrafficDriver>() is not null)];
        Assert.NotEmpty(waiting);
        foreach (VehicleHealth car in waiting)
        {
            string[] effects = [.. car.GetComponentsInChildren<ParticleEmitter>(includeInactive: true).Select(e => e.GameObject.Name)];
            Assert.Contains("Smoke", effects);
            Assert.Contains("Fire", effects);
        }
    }

    // The junction farthest from every one of the given points, and off it on a road.
    private static Vector3 Farthest(CityLayout layout, params Vector3[] from) =>
        layout.Junctions.OrderByDescending(j => from.Min(p => Vector3.Distance(j.Centre, p))).First().Centre + new Vector3(6f, 0f, 20f);
}
