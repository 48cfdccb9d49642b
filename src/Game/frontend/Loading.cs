using System.Globalization;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// The ad manager's loading screen: it holds the new scene back until it is built, and asks for
/// the loading ad half way when the gameplay scene is coming. Where scenes are switched in a part
/// a frame, the screen stays over the new scene meanwhile and goes once it is done.
/// </summary>
public sealed class Loading : Behaviour
{
    public const string AdScene = "Gameplay";

    public SceneLoadOperation? asynchOperation;
    public Label? LoadingPercentage;
    public Image? LoadingFiller;
    public bool ShowAds;

    private SwitchCover cover;

    /// <summary>The percentage as shown: progress × 100 to two decimals, in its shortest form, then " %".</summary>
    public static string FormatPercent(float progress) =>
        Math.Round(progress * 100.0, 2, MidpointRounding.AwayFromZero).ToString("0.##", CultureInfo.InvariantCulture) + " %";

    public void LoadScene(string SceneName)
    {
        ShowAds = string.Equals(SceneName, AdScene, StringComparison.Ordinal);
        Begin(Engine.Current.Scenes.LoadSceneAsync(SceneName));
    }

    public void LoadScene(int SceneIndex)
    {
        SceneLoadOperation? op = Engine.Current.Scenes.LoadSceneAsync(SceneIndex);
        ShowAds = op is not null && string.Equals(op.SceneName, AdScene, StringComparison.Ordinal);
        Begin(op);
    }

    protected override void Update()
    {
        SceneLoadOperation? op = asynchOperation;
        if (op is null) return;
        if (cover.Follow(GameObject, op))
        {
            Destroy(GameObject);
            return;
        }
        if (op.IsDone) return;
        float progress = op.Progress;
        if (LoadingFiller != null) LoadingFiller.FillAmount = progress;
        if (progress > 0.5f && ShowAds)
        {
            AdsManager.Instance?.OnLoading();
            ShowAds = false;
        }
        if (progress >= 0.9f) op.AllowSceneActivation = true;
        if (LoadingPercentage != null) LoadingPercentage.Text = FormatPercent(progress);
    }

    private void Begin(SceneLoadOperation? op)
    {
        asynchOperation = op;
        if (op is null)
        {
            ShowAds = false;
            return;
        }
        op.AllowSceneActivation = false;
    }
}
