namespace ConcreteCrown.Game.Content.Models;

/// <summary>The names under which the models built in code are registered in <c>Resources</c>.</summary>
public static class ModelNames
{
    /// <summary>A playable character's template is this prefix followed by the character's name ("Character Vince").</summary>
    public const string CharacterPrefix = "Character ";

    public const string Civilian = "Civilian";
    public const string Gangster = "Gangster";
    public const string Soldier = "Soldier";
    public const string PoliceOfficer = "PoliceOfficer";
    public const string StoreKeeper = "StoreKeeper";

    public const string Sedan = "Sedan";
    public const string SportsCar = "SportsCar";
    public const string Pickup = "Pickup";
    public const string Van = "Van";
    public const string PoliceCar = "PoliceCar";
    public const string Bike = "Bike";
    public const string Tank = "Tank";
    public const string Helicopter = "Helicopter";

    public const string StreetLight = "StreetLight";
    public const string TrafficLight = "TrafficLight";
    public const string Bench = "Bench";
    public const string Tree = "Tree";
    public const string Barrier = "Barrier";
    public const string WeaponCounter = "WeaponCounter";
    public const string Door = "Door";

    public static string Character(string name) => CharacterPrefix + name;
}
