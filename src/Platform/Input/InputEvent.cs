using System.Numerics;

namespace ConcreteCrown.Platform;

/// <summary>One thing that happened at the keyboard or pointer since the last frame.</summary>
public readonly record struct InputEvent(InputEventKind Kind, Key Key = Key.None, MouseButton Button = MouseButton.Left, Vector2 Position = default, float Wheel = 0f)
{
    public static InputEvent KeyDown(Key key) => new(InputEventKind.KeyDown, key);

    public static InputEvent KeyUp(Key key) => new(InputEventKind.KeyUp, key);

    public static InputEvent PointerDown(Vector2 position, MouseButton button = MouseButton.Left) => new(InputEventKind.PointerDown, Button: button, Position: position);

    public static InputEvent PointerUp(Vector2 position, MouseButton button = MouseButton.Left) => new(InputEventKind.PointerUp, Button: button, Position: position);

    public static InputEvent PointerMove(Vector2 position) => new(InputEventKind.PointerMove, Position: position);

    public static InputEvent Scroll(float amount) => new(InputEventKind.Wheel, Wheel: amount);
}

public enum InputEventKind
{
    KeyDown,
    KeyUp,
    PointerDown,
    PointerUp,
    PointerMove,
    Wheel,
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
