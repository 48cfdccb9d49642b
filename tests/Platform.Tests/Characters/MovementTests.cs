/*
 * Drives the third-person player through small scenes on a headless host and checks where it ends
 * up. Each test builds ground, player and obstacles inside CharacterFixture.Load, looks the
 * controller up afterwards, then feeds keys, axes or gamepad events while frames are stepped. The
 * expected positions follow from the obstacle sizes, with a margin for the player's own width and
 * for speeding up. Several tests step a few frames before any input so that the player is already
 * standing when it arrives.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using Xunit;

namespace ConcreteCrown.Platform.Tests.Characters;

public sealed class MovementTests
{
    [Fact]
    public void Walking_forward_follows_the_camera_and_runs_at_run_speed()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            ThirdPersonController p = CharacterFixture.Player(Vector3.Zero);
            p.CameraRig!.Yaw = 90f;
        });
        var player = GameObject.FindObjectOfType<ThirdPersonController>()!;
        host.Step(5);
        // At 4.2 units per second, 1.5 seconds cover 6.3 units. The range below allows 5.04 to
        // 6.615, so a player that is a little slow to reach full speed passes and one moving at
        // another gait does not.
        CharacterFixture.Hold(host, Key.W, 1.5f);
        Vector3 at = player.Transform.Position;
        // Camera yaw 90 looks along +X, so forward goes +X.
        Assert.InRange(at.X, 4.2f * 1.5f * 0.8f, 4.2f * 1.5f * 1.05f);
        Assert.InRange(at.Z, -0.05f, 0.05f);
        Assert.InRange(at.Y, -0.05f, 0.05f);
        Assert.True(player.Motor.IsGrounded);
        // And the body turned to face where it went.
        Assert.True(Vector3.Dot(player.Transform.Forward, Vector3.UnitX) > 0.95f);
    }

    [Fact]
    public void A_wall_stops_the_player_and_it_slides_along_a_slanted_one()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            // Centred at Z 6 and 2 deep, the box has its near face at Z 5, which is the value of
            // face below.
            CharacterFixture.Box("Building", new Vector3(0f, 5f, 6f), new Vector3(20f, 10f, 2f));
            CharacterFixture.Player(Vector3.Zero);
        });
        var player = GameObject.FindObjectOfType<ThirdPersonController>()!;
        CharacterFixture.Hold(host, Key.W, 3f);
        float face = 5f;
        // The player's centre must stop 0.29 to 0.45 short of the face, so between Z 4.55 and
        // 4.71: nearer means it sank into the wall, farther means it was held off too early.
        Assert.InRange(player.Transform.Position.Z, face - 0.45f, face - 0.29f);

        // Pushing diagonally into the wall still moves along it.
        float x = player.Transform.Position.X;
        // W goes down by hand because Hold takes a single key. It stays down while D is held,
        // which makes the push diagonal, and needs its own KeyUp afterwards.
        host.KeyDown(Key.W);
        CharacterFixture.Hold(host, Key.D, 1f);
        host.KeyUp(Key.W);
        host.Step();
        Assert.True(player.Transform.Position.X > x + 1f);
        Assert.True(player.Transform.Position.Z < face - 0.29f);
    }

    [Theory]
    [InlineData(0.15f, true)]
    [InlineData(0.3f, true)]
    [InlineData(0.6f, false)]
    [InlineData(1.2f, false)]
    public void Ledges_up_to_the_step_height_are_walked_onto(float height, bool climbs)
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            // Half the height as centre puts the box's underside at 0 and its top at the given
            // height. With Z from 3 to 13, a player walking 2.5 seconds at 4.2 units per second
            // covers at most 10.5 and is still on top when measured.
            CharacterFixture.Box("Kerb", new Vector3(0f, height * 0.5f, 8f), new Vector3(20f, height, 10f));
            CharacterFixture.Player(Vector3.Zero);
        });
        var player = GameObject.FindObjectOfType<ThirdPersonController>()!;
        CharacterFixture.Hold(host, Key.W, 2.5f);
        Vector3 at = player.Transform.Position;
        if (climbs)
        {
            // The front edge is at Z 3, so passing 4 means the player is well onto the box and not
            // balanced on its edge.
            Assert.True(at.Z > 4f, $"stopped at {at}");
            Assert.InRange(at.Y, height - 0.04f, height + 0.04f);
        }
        else
        {
            // Blocked players must stay before Z 2.75, and the height check below makes sure they
            // were not lifted part of the way either.
            Assert.True(at.Z < 3f - 0.25f, $"went on to {at}");
            Assert.InRange(at.Y, -0.04f, 0.04f);
        }
    }

    [Fact]
    public void Falls_with_gravity_and_lands_on_the_ground()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            CharacterFixture.Player(new Vector3(0f, 5f, 0f));
        });
        var player = GameObject.FindObjectOfType<ThirdPersonController>()!;
        // Ten frames are too few to fall 5 units, so the player must be airborne and already lower
        // than it began.
        host.Step(10);
        Assert.False(player.Motor.IsGrounded);
        Assert.True(player.Transform.Position.Y < 5f);
        host.RunFor(2f);
        Assert.True(player.Motor.IsGrounded);
        Assert.InRange(player.Transform.Position.Y, -0.04f, 0.04f);
    }

    [Fact]
    public void Jumping_leaves_the_ground_and_comes_back()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            CharacterFixture.Player(Vector3.Zero);
        });
        var player = GameObject.FindObjectOfType<ThirdPersonController>()!;
        // Lets the player settle on the ground before the jump is asked for.
        host.Step(5);
        host.TapKey(Key.Space);
        // The highest point has to be gathered frame by frame, since by the end of the 60 frames
        // the player is expected to be back on the ground.
        float peak = 0f;
        for (int i = 0; i < 60; i++)
        {
            host.Step();
            peak = MathF.Max(peak, player.Transform.Position.Y);
        }
        Assert.InRange(peak, 0.8f, 1.6f);
        Assert.True(player.Motor.IsGrounded);
    }

    [Fact]
    public void A_parked_vehicle_blocks_like_a_building()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            // The car is 4.5 long and centred at Z 5, so its near end is at Z 2.75. Its centre
            // height of 0.8 is half of 1.6, which stands it on the ground.
            BoxCollider car = CharacterFixture.Box("Car", new Vector3(0f, 0.8f, 5f), new Vector3(2f, 1.6f, 4.5f));
            // The body is not made kinematic, so this car could be pushed, unlike the plain boxes
            // in the other tests.
            Rigidbody rb = car.GameObject.AddComponent<Rigidbody>();
            rb.Mass = 1200f;
            CharacterFixture.Player(Vector3.Zero);
        });
        var player = GameObject.FindObjectOfType<ThirdPersonController>()!;
        host.Step(20);
        CharacterFixture.Hold(host, Key.W, 2f);
        // The limit is 2.5: the near end at 2.75 less 0.25 for the player's own width.
        Assert.True(player.Transform.Position.Z < 5f - 2.25f - 0.25f, $"walked into the car to {player.Transform.Position}");
    }

    [Theory]
    [InlineData("lock")]
    [InlineData("disable")]
    public void Locked_or_disabled_controls_do_not_move_the_player(string how)
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            CharacterFixture.Player(Vector3.Zero);
        });
        var player = GameObject.FindObjectOfType<ThirdPersonController>()!;
        host.Step(5);
        if (how == "lock") player.LockInput();
        else player.Enabled = false;
        CharacterFixture.Hold(host, Key.W, 1f);
        Assert.InRange(player.Transform.Position.Z, -0.01f, 0.01f);

        if (how == "lock") player.UnlockInput();
        else player.Enabled = true;
        // The same key for the same time must now move the player. Without this half, the test
        // would also pass if W did nothing at all.
        CharacterFixture.Hold(host, Key.W, 1f);
        Assert.True(player.Transform.Position.Z > 2f);
    }

    [Fact]
    public void A_virtual_stick_moves_the_player_like_the_keys()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            CharacterFixture.Player(Vector3.Zero);
        });
        var player = GameObject.FindObjectOfType<ThirdPersonController>()!;
        // The axis is set once and keeps its value over the whole second, so it has to be put back
        // to 0 by hand. A full second at 4.2 units per second gives about 4.2, and more than 3 is
        // asked for.
        CharacterActions.Current.SetAxis(CharacterActions.MoveHorizontalAxis, 1f);
        host.RunFor(1f);
        CharacterActions.Current.SetAxis(CharacterActions.MoveHorizontalAxis, 0f);
        host.Step();
        Assert.True(player.Transform.Position.X > 3f);
    }

    /// <summary>
    /// Moves the Rigidbody on its own object at a constant Velocity. The shift is Velocity times
    /// the fixed step, made once per physics step, so the speed does not depend on the frame rate.
    /// The object must carry a Rigidbody, or the lookup yields null and the next line throws.
    /// </summary>
    private sealed class Driver : Behaviour
    {
        public Vector3 Velocity;

        protected override void FixedUpdate()
        {
            Rigidbody rb = GameObject.GetComponent<Rigidbody>()!;
            rb.MovePosition(rb.Position + Velocity * Time.FixedDeltaTime);
        }
    }

    [Fact]
    public void A_car_driving_into_a_standing_player_pushes_it_aside_instead_of_swallowing_it()
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            // With its centre at X -4 and a length of 4.5, the car's front starts at X -1.75,
            // clear of the player at 0, and closes in at 2 units per second.
            BoxCollider car = CharacterFixture.Box("Car", new Vector3(-4f, 0.8f, 0f), new Vector3(4.5f, 1.6f, 2f));
            Rigidbody rb = car.GameObject.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            car.GameObject.AddComponent<Driver>().Velocity = new Vector3(2f, 0f, 0f);
            CharacterFixture.Player(Vector3.Zero);
        });
        var player = GameObject.FindObjectOfType<ThirdPersonController>()!;
        Transform car = GameObject.Find("Car")!.Transform;
        // The check runs after every frame because a car that passes through the player might
        // leave it looking fine at the end. The front is the car's centre plus half its length,
        // 2.25, and 0.05 of overlap is let through.
        for (int i = 0; i < 100; i++)
        {
            host.Step();
            float front = car.Position.X + 2.25f;
            Assert.True(player.Transform.Position.X > front - 0.05f, $"the car's front at {front} passed the player at {player.Transform.Position}");
        }
        // The player began at X 0 and gets no input, so this distance can only come from being
        // pushed.
        Assert.True(player.Transform.Position.X > 1.5f);
    }

    [Theory]
    [InlineData("rebound key")]
    [InlineData("virtual button")]
    [InlineData("gamepad")]
    public void Jump_answers_the_engines_actions_rebinding_and_on_screen_buttons(string how)
    {
        using HeadlessHost host = CharacterFixture.Load(() =>
        {
            CharacterFixture.Ground();
            CharacterFixture.Player(Vector3.Zero);
        });
        var player = GameObject.FindObjectOfType<ThirdPersonController>()!;
        host.Step(5);
        switch (how)
        {
            case "rebound key":
                CharacterActions.Current.Bind(CharacterAction.Jump, InputBinding.Of(Key.J));
                // Binding through CharacterActions must replace the engine's own list for Jump,
                // not add to it, so J is expected to be the sole entry.
                Assert.Equal([InputBinding.Of(Key.J)], Engine.Current.Input.Actions.GetBindings(InputActions.Jump));
                // Space is tried first, while the player is still on the ground, so a jump by the
                // old key cannot be mistaken for one by J.
                host.TapKey(Key.Space);
                host.Step(5);
                Assert.True(player.Transform.Position.Y < 0.01f, "the old key still jumps");
                host.TapKey(Key.J);
                break;
            case "virtual button":
                // The virtual button stays down until it is cleared, so one frame is stepped in
                // between for the press to be seen.
                CharacterActions.Current.SetButton(InputActions.Jump, true);
                host.Step();
                CharacterActions.Current.SetButton(InputActions.Jump, false);
                break;
            default:
                // The scripted backend has to be in place before events are queued, and the pad is
                // announced as connected before its button goes down.
                host.Engine.Input.Backend = new ScriptedInputBackend();
                var pad = (ScriptedInputBackend)host.Engine.Input.Backend;
                pad.Enqueue(InputEvent.GamepadConnected(0));
                pad.Enqueue(InputEvent.GamepadButtonDown(0, GamepadButton.South));
                host.Step();
                // Only queued here; the first frame of the loop below reads it.
                pad.Enqueue(InputEvent.GamepadButtonUp(0, GamepadButton.South));
                break;
        }
        float peak = 0f;
        for (int i = 0; i < 30; i++)
        {
            host.Step();
            peak = MathF.Max(peak, player.Transform.Position.Y);
        }
        // The threshold only tells a jump from no jump: standing gives about 0, while a jump rises
        // to 0.8 or more.
        Assert.True(peak > 0.5f, $"no jump by {how}");
    }
}
