/*
 * Tracks a press through the pointer events and passes each change to the Held callback, with
 * IsHeld set first so the callback reads the new state.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>An on-screen button that reports being held: true on press, false on release.</summary>
public sealed class HoldButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action<bool>? Held { get; set; }

    public bool IsHeld { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        IsHeld = true;
        Held?.Invoke(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        IsHeld = false;
        Held?.Invoke(false);
    }

    protected override void OnDisable()
    {
        // Hiding the button in mid-press ends the hold here, and a button that was not held
        // reports nothing.
        if (!IsHeld) return;
        IsHeld = false;
        Held?.Invoke(false);
    }
}
