/*
 * Builds the whole city from the game's seed, places its vehicles and lets physics settle them
 * before checking where they stand. The layout is the common reference: it feeds the builder and
 * the placement, and it also gives the expected counts, ground heights and building footprints.
 * Solid turns each vehicle into one world box, which is tested first against the buildings and
 * then against the other vehicles. A separate theory pins the order in which templates are handed
 * out.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Vehicles;

public sealed class GameplayVehiclesTests
{
    /// <summary>
    /// Generated once and shared, so the scene and the expectations come from the same plan.
    /// </summary>
    private static readonly CityLayout Layout = CityLayout.Generate(CityLayout.GameSeed);

    [Fact]
    public void Every_vehicle_placed_in_the_city_is_at_rest_on_the_ground_outside_the_buildings_and_clear_of_the_others()
    {
        // Both variables are filled by the scene callback, so they can only be used after
        // LoadScene has run.
        GameplayVehicles.Placed placed = null!;
        GameObject holder = null!;
        using var host = new HeadlessHost(engine => engine.Scenes.Register("City", 0, _ =>
        {
            CityBuilder.Build(Layout);
            holder = new GameObject("Vehicles");
            placed = GameplayVehicles.Place(Layout, holder.Transform);
        }))
        { FrameTime = 1f / 50f };
        host.LoadScene("City");
        // Three simulated seconds are 150 frames at this frame time, enough for a badly placed
        // vehicle to drop, tip or be pushed away before the checks.
        host.RunFor(3f);

        Assert.Equal(Layout.SpotsOf(SpotKind.ParkedCar).Count(), placed.Cars.Count);
        Assert.Equal(Layout.SpotsOf(SpotKind.ParkedBike).Count(), placed.Bikes.Count);
        Assert.NotEmpty(placed.Cars);
        Assert.NotEmpty(placed.Bikes);
        Assert.True(placed.Tank!.GetComponent<CarComponents>()!.haveWeapon(), "the tank is armed");
        Assert.NotNull(placed.Helicopter!.GetComponentInChildren<HelicopterController>());
        Assert.Contains(placed.Cars, c => c.GetComponent<CarComponents>()!.driver is not null);
        Assert.Contains(placed.Cars, c => c.GetComponent<CarComponents>()!.driver is null);
        foreach (GameObject bike in placed.Bikes) Assert.NotNull(bike.GetComponent<BikeComponents>());

        List<GameObject> all = placed.All;
        var boxes = new List<Bounds>(all.Count);
        foreach (GameObject v in all)
        {
            Assert.Same(holder.Transform, v.Transform.Parent);
            // Going up from the door zone must end at the vehicle itself and not at the holder
            // that is its parent.
            Assert.Same(v, DriveVehicle.VehicleRoot(v.Transform.FindDeep("HandleTrigger")!));
            Vector3 p = v.Transform.Position;
            Rigidbody body = v.GetComponent<Rigidbody>()!;
            Assert.True(body.Velocity.Length() < 0.2f, $"{v.Name} still moves at {body.Velocity.Length()} m/s");
            Assert.True(body.AngularVelocity.Length() < 0.2f, $"{v.Name} still turns");
            // A dot product of 0.97 allows a lean of about 14 degrees.
            Assert.True(Vector3.Dot(v.Transform.Up, Axes.Up) > 0.97f, $"{v.Name} leans over");
            float ground = Layout.GroundHeight(p);
            Assert.True(MathF.Abs(p.Y - ground) < 0.35f, $"{v.Name} stands at {p.Y}, the ground is at {ground}");
            Bounds box = Solid(v);
            foreach (CityBuilding b in Layout.Buildings)
            {
                AreaRect f = b.Footprint;
                // Footprints are flat, so only X and Z are compared. The ranges must overlap on
                // both axes, and just touching does not count: a box ending at X = 10 is outside a
                // footprint that starts at 10.
                bool inside = box.Max.X > f.MinX && box.Min.X < f.MaxX && box.Max.Z > f.MinZ && box.Min.Z < f.MaxZ;
                Assert.False(inside, $"{v.Name} at {p} reaches into {b.Name}");
            }
            boxes.Add(box);
        }
        for (int i = 0; i < all.Count; i++)
        {
            // Starting j after i tests each pair once and never a vehicle against itself; three
            // vehicles give 0-1, 0-2 and 1-2.
            for (int j = i + 1; j < all.Count; j++) Assert.False(boxes[i].Intersects(boxes[j]), $"{all[i].Name} overlaps {all[j].Name}");
        }
    }

    /// <summary>
    /// The body repeats every three indexes and the odd indexes have a driver, so the pattern
    /// repeats every six. Index 3 is the sedan again but driven, and 5 is the third body, driven.
    /// </summary>
    [Theory]
    [InlineData(0, VehicleNames.ParkedSedan)]
    [InlineData(1, VehicleNames.DrivenSportsCar)]
    [InlineData(2, VehicleNames.ParkedPickup)]
    [InlineData(3, VehicleNames.DrivenSedan)]
    [InlineData(5, VehicleNames.DrivenPickup)]
    public void The_parked_cars_take_turns_at_the_three_bodies_and_every_other_one_has_a_driver(int index, string template) =>
        Assert.Equal(template, GameplayVehicles.CarFor(index));

    // The world box around the vehicle's solid parts, its door-handle zone left out.
    private static Bounds Solid(GameObject vehicle)
    {
        Bounds? all = null;
        foreach (Collider c in vehicle.GetComponentsInChildren<Collider>())
        {
            // Triggers such as the door zone reach out beyond the bodywork and would report
            // overlaps where nothing solid touches.
            if (c.IsTrigger || !c.Enabled) continue;
            if (all is { } b)
            {
                // The box is grown in b and then stored back in all, which so covers the colliders
                // met up to now.
                b.Encapsulate(c.Bounds);
                all = b;
            }
            else
            {
                all = c.Bounds;
            }
        }
        // With no solid collider the result is a box of zero size at the vehicle's position.
        return all ?? new Bounds(vehicle.Transform.Position, Vector3.Zero);
    }
}
