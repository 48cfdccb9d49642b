using ConcreteCrown.Game.Flow.Session;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

// Deciding a mission's outcome, paying the reward the player takes, and going back to no mission.
public sealed partial class GameManager
{
    /// <summary>Decides the running mission's outcome and opens the completed or failed dialog.</summary>
    public void CheckStatusOfMission()
    {
        if (MissionTakenPoint == null) return;
        bool completed;
        switch (MissionTakenPoint.typeOfLevel)
        {
            case LevelType.Ultimate_Killing:
            case LevelType.Vehicle_Steeling_Roaming:
            case LevelType.Bike_Steeling_Roaming:
                completed = !isPoliceActivated;
                break;
            case LevelType.Kill_Gangsters:
                completed = totalTargetKills >= totalTarget && !isPoliceActivated;
                break;
            default:
                return;
        }
        Session.EndMission(completed
            ? new MissionOutcome(true, CurrentMission.getObjective(), CompletedMessage, CurrentMission.getReward(), Paid: false)
            : new MissionOutcome(false, CurrentMission.getObjective(), FailedMessage, GameRandom.Range(FailRewardMin, FailRewardMax), Paid: false));
        ResetMissionState();
    }

    /// <summary>Adds a mission reward to the stored cash; the HUD shows the new total.</summary>
    public void AcceptReward(int cash) => Session.AddCash(cash);

    /// <summary>Back to no mission: counters, clocks, the pursuit, the points, the HUD and the spawned content.</summary>
    public void ResetMissionState()
    {
        Session.ResetMission();
        RiddenVehicle = null;
        Session.ResetThreat();
        setPoliceStatus(false);
        MissionPoints(true);
        NewMissionCallTime = CallAfterReset;
        missionCall = false;
        Transform? holder = MissionHolder;
        if (CurrentMission.getMissionTemplate() is not null && holder is not null && holder.ChildCount > 0)
        {
            Destroy(holder.GetChild(0).GameObject);
        }
    }
}
