using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop.UI;

/// <summary>
/// The interface's fonts: DejaVu Sans and Sans Bold when the system has them (raylib's own font
/// otherwise), each rasterised at a few sizes on demand so text is drawn from the nearest larger
/// atlas and stays crisp at any window size. Also measures text for the layouts, always from
/// one reference size, so a label wraps the same at 720p and 1080p.
/// </summary>
internal sealed class UiFonts : ITextMeasurer, IDisposable
{
    private const string Folder = "/usr/share/fonts/truetype/dejavu/";
    private static readonly int[] Sizes = [14, 20, 28, 40, 56, 80, 112];
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly string? regularPath;
    private readonly string? boldPath;
    private readonly Font?[] regular = new Font?[Sizes.Length];
    private readonly Font?[] bold = new Font?[Sizes.Length];
    private readonly UiFontFace?[] regularFaces = new UiFontFace?[Sizes.Length];
    private readonly UiFontFace?[] boldFaces = new UiFontFace?[Sizes.Length];
    private readonly Dictionary<int, float> regularAdvance = [];
    private readonly Dictionary<int, float> boldAdvance = [];
    private const int ReferenceIndex = 4;

    public UiFonts()
    {
        string r = Path.Combine(Folder, "DejaVuSans.ttf"), b = Path.Combine(Folder, "DejaVuSans-Bold.ttf");
        regularPath = File.Exists(r) ? r : null;
        boldPath = File.Exists(b) ? b : regularPath;
        if (regularPath is null) Log.WarningOnce("DejaVu Sans was not found; the interface uses raylib's built-in font.");
    }

    /// <summary>The atlas to draw a glyph of <paramref name="pixelSize"/> from.</summary>
    public Font For(float pixelSize, bool isBold) => Load(IndexFor(pixelSize), isBold);

    /// <summary>The glyph boxes of the atlas <see cref="For"/> picks.</summary>
    public UiFontFace FaceFor(float pixelSize, bool isBold)
    {
        int i = IndexFor(pixelSize);
        UiFontFace?[] faces = isBold ? boldFaces : regularFaces;
        return faces[i] ??= new UiFontFace(Load(i, isBold));
    }

    private static int IndexFor(float pixelSize)
    {
        int i = 0;
        while (i < Sizes.Length - 1 && Sizes[i] < pixelSize * 0.95f) i++;
        return i;
    }

    /// <summary>Rasterises the next atlas not yet made (regular sizes first); false once all are. For loading screens, a size a frame.</summary>
    public bool WarmNext()
    {
        for (int i = 0; i < Sizes.Length * 2; i++)
        {
            bool isBold = i >= Sizes.Length;
            int index = i % Sizes.Length;
            if ((isBold ? bold : regular)[index] is not null) continue;
            Load(index, isBold);
            return true;
        }
        return false;
    }

    public float Advance(int codepoint, float fontSize, bool isBold)
    {
        Dictionary<int, float> cache = isBold ? boldAdvance : regularAdvance;
        if (cache.Count == 0)
        {
            // Every letter the atlases hold is measured at the first layout, so a line with letters
            // not seen before (a caller's, a new sum's) grows no table in play.
            Font reference = Load(ReferenceIndex, isBold);
            cache.EnsureCapacity(Codepoints.Length + 16);
            foreach (int c in Codepoints) cache[c] = PerUnitAdvance(reference, c);
        }
        if (!cache.TryGetValue(codepoint, out float perUnit))
        {
            perUnit = PerUnitAdvance(Load(ReferenceIndex, isBold), codepoint);
            cache[codepoint] = perUnit;
        }
        return perUnit * fontSize;
    }

    // raylib's font size is the whole line box (ascender to descender), so lines sit close to it.
    public float LineHeight(float fontSize) => fontSize * 1.12f;

    public void Dispose()
    {
        Unload(regular);
        Unload(bold);
        Array.Clear(regularFaces);
        Array.Clear(boldFaces);
    }

    private Font Load(int index, bool isBold)
    {
        Font?[] set = isBold ? bold : regular;
        if (set[index] is { } ready) return ready;
        string? path = isBold ? boldPath : regularPath;
        Font font = path is null ? Raylib.GetFontDefault() : Raylib.LoadFontEx(path, Sizes[index], Codepoints, Codepoints.Length);
        if (path is not null && !Raylib.IsFontValid(font))
        {
            Log.WarningOnce($"The font {path} could not be loaded; the interface uses raylib's built-in font.");
            font = Raylib.GetFontDefault();
        }
        else if (path is not null)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }
        set[index] = font;
        return font;
    }

    private static float PerUnitAdvance(Font f, int codepoint)
    {
        GlyphInfo g = Raylib.GetGlyphInfo(f, codepoint);
        float advance = g.AdvanceX != 0 ? g.AdvanceX : Raylib.GetGlyphAtlasRec(f, codepoint).Width;
        return advance / f.BaseSize;
    }

    private static void Unload(Font?[] set)
    {
        Font fallback = Raylib.GetFontDefault();
        for (int i = 0; i < set.Length; i++)
        {
            if (set[i] is { } f && f.Texture.Id != fallback.Texture.Id) Raylib.UnloadFont(f);
            set[i] = null;
        }
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2605, 0x2713]);
        return [.. list];
    }
}
