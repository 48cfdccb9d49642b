namespace ConcreteCrown.Game.Content.Missions;

/// <summary>What the phone caller says, and what the player says before choosing: lines that fit a yes as well as a no.</summary>
public static class PhoneLines
{
    /// <summary>The caller's lines, each naming the kind of job that a yes marks on the map.</summary>
    public static readonly (LevelType Kind, string Line)[] Jobs =
    [
        (LevelType.Ultimate_Killing, "The block on your map needs a scare. Go make some noise."),
        (LevelType.Kill_Gangsters, "A rival crew is on our turf. I've marked their spot."),
        (LevelType.Vehicle_Steeling_Roaming, "A buyer wants a hot car. The pick-up is on your map."),
        (LevelType.Bike_Steeling_Roaming, "A bike needs moving fast. The spot is on your map."),
    ];

    public static string[] Caller() => [.. Jobs.Select(j => j.Line)];

    public static LevelType[] CallerKinds() => [.. Jobs.Select(j => j.Kind)];

    public static string[] Player() =>
    [
        "Talk to me.",
        "Depends on the money.",
        "Go on, I'm listening.",
        "Who gave you this number?",
    ];
}
