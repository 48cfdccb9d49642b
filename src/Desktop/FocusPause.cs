namespace ConcreteCrown.Desktop;

/// <summary>
/// Stops the game clock while the window is out of focus and gives back the game's own time
/// scale on return, so a game that was paused stays paused and one that was running runs on.
/// </summary>
internal sealed class FocusPause
{
    private bool holding;
    private float saved = 1f;

    public bool Holding => holding;

    public void Update(bool focused, Platform.Core.TimeState time)
    {
        if (!focused)
        {
            // The game may change its scale while we hold (a scripted slow-down ending): keep its latest wish.
            if (!holding || time.TimeScale != 0f) saved = time.TimeScale;
            holding = true;
            time.TimeScale = 0f;
            return;
        }
        if (!holding) return;
        holding = false;
        if (time.TimeScale == 0f) time.TimeScale = saved;
    }
}
