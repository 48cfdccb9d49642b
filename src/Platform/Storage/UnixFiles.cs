using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace ConcreteCrown.Platform.Storage;

/// <summary>
/// The few file operations .NET does not offer on Linux: opening without blocking (a named pipe
/// where a file should be would hold the opening forever) and syncing a folder, so that a rename
/// inside it is on the disk too. Elsewhere they fall back to what .NET does.
/// </summary>
internal static class UnixFiles
{
    private const int ReadOnly = 0, NonBlocking = 0x800, OnlyFolder = 0x10000, CloseOnExec = 0x80000;

    /// <summary>Opens a file for reading without waiting for a writer, as a pipe or a device would make it.</summary>
    public static FileStream OpenForReading(string path)
    {
        if (!OperatingSystem.IsLinux()) return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        int fd = Open(path, ReadOnly | NonBlocking | CloseOnExec);
        if (fd < 0) throw new IOException($"it cannot be opened ({Marshal.GetLastPInvokeErrorMessage()})");
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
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

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int FileSync(int fd);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int fd);
#pragma warning restore SYSLIB1054
}
