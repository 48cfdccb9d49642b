using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ConcreteCrown.Platform.Storage;

/// <summary>
/// Integers, floats and strings under string keys, kept in one file. Changes are written at the end
/// of the frame they happen in (and on <see cref="Save"/>), so progress is never more than a frame
/// from the disk. Whatever cannot be read counts as damage and is never thrown: a damaged file is
/// kept aside and the last good copy brought back; one bad value among good ones costs that value
/// only. What happened is told in <see cref="LoadProblem"/> and <see cref="SaveProblem"/>.
/// </summary>
public sealed class KeyValueStore
{
    private const int FormatVersion = 1;

    private readonly IKeyValueFile file;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private bool dirty;
    private bool writeForbidden;
    private bool lastGoodKept;
    private double retryAt;

    // Kept between saves, so writing the profile (every few seconds while playing) makes no garbage.
    private readonly ArrayBufferWriter<byte> savedText = new(4096);
    private readonly List<string> orderedKeys = [];
    private Utf8JsonWriter? writer;

    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

    /// <summary>A value that could not be read: its key when that much was readable, and what was wrong.</summary>
    private readonly record struct BadEntry(string? Key, string Description);

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    public KeyValueStore(IKeyValueFile file)
    {
        this.file = file;
        Load();
    }

    /// <summary>
    /// What went wrong with the saved data as it was read, for the player: what was kept aside, where,
    /// and what was brought back or reset; null when all was well.
    /// </summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Why the last write failed, while it keeps failing (or why this run does not save at all); null when the data is on disk.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>Whether this run may save at all (another copy of the game may hold the profile).</summary>
    public bool Saves => !writeForbidden;

    public bool HasUnsavedChanges => dirty;

    public IEnumerable<string> Keys => entries.Keys;

    public bool HasKey(string key) => entries.ContainsKey(key);

    /// <summary>What kind of value is stored under the key, or null when none is; readers check it before trusting a value.</summary>
    public StoredKind? KindOf(string key) => entries.TryGetValue(key, out Entry e) ? (StoredKind)e.Kind : null;

