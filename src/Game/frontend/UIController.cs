namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// The main menu's controller: it opens scenes behind the loading panel, shows the alert box,
/// shows the shop's character models and pays for watched videos.
/// </summary>
public sealed class UIController : Behaviour
{
    public const int VideoReward = 50;

    /// <summary>The alert box (hidden until an alert comes).</summary>
    public GameObject? AlertBoxTemplate;

    /// <summary>Where spawned panels go.</summary>
    public GameObject? MainCanvas;

    /// <summary>Its children are the shop's character models, in the shop's order.</summary>
    public GameObject? playersParent;

    private SceneLoading? loadingPanel;
    private bool watching;

    /// <summary>The scene's menu controller, or null (with nothing logged) in a scene without one.</summary>
    public static UIController? Find() => GameObject.FindObjectOfType<UIController>();

    /// <summary>True while a loading panel of this menu is taking the game to another scene.</summary>
    public bool IsOpeningScene => loadingPanel != null && loadingPanel.isLoadingScene;

    public void setAlert(string title, string desc, string btnMsg, string act)
    {
        AlertBox? box = AlertBoxTemplate != null ? AlertBoxTemplate.GetComponent<AlertBox>() : null;
        if (box == null)
        {
            Log.Warning($"The menu has no alert box to show '{title}: {desc}'.");
            return;
        }
        box.Setup(title, desc, btnMsg, act);
    }

    /// <summary>Opens a scene behind a loading panel; a second request while one is loading is ignored.</summary>
    public void OpenScene(string SceneName)
    {
        if (IsOpeningScene) return;
        Template? template = Resources.Load(SceneLoading.TemplateName);
        if (template is null)
        {
            Log.Warning($"The menu cannot open '{SceneName}': there is no '{SceneLoading.TemplateName}' template.");
            return;
        }
        GameObject panel = template.Spawn();
        SceneLoading? loader = panel.GetComponentInChildren<SceneLoading>(includeInactive: true);
        if (loader == null)
        {
            Log.Warning($"The '{SceneLoading.TemplateName}' template has no loading panel behaviour; '{SceneName}' is not opened.");
            Destroy(panel);
            return;
        }
        loader.OpenScene(SceneName);
        if (!loader.isLoadingScene) return;
        if (MainCanvas != null) panel.Transform.SetParent(MainCanvas.Transform, keepWorldPlacement: false);
        loadingPanel = loader;
    }

    /// <summary>Shows the character model with that index and hides the others (all of them for an index past the last).</summary>
    public void ActiveShopPlayer(int currentPlayer)
    {
        if (playersParent == null) return;
        Transform models = playersParent.Transform;
        for (int i = 0; i < models.ChildCount; i++)
        {
            GameObject model = models.GetChild(i).GameObject;
            bool show = i == currentPlayer;
            if (model.ActiveSelf != show) model.SetActive(show);
        }
    }

    /// <summary>Shows a rewarded video for cash, when a network has one ready; only a video watched to the end pays.</summary>
    public void Reward()
    {
        AdsManager? ads = AdsManager.Instance;
        if (ads is null || watching) return;
        watching = true;
        if (ads.RequestRewardedVideo(RewardType.Cash, VideoReward, VideoEnded)) return;
        watching = false;
        setAlert("NO VIDEO", "There is no video to watch right now. Try again in a moment.", "OK", AlertBox.CloseAction);
    }

    private void VideoEnded(RewardVideoResults result)
    {
        watching = false;
        RewardVideoFinished(result == RewardVideoResults.Completed);
    }

    /// <summary>The rewarded video's outcome: one watched to the end pays, a skipped or failed one does not.</summary>
    public void RewardVideoFinished(bool watchedToEnd)
    {
        if (watchedToEnd) EventHandlers.updateCash(VideoReward);
    }

    /// <summary>More-games links; they wait for the more-games feed.</summary>
    public void MoreG(int B)
    {
    }
}
