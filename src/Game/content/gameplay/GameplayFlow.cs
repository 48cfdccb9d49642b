using System.Numerics;
using ConcreteCrown.Game.Content.Missions;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>
/// Makes the flow's part of the gameplay scene in the order its creation steps need: the
/// mission-mode controller (it picks the player), then the free-roam controller (it takes that
/// player), then the HUD (it registers with the first). Call it from the scene builder after the
/// playable characters exist and before anything else registers with the controller.
/// </summary>
public static class GameplayFlow
{
    /// <summary>The trigger volume of a mission point: a few steps across, a storey high.</summary>
    public static readonly Vector3 MissionPointSize = new(3f, 2.5f, 3f);

    /// <summary>What the scene builder gets back to place and fill further.</summary>
    public sealed record Parts(RZ_GameController Controller, GameManager Manager, UIManager Hud, GameObject MissionInventory);

    /// <param name="mode">Free roam or a scripted mission.</param>
    /// <param name="players">The playable characters, in the shop's order.</param>
    /// <param name="missionPoints">Where the free-roam mission points stand, and their kinds.</param>
    public static Parts Build(GameType mode, IReadOnlyList<GameObject> players, IReadOnlyList<(LevelType Kind, Vector3 Position)> missionPoints)
    {
        var built = new Parts[1];
        foreach (float _ in BuildSteps(mode, players, missionPoints, built)) { }
        return built[0];
    }

    /// <summary>As <see cref="Build"/>, a part at a time, yielding its progress (0..1); the parts are in <paramref name="built"/>[0] after the last step.</summary>
    public static IEnumerable<float> BuildSteps(GameType mode, IReadOnlyList<GameObject> players, IReadOnlyList<(LevelType Kind, Vector3 Position)> missionPoints, Parts[] built)
    {
        RZ_GameController controller = new GameObject("RZ_GameController").AddComponent<RZ_GameController>();
        controller.gameType = mode;
        controller.gamePlayers.AddRange(players);

        var managerObject = new GameObject("GameManager");
        // The holder must stay the first child: spawned mission content goes under it.
        _ = new GameObject("MissionHolder", managerObject.Transform);
        GameManager manager = managerObject.AddComponent<GameManager>();
        manager.UltimateKills = FreeRoamCatalogue.UltimateKills();
        manager.GangsterKills = FreeRoamCatalogue.GangsterKills();
        manager.Vehicle_Roaming = FreeRoamCatalogue.VehicleRoaming();
        manager.Bike_Roaming = FreeRoamCatalogue.BikeRoaming();
        yield return 0.1f;

        var hudBuilt = new UIManager[1];
        foreach (float part in HudBuilder.BuildSteps(hudBuilt)) yield return 0.1f + part * 0.8f;
        UIManager hud = hudBuilt[0];
        manager.MissionReceived = hud.MissionReceived;

        var inventory = new GameObject("MissionInventory");
        foreach ((LevelType kind, Vector3 position) in missionPoints)
        {
            GameObject pointObject = GameObject.Create($"MissionPoint_{kind}", position, Quaternion.Identity, inventory.Transform);
            pointObject.AddComponent<MissionPoint>().typeOfLevel = kind;
            BoxCollider volume = pointObject.AddComponent<BoxCollider>();
            volume.Size = MissionPointSize;
            volume.IsTrigger = true;
        }
        manager.MissionInventory = inventory;
        // Free roam has no scripted mission to show points in; mission mode has no free-roam offers.
        inventory.SetActive(mode == GameType.Free);
        built[0] = new Parts(controller, manager, hud, inventory);
        yield return 1f;
    }
}
