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

/// <summary>Keys held with another for a chord (Alt+Enter); either side's key counts.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Control = 1,
    Shift = 2,
    Alt = 4,
}

/// <summary>
/// One control that drives an action: a key (alone or with modifiers held), a mouse button, a
/// gamepad button, or one side of a gamepad axis. Written as "Key:Space", "Key:Alt+Enter",
/// "Mouse:Left", "Pad:South" or "PadAxis:LeftY+".
/// </summary>
public readonly record struct InputBinding(InputBindingKind Kind, int Code, bool Negative = false, KeyModifiers Modifiers = KeyModifiers.None)
{
    private static readonly KeyModifiers[] ModifierOrder = [KeyModifiers.Control, KeyModifiers.Shift, KeyModifiers.Alt];

    public static InputBinding Of(Key key) => new(InputBindingKind.Key, (int)key);

    public static InputBinding Of(Key key, KeyModifiers modifiers) => new(InputBindingKind.Key, (int)key, false, modifiers & (KeyModifiers.Control | KeyModifiers.Shift | KeyModifiers.Alt));

    public static InputBinding Of(MouseButton button) => new(InputBindingKind.Mouse, (int)button);

    public static InputBinding Of(GamepadButton button) => new(InputBindingKind.GamepadButton, (int)button);

    public static InputBinding Of(GamepadAxis axis, bool negative) => new(InputBindingKind.GamepadAxis, (int)axis, negative);

    /// <summary>A gamepad's button or axis rather than the keyboard or the mouse.</summary>
    public bool IsGamepad => Kind is InputBindingKind.GamepadButton or InputBindingKind.GamepadAxis;

    /// <summary>The keyboard or the mouse.</summary>
    public bool IsDesktop => Kind is InputBindingKind.Key or InputBindingKind.Mouse;

    /// <summary>The modifier a key stands for when held with another (Left Alt and Right Alt are both Alt), or none.</summary>
    public static KeyModifiers ModifierOf(Key key) => key switch
    {
        Key.LeftControl or Key.RightControl => KeyModifiers.Control,
        Key.LeftShift or Key.RightShift => KeyModifiers.Shift,
        Key.LeftAlt or Key.RightAlt => KeyModifiers.Alt,
        _ => KeyModifiers.None,
    };

    /// <summary>The modifiers' names in the order they are written, each followed by '+'.</summary>
    public static string ModifierPrefix(KeyModifiers modifiers)
    {
        if (modifiers == KeyModifiers.None) return "";
        string text = "";
        foreach (KeyModifiers m in ModifierOrder)
        {
            if ((modifiers & m) != 0) text += m + "+";
        }
        return text;
    }

    public override string ToString() => Kind switch
    {
        InputBindingKind.Key => $"Key:{ModifierPrefix(Modifiers)}{(Key)Code}",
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
            case "Key" when TryParseKey(name, out Key k, out KeyModifiers mods):
                binding = Of(k, mods);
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

    // "Enter", or "Alt+Enter" / "Control+Shift+S": modifiers first, the key last; a modifier named twice or a bare modifier list is not a key.
    private static bool TryParseKey(string name, out Key key, out KeyModifiers modifiers)
    {
        key = Key.None;
        modifiers = KeyModifiers.None;
        string[] parts = name.Split('+', StringSplitOptions.TrimEntries);
        for (int i = 0; i < parts.Length - 1; i++)
        {
            if (!Enum.TryParse(parts[i], out KeyModifiers m) || m == KeyModifiers.None || !Enum.IsDefined(m) || (modifiers & m) != 0) return false;
            modifiers |= m;
        }
        string last = parts[^1];
        // Enum.TryParse takes numbers too; a stored key is always its name.
        if (last.Length == 0 || char.IsDigit(last[0]) || last[0] == '-') return false;
        return Enum.TryParse(last, out key) && Enum.IsDefined(key) && key != Key.None;
    }
}
