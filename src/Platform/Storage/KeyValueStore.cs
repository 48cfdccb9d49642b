using System.Globalization;
using System.Text;
using System.Text.Json;

namespace ConcreteCrown.Platform.Storage;

/// <summary>
/// Integers, floats and strings under string keys, kept in one file. Changes are written at the end
/// of the frame they happen in (and on <see cref="Save"/>), so progress is never more than a frame
/// from the disk. A file that cannot be read is kept aside and reported; the store then starts empty.
/// </summary>
public sealed class KeyValueStore
{
    private const int FormatVersion = 1;

    private readonly IKeyValueFile file;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    private bool dirty;
    private bool writeForbidden;
    private double retryAt;

    private readonly record struct Entry(Kind Kind, long Int, double Float, string? Text);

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

    /// <summary>Why the stored data could not be used, when it could not; null when all was well.</summary>
    public string? LoadProblem { get; private set; }

    /// <summary>Why the last write failed, while it keeps failing; null when the data is on disk.</summary>
    public string? SaveProblem { get; private set; }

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

    public void SetString(string key, string value) => Set(key, new Entry(Kind.String, 0, 0, value ?? string.Empty));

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
        try
        {
            file.Write(Serialize());
            dirty = false;
            SaveProblem = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (SaveProblem is null) Log.Error($"Could not save the game to {file.Location}: {ex.Message}. It will be tried again.");
            SaveProblem = ex.Message;
            return false;
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (entries.TryGetValue(key, out Entry old) && old == entry) return;
        entries[key] = entry;
        dirty = true;
    }

    private void Load()
    {
        string? text;
        try
        {
            text = file.Read();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Reject(ex.Message);
            return;
        }
        if (text is null) return;
        try
        {
            Parse(text);
        }
        catch (Exception ex) when (ex is JsonException or FormatException or InvalidDataException)
        {
            entries.Clear();
            Reject(ex.Message);
        }
    }

    private void Reject(string reason)
    {
        string where;
        try
        {
            where = file.KeepAside();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // It cannot be moved: leave it where it is and never write over it this run.
            where = file.Location;
            LoadProblem = $"The saved game in {file.Location} could not be read ({reason}) nor moved aside ({ex.Message}); " +
                "this run starts with a new profile and will not save.";
            Log.Error(LoadProblem);
            writeForbidden = true;
            return;
        }
        LoadProblem = $"The saved game in {file.Location} could not be read ({reason}). It was kept as {where}, and the game starts with a new profile.";
        Log.Error(LoadProblem);
    }

    private void Parse(string text)
    {
        using JsonDocument doc = JsonDocument.Parse(text, new JsonDocumentOptions { MaxDepth = 8 });
        JsonElement root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw new InvalidDataException("the data is not an object");
        if (!root.TryGetProperty("version", out JsonElement version) || version.ValueKind != JsonValueKind.Number)
            throw new InvalidDataException("the data has no version");
        if (version.GetInt32() > FormatVersion) throw new InvalidDataException($"the data is of a newer version ({version.GetInt32()})");
        ReadSection(root, "ints", (k, v) => entries[k] = new Entry(Kind.Int, v.GetInt64(), 0, null), JsonValueKind.Number);
        ReadSection(root, "floats", (k, v) => entries[k] = new Entry(Kind.Float, 0, ReadFinite(v), null), JsonValueKind.Number);
        ReadSection(root, "strings", (k, v) => entries[k] = new Entry(Kind.String, 0, 0, v.GetString()), JsonValueKind.String);
    }

    private static double ReadFinite(JsonElement v)
    {
        double d = v.GetDouble();
        return double.IsFinite(d) ? d : throw new InvalidDataException("a stored number is not finite");
    }

    private static void ReadSection(JsonElement root, string name, Action<string, JsonElement> add, JsonValueKind kind)
    {
        if (!root.TryGetProperty(name, out JsonElement section)) return;
        if (section.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"'{name}' is not an object");
        foreach (JsonProperty p in section.EnumerateObject())
        {
            if (p.Value.ValueKind != kind) throw new InvalidDataException($"'{p.Name}' in '{name}' has the wrong kind of value");
            add(p.Name, p.Value);
        }
    }

    private string Serialize()
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            WriteSection(w, "ints", Kind.Int);
            WriteSection(w, "floats", Kind.Float);
            WriteSection(w, "strings", Kind.String);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void WriteSection(Utf8JsonWriter w, string name, Kind kind)
    {
        w.WriteStartObject(name);
        foreach ((string key, Entry e) in entries.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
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
