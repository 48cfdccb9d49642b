using System.Globalization;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// The pause menu. While it is open the game clock stands still. During a free-roam mission it
/// asks whether to leave the mission; otherwise it offers home or resume. Opened by activating
/// its object, closed by deactivating it.
/// </summary>
public sealed class GameplayPause : Behaviour
{
    public const string QuitTitle = "Quit", PauseTitle = "Pause";
    public const string LeaveQuestion = "Do you really want to leave the mission?";
    // Shown when no mission runs, so neither names one.
    public const string ResumeMissionQuestion = "Resume the game, or go back to the main menu?";
    public const string ResumeGameQuestion = "Mission left. Resume the game, or go back to the main menu?";
    public const string LeaveCaption = "Leave", ContinueCaption = "Continue", HomeCaption = "Home", ResumeCaption = "Resume";
    public const string MainMenuScene = "MainMenu";

    /// <summary>The slider's range: the one every page that edits the sensitivity uses.</summary>
    public static float MinSensitivity => GameSettings.MouseSensitivity.Min;

    public static float MaxSensitivity => GameSettings.MouseSensitivity.Max;

    /// <summary>Right-hand answer; its first child holds its label.</summary>
    public GameObject? NoBtn;

    /// <summary>Left-hand answer; its first child holds its label.</summary>
    public GameObject? YesBtn;
    public Label? TitleTxt;
    public Label? DescriptionTxt;
    public Slider? SensSlider;
    public Label? SensTxt;
    public float SensValue = 5f;

    // The ringing call put away while the menu is open.
    private GameObject? heldCall;

    /// <summary>The resource name of the loading panel's template.</summary>
    public string loadingPanel = MissionResultDialog.LoadingPanelName;

    public void LeaveThisMission()
    {
        GameManager.Instance?.ResetMissionState();
        AdsManager.Instance?.HideBanner();
        PauseFace(ResumeGameQuestion);
    }

    public void GoToMainMenu()
    {
        AdsManager.Instance?.OnLoading();
        AdsManager.Instance?.ShowBanner();
        if (!Engine.Current.Scenes.Exists(MainMenuScene))
        {
            Log.Warning($"The pause menu cannot go home: there is no '{MainMenuScene}' scene.");
            return;
        }
        Template? template = Resources.Load(loadingPanel);
        if (template is null)
        {
            Log.Warning($"The pause menu cannot go home: there is no '{loadingPanel}' template.");
            return;
        }
        GameObject panel = template.Spawn(Transform.Root, keepLocalPlacement: true);
        ILoadingPanel? loader = Alive.Or(panel.GetComponentInChildren<ILoadingPanel>(includeInactive: true));
        if (loader is null) Engine.Current.Scenes.LoadScene(MainMenuScene);
        else loader.OpenScene(MainMenuScene);
        ClosePanel();
    }

    public void ClosePanel() => GameObject.SetActive(false);

    /// <summary>The slider moved: shows, stores and applies the new sensitivity.</summary>
    public void UpdateSensTxt(float Value)
    {
        if (!float.IsFinite(Value)) return;
        Value = GameSettings.MouseSensitivity.Write(Value);
        ShowSensitivity(Value);
        SensValue = Value;
        Player()?.SetLookSensitivity(Value);
        TouchPadRereads();
    }

    protected override void OnEnable()
    {
        GameManager? manager = GameManager.Instance;
        if (manager is not null && manager.isMissionOn())
        {
            SetFace(QuitTitle, LeaveQuestion, LeaveCaption, LeaveThisMission, ContinueCaption, ClosePanel);
        }
        else
        {
            AdsManager.Instance?.OnGamePause();
            PauseFace(ResumeMissionQuestion);
        }
        Time.TimeScale = 0f;
        // A ringing phone waits behind the menu, where nothing covers its buttons, and rings on when play goes on.
        GameObject? caller = (GameObject.GetComponentInParent<UIManager>(includeInactive: true) ?? GameObject.FindObjectOfType<UIManager>(includeInactive: true))?.CallerPanel;
        heldCall = caller is { ActiveSelf: true } ? caller : null;
        heldCall?.SetActive(false);
        if (SensSlider != null)
        {
            SensSlider.SetValueWithoutNotify(GameSettings.MouseSensitivity.Read());
            SensValue = SensSlider.Value;
        }
        ShowSensitivity(SensValue);
    }

    protected override void OnDisable()
    {
        Time.TimeScale = 1f;
        if (heldCall is not null && heldCall != null) heldCall.SetActive(true);
        heldCall = null;
        Player()?.SetLookSensitivity(GameSettings.MouseSensitivity.Read());
        TouchPadRereads();
    }

    private void PauseFace(string question) => SetFace(PauseTitle, question, HomeCaption, GoToMainMenu, ResumeCaption, ClosePanel);

    private void SetFace(string title, string text, string yesCaption, Action yes, string noCaption, Action no)
    {
        if (TitleTxt != null) TitleTxt.Text = title;
        if (DescriptionTxt != null) DescriptionTxt.Text = text;
        ButtonBinding.SetCaption(YesBtn, yesCaption);
        ButtonBinding.Rebind(YesBtn, yes);
        ButtonBinding.SetCaption(NoBtn, noCaption);
        ButtonBinding.Rebind(NoBtn, no);
    }

    private void ShowSensitivity(float value)
    {
        if (SensTxt != null) SensTxt.Text = value.ToString("0.0", CultureInfo.InvariantCulture);
    }

    private static IPlayerCharacter? Player()
    {
        GameObject? player = RZ_GameController.Instance?.player;
        return player == null ? null : Alive.Or(player.GetComponent<IPlayerCharacter>());
    }

    private static void TouchPadRereads()
    {
        Behaviour? pad = RZ_GameController.Instance?.RefClass.touchPad;
        if (pad != null) pad.GameObject.SendMessage("UpdateSensitivity");
    }
}
