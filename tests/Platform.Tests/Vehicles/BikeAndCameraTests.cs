/*
 * Runs bikes, the vehicle camera and a turret in a headless engine and checks where they end up
 * after a number of steps. VehicleFixture.Load takes a callback that builds the scene; the
 * callback fills locals declared outside it, which are used only after Load returns. Results of
 * the physics are held to loose bounds, while placements fixed by geometry are compared closely.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Vehicles;

public sealed class BikeAndCameraTests
{
    /// <summary>
    /// A bike is a CarController with the bike chassis plus a BikeController on the same object, so
    /// tests drive it through Car and read the lean from the controller.
    /// </summary>
    private static BikeController Bike(Vector3 position)
    {
        CarController car = VehicleFixture.Vehicle(VehicleChassis.Bike, position);
        return car.GameObject.AddComponent<BikeController>();
    }

    [Fact]
    public void A_ridden_bike_stays_upright_through_a_turn_and_leans_into_it()
    {
        BikeController bike = null!;
        using HeadlessHost host = VehicleFixture.Load(() => bike = Bike(new Vector3(0f, 0.2f, 0f)));
        bike.Car!.Driver = VehicleDriver.AI;
        float worst = VehicleFixture.Drive(host, bike.Car, 0.8f, 0f, 150);
        // Keeps the larger tilt of the two runs, so that a lurch on the straight is not hidden by
        // a calm turn.
        worst = MathF.Max(worst, VehicleFixture.Drive(host, bike.Car, 0.5f, 0.7f, 80));
        Assert.True(worst < 15f, $"the body stays up (worst tilt {worst}°)");
        Assert.True(bike.Lean > 5f, $"the model leans into the right turn ({bike.Lean}°)");
        Assert.True(bike.Car.Speed > 20f);
    }

    [Fact]
    public void A_parked_bike_stands_but_falls_over_when_its_rider_leaves_it()
    {
        BikeController bike = null!;
        using HeadlessHost host = VehicleFixture.Load(() => bike = Bike(new Vector3(0f, 0.2f, 0f)));
        host.Step(150);
        Assert.True(VehicleFixture.Tilt(bike.Transform) < 3f, "parked on its stand");
        // The bike is ridden and braked before the driver is removed. It stood through 150 steps
        // undriven, so the fall below comes from the rider leaving and not from standing still.
        VehicleFixture.Drive(host, bike.Car!, 0.3f, 0f, 60);
        VehicleFixture.Drive(host, bike.Car!, 0f, 0f, 60, brake: true);
        bike.Car!.Driver = VehicleDriver.None;
        host.Step(250);
        Assert.True(VehicleFixture.Tilt(bike.Transform) > 50f, $"on its side ({VehicleFixture.Tilt(bike.Transform)}°)");
        // The extra steps tell a bike at rest from one that has passed 50° but is still moving.
        host.Step(50);
        Assert.True(bike.Car!.Body!.Velocity.Length() < 0.2f, "and stays there");
    }

    [Fact]
    public void The_chase_view_sits_behind_and_above_at_its_distance()
    {
        Transform target = null!;
        VehicleCamera cam = null!;
        using HeadlessHost host = VehicleFixture.Load(() =>
        {
            target = new GameObject("Target").Transform;
            // A yaw of 90° makes the target face +X, so behind it means a smaller X with Z still
            // at 10.
            target.SetPositionAndRotation(new Vector3(10f, 0f, 10f), Axes.FromEuler(0f, 90f, 0f));
            var camObject = new GameObject("Camera");
            camObject.AddComponent<Camera>();
            cam = camObject.AddComponent<VehicleCamera>();
            cam.Follow(target, VehicleCameraKind.Car, null, 6f, 1.5f, 15f);
        });
        host.Step(5);
        Vector3 p = cam.Transform.Position;
        Assert.True(p.X < 10f - 5f, "behind a target facing +X");
        Assert.Equal(10f, p.Z, 2);
        Assert.True(p.Y > 1.5f, "above the pivot, looking down");
        // The distance is measured from the pivot 1.5 units above the target, not from the
        // target's own position.
        Assert.Equal(6f, Vector3.Distance(p, target.Position + Axes.Up * 1.5f), 2);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitX) > 0.9f, "looking along the target");
    }

    [Fact]
    public void A_wall_between_target_and_camera_pulls_the_view_in()
    {
        Transform target = null!;
        VehicleCamera cam = null!;
        using HeadlessHost host = VehicleFixture.Load(() =>
        {
            target = new GameObject("Target").Transform;
            target.Position = new Vector3(0f, 0f, 0f);
            var wall = new GameObject("Wall");
            // The wall is 0.4 thick around z = −3, so its near face is at −2.8. At the requested
            // distance of 8 the camera would end up beyond it.
            wall.Transform.Position = new Vector3(0f, 2f, -3f);
            wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 6f, 0.4f);
            cam = new GameObject("Camera").AddComponent<VehicleCamera>();
            cam.Follow(target, VehicleCameraKind.Car, null, 8f, 1f, 10f);
        });
        host.Step(5);
        Assert.True(cam.CurrentDistance < 3f, $"in front of the wall ({cam.CurrentDistance})");
        Assert.True(cam.Transform.Position.Z > -2.8f);
    }

    [Fact]
    public void The_camera_switch_cycles_the_camera_points_and_back_to_the_chase_view()
    {
        VehicleCamera cam = null!;
        Transform a = null!, b = null!;
        using HeadlessHost host = VehicleFixture.Load(() =>
        {
            var target = new GameObject("Target");
            a = new GameObject("ViewA", target.Transform).Transform;
            a.LocalPosition = new Vector3(0f, 1.2f, 0.3f);
            b = new GameObject("ViewB", target.Transform).Transform;
            b.LocalPosition = new Vector3(0f, 3f, -4f);
            cam = new GameObject("Camera").AddComponent<VehicleCamera>();
            cam.Follow(target.Transform, VehicleCameraKind.Car, [a, b], 5f, 1f, 20f);
        });
        int[] seen = new int[4];
        Vector3[] at = new Vector3[4];
        for (int i = 0; i < 4; i++)
        {
            // The step lets the camera act on the NextView call of the previous pass before its
            // place is read. The first pass therefore sees the chase view, the next two the
            // points, and the fourth the wrap back to 0.
            host.Step();
            seen[i] = cam.ViewIndex;
            at[i] = cam.Transform.Position;
            cam.NextView();
        }
        Assert.Equal([0, 1, 2, 0], seen);
        // Compared without tolerance: one step after the switch the camera is exactly at the
        // point, with no easing left.
        Assert.Equal(a.Position, at[1]);
        Assert.Equal(b.Position, at[2]);
    }

    [Fact]
    public void The_turret_follows_its_aim_source_at_its_turn_speed()
    {
        TurretController turret = null!;
        Transform aim = null!;
        using HeadlessHost host = VehicleFixture.Load(() =>
        {
            var hull = new GameObject("Hull");
            turret = hull.AddComponent<TurretController>();
            turret.Turret = new GameObject("Turret", hull.Transform).Transform;
            // The cannon hangs under the turret, so it inherits the turret's yaw, and its forward
            // direction combines yaw and elevation.
            turret.Cannon = new GameObject("Cannon", turret.Turret).Transform;
            aim = new GameObject("Aim").Transform;
            // Negative pitch looks up, so −10 reads back as an Elevation of +10, and the 0.176 in
            // the last check is tan 10°.
            aim.Rotation = Axes.FromEuler(-10f, 90f, 0f);
            turret.AimSource = aim;
            turret.Active = true;
        });
        host.Step(25);
        // The turret must be part of the way there, which rules out a snap to 90°. Even at 28° per
        // 25 steps the full turn takes about 80 steps, so the 120 that follow are enough.
        Assert.InRange(turret.Yaw, 28f, 36f);
        host.Step(120);
        Assert.Equal(90f, turret.Yaw, 1);
        Assert.Equal(10f, turret.Elevation, 1);
        Assert.True(Vector3.Dot(turret.Cannon!.Forward, Vector3.Normalize(new Vector3(1f, 0.176f, 0f))) > 0.99f, "the cannon points where the source looks");
    }
}
