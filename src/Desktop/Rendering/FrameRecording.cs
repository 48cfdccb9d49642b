using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using PlatformMaterial = ConcreteCrown.Platform.Rendering.Material;
using RlColor = Raylib_cs.Color;
using RlMesh = Raylib_cs.Mesh;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>
/// The graphics calls of frames as the game made them (each view's camera and lighting, each mesh
/// with its material and placement, the ground shadows, the interface's quads and characters),
/// kept so that a bare loop can make the very same calls again without the engine behind them:
/// the benchmark's fair reference. Room for the frames is taken up front, so recording allocates
/// nothing while the game is timed.
/// </summary>
internal sealed class FrameRecording
{
    public enum OpKind
    {
        Clear,
        BeginTarget,
        EndTarget,
        View,
        Flush,
        Ui,
        Blit,
        Picture,
    }

    /// <summary>One step of a frame; <see cref="Index"/> points into the list its kind keeps.</summary>
    public readonly record struct Op(OpKind Kind, int Index, RlColor Color);

    public struct ViewRecord
    {
        public ViewSpec View;
        public int Program;
        public Vector3 ToSun, SunColor;
        public RenderSettingsData Settings;
        public bool Fog, WithSky;
        public float SkyRadius;
        public int Points, FirstPoint;
        public int FirstItem, OpaqueCount, TransparentCount, FirstBlob, BlobCount;
    }

    public readonly record struct ItemRecord(RlMesh Mesh, PlatformMaterial Material, Matrix4x4 Model);

    public readonly record struct BlobRecord(Matrix4x4 Model, byte Alpha);

    /// <summary>Part of a map's pre-drawn picture laid into the map, turned and tinted.</summary>
    public readonly record struct PictureRecord(Texture2D Texture, Rectangle Source, Rectangle Destination, Vector2 Origin, float Rotation, Vector3 Light);

    public readonly record struct UiRecord(int FirstCommand, int CommandCount, int FirstVertex, int FirstGlyph);

    private readonly Grow<Op> ops;
    private readonly Grow<int> frameStarts;
    private readonly Grow<ViewRecord> views;
    private readonly Grow<ItemRecord> items;
    private readonly Grow<BlobRecord> blobs;
    private readonly Grow<Vector4> pointPos;
    private readonly Grow<Vector3> pointColor;
    private readonly Grow<RenderTexture2D> targets;
    private readonly Grow<UiRecord> uis;
    private readonly Grow<PictureRecord> pictures;
    private readonly Grow<UiDrawCommand> uiCommands;
    private readonly Grow<UiVertex> uiVertices;
    private readonly Grow<UiGlyph> uiGlyphs;

    public FrameRecording(int frames)
    {
        ops = new(frames * 16);
        frameStarts = new(frames + 1);
        views = new(frames * 4);
        items = new(frames * 600);
        blobs = new(frames * 64);
        pointPos = new(frames * 16);
        pointColor = new(frames * 16);
        targets = new(frames * 2);
        uis = new(frames * 16);
        pictures = new(frames * 2);
        uiCommands = new(frames * 256);
        uiVertices = new(frames * 8192);
        uiGlyphs = new(frames * 2048);
    }

    /// <summary>Whether calls are being kept (between <see cref="BeginFrame"/> and <see cref="Stop"/>).</summary>
    public bool Recording { get; private set; }

    public int Frames => frameStarts.Count;

    public void BeginFrame()
    {
        Recording = true;
        frameStarts.Add(ops.Count);
    }

    public void Stop() => Recording = false;

    public void Clear(RlColor color) => ops.Add(new Op(OpKind.Clear, 0, color));

    public void BeginTarget(RenderTexture2D target, RlColor clear)
    {
        targets.Add(target);
        ops.Add(new Op(OpKind.BeginTarget, targets.Count - 1, clear));
    }

    public void EndTarget() => ops.Add(new Op(OpKind.EndTarget, 0, default));

    /// <summary>The scaled-down 3-D view ends and is stretched over the window.</summary>
    public void Blit(RenderTexture2D target)
    {
        targets.Add(target);
        ops.Add(new Op(OpKind.Blit, targets.Count - 1, default));
    }

