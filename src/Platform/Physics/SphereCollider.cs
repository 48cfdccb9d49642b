using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ConcreteCrown.Platform;

/// <summary>A sphere of <see cref="Radius"/> centred on <see cref="Center"/>; it grows with the object's largest scale.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            RequireFinite(value, nameof(Center));
            center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            RequireFinite(value, nameof(Radius));
            radius = MathF.Abs(value);
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation, bool alwaysOffset)
    {
        Vector3 s = Vector3.Abs(scale);
        float r = MathF.Max(radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), MinimumExtent);
        var sphere = new ColliderSphereShape(this, r);
        into.Add(Place(sphere, offset + Vector3.Transform(center * scale, rotation), rotation, alwaysOffset));
    }
}
