namespace ConcreteCrown.Platform.Storage;

/// <summary>Where the key-value store keeps its text. A real file in the user's data folder, or memory in tests.</summary>
public interface IKeyValueFile
{
    /// <summary>Where the data lives, for messages.</summary>
    string Location { get; }

    /// <summary>The stored text, or null when nothing was stored yet.</summary>
    string? Read();

    /// <summary>Replaces the stored text as a whole; either the old or the new text survives a crash.</summary>
    void Write(string text);

    /// <summary>Moves unreadable data out of the way, keeping it; returns where it went.</summary>
    string KeepAside();
}

/// <summary>Keeps the store's text in memory, for tests and for a store that must not touch the disk.</summary>
public sealed class InMemoryKeyValueFile(string? initialText = null) : IKeyValueFile
{
    public string? Text { get; private set; } = initialText;

    public string? KeptAside { get; private set; }

    public int Writes { get; private set; }

    public string Location => "memory";

    public string? Read() => Text;

    public void Write(string text)
    {
        Text = text;
        Writes++;
    }

    public string KeepAside()
    {
        KeptAside = Text;
        Text = null;
        return "memory (kept aside)";
    }
}
