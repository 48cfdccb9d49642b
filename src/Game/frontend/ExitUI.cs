using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>The exit page: yes quits the game; no is bound by the scene (back to the main page).</summary>
public sealed class ExitUI : Behaviour
{
    public Button? yesButton;
    public Button? noButton;

    public void YesClicked() => Application.Quit();

    protected override void OnEnable()
    {
        if (yesButton == null) return;
        yesButton.OnClick.RemoveAllListeners();
        yesButton.OnClick.AddListener(YesClicked);
    }

    protected override void OnDisable()
    {
        if (yesButton != null) yesButton.OnClick.RemoveAllListeners();
    }
}
