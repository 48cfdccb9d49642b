namespace ConcreteCrown.Game.Services;

/// <summary>The store whose list the more-games feed is read for: 0 and 1 sit under "Android", 2 under "iOS".</summary>
public enum Store
{
    PlayStore = 0,
    AppGallery = 1,
    AppStore = 2,
}