    public int GetInt(string key, int defaultValue = 0) =>
        entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Int ? (int)Math.Clamp(e.Int, int.MinValue, int.MaxValue) : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        entries.TryGetValue(key, out Entry e) && e.Kind == Kind.Float ? (float)e.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        entries.TryGetValue(key, out Entry e) && e.Kind == Kind.String ? e.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, 0, null));

    public void SetFloat(string key, float value)
    {
        // NaN and infinities cannot be stored in the file; they would poison every later read.
        if (!float.IsFinite(value))
        {
            Log.Warning($"Refused to store {value} under '{key}'.");
            return;
        }
        Set(key, new Entry(Kind.Float, 0, value, null));
    }

    public void SetString(string key, string value)
    {
        value ??= string.Empty;
        // Half of a surrogate pair is no text: the file could not hold it, and no reader could use it.
        if (!IsWholeText(value))
        {
            Log.Warning($"Refused to store a broken text under '{key}'.");
            return;
        }
        Set(key, new Entry(Kind.String, 0, 0, value));
    }

    public void DeleteKey(string key)
    {
        if (entries.Remove(key)) dirty = true;
    }

    public void DeleteAll()
    {
        if (entries.Count == 0) return;
        entries.Clear();
        dirty = true;
    }

    /// <summary>Writes pending changes now. Returns false (and keeps them pending) when the write fails.</summary>
    public bool Save()
    {
        if (!dirty) return true;
        if (writeForbidden) return false;
        ReadOnlySpan<byte> text = SerializeUtf8();
        try
        {
            file.Write(text);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (SaveProblem is null) Log.Error($"Could not save the game to {file.Location}: {ex.Message.TrimEnd('.')}. It will be tried again.");
            SaveProblem = $"The game could not be saved to {file.Location}: {ex.Message}";
            return false;
        }
        dirty = false;
        SaveProblem = null;
        if (!lastGoodKept)
        {
            lastGoodKept = true;
            file.KeepLastGood(text);
        }
        return true;
    }

    /// <summary>
    /// At the end of a run: saves, trying once more if the first attempt fails, keeps what was
    /// saved as the last good copy and lets go of the file. Returns false when the changes could
    /// not be saved (<see cref="SaveProblem"/> says why).
    /// </summary>
    public bool Close()
    {
        bool saved = Save() || Save();
        if (saved && !writeForbidden)
        {
            lastGoodKept = true;
            file.KeepLastGood(Serialize());
        }
        file.Release();
        return saved;
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWholeText(key))
        {
            Log.Warning("Refused to store a value under a broken key.");
            return;
        }
        if (entries.TryGetValue(key, out Entry old) && old == entry) return;
        entries[key] = entry;
        dirty = true;
    }

    private void Load()
    {
        string? notSaving = file.Claim();
        if (notSaving is not null)
        {
            writeForbidden = true;
            SaveProblem = $"This copy of the game does not save: {notSaving} ({file.Location}).";
            Log.Warning(SaveProblem);
        }
        string? text = null, damage = null;
        try
        {
            text = file.Read();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            damage = ex.Message;
        }
        if (text is null && damage is null) return;
        var bad = new List<BadEntry>();
        if (text is not null)
        {
            try
            {
                Parse(text, entries, bad);
            }
            catch (InvalidDataException ex)
            {
                damage = ex.Message;
                entries.Clear();
                bad.Clear();
            }
        }
        if (damage is null && bad.Count == 0)
        {
            if (!writeForbidden)
            {
                lastGoodKept = true;
                file.KeepLastGood(text!);
            }
            return;
        }
        Repair(damage, bad);
    }

    /// <summary>Keeps the damaged file aside and takes what the last good copy has for what was lost.</summary>
    private void Repair(string? damage, List<BadEntry> bad)
    {
        foreach (BadEntry b in bad) Log.Warning($"The saved value {b.Description} in {file.Location} cannot be read.");
        var lastGood = new Dictionary<string, Entry>(StringComparer.Ordinal);
        bool haveLastGood = false;
        if (file.ReadLastGood() is string goodText)
        {
            try
            {
                Parse(goodText, lastGood, []);
                haveLastGood = true;
            }
            catch (InvalidDataException ex)
            {
                Log.Warning($"The last good copy of the saved game cannot be read either: {ex.Message.TrimEnd('.')}.");
            }
        }
        string aside = KeepAside(damage ?? "some values cannot be read");
        string kept = aside.Length == 0 ? string.Empty : $" The file as it was is kept as {aside}.";
        if (damage is not null)
        {
            if (haveLastGood)
            {
                foreach ((string key, Entry e) in lastGood) entries[key] = e;
                LoadProblem = $"Your saved game could not be read ({damage}), so the last good copy was brought back.{kept}";
            }
            else
            {
                LoadProblem = $"Your saved game could not be read ({damage}) and there is no good copy to go back to, so the game starts afresh.{kept}";
            }
        }
        else
        {
            int restored = 0;
            foreach (BadEntry b in bad)
            {
                if (b.Key is not null && lastGood.TryGetValue(b.Key, out Entry e) && !entries.ContainsKey(b.Key))
                {
                    entries[b.Key] = e;
                    restored++;
                }
            }
            string what = string.Join(", ", bad.Select(b => b.Key ?? "one without a readable name"));
            string how = restored == bad.Count ? "were brought back from the last good copy"
                : restored == 0 ? "were reset"
                : "were brought back from the last good copy where it had them, and reset otherwise";
            LoadProblem = bad.Count == 1
                ? $"One saved value could not be read and {(restored == 1 ? "was brought back from the last good copy" : "was reset")}: {what}.{kept}"
                : $"{bad.Count} saved values could not be read and {how}: {what}.{kept}";
        }
        Log.Error(LoadProblem);
        // The repaired profile goes to disk at the end of the first frame.
        dirty = !writeForbidden;
    }

    /// <summary>Moves the damaged file aside; returns where it went, or "" when this run may not touch it.</summary>
    private string KeepAside(string reason)
    {
        if (writeForbidden) return string.Empty;
        try
        {
            return file.KeepAside();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // It cannot be moved: leave it where it is and never write over it this run.
            writeForbidden = true;
            SaveProblem = $"The saved game in {file.Location} could not be read ({reason}) nor moved aside ({ex.Message}), so this run does not save.";
            return string.Empty;
        }
    }

    /// <summary>
    /// Reads the file's entries into <paramref name="into"/>, one by one: an entry that cannot be
    /// read is listed in <paramref name="bad"/> and the others are kept. Throws
    /// <see cref="InvalidDataException"/> when the text as a whole is not the store's data.
    /// </summary>
    private static void Parse(string text, Dictionary<string, Entry> into, List<BadEntry> bad)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"it is not readable data: {ex.Message}");
        }
        using (doc)
        {
            JsonElement root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the data is not an object");
            if (!root.TryGetProperty("version", out JsonElement version) || !version.TryGetInt32(out int v))
                throw new InvalidDataException("the data has no version");
            if (v > FormatVersion) throw new InvalidDataException($"the data is of a newer version ({v})");
            ReadSection(root, "ints", Kind.Int, into, bad);
            ReadSection(root, "floats", Kind.Float, into, bad);
            ReadSection(root, "strings", Kind.String, into, bad);
        }
    }

    private static void ReadSection(JsonElement root, string name, Kind kind, Dictionary<string, Entry> into, List<BadEntry> bad)
    {
        if (!root.TryGetProperty(name, out JsonElement section)) return;
        if (section.ValueKind != JsonValueKind.Object)
        {
            bad.Add(new BadEntry(null, $"group '{name}'"));
            return;
        }
        foreach (JsonProperty p in section.EnumerateObject())
        {
            string key;
            try
            {
                key = p.Name;
            }
            catch (InvalidOperationException)
            {
                bad.Add(new BadEntry(null, $"with a broken name in '{name}'"));
                continue;
            }
            if (!IsWholeText(key))
            {
                bad.Add(new BadEntry(null, $"with a broken name in '{name}'"));
                continue;
            }
            if (TryRead(kind, p.Value, out Entry entry, out string why)) into[key] = entry;
            else bad.Add(new BadEntry(key, $"'{key}' ({why})"));
        }
    }

    private static bool TryRead(Kind kind, JsonElement v, out Entry entry, out string why)
    {
        entry = default;
        switch (kind)
        {
            case Kind.Int:
                why = "not a whole number from -2147483648 to 2147483647";
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt64(out long l) || l < int.MinValue || l > int.MaxValue) return false;
                entry = new Entry(Kind.Int, l, 0, null);
                return true;
            case Kind.Float:
                why = "not a number a float can hold";
                if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d) || !double.IsFinite(d) || Math.Abs(d) > float.MaxValue) return false;
                entry = new Entry(Kind.Float, 0, d, null);
                return true;
            default:
                why = "not a text";
                if (v.ValueKind != JsonValueKind.String) return false;
                string? s;
                try
                {
                    s = v.GetString();
                }
                catch (InvalidOperationException)
                {
                    why = "a broken text";
                    return false;
                }
                if (s is null || !IsWholeText(s))
                {
                    why = "a broken text";
                    return false;
                }
                entry = new Entry(Kind.String, 0, 0, s);
                return true;
        }
    }

    /// <summary>Whether every surrogate in the text is half of a pair, so that it can be written as UTF-8.</summary>
    private static bool IsWholeText(string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            return false;
        }
        return true;
    }

    private string Serialize() => Encoding.UTF8.GetString(SerializeUtf8());

    /// <summary>The file's text as UTF-8, in a buffer that the next call overwrites.</summary>
    private ReadOnlySpan<byte> SerializeUtf8()
    {
        OrderKeys();
        savedText.ResetWrittenCount();
        if (writer is null) writer = new Utf8JsonWriter(savedText, new JsonWriterOptions { Indented = true });
        else writer.Reset(savedText);
        writer.WriteStartObject();
        writer.WriteNumber("version", FormatVersion);
        WriteSection(writer, "ints", Kind.Int);
        WriteSection(writer, "floats", Kind.Float);
        WriteSection(writer, "strings", Kind.String);
        writer.WriteEndObject();
        writer.Flush();
        return savedText.WrittenSpan;
    }

    /// <summary>The keys in the file's order; sorted again only when the set of keys changed since the last save.</summary>
    private void OrderKeys()
    {
        bool same = orderedKeys.Count == entries.Count;
        for (int i = 0; same && i < orderedKeys.Count; i++) same = entries.ContainsKey(orderedKeys[i]);
        if (same) return;
        orderedKeys.Clear();
        // Through the pairs: the first look at the dictionary's Keys would make its key collection.
        foreach (KeyValuePair<string, Entry> pair in entries) orderedKeys.Add(pair.Key);
        orderedKeys.Sort(StringComparer.Ordinal);
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach (string key in orderedKeys)
        {
            Entry e = entries[key];
            if (e.Kind != kind) continue;
            switch (kind)
            {
                case Kind.Int: w.WriteNumber(key, e.Int); break;
                case Kind.Float: w.WriteNumber(key, e.Float); break;
                default: w.WriteString(key, e.Text); break;
            }
        }
        w.WriteEndObject();
    }

    /// <summary>Writes pending changes at the end of a frame; a failed write is retried a few seconds later.</summary>
    internal void FlushAtEndOfFrame(double unscaledNow)
    {
        if (!dirty || writeForbidden || unscaledNow < retryAt) return;
        if (!Save()) retryAt = unscaledNow + 5.0;
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"KeyValueStore({entries.Count} keys, {file.Location})");
}
