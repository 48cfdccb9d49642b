using System.Globalization;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// The loading panel: it loads a scene in the background, shows the progress as a bar and a
/// percentage, and the new scene replaces the current one (and the panel with it) once it is
/// built. Where scenes are switched in a part a frame, the panel stays over the new scene
/// meanwhile and goes once it is done.
/// </summary>
public sealed class SceneLoading : Behaviour, ILoadingPanel
{
    public const string TemplateName = "LoadingPanel";

    public float percentage;
    public float fillerAmount;
    public Label? PercentageTxt;
    public Image? BarFiller;
    public bool isLoadingScene;
    public SceneLoadOperation? AsyncLoading;

    /// <summary>Name and brief of each scripted mission, by its index; shown while a mission-mode game loads.</summary>
    public (string Name, string Brief)[] missions = [];

    /// <summary>What the card says under the game's name: "LOADING", or the mission being loaded.</summary>
    public Label? CaptionTxt;
    public Label? BriefTxt;

    public const string LoadingCaption = "LOADING";

    private SwitchCover cover;

    /// <summary>The percentage as shown: rounded, at least two digits, then "%".</summary>
    public static string FormatPercent(float percent) =>
        ((int)MathF.Round(percent, MidpointRounding.AwayFromZero)).ToString("D2", CultureInfo.InvariantCulture) + "%";

    public void OpenScene(string SceneName)
    {
        bool missionGame = string.Equals(SceneName, MissionResultDialog.GameplayScene, StringComparison.OrdinalIgnoreCase) && PlayMode.Chosen == GameType.Mission;
        ShowMission(missionGame ? GameSession.Current.NextMission : -1);
        Begin(Engine.Current.Scenes.LoadSceneAsync(SceneName));
    }

    /// <summary>Names the mission being loaded and its brief; any other index shows the plain caption.</summary>
    public void ShowMission(int index)
    {
        bool known = index >= 0 && index < missions.Length;
        if (CaptionTxt != null) CaptionTxt.Text = known ? missions[index].Name : LoadingCaption;
        if (BriefTxt == null) return;
        BriefTxt.Text = known ? missions[index].Brief : string.Empty;
        BriefTxt.GameObject.SetActive(known);
    }

    public void OpenScene(int SceneID) => Begin(Engine.Current.Scenes.LoadSceneAsync(SceneID));

    protected override void OnEnable()
    {
        // A panel opened from the pause menu must not wait on a stopped clock.
        Time.TimeScale = 1f;
        percentage = 0f;
        fillerAmount = 0f;
        if (PercentageTxt != null) PercentageTxt.Text = FormatPercent(0f);
        if (BarFiller != null) BarFiller.FillAmount = 0f;
    }

    protected override void Update()
    {
        SceneLoadOperation? op = AsyncLoading;
        if (!isLoadingScene || op is null) return;
        if (cover.Follow(GameObject, op))
        {
            Destroy(GameObject);
            return;
        }
        if (op.IsDone) return;
        float progress = op.Progress;
        percentage = progress * 100f;
        fillerAmount = progress;
        if (BarFiller != null) BarFiller.FillAmount = progress;
        if (PercentageTxt != null) PercentageTxt.Text = FormatPercent(percentage);
    }

    private void Begin(SceneLoadOperation? op)
    {
        AsyncLoading = op;
        if (op is null)
        {
            // Nothing is coming to replace the current scene; a panel left up would hide it for good.
            Log.Warning("The loading panel has no scene to load and closes.");
            Destroy(GameObject);
            return;
        }
        op.AllowSceneActivation = true;
        isLoadingScene = true;
    }
}
