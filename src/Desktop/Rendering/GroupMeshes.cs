using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using PlatformMaterial = ConcreteCrown.Platform.Rendering.Material;
using PlatformMesh = ConcreteCrown.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;
using Transform = ConcreteCrown.Platform.Core.Transform;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>
/// The merged meshes of <see cref="RenderGroup"/>s: the parts' vertices placed in the group's
/// space on the CPU and sent to one dynamic GPU mesh, redone only when a part moves against the
/// group or the set of parts changes. A group seen from far is merged from its parts' plainer
/// meshes into a second mesh of its own, so going back and forth between the two costs nothing.
/// </summary>
internal sealed unsafe class GroupMeshes : IDisposable
{
    private const int ForgetAfterFrames = 120;

    private readonly Dictionary<(int Group, bool Far), GroupMesh> meshes = [];
    // Sized up front: the first groups forgotten in play must not grow it.
    private readonly List<(int, bool)> stale = new(64);
    // Merged meshes of groups gone from view, kept for the next group seen: people come and go
    // all the time, and each new one would otherwise allocate its merging buffers afresh.
    private readonly Stack<GroupMesh> spare = new();
    private long frame;

    // Real time a frame may spend merging groups seen for the first time; later ones wait a frame.
    // Only the merging counts, not what is drawn in between.
    private static readonly long FirstMergeBudget = System.Diagnostics.Stopwatch.Frequency / 125;
    private long firstMergeSpent;

    /// <summary>True when a group seen for the first time waited for a later frame this frame.</summary>
    public bool Deferred { get; private set; }
    private long sceneStart = -1;

    public int Count => meshes.Count;

    /// <summary>
    /// The group's merged mesh for this distance, as last brought up to date. Culling against its
    /// last box first spares the refresh of every group out of view: each refresh walks all the
    /// group's parts, and a city holds hundreds of groups.
    /// </summary>
    public GroupMesh Find(RenderGroup group, bool far)
    {
        if (!meshes.TryGetValue((group.InstanceId, far), out GroupMesh? g))
        {
            // Both copies are made when the group is first seen, so crossing the switching
            // distance later allocates nothing.
            g = Rent(far);
            meshes[(group.InstanceId, far)] = g;
            if (!meshes.ContainsKey((group.InstanceId, !far))) meshes[(group.InstanceId, !far)] = Rent(!far);
        }
        g.LastUsed = frame;
        return g;
    }

    /// <summary>Brings the group's merged mesh up to date; null when nothing of it merges (or it is too big to).</summary>
    public GroupMesh? Refresh(GroupMesh g, RenderGroup group)
    {
        if (!g.Built)
        {
            // A scene just come in shows hundreds of groups at once: they are merged over a few frames.
            if (firstMergeSpent > FirstMergeBudget)
            {
                Deferred = true;
                return null;
            }
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            g.Refresh(group, frame);
            firstMergeSpent += System.Diagnostics.Stopwatch.GetTimestamp() - start;
            return g.VertexCount > 0 ? g : null;
        }
        g.Refresh(group, frame);
        return g.VertexCount > 0 ? g : null;
    }

    /// <summary>A new scene is drawn from this frame on: once it has drawn a frame, the groups of the scene left behind go at once.</summary>
    public void SceneChanged() => sceneStart = frame;

    /// <summary>Once a frame: forgets the merged meshes of groups no longer drawn.</summary>
    public void EndFrame()
    {
        frame++;
        Deferred = false;
        firstMergeSpent = 0;
        if (sceneStart >= 0)
        {
            ForgetUnusedSince(sceneStart);
            sceneStart = -1;
        }
        else if (frame % 60 == 0)
        {
            ForgetUnusedSince(frame - ForgetAfterFrames);
        }
    }

    private void ForgetUnusedSince(long since)
    {
        stale.Clear();
        foreach (var (id, g) in meshes)
        {
            // A group that still draws keeps both its copies, so walking back and forth across the
            // switching distance never rebuilds one.
            long last = g.LastUsed;
            if (meshes.TryGetValue((id.Group, !id.Far), out GroupMesh? other)) last = Math.Max(last, other.LastUsed);
            if (last < since) stale.Add(id);
        }
        foreach ((int, bool) id in stale)
        {
            GroupMesh g = meshes[id];
            g.Dispose();
            meshes.Remove(id);
            spare.Push(g);
        }
        stale.Clear();
    }

