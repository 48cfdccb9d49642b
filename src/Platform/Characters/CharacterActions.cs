using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

/// <summary>
/// The character controls of the current engine, read once a frame from the engine's named input
/// actions (keyboard, mouse, gamepad, rebindable and stored) and the virtual axes and buttons of
/// on-screen controls: "Horizontal"/"Vertical" move, "Mouse X"/"Mouse Y" look, and a virtual
/// button of an action's name presses it. Walking, holstering and punching have no engine action
/// and keep their own keys here.
/// </summary>
public sealed class CharacterActions : IEngineSystem
{
    public const string MoveHorizontalAxis = InputActions.Horizontal;
    public const string MoveVerticalAxis = InputActions.Vertical;
    public const string LookHorizontalAxis = InputActions.LookX;
    public const string LookVerticalAxis = InputActions.LookY;

    private static readonly int ActionCount = Enum.GetValues<CharacterAction>().Length;

    private readonly string[] names = new string[ActionCount];
    private readonly InputBinding[][] ownBindings = new InputBinding[ActionCount][];
    private readonly bool[] held = new bool[ActionCount];
    private readonly bool[] pressed = new bool[ActionCount];
    private readonly bool[] released = new bool[ActionCount];
    private float pointerSince = -1f;

    // A mouse press that lands on a button or slider belongs to the interface, not to the gun.
    private bool pressOnControl;

    public CharacterActions()
    {
        Name(CharacterAction.Jump, InputActions.Jump);
        Name(CharacterAction.Crouch, InputActions.Crouch);
        Name(CharacterAction.Sprint, InputActions.Sprint);
        Name(CharacterAction.Fire, InputActions.Fire);
        Name(CharacterAction.Aim, InputActions.Aim);
        Name(CharacterAction.Reload, InputActions.Reload);
        Name(CharacterAction.NextWeapon, InputActions.SwitchWeapon);
        Name(CharacterAction.Use, InputActions.Action);
        Name(CharacterAction.Walk, "Walk", InputBinding.Of(Key.LeftAlt));
        Name(CharacterAction.Holster, "Holster", InputBinding.Of(Key.H), InputBinding.Of(GamepadButton.DPadDown));
        Name(CharacterAction.Melee, "Melee", InputBinding.Of(Key.V), InputBinding.Of(GamepadButton.RightStick));
    }

    /// <summary>The controls of the current engine, made on first use.</summary>
    public static CharacterActions Current => Engine.Current.GetOrAddSystem(static () => new CharacterActions());

    /// <summary>Movement: x right, y forward, each in [-1, 1], keys, gamepad and stick together.</summary>
    public Vector2 Move { get; private set; }

    /// <summary>Look this frame in pixels of mouse movement: the mouse, the right stick and the virtual look axes.</summary>
    public Vector2 Look { get; private set; }

    /// <summary>Pixels of mouse movement a full virtual look deflection stands for, per frame.</summary>
    public float VirtualLookScale { get; set; } = 12f;

    /// <summary>Pixels per second a fully pushed right stick stands for.</summary>
    public float StickLookScale { get; set; } = 1200f;

    /// <summary>Seconds after the pointer first reports in during which its moves are not taken as look.</summary>
    public float MouseSettleTime { get; set; } = 0.25f;

    /// <summary>False ignores the mouse for look (when a pointer is needed for the interface).</summary>
    public bool MouseLook { get; set; } = true;

    /// <summary>The input action or virtual button name an action answers to.</summary>
    public string NameOf(CharacterAction action) => names[(int)action];

    /// <summary>
    /// Rebinds an action: an engine action through the engine (and its store), one of the kit's
    /// own (walk, holster, melee) here.
    /// </summary>
    public void Bind(CharacterAction action, params InputBinding[] with)
    {
        if (ownBindings[(int)action] is null) Engine.Current.Input.Actions.SetBindings(names[(int)action], with);
        else ownBindings[(int)action] = [.. with];
    }

    public bool Held(CharacterAction action) => held[(int)action];

    public bool Pressed(CharacterAction action) => pressed[(int)action];

    public bool Released(CharacterAction action) => released[(int)action];

