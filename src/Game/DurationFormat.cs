using System.Globalization;

namespace ConcreteCrown.Game;

/// <summary>How the HUD and the panels write a time: "00h 01m 30s".</summary>
public static class DurationFormat
{
    public const string Pattern = "{0:D2}h {1:D2}m {2:D2}s";

    /// <summary>Seconds as a time span rounded to the millisecond; a negative time reads as 0.</summary>
    public static TimeSpan ToSpan(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds <= 0f) return TimeSpan.Zero;
        double ms = Math.Round(seconds * 1000.0);
        return ms >= TimeSpan.MaxValue.TotalMilliseconds ? TimeSpan.MaxValue : TimeSpan.FromMilliseconds(ms);
    }

    /// <summary>In <see cref="Pattern"/>; the HUD's clocks call this every second, so it makes the string and nothing else.</summary>
    public static string Format(float seconds)
    {
        TimeSpan span = ToSpan(seconds);
        return string.Create(CultureInfo.InvariantCulture, $"{span.Hours:D2}h {span.Minutes:D2}m {span.Seconds:D2}s");
    }

    /// <summary>Writes the hours, minutes and seconds components (not totals) with a pattern of three places.</summary>
    public static string Format(string pattern, float seconds)
    {
        TimeSpan span = ToSpan(seconds);
        return string.Format(CultureInfo.InvariantCulture, pattern, span.Hours, span.Minutes, span.Seconds);
    }
}
