using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using PlatformMaterial = ConcreteCrown.Platform.Rendering.Material;
using PlatformMesh = ConcreteCrown.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>
/// Draws the small solid meshes of a view that share a material (lamp heads, traffic-light
/// lenses) as one mesh per material, merged in world space and kept while its parts hold still:
/// on a software driver each draw costs the main thread more than the triangles of such a part.
/// A material whose parts keep moving frame after frame is left to draw one by one for a while.
/// </summary>
internal sealed unsafe class SmallMeshBatches(bool onGpu = true) : IDisposable
{
    /// <summary>Meshes of at most this many triangles are merged.</summary>
    public const int SmallTriangles = 256;

    /// <summary>
    /// Parts at most this big (half their box's diagonal, in metres) are merged: a part drawn out of
    /// its near-to-far turn may be shaded and then hidden, which costs nothing only for small things.
    /// </summary>
    public const float SmallSize = 1f;

    /// <summary>Fewer parts than this are drawn on their own: nothing would be saved.</summary>
    public const int FewestParts = 3;

    // Rebuilt this many frames in a row, a material's parts are taken to be moving.
    private const int RestlessAfter = 4;
    private const int RestFrames = 240;
    private const int ForgetAfterFrames = 120;

    private readonly Dictionary<int, Batch> batches = [];
    private long frame;

    public int Count => batches.Count;

    /// <summary>Parts drawn inside a batch in the last view gathered.</summary>
    public int PartsBatched { get; private set; }

    /// <summary>The batch of a material, while it is kept.</summary>
    public Batch? Of(PlatformMaterial material) => batches.GetValueOrDefault(material.Id);

    /// <summary>Whether a queued item may go into a batch.</summary>
    public static bool Takes(in SceneRenderer.DrawItem item) =>
        item.Renderer is { } r && item.Mesh is { } m && item.Merged is null && item.Batch is null
        && m.TriangleCount <= SmallTriangles && !r.Material.Transparent && r.WorldBounds.Extents.Length() <= SmallSize;