    /// <summary>Sets a named virtual axis (an on-screen stick's deflection); it keeps its value until set again.</summary>
    public void SetAxis(string name, float value) => Engine.Current.Input.Virtual.SetAxis(name, float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f);

    /// <summary>Holds or lets go the virtual button of an action's name.</summary>
    public void SetButton(string name, bool down)
    {
        VirtualInput v = Engine.Current.Input.Virtual;
        if (down) v.SetButtonDown(name);
        else v.SetButtonUp(name);
    }

    void IEngineSystem.BeginFrame()
    {
        InputState input = Engine.Current.Input;
        InputActions actions = input.Actions;
        VirtualInput virtualInput = input.Virtual;

        var move = new Vector2(
            (actions.GetAxis(InputActions.Horizontal) ?? 0f) + virtualInput.GetAxis(MoveHorizontalAxis),
            (actions.GetAxis(InputActions.Vertical) ?? 0f) + virtualInput.GetAxis(MoveVerticalAxis));
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        Move = move;

        float dt = Engine.Current.Time.UnscaledDeltaTime;
        Vector2 look = new Vector2(virtualInput.GetAxis(LookHorizontalAxis), virtualInput.GetAxis(LookVerticalAxis)) * VirtualLookScale
            + new Vector2(input.GamepadAxisAny(GamepadAxis.RightX), input.GamepadAxisAny(GamepadAxis.RightY)) * (StickLookScale * dt);
        // A window's pointer settles over its first frames (it may report the corner, then where it
        // really is); those jumps are not the player looking round.
        float clock = (float)Engine.Current.Time.UnscaledTime;
        if (pointerSince < 0f && HasPointerNews(input)) pointerSince = clock;
        if (MouseLook && pointerSince >= 0f && clock - pointerSince > MouseSettleTime) look += new Vector2(input.PointerDelta.X, -input.PointerDelta.Y);
        Look = look;

        if (input.GetMouseButtonDown(MouseButton.Left)) pressOnControl = !input.PointerLocked && IsControlAt(input.PointerPosition);
        else if (!input.GetMouseButton(MouseButton.Left)) pressOnControl = false;

        for (int a = 0; a < ActionCount; a++)
        {
            string name = names[a];
            bool now = virtualInput.GetButton(name), down = virtualInput.GetButtonDown(name);
            if (pressOnControl && a is (int)CharacterAction.Fire or (int)CharacterAction.Aim)
            {
                // Only the on-screen buttons count while the mouse is busy with the interface.
            }
            else if (ownBindings[a] is { } own)
            {
                foreach (InputBinding b in own) now |= Read(input, b);
                down |= now && !held[a];
            }
            else
            {
                now |= actions.Get(name);
                down |= actions.GetDown(name);
            }
            released[a] = held[a] && !now && !down;
            pressed[a] = down;
            held[a] = now || down;
        }
    }

    private void Name(CharacterAction action, string name, params InputBinding[] own)
    {
        names[(int)action] = name;
        if (own.Length > 0) ownBindings[(int)action] = own;
    }

    private static bool Read(InputState input, InputBinding b) => b.Kind switch
    {
        InputBindingKind.Key => input.GetKey((Key)b.Code),
        InputBindingKind.Mouse => input.GetMouseButton((MouseButton)b.Code),
        InputBindingKind.GamepadButton => input.GamepadButtonAny((GamepadButton)b.Code),
        InputBindingKind.GamepadAxis => input.GamepadAxisAny((GamepadAxis)b.Code) * (b.Negative ? -1f : 1f) > 0.5f,
        _ => false,
    };

    private static bool IsControlAt(Vector2 screenPoint)
    {
        UiEventSystem? ui = Engine.Current.GetSystem<UiEventSystem>();
        GameObject? hit = ui?.Raycast(screenPoint);
        // Anything of the interface that takes the pointer: buttons and sliders, the on-screen pads
        // and pedals, and a dialog's backdrop, which stands between the pointer and the world.
        return hit is not null;
    }

    private static bool HasPointerNews(InputState input)
    {
        foreach (InputEvent e in input.Events)
        {
            if (e.Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp) return true;
        }
        return false;
    }
}
