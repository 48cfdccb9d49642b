using System.Collections;
using System.Globalization;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow;

/// <summary>
/// What the completed and failed dialogs share: the objective, a message typed out one character
/// a frame, the amount, and buttons that appear once the message is complete. Every button that
/// goes on with play pays the amount, unless the controller has paid it already, and leaves the
/// scene through the loading panel.
/// </summary>
public abstract class MissionResultDialog : Behaviour
{
    public const string LoadingPanelName = "LoadingPanel";
    public const string MainMenuScene = "MainMenu";
    public const string GameplayScene = "GamePlay";

    public string objTxt = string.Empty;
    public string descriptionTxt = string.Empty;
    public string rewardTxt = string.Empty;

    /// <summary>Take the reward and go to the main menu.</summary>
    public GameObject? AcceptBtn;

    /// <summary>Take the reward and play the gameplay scene again.</summary>
    public GameObject? RestartBtn;
    public string des = string.Empty;
    public int reward;

    /// <summary>The resource name of the loading panel's template.</summary>
    public string loadingPanel = LoadingPanelName;

    /// <summary>The amount is already in the stored cash (mission mode pays it when the mission ends).</summary>
    public bool rewardPaid;

    /// <summary>The message has been typed in full and the buttons are shown.</summary>
    public bool IsTyped { get; private set; }

    /// <summary>The dialog has opened its way out of the scene.</summary>
    public string? OpenedScene { get; private set; }

    /// <summary>Fills the dialog and types the message anew.</summary>
    public void setDetails(string objective, string message, int amount, bool rewardAlreadyPaid = false)
    {
        objTxt = objective ?? string.Empty;
        rewardTxt = amount.ToString(CultureInfo.InvariantCulture);
        reward = amount;
        rewardPaid = rewardAlreadyPaid;
        StopAllCoroutines();
        StartCoroutine(typeDescription(message ?? string.Empty));
    }

    public IEnumerator typeDescription(string desc)
    {
        des = desc;
        descriptionTxt = string.Empty;
        IsTyped = false;
        for (int i = 0; i < desc.Length; i++)
        {
            descriptionTxt = desc[..(i + 1)];
            yield return WaitForEndOfFrame.Instance;
        }
        IsTyped = true;
        ShowButtons();
    }

    /// <summary>The accept button: take the reward and go to the main menu.</summary>
    public void AcceptReward()
    {
        PayReward();
        GoToMainMenu();
    }

    public abstract void GoToMainMenu();

    /// <summary>The restart button: take the reward and play again.</summary>
    public void RestartGame()
    {
        AdsManager.Instance?.OnLoading();
        PayReward();
        OpenScene(GameplayScene);
    }

    protected virtual void ShowButtons()
    {
        SetShown(AcceptBtn, true);
        SetShown(RestartBtn, true);
    }

    protected static void SetShown(GameObject? go, bool active)
    {
        if (go != null) go.SetActive(active);
    }

    /// <summary>Hands the amount to the stored cash, once.</summary>
    protected void PayReward()
    {
        if (rewardPaid) return;
        rewardPaid = true;
        GameManager.Instance?.AcceptReward(reward);
    }

    /// <summary>Leaves for a scene through the loading panel; without the panel the dialog stays open.</summary>
    protected void OpenScene(string sceneName)
    {
        if (!Engine.Current.Scenes.Exists(sceneName))
        {
            // Leaving for nowhere would close the dialog and strand the player; it stays open instead.
            Log.Warning($"{GetType().Name} cannot open '{sceneName}': there is no such scene.");
            return;
        }
        Template? template = Resources.Load(loadingPanel);
        if (template is null)
        {
            Log.Warning($"{GetType().Name} cannot open '{sceneName}': there is no '{loadingPanel}' template.");
            return;
        }
        GameObject panel = template.Spawn(Transform.Root, keepLocalPlacement: true);
        ILoadingPanel? loader = Alive.Or(panel.GetComponentInChildren<ILoadingPanel>(includeInactive: true));
        if (loader is null)
        {
            Log.Warning($"The '{loadingPanel}' template has no loading behaviour; '{sceneName}' is loaded directly.");
            Engine.Current.Scenes.LoadScene(sceneName);
        }
        else
        {
            loader.OpenScene(sceneName);
        }
        OpenedScene = sceneName;
        GameObject.SetActive(false);
    }

    /// <summary>The ad placement of this outcome, asked for as the dialog opens.</summary>
    protected abstract void RequestResultPlacement();

    protected override void OnEnable()
    {
        RequestResultPlacement();
        IsTyped = false;
        BindButtons();
        HideButtons();
        GameManager.Instance?.ResetMissionState();
    }

    /// <summary>Each button gets its one press handler anew whenever the dialog opens.</summary>
    protected virtual void BindButtons()
    {
        ButtonBinding.Rebind(AcceptBtn, AcceptReward);
        ButtonBinding.Rebind(RestartBtn, RestartGame);
    }

    protected virtual void HideButtons()
    {
        SetShown(AcceptBtn, false);
        SetShown(RestartBtn, false);
    }
}
