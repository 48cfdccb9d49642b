namespace ConcreteCrown.Game.Hud;

/// <summary>
/// A clock the HUD shows as "00h 01m 30s". Its characters are rewritten in place when the whole
/// second changes, so a running clock makes no strings; a string is made only when
/// <see cref="Text"/> is read.
/// </summary>
public sealed class ClockText
{
    private readonly char[] chars = new char[DurationFormat.MaxLength];
    private int length;
    private long shownSecond = -1;
    private string? text = string.Empty;

    /// <summary>The characters shown, for a label to copy.</summary>
    public ReadOnlySpan<char> Chars => chars.AsSpan(0, length);

    public string Text => text ??= new string(chars, 0, length);

    public void Set(float seconds)
    {
        long whole = (long)DurationFormat.ToSpan(seconds).TotalSeconds;
        if (whole == shownSecond && length > 0) return;
        shownSecond = whole;
        length = DurationFormat.Write(chars, seconds);
        text = null;
    }
}
