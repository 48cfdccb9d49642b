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
