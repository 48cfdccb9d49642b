/*
 * Sends simulated keyboard and gamepad input into a loaded PlayWorld to check how the player
 * boards, flies and leaves vehicles. The tests share a pattern: place the player at a measured
 * distance from a vehicle's door, send the input, step the host until a state is reached or time
 * runs out, then read the drive state, camera and vehicle components. Positions must be set and
 * stepped before the key is sent, because boarding depends on which vehicle is in reach at that
 * moment. Each test loads and disposes its own world.
 */
using System.Numerics;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

public sealed class VehicleEntryTests
{
    /// <summary>
    /// The car is listed twice because the side the player approaches from is part of the case; the
    /// other vehicles are tried from one side.
    /// </summary>
    public enum Kind
    {
        CarDriverSide,
        CarFarSide,
        Bike,
        Tank,
        Helicopter,
    }

    /// <summary>
    /// Both car kinds fall through to the default arm and give the same car, so a new kind without
    /// its own arm would silently test the car as well.
    /// </summary>
    private static GameObject Pick(PlayWorld w, Kind kind) => kind switch
    {
        Kind.Bike => w.Bike,
        Kind.Tank => w.Tank,
        Kind.Helicopter => w.Helicopter,
        _ => w.Car,
    };

    [Theory]
    [InlineData(Kind.CarDriverSide)]
    [InlineData(Kind.CarFarSide)]
    [InlineData(Kind.Bike)]
    [InlineData(Kind.Tank)]
    [InlineData(Kind.Helicopter)]
    public void Within_reach_of_a_door_the_prompt_names_the_key_and_one_press_walks_the_player_in(Kind kind)
    {
        using PlayWorld w = PlayWorld.Load();
        GameObject vehicle = Pick(w, kind);
        GameUI ui = w.Controls;

        // The two distances bracket the reach: 4.5 m must show no prompt and 1.9 m must show it.
        // Checking the far one first also proves that the prompt appears because of the approach.
        w.StandBeside(vehicle, 4.5f, farSide: kind == Kind.CarFarSide);
        Assert.False(PlayWorld.PromptShown(ui), "no prompt 4.5 m from the door");
        w.StandBeside(vehicle, 1.9f, farSide: kind == Kind.CarFarSide);
        Assert.True(PlayWorld.PromptShown(ui), $"the prompt shows 1.9 m from the {kind}'s door (in reach: {w.Drive.InReach?.Name}, player {w.Player.Transform.Position}, door {PlayWorld.Handle(vehicle).Position}, panel {ui.getInPrompt!.panel!.ActiveSelf}, {ui.getInPrompt.GameObject.ActiveInHierarchy})");
        Assert.Equal("F  Get in", PlayWorld.PromptText(ui));
        Assert.Same(vehicle, w.Drive.InReach);

        Assert.True(w.GetInWithKey(), $"one press of F seats the player in the {kind}");
        Assert.False(PlayWorld.PromptShown(ui), "the prompt goes once the player is in");
        VehicleCamera cam = w.Controls.vehicleCamera!;
        Assert.True(cam.Enabled);
        // The camera may follow a child of the vehicle, so its target is resolved to the vehicle's
        // root before the two are compared.
        Assert.Same(vehicle, DriveVehicle.VehicleRoot(cam.Target!));
        // A boarded helicopter is recognised by its controller's activeControl flag, while the
        // car, bike and tank are recognised by the AIVehicle status. The tank also has a camera
        // kind of its own.
        switch (kind)
        {
            case Kind.Helicopter:
                Assert.True(vehicle.GetComponentInChildren<HelicopterController>()!.activeControl, "the helicopter takes the controls");
                Assert.Equal(VehicleCameraKind.Heli, cam.Kind);
                break;
            case Kind.Tank:
                Assert.Equal(VehicleCameraKind.Tank, cam.Kind);
                Assert.Equal(VehicleStatus.Player, vehicle.GetComponent<AIVehicle>()!.vehicleStatus);
                break;
            default:
                Assert.Equal(VehicleStatus.Player, vehicle.GetComponent<AIVehicle>()!.vehicleStatus);
                break;
        }

        Assert.True(w.GetOutWithKey(), "F gets the player out again");
        // Measured from the door handle rather than the vehicle's centre, so that leaving on the
        // wrong side or on the roof would fail the 1 m limit.
        float off = Vector3.Distance(w.Player.Transform.Position, PlayWorld.Handle(vehicle).Position);
        Assert.True(off < 1f, $"out at the driver's door ({off} m from it)");
    }

