/*
 * Drives the touch controls of the loaded gameplay scene with a simulated pointer, checking that a
 * press on screen ends in movement, shots, flight or a turned view. A test loads a touch-mode
 * world, finds a control by name, takes its screen centre and sends pointer moves and presses
 * there, stepping the host so the game can react. Vehicle tests first stand the player at the door
 * and press the get-in button. State is read from game objects before and after, so the order of
 * reading, pressing and stepping matters.
 */
using System.Numerics;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;
using HeliMode = ConcreteCrown.Game.Vehicles.OrinHeli.ControlMode;

namespace ConcreteCrown.Game.Tests.Verbs;

/// <summary>Touch play with the mouse alone: every press lands on a drawn control of the real gameplay scene.</summary>
public sealed class OnScreenControlTests
{
    /// <summary>
    /// Both settings are written to the store while the world loads, so the scene starts in touch
    /// play with the wanted helicopter scheme.
    /// </summary>
    private static PlayWorld Touch(string scheme = "buttons") => PlayWorld.Load(store =>
    {
        store.SetInt(GameControl.TouchControlsKey, 1);
        store.SetString("VehicleControl", scheme);
    });

    /// <summary>
    /// Finds a control among objects that are active in the hierarchy, and First throws when there
    /// is none, so a lookup also proves that the control is shown. A control that is expected to be
    /// hidden has to be reached some other way.
    /// </summary>
    private static GameObject Control(PlayWorld w, string name) =>
        GameObject.FindObjectsOfType<RectTransform>().First(r => r.GameObject.Name == name && r.GameObject.ActiveInHierarchy).GameObject;

    /// <summary>
    /// Presses a control at its centre for the given time. The raycast comes first, because a press
    /// on a covered control would land on something else and the test would blame the wrong part.
    /// The two steps after release let the game see the pointer lift before the caller reads any
    /// state.
    /// </summary>
    private static void Hold(PlayWorld w, GameObject control, float seconds)
    {
        Vector2 at = HudScene.ScreenCentre(control);
        Assert.True(UiEventSystem.Current.Raycast(at)?.Transform.IsChildOf(control.Transform) == true, $"{control.Name} is on top where it is pressed");
        w.Host.PointerMove(at);
        w.Host.PointerDown(at);
        w.Host.RunFor(seconds);
        w.Host.PointerUp(at);
        w.Host.Step(2);
    }

    /// <summary>
    /// Puts the player in the helicopter through the get-in button and returns its flight
    /// controller. The 100 frames at the door come before the press, and seating may take up to 15
    /// s.
    /// </summary>
    private static HelicopterController Board(PlayWorld w)
    {
        GameObject heli = w.Helicopter;
        w.StandBeside(heli, 1.5f);
        w.Host.Step(100);
        w.World.Press(w.Controls.getInButton);
        Assert.True(w.Host.RunUntil(() => w.Drive.Seated, 15f), "the GET IN button boards the helicopter");
        w.Host.Step(3);
        return heli.GetComponentInChildren<HelicopterController>()!;
    }

