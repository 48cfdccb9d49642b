using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>The six planes bounding what a camera sees; each plane's normal points inwards.</summary>
public readonly struct Frustum
{
    private readonly Plane left, right, bottom, top, near, far;

    private Frustum(Plane left, Plane right, Plane bottom, Plane top, Plane near, Plane far)
    {
        this.left = left;
        this.right = right;
        this.bottom = bottom;
        this.top = top;
        this.near = near;
        this.far = far;
    }

    /// <param name="orthographicSize">Half height of an orthographic view; 0 for a perspective one.</param>
    public static Frustum FromView(Vector3 position, Quaternion rotation, float fovDegrees, float aspect, float nearDistance, float farDistance, float orthographicSize = 0f)
    {
        Vector3 f = Vector3.Transform(Axes.Forward, rotation), r = Vector3.Transform(Axes.Right, rotation), u = Vector3.Transform(Axes.Up, rotation);
        Plane nearPlane = Make(f, position + f * nearDistance), farPlane = Make(-f, position + f * farDistance);
        if (orthographicSize > 0f)
        {
            float hw = orthographicSize * aspect, hh = orthographicSize;
            return new Frustum(Make(r, position - r * hw), Make(-r, position + r * hw), Make(u, position - u * hh), Make(-u, position + u * hh), nearPlane, farPlane);
        }
        float tv = MathF.Tan(fovDegrees * 0.5f * Axes.Deg2Rad), th = tv * aspect;
        // Each side plane holds the eye; its inward normal leans from the side axis towards forward.
        Vector3 leftN = Vector3.Normalize(r + f * th), rightN = Vector3.Normalize(-r + f * th);
        Vector3 bottomN = Vector3.Normalize(u + f * tv), topN = Vector3.Normalize(-u + f * tv);
        return new Frustum(Make(leftN, position), Make(rightN, position), Make(bottomN, position), Make(topN, position), nearPlane, farPlane);
    }

    /// <summary>False only when the box is wholly outside (a conservative test: some boxes near corners pass).</summary>
    public bool Intersects(MeshBounds box)
    {
        Vector3 c = box.Center, e = box.Extents;
        return Inside(left, c, e) && Inside(right, c, e) && Inside(bottom, c, e) && Inside(top, c, e) && Inside(near, c, e) && Inside(far, c, e);
    }

    public bool Contains(Vector3 point) => Intersects(new MeshBounds(point, point));

    private static bool Inside(Plane p, Vector3 c, Vector3 e)
    {
        float radius = MathF.Abs(p.Normal.X) * e.X + MathF.Abs(p.Normal.Y) * e.Y + MathF.Abs(p.Normal.Z) * e.Z;
        return Vector3.Dot(p.Normal, c) + p.D >= -radius;
    }

    private static Plane Make(Vector3 inwardNormal, Vector3 point) => new(inwardNormal, -Vector3.Dot(inwardNormal, point));
}
