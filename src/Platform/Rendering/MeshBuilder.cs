using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// Builds a mesh out of primitive parts. Each part is placed by the builder's current transform
/// (see <see cref="PushTransform"/>), so a model is written part by part in its own space.
/// Texture coordinates are in metres along each face, so a material's texture scale is repeats per metre.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = [];
    private readonly List<Vector3> normals = [];
    private readonly List<Vector2> uvs = [];
    private readonly List<Color> colors = [];
    private readonly List<int> indices = [];
    private readonly Stack<Matrix4x4> saved = new();
    private Matrix4x4 transform = Matrix4x4.Identity;
    private float detail = 1f;

    public int VertexCount => positions.Count;

    public int TriangleCount => indices.Count / 3;

    /// <summary>Where parts go: local part space to mesh space (row-vector convention, as System.Numerics).</summary>
    public Matrix4x4 Transform
    {
        get => transform;
        set => transform = value;
    }

    /// <summary>
    /// How finely round parts (cylinders, spheres, capsules) are divided: 1 builds the segments
    /// asked for, less builds proportionally fewer (never fewer than a part needs to stay round
    /// enough to read), for the far copy of a model. Boxes, quads and extrusions are unaffected.
    /// </summary>
    public float Detail
    {
        get => detail;
        set
        {
            if (!(value > 0f && value <= 1f)) throw new ArgumentOutOfRangeException(nameof(value), $"Detail must be above 0 and at most 1, not {value}.");
            detail = value;
        }
    }

    /// <summary>Places the following parts by <paramref name="local"/> inside the current transform, until <see cref="PopTransform"/>.</summary>
    public MeshBuilder PushTransform(Matrix4x4 local)
    {
        saved.Push(transform);
        transform = local * transform;
        return this;
    }

    public MeshBuilder PushTransform(Vector3 position, Quaternion rotation, Vector3? scale = null) =>
        PushTransform(Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position));

    public MeshBuilder PopTransform()
    {
        if (saved.Count == 0) throw new InvalidOperationException("PopTransform without a matching PushTransform.");
        transform = saved.Pop();
        return this;
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        colors.Clear();
        indices.Clear();
        saved.Clear();
        transform = Matrix4x4.Identity;
    }

    /// <summary>
    /// A box of <paramref name="size"/> centred on <paramref name="centre"/>. On the side faces the
    /// texture runs level along the face and downwards from the top edge, as a picture hangs.
    /// </summary>
    public MeshBuilder AddBox(Vector3 centre, Vector3 size, Color color)
    {
        Vector3 h = size * 0.5f;
        for (int axis = 0; axis < 3; axis++)
        {
            // Side faces: u level, v up (flipped below so it reads from the top); top and bottom: u along X, v along Z.
            (int ua, int va) = axis switch { 0 => (2, 1), 1 => (0, 2), _ => (0, 1) };
            Vector3 u = Axis(ua), v = Axis(va);
            float uLen = Component(size, ua), vLen = Component(size, va);
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Axis(axis) * sign;
                Vector3 c = centre + n * Component(h, axis);
                Vector3 hu = u * (uLen * 0.5f), hv = v * (vLen * 0.5f);
                int s = BeginPart();
                bool side = axis != 1;
                AddVertex(c - hu - hv, n, new Vector2(0f, side ? vLen : 0f), color);
                AddVertex(c + hu - hv, n, new Vector2(uLen, side ? vLen : 0f), color);
                AddVertex(c + hu + hv, n, new Vector2(uLen, side ? 0f : vLen), color);
                AddVertex(c - hu + hv, n, new Vector2(0f, side ? 0f : vLen), color);
                AddTriangleFacing(s, s + 1, s + 2);
                AddTriangleFacing(s, s + 2, s + 3);
            }
        }
        return this;
    }

    /// <summary>A box turned by <paramref name="rotation"/> about its centre.</summary>
    public MeshBuilder AddBox(Vector3 centre, Vector3 size, Quaternion rotation, Color color)
    {
        PushTransform(centre, rotation);
        AddBox(Vector3.Zero, size, color);
        return PopTransform();
    }

    /// <summary>An upright cylinder (along +Y) centred on <paramref name="centre"/>, closed at both ends.</summary>
    public MeshBuilder AddCylinder(Vector3 centre, float radius, float height, Color color, int segments = 12) =>
        AddFrustum(centre, radius, radius, height, color, segments);

    /// <summary>An upright cut cone: <paramref name="bottomRadius"/> at the bottom, <paramref name="topRadius"/> at the top (0 for a point).</summary>
    public MeshBuilder AddFrustum(Vector3 centre, float bottomRadius, float topRadius, float height, Color color, int segments = 12)
    {
        segments = Divide(segments, 3, 6, 4);
        float y0 = centre.Y - height * 0.5f, y1 = centre.Y + height * 0.5f;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        float circumference = MathF.Tau * MathF.Max(bottomRadius, topRadius);
        int start = BeginPart();
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Vector3 n = Vector3.Normalize(dir + new Vector3(0f, slope, 0f));
            float u = circumference * i / segments;
            AddVertex(new Vector3(centre.X, y0, centre.Z) + dir * bottomRadius, n, new Vector2(u, 0f), color);
            AddVertex(new Vector3(centre.X, y1, centre.Z) + dir * topRadius, n, new Vector2(u, height), color);
        }
        for (int i = 0; i < segments; i++)
        {
            int a = start + i * 2;
            AddTriangleFacing(a, a + 1, a + 3);
            AddTriangleFacing(a, a + 3, a + 2);
        }
        if (bottomRadius > 0f) AddDisc(new Vector3(centre.X, y0, centre.Z), bottomRadius, -Vector3.UnitY, color, segments);
        if (topRadius > 0f) AddDisc(new Vector3(centre.X, y1, centre.Z), topRadius, Vector3.UnitY, color, segments);
        return this;
    }

    /// <summary>A cylinder running from <paramref name="from"/> to <paramref name="to"/> (limbs, barrels, axles).</summary>
    public MeshBuilder AddCylinderBetween(Vector3 from, Vector3 to, float radius, Color color, int segments = 10)
    {
        Vector3 d = to - from;
        float length = d.Length();
        if (length < 1e-6f) return this;
        PushTransform((from + to) * 0.5f, RotationFromUp(d / length));
        AddCylinder(Vector3.Zero, radius, length, color, segments);
        return PopTransform();
    }

    public MeshBuilder AddSphere(Vector3 centre, float radius, Color color, int segments = 12, int rings = 8) =>
        AddEllipsoid(centre, new Vector3(radius), color, segments, rings);

    /// <summary>A sphere stretched to <paramref name="radii"/> (heads, bellies, rotor hubs).</summary>
    public MeshBuilder AddEllipsoid(Vector3 centre, Vector3 radii, Color color, int segments = 12, int rings = 8)
    {
        segments = Divide(segments, 3, 6, 4);
        rings = Divide(rings, 2, 3, 2);
        int start = BeginPart();
        for (int r = 0; r <= rings; r++)
        {
            float phi = MathF.PI * r / rings;
            for (int s = 0; s <= segments; s++)
            {
                float theta = MathF.Tau * s / segments;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                Vector3 n = Vector3.Normalize(unit / radii);
                AddVertex(centre + unit * radii, n, new Vector2(theta * radii.X, phi * radii.Y), color);
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rings; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + row;
                if (r > 0) AddTriangleFacing(a, a + 1, b + 1);
                if (r < rings - 1) AddTriangleFacing(a, b + 1, b);
            }
        }
        return this;
    }

    /// <summary>An upright capsule: total <paramref name="height"/> including the two half-sphere ends.</summary>
    public MeshBuilder AddCapsule(Vector3 centre, float radius, float height, Color color, int segments = 10)
    {
        // Rings per half-sphere; a far copy's ends may close in a single ring.
        int half = Math.Max(2, Math.Max(3, segments) / 4);
        if (detail < 1f) half = Math.Max(1, (int)MathF.Round(half * detail));
        segments = Divide(segments, 3, 6, 4);
        float body = MathF.Max(0f, height - 2f * radius);
        int start = BeginPart();
        int rows = 0;
        // Rings from the top pole to the bottom pole; the two hemispheres are pulled apart by the body length.
        for (int hemi = 0; hemi < 2; hemi++)
        {
            for (int r = 0; r <= half; r++)
            {
                float phi = MathF.PI * 0.5f * (hemi == 0 ? r : half + r) / half;
                float yOffset = hemi == 0 ? body * 0.5f : -body * 0.5f;
                for (int s = 0; s <= segments; s++)
                {
                    float theta = MathF.Tau * s / segments;
                    var unit = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                    AddVertex(centre + unit * radius + new Vector3(0f, yOffset, 0f), unit, new Vector2(theta * radius, phi * radius + yOffset), color);
                }
                rows++;
            }
        }
        int row = segments + 1;
        for (int r = 0; r < rows - 1; r++)
        {
            for (int s = 0; s < segments; s++)
            {
                int a = start + r * row + s, b = a + row;
                if (r > 0) AddTriangleFacing(a, a + 1, b + 1);
                if (r < rows - 2) AddTriangleFacing(a, b + 1, b);
            }
        }
        return this;
    }

    /// <summary>A flat rectangle lying in the XZ plane facing up (+Y).</summary>
    public MeshBuilder AddPlane(Vector3 centre, Vector2 size, Color color)
    {
        Vector3 hx = new(size.X * 0.5f, 0f, 0f), hz = new(0f, 0f, size.Y * 0.5f);
        AddQuadCore(centre - hx - hz, centre + hx - hz, centre + hx + hz, centre - hx + hz, Vector3.UnitY, color, size);
        return this;
    }

    /// <summary>A four-cornered face, corners in order around its edge; it faces the side its corners turn clockwise from, seen in the left-handed world.</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color)
    {
        Vector3 n = Vector3.Cross(c - a, b - a);
        n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
        AddQuadCore(a, b, c, d, n, color, new Vector2(Vector3.Distance(a, b), Vector3.Distance(b, c)));
        return this;
    }

    /// <summary>A triangle facing <paramref name="normal"/>.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c, Vector3 normal, Color color)
    {
        int start = BeginPart();
        AddVertex(a, normal, new Vector2(0f, 0f), color);
        AddVertex(b, normal, new Vector2(Vector3.Distance(a, b), 0f), color);
        AddVertex(c, normal, new Vector2(0f, Vector3.Distance(a, c)), color);
        AddTriangleFacing(start, start + 1, start + 2);
        return this;
    }

    /// <summary>
    /// A prism: the closed <paramref name="outline"/> (X, Z points, either turning) raised from
    /// <paramref name="bottom"/> to <paramref name="top"/>, with a lid and optionally a floor.
    /// </summary>
    public MeshBuilder AddExtrusion(ReadOnlySpan<Vector2> outline, float bottom, float top, Color color, bool floor = false)
    {
        if (outline.Length < 3) throw new ArgumentException($"An outline needs at least 3 points, not {outline.Length}.", nameof(outline));
        float area = SignedArea(outline);
        if (MathF.Abs(area) < 1e-9f) throw new ArgumentException("The outline encloses no area.", nameof(outline));
        float height = top - bottom;
        float run = 0f;
        for (int i = 0; i < outline.Length; i++)
        {
            Vector2 p = outline[i], q = outline[(i + 1) % outline.Length];
            Vector2 edge = q - p;
            float length = edge.Length();
            if (length < 1e-6f) continue;
            // Outward is to the right of the edge for a counter-clockwise (positive area) outline.
            var outward = Vector3.Normalize(area > 0 ? new Vector3(edge.Y, 0f, -edge.X) : new Vector3(-edge.Y, 0f, edge.X));
            int s = BeginPart();
            AddVertex(new Vector3(p.X, bottom, p.Y), outward, new Vector2(run, height), color);
            AddVertex(new Vector3(q.X, bottom, q.Y), outward, new Vector2(run + length, height), color);
            AddVertex(new Vector3(q.X, top, q.Y), outward, new Vector2(run + length, 0f), color);
            AddVertex(new Vector3(p.X, top, p.Y), outward, new Vector2(run, 0f), color);
            AddTriangleFacing(s, s + 1, s + 2);
            AddTriangleFacing(s, s + 2, s + 3);
            run += length;
        }
        AddPolygon(outline, top, Vector3.UnitY, color);
        if (floor) AddPolygon(outline, bottom, -Vector3.UnitY, color);
        return this;
    }

    /// <summary>A prism standing on Y = 0, <paramref name="height"/> tall, with a lid.</summary>
    public MeshBuilder AddExtrusion(ReadOnlySpan<Vector2> outline, float height, Color color) => AddExtrusion(outline, 0f, height, color);

    /// <summary>Copies every triangle of <paramref name="mesh"/>, placed by <paramref name="placement"/> inside the current transform.</summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 placement) => Append(mesh, placement, Color.White);

    /// <summary>
    /// Copies every triangle of <paramref name="mesh"/>, placed by <paramref name="placement"/>, its
    /// colours multiplied by <paramref name="tint"/> (a textured surface copied into a plain mesh
    /// takes its picture's mean colour so).
    /// </summary>
    public MeshBuilder Append(Mesh mesh, Matrix4x4 placement, Color tint)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        PushTransform(placement);
        int start = BeginPart();
        ReadOnlySpan<Vector3> p = mesh.Positions, n = mesh.Normals;
        ReadOnlySpan<Vector2> t = mesh.Uvs;
        ReadOnlySpan<Color> c = mesh.Colors;
        for (int i = 0; i < p.Length; i++) AddVertex(p[i], n[i], t[i], c[i] * tint);
        ReadOnlySpan<int> idx = mesh.Indices;
        bool mirrors = transform.GetDeterminant() < 0f;
        for (int i = 0; i < idx.Length; i += 3)
        {
            if (mirrors)
            {
                indices.Add(start + idx[i]);
                indices.Add(start + idx[i + 2]);
                indices.Add(start + idx[i + 1]);
            }
            else
            {
                indices.Add(start + idx[i]);
                indices.Add(start + idx[i + 1]);
                indices.Add(start + idx[i + 2]);
            }
        }
        return PopTransform();
    }

    /// <summary>The mesh built so far. The builder keeps its parts, so it can go on to build a larger one.</summary>
    public Mesh Build(string name)
    {
        if (positions.Count > Mesh.MaxVertices)
            throw new InvalidOperationException($"Mesh '{name}' would have {positions.Count} vertices; one mesh may have at most {Mesh.MaxVertices}.");
        return new Mesh(name, [.. positions], [.. normals], [.. uvs], [.. colors], [.. indices]);
    }

    /// <summary>
    /// <paramref name="wanted"/> divisions scaled by <see cref="Detail"/>, never below
    /// <paramref name="least"/>. A count that is a multiple of <paramref name="keep"/> (or even)
    /// stays one, so a far copy keeps the points where the shape is widest and its outline;
    /// others keep at least <paramref name="floor"/> divisions so they still read as round.
    /// </summary>
    private int Divide(int wanted, int least, int floor, int keep)
    {
        wanted = Math.Max(least, wanted);
        if (detail >= 1f) return wanted;
        int n = (int)MathF.Round(wanted * detail);
        int step = wanted % keep == 0 ? keep : wanted % 2 == 0 ? 2 : 1;
        if (step < keep) n = Math.Max(n, Math.Min(wanted, floor));
        n = (n + step - 1) / step * step;
        return Math.Clamp(n, Math.Max(least, step), wanted);
    }

    private void AddDisc(Vector3 centre, float radius, Vector3 normal, Color color, int segments)
    {
        int hub = BeginPart();
        AddVertex(centre, normal, Vector2.Zero, color);
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            AddVertex(centre + dir * radius, normal, new Vector2(dir.X, dir.Z) * radius, color);
        }
        for (int i = 0; i < segments; i++) AddTriangleFacing(hub, hub + 1 + i, hub + 2 + i);
    }

    private void AddPolygon(ReadOnlySpan<Vector2> outline, float y, Vector3 normal, Color color)
    {
        int start = BeginPart();
        foreach (Vector2 p in outline) AddVertex(new Vector3(p.X, y, p.Y), normal, p, color);
        // Ear clipping: outlines are small (building plots, kerbs), so the quadratic cost is fine.
        var remaining = new List<int>(outline.Length);
        for (int i = 0; i < outline.Length; i++) remaining.Add(i);
        float winding = MathF.Sign(SignedArea(outline));
        int guard = outline.Length * outline.Length;
        while (remaining.Count > 3 && guard-- > 0)
        {
            bool clipped = false;
            for (int i = 0; i < remaining.Count; i++)
            {
                int ia = remaining[(i + remaining.Count - 1) % remaining.Count], ib = remaining[i], ic = remaining[(i + 1) % remaining.Count];
                Vector2 a = outline[ia], b = outline[ib], c = outline[ic];
                if (Cross2(b - a, c - b) * winding <= 1e-9f) continue;
                bool inside = false;
                foreach (int j in remaining)
                {
                    if (j == ia || j == ib || j == ic) continue;
                    if (InTriangle(outline[j], a, b, c)) { inside = true; break; }
                }
                if (inside) continue;
                AddTriangleFacing(start + ia, start + ib, start + ic);
                remaining.RemoveAt(i);
                clipped = true;
                break;
            }
            if (!clipped) break;
        }
        for (int i = 1; i + 1 < remaining.Count; i++) AddTriangleFacing(start + remaining[0], start + remaining[i], start + remaining[i + 1]);
    }

    private void AddQuadCore(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal, Color color, Vector2 size)
    {
        int s = BeginPart();
        AddVertex(a, normal, new Vector2(0f, 0f), color);
        AddVertex(b, normal, new Vector2(size.X, 0f), color);
        AddVertex(c, normal, new Vector2(size.X, size.Y), color);
        AddVertex(d, normal, new Vector2(0f, size.Y), color);
        AddTriangleFacing(s, s + 1, s + 2);
        AddTriangleFacing(s, s + 2, s + 3);
    }

    private int BeginPart() => positions.Count;

    private void AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Color color)
    {
        positions.Add(Vector3.Transform(position, transform));
        Vector3 n = TransformNormal(normal);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(color);
    }

    private Vector3 TransformNormal(Vector3 normal)
    {
        // The inverse transpose keeps normals square to their faces under uneven scaling.
        Matrix4x4 m = transform;
        m.Translation = Vector3.Zero;
        if (!Matrix4x4.Invert(m, out Matrix4x4 inv)) return normal;
        Vector3 n = Vector3.TransformNormal(normal, Matrix4x4.Transpose(inv));
        return n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : normal;
    }

    /// <summary>Adds a triangle of placed vertices, ordered to face the way their normals point.</summary>
    private void AddTriangleFacing(int a, int b, int c)
    {
        Vector3 pa = positions[a], pb = positions[b], pc = positions[c];
        Vector3 cross = Vector3.Cross(pb - pa, pc - pa);
        if (cross.LengthSquared() < 1e-14f) return;
        Vector3 facing = normals[a] + normals[b] + normals[c];
        indices.Add(a);
        if (Vector3.Dot(cross, facing) < 0f)
        {
            indices.Add(b);
            indices.Add(c);
        }
        else
        {
            indices.Add(c);
            indices.Add(b);
        }
    }

    private static Quaternion RotationFromUp(Vector3 direction)
    {
        float dot = Vector3.Dot(Vector3.UnitY, direction);
        if (dot > 0.99999f) return Quaternion.Identity;
        if (dot < -0.99999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        Vector3 axis = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, direction));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    private static Vector3 Axis(int i) => i switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };

    private static float Component(Vector3 v, int i) => i switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    private static float Cross2(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static float SignedArea(ReadOnlySpan<Vector2> p)
    {
        float sum = 0f;
        for (int i = 0; i < p.Length; i++) sum += Cross2(p[i], p[(i + 1) % p.Length]);
        return sum * 0.5f;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float d1 = Cross2(b - a, p - a), d2 = Cross2(c - b, p - b), d3 = Cross2(a - c, p - c);
        bool neg = d1 < 0 || d2 < 0 || d3 < 0, pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