    /// <summary>
    /// Makes spare merged meshes for every group the scene holds, switched on or not, so the
    /// people a scene keeps in reserve cost nothing when they first come into view.
    /// </summary>
    public void Reserve(int groupCount)
    {
        for (int i = meshes.Count + spare.Count; i < groupCount * 2; i++) spare.Push(new GroupMesh());
    }

    private GroupMesh Rent(bool far)
    {
        if (!spare.TryPop(out GroupMesh? g)) g = new GroupMesh();
        g.Reset(far);
        return g;
    }

    public void Dispose()
    {
        foreach (GroupMesh g in meshes.Values) g.Dispose();
        meshes.Clear();
        spare.Clear();
    }

    /// <summary>Whether a member is drawn inside its group's merged mesh rather than on its own.</summary>
    public static bool Merges(MeshRenderer r) => ReferenceEquals(r.Material, PlatformMaterial.VertexColored);

    internal sealed class GroupMesh : IDisposable
    {
        private const float StaleMargin = 0.75f;

        private bool far;
        // Sized as the arrays beside it: a spare first used in play must not grow it part by part.
        private readonly List<MeshRenderer> parts = new(32);
        private Matrix4x4[] placed = new Matrix4x4[32];
        private int[] meshIds = new int[32];
        private RlMesh gpu;
        private bool uploaded;
        private int membership = -1;

        public long LastUsed;

        public int VertexCount { get; private set; }

        public int TriangleCount { get; private set; }

        /// <summary>The merged vertices' box in the group's own space.</summary>
        public MeshBounds LocalBounds { get; private set; }

        /// <summary>
        /// Where the merged mesh may be in the world without refreshing it: its last box, grown a
        /// little for the parts that moved since (limbs swing, a door opens); false before its first build.
        /// </summary>
        public bool TryGuessWorldBounds(Transform root, out MeshBounds bounds)
        {
            if (VertexCount == 0 || membership < 0)
            {
                bounds = default;
                return false;
            }
            MeshBounds b = LocalBounds.Transformed(root.LocalToWorld);
            Vector3 pad = b.Extents * 0.1f + new Vector3(StaleMargin);
            bounds = new MeshBounds(b.Min - pad, b.Max + pad);
            return true;
        }

        public RlMesh Gpu => gpu;

        /// <summary>False until its first refresh has merged (or found nothing to merge in) its group.</summary>
        public bool Built => membership >= 0;

        public void Refresh(RenderGroup group, long frame)
        {
            Transform root = group.Transform;
            IReadOnlyList<MeshRenderer> members = group.Members;
            for (int i = members.Count - 1; i >= 0; i--)
            {
                // A part carried off elsewhere (a dropped weapon) is no longer the group's to draw.
                if (!members[i].Transform.IsChildOf(root)) group.Evict(members[i]);
            }

            bool topology = membership != group.MembershipVersion || PartsChanged(members);
            if (topology) Rebuild(group);
            if (parts.Count == 0) return;

            Matrix4x4 toGroup = root.WorldToLocal;
            bool moved = topology;
            for (int i = 0; i < parts.Count && !moved; i++)
            {
                if (!Near(parts[i].Transform.LocalToWorld * toGroup, placed[i])) moved = true;
            }
            // From afar a limb's pose may lag a frame: a far group takes its new pose every other
            // frame, half of them on each, while the group itself still moves every frame.
            if (moved && !topology && far && ((frame + group.InstanceId) & 1) != 0) return;
            if (moved) WriteVertices(toGroup, full: topology);
        }

        private bool PartsChanged(IReadOnlyList<MeshRenderer> members)
        {
            int n = 0;
            for (int i = 0; i < members.Count; i++)
            {
                MeshRenderer r = members[i];
                if (!Takes(r)) continue;
                if (n >= parts.Count || !ReferenceEquals(parts[n], r) || meshIds[n] != r.MeshFor(far)!.Id) return true;
                n++;
            }
            return n != parts.Count;
        }

        private bool Takes(MeshRenderer r) => r.Visible && r.MeshFor(far) is { TriangleCount: > 0 } && Merges(r);

