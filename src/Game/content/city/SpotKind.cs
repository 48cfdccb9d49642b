namespace ConcreteCrown.Game.Content.City;

/// <summary>What a named spot of the city is for.</summary>
public enum SpotKind
{
    MissionPoint = 0,
    WeaponStore = 1,
    Door = 2,
    Gift = 3,
    MissionSite = 4,
    ParkedCar = 5,
    ParkedBike = 6,
    PlayerSpawn = 7,
    TankSpawn = 8,
    HelicopterSpawn = 9,
    PolicePatrol = 10,
}
