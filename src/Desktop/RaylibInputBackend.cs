/*
 * Polls raylib once a frame and appends what changed to the caller's event list. Poll goes through
 * keys, pointer, mouse buttons, wheel and gamepads in that order, and holds each reading against
 * the state kept from earlier polls, so a steady input adds nothing. Key presses missed between
 * frames come from raylib's own queue, and missed mouse clicks from the raw click counts, where
 * that source could be opened. The static tables fix the index under which each key's and pad
 * button's state is stored.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using PlatformGamepadAxis = ConcreteCrown.Platform.Input.GamepadAxis;
using PlatformGamepadButton = ConcreteCrown.Platform.Input.GamepadButton;
using PlatformKey = ConcreteCrown.Platform.Input.Key;
using PlatformMouseButton = ConcreteCrown.Platform.Input.MouseButton;
using RaylibMouseButton = Raylib_cs.MouseButton;

namespace ConcreteCrown.Desktop;

/// <summary>
/// Turns raylib's keyboard, mouse and gamepad states into the engine's events, by comparing with
/// the last frame; mouse clicks too quick to be seen held still count (<see cref="ButtonEdges"/>).
/// </summary>
internal sealed class RaylibInputBackend : IInputBackend, IDisposable
{
    private const int Pads = InputState.MaxGamepads;

    // Smaller axis changes are the stick's own jitter and would flood the frame with events.
    private const float AxisStep = 0.004f;

    /// <summary>
    /// Must stay above KeyIndex: static fields are initialised in the order they are written, and
    /// KeyIndex is built from this one.
    /// </summary>
    private static readonly (PlatformKey Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();

    /// <summary>
    /// Finds a key's index in KeyMap, and so in wasDown, from raylib's code. A raylib key listed
    /// twice in the map would make ToDictionary throw while the class initialises.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, int> KeyIndex = KeyMap.Select((k, i) => (k.Raylib, i)).ToDictionary(p => p.Raylib, p => p.i);

    /// <summary>
    /// A button's position here is its index in padButtons. The analogue triggers are not listed,
    /// as PollGamepad reads them as axes.
    /// </summary>
    private static readonly (PlatformGamepadButton Button, Raylib_cs.GamepadButton Raylib)[] PadButtons =
    [
        (PlatformGamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (PlatformGamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (PlatformGamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (PlatformGamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (PlatformGamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (PlatformGamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (PlatformGamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (PlatformGamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (PlatformGamepadButton.Guide, Raylib_cs.GamepadButton.Middle),
        (PlatformGamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (PlatformGamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (PlatformGamepadButton.DPadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (PlatformGamepadButton.DPadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (PlatformGamepadButton.DPadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (PlatformGamepadButton.DPadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private readonly bool[] wasDown = new bool[KeyMap.Length];
    private readonly ButtonEdges mouseButtons = new(X11RawClicks.Buttons);
    /// <summary>
    /// The held state as of the last poll, kept for UnseenClicks, which needs both ends of the
    /// frame.
    /// </summary>
    private readonly bool[] mouseHeldBefore = new bool[X11RawClicks.Buttons];
    private readonly int[] rawPresses = new int[X11RawClicks.Buttons];
    private readonly int[] rawReleases = new int[X11RawClicks.Buttons];
    /// <summary>
    /// Null when there is no raw source; the two count arrays then stay at zero and no unseen click
    /// is ever found.
    /// </summary>
    private readonly X11RawClicks? rawClicks = X11RawClicks.Open();
    private readonly bool[] padWasAvailable = new bool[Pads];
    private readonly ButtonEdges[] padButtons = [.. Enumerable.Range(0, Pads).Select(_ => new ButtonEdges(PadButtons.Length))];
    private readonly float[,] padAxisWas = new float[Pads, GamepadState.AxisCount];
    /// <summary>
    /// NaN equals nothing, so the first poll reports the pointer's position wherever it is.
    /// </summary>
    private Vector2 lastMouse = new(float.NaN);

    public void Dispose() => rawClicks?.Dispose();

    /// <summary>
    /// Adds to the list without clearing it. The pointer's move goes in before the clicks, which
    /// carry the same position.
    /// </summary>
    public void Poll(List<InputEvent> into)
    {
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = Raylib.IsKeyDown(KeyMap[i].Raylib);
            if (down == wasDown[i]) continue;
            wasDown[i] = down;
            into.Add(down ? InputEvent.KeyDown(KeyMap[i].Key) : InputEvent.KeyUp(KeyMap[i].Key));
        }
        // A key pressed and let go between two frames never shows as held; raylib still queues the press.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            // A key marked as down had its KeyDown from the loop above, so its queued press is
            // skipped; only keys that read as up get the pair. Codes outside the map are dropped.
            if (!KeyIndex.TryGetValue((KeyboardKey)code, out int i) || wasDown[i]) continue;
            into.Add(InputEvent.KeyDown(KeyMap[i].Key));
            into.Add(InputEvent.KeyUp(KeyMap[i].Key));
        }
        Vector2 mouse = Raylib.GetMousePosition();
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            into.Add(InputEvent.PointerMove(mouse));
        }
        rawClicks?.Take(rawPresses, rawReleases);
        // Clicks elsewhere on the screen are the server's too; only those on the window in front count.
        bool clicksAreOurs = Raylib.IsWindowFocused() && Raylib.IsCursorOnScreen();
        for (int b = 0; b < X11RawClicks.Buttons; b++)
        {
            // The index is cast straight to both button enums, so their numbering has to agree;
            // pad buttons go through a table instead.
            bool held = Raylib.IsMouseButtonDown((RaylibMouseButton)b);
            int unseen = clicksAreOurs ? UnseenClicks(mouseHeldBefore[b], held, rawPresses[b], rawReleases[b]) : 0;
            // Updated even while clicks are not ours, so that the next comparison starts from the
            // true state.
            mouseHeldBefore[b] = held;
            Add(into, mouseButtons.Poll(b, held, unseen), InputEvent.PointerDown(mouse, (PlatformMouseButton)b), InputEvent.PointerUp(mouse, (PlatformMouseButton)b));
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) into.Add(InputEvent.Scroll(wheel));
        for (int pad = 0; pad < Pads; pad++) PollGamepad(pad, into);
    }

    private void PollGamepad(int pad, List<InputEvent> into)
    {
        bool available = Raylib.IsGamepadAvailable(pad);
        // The connection event goes in ahead of anything else from the pad. On a disconnect the
        // remembered state is reset without adding button or axis events, so a pad plugged in
        // again is compared with axes at 0.
        if (available != padWasAvailable[pad])
        {
            padWasAvailable[pad] = available;
            into.Add(available ? InputEvent.GamepadConnected(pad) : InputEvent.GamepadDisconnected(pad));
            if (!available)
            {
                padButtons[pad].Clear();
                for (int a = 0; a < GamepadState.AxisCount; a++) padAxisWas[pad, a] = 0f;
            }
        }
        if (!available) return;
        for (int b = 0; b < PadButtons.Length; b++)
        {
            ButtonEdge edge = padButtons[pad].Poll(b, Raylib.IsGamepadButtonDown(pad, PadButtons[b].Raylib));
            Add(into, edge, InputEvent.GamepadButtonDown(pad, PadButtons[b].Button), InputEvent.GamepadButtonUp(pad, PadButtons[b].Button));
        }
        for (int a = 0; a < GamepadState.AxisCount; a++)
        {
            // Both enums are indexed by the same number, so their axis order must match. For a
            // trigger, raw -1, 0 and 1 become 0, 0.5 and 1.
            float raw = Raylib.GetGamepadAxisMovement(pad, (Raylib_cs.GamepadAxis)a);
            // raylib's sticks grow downwards and its triggers rest at -1; the engine's sticks grow upwards and its triggers rest at 0.
            float value = (PlatformGamepadAxis)a switch
            {
                PlatformGamepadAxis.LeftY or PlatformGamepadAxis.RightY => -raw,
                PlatformGamepadAxis.LeftTrigger or PlatformGamepadAxis.RightTrigger => (raw + 1f) * 0.5f,
                _ => raw,
            };
            // Compared with the last value reported, not the last one read, so slow movement adds
            // up until it counts: after 0.500, a reading of 0.503 is skipped and 0.505 is sent.
            if (MathF.Abs(value - padAxisWas[pad, a]) < AxisStep) continue;
            padAxisWas[pad, a] = value;
            into.Add(InputEvent.GamepadAxisMoved(pad, (PlatformGamepadAxis)a, value));
        }
    }

    /// <summary>
    /// How many whole clicks the server reported that the held state, read at this frame and the
    /// last, cannot show: every press matched by a release, less the one press or release the
    /// state itself shows.
    /// </summary>
    internal static int UnseenClicks(bool heldBefore, bool heldNow, int presses, int releases)
    {
        // The press that left the button held is already visible in the state. Up before, down
        // now, with 2 presses and 1 release: one press is taken off, and the remaining pair is 1
        // unseen click.
        if (!heldBefore && heldNow) presses--;
        if (heldBefore && !heldNow) releases--;
        // A whole click needs both halves, hence the smaller count. It can reach -1 when the state
        // shows a change the raw counts lack, so it is held at 0.
        return Math.Max(0, Math.Min(presses, releases));
    }

    private static void Add(List<InputEvent> into, ButtonEdge edge, InputEvent down, InputEvent up)
    {
        // Up goes first so that UpThenDown leaves the button down once the events are read in
        // order. Any edge not named here adds nothing.
        if (edge is ButtonEdge.Up or ButtonEdge.UpThenDown) into.Add(up);
        if (edge is ButtonEdge.Down or ButtonEdge.UpThenDown) into.Add(down);
    }

    /// <summary>
    /// Lists the keys that Poll watches; a key missing here yields no events. The loops rely on
    /// both enums numbering letters, digits and function keys consecutively, so that offset 25 from
    /// A is Z in each.
    /// </summary>
    private static (PlatformKey, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(PlatformKey, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((PlatformKey.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((PlatformKey.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((PlatformKey.F1 + i, KeyboardKey.F1 + i));
        map.AddRange([
            (PlatformKey.Space, KeyboardKey.Space), (PlatformKey.Enter, KeyboardKey.Enter), (PlatformKey.Escape, KeyboardKey.Escape),
            (PlatformKey.Tab, KeyboardKey.Tab), (PlatformKey.Backspace, KeyboardKey.Backspace), (PlatformKey.Delete, KeyboardKey.Delete),
            (PlatformKey.Insert, KeyboardKey.Insert), (PlatformKey.Home, KeyboardKey.Home), (PlatformKey.End, KeyboardKey.End),
            (PlatformKey.PageUp, KeyboardKey.PageUp), (PlatformKey.PageDown, KeyboardKey.PageDown),
            (PlatformKey.Up, KeyboardKey.Up), (PlatformKey.Down, KeyboardKey.Down), (PlatformKey.Left, KeyboardKey.Left), (PlatformKey.Right, KeyboardKey.Right),
            (PlatformKey.LeftShift, KeyboardKey.LeftShift), (PlatformKey.RightShift, KeyboardKey.RightShift),
            (PlatformKey.LeftControl, KeyboardKey.LeftControl), (PlatformKey.RightControl, KeyboardKey.RightControl),
            (PlatformKey.LeftAlt, KeyboardKey.LeftAlt), (PlatformKey.RightAlt, KeyboardKey.RightAlt),
            (PlatformKey.Minus, KeyboardKey.Minus), (PlatformKey.Equal, KeyboardKey.Equal),
            (PlatformKey.LeftBracket, KeyboardKey.LeftBracket), (PlatformKey.RightBracket, KeyboardKey.RightBracket),
            (PlatformKey.Semicolon, KeyboardKey.Semicolon), (PlatformKey.Apostrophe, KeyboardKey.Apostrophe),
            (PlatformKey.Comma, KeyboardKey.Comma), (PlatformKey.Period, KeyboardKey.Period), (PlatformKey.Slash, KeyboardKey.Slash),
            (PlatformKey.Backslash, KeyboardKey.Backslash), (PlatformKey.Grave, KeyboardKey.Grave),
        ]);
        return [.. map];
    }
}
