using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using PColor = ConcreteCrown.Platform.Maths.Color;
using RlColor = Raylib_cs.Color;

namespace ConcreteCrown.Desktop.UI;

/// <summary>
/// Draws every active canvas after the 3-D view: world-space canvases (far first), then the
/// overlays by sorting order. Pictures become textures once and again when their version
/// changes; characters come from <see cref="UiFonts"/>. The frame's quads and characters are
/// gathered into as few draws as keep every pixel as it was (<see cref="UiBatch"/>); a software
/// driver's cost is mostly per pixel, so each quad is also sampled the cheapest way that gives
/// the same colours: a mipmapped picture shown at or above its size from a copy without mipmaps,
/// one whose sampled part is a single colour as plain colour, and nothing for what cannot show.
/// Installs the font's measurer for the interface's layouts.
/// </summary>
internal sealed class UiRenderer : IDisposable
{
    private const int ChunkVertices = 4000;
    // Pictures not drawn for this many frames (a scene's that has been left) give their GPU copy back.
    private const int ForgetAfterFrames = 1800;
    // Past this, the one-colour lookups start again (a bar filling changes its region every frame).
    private const int MostRegions = 512;
    // Pixels a quad covers before sampling it as plain colour pays for the draw it may need.
    private const float PlainColourArea = 8192f;
    // A picture drawn up to this many texels a pixel is not being shrunk, so its mipmaps are never read.
    private const float NotShrunk = 1.0001f;

    private readonly Dictionary<Picture, GpuPicture> textures = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(Picture Picture, int Version, int X0, int Y0, int X1, int Y1), long> regions = [];
    private readonly List<Picture> staleTextures = [];
    // Canvases drawn under the loading screen up now, and whether font sizes are left to make.
    private readonly HashSet<Canvas> readied = new(ReferenceEqualityComparer.Instance);
    private bool fontsLeft = true;
    // Real time a frame under a loading screen may spend drawing hidden canvases for the first time (one at least).
    private static readonly long ReadyingBudget = System.Diagnostics.Stopwatch.Frequency / 80;
    private long frame;
    private readonly UiDrawList list = new();
    private readonly UiBatch batch = new();
    private readonly UiFonts fonts = new();
    private readonly RenderTargets targets;
    private byte[] upload = [];
    // The last frame's picture quads by how they were sampled (see Sampled).
    private readonly int[] sampled = new int[4];
    private bool replaying;
    // The plain drawing's scissor and texture, to count its draws as raylib makes them.
    private bool plainScissor;
    private Rect plainClip;
    private uint plainTexture;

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

    /// <summary>
    /// False draws each canvas's list as it comes, a draw per change of picture, every picture from
    /// its mipmapped texture and every character through raylib: the plain way the gathered one is
    /// checked against.
    /// </summary>
    public bool Gathered { get; set; } = true;

    /// <summary>Draw calls the interface made in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The last frame's picture quads by how they were sampled: mipmapped, without mipmaps, as plain colour, left out.</summary>
    public (int Mipmapped, int Flat, int Plain, int Hidden) Sampled => (sampled[0], sampled[1], sampled[2], sampled[3]);

    /// <summary>Tells the interface the window's size; call before the engine's frame.</summary>
    public static void SyncScreen() => Platform.UI.Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    /// <summary>Makes one more font atlas ahead of need, while a loading screen hides the time it takes; false when all are made.</summary>
    public bool WarmFonts() => fontsLeft = fontsLeft && fonts.WarmNext();

    /// <summary>
    /// True while a loading screen hides canvases of the new scene not drawn yet under it, or font
    /// sizes are still to be made: the first frame shown would pay for them.
    /// </summary>
    public bool Readying { get; private set; }

