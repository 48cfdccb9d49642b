using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// The back key (Escape) in the menu: it closes an open alert, leaves a page for the main page,
/// and on the main page opens the exit page, as players of desktop games expect.
/// </summary>
public sealed class MenuBackKey : Behaviour
{
    public ScrollSnapRect? menu;
    public AlertBox? alert;

    /// <summary>While it waits for a key, Escape belongs to it.</summary>
    public KeyBindingsPanel? keyBindings;

    private bool keyBindingsWaitedLastFrame;

    protected override void Update()
    {
        // Escape that cancelled a rebinding this frame or the last is not a step back.
        bool waiting = keyBindings != null && keyBindings.Waiting >= 0;
        bool skip = waiting || keyBindingsWaitedLastFrame;
        keyBindingsWaitedLastFrame = waiting;
        if (skip || !Input.BackPressed || menu == null || ServiceOverlays.Covering()) return;
        if (alert != null && alert.GameObject.ActiveSelf)
        {
            alert.DoAction();
            return;
        }
        menu.OpenScreen((int)(menu.CurrentPage == (int)Page.Main ? Page.Exit : Page.Main));
    }
}
