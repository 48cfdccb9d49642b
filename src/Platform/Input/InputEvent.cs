using System.Numerics;

namespace ConcreteCrown.Platform.Input;

/// <summary>
/// One thing that happened at the keyboard, pointer, a touch screen or a gamepad since the last
/// frame. <see cref="Device"/> is the finger of a touch or the index of a gamepad; <see cref="Code"/>
/// the gamepad button or axis; <see cref="Value"/> an axis position.
/// </summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, MouseButton Button = MouseButton.Left, Vector2 Position = default, float Wheel = 0f,
    int Device = 0, int Code = 0, float Value = 0f)
{
    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, key);

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, key);

    public static InputEvent PointerDown(Vector2 position, MouseButton button = MouseButton.Left) => new(InputEventKind.PointerDown, Button: button, Position: position);

    public static InputEvent PointerUp(Vector2 position, MouseButton button = MouseButton.Left) => new(InputEventKind.PointerUp, Button: button, Position: position);

    public static InputEvent PointerMove(Vector2 position) => new(InputEventKind.PointerMove, Position: position);

    public static InputEvent Scroll(float amount) => new(InputEventKind.Wheel, Wheel: amount);

    /// <summary>A finger of a touch screen comes down. Finger 0 is the mouse's, so screens number theirs from 1.</summary>
    public static InputEvent TouchDown(int finger, Vector2 position) => new(InputEventKind.TouchDown, Position: position, Device: finger);

    public static InputEvent TouchMove(int finger, Vector2 position) => new(InputEventKind.TouchMove, Position: position, Device: finger);

    public static InputEvent TouchUp(int finger, Vector2 position) => new(InputEventKind.TouchUp, Position: position, Device: finger);

    /// <summary>The system took a touch away (a call came in, the window lost focus).</summary>
    public static InputEvent TouchCancel(int finger) => new(InputEventKind.TouchCancel, Device: finger);

    public static InputEvent GamepadButtonDown(int pad, GamepadButton button) => new(InputEventKind.GamepadButtonDown, Device: pad, Code: (int)button);

    public static InputEvent GamepadButtonUp(int pad, GamepadButton button) => new(InputEventKind.GamepadButtonUp, Device: pad, Code: (int)button);

    /// <summary>A stick or trigger moved: sticks -1..1 with up and right positive, triggers 0..1.</summary>
    public static InputEvent GamepadAxisMoved(int pad, GamepadAxis axis, float value) => new(InputEventKind.GamepadAxis, Device: pad, Code: (int)axis, Value: value);

    public static InputEvent GamepadConnected(int pad) => new(InputEventKind.GamepadConnected, Device: pad);

    public static InputEvent GamepadDisconnected(int pad) => new(InputEventKind.GamepadDisconnected, Device: pad);
}

public enum InputEventKind
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerUp,
    PointerMove,
    Wheel,
    TouchDown,
    TouchMove,
    TouchUp,
    TouchCancel,
    GamepadButtonDown,
    GamepadButtonUp,
    GamepadAxis,
    GamepadConnected,
    GamepadDisconnected,
}

/// <summary>Supplies the events of a frame: the window's devices, or a script in tests.</summary>
public interface IInputBackend
{
    /// <summary>Appends what happened since the last call.</summary>
    void Poll(List<InputEvent> into);
}

/// <summary>Input that code feeds by hand: the headless host's keys and pointer.</summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly List<InputEvent> queued = [];

    public void Enqueue(InputEvent e) => queued.Add(e);

    public void Poll(List<InputEvent> into)
    {
        into.AddRange(queued);
        queued.Clear();
    }
}
