/*
 * Names gamepad buttons and axes and holds one pad's state, with the enum values as array indexes.
 * BeginFrame has to run before a frame's Down and Up calls: it clears the previous frame's edges
 * and carries out releases put off until now. The getters then read the result.
 */
namespace ConcreteCrown.Platform.Input;

/// <summary>Gamepad buttons by place: South is the bottom face button (A or cross).</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Back,
    Start,
    Guide,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

/// <summary>Gamepad axes: sticks -1..1 with right and up positive, triggers 0..1.</summary>
public enum GamepadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}

/// <summary>What one gamepad holds this frame.</summary>
public sealed class GamepadState
{
    /// <summary>
    /// Relies on DPadRight staying the last member; its value 14 gives 15 buttons. AxisCount
    /// depends on RightTrigger in the same way.
    /// </summary>
    public const int ButtonCount = (int)GamepadButton.DPadRight + 1;
    public const int AxisCount = (int)GamepadAxis.RightTrigger + 1;

    /// <summary>Stick positions nearer the centre than this read as 0 (worn sticks rest a little off centre).</summary>
    public const float DeadZone = 0.15f;

    internal readonly bool[] Held = new bool[ButtonCount];
    internal readonly bool[] Pressed = new bool[ButtonCount];
    internal readonly bool[] Released = new bool[ButtonCount];
    internal readonly bool[] ReleaseNextFrame = new bool[ButtonCount];
    internal readonly float[] Raw = new float[AxisCount];

    public bool Connected { get; internal set; }

    public bool GetButton(GamepadButton button) => Held[(int)button];

    public bool GetButtonDown(GamepadButton button) => Pressed[(int)button];

    public bool GetButtonUp(GamepadButton button) => Released[(int)button];

    /// <summary>The axis with the dead zone taken out of the sticks (radially) and of the triggers.</summary>
    public float GetAxis(GamepadAxis axis)
    {
        switch (axis)
        {
            case GamepadAxis.LeftTrigger:
            case GamepadAxis.RightTrigger:
                float t = Raw[(int)axis];
                // Triggers use half the dead zone, 0.075, and the rest is stretched to 0..1: raw
                // 0.5375 reads as 0.5.
                return t <= DeadZone * 0.5f ? 0f : Math.Clamp((t - DeadZone * 0.5f) / (1f - DeadZone * 0.5f), 0f, 1f);
            default:
                int first = axis is GamepadAxis.LeftX or GamepadAxis.LeftY ? (int)GamepadAxis.LeftX : (int)GamepadAxis.RightX;
                // Needs each stick's Y declared right after its X.
                float x = Raw[first], y = Raw[first + 1];
                float length = MathF.Sqrt(x * x + y * y);
                if (length <= DeadZone) return 0f;
                // Scales by the stick's whole length, so direction is kept: x = 0.575 with y = 0
                // reads as 0.5, and a full (1,1) as about 0.71 each.
                float scale = MathF.Min(1f, (length - DeadZone) / (1f - DeadZone)) / length;
                return Math.Clamp(Raw[(int)axis] * scale, -1f, 1f);
        }
    }

    internal void BeginFrame()
    {
        Array.Clear(Pressed);
        Array.Clear(Released);
        for (int b = 0; b < ButtonCount; b++)
        {
            if (!ReleaseNextFrame[b]) continue;
            ReleaseNextFrame[b] = false;
            Held[b] = false;
            Released[b] = true;
        }
    }

    internal void Down(int b)
    {
        // The cast turns negative indexes into large ones, so one test covers both ends.
        if ((uint)b >= ButtonCount) return;
        if (!Held[b]) Pressed[b] = true;
        Held[b] = true;
        // A new press cancels a pending release, so down, up, down within one frame stays held.
        ReleaseNextFrame[b] = false;
    }

    internal void Up(int b)
    {
        if ((uint)b >= ButtonCount) return;
        // A press from this same frame stays held until the next BeginFrame, so a quick tap is
        // still seen.
        if (Pressed[b]) ReleaseNextFrame[b] = true;
        else if (Held[b])
        {
            Held[b] = false;
            Released[b] = true;
        }
    }

    internal void ReleaseAll()
    {
        for (int b = 0; b < ButtonCount; b++)
        {
            // Goes through the next BeginFrame so that Released is reported; axes drop to 0 at
            // once.
            if (Held[b]) ReleaseNextFrame[b] = true;
        }
        Array.Clear(Raw);
    }
}
