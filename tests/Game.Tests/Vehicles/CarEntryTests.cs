/*
 * Follows one complete car ride: accepting the stealing mission, getting in, driving more than
 * fifty metres, braking and getting out. State is read at each stage, because the exit has to undo
 * what the entry did to the player's parent, collider, controller, gun and cameras. The ride timer
 * is sampled when seated, after the drive and after the exit, to show that it runs only in
 * between. The steps build on one another, so their order matters.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Vehicles;

public sealed class CarEntryTests
{
    [Fact]
    public void The_player_takes_a_car_with_the_keyboard_drives_it_fifty_metres_and_gets_out_while_the_ride_timer_counts()
    {
        using VehicleScene scene = VehicleScene.Load();
        scene.CarPoint.PlayerEntered();
        scene.Hud.MissionReceived!.AcceptMission();
        Assert.True(scene.Manager.isMissionOn(), "the stealing mission runs");

        GameObject car = scene.Lot.Car;
        CarComponents bundle = car.GetComponent<CarComponents>()!;
        // The driver's transform is kept from before the entry, so it can still be checked once he
        // has been put out of the car.
        Transform driver = bundle.driver!;
        scene.StandAt(car);
        Assert.True(scene.Lot.Control.getInVehicle is null || scene.Lot.Control.getInVehicle.ActiveSelf);

        Assert.True(scene.EnterWithKey(), "seated after the entry steps");
        Assert.True(scene.Drive.gettingOnCar);
        Assert.True(scene.Manager.isOnRide_Car, "riding is reported while seated");
        Assert.False(bundle.driving, "the driver was thrown out");
        // No parent means that the driver was detached from the car and will not travel along with
        // it.
        Assert.Null(driver.Parent);
        Assert.Equal(VehicleStatus.Player, car.GetComponent<AIVehicle>()!.vehicleStatus);
        Assert.True(scene.Lot.VehicleCamera.Enabled, "the vehicle camera took over");
        Assert.False(scene.Lot.PlayerCamera.Enabled);
        Assert.Same(car.Transform, scene.Lot.VehicleCamera.Target);
        Assert.False(scene.Lot.Player.GetComponent<Collider>()!.Enabled, "the player's collider is off while seated");
        Assert.True(scene.Lot.Player.GetComponent<ThirdPersonController>()!.InputLocked);
        Assert.False(scene.Lot.Player.GetComponent<ThirdPersonController>()!.Enabled, "the kit's controller is off in the car");
        Assert.False(scene.Lot.Player.GetComponent<ShooterManager>()!.HasGunInHand, "the pistol is holstered in the car");
        Assert.Same(bundle.sitPoint, scene.Player.Parent);

        // This is a baseline, not zero, since the entry itself may already have added time; only
        // the growth from here is tested.
        float rideAtSeat = scene.Manager.RideTime;
        Vector3 start = car.Transform.Position;
        scene.Host.KeyDown(Key.W);
        // The run ends as soon as the car is over 50 m from its start in a straight line, or fails
        // after 20 simulated seconds.
        bool far = scene.Host.RunUntil(() => Vector3.Distance(start, car.Transform.Position) > 50f, 20f);
        scene.Host.KeyUp(Key.W);
        Assert.True(far, $"drove 50 m (got {Vector3.Distance(start, car.Transform.Position)})");
        scene.Host.KeyDown(Key.S);
        scene.Host.RunUntil(() => car.GetComponent<CarController>()!.Speed < 2f, 10f);
        scene.Host.KeyUp(Key.S);
        float ridden = scene.Manager.RideTime;
        Assert.True(ridden > rideAtSeat + 2f, $"the ride timer ran while driving ({rideAtSeat} -> {ridden})");

        Assert.True(scene.ExitWithKey(), "out of the car");
        Assert.False(scene.Manager.isOnRide_Car, "riding stops with the exit");
        float afterExit = scene.Manager.RideTime;
        scene.Host.Step(50);
        // Fifty frames after the exit the timer must hold exactly the same value, so even one
        // added frame would fail.
        Assert.Equal(afterExit, scene.Manager.RideTime);
        Assert.Null(scene.Player.Parent);
        Assert.True(scene.Lot.Player.GetComponent<Collider>()!.Enabled);
        Assert.True(scene.Lot.Player.GetComponent<Rigidbody>()!.IsKinematic, "the kit's body stays kinematic");
        Assert.False(scene.Lot.Player.GetComponent<ThirdPersonController>()!.InputLocked);
        Assert.True(scene.Lot.Player.GetComponent<ThirdPersonController>()!.Enabled, "the kit's controller is back on");
        Assert.Equal(GunKind.Pistol, scene.Lot.Player.GetComponent<ShooterManager>()!.CurrentKind);
        Assert.True(scene.Lot.PlayerCamera.Enabled);
        Assert.False(scene.Lot.VehicleCamera.Enabled);
        Assert.Equal(VehicleStatus.EmptyOn, car.GetComponent<AIVehicle>()!.vehicleStatus);
        Vector3 euler = Axes.ToEuler(scene.Player.Rotation);
        // Euler angles may come out as 359.9999 instead of 0. Wrapped to a signed angle that is
        // -0.0001, which passes at three decimals, so the player must stand upright without any
        // lean left from the seat.
        Assert.Equal(0f, Axes.SignedDegrees(euler.X), 3);
        Assert.Equal(0f, Axes.SignedDegrees(euler.Z), 3);
        Assert.True(Vector3.Distance(scene.Player.Position, car.Transform.FindDeep("HandleTrigger")!.Position) < 0.5f, "standing at the door");
    }
}