    [Fact]
    public void On_foot_the_stick_walks_the_player_and_the_fire_button_shoots()
    {
        using PlayWorld w = Touch();
        Vector3 start = w.Player.Transform.Position;
        GameObject knob = Control(w, "MoveStick").Transform.Find("Knob")!.GameObject;
        Vector2 at = HudScene.ScreenCentre(knob);
        w.Host.PointerMove(at);
        w.Host.PointerDown(at);
        w.Host.Step();
        // Screen Y grows downwards, so subtracting pushes the knob up: 6 pixels a frame for 10
        // frames ends 60 pixels above its centre, where it is held for another 1.5 s.
        for (int i = 1; i <= 10; i++)
        {
            w.Host.PointerMove(at - new Vector2(0f, 6f * i));
            w.Host.Step();
        }
        w.Host.RunFor(1.5f);
        w.Host.PointerUp(at - new Vector2(0f, 60f));
        w.Host.Step(2);
        float walked = Vector3.Distance(start, w.Player.Transform.Position);
        Assert.True(walked > 1.5f, $"the stick walked the player ({walked} m)");

        Gun gun = w.Player.GetComponent<ShooterManager>()!.CurrentGun!;
        int before = gun.InMagazine;
        Hold(w, Control(w, "Fire"), 0.3f);
        Assert.True(gun.InMagazine < before, "the FIRE button shot");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void On_foot_a_drag_on_the_look_pad_turns_the_view_and_a_drag_on_the_open_street_does_not(int width, int height)
    {
        using PlayWorld w = Touch();
        Screen.SetSize(width, height);
        // The pad's centre is read two frames after the resize, so the point belongs to the new
        // screen size.
        w.Host.Step(2);
        ThirdPersonCamera orbit = w.Player.GetComponent<ThirdPersonController>()!.CameraRig!;
        GameObject pad = Control(w, "LookPad");
        Vector2 at = HudScene.ScreenCentre(pad);
        Assert.True(UiEventSystem.Current.Raycast(at)?.Transform.IsChildOf(pad.Transform) == true, "the look pad is on top where it is pressed");

        float yaw = orbit.Yaw;
        Drag(w, at, new Vector2(10f, 0f));
        // The signed difference keeps a turn across the wrap of the yaw angle from reading as a
        // huge turn the other way.
        float turned = Axes.SignedDegrees(orbit.Yaw - yaw);
        Assert.True(turned > 5f, $"a drag to the right turns the view right ({turned} degrees)");

        float pitch = orbit.Pitch;
        Drag(w, at, new Vector2(0f, -8f));
        Assert.True(orbit.Pitch < pitch - 2f, $"a drag upwards looks up ({pitch} -> {orbit.Pitch})");

        // The finger that leaves the pad keeps turning the view until it lifts.
        yaw = orbit.Yaw;
        Drag(w, at, new Vector2(-14f, 0f));
        Assert.True(Axes.SignedDegrees(orbit.Yaw - yaw) < -5f, "a drag that runs off the pad to the left still turns the view left");

        yaw = orbit.Yaw;
        pitch = orbit.Pitch;
        // A point with no interface under it, which the null raycast confirms: at 1280x720 it is
        // (640, 252). The same kind of drag there must leave yaw and pitch equal to two decimals.
        Vector2 street = new(width * 0.5f, height * 0.35f);
        Assert.Null(UiEventSystem.Current.Raycast(street));
        Drag(w, street, new Vector2(10f, 6f));
        Assert.Equal(yaw, orbit.Yaw, 2);
        Assert.Equal(pitch, orbit.Pitch, 2);
    }

    // Presses at a point, drags by a step a frame for 15 frames, lets go, and lets the view settle.
    private static void Drag(PlayWorld w, Vector2 from, Vector2 step)
    {
        // The press gets a frame of its own before the first move, so the drag starts from a
        // pointer that is already down. A step of (10, 0) ends 150 pixels to the right, and the
        // release happens at that last point.
        w.Host.PointerMove(from);
        w.Host.PointerDown(from);
        w.Host.Step();
        for (int i = 1; i <= 15; i++)
        {
            w.Host.PointerMove(from + step * i);
            w.Host.Step();
        }
        w.Host.PointerUp(from + step * 15);
        w.Host.Step(5);
    }

    [Fact]
    public void The_helicopter_s_buttons_fly_it_and_the_chooser_swaps_them_for_the_stick()
    {
        using PlayWorld w = Touch();
        HelicopterController flight = Board(w);
        Assert.Equal(HeliMode.buttons, flight.controlMode);
        float ground = flight.Transform.Position.Y;
        Hold(w, Control(w, "Climb"), 3f);
        Assert.True(flight.EngineForce > 50f, $"UP raised the engine force ({flight.EngineForce})");
        Assert.True(w.Host.RunUntil(() => flight.Transform.Position.Y > ground + 4f, 10f), "and the helicopter rose");

        Vector3 at = flight.Transform.Position;
        // Flattened to the horizontal, so the dot product below counts metres flown along the
        // nose's heading and ignores any climb or sinking.
        Vector3 forward = Vector3.Normalize(flight.Transform.Forward with { Y = 0f });
        Hold(w, Control(w, "Forward"), 3f);
        Assert.True(Vector3.Dot(flight.Transform.Position - at, forward) > 2f, "FWD flew it forward");

        w.World.Press(Control(w, "HeliScheme"));
        GameObject chooser = Control(w, "ControlChooser");
        // The open chooser stops game time. Choosing a scheme must close it, start time again,
        // store the choice and switch the flying helicopter over at once.
        Assert.Equal(0f, w.Host.Engine.Time.TimeScale);
        w.World.Press(chooser.Transform.Find("Scheme_joystick")!.GameObject);
        w.Host.Step(2);
        Assert.False(chooser.ActiveSelf);
        Assert.Equal(1f, w.Host.Engine.Time.TimeScale);
        Assert.Equal("joystick", w.Host.Store.GetString("VehicleControl"));
        Assert.Equal(HeliMode.joystick, flight.controlMode);
        // Looked up through the panel with FindDeep, since Control finds shown objects and would
        // throw for this hidden button.
        Assert.False(w.Controls.panels.heliController!.Transform.FindDeep("Forward")!.GameObject.ActiveSelf, "the direction buttons went");

        GameObject knob = Control(w, "HeliStick").Transform.Find("Knob")!.GameObject;
        Vector2 p = HudScene.ScreenCentre(knob);
        w.Host.PointerMove(p);
        w.Host.PointerDown(p);
        w.Host.Step();
        for (int i = 1; i <= 20; i++)
        {
            w.Host.PointerMove(p - new Vector2(0f, 5f * i));
            w.Host.Step();
        }
        // Read while the pointer is still down, with the knob dragged 100 pixels up; the release
        // comes after.
        Assert.True(flight.hMove.Y > 0.1f, $"the stick pushed the helicopter forward ({flight.hMove.Y})");
        w.Host.PointerUp(p - new Vector2(0f, 100f));
        w.Host.Step(2);
    }

    [Fact]
    public void The_tank_s_look_pad_turns_its_view_and_its_fire_button_fires()
    {
        using PlayWorld w = Touch();
        GameObject tank = w.Tank;
        w.StandBeside(tank, 1.5f);
        w.Host.Step(100);
        w.World.Press(w.Controls.getInButton);
        Assert.True(w.Host.RunUntil(() => w.Drive.Seated, 15f));
        w.Host.Step(3);

        CustomTouchPad pad = GameObject.FindObjectOfType<CustomTouchPad>()!;
        GameObject area = Control(w, "TankTouchPad");
        Vector2 at = HudScene.ScreenCentre(area);
        float yaw = pad.xRotation;
        w.Host.PointerMove(at);
        w.Host.PointerDown(at);
        w.Host.Step();
        Assert.True(pad.isTouch, "pressing the pad starts the look");
        for (int i = 1; i <= 15; i++)
        {
            w.Host.PointerMove(at + new Vector2(6f * i, 0f));
            w.Host.Step();
        }
        w.Host.PointerUp(at + new Vector2(90f, 0f));
        w.Host.Step(2);
        Assert.False(pad.isTouch);
        Assert.NotEqual(yaw, pad.xRotation);
        // The object the pad turns must be the very one the vehicle camera looks from, or the drag
        // would change a number without turning the view.
        Assert.Same(pad.TurnedObject, w.Controls.vehicleCamera!.LookSource);

        CarComponents gun = tank.GetComponent<CarComponents>()!;
        Hold(w, w.Controls.vehicleFire!, 0.2f);
        // The counter must still be above zero two frames after the release, so it is read
        // straight after Hold.
        Assert.True(gun.fireRateCounter > 0f, "the FIRE button fired the tank");
    }
}
