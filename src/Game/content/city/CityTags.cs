namespace ConcreteCrown.Game.Content.City;

/// <summary>Tags the city puts on its objects, so that game code finds them without knowing the layout.</summary>
public static class CityTags
{
    /// <summary>Bare ground where airborne enemies land.</summary>
    public const string Dirt = "Dirt";

    /// <summary>The fall zone under the harbour's water.</summary>
    public const string LowerGround = "LowerGround";

    public const string Water = "Water";

    public const string Road = "Road";

    public const string Building = "Building";

    public const string RoadNode = "RoadNode";

    public const string TrafficLight = "TrafficLight";

    /// <summary>A named spot's marker carries its kind's name as its tag ("MissionPoint", "PlayerSpawn", ...).</summary>
    public static string Of(SpotKind kind) => kind.ToString();
}
