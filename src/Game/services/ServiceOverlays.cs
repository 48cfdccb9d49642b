namespace ConcreteCrown.Game.Services;

/// <summary>
/// Whether an ad card, a pop-up question or a house ad covers the screen: while one does, the back
/// key and the pause key are its own, and the menu or game behind it does not also step back.
/// </summary>
public static class ServiceOverlays
{
    public static bool Covering()
    {
        if (!Engine.HasCurrent) return false;
        LocalAdCard? card = Engine.Current.GetSystem<LocalAdStand>()?.Showing;
        if (card != null && !card.IsDestroyed) return true;
        return GameObject.FindObjectOfType<PopupDialog>() is not null || GameObject.FindObjectOfType<CustomAd>() is not null;
    }
}