    /// <summary>
    /// Replaces the batchable items of a sorted solid list by one item per batch, at the place of
    /// its nearest part; the rest keep their order.
    /// </summary>
    public void Gather(SceneRenderer.DrawItem[] items, ref int count)
    {
        PartsBatched = 0;
        foreach (Batch b in batches.Values) b.BeginFrame();
        for (int i = 0; i < count; i++)
        {
            ref readonly SceneRenderer.DrawItem item = ref items[i];
            if (!Takes(item)) continue;
            if (!batches.TryGetValue(item.MaterialId, out Batch? batch))
            {
                batch = new Batch(item.Renderer!.Material, onGpu);
                batches[item.MaterialId] = batch;
            }
            batch.Offer(item.Renderer!, item.Mesh!);
        }
        bool any = false;
        foreach (Batch b in batches.Values) any |= b.Settle(frame);
        if (!any) return;
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            SceneRenderer.DrawItem item = items[i];
            if (Takes(item) && batches.TryGetValue(item.MaterialId, out Batch? batch) && batch.Drawing)
            {
                if (batch.Placed) continue;
                batch.Placed = true;
                PartsBatched += batch.Parts;
                item = new SceneRenderer.DrawItem(null, null, null, null, item.MaterialId, item.Distance, batch);
            }
            items[n++] = item;
        }
        Array.Clear(items, n, count - n);
        count = n;
    }

    /// <summary>
    /// Once a frame: the batches of materials no longer drawn give back their GPU copies and let go
    /// of their parts, but stay for the next time: a material comes and goes with what is in view.
    /// </summary>
    public void EndFrame()
    {
        frame++;
        if (frame % 60 != 0) return;
        foreach (Batch b in batches.Values)
        {
            if (b.LastUsed < frame - ForgetAfterFrames) b.Dispose();
        }
    }

    /// <summary>A new scene: nothing of the old one's parts is kept.</summary>
    public void SceneChanged()
    {
        foreach (Batch b in batches.Values) b.Dispose();
        batches.Clear();
    }

    public void Dispose() => SceneChanged();

    /// <summary>One material's merged parts, in world space.</summary>
    internal sealed class Batch(PlatformMaterial material, bool onGpu) : IDisposable
    {
        private const int PartsRoom = 64;

        // Room for a street's worth of parts from the first, so the lists do not grow in play.
        private readonly List<(MeshRenderer Renderer, PlatformMesh Mesh)> offered = new(PartsRoom);
        private readonly List<(MeshRenderer Renderer, int MeshId, int Placement)> built = new(PartsRoom);
        private RlMesh gpu;
        private int vertexCapacity, indexCapacity;
        private bool uploaded;
        private int moving;
        private int mergedVertices;
        private long restUntil = -1;

        public PlatformMaterial Material { get; } = material;

        public long LastUsed;

        /// <summary>This frame the batch draws its parts (otherwise they are drawn one by one).</summary>
        public bool Drawing { get; private set; }

        /// <summary>The batch's item has been put in this frame's list.</summary>
        public bool Placed { get; set; }

        public int Parts => built.Count;

        /// <summary>Where the first part is (for telling what kind of thing the batch holds).</summary>
        public ConcreteCrown.Platform.Core.Transform? First => built.Count > 0 ? built[0].Renderer.Transform : null;

        /// <summary>The first part's object's name (the census tells lamp heads from lenses by it).</summary>
        public string? FirstName => built.Count > 0 ? built[0].Renderer.GameObject.Name : null;

        public int TriangleCount { get; private set; }

        /// <summary>Times the parts were merged afresh.</summary>
        public int Rebuilds { get; private set; }

        /// <summary>The merged vertices' positions in the world (as last merged).</summary>
        public ReadOnlySpan<float> Positions => new(gpu.Vertices, mergedVertices * 3);

        public RlMesh Gpu
        {
            get
            {
                RlMesh m = gpu;
                m.TriangleCount = TriangleCount;
                return m;
            }
        }

        public void BeginFrame()
        {
            offered.Clear();
            Drawing = false;
            Placed = false;
        }

        public void Offer(MeshRenderer r, PlatformMesh mesh) => offered.Add((r, mesh));

        /// <summary>Decides whether this frame's parts are drawn together, merging them again if they changed; true when they are.</summary>
        public bool Settle(long frame)
        {
            if (offered.Count < FewestParts || frame < restUntil) return false;
            LastUsed = frame;
            // The view's order follows the distance; the batch's parts are kept in a fixed order.
            SortOffered();
            Change change = Compare();
            if (change == Change.None)
            {
                moving = 0;
            }
            else
            {
                // Parts coming into view and going out of it are merged again at little cost; parts
                // that move frame after frame would have their batch rebuilt every frame.
                moving = change == Change.Moved ? moving + 1 : 0;
                if (moving >= RestlessAfter)
                {
                    moving = 0;
                    restUntil = frame + RestFrames;
                    return false;
                }
                if (!Rebuild()) return false;
            }
            Drawing = true;
            return true;
        }

        private enum Change
        {
            None,
            Parts,
            Moved,
        }

        /// <summary>How this frame's parts differ from those merged: none, others in view, or one of them moved.</summary>
        private Change Compare()
        {
            Change change = offered.Count == built.Count ? Change.None : Change.Parts;
            int b = 0;
            for (int i = 0; i < offered.Count; i++)
            {
                (MeshRenderer r, PlatformMesh m) = offered[i];
                while (b < built.Count && built[b].Renderer.InstanceId < r.InstanceId)
                {
                    b++;
                    change = Change.Parts;
                }
                if (b == built.Count || !ReferenceEquals(built[b].Renderer, r))
                {
                    change = Change.Parts;
                    continue;
                }
                if (built[b].Placement != r.Transform.Version) return Change.Moved;
                if (built[b].MeshId != m.Id) change = Change.Parts;
                b++;
            }
            return b < built.Count ? Change.Parts : change;
        }

        private void SortOffered()
        {
            for (int a = 1; a < offered.Count; a++)
            {
                (MeshRenderer, PlatformMesh) x = offered[a];
                int b = a - 1;
                while (b >= 0 && offered[b].Renderer.InstanceId > x.Item1.InstanceId)
                {
                    offered[b + 1] = offered[b];
                    b--;
                }
                offered[b + 1] = x;
            }
        }

        private bool Rebuild()
        {
            int vertices = 0, indices = 0;
            foreach ((MeshRenderer _, PlatformMesh m) in offered)
            {
                vertices += m.VertexCount;
                indices += m.Indices.Length;
            }
            // One mesh holds at most so many vertices; such a crowd of small parts is left as it is.
            if (vertices > PlatformMesh.MaxVertices) return false;
            if (vertices > vertexCapacity || indices > indexCapacity) Grow(Math.Min(PlatformMesh.MaxVertices, vertices * 2), indices * 2);
            built.Clear();
            int v = 0, k = 0;
            Vector3 unusedMin = default, unusedMax = default;
            foreach ((MeshRenderer r, PlatformMesh m) in offered)
            {
                ReadOnlySpan<Vector2> uv = m.Uvs;
                ReadOnlySpan<ConcreteCrown.Platform.Maths.Color> col = m.Colors;
                foreach (int index in m.Indices) gpu.Indices[k++] = (ushort)(index + v);
                MeshBuffers.WritePlaced(gpu, v, m.Positions, m.Normals, r.Transform.LocalToWorld, ref unusedMin, ref unusedMax);
                for (int i = 0; i < m.VertexCount; i++, v++)
                {
                    gpu.TexCoords[v * 2] = uv[i].X;
                    gpu.TexCoords[v * 2 + 1] = uv[i].Y;
                    gpu.Colors[v * 4] = col[i].RByte;
                    gpu.Colors[v * 4 + 1] = col[i].GByte;
                    gpu.Colors[v * 4 + 2] = col[i].BByte;
                    gpu.Colors[v * 4 + 3] = col[i].AByte;
                }
                built.Add((r, m.Id, r.Transform.Version));
            }
            TriangleCount = k / 3;
            mergedVertices = v;
            Rebuilds++;
            if (!onGpu) return true;
            if (!uploaded)
            {
                Raylib.UploadMesh(ref gpu, true);
                uploaded = true;
                return true;
            }
            Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, v * 12, 0);
            Raylib.UpdateMeshBuffer(gpu, 1, gpu.TexCoords, v * 8, 0);
            Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, v * 12, 0);
            Raylib.UpdateMeshBuffer(gpu, 3, gpu.Colors, v * 4, 0);
            Raylib.UpdateMeshBuffer(gpu, 6, gpu.Indices, k * 2, 0);
            return true;
        }

        /// <summary>Room for more parts; the GPU copy is made afresh at the next upload.</summary>
        private void Grow(int vertices, int indices)
        {
            Release();
            vertexCapacity = vertices;
            indexCapacity = indices;
            gpu = MeshBuffers.Make(vertices, indices);
        }

        private void Release()
        {
            MeshBuffers.Free(ref gpu, uploaded);
            uploaded = false;
            vertexCapacity = indexCapacity = 0;
        }

        public void Dispose()
        {
            Release();
            built.Clear();
            offered.Clear();
        }
    }
}
