/*
 * Builds each kind of primitive and checks the mesh itself: winding, normals, bounds, triangle
 * counts and colours. Most shapes come from Make, which the theories call by name, so one list of
 * names drives the same checks over every shape. Other tests build their own meshes to check
 * reduced detail, nested transforms and refused input.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Rendering;

public sealed class MeshBuilderTests
{
    /// <summary>
    /// Each name must match a case in Make, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Primitives => ["box", "turned box", "cylinder", "cone", "limb", "sphere", "ellipsoid", "capsule", "plane", "quad", "extrusion", "concave extrusion", "mirrored append", "scaled box"];

    /// <summary>
    /// An L with a foot of 4x1 and an upright of 1x2 above it. Its inner corner makes it concave,
    /// so a lid made as a simple fan from an arbitrary corner could spill outside the outline.
    /// </summary>
    private static readonly Vector2[] LShape = [new(0, 0), new(4, 0), new(4, 1), new(1, 1), new(1, 3), new(0, 3)];

    private static Mesh Make(string kind, float detail = 1f)
    {
        var b = new MeshBuilder { Detail = detail };
        switch (kind)
        {
            case "box": b.AddBox(new Vector3(1, 2, 3), new Vector3(2, 1, 4), Color.Red); break;
            case "turned box": b.AddBox(Vector3.Zero, Vector3.One, Axes.FromEuler(20, 35, 10), Color.Red); break;
            case "cylinder": b.AddCylinder(Vector3.Zero, 0.5f, 2f, Color.Red); break;
            case "cone": b.AddFrustum(Vector3.Zero, 1f, 0f, 2f, Color.Red); break;
            case "limb": b.AddCylinderBetween(new Vector3(0, 1, 0), new Vector3(0.3f, 0.2f, -0.4f), 0.1f, Color.Red); break;
            case "sphere": b.AddSphere(Vector3.One, 0.7f, Color.Red); break;
            case "ellipsoid": b.AddEllipsoid(Vector3.Zero, new Vector3(1f, 0.3f, 2f), Color.Red); break;
            case "capsule": b.AddCapsule(Vector3.Zero, 0.3f, 1.8f, Color.Red); break;
            case "plane": b.AddPlane(Vector3.Zero, new Vector2(3, 2), Color.Red); break;
            case "quad": b.AddQuad(new Vector3(0, 0, 0), new Vector3(0, 1, 0), new Vector3(1, 1, 0), new Vector3(1, 0, 0), Color.Red); break;
            // The floor closes the underside, which lets this shape count as closed in the normals
            // test.
            case "extrusion": b.AddExtrusion([new(0, 0), new(2, 0), new(2, 2), new(0, 2)], 0f, 3f, Color.Red, floor: true); break;
            case "concave extrusion": b.AddExtrusion(LShape, 0f, 1f, Color.Red); break;
            case "mirrored append":
                var inner = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.Red).Build("inner");
                // A negative scale on one axis turns every triangle inside out, so Append has to
                // reverse the winding to pass the winding test.
                b.Append(inner, Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(2, 0, 0));
                break;
            case "scaled box":
                // With row vectors the scale applies first and the turn second. The uneven scale
                // would leave normals at the wrong length if they were only multiplied by the
                // matrix.
                b.PushTransform(Matrix4x4.CreateScale(3f, 0.5f, 1f) * Matrix4x4.CreateRotationY(0.7f));
                b.AddBox(Vector3.Zero, Vector3.One, Color.Red);
                b.PopTransform();
                break;
            default: throw new ArgumentException(kind);
        }
        return b.Build(kind);
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Every_triangle_winds_against_its_normal_so_the_mirrored_renderer_sees_its_front(string kind)
    {
        Mesh mesh = Make(kind);
        // Without this an empty mesh would pass, as the loop would have nothing to check.
        Assert.True(mesh.TriangleCount > 0);
        ReadOnlySpan<Vector3> p = mesh.Positions, n = mesh.Normals;
        ReadOnlySpan<int> idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = p[idx[i]], b = p[idx[i + 1]], c = p[idx[i + 2]];
            Vector3 cross = Vector3.Cross(b - a, c - a);
            // Only the sign of the dot product matters, so the sum need not be divided by three. A
            // triangle with no area gives zero and fails as well.
            Vector3 normal = n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]];
            Assert.True(Vector3.Dot(cross, normal) < 0f, $"{kind}: triangle {i / 3} faces the wrong way");
        }
    }

    [Theory]
    [MemberData(nameof(Primitives))]
    public void Normals_are_unit_length_and_point_away_from_a_closed_shapes_centre(string kind)
    {
        Mesh mesh = Make(kind);
        Vector3 centre = mesh.Bounds.Center;
        // Flat shapes have no inside. The L has walls at its inner corner whose normals point
        // towards the centre of its bounds: at x = 1 the wall faces +X while the centre is at x =
        // 2.
        bool closed = kind is not ("plane" or "quad" or "concave extrusion");
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            Assert.InRange(mesh.Normals[i].Length(), 0.999f, 1.001f);
            if (closed && kind != "cone") Assert.True(Vector3.Dot(mesh.Normals[i], mesh.Positions[i] - centre) > -1e-4f, $"{kind}: vertex {i} normal points inwards");
        }
    }

    /// <summary>
    /// The flag tells whether the shape has round parts, which are all that lower detail may thin
    /// out.
    /// </summary>
    public static TheoryData<string, bool> FarCopies => new()
    {
        { "cylinder", true }, { "cone", true }, { "limb", true }, { "sphere", true }, { "ellipsoid", true }, { "capsule", true },
        { "box", false }, { "turned box", false }, { "extrusion", false }, { "quad", false },
    };

    [Theory]
    [MemberData(nameof(FarCopies))]
    public void A_far_copy_has_fewer_triangles_in_round_parts_only_and_keeps_its_shape(string kind, bool round)
    {
        Mesh near = Make(kind), far = Make(kind, detail: 0.5f);
        // Round shapes must lose at least a third of their triangles. The division rounds down, so
        // 100 triangles allow at most 66.
        if (round) Assert.InRange(far.TriangleCount, 1, near.TriangleCount * 2 / 3);
        else Assert.Equal(near.TriangleCount, far.TriangleCount);
        // The same outline from afar: the copy keeps its widest points, so the box it fills stays.
        Assert.True(Vector3.Distance(near.Bounds.Min, far.Bounds.Min) < 0.05f && Vector3.Distance(near.Bounds.Max, far.Bounds.Max) < 0.05f,
            $"{kind}: near {near.Bounds.Min}..{near.Bounds.Max}, far {far.Bounds.Min}..{far.Bounds.Max}");
        // Fewer segments mean different triangles, so the winding is checked again on the far
        // copy.
        ReadOnlySpan<Vector3> p = far.Positions, n = far.Normals;
        ReadOnlySpan<int> idx = far.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 cross = Vector3.Cross(p[idx[i + 1]] - p[idx[i]], p[idx[i + 2]] - p[idx[i]]);
            Assert.True(Vector3.Dot(cross, n[idx[i]] + n[idx[i + 1]] + n[idx[i + 2]]) < 0f, $"{kind}: far triangle {i / 3} faces the wrong way");
        }
    }

    [Fact]
    public void A_far_copy_never_drops_below_a_shape_that_still_reads_as_round()
    {
        // Already-coarse parts are not cut further: a six-sided post stays six-sided.
        Mesh post = new MeshBuilder { Detail = 0.5f }.AddCylinder(Vector3.Zero, 0.1f, 2f, Color.Red, 6).Build("post");
        Mesh full = new MeshBuilder().AddCylinder(Vector3.Zero, 0.1f, 2f, Color.Red, 6).Build("post");
        Assert.Equal(full.TriangleCount, post.TriangleCount);
        // Cut as far as it goes, a ball keeps four sides and a ring at its middle, so it stays as wide.
        Mesh ball = new MeshBuilder { Detail = 0.05f }.AddSphere(Vector3.Zero, 1f, Color.Red, 24, 16).Build("ball");
        // Two rings give each side one triangle at either pole, which is 2 * 2 - 2 = 2, and four
        // sides make 8 in all.
        Assert.Equal(4 * (2 * 2 - 2), ball.TriangleCount);
        // Four sides put a vertex on each end of the X and Z axes, so the bounds still reach the
        // full radius, give or take rounding.
        Assert.Equal(new Vector3(-1f), ball.Bounds.Min, new ApproxVector(1e-5f));
        Assert.Equal(new Vector3(1f), ball.Bounds.Max, new ApproxVector(1e-5f));
    }

    [Fact]
    public void A_box_spans_its_size_around_its_centre()
    {
        Mesh mesh = new MeshBuilder().AddBox(new Vector3(1, 2, 3), new Vector3(2, 1, 4), Color.Red).Build("box");
        // Half the size either side of the centre: 1 ± 1, 2 ± 0.5 and 3 ± 2.
        Assert.Equal(new Vector3(0, 1.5f, 1), mesh.Bounds.Min);
        Assert.Equal(new Vector3(2, 2.5f, 5), mesh.Bounds.Max);
        // Six faces of four vertices each. Corners are not shared between faces, because each face
        // needs its own flat normal.
        Assert.Equal(24, mesh.VertexCount);
        Assert.Equal(12, mesh.TriangleCount);
    }

    [Fact]
    public void A_concave_outline_lid_covers_exactly_its_area()
    {
        Mesh mesh = new MeshBuilder().AddExtrusion(LShape, 0f, 1f, Color.Red).Build("L");
        float lidArea = 0f;
        ReadOnlySpan<Vector3> p = mesh.Positions;
        ReadOnlySpan<int> idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = p[idx[i]], b = p[idx[i + 1]], c = p[idx[i + 2]];
            Vector3 cross = Vector3.Cross(b - a, c - a);
            // Only lid triangles have all three corners at the top height, as those of the walls
            // also reach down to 0. Half the cross product's length is the area, so overlapping or
            // spilling triangles would push the sum above 6.
            if (a.Y == 1f && b.Y == 1f && c.Y == 1f) lidArea += cross.Length() * 0.5f;
        }
        // 4x1 foot plus the 1x2 upright of the L.
        Assert.Equal(6f, lidArea, 3);
    }

    [Fact]
    public void Pushed_transforms_nest_and_pop_back()
    {
        var b = new MeshBuilder();
        b.PushTransform(Matrix4x4.CreateTranslation(10, 0, 0));
        // The inner scale applies before the outer move, so the box spans 9 to 11 on X. The other
        // way round the move would double as well and put it around 20.
        b.PushTransform(Matrix4x4.CreateScale(2f));
        b.AddBox(Vector3.Zero, Vector3.One, Color.Red);
        b.PopTransform();
        b.PopTransform();
        b.AddBox(Vector3.Zero, Vector3.One, Color.Blue);
        Mesh mesh = b.Build("nested");
        // The lower X comes from the second box, built after both pops at its plain size, and the
        // lower Y and Z from the scaled one.
        Assert.Equal(new Vector3(-0.5f, -1f, -1f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(11f, 1f, 1f), mesh.Bounds.Max);
        // Both pushes are already undone, so one more pop has nothing to take off and must throw.
        Assert.Throws<InvalidOperationException>(() => b.PopTransform());
    }

    [Fact]
    public void Bad_input_is_refused_with_a_reason()
    {
        var b = new MeshBuilder();
        Assert.Throws<ArgumentException>(() => b.AddExtrusion([new(0, 0), new(1, 0)], 0, 1, Color.Red));
        // Three points on a line enclose no area, so having enough points is not sufficient.
        Assert.Throws<ArgumentException>(() => b.AddExtrusion([new(0, 0), new(1, 0), new(2, 0)], 0, 1, Color.Red));
        // Index 1 points past the single vertex.
        var e = Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [Vector3.UnitY], [Vector2.Zero], [Color.Red], [0, 0, 1]));
        Assert.Contains("outside", e.Message);
        // One position but no normals: the vertex arrays must agree in length.
        Assert.Throws<ArgumentException>(() => new Mesh("bad", [Vector3.Zero], [], [Vector2.Zero], [Color.Red], []));
        // NaN is listed because every ordered comparison with it is false, so a check that only
        // looked for values too low or too high would let it in.
        foreach (float detail in (float[])[0f, -1f, 1.5f, float.NaN])
            Assert.Throws<ArgumentOutOfRangeException>(() => new MeshBuilder { Detail = detail });
    }

    [Fact]
    public void Vertex_colours_are_kept_per_part()
    {
        Mesh mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.Red).AddSphere(Vector3.One * 3, 1f, Color.Blue).Build("two");
        // Parts are stored in the order they were added, so the first vertex belongs to the box
        // and the last to the sphere.
        Assert.Equal(Color.Red, mesh.Colors[0]);
        Assert.Equal(Color.Blue, mesh.Colors[mesh.VertexCount - 1]);
    }

    private sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Vectors that count as equal must share a hash, and closeness within a tolerance can
        /// chain from one vector to the next, so only a constant keeps that rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
