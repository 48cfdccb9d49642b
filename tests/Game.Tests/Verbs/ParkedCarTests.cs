/*
 * Checks that the city's vehicles can leave where they stand. One test measures the free way ahead
 * of each spot from the generated layout alone; the other drives a real car with the keys, first
 * off its spot and then backwards from a wall. The wall comes from the layout and the car from the
 * loaded scene, so both must describe the same city.
 */
using System.Numerics;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

public sealed class ParkedCarTests
{
    private static readonly CityLayout Layout = CityLayout.Generate(CityLayout.GameSeed);

    [Fact]
    public void Every_vehicle_placed_in_the_city_has_free_way_ahead_of_its_nose()
    {
        var spots = Layout.SpotsOf(SpotKind.ParkedCar).Concat(Layout.SpotsOf(SpotKind.ParkedBike))
            .Concat(Layout.SpotsOf(SpotKind.TankSpawn)).ToList();
        Assert.NotEmpty(spots);
        foreach (CitySpot spot in spots)
        {
            // Measured along the heading that FreeHeading picks for the spot.
            float way = GameplayVehicles.FreeWay(Layout, spot.Position, GameplayVehicles.FreeHeading(Layout, spot));
            Assert.True(way >= 4f, $"{spot.Name} at {spot.Position} has {way} m free ahead");
        }
    }

    [Fact]
    public void A_car_parked_nose_to_a_wall_backs_out_with_S_and_one_at_the_curb_drives_off_with_W()
    {
        using PlayWorld w = PlayWorld.Load();
        GameObject car = w.Car;
        CarController physics = car.GetComponent<CarController>()!;
        w.StandBeside(car, 1.5f);
        Assert.True(w.GetInWithKey(), "seated");
        Vector3 start = car.Transform.Position;
        w.Host.KeyDown(Key.W);
        w.Host.RunFor(3f);
        w.Host.KeyUp(Key.W);
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 6f, $"drove off the spot ({Vector3.Distance(start, car.Transform.Position)} m)");
        w.Host.KeyDown(Key.S);
        w.Host.RunUntil(() => physics.Speed < 0.5f, 5f);
        w.Host.KeyUp(Key.S);

        // Nose against a building's wall: forward is stuck, backwards is not.
        CityBuilding building = Layout.Buildings.OrderByDescending(b => b.Footprint.Width).First();
        AreaRect f = building.Footprint;
        // Zero rotation faces +Z, so the car stands 2.4 m short of the building's low-Z wall,
        // looking at it; a wall at Z 50 puts it at 47.6.
        var at = new Vector3(f.Centre.X, 0f, f.MinZ - 2.4f);
        at.Y = Layout.GroundHeight(at) + 0.05f;
        Rigidbody body = car.GetComponent<Rigidbody>()!;
        // Without this the car would carry its speed from the drive into the new place.
        body.Velocity = Vector3.Zero;
        body.AngularVelocity = Vector3.Zero;
        car.Transform.SetPositionAndRotation(at, Axes.FromEuler(0f, 0f, 0f));
        w.Host.RunFor(1f);
        w.Host.KeyDown(Key.W);
        w.Host.RunFor(2f);
        w.Host.KeyUp(Key.W);
        Vector3 wedged = car.Transform.Position;
        Assert.True(wedged.Z < f.MinZ, "the wall held the car");
        w.Host.KeyDown(Key.S);
        w.Host.RunFor(3f);
        w.Host.KeyUp(Key.S);
        // Backing out lowers Z, so the difference is positive when the car has left the wall.
        Assert.True(wedged.Z - car.Transform.Position.Z > 1f, $"S backed it out ({wedged.Z - car.Transform.Position.Z} m)");
    }
}
