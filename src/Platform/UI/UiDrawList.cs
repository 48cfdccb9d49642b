using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>A corner of a drawn triangle: screen pixels (y down), picture coordinates (0..1, v down) and colour.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;
}

/// <summary>One character to draw: its pen position is the top-left of its line box, in screen pixels.</summary>
public struct UiGlyph
{
    public int Codepoint;
    public Vector2 Position;
    public float Size;
    public Color Color;
    public bool Bold;
}

public enum UiDrawKind
{
    /// <summary>Four corners per shape (a triangle repeats its last corner), drawn as two triangles 0-1-2 and 0-2-3.</summary>
    Quads,
    Glyphs,
}

/// <summary>A run of quads with one picture (none: plain colour), or a run of characters, under one clip.</summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Picture? Texture;
    public int First;
    public int Count;

    /// <summary>Whether <see cref="Clip"/> applies.</summary>
    public bool Clipped;

    /// <summary>Scissor rectangle in screen pixels (X, Y top-left).</summary>
    public Rect Clip;
}

/// <summary>
/// What one canvas draws this frame, in screen pixels, for a renderer to replay in order. Built
/// by <see cref="UiEventSystem.BuildDrawList"/>; reused frame after frame without allocating.
/// </summary>
public sealed class UiDrawList
{
    private UiVertex[] vertices = new UiVertex[1024];
    private UiGlyph[] glyphs = new UiGlyph[512];
    private UiDrawCommand[] commands = new UiDrawCommand[128];
    private int vertexCount;
    private int glyphCount;
    private int commandCount;
    private bool clipped;
    private Rect clip;

    public ReadOnlySpan<UiVertex> Vertices => vertices.AsSpan(0, vertexCount);

    public ReadOnlySpan<UiGlyph> Glyphs => glyphs.AsSpan(0, glyphCount);

    public ReadOnlySpan<UiDrawCommand> Commands => commands.AsSpan(0, commandCount);

    public void Clear()
    {
        vertexCount = 0;
        glyphCount = 0;
        commandCount = 0;
        clipped = false;
    }

    /// <summary>Clips what follows to a mask's rectangle, or to nothing.</summary>
    internal void SetClip(RectMask? mask)
    {
        clipped = mask is not null;
        clip = mask?.ScreenClip ?? default;
    }

    /// <summary>A four-cornered shape (corners in order around it) with its picture coordinates.</summary>
    public void AddQuad(Picture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 p3, Vector2 uv0, Vector2 uv1, Vector2 uv2, Vector2 uv3, Color color)
    {
        Begin(UiDrawKind.Quads, texture, 4);
        Push(p0, uv0, color);
        Push(p1, uv1, color);
        Push(p2, uv2, color);
        Push(p3, uv3, color);
    }

    public void AddTriangle(Picture? texture, Vector2 p0, Vector2 p1, Vector2 p2, Vector2 uv0, Vector2 uv1, Vector2 uv2, Color color)
    {
        Begin(UiDrawKind.Quads, texture, 4);
        Push(p0, uv0, color);
        Push(p1, uv1, color);
        Push(p2, uv2, color);
        Push(p2, uv2, color);
    }

    public void AddGlyph(int codepoint, Vector2 position, float size, Color color, bool bold)
    {
        Begin(UiDrawKind.Glyphs, null, 1);
        if (glyphCount == glyphs.Length) Array.Resize(ref glyphs, glyphs.Length * 2);
        glyphs[glyphCount++] = new UiGlyph { Codepoint = codepoint, Position = position, Size = size, Color = color, Bold = bold };
    }

    private void Begin(UiDrawKind kind, Picture? texture, int count)
    {
        if (commandCount > 0)
        {
            ref UiDrawCommand last = ref commands[commandCount - 1];
            if (last.Kind == kind && ReferenceEquals(last.Texture, texture) && last.Clipped == clipped && (!clipped || last.Clip == clip))
            {
                last.Count += count;
                return;
            }
        }
        if (commandCount == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        commands[commandCount++] = new UiDrawCommand
        {
            Kind = kind,
            Texture = texture,
            First = kind == UiDrawKind.Quads ? vertexCount : glyphCount,
            Count = count,
            Clipped = clipped,
            Clip = clip,
        };
    }

    private void Push(Vector2 p, Vector2 uv, Color c)
    {
        if (vertexCount == vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[vertexCount++] = new UiVertex { Position = p, Uv = uv, Color = c };
    }
}
