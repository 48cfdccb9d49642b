using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ConcreteCrown.Platform.Storage;

/// <summary>
/// The few file operations .NET does not offer on Linux: opening without blocking (a named pipe
/// where a file should be would hold the opening forever), telling a regular file from a device
/// or pipe, and syncing a folder, so that a rename inside it is on the disk too. Elsewhere they
/// fall back to what .NET does.
/// </summary>
internal static class UnixFiles
{
    private const int ReadOnly = 0, NonBlocking = 0x800, OnlyFolder = 0x10000, CloseOnExec = 0x80000;

    // statx: describe the open file itself (an empty path), asking only for its type.
    private const int EmptyPath = 0x1000, WantType = 0x1;
    private const int StatxSize = 256, StatxModeOffset = 28, TypeBits = 0xF000, RegularFile = 0x8000;

    /// <summary>Opens a file for reading without waiting for a writer, as a pipe or a device would make it.</summary>
    public static FileStream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0) throw new IOException($"it cannot be opened ({Marshal.GetLastPInvokeErrorMessage()})");
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            // A device can be sought in like a file (a link to /dev/zero would read on and on), so its kind is asked.
            if (IsRegular(fd) == false) throw new InvalidDataException("it is not a regular file");
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Whether the open file is a regular one; null when the system cannot say.</summary>
    private static bool? IsRegular(int fd)
    {
        byte[] status = new byte[StatxSize];
        try
        {
            if (Statx(fd, "", EmptyPath, WantType, status) != 0) return null;
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
        int mode = BitConverter.ToUInt16(status, StatxModeOffset);
        return (mode & TypeBits) == RegularFile;
    }

    /// <summary>Asks the disk to keep the folder's list of names as it is now (after a rename); a failure only means less certainty.</summary>
    public static void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Open(folder, ReadOnly | OnlyFolder | CloseOnExec);
        if (fd < 0) return;
        _ = FileSync(fd);
        _ = Close(fd);
    }

#pragma warning disable SYSLIB1054 // The source-generated form needs unsafe code, which this project does not allow.
    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mask, [Out] byte[] status);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FileSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
#pragma warning restore SYSLIB1054
}
