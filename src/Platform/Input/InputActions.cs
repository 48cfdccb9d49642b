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
    public const string HandBrake = "HandBrake";
    public const string Boost = "Boost";
    public const string CameraView = "CameraView";
    public const string ShiftUp = "ShiftUp";
    public const string ShiftDown = "ShiftDown";
    public const string TurretLeft = "TurretLeft";
    public const string TurretRight = "TurretRight";
    public const string TurretUp = "TurretUp";
    public const string TurretDown = "TurretDown";
    public const string Climb = "Climb";
    public const string Descend = "Descend";
    public const string FullScreen = "FullScreen";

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
        Define(MoveForward, InputContext.Always, InputBinding.Of(Key.W), InputBinding.Of(Key.Up), InputBinding.Of(GamepadAxis.LeftY, false));
        Define(MoveBack, InputContext.Always, InputBinding.Of(Key.S), InputBinding.Of(Key.Down), InputBinding.Of(GamepadAxis.LeftY, true));
        Define(MoveLeft, InputContext.Always, InputBinding.Of(Key.A), InputBinding.Of(Key.Left), InputBinding.Of(GamepadAxis.LeftX, true));
        Define(MoveRight, InputContext.Always, InputBinding.Of(Key.D), InputBinding.Of(Key.Right), InputBinding.Of(GamepadAxis.LeftX, false));
        Define(Sprint, InputContext.OnFoot, InputBinding.Of(Key.LeftShift), InputBinding.Of(GamepadButton.LeftStick));
        Define(Jump, InputContext.OnFoot, InputBinding.Of(Key.Space), InputBinding.Of(GamepadButton.South));
        Define(Crouch, InputContext.OnFoot, InputBinding.Of(Key.C), InputBinding.Of(Key.LeftControl), InputBinding.Of(GamepadButton.East));
        Define(Fire, InputContext.Always, InputBinding.Of(MouseButton.Left), InputBinding.Of(GamepadAxis.RightTrigger, false));
        Define(Aim, InputContext.OnFoot, InputBinding.Of(MouseButton.Right), InputBinding.Of(GamepadAxis.LeftTrigger, false));
        Define(Reload, InputContext.OnFoot, InputBinding.Of(Key.R), InputBinding.Of(GamepadButton.West));
        Define(SwitchWeapon, InputContext.OnFoot, InputBinding.Of(Key.Q), InputBinding.Of(GamepadButton.RightShoulder));
        Define(EnterVehicle, InputContext.Always, InputBinding.Of(Key.F), InputBinding.Of(GamepadButton.North));
        Define(Action, InputContext.OnFoot, InputBinding.Of(Key.E), InputBinding.Of(GamepadButton.LeftShoulder));
        Define(Pause, InputContext.Always, InputBinding.Of(Key.Escape), InputBinding.Of(Key.P), InputBinding.Of(GamepadButton.Start));
        Define(Map, InputContext.Always, InputBinding.Of(Key.M), InputBinding.Of(GamepadButton.Back));
        Define(HandBrake, InputContext.Driving, InputBinding.Of(Key.Space), InputBinding.Of(GamepadButton.South));
        Define(Boost, InputContext.Driving, InputBinding.Of(Key.LeftShift), InputBinding.Of(GamepadButton.LeftStick));
        Define(CameraView, InputContext.Driving | InputContext.Flying, InputBinding.Of(Key.C), InputBinding.Of(GamepadButton.DPadUp));
        Define(ShiftUp, InputContext.Driving, InputBinding.Of(Key.PageUp), InputBinding.Of(GamepadButton.DPadRight));
        Define(ShiftDown, InputContext.Driving, InputBinding.Of(Key.PageDown), InputBinding.Of(GamepadButton.DPadLeft));
        Define(TurretLeft, InputContext.Driving, InputBinding.Of(Key.J));
        Define(TurretRight, InputContext.Driving, InputBinding.Of(Key.L));
        Define(TurretUp, InputContext.Driving, InputBinding.Of(Key.I));
        Define(TurretDown, InputContext.Driving, InputBinding.Of(Key.K));
        Define(Climb, InputContext.Flying, InputBinding.Of(Key.Space), InputBinding.Of(GamepadButton.South), InputBinding.Of(GamepadButton.RightShoulder));
        Define(Descend, InputContext.Flying, InputBinding.Of(Key.LeftShift), InputBinding.Of(GamepadButton.East), InputBinding.Of(GamepadButton.LeftShoulder));
        Define(FullScreen, InputContext.Always, InputBinding.Of(Key.F11), InputBinding.Of(Key.Enter, KeyModifiers.Alt));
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
        InputBinding[] chosen = [.. bindings.Where(b => b.Kind != InputBindingKind.None).Distinct()];
        // An action left with no control at all could never be used again: it falls back to the built-in ones.
        if (chosen.Length == 0)
        {
            RestoreDefaults(action);
            return;
        }
        e.Bindings = chosen;
        store.SetString(StorePrefix + action, string.Join(Separator, e.Bindings.Select(b => b.ToString())));
    }

    /// <summary>When the action is in use: on foot, driving, flying (an action may be in several).</summary>
    public InputContext ContextOf(string action) => Find(action)?.Context ?? InputContext.None;

    /// <summary>
    /// The action other than <paramref name="action"/> that is in use at the same time and already
    /// holds <paramref name="binding"/>, or null when the control is free for it.
    /// </summary>
    public string? HolderOf(InputBinding binding, string action) => HolderOf(binding, action, action);

    private string? HolderOf(InputBinding binding, string action, string alsoFree)
    {
        InputContext context = ContextOf(action);
        foreach (Entry e in entries)
        {
            if (e.Name == action || e.Name == alsoFree || (e.Context & context) == 0) continue;
            if (Array.IndexOf(e.Bindings, binding) >= 0) return e.Name;
        }
        return null;
    }

    /// <summary>
    /// Puts a control in a slot of an action like <see cref="Rebind"/>, unless another action in use
    /// at the same time holds it: then, when the slot held a control before, the two actions swap
    /// (the other takes that one), and otherwise nothing changes. The answer names the other action.
    /// </summary>
    public RebindOutcome TryRebind(string action, int slot, InputBinding binding)
    {
        Entry? e = Find(action);
        if (e is null) return new RebindOutcome(RebindResult.Refused, null);
        string? holder = HolderOf(binding, action);
        if (holder is null)
        {
            Rebind(action, slot, binding);
            return new RebindOutcome(RebindResult.Done, null);
        }
        InputBinding? old = slot >= 0 && slot < e.Bindings.Length ? e.Bindings[slot] : null;
        if (old is not { } given || HolderOf(given, holder, action) is not null)
            return new RebindOutcome(RebindResult.Refused, holder);
        Entry other = actions[holder];
        var theirs = other.Bindings.ToList();
        theirs[theirs.IndexOf(binding)] = given;
        SetBindings(holder, theirs);
        Rebind(action, slot, binding);
        return new RebindOutcome(RebindResult.Swapped, holder);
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
    public bool TryCaptureBinding(out InputBinding binding) => TryCaptureBinding(desktop: true, gamepad: true, out binding);

    /// <summary>
    /// The first control of the keyboard and mouse, or of a gamepad, pressed this frame. A key
    /// pressed with Control, Shift or Alt held is taken with them (Alt+Enter); a modifier key on
    /// its own is taken when it is let go, so that it can begin a chord. A gamepad's triggers count
    /// once pushed past half way; its sticks are not taken, as they are brushed by accident.
    /// </summary>
    public bool TryCaptureBinding(bool desktop, bool gamepad, out InputBinding binding)
    {
        if (desktop && TryCaptureDesktop(out binding)) return true;
        if (gamepad && TryCaptureGamepad(out binding)) return true;
        binding = default;
        return false;
    }

    private bool TryCaptureDesktop(out InputBinding binding)
    {
        KeyModifiers held = HeldModifiers();
        foreach (Key k in Enum.GetValues<Key>())
        {
            if (k == Key.None) continue;
            bool modifier = InputBinding.ModifierOf(k) != KeyModifiers.None;
            if (modifier ? !input.GetKeyUp(k) : !input.GetKeyDown(k)) continue;
            binding = modifier ? InputBinding.Of(k) : InputBinding.Of(k, held);
            return true;
        }
        foreach (MouseButton m in Enum.GetValues<MouseButton>())
        {
            if (!input.GetMouseButtonDown(m)) continue;
            binding = InputBinding.Of(m);
            return true;
        }
        binding = default;
        return false;
    }

    private bool TryCaptureGamepad(out InputBinding binding)
    {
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
        foreach (GamepadAxis trigger in (ReadOnlySpan<GamepadAxis>)[GamepadAxis.LeftTrigger, GamepadAxis.RightTrigger])
        {
            if (input.GamepadAxisAny(trigger) <= 0.5f) continue;
            binding = InputBinding.Of(trigger, false);
            return true;
        }
        binding = default;
        return false;
    }

    private KeyModifiers HeldModifiers()
    {
        KeyModifiers m = KeyModifiers.None;
        if (input.GetKey(Key.LeftControl) || input.GetKey(Key.RightControl)) m |= KeyModifiers.Control;
        if (input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift)) m |= KeyModifiers.Shift;
        if (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)) m |= KeyModifiers.Alt;
        return m;
    }

    /// <summary>
    /// A control held now belongs to whatever took it (a menu): every action it drives reads as let
    /// go from now until it is released, so closing a menu with A does not also jump. Other
    /// controls held (the stick that walks) go on driving their actions.
    /// </summary>
    public void ClaimHeldBy(InputBinding control)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            if (e.Value <= 0f || !Drives(e, control)) continue;
            e.Claimed = true;
            e.Value = 0f;
            e.Held = false;
        }
    }

    private static bool Drives(Entry e, InputBinding control)
    {
        foreach (InputBinding b in e.Bindings)
        {
            if (b.Kind == control.Kind && b.Code == control.Code) return true;
        }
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
            // A claimed action waits for its controls to be let go, whichever held it.
            if (e.Claimed && value > 0f) value = 0f;
            else e.Claimed = false;
            e.WasHeld = e.Held;
            e.Value = value;
            e.Held = value > 0.5f;
        }
    }

    private float Read(InputBinding b) => b.Kind switch
    {
        InputBindingKind.Key => input.GetKey((Key)b.Code) && (b.Modifiers == KeyModifiers.None || (HeldModifiers() & b.Modifiers) == b.Modifiers) ? 1f : 0f,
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

    private void Define(string name, InputContext context, params InputBinding[] defaults)
    {
        var e = new Entry(name, context, defaults);
        string key = StorePrefix + name;
        if (store.HasKey(key)) e.Bindings = Load(name, store.GetString(key), defaults);
        actions[name] = e;
        entries.Add(e);
    }

    // A stored list is read part by part: a part that cannot be read is left out (the stored text
    // stays as it is), and the keyboard and mouse, or the gamepad, left with no control by what
    // was stored take their built-in ones, so that no device loses an action.
    private static InputBinding[] Load(string action, string text, InputBinding[] defaults)
    {
        var list = new List<InputBinding>();
        bool bad = false;
        foreach (string part in text.Split(Separator, StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (InputBinding.TryParse(part, out InputBinding? b)) list.Add(b.Value);
            else bad = true;
        }
        if (bad) Log.Warning($"Some stored controls of '{action}' ('{text}') cannot be read; the built-in ones stand in for them.");
        if (!list.Exists(b => b.IsDesktop)) list.AddRange(defaults.Where(b => b.IsDesktop));
        if (!list.Exists(b => b.IsGamepad)) list.AddRange(defaults.Where(b => b.IsGamepad));
        return [.. list.Distinct()];
    }

    private sealed class Entry(string name, InputContext context, InputBinding[] defaults)
    {
        public readonly string Name = name;
        public readonly InputContext Context = context;
        public readonly InputBinding[] Defaults = defaults;
        public InputBinding[] Bindings = defaults;
        public float Value;
        public bool Held;
        public bool WasHeld;
        public bool Claimed;
    }
}
