using System.Numerics;

namespace ConcreteCrown.Platform.Input;

/// <summary>
/// What the player holds and did this frame: keys and mouse buttons held, pressed this frame and
/// released this frame, the pointer's position and movement, the wheel, the touches (the mouse's
/// left button is finger 0), gamepads, the virtual axes and buttons of on-screen controls, and the
/// game's named actions. A press and release that both arrive within one frame still show as
/// pressed for that frame, and released the next.
/// </summary>
public sealed class InputState
{
    public const int MaxGamepads = 4;

    private const int KeyCount = (int)Key.Grave + 1;
    private const int ButtonCount = 3;

    private readonly bool[] held = new bool[KeyCount];
    private readonly bool[] pressed = new bool[KeyCount];
    private readonly bool[] released = new bool[KeyCount];
    private readonly bool[] releaseNextFrame = new bool[KeyCount];
    private readonly bool[] buttonHeld = new bool[ButtonCount];
    private readonly bool[] buttonPressed = new bool[ButtonCount];
    private readonly bool[] buttonReleased = new bool[ButtonCount];
    private readonly bool[] buttonReleaseNextFrame = new bool[ButtonCount];
    private readonly List<InputEvent> events = [];
    private readonly List<Finger> fingers = [];
    private readonly Stack<Finger> spareFingers = new();
    private readonly List<Touch> touches = [];
    private readonly GamepadState[] gamepads = [new(), new(), new(), new()];
    private InputActions? actions;
    private bool pointerLocked;
    private bool skipPointerDelta;
    private Vector2 lastPointer;
    private bool pointerSeen;

    public IInputBackend Backend { get; set; } = new ScriptedInputBackend();

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public float Wheel { get; private set; }

    /// <summary>This frame's events, in order, for systems that need more than states.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    /// <summary>The mouse's left button acts as finger 0, so on-screen controls work without a touch screen.</summary>
    public bool SimulateTouchWithMouse { get; set; } = true;

    /// <summary>The fingers on the screen this frame, in the order they came down.</summary>
    public IReadOnlyList<Touch> Touches => touches;

    public int TouchCount => touches.Count;

    /// <summary>The named axes and buttons of on-screen controls.</summary>
    public VirtualInput Virtual { get; } = new();

    /// <summary>The game's named actions, their bindings kept in this engine's store.</summary>
    public InputActions Actions
    {
        get
        {
            if (actions is not null) return actions;
            Engine engine = Engine.Current;
            if (!ReferenceEquals(engine.Input, this)) throw new InvalidOperationException("Input actions are reached through the current engine's input.");
            actions = new InputActions(this, engine.Store);
            actions.Update();
            return actions;
        }
    }

    /// <summary>The gamepad was the last thing the player used (rather than the keyboard, mouse or a finger), for prompts that name a control.</summary>
    public bool GamepadLastUsed { get; private set; }

    public Touch GetTouch(int index) => touches[index];

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => pressed[(int)key];

    public bool GetKeyUp(Key key) => released[(int)key];

