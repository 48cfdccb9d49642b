/*
 * Takes the player through unusual ways of getting in and out of vehicles, then checks that parked
 * cars hold still and driven ones stay upright. Each test loads its own VehicleScene and moves
 * time on by stepping or running its host. The static GameControl.driving holds the request to be
 * in a vehicle, while DriveVehicle holds the sequence that answers it, so the touch tests look at
 * both.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Vehicles;

public sealed class TouchAndRestTests
{
    [Fact]
    public void On_a_touch_set_up_a_get_out_press_within_three_seconds_of_getting_in_is_ignored()
    {
        using VehicleScene scene = VehicleScene.Load();
        GameControl hub = scene.Lot.Control;
        hub.controlMode = ControlMode.touch;
        scene.StandAt(scene.Lot.Car);
        hub.GetInVehicle();
        Assert.True(GameControl.driving);
        // 1.5 s is long enough for the entry to begin and still inside the three-second lockout,
        // so the next press comes too early.
        scene.Host.RunFor(1.5f);
        Assert.True(scene.Drive.gettingOnCar, "the entry started on the press");
        hub.GetOutVehicle();
        Assert.True(GameControl.driving, "the early get-out press is dropped");
        Assert.True(scene.Host.RunUntil(() => scene.Drive.Seated, 10f));
        // Waiting past the lockout shows that the early press was dropped and not merely kept for
        // later.
        scene.Host.RunFor(3f);
        Assert.True(scene.Drive.Seated, "still seated: nothing asked to leave");

        hub.GetOutVehicle();
        Assert.False(GameControl.driving, "a later press is taken");
        Assert.True(scene.Host.RunUntil(() => !scene.Drive.InVehicleSequence, 10f), "and the player gets out");
    }

    [Fact]
    public void With_the_touch_request_still_on_walking_into_another_zone_starts_the_entry_at_once()
    {
        using VehicleScene scene = VehicleScene.Load();
        scene.Lot.Control.controlMode = ControlMode.touch;
        // The flag is set directly, with no button or key pressed, so the zone alone has to start
        // the entry.
        GameControl.driving = true;
        scene.StandAt(scene.Lot.Tank);
        scene.Host.Step(2);
        Assert.True(scene.Drive.gettingOnTank);
    }

    [Fact]
    public void Getting_in_and_out_with_the_key_held_throughout_never_jams()
    {
        using VehicleScene scene = VehicleScene.Load();
        scene.StandAt(scene.Lot.Car);
        // The key stays down from here to the end, so the press that starts the entry is also the
        // one that asks to leave.
        scene.Host.KeyDown(Key.F);
        Assert.True(scene.Host.RunUntil(() => scene.Drive.Seated, 10f), "gets in");
        Assert.True(scene.Host.RunUntil(() => scene.Drive.playerCarStatus == PlayerCarStatus.OutCar, 10f), "leaves as soon as the seated clip has played");
        // Both conditions are awaited together: an idle status with gettingOnCar still set would
        // block the next entry, and would time out here.
        Assert.True(scene.Host.RunUntil(() => scene.Drive.playerCarStatus == PlayerCarStatus.Idle && !scene.Drive.gettingOnCar, 10f), "the exit completes");
        scene.Host.KeyUp(Key.F);
    }

    [Fact]
    public void A_player_without_an_animator_still_gets_in_and_out()
    {
        using VehicleScene scene = VehicleScene.Load();
        EngineObject.Destroy(scene.Lot.Player.GetComponent<Animator>());
        // The cached reference is cleared along with the component, and one step runs before the
        // entry begins, so the sequence starts with no animator to wait for.
        scene.Drive.m_Anim = null;
        scene.Host.Step();
        scene.StandAt(scene.Lot.Car);
        Assert.True(scene.EnterWithKey(), "the steps time themselves");
        Assert.True(scene.ExitWithKey(), "and the exit completes");
        // A parent left in place would carry the player along with the car after the exit.
        Assert.Null(scene.Player.Parent);
    }

    [Fact]
    public void The_tank_shows_the_hud_cross_when_it_has_none_of_its_own()
    {
        using VehicleScene scene = VehicleScene.Load();
        GameObject cross = scene.Lot.Hud.tankCrossHair!;
        Assert.False(cross.ActiveSelf);
        scene.StandAt(scene.Lot.Tank);
        Assert.True(scene.EnterWithKey());
        Assert.True(cross.ActiveSelf);
        Assert.True(scene.ExitWithKey());
        Assert.False(cross.ActiveSelf);
    }

    [Fact]
    public void A_helicopter_zone_takes_over_even_while_a_car_sequence_runs()
    {
        using VehicleScene scene = VehicleScene.Load();
        Collider heliZone = scene.Lot.Helicopter.Transform.FindDeep("HandleTrigger")!.GameObject.GetComponent<Collider>()!;
        Collider bikeZone = scene.Lot.Bike.Transform.FindDeep("HandleTrigger")!.GameObject.GetComponent<Collider>()!;
        DriveVehicle drive = scene.Drive;
        // Set by hand, so a car sequence counts as running without a car nearby. The bike's zone
        // must leave it alone, while the helicopter's zone must clear it and set its own flag.
        drive.gettingOnCar = true;
        scene.Host.KeyDown(Key.F);
        scene.Host.Step();
        drive.ChooseVehicle(bikeZone);
        Assert.True(drive.gettingOnCar);
        Assert.False(drive.gettingOnBike);
        drive.ChooseVehicle(heliZone);
        Assert.True(drive.gettingOnHeli);
        Assert.False(drive.gettingOnCar);
        scene.Host.KeyUp(Key.F);
    }

    [Fact]
    public void A_parked_car_of_each_kind_stays_at_rest_without_creeping()
    {
        using VehicleScene scene = VehicleScene.Load();
        var cars = new List<GameObject>();
        for (int i = 0; i < VehicleNames.ParkedCars.Length; i++)
        {
            // Cars stand 8 m apart along X so they cannot touch: the third, i = 2, is at -60 + 16
            // = -44. They start 5 cm up and drop onto their wheels.
            cars.Add(Resources.Load(VehicleNames.ParkedCars[i])!.Spawn(new Vector3(-60f + i * 8f, 0.05f, -60f), Quaternion.Identity));
        }
        // The drop and the springs' settling happen in these three seconds. Positions are recorded
        // afterwards, so the limits apply to the next four seconds alone.
        scene.Host.RunFor(3f);
        var settled = cars.Select(c => (c.Transform.Position, c.Transform.Rotation)).ToList();
        scene.Host.RunFor(4f);
        for (int i = 0; i < cars.Count; i++)
        {
            Assert.True(Vector3.Distance(settled[i].Position, cars[i].Transform.Position) < 0.003f, $"{cars[i].Name} does not creep");
            Assert.True(Axes.Angle(settled[i].Rotation, cars[i].Transform.Rotation) < 0.1f, $"{cars[i].Name} does not rock");
            Assert.True(cars[i].Transform.Position.Y > -0.05f, $"{cars[i].Name} stands on its wheels");
        }
    }

    [Theory]
    [InlineData(VehicleNames.ParkedSedan)]
    [InlineData(VehicleNames.ParkedSportsCar)]
    [InlineData(VehicleNames.ParkedPickup)]
    public void A_driven_car_climbs_the_lot_curb_without_flipping(string template)
    {
        using VehicleScene scene = VehicleScene.Load();
        // The car starts at X = -4 and has to pass X = 14, so it must cover more than 18 m along X
        // with the curb in its way.
        GameObject car = Resources.Load(template)!.Spawn(new Vector3(-4f, 0.05f, -12f), Axes.FromEuler(0f, 90f, 0f));
        CarController physics = car.GetComponent<CarController>()!;
        car.GetComponent<AIVehicle>()!.vehicleStatus = VehicleStatus.AI;
        scene.Host.Step(20);
        float worst = 0f;
        for (int i = 0; i < 200; i++)
        {
            // The input is given again before every step. At the scene's 50 frames a second, 200
            // steps make 4 s of driving.
            physics.SetAIInput(0.6f, 0f, false);
            scene.Host.Step();
            // The tilt is the angle between the car's up and the world's. Rounding can push the
            // dot product slightly past 1, where Acos returns NaN, hence the clamp. Keeping the
            // maximum catches a roll that rights itself before the end.
            worst = MathF.Max(worst, MathF.Acos(Math.Clamp(Vector3.Dot(car.Transform.Up, Axes.Up), -1f, 1f)) * 180f / MathF.PI);
        }
        Assert.True(car.Transform.Position.X > 14f, $"crossed the curb ({car.Transform.Position.X})");
        Assert.True(worst < 20f, $"no roll-over ({worst}°)");
    }
}