    [Fact]
    public void A_traffic_car_the_player_starts_to_board_waits_for_the_player_even_from_the_far_side()
    {
        using PlayWorld w = PlayWorld.Load();
        GameObject? car = null;
        // A traffic car comes to a stop near the player; the player then goes to its far side, behind the door.
        bool stopped = w.Host.RunUntil(() =>
        {
            // The first match is kept by ??=, so later polls follow the same car even if other
            // traffic comes nearer. Armed vehicles and cars not under AI control are passed over.
            car ??= w.Bundles().FirstOrDefault(b => PlayWorld.IsTraffic(b) && b.GetComponent<CarComponents>() is { isWeaponaryVehicle: false } && b.GetComponent<AIVehicle>()!.vehicleStatus == VehicleStatus.AI);
            if (car is null) return false;
            Transform front = car.GetComponent<AIVehicle>()!.raycastPoint ?? car.Transform;
            // The player is put 3 m ahead of the car's ray point again on every poll. A single
            // placement would not do, since the car is still rolling and its front moves on.
            w.Player.Transform.Position = front.Position + car.Transform.Forward * 3f;
            // The body is moved along with the transform so that physics also has the player at
            // the new spot.
            w.Player.GetComponent<Rigidbody>()?.MovePosition(w.Player.Transform.Position);
            return car.GetComponent<Rigidbody>()!.Velocity.Length() < 0.5f;
        }, 20f);
        Assert.True(stopped, "a traffic car stops before the player");
        Vector3 local = car!.Transform.InverseTransformPoint(PlayWorld.Handle(car).Position);
        // Mirrors the door to the other side and goes 1.2 m further out. With the door at local X
        // -0.9 the result is 0.9 + 1.2 = 2.1, and Z lies 0.8 m behind the door. The height is then
        // taken from the handle, so the car's tilt does not lift or sink the player.
        w.StandAt(car.Transform.TransformPoint(new Vector3(-local.X - MathF.Sign(local.X) * 1.2f, 0f, local.Z - 0.8f)) with { Y = PlayWorld.Handle(car).Position.Y });
        Assert.Same(car, w.Drive.InReach);
        // Recorded before F is pressed; the later distance shows whether the car drove off while
        // the player was walking round it.
        Vector3 parked = car.Transform.Position;

        w.Host.TapKey(Key.F);
        bool seated = w.Host.RunUntil(() => w.Drive.Seated, 15f);
        Assert.True(seated, $"seated in the traffic car ({Vector3.Distance(parked, car.Transform.Position):0.0} m from where it stopped)");
        Assert.True(Vector3.Distance(parked, car.Transform.Position) < 1.5f, $"the car waited ({Vector3.Distance(parked, car.Transform.Position):0.0} m)");
        w.Host.Step(2);
        Assert.Equal(VehicleStatus.Player, car.GetComponent<AIVehicle>()!.vehicleStatus);
    }

