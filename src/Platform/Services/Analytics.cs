using System.Text.Json;

namespace ConcreteCrown.Platform.Services;

/// <summary>
/// Named custom events, kept on this machine only: each one becomes one JSON line in
/// <c>analytics.log</c> in the game's data folder, and only while the player has consented.
/// Nothing is sent anywhere. The file is capped; once full, later events are dropped.
/// </summary>
public sealed class Analytics : IEngineSystem
{
    public const long DefaultCapBytes = 256 * 1024;

    private readonly string? path;
    private readonly long capBytes;
    private readonly List<string> recent = [];
    private bool warnedFull;

    /// <param name="path">The log file; null keeps events in memory only (headless runs, tests).</param>
    public Analytics(string? path, long capBytes = DefaultCapBytes)
    {
        this.path = path;
        this.capBytes = capBytes;
    }

    /// <summary>Whether events are recorded; the game sets it from the player's stored consent.</summary>
    public bool Consented { get; set; }

    /// <summary>The lines recorded on this run, oldest first (at most 100).</summary>
    public IReadOnlyList<string> Recent => recent;

    public void SetEvent(string eventName) => Record(eventName, null);

    public void SetEventWithParam(string eventName, IReadOnlyDictionary<string, object?>? eventData) => Record(eventName, eventData);

    private void Record(string eventName, IReadOnlyDictionary<string, object?>? data)
    {
        if (!Consented || string.IsNullOrWhiteSpace(eventName)) return;
        string line;
        try
        {
            line = JsonSerializer.Serialize(new AnalyticsLine(eventName, data));
        }
        catch (NotSupportedException ex)
        {
            Log.Warning($"The analytics event '{eventName}' has a value that cannot be written: {ex.Message}");
            return;
        }
        if (recent.Count == 100) recent.RemoveAt(0);
        recent.Add(line);
        if (path is null) return;
        try
        {
            long size = File.Exists(path) ? new FileInfo(path).Length : 0;
            if (size + line.Length + 1 > capBytes)
            {
                if (!warnedFull) Log.Warning($"The analytics log {path} is full ({capBytes} bytes); later events are dropped.");
                warnedFull = true;
                return;
            }
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The analytics event '{eventName}' could not be written to {path}: {ex.Message}");
        }
    }

    private sealed record AnalyticsLine(string @event, IReadOnlyDictionary<string, object?>? data);
}
