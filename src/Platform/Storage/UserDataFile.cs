using System.Text;

namespace ConcreteCrown.Platform.Storage;

/// <summary>
/// A file in the user's data folder (<c>$XDG_DATA_HOME</c>, else <c>~/.local/share</c>), written
/// atomically: a temporary file of a new name is written and flushed to disk, renamed over the old
/// one, and the folder synced. Beside it: the last good copy (<c>.last-good</c>) and a lock file
/// (<c>.lock</c>) that one running copy of the game holds.
/// </summary>
public sealed class UserDataFile : IKeyValueFile
{
    /// <summary>Larger files are not read: no profile is anywhere near this, so one that is must be damaged.</summary>
    public const long MaximumSize = 4 * 1024 * 1024;

    private const string TemporaryEnding = ".tmp";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private FileStream? claim;

    public UserDataFile(string path) => Location = Path.GetFullPath(path);

    public string Location { get; }

    public string LastGoodLocation => Location + ".last-good";

    private string LockLocation => Location + ".lock";

    private string Folder => Path.GetDirectoryName(Location) ?? ".";

    /// <summary>The game's data folder for this user.</summary>
    public static string DataFolder(string application)
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, application);
    }

    public string? Claim()
    {
        if (claim is not null) return null;
        try
        {
            Directory.CreateDirectory(Folder);
            // The system's lock goes with the open file, so a copy of the game that dies lets go of it.
            claim = new FileStream(LockLocation, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(LockLocation))
        {
            return "another copy of the game is using this profile";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No lock can be had in a folder that cannot be written; the saves will say why they fail.
            return null;
        }
        ClearStaleTemporaries();
        return null;
    }

    public void Release()
    {
        claim?.Dispose();
        claim = null;
    }

    public string? Read() => ReadText(Location);

    public void Write(string text) => WriteAtomically(Location, StrictUtf8.GetBytes(text));

    public void Write(ReadOnlySpan<byte> utf8Text) => WriteAtomically(Location, utf8Text);

    public string KeepAside()
    {
        // The name a person finds the damaged file under: wall-clock time is what they will look for.
#pragma warning disable RS0030
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
#pragma warning restore RS0030
        string aside = $"{Location}.damaged-{stamp}";
        for (int n = 2; Path.Exists(aside); n++) aside = $"{Location}.damaged-{stamp}-{n}";
        // A link is moved as a link, and a folder as a folder: what it points to or holds stays as it is.
        if (Directory.Exists(Location) && !IsLink(Location)) Directory.Move(Location, aside);
        else File.Move(Location, aside);
        return aside;
    }

    public string? ReadLastGood()
    {
        try
        {
            return ReadText(LastGoodLocation);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Warning($"The last good copy of the saved game ({LastGoodLocation}) cannot be read: {e.Message.TrimEnd('.')}.");
            return null;
        }
    }

    public void KeepLastGood(string text) => KeepLastGood(StrictUtf8.GetBytes(text));

    public void KeepLastGood(ReadOnlySpan<byte> utf8Text)
    {
        try
        {
            WriteAtomically(LastGoodLocation, utf8Text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The last good copy of the saved game could not be kept as {LastGoodLocation}: {e.Message.TrimEnd('.')}.");
        }
    }

    /// <summary>The text of a regular file of a sensible size, or null when there is nothing at the path.</summary>
    private static string? ReadText(string path)
    {
        if (Directory.Exists(path)) throw new InvalidDataException("a folder stands where the file should be");
        if (!Path.Exists(path))
        {
            if (IsLink(path)) throw new InvalidDataException("it is a link to nothing");
            return null;
        }
        using FileStream stream = UnixFiles.OpenForReading(path);
        // Pipes, sockets and terminals cannot be sought in; a regular file can.
        if (!stream.CanSeek) throw new InvalidDataException("it is not a regular file");
        var bytes = new MemoryStream();
        var buffer = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(buffer)) > 0)
        {
            bytes.Write(buffer, 0, read);
            if (bytes.Length > MaximumSize) throw new InvalidDataException($"it is more than {MaximumSize} bytes, more than a profile can be");
        }
        try
        {
            return StrictUtf8.GetString(bytes.GetBuffer(), 0, (int)bytes.Length);
        }
        catch (DecoderFallbackException)
        {
            throw new InvalidDataException("it is not text");
        }
    }

    private void WriteAtomically(string path, ReadOnlySpan<byte> utf8Text)
    {
        Directory.CreateDirectory(Folder);
        // A new name each time, created only if nothing is there: a link planted under it is never followed.
        string temporary = $"{path}.{Guid.NewGuid():N}{TemporaryEnding}";
        try
        {
            // Written whole in one call: no buffer of the stream's own.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None, BufferSize = 0 };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var stream = new FileStream(temporary, options))
            {
                stream.Write(utf8Text);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        UnixFiles.SyncFolder(Folder);
    }

    /// <summary>Temporary files a copy of the game left when it was stopped mid-write; only the one holding the lock clears them.</summary>
    private void ClearStaleTemporaries()
    {
        try
        {
            string name = Path.GetFileName(Location);
            // Older versions of the game used one fixed name.
            foreach (string stale in Directory.EnumerateFileSystemEntries(Folder, name + ".*" + TemporaryEnding).Append(Location + TemporaryEnding))
            {
                if (File.Exists(stale) || IsLink(stale)) TryDelete(stale);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Old temporary files beside {Location} could not be cleared: {e.Message.TrimEnd('.')}.");
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            if (!Directory.Exists(path) || IsLink(path)) File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{path} could not be removed: {e.Message.TrimEnd('.')}.");
        }
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget is not null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }
}
