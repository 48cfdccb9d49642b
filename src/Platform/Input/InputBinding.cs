using System.Diagnostics.CodeAnalysis;

namespace ConcreteCrown.Platform.Input;

public enum InputBindingKind
{
    None,
    Key,
    Mouse,
    GamepadButton,

    /// <summary>One half of a gamepad axis: its positive or negative side.</summary>
    GamepadAxis,
}

/// <summary>
/// One control that drives an action: a key, a mouse button, a gamepad button, or one side of a
/// gamepad axis. Written as "Key:Space", "Mouse:Left", "Pad:South" or "PadAxis:LeftY+".
/// </summary>
public readonly record struct InputBinding(InputBindingKind Kind, int Code, bool Negative = false)
{
    public static InputBinding Of(Key key) => new(InputBindingKind.Key, (int)key);

    public static InputBinding Of(MouseButton button) => new(InputBindingKind.Mouse, (int)button);

    public static InputBinding Of(GamepadButton button) => new(InputBindingKind.GamepadButton, (int)button);

    public static InputBinding Of(GamepadAxis axis, bool negative) => new(InputBindingKind.GamepadAxis, (int)axis, negative);

    public override string ToString() => Kind switch
    {
        InputBindingKind.Key => $"Key:{(Key)Code}",
        InputBindingKind.Mouse => $"Mouse:{(MouseButton)Code}",
        InputBindingKind.GamepadButton => $"Pad:{(GamepadButton)Code}",
        InputBindingKind.GamepadAxis => $"PadAxis:{(GamepadAxis)Code}{(Negative ? '-' : '+')}",
        _ => "None",
    };

    public static bool TryParse(string? text, [NotNullWhen(true)] out InputBinding? binding)
    {
        binding = null;
        if (string.IsNullOrWhiteSpace(text)) return false;
        int colon = text.IndexOf(':');
        if (colon <= 0) return false;
        string kind = text[..colon].Trim();
        string name = text[(colon + 1)..].Trim();
        switch (kind)
        {
            case "Key" when Enum.TryParse(name, out Key k) && Enum.IsDefined(k) && k != Key.None:
                binding = Of(k);
                return true;
            case "Mouse" when Enum.TryParse(name, out MouseButton m) && Enum.IsDefined(m):
                binding = Of(m);
                return true;
            case "Pad" when Enum.TryParse(name, out GamepadButton p) && Enum.IsDefined(p):
                binding = Of(p);
                return true;
            case "PadAxis" when name.Length > 1 && name[^1] is '+' or '-' && Enum.TryParse(name[..^1], out GamepadAxis a) && Enum.IsDefined(a):
                binding = Of(a, name[^1] == '-');
                return true;
            default:
                return false;
        }
    }
}
