using System.Globalization;
using System.Runtime.InteropServices;

namespace ConcreteCrown.Desktop;

/// <summary>
/// Processor time the calling thread has used, for the run report. On a busy machine a frame's
/// wall-clock time swings with whatever else runs; the main thread's own time shows the work the
/// game itself asked for (its logic, and the driver's share of drawing).
/// </summary>
internal static partial class MainThreadCpu
{
    private const int ThreadClock = 3;

    /// <summary>Seconds of processor time of this thread so far, or 0 where the system does not tell.</summary>
    public static double Seconds()
    {
        try
        {
            // Fields 14 and 15 of /proc/thread-self/stat: user and system time in clock ticks.
            string stat = File.ReadAllText("/proc/thread-self/stat");
            string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            long ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
            return ticks / 100.0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException)
        {
            return 0;
        }
    }

    /// <summary>Seconds of processor time of the whole process so far (the software renderer's threads included).</summary>
    public static double ProcessSeconds()
    {
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>Nanoseconds of processor time of this thread, finely and without allocating (to time one step of a frame); 0 where the system does not tell.</summary>
    public static long ThreadNanoseconds() =>
        OperatingSystem.IsLinux() && ClockGetTime(ThreadClock, out TimeSpec t) == 0 ? t.Seconds * 1_000_000_000L + t.Nanoseconds : 0;

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
