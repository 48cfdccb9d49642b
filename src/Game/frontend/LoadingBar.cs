using System.Collections;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>The continue screen: it waits for the player's continue button, then loads its scene with a bar.</summary>
public sealed class LoadingBar : Behaviour
{
    public Image? loadingSlider;
    public GameObject? ContinueBtn;
    public GameObject? ProgressBarPanel;
    public string SceneName = string.Empty;

    private bool started;

    public void ContinueBtnPressed()
    {
        // A second press would start the load again over the first.
        if (started) return;
        started = true;
        if (ContinueBtn != null) ContinueBtn.SetActive(false);
        if (ProgressBarPanel != null) ProgressBarPanel.SetActive(true);
        StartCoroutine(LoadAfterAMoment());
    }

    private IEnumerator LoadAfterAMoment()
    {
        // Unscaled, so a screen opened while the game is paused still goes on.
        yield return new WaitForSecondsRealtime(0.1f);
        SceneLoadOperation? op = Engine.Current.Scenes.LoadSceneAsync(SceneName);
        if (op is null)
        {
            started = false;
            if (ContinueBtn != null) ContinueBtn.SetActive(true);
            if (ProgressBarPanel != null) ProgressBarPanel.SetActive(false);
            yield break;
        }
        op.AllowSceneActivation = true;
        while (!op.IsDone)
        {
            if (loadingSlider != null) loadingSlider.FillAmount = op.Progress;
            yield return null;
        }
    }
}
