using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ConcreteCrown.Platform.Physics;

/// <summary>A box, sphere or capsule: one shape placed at <see cref="Center"/> in the object's space.</summary>
public abstract class PrimitiveCollider : Collider
{
    private Vector3 center;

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

    /// <summary>Places the shape at the centre, scaled and turned with the object, inside its body.</summary>
    internal RigidBodyShape PlaceAtCenter(RigidBodyShape shape, Vector3 scale, Vector3 offset, Quaternion rotation, Quaternion shapeRotation, bool alwaysOffset) =>
        Place(shape, offset + Vector3.Transform(center * scale, rotation), shapeRotation, alwaysOffset);
}
