/*
 * Checks that the RideTime of a driving mission grows while the car moves and holds still while it
 * stands. The test takes the mission, seats the player in the nearest parked sedan with the F key,
 * drives with W and brakes with Space, reading RideTime after each stretch.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Reacting;

public sealed class RidingJobTests
{
    [Fact]
    public void A_driving_job_counts_the_time_the_car_moves_and_not_the_time_it_stands()
    {
        using GameplayWorld world = GameplayWorld.Load();
        world.Hud.ShowCaller(false);
        world.TakeMission(LevelType.Vehicle_Steeling_Roaming);
        DriveVehicle drive = world.Player.GetComponent<DriveVehicle>()!;
        GameObject car = GameObject.Find("Vehicles")!.Transform.Children.Select(t => t.GameObject)
            .Where(v => v.Name.StartsWith(VehicleNames.ParkedSedan + "_", StringComparison.Ordinal))
            .OrderBy(v => Vector3.Distance(v.Transform.Position, world.Player.Transform.Position)).First();
        Vector3 handle = car.Transform.FindDeep(DriveVehicle.HandleTriggerTag)!.Position;
        // Body and transform are moved together so that they agree, and the steps that follow let
        // the door handle's trigger notice the player before F is pressed.
        world.Player.GetComponent<Rigidbody>()!.MovePosition(handle);
        world.Player.Transform.Position = handle;
        world.Host.Step(3);
        world.Host.KeyDown(Key.F);
        world.Host.Step(2);
        world.Host.KeyUp(Key.F);
        Assert.True(world.Host.RunUntil(() => drive.Seated, 15f), "seated with F");
        world.Host.Step(30);
        Assert.True(world.Manager.isOnRide_Car);
        // Thirty frames seated in a standing car must add nothing at all.
        Assert.Equal(0f, world.Manager.RideTime);

        world.Host.KeyDown(Key.W);
        world.Host.RunFor(3f);
        world.Host.KeyUp(Key.W);
        float driven = world.Manager.RideTime;
        // Half of the three seconds is enough, which leaves room for the car to pull away.
        Assert.True(driven > 1.5f, $"driving counts ({driven} s)");

        CarController physics = car.GetComponent<CarController>()!;
        world.Host.KeyDown(Key.Space);
        Assert.True(world.Host.RunUntil(() => physics.Speed < 0.5f, 10f), "the car stops");
        // Read only when the car is below 0.5. Space stays down for the next four seconds, so the
        // exact comparison fails if a single frame is counted.
        float stopped = world.Manager.RideTime;
        world.Host.RunFor(4f);
        world.Host.KeyUp(Key.Space);

        Assert.Equal(stopped, world.Manager.RideTime);
        Assert.True(world.Manager.isOnMission, "the job goes on");
    }
}