    public void Flush() => ops.Add(new Op(OpKind.Flush, 0, default));

    public void Picture(Texture2D texture, Rectangle source, Rectangle destination, Vector2 origin, float rotation, Vector3 light)
    {
        pictures.Add(new PictureRecord(texture, source, destination, origin, rotation, light));
        ops.Add(new Op(OpKind.Picture, pictures.Count - 1, default));
    }

    /// <summary>Starts a view; its items and ground shadows follow, and <see cref="EndView"/> counts them.</summary>
    public int BeginView(ViewRecord view, ReadOnlySpan<Vector4> positions, ReadOnlySpan<Vector3> colors)
    {
        view.FirstPoint = pointPos.Count;
        for (int i = 0; i < view.Points; i++)
        {
            pointPos.Add(positions[i]);
            pointColor.Add(colors[i]);
        }
        view.FirstItem = items.Count;
        view.FirstBlob = blobs.Count;
        views.Add(view);
        ops.Add(new Op(OpKind.View, views.Count - 1, default));
        return views.Count - 1;
    }

    public void Item(RlMesh mesh, PlatformMaterial material, Matrix4x4 model) => items.Add(new ItemRecord(mesh, material, model));

    public void Blob(Matrix4x4 model, byte alpha) => blobs.Add(new BlobRecord(model, alpha));

    public void EndView(int view, int opaque, int transparent)
    {
        ref ViewRecord v = ref views.Items[view];
        v.OpaqueCount = opaque;
        v.TransparentCount = transparent;
        v.BlobCount = blobs.Count - v.FirstBlob;
    }

    public void Ui(UiDrawList list)
    {
        var record = new UiRecord(uiCommands.Count, list.Commands.Length, uiVertices.Count, uiGlyphs.Count);
        foreach (UiDrawCommand c in list.Commands) uiCommands.Add(c);
        foreach (UiVertex v in list.Vertices) uiVertices.Add(v);
        foreach (UiGlyph g in list.Glyphs) uiGlyphs.Add(g);
        uis.Add(record);
        ops.Add(new Op(OpKind.Ui, uis.Count - 1, default));
    }

    public ReadOnlySpan<Op> OpsOf(int frame)
    {
        int start = frameStarts.Items[frame];
        int end = frame + 1 < frameStarts.Count ? frameStarts.Items[frame + 1] : ops.Count;
        return ops.Items.AsSpan(start, end - start);
    }

    public ref readonly ViewRecord ViewAt(int index) => ref views.Items[index];

    public ReadOnlySpan<ItemRecord> ItemsOf(in ViewRecord v) => items.Items.AsSpan(v.FirstItem, v.OpaqueCount + v.TransparentCount);

    public ReadOnlySpan<BlobRecord> BlobsOf(in ViewRecord v) => blobs.Items.AsSpan(v.FirstBlob, v.BlobCount);

    public ReadOnlySpan<Vector4> PointPositionsOf(in ViewRecord v) => pointPos.Items.AsSpan(v.FirstPoint, v.Points);

    public ReadOnlySpan<Vector3> PointColorsOf(in ViewRecord v) => pointColor.Items.AsSpan(v.FirstPoint, v.Points);

    public RenderTexture2D TargetAt(int index) => targets.Items[index];

    public UiRecord UiAt(int index) => uis.Items[index];

    public ref readonly PictureRecord PictureAt(int index) => ref pictures.Items[index];

    public ReadOnlySpan<UiDrawCommand> UiCommandsOf(UiRecord ui) => uiCommands.Items.AsSpan(ui.FirstCommand, ui.CommandCount);

    public ReadOnlySpan<UiVertex> UiVertices => uiVertices.Items.AsSpan(0, uiVertices.Count);

    public ReadOnlySpan<UiGlyph> UiGlyphs => uiGlyphs.Items.AsSpan(0, uiGlyphs.Count);

    /// <summary>A list with its room taken up front; it grows only if a frame holds more than guessed.</summary>
    private sealed class Grow<T>(int capacity)
    {
        public T[] Items = new T[Math.Max(16, capacity)];
        public int Count;

        public void Add(in T item)
        {
            if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
            Items[Count++] = item;
        }
    }
}
