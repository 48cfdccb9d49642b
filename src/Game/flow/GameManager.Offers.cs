/*
 * Draws a random mission from the catalogue of the requested kind, shows it in the offer dialog
 * and starts it on acceptance. The _start methods all go through Offer, which leaves its choice in
 * CurrentMission and MissionTakenPoint. AcceptedMission reads both, so an offer should come first;
 * ResetMissionState later undoes the start.
 */
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

// Offering a mission at a mission point and starting the one the player accepts.
public sealed partial class GameManager
{
    public void _startUltimateKills(MissionPoint point) => Offer(point, UltimateKills, LevelType.Ultimate_Killing);

    public void _startGangsterKills(MissionPoint point) => Offer(point, GangsterKills, LevelType.Kill_Gangsters);

    public void _startVehicle_Roaming(MissionPoint point) => Offer(point, Vehicle_Roaming, LevelType.Vehicle_Steeling_Roaming);

    public void _startBike_Roaming(MissionPoint point) => Offer(point, Bike_Roaming, LevelType.Bike_Steeling_Roaming);

    /// <summary>Shows or hides the offer dialog.</summary>
    public void setMissionStatus(bool canShow) => OfferDialog?.setMission(canShow);

    /// <summary>The offered mission starts: clocks and counters, its content, the HUD group.</summary>
    public void AcceptedMission()
    {
        Level mission = CurrentMission;
        // The kind comes from the point's own type, not from the catalogue drawn from, so a point
        // must be offered through the _start method matching its typeOfLevel. Without a point it
        // counts as Ultimate_Killing.
        LevelType kind = MissionTakenPoint != null ? MissionTakenPoint.typeOfLevel : LevelType.Ultimate_Killing;
        Session.StartMission(kind, mission.timeToComplete, mission.target);

        Template? content = mission.getMissionTemplate();
        if (content is not null)
        {
            // ResetMissionState destroys the holder's first child, so the holder should be empty
            // before the content goes in.
            Transform? holder = MissionHolder;
            if (holder is null) Log.Warning($"GameManager on '{Name}' has no holder child; the content of '{mission.titleOfLevel}' stays on its own.");
            content.Spawn(holder, keepLocalPlacement: true);
        }
        mission.EnableMission();
        // The points stay hidden until ResetMissionState shows them again.
        MissionPoints(false);
        Session.SetCaller(false);
    }

    /// <summary>
    /// The ?. operator and "is not null" ignore an overloaded ==, so the comparison is made once
    /// here and callers get a plain null.
    /// </summary>
    private MissionCall? OfferDialog => MissionReceived != null ? MissionReceived : null;

    private void Offer(MissionPoint point, Level?[] catalogue, LevelType kind)
    {
        if (isOnMission) return;
        if (catalogue.Length == 0)
        {
            Log.Warning($"There is no {kind} mission to offer at '{point.Name}'.");
            return;
        }
        // The upper bound is exclusive: three entries give indices 0 to 2.
        Level? drawn = catalogue[GameRandom.Range(0, catalogue.Length)];
        if (drawn is null)
        {
            Log.Warning($"A {kind} catalogue entry is empty; nothing is offered at '{point.Name}'.");
            return;
        }
        // Set before the player answers, so the drawn mission stays current even if it is
        // declined.
        CurrentMission = drawn;
        MissionCall? call = OfferDialog;
        if (call is not null)
        {
            call.setMission(true);
            switch (kind)
            {
                case LevelType.Ultimate_Killing:
                    call.setMission(drawn.getObjective(), drawn.getReward(), drawn.getTime());
                    break;
                case LevelType.Kill_Gangsters:
                    call.setMission(drawn.getObjective(), drawn.getReward(), drawn.getTime(), drawn.getTotalTarget());
                    // Only this kind has a kill target to reach, so the session is told of it
                    // along with the dialog.
                    Session.OfferTarget(drawn.getTotalTarget());
                    break;
                case LevelType.Vehicle_Steeling_Roaming:
                    call.setMission(drawn.getObjective(), drawn.getReward(), drawn.getTime(), VehicleDriving);
                    break;
                case LevelType.Bike_Steeling_Roaming:
                    call.setMission(drawn.getObjective(), drawn.getReward(), drawn.getTime(), BikeDriving);
                    break;
            }
        }
        // Recorded even when there is no dialog, so AcceptedMission can still start the mission.
        MissionTakenPoint = point;
    }
}
