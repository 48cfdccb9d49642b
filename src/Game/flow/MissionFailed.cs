namespace ConcreteCrown.Game.Flow;

/// <summary>The mission-failed dialog: accept (to the main menu) and restart.</summary>
public sealed class MissionFailed : MissionResultDialog
{
    public override void GoToMainMenu()
    {
        // The home-button and banner ad placements are requested here once the ad manager is in.
        OpenScene(MainMenuScene);
    }
}
