using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// Keeps the character model behind the menu in step with the page: the shop shows the character
/// of its page, the main and statistics pages the selected character, and the other pages none.
/// </summary>
public sealed class MenuStage : Behaviour
{
    public UIController? controller;
    public ScrollSnapRect? menuScroller;
    public ScrollSnapRect? shopScroller;

    /// <summary>The character model shown now, -1 for none.</summary>
    public int Shown { get; private set; } = -1;

    protected override void LateUpdate()
    {
        if (controller == null || menuScroller == null) return;
        int want = (Page)menuScroller.CurrentPage switch
        {
            Page.Shop => shopScroller != null ? shopScroller.CurrentPage : -1,
            Page.Main or Page.Statistics => Flow.Session.GameSession.Current.CurrentPlayer,
            _ => -1,
        };
        if (want == Shown) return;
        Shown = want;
        controller.ActiveShopPlayer(want);
    }
}
