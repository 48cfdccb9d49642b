namespace ConcreteCrown.Platform;

/// <summary>One way to trigger an action: a key, a mouse button, or a named on-screen button.</summary>
public readonly record struct InputBinding(Key Key = Key.None, MouseButton? Button = null, string? VirtualButton = null)
{
    public static InputBinding Of(Key key) => new(key);

    public static InputBinding Of(MouseButton button) => new(Button: button);

    public static InputBinding Virtual(string name) => new(VirtualButton: name);
}
