namespace ConcreteCrown.Game.Content.City;

/// <summary>The free-roam mission offered at a mission point; values match the game's level kinds.</summary>
public enum MissionPointKind
{
    Ultimate_Killing = 0,
    Kill_Gangsters = 1,
    Vehicle_Steeling_Roaming = 2,
    Bike_Steeling_Roaming = 3,
}
