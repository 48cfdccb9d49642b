using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// A coarse picture of how far off the view is blocked, drawn from a few big solid boxes (the
/// buildings near the camera), so that what stands wholly behind them can be left undrawn: a
/// software renderer pays for every triangle it is handed, hidden or not. It errs one way only: a
/// cell counts as blocked only when one box covers the whole of it, at the box's far side, so a
/// thing seen through a gap between two buildings, past a corner or over a roof is never left out.
/// </summary>
public sealed class OcclusionBuffer
{
    public const int Width = 128, Height = 72;

    private readonly float[] depth = new float[Width * Height];
    private readonly Vector2[] hull = new Vector2[8];
    private readonly Vector2[] points = new Vector2[8];
    private Vector3 eye, forward, right, up;
    private float scaleX, scaleY, near;

    /// <summary>True between <see cref="Begin"/> and the next view's: boxes may be tested.</summary>
    public bool Ready { get; private set; }

    /// <summary>Starts a view: nothing blocks it yet.</summary>
    public void Begin(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float nearDistance)
    {
        eye = position;
        forward = Vector3.Transform(Axes.Forward, rotation);
        right = Vector3.Transform(Axes.Right, rotation);
        up = Vector3.Transform(Axes.Up, rotation);
        float tv = MathF.Tan(fovDegrees * 0.5f * Axes.Deg2Rad);
        scaleY = 1f / tv;
        scaleX = 1f / (tv * aspect);
        near = MathF.Max(nearDistance, 0.01f);
        Array.Fill(depth, float.PositiveInfinity);
        Ready = true;
    }

    /// <summary>Leaves the buffer unusable until the next <see cref="Begin"/> (a view it was not made for).</summary>
    public void Clear() => Ready = false;

    /// <summary>Adds a solid upright box; one partly behind the camera is left out (it cannot be drawn safely as a blocker).</summary>
    public void AddOccluder(MeshBounds box) => AddOccluder(Matrix4x4.CreateTranslation(box.Center), box.Size);

    /// <summary>Adds a solid box of <paramref name="size"/> centred on <paramref name="placement"/>'s origin, turned and scaled with it.</summary>
    public void AddOccluder(in Matrix4x4 placement, Vector3 size)
    {
        if (!Ready) return;
        var local = new MeshBounds(-size * 0.5f, size * 0.5f);
        float farthest = 0f;
        for (int i = 0; i < 8; i++)
        {
            Vector3 v = Vector3.Transform(Corner(local, i), placement) - eye;
            float z = Vector3.Dot(v, forward);
            if (z < near) return;
            farthest = MathF.Max(farthest, z);
            points[i] = ToCells(v, z);
        }
        int n = ConvexHull(points, hull);
        if (n < 3) return;
        FillInside(hull, n, farthest);
    }

    /// <summary>
    /// Whether the box is wholly behind the blockers drawn so far: its nearest point is farther
    /// than the blocker in every cell it could show in. A box partly behind the camera or off the
    /// picture's edge is never hidden.
    /// </summary>
    public bool Hides(MeshBounds box)
    {
        if (!Ready) return false;
        float nearest = float.PositiveInfinity;
        float minX = float.PositiveInfinity, minY = float.PositiveInfinity, maxX = float.NegativeInfinity, maxY = float.NegativeInfinity;
        for (int i = 0; i < 8; i++)
        {
            Vector3 v = Corner(box, i) - eye;
            float z = Vector3.Dot(v, forward);
            if (z < near) return false;
            nearest = MathF.Min(nearest, z);
            Vector2 p = ToCells(v, z);
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }
        // Whatever of it lies off the picture is the frustum's to judge; part of it in view and
        // part out cannot be proved hidden here.
        if (minX < 0f || minY < 0f || maxX > Width || maxY > Height) return false;
        int x0 = (int)MathF.Floor(minX), x1 = Math.Min(Width - 1, (int)MathF.Floor(maxX));
        int y0 = (int)MathF.Floor(minY), y1 = Math.Min(Height - 1, (int)MathF.Floor(maxY));
        for (int y = y0; y <= y1; y++)
        {
            int row = y * Width;
            for (int x = x0; x <= x1; x++)
            {
                if (!(depth[row + x] < nearest)) return false;
            }
        }
        return true;
    }

