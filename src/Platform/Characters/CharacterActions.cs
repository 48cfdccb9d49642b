using System.Numerics;

namespace ConcreteCrown.Platform;

/// <summary>
/// The character controls of the current engine: named actions with rebindable bindings, the
/// movement and look axes read from WASD, arrows and the mouse, and the named virtual axes and
/// buttons that on-screen sticks and pads publish ("Horizontal"/"Vertical" move, "Mouse X"/"Mouse Y" look).
/// </summary>
public sealed class CharacterActions : IEngineSystem
{
    public const string MoveHorizontalAxis = "Horizontal";
    public const string MoveVerticalAxis = "Vertical";
    public const string LookHorizontalAxis = "Mouse X";
    public const string LookVerticalAxis = "Mouse Y";

    private static readonly int ActionCount = Enum.GetValues<CharacterAction>().Length;

    private readonly Dictionary<string, float> axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> virtualButtons = new(StringComparer.Ordinal);
    private readonly HashSet<string> virtualPressed = new(StringComparer.Ordinal);
    private readonly InputBinding[][] bindings = new InputBinding[ActionCount][];
    private readonly bool[] held = new bool[ActionCount];
    private readonly bool[] pressed = new bool[ActionCount];
    private readonly bool[] released = new bool[ActionCount];
    private float pointerSince = -1f;

    public CharacterActions()
    {
        Bind(CharacterAction.Jump, InputBinding.Of(Key.Space), InputBinding.Virtual("Jump"));
        Bind(CharacterAction.Crouch, InputBinding.Of(Key.C), InputBinding.Of(Key.LeftControl), InputBinding.Virtual("Crouch"));
        Bind(CharacterAction.Sprint, InputBinding.Of(Key.LeftShift), InputBinding.Virtual("Sprint"));
        Bind(CharacterAction.Walk, InputBinding.Of(Key.LeftAlt));
        Bind(CharacterAction.Fire, InputBinding.Of(MouseButton.Left), InputBinding.Virtual("Fire"));
        Bind(CharacterAction.Aim, InputBinding.Of(MouseButton.Right), InputBinding.Virtual("Aim"));
        Bind(CharacterAction.Reload, InputBinding.Of(Key.R), InputBinding.Virtual("Reload"));
        Bind(CharacterAction.NextWeapon, InputBinding.Of(Key.Q), InputBinding.Virtual("NextWeapon"));
        Bind(CharacterAction.Holster, InputBinding.Of(Key.H), InputBinding.Virtual("Holster"));
        Bind(CharacterAction.Melee, InputBinding.Of(Key.F), InputBinding.Virtual("Melee"));
        Bind(CharacterAction.Use, InputBinding.Of(Key.E), InputBinding.Virtual("Action"));
    }

    /// <summary>The controls of the current engine, made on first use.</summary>
    public static CharacterActions Current => Engine.Current.GetOrAddSystem(static () => new CharacterActions());

    /// <summary>Movement: x right, y forward, each in [-1, 1], keys and stick together.</summary>
    public Vector2 Move { get; private set; }

    /// <summary>Look this frame: mouse movement in pixels plus the virtual look axes (scaled by <see cref="VirtualLookScale"/>).</summary>
    public Vector2 Look { get; private set; }

    /// <summary>Pixels of mouse movement a full virtual look deflection stands for, per frame.</summary>
    public float VirtualLookScale { get; set; } = 12f;

    /// <summary>Seconds after the pointer first reports in during which its moves are not taken as look.</summary>
    public float MouseSettleTime { get; set; } = 0.25f;

    /// <summary>False ignores the mouse for look (when a pointer is needed for the interface).</summary>
    public bool MouseLook { get; set; } = true;

    public void Bind(CharacterAction action, params InputBinding[] with) => bindings[(int)action] = [.. with];

    public IReadOnlyList<InputBinding> BindingsOf(CharacterAction action) => bindings[(int)action];

    public bool Held(CharacterAction action) => held[(int)action];

    public bool Pressed(CharacterAction action) => pressed[(int)action];

    public bool Released(CharacterAction action) => released[(int)action];

    /// <summary>Sets a named axis (an on-screen stick's deflection); it keeps its value until set again.</summary>
    public void SetAxis(string name, float value) => axes[name] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;

    public float GetAxis(string name) => axes.TryGetValue(name, out float v) ? v : 0f;

    /// <summary>Holds or lets go a named on-screen button.</summary>
    public void SetButton(string name, bool down)
    {
        bool was = virtualButtons.TryGetValue(name, out bool w) && w;
        virtualButtons[name] = down;
        if (down && !was) virtualPressed.Add(name);
    }

    void IEngineSystem.BeginFrame()
    {
        InputState input = Engine.Current.Input;
        float x = 0f, y = 0f;
        if (input.GetKey(Key.D) || input.GetKey(Key.Right)) x += 1f;
        if (input.GetKey(Key.A) || input.GetKey(Key.Left)) x -= 1f;
        if (input.GetKey(Key.W) || input.GetKey(Key.Up)) y += 1f;
        if (input.GetKey(Key.S) || input.GetKey(Key.Down)) y -= 1f;
        var move = new Vector2(x + GetAxis(MoveHorizontalAxis), y + GetAxis(MoveVerticalAxis));
        if (move.LengthSquared() > 1f) move = Vector2.Normalize(move);
        Move = move;

        Vector2 look = new Vector2(GetAxis(LookHorizontalAxis), GetAxis(LookVerticalAxis)) * VirtualLookScale;
        // A window's pointer settles over its first frames (it may report the corner, then where it
        // really is); those jumps are not the player looking round.
        float clock = (float)Engine.Current.Time.UnscaledTime;
        if (pointerSince < 0f && HasPointerNews(input)) pointerSince = clock;
        if (MouseLook && pointerSince >= 0f && clock - pointerSince > MouseSettleTime) look += new Vector2(input.PointerDelta.X, -input.PointerDelta.Y);
        Look = look;

        for (int a = 0; a < ActionCount; a++)
        {
            bool now = false, down = false;
            foreach (InputBinding b in bindings[a])
            {
                if (b.Key != Key.None)
                {
                    now |= input.GetKey(b.Key);
                    down |= input.GetKeyDown(b.Key);
                }
                if (b.Button is MouseButton mb)
                {
                    now |= input.GetMouseButton(mb);
                    down |= input.GetMouseButtonDown(mb);
                }
                if (b.VirtualButton is { } name)
                {
                    now |= virtualButtons.TryGetValue(name, out bool v) && v;
                    down |= virtualPressed.Contains(name);
                }
            }
            released[a] = held[a] && !now && !down;
            pressed[a] = down || (now && !held[a]);
            held[a] = now || down;
        }
        virtualPressed.Clear();
    }

    private static bool HasPointerNews(InputState input)
    {
        foreach (InputEvent e in input.Events)
        {
            if (e.Kind is InputEventKind.PointerMove or InputEventKind.PointerDown or InputEventKind.PointerUp) return true;
        }
        return false;
    }

    void IEngineSystem.SceneUnloaded(Scene scene)
    {
        axes.Clear();
        virtualButtons.Clear();
        virtualPressed.Clear();
    }
}
