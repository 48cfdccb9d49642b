namespace ConcreteCrown.Desktop.Tests;

/// <summary>A test that needs an X display; skipped, with the reason, where none can be had.</summary>
public sealed class DisplayFactAttribute : FactAttribute
{
    public DisplayFactAttribute()
    {
        string? reason = VirtualDisplay.Unavailable();
        if (reason is not null) Skip = $"No display for the window: {reason}.";
    }
}
