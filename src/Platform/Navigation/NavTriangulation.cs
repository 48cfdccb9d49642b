using System.Numerics;

namespace ConcreteCrown.Platform.Navigation;

/// <summary>The walkable area as triangles: shared vertices, three indices per triangle, and each triangle's area kind.</summary>
public sealed class NavTriangulation(Vector3[] vertices, int[] indices, int[] areas)
{
    public Vector3[] Vertices { get; } = vertices;

    public int[] Indices { get; } = indices;

    public int[] Areas { get; } = areas;
}
