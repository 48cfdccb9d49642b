/*
 * Runs vehicles in a headless physics world and asserts on where the simulation ends up. The
 * callback given to VehicleFixture.Load builds the vehicle and assigns the captured variable, so
 * that variable is usable only after Load returns. A frame lasts 0.02 s, so 50 steps are one
 * simulated second. Tests that measure motion first step without input, letting the vehicle drop
 * onto its suspension, and then drive it through VehicleFixture.Drive, key presses or a direct
 * impulse.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Vehicles;

public sealed class CarControllerTests
{
    public static TheoryData<string> Chassis => new() { "car", "tank" };

    /// <summary>
    /// Any name but "tank" gives the car chassis, so a new row in Chassis needs its own case here.
    /// </summary>
    private static VehicleChassis Of(string name) => name == "tank" ? VehicleChassis.Tank : VehicleChassis.Car;

    [Theory]
    [MemberData(nameof(Chassis))]
    public void A_parked_vehicle_settles_on_its_wheels_and_then_stays_still(string name)
    {
        CarController car = null!;
        using HeadlessHost host = VehicleFixture.Load(() => car = VehicleFixture.Vehicle(Of(name), new Vector3(0f, 0.3f, 0f), tracked: name == "tank"));
        // Three seconds to fall from 0.3 and come to rest. The reference pose is taken only
        // afterwards, or the drop itself would count as movement.
        host.Step(150);
        Vector3 settled = car.Transform.Position;
        Quaternion settledRotation = car.Transform.Rotation;
        float worstMove = 0f, worstTurn = 0f;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            // Measured from the settled pose, not from the previous frame, so a slow creep adds up
            // over the 150 frames until it breaks the limit.
            worstMove = MathF.Max(worstMove, Vector3.Distance(settled, car.Transform.Position));
            worstTurn = MathF.Max(worstTurn, Axes.Angle(settledRotation, car.Transform.Rotation));
        }
        Assert.All(car.Wheels, w => Assert.True(w.Grounded, "every wheel on the ground"));
        Assert.True(worstMove < 0.002f, $"no creeping or bouncing at rest (moved {worstMove})");
        Assert.True(worstTurn < 0.05f, $"no rocking at rest (turned {worstTurn}°)");
        // Sprung at rest: the body rides on the suspension, not on its box.
        Assert.True(car.Transform.Position.Y > -0.05f && car.Transform.Position.Y < 0.1f, $"rides at its rest height, not sunk ({car.Transform.Position.Y})");
    }

    [Theory]
    [InlineData(0.12f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.2f, 30f)]
    public void Driving_over_a_curb_does_not_flip_the_car(float curbHeight, float approachYaw)
    {
        CarController car = null!;
        using HeadlessHost host = VehicleFixture.Load(() =>
        {
            car = VehicleFixture.Vehicle(VehicleChassis.Car, new Vector3(0f, 0.2f, 0f), approachYaw);
            var curb = new GameObject("Curb");
            // Centred at half its height so its base meets the ground at y = 0: a 0.2 curb sits at
            // 0.1 and spans 0 to 0.2. The pavement spans z 25 to 41 at the same height, so the car
            // climbs onto a ledge and not over a bump. At 30° of yaw the car is about 14 off
            // centre by z = 25, well within the 60 width.
            curb.Transform.Position = new Vector3(0f, curbHeight * 0.5f, 25f);
            curb.AddComponent<BoxCollider>().Size = new Vector3(60f, curbHeight, 0.3f);
            var pavement = new GameObject("Pavement");
            pavement.Transform.Position = new Vector3(0f, curbHeight * 0.5f, 33f);
            pavement.AddComponent<BoxCollider>().Size = new Vector3(60f, curbHeight, 16f);
        });
        host.Step(50);
        float worst = VehicleFixture.Drive(host, car, 0.7f, 0f, 260);
        Assert.True(worst < 25f, $"stays on its wheels over the curb (worst tilt {worst}°)");
        // The curb ends at z = 25.15, so a car that stalled against it with little tilt still
        // fails.
        Assert.True(car.Transform.Position.Z > 26f, $"got over the curb ({car.Transform.Position.Z})");
        host.Step(100);
        Assert.True(VehicleFixture.Tilt(car.Transform) < 10f, "ends upright");
    }

    [Fact]
    public void Full_throttle_climbs_through_the_gears_and_braking_stops_it()
    {
        CarController car = null!;
        using HeadlessHost host = VehicleFixture.Load(() => car = VehicleFixture.Vehicle(VehicleChassis.Car, new Vector3(0f, 0.2f, 0f)));
        host.Step(30);
        VehicleFixture.Drive(host, car, 1f, 0f, 250);
        Assert.True(car.CurrentGear >= 3, $"shifted up (gear {car.CurrentGear})");
        Assert.True(car.ForwardSpeed > 80f, $"fast ({car.ForwardSpeed} km/h)");
        Assert.InRange(car.Revs, car.IdleRpm, car.MaxRpm);
        float fast = car.ForwardSpeed;
        // Full negative throttle brakes while the car rolls forward and reverses it once stopped.
        // The same input is therefore held twice: 1.2 s must shed over 20 km/h, and 8 s more must
        // end in gear 0, which is reverse.
        VehicleFixture.Drive(host, car, -1f, 0f, 60);
        Assert.True(car.ForwardSpeed < fast - 20f, "the brake pedal slows it first");
        VehicleFixture.Drive(host, car, -1f, 0f, 400);
        Assert.Equal(0, car.CurrentGear);
        Assert.True(car.ForwardSpeed < -5f, $"then it reverses ({car.ForwardSpeed} km/h)");
        // ForwardSpeed is negative in reverse while MaxReverseSpeed is a positive magnitude, hence
        // the sign; 2 km/h of overshoot is tolerated.
        Assert.True(car.ForwardSpeed >= -car.MaxReverseSpeed - 2f, "no faster than the reverse limit");
    }

    [Fact]
    public void A_parked_car_at_rest_sleeps_where_it_stands_and_wakes_for_a_driver_or_a_push()
    {
        CarController car = null!;
        using HeadlessHost host = VehicleFixture.Load(() => car = VehicleFixture.Vehicle(VehicleChassis.Car, new Vector3(0f, 0.2f, 0f)));
        Rigidbody body = car.Body!;
        host.Step(200);
        Assert.True(body.IsSleeping, "settled and parked, it sleeps");
        Vector3 parkedAt = car.Transform.Position;
        host.Step(100);
        Assert.True(body.IsSleeping);
        // Exact equality is intended: a sleeping body must not drift at all.
        Assert.Equal(parkedAt, car.Transform.Position);
        Assert.Equal(car.Wheels.Count, car.GroundedWheels);

        // Scaling the impulse by mass gives a 4 m/s change of speed whatever the car weighs.
        body.AddForce(new Vector3(0f, 0f, 4f * body.Mass), ForceMode.Impulse);
        host.Step();
        Assert.False(body.IsSleeping, "a push wakes it");
        host.Step(200);
        Assert.True(body.IsSleeping, "and it settles again");
        // Only the height is compared, because the push leaves the car further along Z.
        Assert.True(car.Transform.Position.Y > parkedAt.Y - 0.05f, "on its wheels, not sunk into the ground");

        VehicleFixture.Drive(host, car, 1f, 0f, 60);
        Assert.False(body.IsSleeping);
        Assert.True(car.ForwardSpeed > 10f, $"a driver drives it off ({car.ForwardSpeed} km/h)");
    }

    [Fact]
    public void Steering_turns_the_car_the_way_it_is_steered()
    {
        CarController car = null!;
        using HeadlessHost host = VehicleFixture.Load(() => car = VehicleFixture.Vehicle(VehicleChassis.Car, new Vector3(0f, 0.2f, 0f)));
        host.Step(30);
        // A wheeled car must be rolling before steering can turn it, so it gathers speed in a
        // straight line first.
        VehicleFixture.Drive(host, car, 0.6f, 0f, 100);
        VehicleFixture.Drive(host, car, 0.4f, 1f, 60);
        Assert.True(car.Transform.Position.X > 1f, "a right turn goes towards +X");
        float yaw = Axes.SignedDegrees(Axes.ToEuler(car.Transform.Rotation).Y);
        Assert.True(yaw > 20f, $"and yaws right ({yaw}°)");
    }

    [Fact]
    public void A_tracked_vehicle_turns_on_the_spot()
    {
        CarController tank = null!;
        using HeadlessHost host = VehicleFixture.Load(() => tank = VehicleFixture.Vehicle(VehicleChassis.Tank, new Vector3(0f, 0.2f, 0f), tracked: true));
        host.Step(60);
        Vector3 start = tank.Transform.Position;
        // No throttle, only left steer: the tracks alone must produce the turn.
        float worst = VehicleFixture.Drive(host, tank, 0f, -1f, 100);
        float yaw = Axes.SignedDegrees(Axes.ToEuler(tank.Transform.Rotation).Y);
        Assert.True(yaw < -40f, $"turned left on its tracks ({yaw}°)");
        Assert.True(Vector3.Distance(start, tank.Transform.Position) < 0.5f, "without moving off");
        Assert.True(worst < 5f);
    }

    [Fact]
    public void The_boost_drains_the_shift_power_and_it_refills()
    {
        CarController car = null!;
        using HeadlessHost host = VehicleFixture.Load(() => car = VehicleFixture.Vehicle(VehicleChassis.Car, new Vector3(0f, 0.2f, 0f)));
        host.Step(30);
        // Keys drive the car only under the Player driver; VehicleFixture.Drive would switch it to
        // AI.
        car.Driver = VehicleDriver.Player;
        host.KeyDown(Key.W);
        host.KeyDown(Key.LeftShift);
        host.Step(100);
        // After two seconds the boost may still be running or have emptied the power, and either
        // is accepted.
        Assert.True(car.Boosting || car.ShiftPower == 0f);
        // Power stops at 0, so this bound can be met only while BoostDrain is below about 66.
        Assert.True(car.ShiftPower < 100f - car.BoostDrain * 1.5f, $"used ({car.ShiftPower})");
        float used = car.ShiftPower;
        // W stays down, so the refill is checked while still driving.
        host.KeyUp(Key.LeftShift);
        host.Step(100);
        Assert.True(car.ShiftPower > used, "refills once released");
        Assert.InRange(car.ShiftPower, 0f, 100f);
    }

    /// <summary>
    /// U shifts up and D shifts down, starting in gear 1. Neutral lies between 1 and reverse (0)
    /// and keeps the number of the gear just left, which is why the flag is checked too. "DDUU"
    /// goes 1, neutral at 1, 0, neutral at 0, then 1. Further presses at either end, 0 or 5, change
    /// nothing.
    /// </summary>
    public static TheoryData<string, int, bool> ShiftSequences => new()
    {
        { "", 1, false },
        { "D", 1, true },
        { "DD", 0, false },
        { "DDD", 0, false },
        { "DDU", 0, true },
        { "DDUU", 1, false },
        { "U", 2, false },
        { "UUUUUUUU", 5, false },
        { "UUD", 2, false },
    };

    [Theory]
    [MemberData(nameof(ShiftSequences))]
    public void The_manual_gearbox_runs_reverse_neutral_and_forward_gears(string presses, int gear, bool neutral)
    {
        CarController car = null!;
        using HeadlessHost host = VehicleFixture.Load(() =>
        {
            car = VehicleFixture.Vehicle(VehicleChassis.Car, new Vector3(0f, 0.2f, 0f));
            car.AutomaticGear = false;
        });
        // No frame is stepped between presses, so each shift must take effect at once.
        foreach (char c in presses)
        {
            if (c == 'U') car.ShiftUp();
            else car.ShiftDown();
        }
        Assert.Equal(gear, car.CurrentGear);
        Assert.Equal(neutral, car.Neutral);
    }

    [Fact]
    public void The_torque_curve_is_read_between_its_points_and_held_past_its_ends()
    {
        CarController car = null!;
        using HeadlessHost host = VehicleFixture.Load(() => car = VehicleFixture.Vehicle(VehicleChassis.Car, Vector3.Zero));
        car.TorqueCurve = [new(1000f, 100f), new(3000f, 300f)];
        Assert.Equal(100f, car.TorqueAt(500f));
        // Halfway between the points: 100 + (2000 - 1000) / (3000 - 1000) * 200 = 200. The other
        // two speeds lie outside the curve and return the end values.
        Assert.Equal(200f, car.TorqueAt(2000f), 3);
        Assert.Equal(300f, car.TorqueAt(9000f));
    }
}