    [Fact]
    public void From_the_far_side_the_walk_goes_round_the_car_not_through_it()
    {
        using PlayWorld w = PlayWorld.Load();
        GameObject car = w.Car;
        w.StandBeside(car, 1.5f, farSide: true);
        Transform r = car.Transform;
        // The sign of the handle's local X tells which side the door is on, so the final check
        // holds for a door on either side.
        float doorSide = MathF.Sign(r.InverseTransformPoint(PlayWorld.Handle(car).Position).X);
        // The half sizes describe the box that counts as the car's body in this test, centred on
        // the car's origin.
        float halfWidth = 0.7f;
        float halfLength = 1.9f;
        w.Host.TapKey(Key.F);
        bool throughBody = false;
        w.Host.RunUntil(() =>
        {
            Vector3 me = r.InverseTransformPoint(w.Player.Transform.Position);
            // Both limits must be broken at once. At X 0.2 and Z 2.5 the player is in front of the
            // car, not in it. The flag stays set, so one bad frame fails the test even if the walk
            // ends well.
            if (MathF.Abs(me.X) < halfWidth && MathF.Abs(me.Z) < halfLength) throughBody = true;
            // Sampling ends as soon as boarding leaves Idle, because from then on the character is
            // expected to move into the car.
            return w.Drive.playerCarStatus != PlayerCarStatus.Idle;
        }, 15f);
        // RunUntil's result is not kept, so this line is what catches a walk that never reached
        // the door in 15 s.
        Assert.NotEqual(PlayerCarStatus.Idle, w.Drive.playerCarStatus);
        Assert.False(throughBody, "the character never stood inside the car's body on the way to the door");
        Assert.Equal(doorSide, MathF.Sign(r.InverseTransformPoint(w.Player.Transform.Position).X));
    }

    [Fact]
    public void On_a_gamepad_the_prompt_names_the_button_and_a_rebound_key_is_the_one_named()
    {
        using PlayWorld w = PlayWorld.Load();
        w.StandBeside(w.Car, 1.5f);
        // Moving a stick makes the gamepad the device in use, which the prompt follows. It is
        // released again so the camera does not keep turning.
        w.Host.GamepadAxis(GamepadAxis.RightX, 0.8f);
        w.Host.Step();
        w.Host.GamepadAxis(GamepadAxis.RightX, 0f);
        w.Host.Step();
        Assert.Equal("Y  Get in", PlayWorld.PromptText(w.Controls));

        w.Host.Engine.Input.Actions.Rebind(InputActions.EnterVehicle, 0, InputBinding.Of(Key.G));
        // A key press brings the prompt back to the keyboard; without it the gamepad's button
        // would still be named and the rebinding would not show.
        w.Host.TapKey(Key.Q);
        w.Host.Step(2);
        Assert.Equal("G  Get in", PlayWorld.PromptText(w.Controls));
        // F has to be tried before G: once G has seated the player, a failed F would prove
        // nothing.
        Assert.False(w.GetInWithKey(Key.F, 3f), "F no longer gets in");
        Assert.True(w.GetInWithKey(Key.G), "G does");
    }

    [Fact]
    public void The_helicopter_is_boarded_and_flown_on_a_gamepad()
    {
        using PlayWorld w = PlayWorld.Load();
        GameObject heli = w.Helicopter;
        HelicopterController flight = heli.GetComponentInChildren<HelicopterController>()!;
        w.StandBeside(heli, 1.5f);
        // The button stays down for two steps so that the game gets to see the press before the
        // release.
        w.Host.GamepadButtonDown(GamepadButton.North);
        w.Host.Step(2);
        w.Host.GamepadButtonUp(GamepadButton.North);
        Assert.True(w.Host.RunUntil(() => w.Drive.Seated, 15f), "Y boards the helicopter");

        float ground = heli.Transform.Position.Y;
        w.Host.GamepadButtonDown(GamepadButton.South);
        bool up = w.Host.RunUntil(() => heli.Transform.Position.Y > ground + 8f, 20f);
        w.Host.GamepadButtonUp(GamepadButton.South);
        Assert.True(up, $"A climbs (engine force {flight.EngineForce}, height {heli.Transform.Position.Y - ground})");

        Vector3 start = heli.Transform.Position;
        // The height is dropped so that climbing or sinking does not count as forward flight.
        Vector3 forward = heli.Transform.Forward with { Y = 0f };
        w.Host.GamepadAxis(GamepadAxis.LeftY, 1f);
        w.Host.RunFor(4f);
        w.Host.GamepadAxis(GamepadAxis.LeftY, 0f);
        // Projects the movement onto the starting heading. Going 6 m ahead and 3 m sideways counts
        // as 6 m, and flying backwards gives a negative number.
        float gone = Vector3.Dot(heli.Transform.Position - start, Vector3.Normalize(forward));
        Assert.True(gone > 5f, $"the left stick flies it forward ({gone} m)");

        w.Host.GamepadButtonDown(GamepadButton.East);
        w.Host.Step(30);
        w.Host.GamepadButtonUp(GamepadButton.East);
        Assert.True(flight.EngineForce < 100f, "B lowers the engine force");
    }

