using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>
/// Shapes as signed distances (negative inside, pixels) for drawing pictures in code with smooth
/// edges: combine them with <see cref="Union"/> and <see cref="Subtract"/>, then paint them with
/// <see cref="PicturePainter.Fill"/>. Coordinates are picture pixels, y down.
/// </summary>
public static class Sdf
{
    public static Func<Vector2, float> Circle(Vector2 centre, float radius) => p => Vector2.Distance(p, centre) - radius;

    /// <summary>A box with rounded corners, given by its centre and half size.</summary>
    public static Func<Vector2, float> Box(Vector2 centre, Vector2 halfSize, float cornerRadius = 0f) => p =>
    {
        Vector2 q = Vector2.Abs(p - centre) - halfSize + new Vector2(cornerRadius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - cornerRadius;
    };

    public static Func<Vector2, float> Rect(float x, float y, float width, float height, float cornerRadius = 0f) =>
        Box(new Vector2(x + width * 0.5f, y + height * 0.5f), new Vector2(width * 0.5f, height * 0.5f), cornerRadius);

    /// <summary>A thick line with round ends.</summary>
    public static Func<Vector2, float> Segment(Vector2 a, Vector2 b, float radius) => p =>
    {
        Vector2 pa = p - a, ba = b - a;
        float h = Math.Clamp(Vector2.Dot(pa, ba) / MathF.Max(1e-6f, ba.LengthSquared()), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    };

    public static Func<Vector2, float> Ring(Vector2 centre, float radius, float thickness) => p => MathF.Abs(Vector2.Distance(p, centre) - radius) - thickness * 0.5f;

    /// <summary>Part of a ring from one angle to another (degrees, 0 pointing right, turning clockwise on screen).</summary>
    public static Func<Vector2, float> Arc(Vector2 centre, float radius, float thickness, float fromDegrees, float toDegrees)
    {
        float a0 = fromDegrees * Axes.Deg2Rad, a1 = toDegrees * Axes.Deg2Rad;
        Vector2 e0 = centre + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
        Vector2 e1 = centre + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius;
        float span = Axes.WrapDegrees(toDegrees - fromDegrees);
        return p =>
        {
            Vector2 d = p - centre;
            float angle = Axes.WrapDegrees(MathF.Atan2(d.Y, d.X) * Axes.Rad2Deg - fromDegrees);
            if (angle <= span) return MathF.Abs(d.Length() - radius) - thickness * 0.5f;
            return MathF.Min(Vector2.Distance(p, e0), Vector2.Distance(p, e1)) - thickness * 0.5f;
        };
    }

    /// <summary>A closed polygon (any winding; self-crossings count even-odd).</summary>
    public static Func<Vector2, float> Polygon(params Vector2[] points)
    {
        Vector2[] v = [.. points];
        return p =>
        {
            float d = float.MaxValue;
            bool inside = false;
            for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
            {
                Vector2 a = v[j], b = v[i];
                Vector2 e = b - a, w = p - a;
                float h = Math.Clamp(Vector2.Dot(w, e) / MathF.Max(1e-6f, e.LengthSquared()), 0f, 1f);
                d = MathF.Min(d, (w - e * h).LengthSquared());
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)) inside = !inside;
            }
            float dist = MathF.Sqrt(d);
            return inside ? -dist : dist;
        };
    }

    /// <summary>A star with <paramref name="points"/> tips, the first pointing up.</summary>
    public static Func<Vector2, float> Star(Vector2 centre, float outer, float inner, int points = 5)
    {
        var v = new Vector2[points * 2];
        for (int i = 0; i < v.Length; i++)
        {
            float a = (-90f + i * 180f / points) * Axes.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            v[i] = centre + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return Polygon(v);
    }

    public static Func<Vector2, float> Union(params Func<Vector2, float>[] shapes) => p =>
    {
        float d = float.MaxValue;
        foreach (Func<Vector2, float> s in shapes) d = MathF.Min(d, s(p));
        return d;
    };

    public static Func<Vector2, float> Subtract(Func<Vector2, float> shape, Func<Vector2, float> cut) => p => MathF.Max(shape(p), -cut(p));

    public static Func<Vector2, float> Intersect(Func<Vector2, float> a, Func<Vector2, float> b) => p => MathF.Max(a(p), b(p));

    /// <summary>The shape turned by <paramref name="degrees"/> (clockwise on screen) and scaled about a point.</summary>
    public static Func<Vector2, float> Transform(Func<Vector2, float> shape, Vector2 about, float degrees, float scale = 1f)
    {
        float a = -degrees * Axes.Deg2Rad, c = MathF.Cos(a), s = MathF.Sin(a);
        float k = 1f / MathF.Max(1e-4f, scale);
        return p =>
        {
            Vector2 d = (p - about) * k;
            return shape(about + new Vector2(d.X * c - d.Y * s, d.X * s + d.Y * c)) * scale;
        };
    }

    /// <summary>The shape grown (positive) or shrunk (negative) by a distance.</summary>
    public static Func<Vector2, float> Offset(Func<Vector2, float> shape, float by) => p => shape(p) - by;
}
