using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using PlatformKey = ConcreteCrown.Platform.Key;
using PlatformMouseButton = ConcreteCrown.Platform.MouseButton;
using RaylibMouseButton = Raylib_cs.MouseButton;

namespace ConcreteCrown.Desktop;

/// <summary>Turns raylib's keyboard and mouse states into the engine's events, by comparing with the last frame.</summary>
internal sealed class RaylibInputBackend : IInputBackend
{
    private static readonly (PlatformKey Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    private readonly bool[] wasDown = new bool[KeyMap.Length];
    private readonly bool[] buttonWasDown = new bool[3];
    private Vector2 lastMouse = new(float.NaN);

    public void Poll(List<InputEvent> into)
    {
        for (int i = 0; i < KeyMap.Length; i++)
        {
            bool down = Raylib.IsKeyDown(KeyMap[i].Raylib);
            if (down == wasDown[i]) continue;
            wasDown[i] = down;
            into.Add(down ? InputEvent.KeyDown(KeyMap[i].Key) : InputEvent.KeyUp(KeyMap[i].Key));
        }
        Vector2 mouse = Raylib.GetMousePosition();
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            into.Add(InputEvent.PointerMove(mouse));
        }
        for (int b = 0; b < 3; b++)
        {
            bool down = Raylib.IsMouseButtonDown((RaylibMouseButton)b);
            if (down == buttonWasDown[b]) continue;
            buttonWasDown[b] = down;
            into.Add(down ? InputEvent.PointerDown(mouse, (PlatformMouseButton)b) : InputEvent.PointerUp(mouse, (PlatformMouseButton)b));
        }
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f) into.Add(InputEvent.Scroll(wheel));
    }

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
