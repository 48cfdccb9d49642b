using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop;

/// <summary>
/// Captures the mouse while the game asks for it (mouse look that never meets the screen's edge),
/// and gives it back for dialogs, menus and whenever the window is not in front.
/// </summary>
internal sealed class PointerCapture
{
    private bool captured;

    public void Apply(InputState input, bool focused)
    {
        bool want = input.PointerLockRequested && focused;
        if (want == captured) return;
        captured = want;
        if (want) Raylib.DisableCursor();
        else Raylib.EnableCursor();
        input.PointerLocked = want;
    }
}
