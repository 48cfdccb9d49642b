using System.Numerics;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Game.Tests.Verbs;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Traffic;

/// <summary>
/// A driver the player throws out of a street car with the key gets up and runs: past the car's
/// end and off along the pavement, away from the player, and is taken back for another car once
/// out of sight.
/// </summary>
public sealed class ThrownOutDriverTests
{
    [Fact]
    public void A_driver_thrown_out_runs_off_along_the_pavement_and_later_takes_a_seat_again()
    {
        using PlayWorld play = PlayWorld.Load();
        HeadlessHost host = play.Host;
        TrafficSystem system = GameObject.FindObjectOfType<TrafficSystem>()!;
        CityLayout layout = CityMap.Current!.Layout;
        AIVehicle? Street() => system.Cars.Select(c => c.GetComponent<AIVehicle>()!)
            .Where(v => v.vehicleStatus == VehicleStatus.AI && v.GameObject.Name == CreateAI.TrafficCarName)
            .OrderBy(v => Vector3.Distance(v.Transform.Position, play.Player.Transform.Position)).FirstOrDefault();

        AIVehicle? car = null;
        Transform? driver = null;
        for (int attempt = 0; attempt < 3 && car is null; attempt++)
        {
            Assert.True(host.RunUntil(() => Street() is not null, 60f), "a traffic car came");
            AIVehicle next = Street()!;
            driver = next.GetComponent<CarComponents>()!.driver!;
            Rigidbody body = next.GetComponent<Rigidbody>()!;
            play.StandBeside(next.GameObject, 0.3f);
            host.RunUntil(() => body.Velocity.Length() < 0.3f, 5f);
            play.StandBeside(next.GameObject, 0.3f);
            if (play.GetInWithKey()) car = next;
        }
        Assert.True(car is not null, "the player took the wheel with F");
        DriverFlight flight = driver!.GameObject.GetComponent<DriverFlight>()!;
        Assert.False(driver.IsChildOf(car!.Transform), "the driver was put out");
        Vector3 door = car.GetComponent<CarComponents>()!.handleTrigger!.Position;

        // Within a few seconds they are well away from the car and standing on the pavement.
        float far = 0f;
        Assert.True(host.RunUntil(() => (far = Flat(driver.Position - car.Transform.Position)) > 6f, 6f), $"the driver is only {far:0.0} m from the car");
        Assert.True(host.RunUntil(() => flight.HasArrived, 8f), "the run ended");
        Vector3 stood = driver.Position;
        Assert.True(Flat(stood - door) > 8f, $"stood {Flat(stood - door):0.0} m from the door");
        Assert.True(Navigation.SamplePosition(stood, out NavHit _, 0.6f, WanderPoints.SidewalkMask), $"not on the pavement at {stood}");
        Assert.True(driver.GameObject.ActiveSelf, "seen standing there");

        // The player drives off far away: out of sight, the driver is the stock's again, seated or waiting.
        Assert.True(play.GetOutWithKey(), "the player got out");
        Vector3 away = TrafficStockTests.Farthest(layout, stood);
        away.Y = layout.GroundHeight(away) + 0.05f;
        play.Player.Transform.Position = away;
        Physics.SyncTransforms();
        host.RunFor(CarComponents.DriverRemovalDelay + 2f);
        bool seated = driver.Parent is { } seat && seat.Root.GameObject.GetComponent<CarComponents>() is { } bundle && bundle.driver == driver;
        Assert.True(seated || !driver.GameObject.ActiveSelf, "the driver was collected back to the stock");
        Assert.False(flight.IsRunning);
    }

    private static float Flat(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
