/*
 * Turns a box's size into a physics shape: setting the size only marks shapes built earlier as out
 * of date, and BuildShapes makes new ones at the scale it is given.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ConcreteCrown.Platform.Physics;

/// <summary>A box of <see cref="Size"/> centred on <see cref="Center"/> in the object's local space.</summary>
public sealed class BoxCollider : PrimitiveCollider
{
    private Vector3 size = Vector3.One;

    public Vector3 Size
    {
        get => size;
        set
        {
            RequireFinite(value, nameof(Size));
            size = Vector3.Abs(value);
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation, bool alwaysOffset)
    {
        // A mirroring (negative) scale still gives positive sides, and a flat box is thickened to
        // MinimumExtent.
        Vector3 extent = Vector3.Max(Vector3.Abs(size * scale), new Vector3(MinimumExtent));
        var box = new ColliderBoxShape(this, extent.ToJ());
        into.Add(PlaceAtCenter(box, scale, offset, rotation, rotation, alwaysOffset));
    }
}
