using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>The mission-completed dialog; besides accept and restart it offers the next scripted mission.</summary>
public sealed class MissionCompleted : MissionResultDialog
{
    /// <summary>Take the reward and play the next mission.</summary>
    public GameObject? NextButton;

    public override void GoToMainMenu()
    {
        AdsManager.Instance?.OnHomeButton();
        AdsManager.Instance?.ShowBanner();
        RZ_GameController.Instance?.SetNextMission();
        OpenScene(MainMenuScene);
    }

    /// <summary>The next button: choose the next scripted mission, take the reward, play.</summary>
    public void NextMission()
    {
        AdsManager.Instance?.OnLoading();
        RZ_GameController.Instance?.SetNextMission();
        PayReward();
        OpenScene(GameplayScene);
    }

    protected override void RequestResultPlacement()
    {
        AdsManager.Instance?.OnGameComplete();
        AdsManager.Instance?.MissionCompleted();
    }

    protected override void ShowButtons()
    {
        base.ShowButtons();
        SetShown(NextButton, true);
    }

    protected override void BindButtons()
    {
        base.BindButtons();
        ButtonBinding.Rebind(NextButton, NextMission);
    }

    protected override void HideButtons()
    {
        base.HideButtons();
        SetShown(NextButton, false);
    }
}
