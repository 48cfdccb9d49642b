using System.Numerics;
using Raylib_cs;
using PColor = ConcreteCrown.Platform.Maths.Color;

namespace ConcreteCrown.Desktop.UI;

/// <summary>
/// One font atlas's glyph boxes, copied out once, so the interface can make a character's quad
/// itself and send it with the other quads of its texture. The sums are raylib's own character
/// drawing, done in the same order in single precision, so each quad lands on the same pixels.
/// </summary>
internal sealed class UiFontFace
{
    private readonly Dictionary<int, int> indexOf;
    private readonly Rectangle[] boxes;
    private readonly int[] offsetX;
    private readonly int[] offsetY;
    private readonly int fallback;
    private readonly int baseSize;
    private readonly int padding;
    private readonly float width;
    private readonly float height;

    public unsafe UiFontFace(Font font)
    {
        Texture = font.Texture.Id;
        baseSize = font.BaseSize;
        padding = font.GlyphPadding;
        width = font.Texture.Width;
        height = font.Texture.Height;
        int n = Math.Max(0, font.GlyphCount);
        indexOf = new Dictionary<int, int>(n);
        boxes = new Rectangle[n];
        offsetX = new int[n];
        offsetY = new int[n];
        for (int i = 0; i < n; i++)
        {
            GlyphInfo g = font.Glyphs[i];
            boxes[i] = font.Recs[i];
            offsetX[i] = g.OffsetX;
            offsetY[i] = g.OffsetY;
            // The first glyph of a codepoint wins, and a missing one is drawn as '?', as raylib does.
            indexOf.TryAdd(g.Value, i);
            if (g.Value == '?') fallback = i;
        }
    }

    public uint Texture { get; }

    /// <summary>The quad that draws <paramref name="codepoint"/> with its pen at <paramref name="position"/> (top-left of the line box).</summary>
    public void Quad(int codepoint, Vector2 position, float fontSize, PColor tint, out UiVertex a, out UiVertex b, out UiVertex c, out UiVertex d)
    {
        if (!indexOf.TryGetValue(codepoint, out int i)) i = boxes.Length == 0 ? -1 : fallback;
        Rectangle box = i >= 0 ? boxes[i] : default;
        int ox = i >= 0 ? offsetX[i] : 0, oy = i >= 0 ? offsetY[i] : 0;
        float scale = fontSize / baseSize;
        float x = position.X + ox * scale - padding * scale;
        float y = position.Y + oy * scale - padding * scale;
        float w = (box.Width + 2.0f * padding) * scale;
        float h = (box.Height + 2.0f * padding) * scale;
        float sx = box.X - padding, sy = box.Y - padding;
        float sw = box.Width + 2.0f * padding, sh = box.Height + 2.0f * padding;
        float u0 = sx / width, v0 = sy / height, u1 = (sx + sw) / width, v1 = (sy + sh) / height;
        a = new UiVertex { Position = new Vector2(x, y), Uv = new Vector2(u0, v0), Color = tint };
        b = new UiVertex { Position = new Vector2(x, y + h), Uv = new Vector2(u0, v1), Color = tint };
        c = new UiVertex { Position = new Vector2(x + w, y + h), Uv = new Vector2(u1, v1), Color = tint };
        d = new UiVertex { Position = new Vector2(x + w, y), Uv = new Vector2(u1, v0), Color = tint };
    }
}
