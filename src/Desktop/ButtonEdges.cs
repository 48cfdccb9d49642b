namespace ConcreteCrown.Desktop;

/// <summary>What a polled button did since the last poll, as the engine's events should show it.</summary>
internal enum ButtonEdge
{
    None,
    Down,
    Up,

    /// <summary>A quick click's release falls due while the button is held again.</summary>
    UpThenDown,
}

/// <summary>
/// Turns buttons read by state (held or not, once a frame) into presses and releases, keeping the
/// clicks that start and end between two frames: a touchpad tap or a quick click leaves the button
/// up on both frames, so the state never shows it, and only another source (the display server's
/// own button events) tells it happened. Each such click becomes a press on one frame and a release
/// on the next, so whatever reads "pressed this frame" sees it, and two quick clicks count twice.
/// </summary>
internal sealed class ButtonEdges
{
    // More clicks than this between two frames are not a player clicking.
    private const int MostQueuedClicks = 4;

    private readonly bool[] down;
    private readonly bool[] releaseDue;
    private readonly int[] quickClicksDue;

    // A press the held state showed while a quick click's press went out in its place.
    private readonly bool[] pressOwed;

    public ButtonEdges(int buttons)
    {
        down = new bool[buttons];
        releaseDue = new bool[buttons];
        quickClicksDue = new int[buttons];
        pressOwed = new bool[buttons];
    }

    /// <param name="button">Which button.</param>
    /// <param name="heldNow">Whether the button is held now.</param>
    /// <param name="unseenClicks">Whole clicks (press and release) since the last frame that the held state did not show.</param>
    public ButtonEdge Poll(int button, bool heldNow, int unseenClicks = 0)
    {
        quickClicksDue[button] = Math.Min(quickClicksDue[button] + Math.Max(0, unseenClicks), MostQueuedClicks);
        if (releaseDue[button])
        {
            releaseDue[button] = false;
            down[button] = heldNow;
            // The press the state showed while an earlier quick click went first has come and gone meanwhile: it is a quick click now.
            if (pressOwed[button] && !heldNow) quickClicksDue[button] = Math.Min(quickClicksDue[button] + 1, MostQueuedClicks);
            pressOwed[button] = false;
            return heldNow ? ButtonEdge.UpThenDown : ButtonEdge.Up;
        }
        if (heldNow && !down[button] && quickClicksDue[button] > 0)
        {
            // A quick click came and went before this press (a double click over a slow frame): it goes first, the press follows with its release.
            quickClicksDue[button]--;
            down[button] = true;
            releaseDue[button] = true;
            pressOwed[button] = true;
            return ButtonEdge.Down;
        }
        if (heldNow != down[button])
        {
            down[button] = heldNow;
            return heldNow ? ButtonEdge.Down : ButtonEdge.Up;
        }
        if (heldNow || quickClicksDue[button] == 0) return ButtonEdge.None;
        quickClicksDue[button]--;
        down[button] = true;
        releaseDue[button] = true;
        return ButtonEdge.Down;
    }

    /// <summary>Forgets every button, as when a gamepad is unplugged.</summary>
    public void Clear()
    {
        Array.Clear(down);
        Array.Clear(releaseDue);
        Array.Clear(quickClicksDue);
        Array.Clear(pressOwed);
    }
}
