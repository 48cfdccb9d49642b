using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>
/// A text in its rectangle: size (canvas units), colour, alignment, word wrapping, optional
/// best fit (the largest size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits)
/// and an optional drop shadow for legibility over the 3-D view. Lines break at spaces, or inside
/// a word longer than a line, and at '\n'. A label does not take the pointer unless told to.
/// </summary>
public sealed class Label : Graphic
{
    private readonly List<TextLine> lines = [];
    // The shown text lives in `text`, or only in `chars` while a caller writes it from a buffer.
    private string? text = "";
    private char[] chars = [];
    private int length;
    private float fontSize = 24f;
    private bool bold;
    private bool wrap = true;
    private bool bestFit;
    private float minSize = 10f;
    private float maxSize = 40f;
    private float lineSpacing = 1f;
    private bool dirty = true;
    private float laidWidth = -1f;
    private float laidHeight = -1f;
    private int laidMeasurer = -1;
    private float effectiveSize;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => text ??= new string(chars, 0, length);
        set
        {
            value ??= "";
            if (Chars.SequenceEqual(value))
            {
                text ??= value;
                return;
            }
            text = value;
            dirty = true;
        }
    }

    /// <summary>
    /// Shows characters written in a buffer. A text that changes every frame (a counter) copies into
    /// the label's own characters rather than becoming a new string each time.
    /// </summary>
    public void SetText(ReadOnlySpan<char> value)
    {
        if (value.SequenceEqual(Chars)) return;
        if (chars.Length < value.Length) chars = new char[Math.Max(value.Length, chars.Length * 2)];
        value.CopyTo(chars);
        length = value.Length;
        text = null;
        dirty = true;
    }

    private ReadOnlySpan<char> Chars => text is not null ? text.AsSpan() : chars.AsSpan(0, length);

    public float FontSize
    {
        get => fontSize;
        set => Change(ref fontSize, MathF.Max(1f, value));
    }

    public bool Bold
    {
        get => bold;
        set => Change(ref bold, value);
    }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Breaks lines to the rectangle's width; without it, only '\n' breaks.</summary>
    public bool Wrap
    {
        get => wrap;
        set => Change(ref wrap, value);
    }

    public bool BestFit
    {
        get => bestFit;
        set => Change(ref bestFit, value);
    }

    public float MinSize
    {
        get => minSize;
        set => Change(ref minSize, MathF.Max(1f, value));
    }

    public float MaxSize
    {
        get => maxSize;
        set => Change(ref maxSize, MathF.Max(1f, value));
    }

    /// <summary>Multiplies the font's line height.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set => Change(ref lineSpacing, MathF.Max(0.1f, value));
    }

    /// <summary>A shadow drawn under the text; clear (the default) for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow sits relative to the text, in canvas units (y up).</summary>
    public Vector2 ShadowOffset { get; set; } = new(1.5f, -1.5f);

    /// <summary>The size the text is drawn at: <see cref="FontSize"/>, or the best fit's choice.</summary>
    public float EffectiveFontSize
    {
        get
        {
            EnsureLayout();
            return effectiveSize;
        }
    }

    /// <summary>Number of lines as laid out in the current rectangle.</summary>
    public int LineCount
    {
        get
        {
            EnsureLayout();
            return lines.Count;
        }
    }

    /// <summary>The width of the widest line without wrapping, at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            ITextMeasurer m = TextMeasurer.Current;
            float widest = 0f, width = 0f;
            foreach (char c in Chars)
            {
                if (c == '\n')
                {
                    widest = MathF.Max(widest, width);
                    width = 0f;
                    continue;
                }
                width += m.Advance(c, fontSize, bold);
            }
            return MathF.Max(widest, width);
        }
    }

    /// <summary>The height of the text as laid out in the current rectangle's width.</summary>
    public float PreferredHeight
    {
        get
        {
            EnsureLayout();
            return lines.Count * TextMeasurer.Current.LineHeight(effectiveSize) * lineSpacing;
        }
    }

    /// <summary>The text of one laid-out line (for tests and tools).</summary>
    public string GetLine(int index)
    {
        EnsureLayout();
        TextLine l = lines[index];
        return Chars.Slice(l.Start, l.Length).ToString();
    }

    internal override void Populate(UiDrawList list)
    {
        EnsureLayout();
        if (lines.Count == 0) return;
        Color c = DrawColor;
        if (ShadowColor.A > 0f)
        {
            Color shadow = ShadowColor.WithAlpha(ShadowColor.A * c.A);
            Emit(list, ShadowOffset, shadow);
        }
        Emit(list, Vector2.Zero, c);
    }

    private void Emit(UiDrawList list, Vector2 offset, Color color)
    {
        Matrix3x2 m = RectTransform.LocalToScreen;
        var sx = new Vector2(m.M11, m.M12);
        var sy = new Vector2(m.M21, m.M22);
        float scaleX = sx.Length(), scaleY = sy.Length();
        if (scaleX <= 0f || scaleY <= 0f) return;
        Vector2 xDir = sx / scaleX;

        ITextMeasurer measurer = TextMeasurer.Current;
        Rect r = RectTransform.Rect;
        float size = effectiveSize;
        float lineHeight = measurer.LineHeight(size) * lineSpacing;
        float total = lines.Count * lineHeight;
        float top = r.YMax - (r.Height - total) * Alignment.Vertical();
        float h = Alignment.Horizontal();
        float glyphDrop = (lineHeight - size) * 0.5f;
        float pixelSize = size * scaleY;
        ReadOnlySpan<char> text = Chars;
        for (int li = 0; li < lines.Count; li++)
        {
            TextLine line = lines[li];
            float x = r.X + (r.Width - line.Width) * h + offset.X;
            float y = top - li * lineHeight - glyphDrop + offset.Y;
            Vector2 pen = Vector2.Transform(new Vector2(x, y), m);
            for (int i = line.Start; i < line.Start + line.Length; i++)
            {
                char ch = text[i];
                if (ch == '\r') continue;
                float advance = measurer.Advance(ch, size, bold);
                if (ch != ' ' && ch != '\t') list.AddGlyph(ch, pen, pixelSize, color, bold);
                pen += xDir * (advance * scaleX);
            }
        }
    }

    private void Change<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        dirty = true;
    }

    private void EnsureLayout()
    {
        Rect r = RectTransform.Rect;
        if (!dirty && r.Width == laidWidth && r.Height == laidHeight && laidMeasurer == TextMeasurer.Version) return;
        dirty = false;
        laidWidth = r.Width;
        laidHeight = r.Height;
        laidMeasurer = TextMeasurer.Version;
        ITextMeasurer m = TextMeasurer.Current;

        if (!bestFit)
        {
            effectiveSize = fontSize;
            Break(m, fontSize, r.Width);
            return;
        }
        // Largest whole size that fits, found by halving the range.
        int lo = (int)MathF.Ceiling(MathF.Min(minSize, maxSize)), hi = (int)MathF.Floor(MathF.Max(minSize, maxSize));
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(m, mid, r))
            {
                best = mid;
                lo = mid + 1;
            }
            else
            {
                hi = mid - 1;
            }
        }
        effectiveSize = best;
        Break(m, best, r.Width);
    }

    private bool Fits(ITextMeasurer m, float size, Rect r)
    {
        float widest = Break(m, size, r.Width);
        return lines.Count * m.LineHeight(size) * lineSpacing <= r.Height + 0.01f && (wrap || widest <= r.Width + 0.01f);
    }

    /// <summary>Breaks the text into lines at this size; gives the widest line's width.</summary>
    private float Break(ITextMeasurer m, float size, float maxWidth)
    {
        lines.Clear();
        ReadOnlySpan<char> text = Chars;
        if (text.Length == 0) return 0f;
        bool wrapping = wrap && maxWidth > 0f;
        int start = 0;
        float width = 0f;
        int lastSpace = -1;
        float widthBeforeSpace = 0f;
        float widest = 0f;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\n')
            {
                widest = MathF.Max(widest, AddLine(start, i - start, width, size));
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                continue;
            }
            if (c == '\r') continue;
            float advance = m.Advance(c, size, bold);
            if (c == ' ')
            {
                lastSpace = i;
                widthBeforeSpace = width;
            }
            else if (wrapping && width + advance > maxWidth && i > start)
            {
                if (lastSpace >= start)
                {
                    widest = MathF.Max(widest, AddLine(start, lastSpace - start, widthBeforeSpace, size));
                    start = lastSpace + 1;
                    width = 0f;
                    for (int k = start; k < i; k++) width += m.Advance(text[k], size, bold);
                }
                else
                {
                    widest = MathF.Max(widest, AddLine(start, i - start, width, size));
                    start = i;
                    width = 0f;
                }
                lastSpace = -1;
            }
            width += advance;
        }
        widest = MathF.Max(widest, AddLine(start, text.Length - start, width, size));
        return widest;
    }

    private float AddLine(int start, int length, float width, float size)
    {
        // Spaces at the end of a line take no room when it is aligned.
        ReadOnlySpan<char> text = Chars;
        while (length > 0 && text[start + length - 1] == ' ')
        {
            length--;
            width -= TextMeasurer.Current.Advance(' ', size, bold);
        }
        lines.Add(new TextLine(start, length, MathF.Max(0f, width)));
        return width;
    }

    private readonly record struct TextLine(int Start, int Length, float Width);
}