    public bool GetMouseButton(MouseButton button) => buttonHeld[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => buttonPressed[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => buttonReleased[(int)button];

    public GamepadState Gamepad(int index) => gamepads[Math.Clamp(index, 0, MaxGamepads - 1)];

    public bool AnyGamepadConnected
    {
        get
        {
            foreach (GamepadState g in gamepads)
            {
                if (g.Connected) return true;
            }
            return false;
        }
    }

    /// <summary>Whether any gamepad holds the button.</summary>
    public bool GamepadButtonAny(GamepadButton button)
    {
        foreach (GamepadState g in gamepads)
        {
            if (g.GetButton(button)) return true;
        }
        return false;
    }

    /// <summary>Whether any gamepad pressed the button this frame.</summary>
    public bool GamepadButtonDownAny(GamepadButton button)
    {
        foreach (GamepadState g in gamepads)
        {
            if (g.GetButtonDown(button)) return true;
        }
        return false;
    }

    /// <summary>The axis of whichever gamepad pushes it furthest.</summary>
    public float GamepadAxisAny(GamepadAxis axis)
    {
        float best = 0f;
        foreach (GamepadState g in gamepads)
        {
            float v = g.GetAxis(axis);
            if (MathF.Abs(v) > MathF.Abs(best)) best = v;
        }
        return best;
    }

    public bool AnyKeyDown
    {
        get
        {
            foreach (bool p in pressed)
            {
                if (p) return true;
            }
            return buttonPressed[0] || buttonPressed[1] || buttonPressed[2];
        }
    }

    /// <summary>Takes the backend's events and works out this frame's states.</summary>
    /// <summary>
    /// Asks for the pointer to be captured for this frame (mouse look without the screen's edges).
    /// Anyone who wants it asks every frame; the request lapses at the start of the next one.
    /// </summary>
    public void RequestPointerLock() => PointerLockRequested = true;

    /// <summary>Whether something asked this frame for the pointer to be captured.</summary>
    public bool PointerLockRequested { get; private set; }

    /// <summary>
    /// Whether the window has the pointer captured now (the window sets it). A captured pointer
    /// belongs to the camera: the interface does not see it.
    /// </summary>
    public bool PointerLocked
    {
        get => pointerLocked;
        set
        {
            if (pointerLocked == value) return;
            pointerLocked = value;
            // Capturing or freeing the pointer moves it; that jump is not the player looking round.
            skipPointerDelta = true;
        }
    }

    public void BeginFrame()
    {
        PointerLockRequested = false;
        Array.Clear(pressed);
        Array.Clear(released);
        Array.Clear(buttonPressed);
        Array.Clear(buttonReleased);
        for (int k = 0; k < KeyCount; k++)
        {
            if (!releaseNextFrame[k]) continue;
            releaseNextFrame[k] = false;
            held[k] = false;
            released[k] = true;
        }
        for (int b = 0; b < ButtonCount; b++)
        {
            if (!buttonReleaseNextFrame[b]) continue;
            buttonReleaseNextFrame[b] = false;
            buttonHeld[b] = false;
            buttonReleased[b] = true;
        }
        foreach (GamepadState g in gamepads) g.BeginFrame();
        BeginTouchFrame();
        Wheel = 0f;
        events.Clear();
        Backend.Poll(events);
        foreach (InputEvent e in events) Apply(e);
        // The first position the pointer reports is where it is, not a move from the corner.
        if (!pointerSeen && HasPointerEvent())
        {
            pointerSeen = true;
            lastPointer = PointerPosition;
        }
        PointerDelta = skipPointerDelta ? Vector2.Zero : PointerPosition - lastPointer;
        skipPointerDelta = false;
        lastPointer = PointerPosition;
        BuildTouches();
        Virtual.BeginFrame();
        actions?.Update();
    }

    /// <summary>Forgets everything held, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        for (int k = 0; k < KeyCount; k++)
        {
            if (held[k]) releaseNextFrame[k] = true;
        }
        for (int b = 0; b < ButtonCount; b++)
        {
            if (buttonHeld[b]) buttonReleaseNextFrame[b] = true;
        }
        foreach (GamepadState g in gamepads) g.ReleaseAll();
        // Shown as cancelled in the next frame, since this one's touches were already read.
        foreach (Finger f in fingers)
        {
            if (!f.Ended && !f.Canceled) f.CancelNextFrame = true;
        }
    }

    private bool HasPointerEvent()
    {
        foreach (InputEvent e in events)
        {
            if (e.Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp) return true;
        }
        return false;
    }

    private void Apply(InputEvent e)
    {
        if (e.Kind is InputEventKind.KeyDown or InputEventKind.PointerDown or InputEventKind.TouchDown) GamepadLastUsed = false;
        else if (e.Kind == InputEventKind.GamepadButtonDown || e.Kind == InputEventKind.GamepadAxis && MathF.Abs(e.Value) > 0.5f) GamepadLastUsed = true;
        switch (e.Kind)
        {
            case InputEventKind.KeyDown when e.Key != Key.None:
                if (!held[(int)e.Key]) pressed[(int)e.Key] = true;
                held[(int)e.Key] = true;
                releaseNextFrame[(int)e.Key] = false;
                break;
            case InputEventKind.KeyUp when e.Key != Key.None:
                if (pressed[(int)e.Key]) releaseNextFrame[(int)e.Key] = true;
                else if (held[(int)e.Key])
                {
                    held[(int)e.Key] = false;
                    released[(int)e.Key] = true;
                }
                break;
            case InputEventKind.PointerDown:
                PointerPosition = e.Position;
                if (!buttonHeld[(int)e.Button]) buttonPressed[(int)e.Button] = true;
                buttonHeld[(int)e.Button] = true;
                buttonReleaseNextFrame[(int)e.Button] = false;
                if (SimulateTouchWithMouse && e.Button == MouseButton.Left) FingerDown(0, e.Position);
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                if (buttonPressed[(int)e.Button]) buttonReleaseNextFrame[(int)e.Button] = true;
                else if (buttonHeld[(int)e.Button])
                {
                    buttonHeld[(int)e.Button] = false;
                    buttonReleased[(int)e.Button] = true;
                }
                if (SimulateTouchWithMouse && e.Button == MouseButton.Left) FingerUp(0, e.Position);
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                if (SimulateTouchWithMouse) FingerMove(0, e.Position);
                break;
            case InputEventKind.Wheel:
                Wheel += e.Wheel;
                break;
            case InputEventKind.TouchDown:
                FingerDown(e.Device, e.Position);
                break;
            case InputEventKind.TouchMove:
                FingerMove(e.Device, e.Position);
                break;
            case InputEventKind.TouchUp:
                FingerUp(e.Device, e.Position);
                break;
            case InputEventKind.TouchCancel:
                if (FindFinger(e.Device) is { Ended: false } canceled) canceled.Canceled = true;
                break;
            case InputEventKind.GamepadButtonDown when (uint)e.Device < MaxGamepads:
                gamepads[e.Device].Connected = true;
                gamepads[e.Device].Down(e.Code);
                break;
            case InputEventKind.GamepadButtonUp when (uint)e.Device < MaxGamepads:
                gamepads[e.Device].Up(e.Code);
                break;
            case InputEventKind.GamepadAxis when (uint)e.Device < MaxGamepads && (uint)e.Code < GamepadState.AxisCount:
                gamepads[e.Device].Connected = true;
                gamepads[e.Device].Raw[e.Code] = float.IsFinite(e.Value) ? Math.Clamp(e.Value, -1f, 1f) : 0f;
                break;
            case InputEventKind.GamepadConnected when (uint)e.Device < MaxGamepads:
                gamepads[e.Device].Connected = true;
                break;
            case InputEventKind.GamepadDisconnected when (uint)e.Device < MaxGamepads:
                gamepads[e.Device].ReleaseAll();
                gamepads[e.Device].Connected = false;
                break;
        }
    }

    private Finger? FindFinger(int id)
    {
        foreach (Finger f in fingers)
        {
            if (f.Id == id && !f.Ended && !f.Canceled) return f;
        }
        return null;
    }

    private void FingerDown(int id, Vector2 position)
    {
        if (FindFinger(id) is not null) return;
        Finger f = spareFingers.Count > 0 ? spareFingers.Pop() : new Finger();
        f.Id = id;
        f.Position = f.FrameStart = f.Start = position;
        f.Began = true;
        f.Ended = f.Canceled = f.EndNextFrame = f.CancelNextFrame = false;
        fingers.Add(f);
    }

    private void FingerMove(int id, Vector2 position)
    {
        if (FindFinger(id) is { } f) f.Position = position;
    }

    private void FingerUp(int id, Vector2 position)
    {
        if (FindFinger(id) is not { } f || f.EndNextFrame) return;
        f.Position = position;
        // A tap inside one frame still begins in this frame and ends in the next.
        if (f.Began) f.EndNextFrame = true;
        else f.Ended = true;
    }

    private void BeginTouchFrame()
    {
        for (int i = fingers.Count - 1; i >= 0; i--)
        {
            Finger f = fingers[i];
            if (!f.Ended && !f.Canceled) continue;
            fingers.RemoveAt(i);
            spareFingers.Push(f);
        }
        foreach (Finger f in fingers)
        {
            f.Began = false;
            f.FrameStart = f.Position;
            if (f.CancelNextFrame)
            {
                f.CancelNextFrame = false;
                f.EndNextFrame = false;
                f.Canceled = true;
                continue;
            }
            if (!f.EndNextFrame) continue;
            f.EndNextFrame = false;
            f.Ended = true;
        }
    }

    private void BuildTouches()
    {
        touches.Clear();
        foreach (Finger f in fingers)
        {
            TouchPhase phase = f.Began ? TouchPhase.Began
                : f.Canceled ? TouchPhase.Canceled
                : f.Ended ? TouchPhase.Ended
                : f.Position != f.FrameStart ? TouchPhase.Moved
                : TouchPhase.Stationary;
            touches.Add(new Touch(f.Id, f.Position, f.Began ? Vector2.Zero : f.Position - f.FrameStart, phase, f.Start));
        }
    }

    private sealed class Finger
    {
        public int Id;
        public Vector2 Position;
        public Vector2 FrameStart;
        public Vector2 Start;
        public bool Began;
        public bool Ended;
        public bool Canceled;
        public bool EndNextFrame;
        public bool CancelNextFrame;
    }
}

/// <summary>The current engine's input, for game code.</summary>
public static class Input
{
    private static InputState State => Engine.Current.Input;

