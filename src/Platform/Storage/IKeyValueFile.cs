using System.Text;

namespace ConcreteCrown.Platform.Storage;

/// <summary>Where the key-value store keeps its text. A real file in the user's data folder, or memory in tests.</summary>
public interface IKeyValueFile
{
    /// <summary>Where the data lives, for messages.</summary>
    string Location { get; }

    /// <summary>
    /// Takes the data for this run, before anything is read: null when this run may write it, or
    /// why it may not (another copy of the game holds it). Kept until <see cref="Release"/>.
    /// </summary>
    string? Claim() => null;

    /// <summary>The stored text, or null when nothing was stored yet. Throws <see cref="InvalidDataException"/> (or an I/O error) when what is there cannot be the data.</summary>
    string? Read();

    /// <summary>Replaces the stored text as a whole; either the old or the new text survives a crash.</summary>
    void Write(string text);

    /// <summary>The same as <see cref="Write(string)"/> with the text as UTF-8: the store saves through this, so a file can write without making a string.</summary>
    void Write(ReadOnlySpan<byte> utf8Text) => Write(Encoding.UTF8.GetString(utf8Text));

    /// <summary>Moves unreadable data out of the way, keeping it; returns where it went.</summary>
    string KeepAside();

    /// <summary>The last copy known to be good, or null when there is none (or it cannot be read).</summary>
    string? ReadLastGood() => null;

    /// <summary>Keeps this text as the last good copy, beside the data.</summary>
    void KeepLastGood(string text)
    {
    }

    /// <summary>The same as <see cref="KeepLastGood(string)"/> with the text as UTF-8, as the store has it when it saves.</summary>
    void KeepLastGood(ReadOnlySpan<byte> utf8Text) => KeepLastGood(Encoding.UTF8.GetString(utf8Text));

    /// <summary>Gives up what <see cref="Claim"/> took.</summary>
    void Release()
    {
    }
}

/// <summary>Keeps the store's text in memory, for tests and for a store that must not touch the disk.</summary>
public sealed class InMemoryKeyValueFile(string? initialText = null) : IKeyValueFile
{
    private string? text = initialText;

    // Room for a usual profile, so that saving in play grows nothing.
    private const int UsualSize = 4096;

    // What the store wrote last, as it sent it: made into text only when someone reads it.
    private byte[] written = new byte[UsualSize];
    private int writtenLength = -1;

    public string? Text
    {
        get
        {
            if (writtenLength >= 0)
            {
                text = Encoding.UTF8.GetString(written, 0, writtenLength);
                writtenLength = -1;
            }
            return text;
        }
        private set
        {
            text = value;
            writtenLength = -1;
        }
    }

    public string? KeptAside { get; private set; }

    // The last good copy as the store sent it, made into text only when someone reads it.
    private byte[] lastGoodWritten = new byte[UsualSize];
    private int lastGoodLength = -1;
    private string? lastGood;

    /// <summary>The last good copy, as the store keeps it.</summary>
    public string? LastGood
    {
        get
        {
            if (lastGoodLength >= 0)
            {
                lastGood = Encoding.UTF8.GetString(lastGoodWritten, 0, lastGoodLength);
                lastGoodLength = -1;
            }
            return lastGood;
        }
        set
        {
            lastGood = value;
            lastGoodLength = -1;
        }
    }

    public int Writes { get; private set; }

    public string Location => "memory";

    public string? Read() => Text;

    public void Write(string text)
    {
        Text = text;
        Writes++;
    }

    public void Write(ReadOnlySpan<byte> utf8Text)
    {
        if (written.Length < utf8Text.Length) written = new byte[Math.Max(utf8Text.Length, written.Length * 2)];
        utf8Text.CopyTo(written);
        writtenLength = utf8Text.Length;
        Writes++;
    }

    public string KeepAside()
    {
        KeptAside = Text;
        Text = null;
        return "memory (kept aside)";
    }

    public string? ReadLastGood() => LastGood;

    public void KeepLastGood(string text) => LastGood = text;

    public void KeepLastGood(ReadOnlySpan<byte> utf8Text)
    {
        if (lastGoodWritten.Length < utf8Text.Length) lastGoodWritten = new byte[Math.Max(utf8Text.Length, lastGoodWritten.Length * 2)];
        utf8Text.CopyTo(lastGoodWritten);
        lastGoodLength = utf8Text.Length;
    }
}
