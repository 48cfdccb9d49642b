namespace ConcreteCrown.Platform.Input;

/// <summary>
/// The registry of named virtual axes and buttons: on-screen sticks and buttons register, set and
/// remove them; any reader asks by name (through <see cref="Input.GetAxis"/> and
/// <see cref="Input.GetButton"/>, which also answer for keyboard and gamepad actions).
/// </summary>
public sealed class VirtualInput
{
    private readonly Dictionary<string, VirtualAxis> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualButton> buttons = new(StringComparer.Ordinal);
    private readonly List<VirtualButton> buttonList = [];
    private readonly HashSet<string> everRegistered = new(StringComparer.Ordinal);

    /// <summary>Whether an axis or button of that name was ever registered (readers of a removed one get 0 without complaint).</summary>
    public bool IsKnown(string name) => everRegistered.Contains(name);

    public bool AxisExists(string name) => axes.ContainsKey(name);

    public bool ButtonExists(string name) => buttons.ContainsKey(name);

    /// <summary>Registers an axis, or returns the one already registered under that name.</summary>
    public VirtualAxis RegisterAxis(string name)
    {
        if (axes.TryGetValue(name, out VirtualAxis? existing)) return existing;
        everRegistered.Add(name);
        var axis = new VirtualAxis(name);
        axes[name] = axis;
        return axis;
    }

    public void UnregisterAxis(string name)
    {
        if (axes.Remove(name, out VirtualAxis? axis)) axis.Registered = false;
    }

    public VirtualAxis? FindAxis(string name) => axes.TryGetValue(name, out VirtualAxis? a) ? a : null;

    /// <summary>Sets a registered axis; an unregistered name is registered first.</summary>
    public void SetAxis(string name, float value) => RegisterAxis(name).Update(value);

    /// <summary>The axis value, 0 when no such axis is registered.</summary>
    public float GetAxis(string name) => axes.TryGetValue(name, out VirtualAxis? a) ? a.Value : 0f;

    public VirtualButton RegisterButton(string name)
    {
        if (buttons.TryGetValue(name, out VirtualButton? existing)) return existing;
        everRegistered.Add(name);
        var button = new VirtualButton(name);
        buttons[name] = button;
        buttonList.Add(button);
        return button;
    }

    public void UnregisterButton(string name)
    {
        if (!buttons.Remove(name, out VirtualButton? button)) return;
        button.Registered = false;
        buttonList.Remove(button);
    }

    public VirtualButton? FindButton(string name) => buttons.TryGetValue(name, out VirtualButton? b) ? b : null;

    /// <summary>Presses a button, registering it first if needed.</summary>
    public void SetButtonDown(string name) => RegisterButton(name).Pressed();

    public void SetButtonUp(string name) => RegisterButton(name).Released();

    public bool GetButton(string name) => buttons.TryGetValue(name, out VirtualButton? b) && b.Held;

    public bool GetButtonDown(string name) => buttons.TryGetValue(name, out VirtualButton? b) && b.PressedThisFrame;

    public bool GetButtonUp(string name) => buttons.TryGetValue(name, out VirtualButton? b) && b.ReleasedThisFrame;

    internal void BeginFrame()
    {
        for (int i = 0; i < buttonList.Count; i++) buttonList[i].BeginFrame();
    }
}
