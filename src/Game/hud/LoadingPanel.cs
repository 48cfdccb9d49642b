using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Hud;

/// <summary>
/// The loading panel: covers the screen, loads the named scene in the background and shows how
/// far it has come. A scene change resumes the game clock, which a pause may have stopped.
/// </summary>
public sealed class LoadingPanel : Behaviour, ILoadingPanel
{
    public Image? progressFill;
    public Label? progressTxt;

    public SceneLoadOperation? Operation { get; private set; }

    /// <summary>The scene asked for, kept when there is no such scene to load.</summary>
    public string? Requested { get; private set; }

    public void OpenScene(string sceneName)
    {
        Requested = sceneName;
        Time.TimeScale = 1f;
        Operation = Engine.Current.Scenes.LoadSceneAsync(sceneName);
        if (Operation is null)
        {
            Log.Warning($"The loading panel cannot open '{sceneName}': there is no such scene.");
            Destroy(GameObject);
            return;
        }
        Show(0f);
    }

    protected override void Update()
    {
        if (Operation is not null) Show(Operation.Progress);
    }

    private void Show(float progress)
    {
        if (progressFill != null) progressFill.FillAmount = progress;
        if (progressTxt != null) progressTxt.Text = progress >= 0.9f ? "Almost there..." : "Loading...";
    }
}
