/*
 * Puts the player on the bike, in the tank and in the helicopter of a loaded scene and checks what
 * seating changes, how each vehicle then behaves and, for the bike and the tank, what getting out
 * puts back. Each test loads its own VehicleScene and disposes it at the end. StandAt places the
 * player, EnterWithKey must succeed before ride state is read, and then input is held while the
 * host steps frames. Held keys and the static GameControl flags carry over from frame to frame, so
 * each hold is paired with a release.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Vehicles;

public sealed class ArmedAndTwoWheelTests
{
    [Fact]
    public void The_player_rides_a_bike_upright_and_the_bike_is_reported_while_the_stealing_mission_runs()
    {
        using VehicleScene scene = VehicleScene.Load();
        // The mission is offered and accepted before the ride, because the bike is to be reported
        // to the manager while the mission runs.
        scene.CarPoint.PlayerEntered();
        scene.Hud.MissionReceived!.AcceptMission();
        GameObject bike = scene.Lot.Bike;
        scene.StandAt(bike);
        Assert.True(scene.EnterWithKey(), "on the bike");
        Assert.True(scene.Drive.gettingOnBike);
        Assert.Equal(PlayerBikeStatus.Sit, scene.Drive.playerBikeStatus);
        Assert.True(scene.Manager.isOnRide_Bike);
        Assert.Equal(VehicleStatus.Player, bike.GetComponent<AIVehicle>()!.vehicleStatus);
        Assert.Same(bike.Transform, scene.Lot.VehicleCamera.Target);
        Assert.Equal(VehicleCameraKind.Car, scene.Lot.VehicleCamera.Kind);

        Vector3 start = bike.Transform.Position;
        scene.Host.KeyDown(Key.W);
        float worstTilt = 0f;
        for (int i = 0; i < 200; i++)
        {
            scene.Host.Step();
            // The dot product of the two up vectors is the cosine of the lean, so 1 is upright and
            // about 0.966 is 15 degrees. Rounding can push it just past 1, where Acos gives NaN,
            // hence the clamp. Keeping the maximum over the frames makes a brief wobble count too.
            worstTilt = MathF.Max(worstTilt, MathF.Acos(Math.Clamp(Vector3.Dot(bike.Transform.Up, Axes.Up), -1f, 1f)) * 180f / MathF.PI);
        }
        scene.Host.KeyUp(Key.W);
        Assert.True(Vector3.Distance(start, bike.Transform.Position) > 15f, "it rode off");
        Assert.True(worstTilt < 15f, $"kept upright under the rider ({worstTilt}°)");
        // The bike is braked to below 2 before the exit, so getting out is tried from a near
        // standstill.
        scene.Host.KeyDown(Key.S);
        scene.Host.RunUntil(() => bike.GetComponent<CarController>()!.Speed < 2f, 10f);
        scene.Host.KeyUp(Key.S);

        Assert.True(scene.ExitWithKey(), "off the bike");
        Assert.False(scene.Manager.isOnRide_Bike);
        Assert.Equal(VehicleStatus.EmptyOn, bike.GetComponent<AIVehicle>()!.vehicleStatus);
        Assert.False(scene.Lot.VehicleCamera.Enabled);
    }

    [Fact]
    public void In_the_tank_the_cross_shows_while_seated_the_fire_rate_holds_and_the_turret_follows_the_camera()
    {
        using VehicleScene scene = VehicleScene.Load();
        GameObject tank = scene.Lot.Tank;
        CarComponents bundle = tank.GetComponent<CarComponents>()!;
        var cross = new GameObject("CrossHair");
        // The cross starts hidden, so finding it active after the entry shows that seating
        // switched it on. It has to be in the bundle before EnterWithKey.
        cross.SetActive(false);
        bundle.crossHair = cross;
        scene.StandAt(tank);
        Assert.True(scene.EnterWithKey(), "in the tank");
        Assert.True(scene.Drive.gettingOnTank);
        Assert.False(scene.Drive.gettingOnCar);
        Assert.True(cross.ActiveSelf, "the aiming cross is up while seated");
        Assert.Same(bundle, scene.Manager.PlayerVehicle);
        if (scene.Hud.ShootBtn is { } shoot) Assert.True(shoot.ActiveSelf, "the HUD's fire button is offered");
        Assert.Equal(VehicleCameraKind.Tank, scene.Lot.VehicleCamera.Kind);
        Assert.Same(bundle.turretTank, scene.Lot.VehicleCamera.Target);

        // Turn the view and the turret comes round after it.
        scene.Lot.VehicleCamera.OrbitYaw = Axes.ToEuler(tank.Transform.Rotation).Y + 90f;
        // The view was set 90 degrees from the tank's own heading, so after these frames the
        // turret is expected within 10 degrees of 90.
        scene.Host.Step(150);
        float turretYaw = tank.GetComponent<TurretController>()!.Yaw;
        Assert.InRange(turretYaw, 80f, 100f);

        // Shots are tried at 0 s, 1 s and 1.6 s. The one at 1 s must be refused and the one at 1.6
        // s must launch, which puts the reload time between the two. The refused try must not
        // restart the wait, or the last shot, only 0.6 s later, would fail as well.
        int before = bundle.MissilesLaunched;
        scene.Manager.FirePlayerVehicle();
        scene.Host.RunFor(1f);
        scene.Manager.FirePlayerVehicle();
        Assert.Equal(before + 1, bundle.MissilesLaunched);
        scene.Host.RunFor(0.6f);
        scene.Manager.FirePlayerVehicle();
        Assert.Equal(before + 2, bundle.MissilesLaunched);
        // Two missiles have been launched and the search returns whichever it finds, so the checks
        // below are ones that either must pass.
        Projectile? missile = GameObject.FindObjectOfType<Projectile>();
        Assert.NotNull(missile);
        scene.Host.Step(3);
        Assert.True(missile!.Velocity.Length() > 25f, "launched at missile speed");
        Assert.Same(tank.Transform, missile.Shooter);
        Assert.Same(tank, missile.DamageSender);
        Assert.Equal((int)bundle.aimTargetLayer, missile.HitLayers);
        Assert.Contains(DriveVehicle.HandleTriggerTag, missile.IgnoredTags);
        Assert.Equal(HitKind.Missile, missile.Kind);

        Assert.True(scene.ExitWithKey(), "out of the tank");
        Assert.False(cross.ActiveSelf, "the cross goes with the hatch");
        if (scene.Hud.ShootBtn is { } shootAfter) Assert.False(shootAfter.ActiveSelf, "the HUD's fire button goes with it");
    }

    [Fact]
    public void In_the_helicopter_the_climb_button_takes_the_engine_to_full_in_a_hundred_frames_and_lift_fades_at_the_ceiling()
    {
        using VehicleScene scene = VehicleScene.Load();
        GameObject heli = scene.Lot.Helicopter;
        HelicopterController flight = heli.GetComponentInChildren<HelicopterController>()!;
        scene.StandAt(heli);
        Assert.True(scene.EnterWithKey(), "in the helicopter");
        Assert.True(scene.Drive.gettingOnHeli);
        Assert.True(flight.activeControl);
        Assert.Equal(VehicleCameraKind.Heli, scene.Lot.VehicleCamera.Kind);
        // The frame counts below rely on the engine starting from exactly 0.
        Assert.Equal(0f, flight.EngineForce);

        GameControl.heliForward = true;
        // The force grows by one a frame: 99 after 99 frames, 100 after one more, and still 100
        // after another 20 because it is capped. Whole numbers are exact in a float, so plain
        // equality works.
        scene.Host.Step(99);
        Assert.Equal(99f, flight.EngineForce);
        scene.Host.Step(1);
        Assert.Equal(100f, flight.EngineForce);
        scene.Host.Step(20);
        Assert.Equal(100f, flight.EngineForce);
        GameControl.heliForward = false;
        Assert.True(heli.Transform.Position.Y > 2f, "it lifted off");
        Assert.Equal(HeliRotorController.MaxSpeed, flight.MainRotorController!.RotarSpeed);

        // Lift fades in a straight line with height, as force * (1 - height / EffectiveHeight).
        // Half of the force is left at 50, and at the ceiling nothing is. Above it the result
        // stays at 0 instead of turning negative and pulling the helicopter down.
        Assert.Equal(50f, flight.LiftAt(50f, 100f));
        Assert.Equal(0f, flight.LiftAt(flight.EffectiveHeight, 100f));
        Assert.Equal(0f, flight.LiftAt(flight.EffectiveHeight + 30f, 100f));
        // The climb button is already released here, so passing 60 depends on the engine keeping
        // its force. The extra frame lets Lift be worked out at the new height, and being higher
        // than 60 can only make it smaller than the bound, which is 40 for a ceiling of 100.
        scene.Host.RunUntil(() => heli.Transform.Position.Y > 60f, 30f);
        scene.Host.Step();
        Assert.InRange(flight.Lift, 0f, 100f * (1f - 60f / flight.EffectiveHeight) + 0.01f);
        scene.Host.RunFor(20f);
        Assert.True(heli.Transform.Position.Y < flight.EffectiveHeight, $"the ceiling holds ({heli.Transform.Position.Y})");

        GameControl.heliBackward = true;
        // Two hundred frames are twice what the climb needed, and the exact 0 shows that the force
        // stops there and does not go negative.
        scene.Host.Step(200);
        Assert.Equal(0f, flight.EngineForce);
        GameControl.heliBackward = false;
        Assert.Equal(HeliRotorController.MinSpeed, flight.MainRotorController.RotarSpeed);
    }

    [Fact]
    public void The_helicopter_steers_with_the_keyboard_in_the_air_but_not_on_the_ground()
    {
        using VehicleScene scene = VehicleScene.Load();
        GameObject heli = scene.Lot.Helicopter;
        HelicopterController flight = heli.GetComponentInChildren<HelicopterController>()!;
        scene.StandAt(heli);
        Assert.True(scene.EnterWithKey());
        scene.Host.KeyDown(Key.W);
        scene.Host.Step(30);
        // W is held on the ground for 30 frames and must leave the steering input at zero. It is
        // released afterwards so that it does not carry over into the flight.
        Assert.Equal(Vector2.Zero, flight.hMove);
        scene.Host.KeyUp(Key.W);

        scene.Host.KeyDown(Key.Space);
        scene.Host.Step(40);
        scene.Host.KeyUp(Key.Space);
        // Space is up again by now, so the rest of the climb runs on the engine force already
        // built up.
        Assert.True(scene.Host.RunUntil(() => heli.Transform.Position.Y > 5f, 10f), "climbs on Space");
        Assert.False(flight.IsOnGround);
        Vector3 from = heli.Transform.Position;
        // The nose direction is taken before W is pressed, and the path flown is projected on it,
        // so sideways drift or height gained does not count as flying forward.
        Vector3 nose = heli.Transform.Forward;
        scene.Host.KeyDown(Key.W);
        scene.Host.Step(150);
        scene.Host.KeyUp(Key.W);
        Assert.True(flight.hMove.Y > 0.9f);
        Assert.True(Vector3.Dot(heli.Transform.Position - from, nose) > 5f, "W flies it forward");
        float yaw = Axes.ToEuler(heli.Transform.Rotation).Y;
        scene.Host.KeyDown(Key.D);
        scene.Host.Step(100);
        scene.Host.KeyUp(Key.D);
        // The yaw difference is wrapped before the comparison: a turn from 350 to 10 degrees is
        // -340 as plain numbers but 20 as a signed angle. Positive means to the right.
        Assert.True(Axes.SignedDegrees(Axes.ToEuler(heli.Transform.Rotation).Y - yaw) > 10f, "D turns it right");
    }
}