    [Fact]
    public void Keys_held_on_foot_never_reach_a_parked_helicopter()
    {
        using PlayWorld w = PlayWorld.Load();
        GameObject heli = w.Helicopter;
        HelicopterController flight = heli.GetComponentInChildren<HelicopterController>()!;
        w.StandBeside(heli, 6f);
        // Being out of reach comes first, since a key that boarded the helicopter would make the
        // rest of the test meaningless.
        Assert.True(w.Drive.InReach is null, $"{w.Drive.InReach?.Name} {w.Drive.InReach?.Transform.Position} player {w.Player.Transform.Position}");
        Vector3 parked = heli.Transform.Position;
        // Space is tapped twenty times with pauses, then movement keys are held for 3 s, so both
        // repeated presses and long holds are covered.
        for (int i = 0; i < 20; i++)
        {
            w.Host.TapKey(Key.Space);
            w.Host.Step(20);
        }
        w.Host.KeyDown(Key.LeftShift);
        w.Host.KeyDown(Key.W);
        w.Host.KeyDown(Key.A);
        w.Host.RunFor(3f);
        w.Host.KeyUp(Key.W);
        w.Host.KeyUp(Key.A);
        w.Host.KeyUp(Key.LeftShift);
        // Exactly zero is expected: any input that leaked into the controller would leave some
        // engine force behind even if the helicopter had not lifted yet.
        Assert.Equal(0f, flight.EngineForce);
        Assert.Equal(Vector2.Zero, flight.hMove);
        Assert.True(MathF.Abs(heli.Transform.Position.Y - parked.Y) < 0.2f, $"the helicopter stayed on the ground (rose {heli.Transform.Position.Y - parked.Y} m)");
    }

    [Fact]
    public void A_helicopter_left_in_the_air_winds_down_and_sinks_to_the_ground()
    {
        using PlayWorld w = PlayWorld.Load();
        GameObject heli = w.Helicopter;
        HelicopterController flight = heli.GetComponentInChildren<HelicopterController>()!;
        w.StandBeside(heli, 1.5f);
        Assert.True(w.GetInWithKey());
        float ground = heli.Transform.Position.Y;
        w.Host.KeyDown(Key.Space);
        bool up = w.Host.RunUntil(() => heli.Transform.Position.Y > ground + 25f, 30f);
        w.Host.KeyUp(Key.Space);
        Assert.True(up, "climbed 25 m");
        Assert.True(w.GetOutWithKey(), "got out in the air");
        // Leaving must clear activeControl at once; the winding down that follows then happens
        // with nobody at the controls.
        Assert.False(flight.activeControl);

        // Read after the exit, so the drop measured next cannot come from the pilot releasing the
        // climb key.
        float force = flight.EngineForce;
        w.Host.RunFor(3f);
        Assert.True(flight.EngineForce < force, "the engine winds down");
        // Either sign of landing is enough: the controller's own ground flag, or a height within
        // 0.5 m of where it took off.
        bool down = w.Host.RunUntil(() => flight.IsOnGround || heli.Transform.Position.Y < ground + 0.5f, 90f);
        Assert.True(down, $"the helicopter sank to the ground (at {heli.Transform.Position.Y - ground} m)");
        // Touching down and stopping the engine are separate, so it gets 8 more seconds before the
        // force must be exactly zero.
        w.Host.RunFor(8f);
        Assert.Equal(0f, flight.EngineForce);
    }
}
