/*
 * Swaps Log.Sink for one that fills the caller's list, locking that list for each line, and
 * restores the earlier sink on Dispose; nested captures must close in reverse order.
 */
namespace ConcreteCrown.Platform.Tests.Services;

/// <summary>Collects the diagnostic lines written while it is open.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly Action<string> previous;

    private LogCapture(List<string> lines)
    {
        previous = Log.Sink;
        Log.Sink = line =>
        {
            lock (lines) lines.Add(line);
        };
    }

    public static LogCapture Start(List<string> lines) => new(lines);

    public void Dispose() => Log.Sink = previous;
}
