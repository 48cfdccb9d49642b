/*
 * Turns a radius, height and axis into a physics shape. The setters check and store a value, then
 * call ShapeChanged so that shapes built earlier no longer fit. BuildShapes works out the scaled
 * sizes, picks a capsule or a sphere and turns it onto the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ConcreteCrown.Platform.Physics;

/// <summary>
/// A capsule centred on <see cref="Center"/>: <see cref="Height"/> end to end, caps included,
/// along local X, Y or Z (<see cref="Direction"/> 0, 1 or 2).
/// </summary>
public sealed class CapsuleCollider : PrimitiveCollider
{
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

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

    public float Height
    {
        get => height;
        set
        {
            RequireFinite(value, nameof(Height));
            height = MathF.Abs(value);
            ShapeChanged();
        }
    }

    /// <summary>The axis the capsule runs along: 0 X, 1 Y, 2 Z.</summary>
    public int Direction
    {
        get => direction;
        set
        {
            if (value is < 0 or > 2) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule runs along axis 0 (X), 1 (Y) or 2 (Z).");
            direction = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation, bool alwaysOffset)
    {
        Vector3 s = Vector3.Abs(scale);
        (float along, float across) = direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        // The shape has a single radius, so under uneven scale the larger of the two cross scales
        // sets it.
        float r = MathF.Max(radius * across, MinimumExtent);
        // This is the straight part between the caps: height 2 and radius 0.5 at scale 1 leave 1.
        // A height of no more than twice the radius leaves 0, and a sphere is built instead.
        float length = MathF.Max(height * along - 2f * r, 0f);
        RigidBodyShape inner = length > MinimumExtent ? new ColliderCapsuleShape(this, r, length) : new ColliderSphereShape(this, r);
        // The library's capsule runs along Y.
        Quaternion axis = direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };
        // In rotation * axis the turn onto the chosen axis applies first, then the collider's own
        // rotation; swapping them would tilt a rotated capsule wrongly.
        into.Add(PlaceAtCenter(inner, scale, offset, rotation, rotation * axis, alwaysOffset));
    }
}
