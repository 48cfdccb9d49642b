namespace ConcreteCrown.Platform.Input;

/// <summary>
/// The game's named actions and the controls bound to them: keyboard, mouse and gamepad by default,
/// rebindable, and remembered in the key-value store under "Binding." + the action's name. An
/// action reads as held while any of its controls is; analog controls count past half way.
/// The axes "Horizontal" and "Vertical" are the move actions taken together, and "Mouse X" and
/// "Mouse Y" the look (mouse movement and the right stick).
/// </summary>
public sealed class InputActions
{
    public const string MoveForward = "MoveForward";
    public const string MoveBack = "MoveBack";
    public const string MoveLeft = "MoveLeft";
    public const string MoveRight = "MoveRight";
    public const string Sprint = "Sprint";
    public const string Jump = "Jump";
    public const string Crouch = "Crouch";
    public const string Fire = "Fire";
    public const string Aim = "Aim";
    public const string Reload = "Reload";
    public const string SwitchWeapon = "SwitchWeapon";
    public const string EnterVehicle = "EnterVehicle";
    public const string Action = "Action";
    public const string Pause = "Pause";
    public const string Map = "Map";

    public const string Horizontal = "Horizontal";
    public const string Vertical = "Vertical";
    public const string LookX = "Mouse X";
    public const string LookY = "Mouse Y";

    public const string StorePrefix = "Binding.";

    /// <summary>Look units per pixel of mouse movement, and per second of a fully pushed right stick.</summary>
    public const float MouseLookScale = 0.1f;
    public const float StickLookScale = 2.5f;

    private const char Separator = ';';

    private readonly InputState input;
    private readonly KeyValueStore store;
    private readonly Dictionary<string, Entry> actions = new(StringComparer.Ordinal);
    private readonly List<Entry> entries = [];

    internal InputActions(InputState input, KeyValueStore store)
    {
        this.input = input;
        this.store = store;
        Define(MoveForward, InputBinding.Of(Key.W), InputBinding.Of(Key.Up), InputBinding.Of(GamepadAxis.LeftY, false));
        Define(MoveBack, InputBinding.Of(Key.S), InputBinding.Of(Key.Down), InputBinding.Of(GamepadAxis.LeftY, true));
        Define(MoveLeft, InputBinding.Of(Key.A), InputBinding.Of(Key.Left), InputBinding.Of(GamepadAxis.LeftX, true));
        Define(MoveRight, InputBinding.Of(Key.D), InputBinding.Of(Key.Right), InputBinding.Of(GamepadAxis.LeftX, false));
        Define(Sprint, InputBinding.Of(Key.LeftShift), InputBinding.Of(GamepadButton.LeftStick));
        Define(Jump, InputBinding.Of(Key.Space), InputBinding.Of(GamepadButton.South));
        Define(Crouch, InputBinding.Of(Key.C), InputBinding.Of(Key.LeftControl), InputBinding.Of(GamepadButton.East));
        Define(Fire, InputBinding.Of(MouseButton.Left), InputBinding.Of(GamepadAxis.RightTrigger, false));
        Define(Aim, InputBinding.Of(MouseButton.Right), InputBinding.Of(GamepadAxis.LeftTrigger, false));
        Define(Reload, InputBinding.Of(Key.R), InputBinding.Of(GamepadButton.West));
        Define(SwitchWeapon, InputBinding.Of(Key.Q), InputBinding.Of(GamepadButton.RightShoulder));
        Define(EnterVehicle, InputBinding.Of(Key.F), InputBinding.Of(GamepadButton.North));
        Define(Action, InputBinding.Of(Key.E), InputBinding.Of(GamepadButton.LeftShoulder));
        Define(Pause, InputBinding.Of(Key.Escape), InputBinding.Of(Key.P), InputBinding.Of(GamepadButton.Start));
        Define(Map, InputBinding.Of(Key.M), InputBinding.Of(GamepadButton.Back));
    }

    public IEnumerable<string> Names => actions.Keys;

    public bool Exists(string action) => actions.ContainsKey(action);

    public IReadOnlyList<InputBinding> GetBindings(string action) => Find(action)?.Bindings ?? [];

    public IReadOnlyList<InputBinding> GetDefaultBindings(string action) => Find(action)?.Defaults ?? [];

    /// <summary>Replaces an action's controls and stores them.</summary>
    public void SetBindings(string action, IEnumerable<InputBinding> bindings)
    {
        Entry? e = Find(action);
        if (e is null)
        {
            Log.WarningOnce($"There is no input action '{action}' to bind.");
            return;
        }
        e.Bindings = [.. bindings.Where(b => b.Kind != InputBindingKind.None).Distinct()];
        store.SetString(StorePrefix + action, string.Join(Separator, e.Bindings.Select(b => b.ToString())));
    }