    private Vector2 ToCells(Vector3 v, float z)
    {
        float sx = Vector3.Dot(v, right) * scaleX / z, sy = Vector3.Dot(v, up) * scaleY / z;
        return new Vector2((sx * 0.5f + 0.5f) * Width, (0.5f - sy * 0.5f) * Height);
    }

    private static Vector3 Corner(MeshBounds b, int i) => new((i & 1) == 0 ? b.Min.X : b.Max.X, (i & 2) == 0 ? b.Min.Y : b.Max.Y, (i & 4) == 0 ? b.Min.Z : b.Max.Z);

    /// <summary>Marks the cells lying wholly inside the convex outline with the blocker's far distance, where no nearer blocker is.</summary>
    private void FillInside(Vector2[] outline, int n, float far)
    {
        float top = float.PositiveInfinity, bottom = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            top = MathF.Min(top, outline[i].Y);
            bottom = MathF.Max(bottom, outline[i].Y);
        }
        int y0 = Math.Max(0, (int)MathF.Ceiling(top)), y1 = Math.Min(Height, (int)MathF.Floor(bottom));
        for (int y = y0; y < y1; y++)
        {
            // A convex outline crosses each level in one span: a cell is inside when it is inside
            // the spans at both its top and bottom edges.
            if (!Span(outline, n, y, out float l0, out float r0) || !Span(outline, n, y + 1, out float l1, out float r1)) continue;
            int x0 = Math.Max(0, (int)MathF.Ceiling(MathF.Max(l0, l1)));
            int x1 = Math.Min(Width, (int)MathF.Floor(MathF.Min(r0, r1)));
            int row = y * Width;
            for (int x = x0; x < x1; x++)
            {
                if (far < depth[row + x]) depth[row + x] = far;
            }
        }
    }

    /// <summary>Where the outline crosses the level <paramref name="y"/>, left and right.</summary>
    private static bool Span(Vector2[] outline, int n, float y, out float left, out float right)
    {
        left = float.PositiveInfinity;
        right = float.NegativeInfinity;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % n];
            if ((a.Y > y) == (b.Y > y))
            {
                if (a.Y != y) continue;
                left = MathF.Min(left, a.X);
                right = MathF.Max(right, a.X);
                continue;
            }
            float x = a.X + (y - a.Y) / (b.Y - a.Y) * (b.X - a.X);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
        }
        return left <= right;
    }

    /// <summary>The convex hull of the points in order round it (monotone chain); returns how many it has.</summary>
    private static int ConvexHull(Vector2[] p, Vector2[] result)
    {
        // Eight points: an insertion sort by x then y, with no allocation.
        for (int i = 1; i < p.Length; i++)
        {
            Vector2 x = p[i];
            int j = i - 1;
            while (j >= 0 && (p[j].X > x.X || (p[j].X == x.X && p[j].Y > x.Y)))
            {
                p[j + 1] = p[j];
                j--;
            }
            p[j + 1] = x;
        }
        Span<Vector2> chain = stackalloc Vector2[16];
        int k = 0;
        for (int i = 0; i < p.Length; i++)
        {
            while (k >= 2 && Cross(chain[k - 2], chain[k - 1], p[i]) <= 0f) k--;
            chain[k++] = p[i];
        }
        for (int i = p.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(chain[k - 2], chain[k - 1], p[i]) <= 0f) k--;
            chain[k++] = p[i];
        }
        int count = Math.Min(k - 1, result.Length);
        for (int i = 0; i < count; i++) result[i] = chain[i];
        return count;
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
