using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// The HUD's modal panels in the order they opened: the newest is drawn on top and is the only one
/// that takes the pointer, so a result dialog that opens over the death panel can be answered at
/// once. A panel leaves the stack when it closes, and the one below takes the pointer again. The
/// panels that end a moment of play (outcomes, death, arrest) stay above the offer and the pause
/// menu, whichever opened last.
/// </summary>
public sealed class ModalStack
{
    private readonly List<ModalPanel> open = [];

    public ModalPanel? Top => open.Count > 0 ? open[^1] : null;

    public int Count => open.Count;

    public bool IsOpen(GameObject? panel)
    {
        if (panel == null) return false;
        foreach (ModalPanel p in open)
        {
            if (p.GameObject == panel) return true;
        }
        return false;
    }

    /// <summary>True when <paramref name="panel"/> is the top of the stack.</summary>
    public bool IsTop(GameObject? panel) => panel != null && Top is { } top && top.GameObject == panel;

    internal void Push(ModalPanel panel)
    {
        open.Remove(panel);
        int at = open.Count;
        while (at > 0 && open[at - 1].Layer > panel.Layer) at--;
        open.Insert(at, panel);
        for (int i = at; i < open.Count; i++) open[i].Transform.SetAsLastSibling();
        Refresh();
    }

    internal void Remove(ModalPanel panel)
    {
        if (open.Remove(panel)) Refresh();
    }

    private void Refresh()
    {
        for (int i = 0; i < open.Count; i++) open[i].SetOnTop(i == open.Count - 1);
    }
}
