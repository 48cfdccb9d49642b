namespace ConcreteCrown.Game.Flow;

// The phone call that offers a mission now and then.
public sealed partial class GameManager
{
    public void acceptCall()
    {
        NewMissionCallTime += CallAfterAccept;
        missionCall = false;
    }

    public void declineCall()
    {
        NewMissionCallTime += CallAfterDecline;
        missionCall = false;
    }

    public void resetShowNewMissionCall()
    {
        NewMissionCallTime = CallSoon;
        missionCall = false;
        Session.SetCaller(false);
    }

    private void CountDownToCall(float dt)
    {
        // A scripted mission is the whole job: the phone offers no free-roam work over it.
        if (missionCall || RZ_GameController.Instance is { gameType: GameType.Mission }) return;
        NewMissionCallTime -= dt;
        if (NewMissionCallTime > 0f) return;
        missionCall = true;
        // The phone rings only while the player is free to take an offer.
        if (!isOnMission) Session.SetCaller(true);
    }
}
