namespace ConcreteCrown.Game.Flow;

/// <summary>
/// Where a death is reported, so that every kind of character counts in the right controllers.
/// </summary>
public static class KillReports
{
    /// <summary>
    /// A civilian has died: it counts towards the police call-in of the mission-mode controller
    /// in both modes and, in free roam, also raises the police threat and the profile's count.
    /// </summary>
    public static void CivilianKilled()
    {
        RZ_GameController? controller = RZ_GameController.Instance;
        if (controller != null) controller.EnemyDead(RZ.Type.Civilian);
        if (controller == null || controller.gameType == GameType.Free) GameManager.Instance?.UpdateCivilianKills();
    }

    /// <summary>A police officer has died: it counts towards the call-off (every second officer) and as an enemy.</summary>
    public static void PoliceManKilled()
    {
        RZ_GameController? controller = RZ_GameController.Instance;
        if (controller != null) controller.EnemyDead(RZ.Type.PoliceMan);
    }
}
