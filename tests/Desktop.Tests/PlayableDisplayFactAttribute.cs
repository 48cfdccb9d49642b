namespace ConcreteCrown.Desktop.Tests;

/// <summary>A test that plays the window with a virtual mouse; skipped, with the reason, where it can't.</summary>
public sealed class PlayableDisplayFactAttribute : FactAttribute
{
    public PlayableDisplayFactAttribute()
    {
        string? reason = VirtualDisplay.CannotPlay();
        if (reason is not null) Skip = $"The window can't be played here: {reason}.";
    }
}
