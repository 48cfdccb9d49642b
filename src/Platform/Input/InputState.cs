using System.Numerics;

namespace ConcreteCrown.Platform;

/// <summary>
/// What the player holds and did this frame: keys and mouse buttons held, pressed this frame and
/// released this frame, the pointer's position and movement, and the wheel. A press and release
/// that both arrive within one frame still show as pressed for that frame, and released the next.
/// </summary>
public sealed class InputState
{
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
    private Vector2 lastPointer;
    private bool pointerSeen;

    public IInputBackend Backend { get; set; } = new ScriptedInputBackend();

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public float Wheel { get; private set; }

    /// <summary>This frame's events, in order, for systems that need more than states.</summary>
    public IReadOnlyList<InputEvent> Events => events;

    public bool GetKey(Key key) => held[(int)key];

    public bool GetKeyDown(Key key) => pressed[(int)key];

    public bool GetKeyUp(Key key) => released[(int)key];

    public bool GetMouseButton(MouseButton button) => buttonHeld[(int)button];

    public bool GetMouseButtonDown(MouseButton button) => buttonPressed[(int)button];

    public bool GetMouseButtonUp(MouseButton button) => buttonReleased[(int)button];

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
    public void BeginFrame()
    {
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
        PointerDelta = PointerPosition - lastPointer;
        lastPointer = PointerPosition;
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
                break;
            case InputEventKind.PointerUp:
                PointerPosition = e.Position;
                if (buttonPressed[(int)e.Button]) buttonReleaseNextFrame[(int)e.Button] = true;
                else if (buttonHeld[(int)e.Button])
                {
                    buttonHeld[(int)e.Button] = false;
                    buttonReleased[(int)e.Button] = true;
                }
                break;
            case InputEventKind.PointerMove:
                PointerPosition = e.Position;
                break;
            case InputEventKind.Wheel:
                Wheel += e.Wheel;
                break;
        }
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
    public static bool BackPressed => State.GetKeyDown(Key.Escape);
}
