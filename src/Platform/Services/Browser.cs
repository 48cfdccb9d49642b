namespace ConcreteCrown.Platform.Services;

/// <summary>
/// The system browser as the game sees it: it checks every address (<see cref="BrowserAddress"/>)
/// and refuses anything but http and https with a diagnostic line, then asks its backend.
/// Without a backend (headless) it only reports what it would have opened.
/// </summary>
public sealed class Browser : IEngineSystem
{
    private readonly IBrowserBackend? backend;
    private readonly List<Uri> opened = [];

    public Browser(IBrowserBackend? backend = null) => this.backend = backend;

    /// <summary>Every address handed on this run, oldest first.</summary>
    public IReadOnlyList<Uri> Opened => opened;

    /// <summary>Opens the address in the browser; false (with a diagnostic line) when it is refused or fails.</summary>
    public bool Open(string? address)
    {
        if (!BrowserAddress.TryParse(address, out Uri? uri, out string reason))
        {
            Log.Warning($"The browser is not opened on '{Shorten(address)}': {reason}.");
            return false;
        }
        opened.Add(uri!);
        if (backend is null)
        {
            Log.Info($"No browser here; it would open {uri}.");
            return true;
        }
        if (backend.Launch(uri!, out string failure)) return true;
        Log.Warning($"The browser could not be started on {uri}: {failure}.");
        return false;
    }

    private static string Shorten(string? text)
    {
        string t = text ?? string.Empty;
        return t.Length <= 80 ? t : t[..80] + "…";
    }
}
