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

    /// <summary>The length of a time written in <see cref="Pattern"/>: the hours are those of the day, two places.</summary>
    public const int MaxLength = 11;

    /// <summary>In <see cref="Pattern"/>; makes the string and nothing else.</summary>
    public static string Format(float seconds)
    {
        Span<char> written = stackalloc char[MaxLength];
        return new string(written[..Write(written, seconds)]);
    }

    /// <summary>Writes the time in <see cref="Pattern"/> into <paramref name="into"/> (at least <see cref="MaxLength"/> long); returns how many characters it wrote.</summary>
    public static int Write(Span<char> into, float seconds)
    {
        TimeSpan span = ToSpan(seconds);
        int at = Two(into, 0, span.Hours, 'h');
        into[at++] = ' ';
        at = Two(into, at, span.Minutes, 'm');
        into[at++] = ' ';
        return Two(into, at, span.Seconds, 's');
    }

    private static int Two(Span<char> into, int at, int value, char unit)
    {
        into[at] = (char)('0' + value / 10);
        into[at + 1] = (char)('0' + value % 10);
        into[at + 2] = unit;
        return at + 3;
    }

    /// <summary>Writes the hours, minutes and seconds components (not totals) with a pattern of three places.</summary>
    public static string Format(string pattern, float seconds)
    {
        TimeSpan span = ToSpan(seconds);
        return string.Format(CultureInfo.InvariantCulture, pattern, span.Hours, span.Minutes, span.Seconds);
    }
}
