using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace ConcreteCrown.Desktop.UI;

/// <summary>
/// Draws every active canvas after the 3-D view: world-space canvases (far first), then the
/// overlays by sorting order. Pictures become textures once and again when their version
/// changes; quads go straight to raylib's batch, clipped by scissor rectangles; characters
/// come from <see cref="UiFonts"/>. Installs the font's measurer for the interface's layouts.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const int ChunkVertices = 4000;
    // Pictures not drawn for this many frames (a scene's that has been left) give their GPU copy back.
    private const int ForgetAfterFrames = 1800;

    private readonly Dictionary<Picture, (Texture2D Texture, int Version, long LastUsed)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> staleTextures = [];
    private long frame;
    private readonly UiDrawList list = new();
    private readonly UiFonts fonts = new();
    private readonly RenderTargets targets;
    private byte[] upload = [];

    public UiRenderer(RenderTargets targets)
    {
        this.targets = targets;
        TextMeasurer.Current = fonts;
    }

    public int TextureCount => textures.Count;

    /// <summary>Places world-space canvases; the 3-D renderer sets it from its camera.</summary>
    public IUiProjector? Projector { get; set; }

    /// <summary>Where each canvas's draw list is kept for the benchmark's bare replay, while it records.</summary>
    public FrameRecording? Recording { get; set; }

    /// <summary>Tells the interface the window's size; call before the engine's frame.</summary>
    public static void SyncScreen() => Platform.UI.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Makes one more font atlas ahead of need, while a loading screen hides the time it takes; false when all are made.</summary>
    public bool WarmFonts() => fonts.WarmNext();

    public void Draw(Engine engine)
    {
        ForgetUnusedTextures();
        UiEventSystem? ui = engine.GetSystem<UiEventSystem>();
        if (ui is null) return;
        if (Projector is not null) ui.Projector = Projector;
        ui.Refresh();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        bool scissor = false;
        Rect clip = default;
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        FrameRecording? rec = Recording is { Recording: true } r ? r : null;
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            ui.BuildDrawList(canvases[ci], list);
            rec?.Ui(list);
            DrawList(list.Commands, list.Vertices, list.Glyphs, ref scissor, ref clip);
        }
        if (ui.Focus.BuildRing(list))
        {
            rec?.Ui(list);
            DrawList(list.Commands, list.Vertices, list.Glyphs, ref scissor, ref clip);
        }
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    /// <summary>Draws one recorded canvas again, with no layout behind it.</summary>
    public void Replay(FrameRecording recording, FrameRecording.UiRecord canvas)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        bool scissor = false;
        Rect clip = default;
        DrawList(recording.UiCommandsOf(canvas), recording.UiVertices[canvas.FirstVertex..], recording.UiGlyphs[canvas.FirstGlyph..], ref scissor, ref clip);
        if (scissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private void DrawList(ReadOnlySpan<UiDrawCommand> commands, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<UiGlyph> glyphs, ref bool scissor, ref Rect clip)
    {
        foreach (UiDrawCommand cmd in commands)
        {
            if (cmd.Clipped != scissor || (cmd.Clipped && cmd.Clip != clip))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = cmd.Clipped;
                clip = cmd.Clip;
                if (scissor)
                {
                    Raylib.BeginScissorMode((int)MathF.Floor(clip.X), (int)MathF.Floor(clip.Y),
                        Math.Max(0, (int)MathF.Ceiling(clip.Width)), Math.Max(0, (int)MathF.Ceiling(clip.Height)));
                }
            }
            if (cmd.Kind == UiDrawKind.Quads) DrawQuads(vertices.Slice(cmd.First, cmd.Count), cmd.Texture);
            else DrawGlyphs(glyphs.Slice(cmd.First, cmd.Count));
        }
    }

    public void Dispose()
    {
        foreach ((Texture2D texture, _, _) in textures.Values) Raylib.UnloadTexture(texture);
        textures.Clear();
        fonts.Dispose();
        TextMeasurer.Current = new ApproximateTextMeasurer();
    }

    private void DrawQuads(ReadOnlySpan<UiVertex> vertices, Picture? picture)
    {
        // A render target's stand-in shows the target's GPU picture, stored upside down; none until first drawn.
        RenderTarget? target = picture is null ? null : RenderTarget.Behind(picture);
        RenderTexture2D targetTexture = default;
        if (target is not null && !targets.TryGet(target, out targetTexture)) return;
        uint id = target is not null ? targetTexture.Texture.Id : picture is null ? Rlgl.GetTextureIdDefault() : TextureOf(picture).Id;
        for (int start = 0; start < vertices.Length; start += ChunkVertices)
        {
            int n = Math.Min(ChunkVertices, vertices.Length - start);
            Rlgl.CheckRenderBatchLimit(n);
            // Quads, as raylib draws its own textures: a change of mode would drop the texture.
            Rlgl.SetTexture(id);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = start; i < start + n; i++)
            {
                UiVertex v = vertices[i];
                Rlgl.Color4ub(v.Color.RByte, v.Color.GByte, v.Color.BByte, v.Color.AByte);
                Rlgl.TexCoord2f(v.Uv.X, target is null ? v.Uv.Y : 1f - v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void DrawGlyphs(ReadOnlySpan<UiGlyph> glyphs)
    {
        foreach (UiGlyph g in glyphs)
        {
            Font font = fonts.For(g.Size, g.Bold);
            var tint = new RlColor(g.Color.RByte, g.Color.GByte, g.Color.BByte, g.Color.AByte);
            Raylib.DrawTextCodepoint(font, g.Codepoint, g.Position, g.Size, tint);
        }
    }

    /// <summary>Every ten seconds or so, lets go of the GPU copies of pictures no longer drawn, so scene after scene does not fill the GPU's memory.</summary>
    private void ForgetUnusedTextures()
    {
        frame++;
        if (frame % 600 != 0) return;
        staleTextures.Clear();
        foreach (var (picture, entry) in textures)
        {
            if (frame - entry.LastUsed > ForgetAfterFrames) staleTextures.Add(picture);
        }
        foreach (Picture picture in staleTextures)
        {
            Raylib.UnloadTexture(textures[picture].Texture);
            textures.Remove(picture);
        }
        staleTextures.Clear();
    }

    private unsafe Texture2D TextureOf(Picture picture)
    {
        if (textures.TryGetValue(picture, out (Texture2D Texture, int Version, long LastUsed) entry) && entry.Version == picture.Version)
        {
            if (entry.LastUsed != frame) textures[picture] = (entry.Texture, entry.Version, frame);
            return entry.Texture;
        }
        byte[] pixels = Bleed(picture);
        fixed (byte* data = pixels)
        {
            if (textures.ContainsKey(picture))
            {
                Texture2D updated = entry.Texture;
                Raylib.UpdateTexture(updated, data);
                if (picture.Smooth && updated.Mipmaps > 1) Raylib.GenTextureMipmaps(ref updated);
                textures[picture] = (updated, picture.Version, frame);
                return updated;
            }
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            // Icons drawn at 96 and shown at 48 keep their thin parts when shrunk from mipmaps.
            if (picture.Smooth) Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, picture.Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
            Raylib.SetTextureWrap(texture, picture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
            textures[picture] = (texture, picture.Version, frame);
            return texture;
        }
    }

    /// <summary>
    /// Gives fully transparent pixels the colour of an opaque neighbour, so smooth sampling at a
    /// shape's edge blends towards the shape's own colour rather than towards black.
    /// </summary>
    private byte[] Bleed(Picture picture)
    {
        byte[] src = picture.Pixels;
        if (upload.Length < src.Length) upload = new byte[src.Length];
        Array.Copy(src, upload, src.Length);
        int w = picture.Width, h = picture.Height;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (src[i + 3] != 0) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((uint)nx >= (uint)w || (uint)ny >= (uint)h) continue;
                        int j = (ny * w + nx) * 4;
                        if (src[j + 3] == 0) continue;
                        r += src[j];
                        g += src[j + 1];
                        b += src[j + 2];
                        n++;
                    }
                }
                if (n == 0) continue;
                upload[i] = (byte)(r / n);
                upload[i + 1] = (byte)(g / n);
                upload[i + 2] = (byte)(b / n);
            }
        }
        return upload;
    }
}
