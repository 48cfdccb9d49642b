namespace ConcreteCrown.Game.Flow.Session;

// Which scripted missions the player has completed, for the missions page.
public sealed partial class GameSession
{
    /// <summary>Store key prefix of a mission's completion mark; the mission's index follows.</summary>
    public const string MissionDonePrefix = "MissionDone_";

    /// <summary>Whether the scripted mission of this index has been completed at least once.</summary>
    public bool IsMissionCompleted(int mission) =>
        mission >= 0 && StoredValues.ReadInt(store, MissionDonePrefix + mission, 0, 0, 1, create: false) == 1;

    public void MarkMissionCompleted(int mission)
    {
        if (mission < 0 || IsMissionCompleted(mission)) return;
        store.SetInt(MissionDonePrefix + mission, 1);
    }
}