    /// <summary>Puts <paramref name="binding"/> in slot <paramref name="slot"/> of an action (appending when the slot is past the end), and stores it.</summary>
    public void Rebind(string action, int slot, InputBinding binding)
    {
        Entry? e = Find(action);
        if (e is null)
        {
            Log.WarningOnce($"There is no input action '{action}' to bind.");
            return;
        }
        var list = e.Bindings.ToList();
        if (slot >= 0 && slot < list.Count) list[slot] = binding;
        else list.Add(binding);
        SetBindings(action, list);
    }

    /// <summary>Back to the built-in controls, for one action or (with null) all, forgetting what was stored.</summary>
    public void RestoreDefaults(string? action = null)
    {
        foreach (Entry e in entries)
        {
            if (action is not null && e.Name != action) continue;
            e.Bindings = e.Defaults;
            store.DeleteKey(StorePrefix + e.Name);
        }
    }

    public bool Get(string action) => Find(action)?.Held ?? false;

    public bool GetDown(string action) => Find(action) is { } e && e.Held && !e.WasHeld;

    public bool GetUp(string action) => Find(action) is { } e && !e.Held && e.WasHeld;

    /// <summary>How far an action is pushed, 0..1.</summary>
    public float GetValue(string action) => Find(action)?.Value ?? 0f;

    /// <summary>"Horizontal", "Vertical", "Mouse X" or "Mouse Y"; null for any other name.</summary>
    public float? GetAxis(string name) => name switch
    {
        Horizontal => Math.Clamp(GetValue(MoveRight) - GetValue(MoveLeft), -1f, 1f),
        Vertical => Math.Clamp(GetValue(MoveForward) - GetValue(MoveBack), -1f, 1f),
        LookX => input.PointerDelta.X * MouseLookScale + input.GamepadAxisAny(GamepadAxis.RightX) * StickLookScale,
        // Screen y grows downwards; looking up is positive.
        LookY => -input.PointerDelta.Y * MouseLookScale + input.GamepadAxisAny(GamepadAxis.RightY) * StickLookScale,
        _ => null,
    };

    /// <summary>The first control pressed this frame, for a settings screen that waits for the player's choice.</summary>
    public bool TryCaptureBinding(out InputBinding binding)
    {
        foreach (Key k in Enum.GetValues<Key>())
        {
            if (k == Key.None || !input.GetKeyDown(k)) continue;
            binding = InputBinding.Of(k);
            return true;
        }
        foreach (MouseButton m in Enum.GetValues<MouseButton>())
        {
            if (!input.GetMouseButtonDown(m)) continue;
            binding = InputBinding.Of(m);
            return true;
        }
        for (int pad = 0; pad < InputState.MaxGamepads; pad++)
        {
            GamepadState g = input.Gamepad(pad);
            foreach (GamepadButton b in Enum.GetValues<GamepadButton>())
            {
                if (!g.GetButtonDown(b)) continue;
                binding = InputBinding.Of(b);
                return true;
            }
        }
        binding = default;
        return false;
    }

    internal void Update()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            float value = 0f;
            InputBinding[] bindings = e.Bindings;
            for (int b = 0; b < bindings.Length; b++) value = MathF.Max(value, Read(bindings[b]));
            e.WasHeld = e.Held;
            e.Value = value;
            e.Held = value > 0.5f;
        }
    }

    private float Read(InputBinding b) => b.Kind switch
    {
        InputBindingKind.Key => input.GetKey((Key)b.Code) ? 1f : 0f,
        InputBindingKind.Mouse => input.GetMouseButton((MouseButton)b.Code) ? 1f : 0f,
        InputBindingKind.GamepadButton => input.GamepadButtonAny((GamepadButton)b.Code) ? 1f : 0f,
        InputBindingKind.GamepadAxis => Math.Clamp(input.GamepadAxisAny((GamepadAxis)b.Code) * (b.Negative ? -1f : 1f), 0f, 1f),
        _ => 0f,
    };

    private Entry? Find(string action)
    {
        if (actions.TryGetValue(action, out Entry? e)) return e;
        Log.WarningOnce($"There is no input action '{action}'.");
        return null;
    }

    private void Define(string name, params InputBinding[] defaults)
    {
        var e = new Entry(name, defaults);
        string key = StorePrefix + name;
        if (store.HasKey(key)) e.Bindings = Load(name, store.GetString(key), defaults);
        actions[name] = e;
        entries.Add(e);
    }

    // A stored list that cannot be read keeps the built-in controls and leaves the stored text as it is.
    private static InputBinding[] Load(string action, string text, InputBinding[] defaults)
    {
        if (text.Length == 0) return [];
        var list = new List<InputBinding>();
        foreach (string part in text.Split(Separator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (InputBinding.TryParse(part, out InputBinding? b))
            {
                list.Add(b.Value);
                continue;
            }
            Log.Warning($"The stored controls of '{action}' ('{text}') cannot be read at '{part}'; the built-in controls are used.");
            return defaults;
        }
        return [.. list];
    }

    private sealed class Entry(string name, InputBinding[] defaults)
    {
        public readonly string Name = name;
        public readonly InputBinding[] Defaults = defaults;
        public InputBinding[] Bindings = defaults;
        public float Value;
        public bool Held;
        public bool WasHeld;
    }
}
