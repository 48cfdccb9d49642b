namespace ConcreteCrown.Game.Frontend;

/// <summary>The main menu's pages, in the order they sit in its paged scroll view.</summary>
public enum Page
{
    Exit = 0,
    Main = 1,
    Settings = 2,
    Statistics = 3,
    MoreGames = 4,
    Shop = 5,
    Missions = 6,
}
