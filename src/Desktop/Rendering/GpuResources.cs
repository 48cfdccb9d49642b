using ConcreteCrown.Platform;
using Raylib_cs;
using Image = Raylib_cs.Image;
using PlatformMesh = ConcreteCrown.Platform.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>GPU copies of meshes and pictures, uploaded once and shared by every renderer that shows them.</summary>
internal sealed unsafe class GpuResources : IDisposable
{
    private const int ForgetAfterFrames = 1800;

    private readonly Dictionary<int, (RlMesh Mesh, long LastUsed)> meshes = [];
    private readonly List<int> stale = [];
    private long frame;
    private long sceneStart = -1;
    private readonly Dictionary<Picture, (Texture2D Texture, int Version, long LastUsed)> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<Picture> staleTextures = [];

    // Real time a frame may spend making copies for the first time; the rest wait a frame. Only
    // the copying counts, not what is drawn in between, so each view that asks gets its share.
    private static readonly long FirstUploadBudget = System.Diagnostics.Stopwatch.Frequency / 125;
    private long uploadSpent;

    public int MeshCount => meshes.Count;

    /// <summary>True when a mesh or picture seen for the first time waited for a later frame this frame.</summary>
    public bool Deferred { get; private set; }

    /// <summary>
    /// The GPU copy of a mesh; false when there is none yet and this frame's time for first copies
    /// is spent (a scene just come in shows thousands at once): it is made in a coming frame.
    /// </summary>
    public bool TryGetMesh(PlatformMesh mesh, out RlMesh uploaded)
    {
        if (!meshes.ContainsKey(mesh.Id) && !MayUpload())
        {
            uploaded = default;
            return false;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        uploaded = GetMesh(mesh);
        uploadSpent += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        return true;
    }

    /// <summary>The GPU copy of a picture, as <see cref="TryGetMesh"/> does for meshes.</summary>
    public bool TryGetTexture(Picture picture, out Texture2D texture)
    {
        if (!textures.ContainsKey(picture) && !MayUpload())
        {
            texture = default;
            return false;
        }
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        texture = GetTexture(picture);
        uploadSpent += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        return true;
    }

    private bool MayUpload()
    {
        if (uploadSpent <= FirstUploadBudget) return true;
        Deferred = true;
        return false;
    }

    public int TextureCount => textures.Count;

    public RlMesh GetMesh(PlatformMesh mesh)
    {
        if (meshes.TryGetValue(mesh.Id, out var entry))
        {
            if (entry.LastUsed != frame) meshes[mesh.Id] = (entry.Mesh, frame);
            return entry.Mesh;
        }
        RlMesh uploaded = Upload(mesh);
        meshes[mesh.Id] = (uploaded, frame);
        return uploaded;
    }

    /// <summary>
    /// A new scene is drawn from this frame on. Once it has drawn its first frame, the copies it
    /// did not draw go: the scene left behind took its meshes and pictures with it, and keeping
    /// their copies for the usual half minute would stack up a scene's worth for every quick trip.
    /// </summary>
    public void SceneChanged() => sceneStart = frame;

    /// <summary>
    /// Once a frame: lets go of GPU copies not drawn for half a minute (the batches and pictures of
    /// a scene that has been left), so loading scene after scene does not fill the GPU's memory.
    /// </summary>
    public void EndFrame()
    {
        frame++;
        Deferred = false;
        uploadSpent = 0;
        if (sceneStart >= 0)
        {
            ForgetUnusedSince(sceneStart);
            sceneStart = -1;
        }
        else if (frame % 600 == 0)
        {
            ForgetUnusedSince(frame - ForgetAfterFrames);
        }
    }

    private void ForgetUnusedSince(long since)
    {
        stale.Clear();
        foreach (var (id, entry) in meshes)
        {
            if (entry.LastUsed < since) stale.Add(id);
        }
        foreach (int id in stale)
        {
            Raylib.UnloadMesh(meshes[id].Mesh);
            meshes.Remove(id);
        }
        stale.Clear();
        staleTextures.Clear();
        foreach (var (picture, entry) in textures)
        {
            if (entry.LastUsed < since) staleTextures.Add(picture);
        }
        foreach (Picture picture in staleTextures)
        {
            Raylib.UnloadTexture(textures[picture].Texture);
            textures.Remove(picture);
        }
        staleTextures.Clear();
    }

    public Texture2D GetTexture(Picture picture)
    {
        if (textures.TryGetValue(picture, out var entry))
        {
            if (entry.Version != picture.Version)
            {
                fixed (byte* p = picture.Pixels) Raylib.UpdateTexture(entry.Texture, p);
                if (picture.Repeat) Raylib.GenTextureMipmaps(ref entry.Texture);
                textures[picture] = (entry.Texture, picture.Version, frame);
            }
            else if (entry.LastUsed != frame)
            {
                textures[picture] = (entry.Texture, entry.Version, frame);
            }
            return entry.Texture;
        }
        Texture2D texture;
        fixed (byte* p = picture.Pixels)
        {
            var image = new Image { Data = p, Width = picture.Width, Height = picture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            texture = Raylib.LoadTextureFromImage(image);
        }
        if (picture.Repeat) Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureWrap(texture, picture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(texture, !picture.Smooth ? TextureFilter.Point : picture.Repeat ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        textures[picture] = (texture, picture.Version, frame);
        return texture;
    }

    public static RlMesh Upload(PlatformMesh mesh)
    {
        int n = mesh.VertexCount;
        RlMesh rm = MeshBuffers.Make(n, mesh.Indices.Length);
        rm.TriangleCount = mesh.TriangleCount;
        ReadOnlySpan<System.Numerics.Vector3> pos = mesh.Positions, nor = mesh.Normals;
        ReadOnlySpan<System.Numerics.Vector2> uv = mesh.Uvs;
        ReadOnlySpan<ConcreteCrown.Platform.Maths.Color> col = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            rm.Vertices[i * 3] = pos[i].X;
            rm.Vertices[i * 3 + 1] = pos[i].Y;
            rm.Vertices[i * 3 + 2] = pos[i].Z;
            rm.Normals[i * 3] = nor[i].X;
            rm.Normals[i * 3 + 1] = nor[i].Y;
            rm.Normals[i * 3 + 2] = nor[i].Z;
            rm.TexCoords[i * 2] = uv[i].X;
            rm.TexCoords[i * 2 + 1] = uv[i].Y;
            rm.Colors[i * 4] = col[i].RByte;
            rm.Colors[i * 4 + 1] = col[i].GByte;
            rm.Colors[i * 4 + 2] = col[i].BByte;
            rm.Colors[i * 4 + 3] = col[i].AByte;
        }
        ReadOnlySpan<int> idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i++) rm.Indices[i] = (ushort)idx[i];
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    public void Dispose()
    {
        foreach (var m in meshes.Values) Raylib.UnloadMesh(m.Mesh);
        meshes.Clear();
        foreach (var t in textures.Values) Raylib.UnloadTexture(t.Texture);
        textures.Clear();
    }
}
