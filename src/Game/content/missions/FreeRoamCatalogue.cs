/*
 * Builds the free-roam missions as Level objects, with one public method per LevelType used here.
 * Each method passes its literal values through the private Mission helper, which copies them into
 * a new Level. Nothing is cached, so every call returns a new array and a caller can reorder or
 * replace its entries without touching later calls. Within each array, time and reward rise from
 * first entry to last.
 */
using ConcreteCrown.Game.Flow;

namespace ConcreteCrown.Game.Content.Missions;

/// <summary>The free-roam missions the mission points offer, one catalogue per kind.</summary>
public static class FreeRoamCatalogue
{
    /// <summary>
    /// The target is 0 in these entries because their objectives name no number to reach, only a
    /// time to last.
    /// </summary>
    public static Level[] UltimateKills() =>
    [
        Mission(LevelType.Ultimate_Killing, "Street Fever", "Spread panic downtown and stay clear of the police until the clock runs out.", 90f, 300, 0, activatePolice: false),
        Mission(LevelType.Ultimate_Killing, "Hot Blocks", "Cause chaos for two minutes. Every body on the pavement brings the police closer: do not get chased.", 120f, 450, 0, activatePolice: true),
        Mission(LevelType.Ultimate_Killing, "Last Stand", "Hold the streets for three minutes and keep the police off your back.", 180f, 700, 0, activatePolice: true),
    ];

    /// <summary>
    /// The count in each objective is typed by hand and must match the target argument: "Take out 5
    /// gangsters" goes with target 5.
    /// </summary>
    public static Level[] GangsterKills() =>
    [
        Mission(LevelType.Kill_Gangsters, "Clean Sweep", "Take out 5 gangsters of the rival crew before time is up.", 120f, 400, 5, activatePolice: false),
        Mission(LevelType.Kill_Gangsters, "Turf War", "Eliminate 8 gangsters holding the docks.", 150f, 650, 8, activatePolice: true),
        Mission(LevelType.Kill_Gangsters, "Head Hunter", "Put down 12 gangsters before they regroup, and keep the police out of it.", 200f, 1000, 12, activatePolice: true),
    ];

    /// <summary>
    /// Times are in seconds and the objective repeats them in words, so "two minutes" pairs with
    /// 120f; change both together.
    /// </summary>
    public static Level[] VehicleRoaming() =>
    [
        Mission(LevelType.Vehicle_Steeling_Roaming, "Joy Ride", "Steal a car and keep driving for one minute.", 60f, 250, 0, activatePolice: false),
        Mission(LevelType.Vehicle_Steeling_Roaming, "Long Haul", "Stay behind the wheel for two minutes without a police tail.", 120f, 500, 0, activatePolice: false),
        Mission(LevelType.Vehicle_Steeling_Roaming, "Getaway", "Drive a stolen car for three minutes. The police must not be on you at the end.", 180f, 800, 0, activatePolice: true),
    ];

    /// <summary>
    /// Times, rewards and police flags equal those of VehicleRoaming entry by entry, but nothing
    /// links the two lists.
    /// </summary>
    public static Level[] BikeRoaming() =>
    [
        Mission(LevelType.Bike_Steeling_Roaming, "Two Wheels", "Grab a bike and ride it for one minute.", 60f, 250, 0, activatePolice: false),
        Mission(LevelType.Bike_Steeling_Roaming, "Night Rider", "Ride a stolen bike for two minutes.", 120f, 500, 0, activatePolice: false),
        Mission(LevelType.Bike_Steeling_Roaming, "Ghost Run", "Keep a bike on the road for three minutes and leave no police tail.", 180f, 800, 0, activatePolice: true),
    ];

    /// <summary>
    /// Reward and target are neighbouring ints, so swapping them still compiles.
    /// </summary>
    private static Level Mission(LevelType kind, string title, string objective, float seconds, int reward, int target, bool activatePolice) => new()
    {
        typeOfLevel = kind,
        titleOfLevel = title,
        objectiveOfLevel = objective,
        timeToComplete = seconds,
        rewardOfLevel = reward,
        target = target,
        activatePolice = activatePolice,
    };
}