        private void Rebuild(RenderGroup group)
        {
            membership = group.MembershipVersion;
            parts.Clear();
            int vertices = 0, triangles = 0;
            IReadOnlyList<MeshRenderer> members = group.Members;
            for (int i = 0; i < members.Count; i++)
            {
                MeshRenderer r = members[i];
                if (!Takes(r)) continue;
                PlatformMesh m = r.MeshFor(far)!;
                if (vertices + m.VertexCount > PlatformMesh.MaxVertices) break;
                parts.Add(r);
                vertices += m.VertexCount;
                triangles += m.TriangleCount;
            }
            if (placed.Length < parts.Count)
            {
                placed = new Matrix4x4[parts.Count * 2];
                meshIds = new int[parts.Count * 2];
            }
            for (int i = 0; i < parts.Count; i++) meshIds[i] = parts[i].MeshFor(far)!.Id;
            ReleaseGpu();
            VertexCount = vertices;
            TriangleCount = triangles;
            if (vertices == 0) return;
            gpu = MeshBuffers.Make(vertices, triangles * 3);
            int v = 0, k = 0;
            foreach (MeshRenderer r in parts)
            {
                PlatformMesh m = r.MeshFor(far)!;
                ReadOnlySpan<Vector2> uv = m.Uvs;
                ReadOnlySpan<ConcreteCrown.Platform.Maths.Color> col = m.Colors;
                for (int i = 0; i < m.VertexCount; i++)
                {
                    gpu.TexCoords[(v + i) * 2] = uv[i].X;
                    gpu.TexCoords[(v + i) * 2 + 1] = uv[i].Y;
                    gpu.Colors[(v + i) * 4] = col[i].RByte;
                    gpu.Colors[(v + i) * 4 + 1] = col[i].GByte;
                    gpu.Colors[(v + i) * 4 + 2] = col[i].BByte;
                    gpu.Colors[(v + i) * 4 + 3] = col[i].AByte;
                }
                foreach (int index in m.Indices) gpu.Indices[k++] = (ushort)(index + v);
                v += m.VertexCount;
            }
        }

        private void WriteVertices(Matrix4x4 toGroup, bool full)
        {
            int v = 0;
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            for (int p = 0; p < parts.Count; p++)
            {
                MeshRenderer r = parts[p];
                Matrix4x4 m = r.Transform.LocalToWorld * toGroup;
                placed[p] = m;
                PlatformMesh mesh = r.MeshFor(far)!;
                MeshBuffers.WritePlaced(gpu, v, mesh.Positions, mesh.Normals, m, ref min, ref max);
                v += mesh.VertexCount;
            }
            LocalBounds = new MeshBounds(min, max);
            if (!uploaded)
            {
                Raylib.UploadMesh(ref gpu, true);
                uploaded = true;
                return;
            }
            Raylib.UpdateMeshBuffer(gpu, 0, gpu.Vertices, VertexCount * 12, 0);
            Raylib.UpdateMeshBuffer(gpu, 2, gpu.Normals, VertexCount * 12, 0);
        }

        private static bool Near(Matrix4x4 a, Matrix4x4 b) =>
            MathF.Abs(a.M11 - b.M11) + MathF.Abs(a.M12 - b.M12) + MathF.Abs(a.M13 - b.M13) +
            MathF.Abs(a.M21 - b.M21) + MathF.Abs(a.M22 - b.M22) + MathF.Abs(a.M23 - b.M23) +
            MathF.Abs(a.M31 - b.M31) + MathF.Abs(a.M32 - b.M32) + MathF.Abs(a.M33 - b.M33) +
            MathF.Abs(a.M41 - b.M41) + MathF.Abs(a.M42 - b.M42) + MathF.Abs(a.M43 - b.M43) < 1e-5f;

        private void ReleaseGpu()
        {
            MeshBuffers.Free(ref gpu, uploaded);
            uploaded = false;
        }

        /// <summary>Makes a spare merged mesh ready for a newly seen group.</summary>
        public void Reset(bool farCopy)
        {
            ReleaseGpu();
            far = farCopy;
            parts.Clear();
            membership = -1;
            VertexCount = 0;
            TriangleCount = 0;
            LastUsed = 0;
        }

        /// <summary>Gives back the GPU side and lets go of the parts (a spare must not keep a left scene's objects alive); it can be <see cref="Reset"/> and used again.</summary>
        public void Dispose()
        {
            ReleaseGpu();
            parts.Clear();
        }
    }
}
