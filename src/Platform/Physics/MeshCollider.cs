using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ConcreteCrown.Platform.Physics;

/// <summary>
/// Triangles in the object's local space. A mesh collider is static: it follows its object's
/// placement and never joins a body. A triangle is solid from the side where its corners run
/// clockwise (the side the renderer draws). With <see cref="Convex"/> the collider is instead the
/// convex hull of the vertices, which may join a body.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertices = [];
    private int[] indices = [];
    private bool convex;

    public int TriangleCount => indices.Length / 3;

    public ReadOnlySpan<Vector3> Vertices => vertices;

    public ReadOnlySpan<int> Indices => indices;

    /// <summary>Use the convex hull of the vertices instead of the triangles.</summary>
    public bool Convex
    {
        get => convex;
        set
        {
            if (convex == value) return;
            convex = value;
            ShapeChanged();
        }
    }

    /// <summary>Sets the triangles: three indices into <paramref name="vertices"/> per triangle. Both arrays are copied.</summary>
    public void SetTriangles(Vector3[] vertices, int[] indices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        if (indices.Length % 3 != 0) throw new ArgumentException($"A triangle list needs three indices per triangle; {indices.Length} is not a multiple of 3.", nameof(indices));
        for (int i = 0; i < indices.Length; i++)
        {
            if ((uint)indices[i] >= (uint)vertices.Length)
                throw new ArgumentException($"Index {indices[i]} at position {i} is outside the {vertices.Length} vertices.", nameof(indices));
        }
        for (int i = 0; i < vertices.Length; i++) RequireFinite(vertices[i], nameof(vertices));
        this.vertices = (Vector3[])vertices.Clone();
        this.indices = (int[])indices.Clone();
        ShapeChanged();
    }

    internal override bool HasGeometry => convex ? vertices.Length >= 4 : indices.Length >= 3;

    internal override bool CanAttach => convex;

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation, bool alwaysOffset)
    {
        if (convex)
        {
            var points = new JVector[vertices.Length];
            for (int i = 0; i < points.Length; i++) points[i] = (vertices[i] * scale).ToJ();
            into.Add(Place(new ColliderHullShape(this, points), offset, rotation, alwaysOffset));
            return;
        }

        var scaled = new Vector3[vertices.Length];
        for (int i = 0; i < scaled.Length; i++) scaled[i] = offset + Vector3.Transform(vertices[i] * scale, rotation);
        TriangleMesh mesh = TriangleMesh.Create<Vector3>(scaled, indices, ignoreDegenerated: true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new ColliderTriangleShape(this, mesh, i));
    }
}
