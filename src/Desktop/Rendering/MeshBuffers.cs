using System.Numerics;
using Raylib_cs;
using RlMesh = Raylib_cs.Mesh;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>The five buffers in raylib's memory that a mesh built here carries: positions, normals, texture coordinates, colours and indices.</summary>
internal static unsafe class MeshBuffers
{
    /// <summary>A mesh with room for <paramref name="vertices"/> and <paramref name="indices"/>; once uploaded, unloading it frees them.</summary>
    public static RlMesh Make(int vertices, int indices)
    {
        var mesh = new RlMesh { VertexCount = vertices, TriangleCount = indices / 3 };
        mesh.Vertices = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.Normals = (float*)Raylib.MemAlloc((uint)(vertices * 3 * sizeof(float)));
        mesh.TexCoords = (float*)Raylib.MemAlloc((uint)(vertices * 2 * sizeof(float)));
        mesh.Colors = (byte*)Raylib.MemAlloc((uint)(vertices * 4));
        mesh.Indices = (ushort*)Raylib.MemAlloc((uint)(indices * sizeof(ushort)));
        return mesh;
    }

    /// <summary>
    /// Writes a part's positions and normals placed by <paramref name="placing"/> from vertex
    /// <paramref name="first"/> on, widening <paramref name="min"/> and <paramref name="max"/> to the placed box.
    /// </summary>
    public static void WritePlaced(RlMesh mesh, int first, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector3> normals, Matrix4x4 placing, ref Vector3 min, ref Vector3 max)
    {
        // A mirroring placement turns the faces inside out; their normals must follow.
        bool mirrored = placing.GetDeterminant() < 0f;
        for (int i = 0, v = first; i < positions.Length; i++, v++)
        {
            Vector3 q = Vector3.Transform(positions[i], placing);
            Vector3 n = Vector3.Normalize(Vector3.TransformNormal(normals[i], placing));
            if (mirrored) n = -n;
            mesh.Vertices[v * 3] = q.X;
            mesh.Vertices[v * 3 + 1] = q.Y;
            mesh.Vertices[v * 3 + 2] = q.Z;
            mesh.Normals[v * 3] = n.X;
            mesh.Normals[v * 3 + 1] = n.Y;
            mesh.Normals[v * 3 + 2] = n.Z;
            min = Vector3.Min(min, q);
            max = Vector3.Max(max, q);
        }
    }

    /// <summary>Gives a mesh's memory back: through the driver once uploaded, the buffers alone before; the mesh is empty after.</summary>
    public static void Free(ref RlMesh mesh, bool uploaded)
    {
        if (uploaded) Raylib.UnloadMesh(mesh);
        else if (mesh.Vertices != null)
        {
            Raylib.MemFree(mesh.Vertices);
            Raylib.MemFree(mesh.Normals);
            Raylib.MemFree(mesh.TexCoords);
            Raylib.MemFree(mesh.Colors);
            Raylib.MemFree(mesh.Indices);
        }
        mesh = default;
    }
}
