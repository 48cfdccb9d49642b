using System.Text;

namespace ConcreteCrown.Platform.Storage;

/// <summary>
/// A file in the user's data folder (<c>$XDG_DATA_HOME</c>, else <c>~/.local/share</c>), written
/// atomically: a temporary file is written and flushed to disk, then renamed over the old one.
/// </summary>
public sealed class UserDataFile : IKeyValueFile
{
    /// <summary>Larger files are not read: no profile is anywhere near this, so one that is must be damaged.</summary>
    public const long MaximumSize = 16 * 1024 * 1024;

    public UserDataFile(string path) => Location = Path.GetFullPath(path);

    public string Location { get; }

    /// <summary>The game's data folder for this user.</summary>
    public static string DataFolder(string application)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, application);
    }

    public string? Read()
    {
        var info = new FileInfo(Location);
        if (!info.Exists) return null;
        if (info.Length > MaximumSize) throw new InvalidDataException($"the file is {info.Length} bytes, more than a profile can be");
        return File.ReadAllText(Location, Encoding.UTF8);
    }

    public void Write(string text)
    {
        string? folder = Path.GetDirectoryName(Location);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        string temporary = Location + ".tmp";
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            byte[] bytes = Encoding.UTF8.GetBytes(text);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, Location, overwrite: true);
    }

    public string KeepAside()
    {
        // The name a person finds the damaged file under: wall-clock time is what they will look for.
#pragma warning disable RS0030
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string aside = $"{Location}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++) aside = $"{Location}.damaged-{stamp}-{n}";
        File.Move(Location, aside);
        return aside;
    }
}