    public static bool GetKey(Key key) => State.GetKey(key);

    public static bool GetKeyDown(Key key) => State.GetKeyDown(key);

    public static bool GetKeyUp(Key key) => State.GetKeyUp(key);

    public static bool GetMouseButton(MouseButton button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(MouseButton button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(MouseButton button) => State.GetMouseButtonUp(button);

    public static Vector2 MousePosition => State.PointerPosition;

    public static Vector2 MouseDelta => State.PointerDelta;

    public static float MouseWheel => State.Wheel;

    /// <summary>The back key of the platform (Escape on a desktop).</summary>
    /// <summary>Escape, or a gamepad's B: the way back out of a page or a dialog.</summary>
    public static bool BackPressed => State.GetKeyDown(Key.Escape) || State.GamepadButtonDownAny(GamepadButton.East);

    public static IReadOnlyList<Touch> Touches => State.Touches;

    public static int TouchCount => State.TouchCount;

    public static Touch GetTouch(int index) => State.GetTouch(index);

    public static VirtualInput Virtual => State.Virtual;

    public static InputActions Actions => State.Actions;

    /// <summary>
    /// A named axis: a virtual axis of an on-screen control, plus the actions' axes ("Horizontal",
    /// "Vertical", "Mouse X", "Mouse Y"). A name nothing has ever provided reads 0, reported once.
    /// </summary>
    public static float GetAxis(string name)
    {
        InputState s = State;
        float? fromActions = s.Actions.GetAxis(name);
        VirtualAxis? axis = s.Virtual.FindAxis(name);
        if (axis is not null) return fromActions is { } a ? Math.Clamp(axis.Value + a, -1f, 1f) : axis.Value;
        if (fromActions is { } value) return value;
        if (!s.Virtual.IsKnown(name)) Log.WarningOnce($"No input axis is named '{name}'.");
        return 0f;
    }

    /// <summary>A named button: a virtual button of an on-screen control or one of the game's actions.</summary>
    public static bool GetButton(string name) => ButtonState(name, static (v, n) => v.GetButton(n), static (a, n) => a.Get(n));

    public static bool GetButtonDown(string name) => ButtonState(name, static (v, n) => v.GetButtonDown(n), static (a, n) => a.GetDown(n));

    public static bool GetButtonUp(string name) => ButtonState(name, static (v, n) => v.GetButtonUp(n), static (a, n) => a.GetUp(n));

    private static bool ButtonState(string name, Func<VirtualInput, string, bool> virtualState, Func<InputActions, string, bool> actionState)
    {
        InputState s = State;
        bool isAction = s.Actions.Exists(name);
        if (!isAction && !s.Virtual.IsKnown(name))
        {
            Log.WarningOnce($"No input button is named '{name}'.");
            return false;
        }
        return virtualState(s.Virtual, name) || (isAction && actionState(s.Actions, name));
    }
}
