/*
 * Turns an input binding into the short text a prompt or settings row can show. Of picks a naming
 * method by the binding's kind, while ForAction first lets BindingForAction choose one of an
 * action's bindings and then names it. The class keeps no state, and names missing from its tables
 * fall back to the enum member's name, then to its number in invariant culture.
 */
using System.Globalization;

namespace ConcreteCrown.Game.Hud;

/// <summary>How a control reads on screen: keys as printed on the keyboard, gamepad buttons as on a common pad.</summary>
public static class ControlNames
{
    /// <summary>
    /// Key.Minus reads as the same "-", so a caller that must tell no control from the minus key
    /// checks BindingForAction for null instead of comparing text.
    /// </summary>
    public const string Unbound = "-";

    /// <summary>
    /// The binding's Code is one number whose meaning depends on Kind, so Kind must be tested
    /// before the cast. Modifiers are read for keys only, Negative for gamepad axes only, and a
    /// mouse button other than left or right reads "Middle mouse".
    /// </summary>
    public static string Of(InputBinding binding) => binding.Kind switch
    {
        InputBindingKind.Key => binding.Modifiers == KeyModifiers.None ? KeyName((Key)binding.Code) : InputBinding.ModifierPrefix(binding.Modifiers) + KeyName((Key)binding.Code),
        InputBindingKind.Mouse => (MouseButton)binding.Code switch
        {
            MouseButton.Left => "Left mouse",
            MouseButton.Right => "Right mouse",
            _ => "Middle mouse",
        },
        InputBindingKind.GamepadButton => Button((GamepadButton)binding.Code),
        InputBindingKind.GamepadAxis => Axis((GamepadAxis)binding.Code, binding.Negative),
        _ => Unbound,
    };

    /// <summary>The name of the action's first keyboard or mouse control, or of its first gamepad control when <paramref name="gamepad"/>.</summary>
    public static string ForAction(InputActions actions, string action, bool gamepad) =>
        BindingForAction(actions, action, gamepad) is { } binding ? Of(binding) : Unbound;

    /// <summary>The control <see cref="ForAction"/> names; null when the action has none.</summary>
    public static InputBinding? BindingForAction(InputActions actions, string action, bool gamepad)
    {
        // List order decides: the first binding of the wanted device wins, so reordering an
        // action's bindings changes the name shown.
        IReadOnlyList<InputBinding> bindings = actions.GetBindings(action);
        for (int i = 0; i < bindings.Count; i++)
        {
            InputBinding b = bindings[i];
            if (b.IsGamepad == gamepad) return b;
        }
        // With no binding for the wanted device, the first one of the other device is returned. An
        // action bound only to a key still names that key when a gamepad control is asked for.
        return bindings.Count > 0 ? bindings[0] : null;
    }

    /// <summary>
    /// The digit arm subtracts Digit0, so it needs the ten digit keys to be consecutive in the
    /// enum: Digit7 - Digit0 gives "7".
    /// </summary>
    public static string KeyName(Key key) => key switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Backslash => "\\",
        Key.Grave => "`",
        Key.Minus => "-",
        Key.Equal => "=",
        _ => Enum.GetName(key) ?? ((int)key).ToString(CultureInfo.InvariantCulture),
    };

    public static string Button(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        GamepadButton.DPadUp => "D-pad up",
        GamepadButton.DPadDown => "D-pad down",
        GamepadButton.DPadLeft => "D-pad left",
        GamepadButton.DPadRight => "D-pad right",
        _ => Enum.GetName(button) ?? ((int)button).ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// The sign picks the direction for the four stick axes, so LeftY with negative set reads "Left
    /// stick down"; the triggers ignore it.
    /// </summary>
    private static string Axis(GamepadAxis axis, bool negative) => axis switch
    {
        GamepadAxis.LeftX => negative ? "Left stick left" : "Left stick right",
        GamepadAxis.LeftY => negative ? "Left stick down" : "Left stick up",
        GamepadAxis.RightX => negative ? "Right stick left" : "Right stick right",
        GamepadAxis.RightY => negative ? "Right stick down" : "Right stick up",
        GamepadAxis.LeftTrigger => "LT",
        GamepadAxis.RightTrigger => "RT",
        _ => Enum.GetName(axis) ?? ((int)axis).ToString(CultureInfo.InvariantCulture),
    };
}
