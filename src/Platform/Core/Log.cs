namespace ConcreteCrown.Platform.Core;

/// <summary>Diagnostic lines, to standard error by default. There is no log file.</summary>
public static class Log
{
    private static readonly HashSet<string> Once = [];

    private static readonly Action<string> StandardError = static line => Console.Error.WriteLine(line);

    // A sink set on a thread takes that thread's lines (a test reading its own engine's reports);
    // lines from other threads still go to standard error.
    [ThreadStatic]
    private static Action<string>? sink;

    /// <summary>Where this thread's lines go; tests swap it to read what was reported.</summary>
    public static Action<string> Sink
    {
        get => sink ?? StandardError;
        set => sink = value;
    }

    public static void Info(string message) => Write("info", message);

    public static void Warning(string message) => Write("warning", message);

    public static void Error(string message) => Write("error", message);

    /// <summary>Writes a warning only the first time this exact text is reported.</summary>
    public static void WarningOnce(string message)
    {
        lock (Once)
        {
            if (!Once.Add(message)) return;
        }
        Write("warning", message);
    }

    public static void Exception(Component source, Exception exception)
    {
        string objectName = source.IsDestroyed ? "(destroyed)" : source.Name;
        Write("error", $"{source.GetType().Name} on '{objectName}' threw {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");
    }

    private static void Write(string level, string message)
    {
        try
        {
            Sink($"[{level}] {message}");
        }
        catch (IOException)
        {
            // A closed standard error must not stop the game.
        }
    }
}
