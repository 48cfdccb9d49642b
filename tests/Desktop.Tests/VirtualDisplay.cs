using System.Diagnostics;

namespace ConcreteCrown.Desktop.Tests;

/// <summary>
/// An X display to open windows on: the one in DISPLAY if set, otherwise an Xvfb this object
/// starts on a free display number and stops when disposed.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process? xvfb;

    private VirtualDisplay(string name, Process? started)
    {
        Name = name;
        xvfb = started;
    }

    /// <summary>The display's name, as for DISPLAY (":93").</summary>
    public string Name { get; }

    /// <summary>Why no display can be had here, or null when one can.</summary>
    public static string? Unavailable()
    {
        if (!OperatingSystem.IsLinux()) return "the window test runs on Linux under X";
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        return FindXvfb() is null ? "DISPLAY is not set and Xvfb is not installed" : null;
    }

    /// <summary>
    /// A display to draw on; with <paramref name="frameBufferFolder"/>, always an Xvfb of its own
    /// that keeps its screen in that folder (see <see cref="LiveScreen"/>).
    /// </summary>
    public static VirtualDisplay Open(string? frameBufferFolder = null)
    {
        string? existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && frameBufferFolder is null) return new VirtualDisplay(existing, null);
        string xvfbPath = FindXvfb() ?? throw new InvalidOperationException("Xvfb is not installed.");
        for (int n = 90; n < 190; n++)
        {
            if (!Free(n)) continue;
            string keep = frameBufferFolder is null ? string.Empty : $" -fbdir {frameBufferFolder}";
            var start = new ProcessStartInfo(xvfbPath, $":{n} -screen 0 1280x720x24 -nolisten tcp{keep}")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            Process p = Process.Start(start)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.OutputDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            var wait = Stopwatch.StartNew();
            while (wait.Elapsed < TimeSpan.FromSeconds(10) && !p.HasExited)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}")) return new VirtualDisplay($":{n}", p);
                Thread.Sleep(50);
            }
            // Another run took this number at the same moment, or the server failed: try the next one.
            if (!p.HasExited) p.Kill();
            p.Dispose();
        }
        throw new InvalidOperationException("No free X display number could be found for Xvfb.");
    }

    public void Dispose()
    {
        if (xvfb is null) return;
        try
        {
            // Asked to stop, the server removes its lock and socket; killed outright it leaves them
            // behind, and enough of those would use up every display number.
            if (!xvfb.HasExited && (Terminate(xvfb.Id, 15) != 0 || !xvfb.WaitForExit(5000)))
            {
                xvfb.Kill();
                xvfb.WaitForExit(5000);
            }
        }
        finally
        {
            xvfb.Dispose();
        }
    }

    /// <summary>
    /// Whether display <paramref name="n"/> can be started: no server holds it. A lock whose server
    /// is gone (it was killed) is cleared with its socket, as the X server itself would.
    /// </summary>
    private static bool Free(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock", socket = $"/tmp/.X11-unix/X{n}";
        if (!File.Exists(lockFile)) return !File.Exists(socket);
        try
        {
            if (int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) && Directory.Exists($"/proc/{pid}")) return false;
            File.Delete(lockFile);
            File.Delete(socket);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

#pragma warning disable SYSLIB1054 // The source-generated form needs unsafe code, which this project does not allow.
    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Terminate(int pid, int signal);
#pragma warning restore SYSLIB1054

    /// <summary>Why the window can't be played from here (an Xvfb of its own and xdotool to press), or null when it can.</summary>
    public static string? CannotPlay()
    {
        if (!OperatingSystem.IsLinux()) return "the window test runs on Linux under X";
        if (FindXvfb() is null) return "Xvfb is not installed";
        return FindTool("xdotool") is null ? "xdotool is not installed" : null;
    }

    private static string? FindXvfb() => FindTool("Xvfb");

    public static string? FindTool(string name)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "/usr/bin").Split(':'))
        {
            string path = Path.Combine(dir, name);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
