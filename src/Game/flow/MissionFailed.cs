namespace ConcreteCrown.Game.Flow;

/// <summary>The mission-failed dialog: accept (to the main menu) and restart.</summary>
public sealed class MissionFailed : MissionResultDialog
{
    public override void GoToMainMenu()
    {
        AdsManager.Instance?.OnHomeButton();
        AdsManager.Instance?.ShowBanner();
        OpenScene(MainMenuScene);
    }

    protected override void RequestResultPlacement() => AdsManager.Instance?.OnGameFail();
}
