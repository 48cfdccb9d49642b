namespace ConcreteCrown.Platform.UI;

/// <summary>
/// How wide characters are and how tall a line is, at a font size in canvas units. The desktop
/// implements it with the real font; headless, an approximation keeps layouts close.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>How far the pen moves after the character.</summary>
    float Advance(int codepoint, float fontSize, bool bold);

    /// <summary>The distance between the tops of two lines.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Character widths close to a plain sans-serif font's, for layouts without a window.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public float Advance(int codepoint, float fontSize, bool bold)
    {
        char c = codepoint is >= 0 and <= 0xFFFF ? (char)codepoint : 'x';
        float em = c switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '\'' or '!' or '|' => 0.28f,
            'f' or 't' or 'r' or 'I' or '(' or ')' or '[' or ']' => 0.4f,
            'm' or 'w' or 'M' or 'W' or '%' or '@' => 0.9f,
            >= 'A' and <= 'Z' => 0.7f,
            >= '0' and <= '9' => 0.64f,
            _ => 0.6f,
        };
        return em * fontSize * (bold ? 1.08f : 1f);
    }

    public float LineHeight(float fontSize) => fontSize * 1.18f;
}

/// <summary>The measurer labels use: the desktop puts the font's in place at start-up.</summary>
public static class TextMeasurer
{
    private static ITextMeasurer current = new ApproximateTextMeasurer();

    public static ITextMeasurer Current
    {
        get => current;
        set
        {
            current = value ?? new ApproximateTextMeasurer();
            Version++;
        }
    }

    /// <summary>Changes with the measurer, so labels lay out again.</summary>
    internal static int Version { get; private set; }
}
