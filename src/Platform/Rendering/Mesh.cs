using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// Triangles with a position, normal, texture coordinate and colour per vertex, fixed once built.
/// Triangles wind so that <c>Cross(b - a, c - a)</c> points away from the face's outside: in the
/// left-handed world that is the front, and it becomes counter-clockwise once the renderer mirrors Z.
/// </summary>
public sealed class Mesh
{
    /// <summary>The most vertices one mesh may have: the window's backend draws with 16-bit indices.</summary>
    public const int MaxVertices = 65535;

    private static int nextId;
    private readonly Vector3[] positions;
    private readonly Vector3[] normals;
    private readonly Vector2[] uvs;
    private readonly Color[] colors;
    private readonly int[] indices;

    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, int[] indices)
    {
        int n = positions.Length;
        if (normals.Length != n || uvs.Length != n || colors.Length != n)
            throw new ArgumentException($"Mesh '{name}' has {n} positions but {normals.Length} normals, {uvs.Length} texture coordinates and {colors.Length} colours.");
        if (n > MaxVertices)
            throw new ArgumentException($"Mesh '{name}' has {n} vertices; one mesh may have at most {MaxVertices}. Split it.");
        if (indices.Length % 3 != 0)
            throw new ArgumentException($"Mesh '{name}' has {indices.Length} indices, which is not a whole number of triangles.");
        foreach (int i in indices)
        {
            if ((uint)i >= (uint)n) throw new ArgumentException($"Mesh '{name}' has an index {i} outside its {n} vertices.");
        }
        Name = name;
        Id = Interlocked.Increment(ref nextId);
        this.positions = positions;
        this.normals = normals;
        this.uvs = uvs;
        this.colors = colors;
        this.indices = indices;
        if (n == 0)
        {
            Bounds = default;
            return;
        }
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        Bounds = new MeshBounds(min, max);
    }

    public string Name { get; }

    /// <summary>Unique in the process; backends key their uploaded copies by it.</summary>
    public int Id { get; }

    public ReadOnlySpan<Vector3> Positions => positions;

    public ReadOnlySpan<Vector3> Normals => normals;

    public ReadOnlySpan<Vector2> Uvs => uvs;

    public ReadOnlySpan<Color> Colors => colors;

    public ReadOnlySpan<int> Indices => indices;

    public int VertexCount => positions.Length;

    public int TriangleCount => indices.Length / 3;

    public MeshBounds Bounds { get; }

    public override string ToString() => $"Mesh {Name} ({VertexCount} vertices, {TriangleCount} triangles)";
}
