/*
 * Keeps a radius and, when shapes are built, adds one scaled physics sphere to the caller's list;
 * setting the radius calls ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ConcreteCrown.Platform.Physics;

/// <summary>A sphere of <see cref="Radius"/> centred on <see cref="Center"/>; it grows with the object's largest scale.</summary>
public sealed class SphereCollider : PrimitiveCollider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            RequireFinite(value, nameof(Radius));
            // The sign is dropped, so -2 reads back as 2.
            radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation, bool alwaysOffset)
    {
        Vector3 s = Vector3.Abs(scale);
        // The largest axis decides: radius 0.5 at scale (1, -3, 2) gives 1.5, with MinimumExtent
        // as the floor.
        float r = MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), MinimumExtent);
        var sphere = new ColliderSphereShape(this, r);
        into.Add(PlaceAtCenter(sphere, scale, offset, rotation, rotation, alwaysOffset));
    }
}