    /// <summary>
    /// Draws every active canvas. <paramref name="coverOrder"/>: a loading screen whose canvas has
    /// this sorting order hides the 3-D view and every canvas below it. Those are not drawn, save
    /// that each canvas of the new scene (<paramref name="readying"/>) is drawn once under the
    /// screen, a share of the frame's time at a time, so its pictures, font sizes and code are
    /// ready before it is first seen.
    /// </summary>
    public void Draw(Engine engine, int? coverOrder = null, bool readying = false)
    {
        ForgetUnusedTextures();
        UiEventSystem? ui = engine.GetSystem<UiEventSystem>();
        if (ui is null) return;
        if (Projector is not null) ui.Projector = Projector;
        ui.Refresh();
        Begin();
        IReadOnlyList<Canvas> canvases = ui.Canvases;
        FrameRecording? rec = Recording is { Recording: true } r ? r : null;
        if (coverOrder is null) readied.Clear();
        else if (readying && fontsLeft) fontsLeft = fonts.WarmNext();
        bool left = false, drewHidden = false;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int ci = 0; ci < canvases.Count; ci++)
        {
            if (coverOrder is int order && (canvases[ci].RenderMode == CanvasRenderMode.WorldSpace || canvases[ci].SortingOrder < order))
            {
                if (!readying || readied.Contains(canvases[ci])) continue;
                if (drewHidden && System.Diagnostics.Stopwatch.GetTimestamp() - start > ReadyingBudget)
                {
                    left = true;
                    continue;
                }
                readied.Add(canvases[ci]);
                drewHidden = true;
            }
            ui.BuildDrawList(canvases[ci], list);
            rec?.Ui(list);
            Add(list.Commands, list.Vertices, list.Glyphs);
        }
        if (ui.Focus.BuildRing(list))
        {
            rec?.Ui(list);
            Add(list.Commands, list.Vertices, list.Glyphs);
        }
        End();
        Readying = coverOrder is not null && (left || (readying && fontsLeft));
    }

    /// <summary>Draws one recorded canvas again, with no layout behind it; <see cref="EndReplay"/> sends the frame's last ones.</summary>
    public void Replay(FrameRecording recording, FrameRecording.UiRecord canvas)
    {
        if (!replaying)
        {
            replaying = true;
            Begin();
        }
        Add(recording.UiCommandsOf(canvas), recording.UiVertices[canvas.FirstVertex..], recording.UiGlyphs[canvas.FirstGlyph..]);
    }

    /// <summary>Sends what <see cref="Replay"/> gathered for a recorded frame.</summary>
    public void EndReplay()
    {
        if (!replaying) return;
        replaying = false;
        End();
    }

    private void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        batch.Clear();
        plainScissor = false;
        plainClip = default;
        plainTexture = 0;
        DrawCalls = 0;
        Array.Clear(sampled);
    }

    private void End()
    {
        if (Gathered) Send();
        else if (plainScissor) Raylib.EndScissorMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private void Add(ReadOnlySpan<UiDrawCommand> commands, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<UiGlyph> glyphs)
    {
        if (!Gathered)
        {
            DrawPlain(commands, vertices, glyphs);
            return;
        }
        var screen = new Rect(0f, 0f, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        foreach (UiDrawCommand cmd in commands)
        {
            Rect clip = cmd.Clipped ? Scissor(cmd.Clip) : default;
            if (cmd.Kind == UiDrawKind.Glyphs)
            {
                foreach (UiGlyph g in glyphs.Slice(cmd.First, cmd.Count))
                {
                    UiFontFace face = fonts.FaceFor(g.Size, g.Bold);
                    face.Quad(g.Codepoint, g.Position, g.Size, g.Color, out UiVertex a, out UiVertex b, out UiVertex c, out UiVertex d);
                    batch.Add(face.Texture, cmd.Clipped, clip, screen, a, b, c, d);
                }
                continue;
            }
            ReadOnlySpan<UiVertex> quads = vertices.Slice(cmd.First, cmd.Count);
            Picture? picture = cmd.Texture;
            RenderTarget? target = picture is null ? null : RenderTarget.Behind(picture);
            if (target is not null)
            {
                // A render target's stand-in shows the target's GPU picture, stored upside down; none until first drawn.
                if (!targets.TryGet(target, out RenderTexture2D targetTexture)) continue;
                for (int i = 0; i + 3 < quads.Length; i += 4)
                {
                    batch.Add(targetTexture.Texture.Id, cmd.Clipped, clip, screen, Flipped(quads[i]), Flipped(quads[i + 1]), Flipped(quads[i + 2]), Flipped(quads[i + 3]));
                }
                continue;
            }
            if (picture is null)
            {
                uint white = Rlgl.GetTextureIdDefault();
                for (int i = 0; i + 3 < quads.Length; i += 4) batch.Add(white, cmd.Clipped, clip, screen, quads[i], quads[i + 1], quads[i + 2], quads[i + 3]);
                continue;
            }
            GpuPicture gpu = Upload(picture);
            // One texture for the whole run, so a picture partly shrunk (a bar's squeezed ends) stays one draw.
            bool mipmaps = false;
            for (int i = 0; i + 3 < quads.Length && picture.Smooth && !mipmaps; i += 4) mipmaps = Shrunk(picture, quads[i], quads[i + 1], quads[i + 2], quads[i + 3]);
            uint texture = mipmaps || !picture.Smooth ? gpu.Mipmapped.Id : Flat(picture, gpu).Id;
            for (int i = 0; i + 3 < quads.Length; i += 4)
            {
                UiVertex a = quads[i], b = quads[i + 1], c = quads[i + 2], d = quads[i + 3];
                uint chosen = PlainColour(picture, texture, ref a, ref b, ref c, ref d);
                sampled[chosen == 0 ? 3 : chosen == Rlgl.GetTextureIdDefault() ? 2 : chosen == gpu.Mipmapped.Id ? 0 : 1]++;
                if (chosen != 0) batch.Add(chosen, cmd.Clipped, clip, screen, a, b, c, d);
            }
        }
    }

    /// <summary>Draws the gathered quads, draw by draw, each with its scissor rectangle.</summary>
    private void Send()
    {
        batch.Gather();
        ReadOnlySpan<UiBatch.Draw> draws = batch.Draws;
        ReadOnlySpan<UiBatch.Run> runs = batch.Runs;
        ReadOnlySpan<UiVertex> vertices = batch.Vertices;
        bool scissor = false;
        Rect clip = default;
        foreach (UiBatch.Draw draw in draws)
        {
            if (draw.Clipped != scissor || (draw.Clipped && draw.Clip != clip))
            {
                if (scissor) Raylib.EndScissorMode();
                scissor = draw.Clipped;
                clip = draw.Clip;
                if (scissor) Raylib.BeginScissorMode((int)clip.X, (int)clip.Y, (int)clip.Width, (int)clip.Height);
            }
            for (int r = draw.FirstRun; r >= 0; r = runs[r].Next)
            {
                UiBatch.Run run = runs[r];
                Emit(vertices.Slice(run.FirstVertex, run.VertexCount), draw.Texture, flipV: false);
            }
        }
        if (scissor) Raylib.EndScissorMode();
        DrawCalls = draws.Length;
    }

    /// <summary>The scissor rectangle raylib is given for a clip: whole pixels covering it.</summary>
    private static Rect Scissor(Rect clip) => new(MathF.Floor(clip.X), MathF.Floor(clip.Y),
        Math.Max(0, (int)MathF.Ceiling(clip.Width)), Math.Max(0, (int)MathF.Ceiling(clip.Height)));

    private static UiVertex Flipped(UiVertex v)
    {
        v.Uv.Y = 1f - v.Uv.Y;
        return v;
    }

    private static bool Upright(in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d) =>
        a.Position.X == b.Position.X && b.Position.Y == c.Position.Y && c.Position.X == d.Position.X && d.Position.Y == a.Position.Y
        && a.Uv.X == b.Uv.X && b.Uv.Y == c.Uv.Y && c.Uv.X == d.Uv.X && d.Uv.Y == a.Uv.Y;

    /// <summary>
    /// Whether the driver may read a smaller level of the picture's mipmaps for this quad: it is
    /// turned, or shows more than a texel a pixel. Otherwise only the full-size level is read, and
    /// the copy without mipmaps gives the same colours for less work.
    /// </summary>
    private static bool Shrunk(Picture picture, in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d)
    {
        if (!Upright(a, b, c, d)) return true;
        float dx = MathF.Abs(c.Position.X - a.Position.X), dy = MathF.Abs(c.Position.Y - a.Position.Y);
        float texelsX = MathF.Abs(c.Uv.X - a.Uv.X) * picture.Width, texelsY = MathF.Abs(c.Uv.Y - a.Uv.Y) * picture.Height;
        return texelsX > dx * NotShrunk || texelsY > dy * NotShrunk;
    }

    /// <summary>
    /// Plain colour (the default texture) for a large quad whose every reachable texel is one
    /// colour that multiplies into its tint exactly; 0 when that colour is clear and nothing can
    /// show; else <paramref name="texture"/>.
    /// </summary>
    private uint PlainColour(Picture picture, uint texture, ref UiVertex a, ref UiVertex b, ref UiVertex c, ref UiVertex d)
    {
        if (picture.Repeat || (picture.Smooth && Shrunk(picture, a, b, c, d))) return texture;
        // A small quad in plain colour would cost a draw of its own more than its sampling.
        if (MathF.Abs(c.Position.X - a.Position.X) * MathF.Abs(c.Position.Y - a.Position.Y) < PlainColourArea) return texture;
        long colour = RegionColour(picture, MathF.Min(a.Uv.X, c.Uv.X), MathF.Min(a.Uv.Y, c.Uv.Y), MathF.Max(a.Uv.X, c.Uv.X), MathF.Max(a.Uv.Y, c.Uv.Y));
        if (colour < 0) return texture;
        if ((colour & 0xFF) == 0) return 0;
        var (ta, tb, tc, td) = (a, b, c, d);
        if (!Tint((uint)colour, ref ta) || !Tint((uint)colour, ref tb) || !Tint((uint)colour, ref tc) || !Tint((uint)colour, ref td)) return texture;
        (a, b, c, d) = (ta, tb, tc, td);
        return Rlgl.GetTextureIdDefault();
    }

    /// <summary>
    /// Folds a one-colour texel into a corner's tint where the product is exact (either factor 0 or
    /// full in each channel), so plain colour gives what sampling gave; false when it is not.
    /// </summary>
    private static bool Tint(uint texel, ref UiVertex v)
    {
        byte r = v.Color.RByte, g = v.Color.GByte, b = v.Color.BByte, a = v.Color.AByte;
        if (!Exact((byte)(texel >> 24), ref r) || !Exact((byte)(texel >> 16), ref g) || !Exact((byte)(texel >> 8), ref b) || !Exact((byte)texel, ref a)) return false;
        v.Color = PColor.FromBytes(r, g, b, a);
        return true;

        static bool Exact(byte t, ref byte tint)
        {
            if (t == 255) return true;
            if (tint == 255 || tint == 0 || t == 0)
            {
                tint = tint == 0 ? (byte)0 : t;
                return true;
            }
            return false;
        }
    }

    /// <summary>The one colour (RGBA packed, R high) of every texel a quad over this part of the picture can sample, or -1.</summary>
    private long RegionColour(Picture picture, float u0, float v0, float u1, float v1)
    {
        // Every texel smooth sampling reaches: a half texel beyond each side, the edge repeated.
        int x0 = Math.Clamp((int)MathF.Floor(u0 * picture.Width - 0.5f), 0, picture.Width - 1);
        int x1 = Math.Clamp((int)MathF.Floor(u1 * picture.Width - 0.5f) + 1, 0, picture.Width - 1);
        int y0 = Math.Clamp((int)MathF.Floor(v0 * picture.Height - 0.5f), 0, picture.Height - 1);
        int y1 = Math.Clamp((int)MathF.Floor(v1 * picture.Height - 0.5f) + 1, 0, picture.Height - 1);
        var key = (picture, picture.Version, x0, y0, x1, y1);
        if (regions.TryGetValue(key, out long known)) return known;
        if (regions.Count >= MostRegions) regions.Clear();
        byte[] px = picture.Pixels;
        int w = picture.Width;
        int first = (y0 * w + x0) * 4;
        uint colour = (uint)(px[first] << 24 | px[first + 1] << 16 | px[first + 2] << 8 | px[first + 3]);
        long found = colour;
        for (int y = y0; y <= y1 && found >= 0; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int i = (y * w + x) * 4;
                if ((uint)(px[i] << 24 | px[i + 1] << 16 | px[i + 2] << 8 | px[i + 3]) != colour)
                {
                    found = -1;
                    break;
                }
            }
        }
        // Texels with some colour go up as they are; a wholly clear region shows nothing whatever colour the upload gives it.
        regions[key] = found;
        return found;
    }

    private void Emit(ReadOnlySpan<UiVertex> vertices, uint texture, bool flipV)
    {
        for (int start = 0; start < vertices.Length; start += ChunkVertices)
        {
            int n = Math.Min(ChunkVertices, vertices.Length - start);
            Rlgl.CheckRenderBatchLimit(n);
            // Quads, as raylib draws its own textures: a change of mode would drop the texture.
            Rlgl.SetTexture(texture);
            Rlgl.Begin((int)DrawMode.Quads);
            for (int i = start; i < start + n; i++)
            {
                UiVertex v = vertices[i];
                Rlgl.Color4ub(v.Color.RByte, v.Color.GByte, v.Color.BByte, v.Color.AByte);
                Rlgl.TexCoord2f(v.Uv.X, flipV ? 1f - v.Uv.Y : v.Uv.Y);
                Rlgl.Vertex2f(v.Position.X, v.Position.Y);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }
    }

    private void DrawPlain(ReadOnlySpan<UiDrawCommand> commands, ReadOnlySpan<UiVertex> vertices, ReadOnlySpan<UiGlyph> glyphs)
    {
        foreach (UiDrawCommand cmd in commands)
        {
            if (cmd.Clipped != plainScissor || (cmd.Clipped && cmd.Clip != plainClip))
            {
                if (plainScissor) Raylib.EndScissorMode();
                plainScissor = cmd.Clipped;
                plainClip = cmd.Clip;
                plainTexture = 0;
                if (plainScissor)
                {
                    Rect s = Scissor(plainClip);
                    Raylib.BeginScissorMode((int)s.X, (int)s.Y, (int)s.Width, (int)s.Height);
                }
            }
            if (cmd.Kind == UiDrawKind.Quads) DrawPlainQuads(vertices.Slice(cmd.First, cmd.Count), cmd.Texture);
            else DrawPlainGlyphs(glyphs.Slice(cmd.First, cmd.Count));
        }
    }

    /// <summary>raylib starts a draw where the texture changes (and at each scissor change, counted with it).</summary>
    private void CountPlainDraw(uint texture)
    {
        if (texture == plainTexture) return;
        plainTexture = texture;
        DrawCalls++;
    }

    public void Dispose()
    {
        foreach (GpuPicture gpu in textures.Values) gpu.Unload();
        textures.Clear();
        fonts.Dispose();
        TextMeasurer.Current = new ApproximateTextMeasurer();
    }

    private void DrawPlainQuads(ReadOnlySpan<UiVertex> vertices, Picture? picture)
    {
        RenderTarget? target = picture is null ? null : RenderTarget.Behind(picture);
        RenderTexture2D targetTexture = default;
        if (target is not null && !targets.TryGet(target, out targetTexture)) return;
        uint id = target is not null ? targetTexture.Texture.Id : picture is null ? Rlgl.GetTextureIdDefault() : Upload(picture).Mipmapped.Id;
        CountPlainDraw(id);
        Emit(vertices, id, flipV: target is not null);
    }

    private void DrawPlainGlyphs(ReadOnlySpan<UiGlyph> glyphs)
    {
        foreach (UiGlyph g in glyphs)
        {
            Font font = fonts.For(g.Size, g.Bold);
            CountPlainDraw(font.Texture.Id);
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
            textures[picture].Unload();
            textures.Remove(picture);
        }
        staleTextures.Clear();
        regions.Clear();
    }

    /// <summary>The picture's GPU copy, made or brought up to its version.</summary>
    private unsafe GpuPicture Upload(Picture picture)
    {
        if (textures.TryGetValue(picture, out GpuPicture? gpu) && gpu.Version == picture.Version)
        {
            gpu.LastUsed = frame;
            return gpu;
        }
        byte[] pixels = Bleed(picture);
        fixed (byte* data = pixels)
        {
            if (gpu is not null)
            {
                Texture2D updated = gpu.Mipmapped;
                Raylib.UpdateTexture(updated, data);
                if (picture.Smooth && updated.Mipmaps > 1) Raylib.GenTextureMipmaps(ref updated);
                gpu.Mipmapped = updated;
                if (gpu.Flat is Texture2D flat) Raylib.UpdateTexture(flat, data);
                gpu.Version = picture.Version;
                gpu.LastUsed = frame;
                return gpu;
            }
            Texture2D texture = Load(picture, data);
            // Icons drawn at 96 and shown at 48 keep their thin parts when shrunk from mipmaps.
            if (picture.Smooth) Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, picture.Smooth ? TextureFilter.Trilinear : TextureFilter.Point);
            gpu = new GpuPicture { Mipmapped = texture, Version = picture.Version, LastUsed = frame };
            textures[picture] = gpu;
            return gpu;
        }
    }

    /// <summary>The copy without mipmaps, made the first time a quad shows the picture at or above its size.</summary>
    private unsafe Texture2D Flat(Picture picture, GpuPicture gpu)
    {
        if (gpu.Flat is Texture2D ready) return ready;
        fixed (byte* data = Bleed(picture))
        {
            Texture2D flat = Load(picture, data);
            Raylib.SetTextureFilter(flat, TextureFilter.Bilinear);
            gpu.Flat = flat;
            return flat;
        }
    }

    private static unsafe Texture2D Load(Picture picture, byte* data)
    {
        var image = new Raylib_cs.Image
        {
            Data = data,
            Width = picture.Width,
            Height = picture.Height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        Texture2D texture = Raylib.LoadTextureFromImage(image);
        Raylib.SetTextureWrap(texture, picture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        return texture;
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

    /// <summary>A picture's textures on the GPU.</summary>
    private sealed class GpuPicture
    {
        public Texture2D Mipmapped;
        public Texture2D? Flat;
        public int Version;
        public long LastUsed;

        public void Unload()
        {
            Raylib.UnloadTexture(Mipmapped);
            if (Flat is Texture2D flat) Raylib.UnloadTexture(flat);
            Flat = null;
        }
    }
}
