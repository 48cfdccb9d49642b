/*
 * Exercises input from raw events up to named actions: keys, mouse and screen touches, virtual
 * controls, gamepads, stored bindings and their text form, and the capture of a new control. Each
 * test starts a headless host, queues events through its helpers or the scripted backend, and
 * calls Step, which turns the queued events into the state of one frame. Results are mostly read
 * through the static Input class, which answers for the running host, so a test that needs a fresh
 * engine disposes the first host before starting the next. Those tests share one in-memory file,
 * through which bindings pass from engine to engine.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Input;

public sealed class InputStateTests
{
    /// <summary>
    /// Passing the same store to two hosts in turn imitates a restart with saved settings.
    /// </summary>
    private static HeadlessHost Host(IKeyValueFile? store = null)
    {
        var host = new HeadlessHost(engine => engine.Scenes.Register("Empty", 0, _ => { }), store);
        host.LoadScene("Empty");
        return host;
    }

    private static InputState State(HeadlessHost host) => host.Engine.Input;

    /// <summary>Frame by frame: (down, pressed this frame, released this frame).</summary>
    private static List<(bool Held, bool Down, bool Up)> Record(HeadlessHost host, int frames, Func<(bool, bool, bool)> read)
    {
        var seen = new List<(bool, bool, bool)>();
        for (int i = 0; i < frames; i++)
        {
            // Steps before reading, so entry i is the state during frame i and events queued
            // beforehand show in the first entry.
            host.Step();
            seen.Add(read());
        }
        return seen;
    }

    [Fact]
    public void HeldKeyIsPressedAndReleasedInExactlyOneFrameEach()
    {
        using HeadlessHost host = Host();
        host.KeyDown(Key.Space);
        List<(bool, bool, bool)> seen = Record(host, 3, () => (Platform.Input.Input.GetKey(Key.Space), Platform.Input.Input.GetKeyDown(Key.Space), Platform.Input.Input.GetKeyUp(Key.Space)));
        host.KeyUp(Key.Space);
        seen.AddRange(Record(host, 2, () => (Platform.Input.Input.GetKey(Key.Space), Platform.Input.Input.GetKeyDown(Key.Space), Platform.Input.Input.GetKeyUp(Key.Space))));
        // Three frames with the key down, then the release frame, then rest. Down is true in the
        // first alone and Up in the fourth alone, with Held already false there.
        Assert.Equal([(true, true, false), (true, false, false), (true, false, false), (false, false, true), (false, false, false)], seen);
    }

    [Fact]
    public void TapWithinOneFrameIsPressedThenReleasedNextFrame()
    {
        using HeadlessHost host = Host();
        host.TapKey(Key.F);
        List<(bool, bool, bool)> seen = Record(host, 3, () => (Platform.Input.Input.GetKey(Key.F), Platform.Input.Input.GetKeyDown(Key.F), Platform.Input.Input.GetKeyUp(Key.F)));
        // Press and release arrive in the same frame, but the release is put off to the next.
        // Otherwise code polling once a frame could miss the tap or see both edges together.
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], seen);
        // The action bound to F sees the same single press.
        host.TapKey(Key.F);
        List<(bool, bool, bool)> action = Record(host, 3, () => (Platform.Input.Input.GetButton(InputActions.EnterVehicle), Platform.Input.Input.GetButtonDown(InputActions.EnterVehicle), Platform.Input.Input.GetButtonUp(InputActions.EnterVehicle)));
        Assert.Equal([(true, true, false), (false, false, true), (false, false, false)], action);
    }

    [Fact]
    public void MouseDragIsTouchZeroThroughEveryPhase()
    {
        using HeadlessHost host = Host();
        var phases = new List<TouchPhase>();
        var start = new Vector2(100f, 200f);
        host.PointerMove(start);
        host.Step();
        // A pointer that moves with no button down is not a touch.
        Assert.Equal(0, Platform.Input.Input.TouchCount);

        host.PointerDown(start);
        host.Step();
        phases.Add(Platform.Input.Input.GetTouch(0).Phase);
        host.Step();
        phases.Add(Platform.Input.Input.GetTouch(0).Phase);
        host.PointerMove(start + new Vector2(30f, -10f));
        host.Step();
        Touch moved = Platform.Input.Input.GetTouch(0);
        phases.Add(moved.Phase);
        host.PointerUp(start + new Vector2(30f, -10f));
        host.Step();
        phases.Add(Platform.Input.Input.GetTouch(0).Phase);
        // The ended touch is still listed in the frame of its end; one more step is needed before
        // the count falls to zero.
        host.Step();

        Assert.Equal([TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Moved, TouchPhase.Ended], phases);
        Assert.Equal(0, moved.FingerId);
        // The delta is the movement within that frame, from (100, 200) to (130, 190), while the
        // start position stays where the press began.
        Assert.Equal(new Vector2(30f, -10f), moved.DeltaPosition);
        Assert.Equal(start, moved.StartPosition);
        Assert.Equal(0, Platform.Input.Input.TouchCount);
    }

    [Fact]
    public void ClickWithinOneFrameBeginsThenEnds()
    {
        using HeadlessHost host = Host();
        host.PointerDown(new Vector2(5f, 5f));
        host.PointerUp(new Vector2(5f, 5f));
        host.Step();
        // As with a tapped key, the end waits a frame so that the beginning can be seen.
        Assert.Equal(TouchPhase.Began, Platform.Input.Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(TouchPhase.Ended, Platform.Input.Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, Platform.Input.Input.TouchCount);
    }

    [Fact]
    public void ScreenTouchesKeepTheirOrderAndCancelOnFocusLoss()
    {
        using HeadlessHost host = Host();
        var input = (ScriptedInputBackend)State(host).Backend;
        input.Enqueue(InputEvent.TouchDown(1, new Vector2(10f, 10f)));
        input.Enqueue(InputEvent.TouchDown(2, new Vector2(500f, 10f)));
        host.Step();
        Assert.Equal([1, 2], Platform.Input.Input.Touches.Select(t => t.FingerId));
        input.Enqueue(InputEvent.TouchUp(1, new Vector2(10f, 10f)));
        host.Step();
        // The second step lets finger 1 pass through its ending frame, after which finger 2 moves
        // up to index 0. Callers must therefore follow a touch by FingerId, not by index.
        host.Step();
        Assert.Equal([2], Platform.Input.Input.Touches.Select(t => t.FingerId));
        State(host).ReleaseAll();
        host.Step();
        // Touches cut off by ReleaseAll end as Canceled, not Ended, so a reader can tell an
        // interruption from a lifted finger. They too are listed for one frame before going.
        Assert.Equal(TouchPhase.Canceled, Platform.Input.Input.GetTouch(0).Phase);
        host.Step();
        Assert.Equal(0, Platform.Input.Input.TouchCount);
    }

    [Fact]
    public void VirtualAxesAreRegisteredSetQueriedAndRemoved()
    {
        using HeadlessHost host = Host();
        VirtualInput v = Platform.Input.Input.Virtual;
        VirtualAxis axis = v.RegisterAxis("Move Horizontal");
        // Registering a name again gives back the existing axis, so two controls using one name
        // share its value.
        Assert.Same(axis, v.RegisterAxis("Move Horizontal"));
        axis.Update(0.75f);
        // No step is needed here: a virtual axis value can be read as soon as it is set, unlike
        // the virtual buttons tested below.
        Assert.Equal(0.75f, Platform.Input.Input.GetAxis("Move Horizontal"));
        v.UnregisterAxis("Move Horizontal");
        Assert.False(v.AxisExists("Move Horizontal"));
        Assert.False(axis.Registered);
        Assert.Equal(0f, Platform.Input.Input.GetAxis("Move Horizontal"));

        // An on-screen stick's axis adds to the keyboard's move axis of the same name.
        v.SetAxis(InputActions.Horizontal, -0.4f);
        host.KeyDown(Key.D);
        host.Step();
        // D contributes 1 and the stick -0.4, which sum to 0.6; neither source overrides the
        // other.
        Assert.Equal(0.6f, Platform.Input.Input.GetAxis(InputActions.Horizontal), 3);
    }

    [Fact]
    public void VirtualButtonPressShowsForOneFrameToEveryReader()
    {
        using HeadlessHost host = Host();
        VirtualButton button = Platform.Input.Input.Virtual.RegisterButton("LeftStickClick");
        button.Pressed();
        // A press made between steps stays hidden until the next one, so the answer does not
        // depend on whether a reader runs before or after the control that was pressed.
        Assert.False(Platform.Input.Input.GetButtonDown("LeftStickClick"));
        host.Step();
        Assert.True(Platform.Input.Input.GetButtonDown("LeftStickClick"));
        Assert.True(Platform.Input.Input.GetButton("LeftStickClick"));
        host.Step();
        Assert.False(Platform.Input.Input.GetButtonDown("LeftStickClick"));
        Assert.True(Platform.Input.Input.GetButton("LeftStickClick"));
        button.Released();
        host.Step();
        Assert.True(Platform.Input.Input.GetButtonUp("LeftStickClick"));
        Assert.False(Platform.Input.Input.GetButton("LeftStickClick"));

        button.Pressed();
        button.Released();
        host.Step();
        // Pressed and released before any step: the down edge shows first and the up edge a frame
        // later, as for a tapped key.
        Assert.True(Platform.Input.Input.GetButtonDown("LeftStickClick"));
        host.Step();
        Assert.True(Platform.Input.Input.GetButtonUp("LeftStickClick"));
    }

    [Fact]
    public void UnknownAxisAndButtonNamesReadZeroAndAreReportedOnce()
    {
        var lines = new List<string>();
        // The sink is static, so it is put back in the finally block; a failed assertion would
        // otherwise leave later tests logging into this list.
        Action<string> sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            using HeadlessHost host = Host();
            // A fresh name cannot have been reported earlier in the process, which would spoil a
            // count of once-only messages.
            string name = "NoSuchAxis" + Guid.NewGuid().ToString("N");
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(0f, Platform.Input.Input.GetAxis(name));
                Assert.False(Platform.Input.Input.GetButton(name));
            }
            // Six reads give two lines, one for the unknown axis and one for the unknown button.
            Assert.Equal(2, lines.Count(l => l.Contains(name)));
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    /// <summary>
    /// The expected values fit a dead zone of 0.15 with the remaining travel stretched back to full
    /// range: (0.8 - 0.15) / 0.85 is 0.765 and (0.5 - 0.15) / 0.85 is 0.412. A push of 0.1 lies
    /// inside the zone and reads 0, and full travel still reaches -1.
    /// </summary>
    [Theory]
    [InlineData(GamepadAxis.LeftY, 0.8f, InputActions.Vertical, 0.765f)]
    [InlineData(GamepadAxis.LeftY, -1f, InputActions.Vertical, -1f)]
    [InlineData(GamepadAxis.LeftX, 0.5f, InputActions.Horizontal, 0.412f)]
    [InlineData(GamepadAxis.LeftX, 0.1f, InputActions.Horizontal, 0f)]
    public void GamepadStickDrivesTheMoveAxes(GamepadAxis axis, float value, string name, float expected)
    {
        using HeadlessHost host = Host();
        var input = (ScriptedInputBackend)State(host).Backend;
        input.Enqueue(InputEvent.GamepadAxisMoved(0, axis, value));
        host.Step();
        Assert.Equal(expected, Platform.Input.Input.GetAxis(name), 2);
        Assert.True(State(host).Gamepad(0).Connected);
    }

    [Fact]
    public void GamepadButtonsAndTriggersDriveActions()
    {
        using HeadlessHost host = Host();
        var input = (ScriptedInputBackend)State(host).Backend;
        // Uses pad 1 rather than pad 0, showing that actions also listen to a pad that is not the
        // first.
        input.Enqueue(InputEvent.GamepadButtonDown(1, GamepadButton.South));
        input.Enqueue(InputEvent.GamepadAxisMoved(1, GamepadAxis.RightTrigger, 0.9f));
        host.Step();
        Assert.True(Platform.Input.Input.GetButtonDown(InputActions.Jump));
        Assert.True(Platform.Input.Input.GetButton(InputActions.Fire));
        Assert.True(State(host).Gamepad(1).GetButtonDown(GamepadButton.South));

        // No release events are queued: disconnecting alone must let go of what the pad held, or
        // the actions would stay stuck on.
        input.Enqueue(InputEvent.GamepadDisconnected(1));
        host.Step();
        host.Step();
        Assert.False(Platform.Input.Input.GetButton(InputActions.Jump));
        Assert.False(Platform.Input.Input.GetButton(InputActions.Fire));
    }

    [Fact]
    public void ReboundControlsAreStoredAndComeBackInAFreshEngine()
    {
        var file = new InMemoryKeyValueFile();
        using (HeadlessHost host = Host(file))
        {
            Platform.Input.Input.Actions.Rebind(InputActions.Jump, 0, InputBinding.Of(Key.J));
            Platform.Input.Input.Actions.Rebind(InputActions.Fire, 5, InputBinding.Of(Key.K));
            // Rebinding index 0 replaces the keyboard entry and keeps the pad entry after it, and
            // the whole list is stored at once as text.
            Assert.Equal("Key:J;Pad:South", host.Store.GetString("Binding.Jump"));
        }

        using (HeadlessHost host = Host(file))
        {
            host.KeyDown(Key.Space);
            host.Step();
            // The second engine has read the stored list, in which J took the place of Space.
            Assert.False(Platform.Input.Input.GetButton(InputActions.Jump));
            host.KeyDown(Key.J);
            host.KeyDown(Key.K);
            host.Step();
            Assert.True(Platform.Input.Input.GetButton(InputActions.Jump));
            Assert.True(Platform.Input.Input.GetButton(InputActions.Fire));

            // Restoring drops the stored entry as well as the bindings in memory, so the third
            // engine below starts from the defaults.
            Platform.Input.Input.Actions.RestoreDefaults();
            Assert.False(host.Store.HasKey("Binding.Jump"));
            host.KeyUp(Key.J);
            host.Step();
            Assert.True(Platform.Input.Input.GetButton(InputActions.Jump)); // Space is still held
        }

        using (HeadlessHost host = Host(file))
        {
            Assert.Equal(Platform.Input.Input.Actions.GetDefaultBindings(InputActions.Jump), Platform.Input.Input.Actions.GetBindings(InputActions.Jump));
        }
    }

    /// <summary>
    /// Entries are read one by one, and a device left with no readable entry gets its default.
    /// "Key:R;Key:Banana" keeps R and gains Pad:West; "Pad:North" keeps its pad entry in front and
    /// gains Key:R behind it. Where nothing can be read, both defaults apply.
    /// </summary>
    [Theory]
    [InlineData("Key:R;Key:Banana", "Key:R;Pad:West")]
    [InlineData("Key:K;Pad:", "Key:K;Pad:West")]
    [InlineData("Pad:North", "Pad:North;Key:R")]
    [InlineData("Banana", "Key:R;Pad:West")]
    [InlineData("", "Key:R;Pad:West")]
    [InlineData(" ; ", "Key:R;Pad:West")]
    public void StoredControlsThatCannotBeReadFallBackDeviceByDeviceAndTheStoredTextStays(string stored, string read)
    {
        var file = new InMemoryKeyValueFile();
        // The first host is disposed before the second starts, so the bindings checked below come
        // from the file, read by a new engine.
        using (HeadlessHost host = Host(file)) host.Store.SetString("Binding.Reload", stored);
        using (HeadlessHost host = Host(file))
        {
            Assert.Equal(read, string.Join(';', Platform.Input.Input.Actions.GetBindings(InputActions.Reload)));
            // Reading does not write the repaired list back, so the text the user had stored is
            // not lost.
            Assert.Equal(stored, host.Store.GetString("Binding.Reload"));
        }
    }

    [Theory]
    [InlineData("Key:Space", InputBindingKind.Key)]
    [InlineData("Mouse:Right", InputBindingKind.Mouse)]
    [InlineData("Pad:North", InputBindingKind.GamepadButton)]
    [InlineData("PadAxis:LeftY-", InputBindingKind.GamepadAxis)]
    [InlineData("Key:Alt+Enter", InputBindingKind.Key)]
    [InlineData("Key:Control+Shift+S", InputBindingKind.Key)]
    public void BindingTextRoundTrips(string text, InputBindingKind kind)
    {
        Assert.True(InputBinding.TryParse(text, out InputBinding? b));
        Assert.Equal(kind, b.Value.Kind);
        // The text must come back exactly, since this is the form bindings are stored in; it
        // includes the direction sign of an axis and the order of the modifiers.
        Assert.Equal(text, b.Value.ToString());
    }

    /// <summary>
    /// Refused are unknown names and devices, the None key, an axis without a direction, and a
    /// missing, repeated or unknown modifier. "Key:5" matters because Enum.TryParse by itself
    /// accepts a bare number as an enum value.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Key")]
    [InlineData("Key:None")]
    [InlineData("Key:Nope")]
    [InlineData("PadAxis:LeftY")]
    [InlineData("Joystick:Fire")]
    [InlineData("Key:Alt+")]
    [InlineData("Key:Alt+Alt+Enter")]
    [InlineData("Key:Banana+Enter")]
    [InlineData("Key:5")]
    public void BadBindingTextIsRefused(string text) => Assert.False(InputBinding.TryParse(text, out _));

    [Fact]
    public void CaptureTakesTheFirstControlPressed()
    {
        using HeadlessHost host = Host();
        host.Step();
        InputActions actions = Platform.Input.Input.Actions;
        Assert.False(actions.TryCaptureBinding(out _));
        host.KeyDown(Key.G);
        host.Step();
        Assert.True(actions.TryCaptureBinding(out InputBinding b));
        Assert.Equal(InputBinding.Of(Key.G), b);
        host.KeyUp(Key.G);

        // A modifier waits: held with a key it makes a chord, let go alone it is the control.
        host.KeyDown(Key.RightAlt);
        host.Step();
        Assert.False(actions.TryCaptureBinding(out _));
        host.KeyDown(Key.Enter);
        host.Step();
        Assert.True(actions.TryCaptureBinding(out b));
        // The chord records Alt without its side, although the right Alt key was held.
        Assert.Equal(InputBinding.Of(Key.Enter, KeyModifiers.Alt), b);
        host.KeyUp(Key.Enter);
        host.KeyUp(Key.RightAlt);
        host.Step();
        host.KeyDown(Key.LeftShift);
        host.Step();
        Assert.False(actions.TryCaptureBinding(out _));
        host.KeyUp(Key.LeftShift);
        host.Step();
        Assert.True(actions.TryCaptureBinding(out b));
        // Let go alone, the modifier is captured on its release and as the exact key, left Shift,
        // not as a modifier flag.
        Assert.Equal(InputBinding.Of(Key.LeftShift), b);

        // Waiting for a gamepad control, keys are not taken; buttons and triggers are, sticks are not.
        host.KeyDown(Key.H);
        host.GamepadAxis(GamepadAxis.LeftX, 1f);
        host.Step();
        // H and a fully pushed stick are both down, yet neither counts. A stick resting off centre
        // could otherwise bind itself before the player chose anything.
        Assert.False(actions.TryCaptureBinding(desktop: false, gamepad: true, out _));
        host.GamepadButtonDown(GamepadButton.DPadLeft);
        host.Step();
        Assert.True(actions.TryCaptureBinding(desktop: false, gamepad: true, out b));
        Assert.Equal(InputBinding.Of(GamepadButton.DPadLeft), b);
        host.GamepadAxis(GamepadAxis.RightTrigger, 0.9f);
        host.Step();
        Assert.True(actions.TryCaptureBinding(desktop: false, gamepad: true, out b));
        Assert.Equal(InputBinding.Of(GamepadAxis.RightTrigger, false), b);
    }

    [Fact]
    public void AChordHoldsOnlyWhileItsModifierIsHeld()
    {
        using HeadlessHost host = Host();
        host.Step();
        host.KeyDown(Key.Enter);
        host.Step();
        Assert.False(Platform.Input.Input.Actions.Get(InputActions.FullScreen));
        // Enter has to come up first, as the final check looks for the frame of a new press and a
        // key still held would not give one.
        host.KeyUp(Key.Enter);
        host.Step();
        host.KeyDown(Key.LeftAlt);
        host.KeyDown(Key.Enter);
        host.Step();
        // Alt and Enter arriving in the same frame are enough; the modifier need not be down a
        // frame earlier.
        Assert.True(Platform.Input.Input.Actions.GetDown(InputActions.FullScreen));
    }
}
