using System.Globalization;

namespace ConcreteCrown.Game.Frontend;

/// <summary>The main page: cash, gold and the selected character, and the way into play.</summary>
public sealed class MainMenu : BaseUI
{
    public Label? SelectedPlayerNameTxt;
    public Label? PlayerCashTxt;
    public Button? WatchVideoBtn;
    public Button? SocializeBtn;

    /// <summary>Plays free roam.</summary>
    public Button? PlayBtn;
    public Label? goldText;

    /// <summary>Plays the scripted missions.</summary>
    public Button? MissionBtn;

    public override void PlayerCashUpdated(int PlayerCash)
    {
        if (PlayerCashTxt != null) PlayerCashTxt.Text = "$ " + PlayerCash.ToString(CultureInfo.InvariantCulture);
    }

    public override void PlayerGoldUpdated(int PlayerGold)
    {
        if (goldText != null) goldText.Text = "+" + PlayerGold.ToString(CultureInfo.InvariantCulture);
    }

    public override void PlayerInfo(string PlayerName)
    {
        if (SelectedPlayerNameTxt != null) SelectedPlayerNameTxt.Text = PlayerName;
    }

    /// <summary>Free roam: the city, its mission points and its police.</summary>
    public void PlayFreeRoam()
    {
        PlayMode.Chosen = GameType.Free;
        PlayGame();
    }

    /// <summary>Opens the missions page.</summary>
    public Action? OpenMissions;

    /// <summary>The scripted missions: their page, where one is chosen and played.</summary>
    public void PlayMissions()
    {
        if (!PlayMode.MissionsAvailable || OpenMissions is null)
        {
            UIController.Find()?.setAlert(PlayMode.MissionsComingTitle, PlayMode.MissionsComingText, "OK", OkAction);
            return;
        }
        OpenMissions();
    }

    protected override void Start()
    {
        SoundController.Instance?.PlayMainMenuSound();
        // The first run's starting cash is stored here at the latest.
        EventHandlers.getTotalCash();
        Rebind(WatchVideoBtn, WatchVideo);
        Rebind(SocializeBtn, Socialize);
        Rebind(PlayBtn, PlayFreeRoam);
        Rebind(MissionBtn, PlayMissions);
    }

    private static void Rebind(Button? button, Action action)
    {
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }

    private static void WatchVideo() => UIController.Find()?.Reward();

    // Sharing has nowhere to go on the desktop; the scene keeps this button hidden.
    private static void Socialize() { }
}
