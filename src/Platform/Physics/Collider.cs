using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ConcreteCrown.Platform.Physics;

/// <summary>
/// A solid or trigger volume on an object. A collider belongs to the nearest <see cref="Rigidbody"/>
/// on its object or above it and moves with that body; without one it is static and follows its
/// object's placement. Changes take effect at the next physics step or query.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Shapes thinner than this are made this thick: the physics library needs volume.</summary>
    internal const float MinimumExtent = 1e-3f;

    private bool enabled = true;
    private bool isTrigger;

    internal PhysicsWorld? world;
    internal Rigidbody? attached;
    internal RigidBody? ownBody;

    // The static body of a collider switched off, kept with its shapes to be put back when it comes on.
    internal RigidBody? keptBody;

    // The shapes last built, attached to a body while the collider is in the simulation and kept
    // when it leaves, with what they were built from so that coming back can reuse them.
    internal readonly List<RigidBodyShape> shapes = new(1);
    internal int shapeVersion;
    internal int shapesVersion = -1;
    internal bool shapesForBody;
    internal Vector3 shapesScale;
    internal bool queued;
    internal bool simulated;
    internal bool removed;
    internal int syncedVersion = int.MinValue;
    internal Vector3 builtScale;
    internal Vector3 bodyOffset;
    internal Quaternion bodyRotation = Quaternion.Identity;
    internal int queryStamp;

    // Set once a static collider moves: it is kept with the moving things for queries from then on.
    internal bool movedWhileStatic;

    /// <summary>A disabled collider takes no part in contacts, triggers or queries.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            world?.MarkDirty(this);
        }
    }

    /// <summary>A trigger lets everything pass and reports what enters, stays in and leaves it.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            world?.MarkDirty(this);
        }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            world?.SyncForQuery();
            return attached;
        }
    }

    /// <summary>The world-space box around the collider; an empty box at the object while it takes no part in physics.</summary>
    public Bounds Bounds
    {
        get
        {
            if (world is null || IsDestroyed) return new Bounds(Transform.Position, Vector3.Zero);
            world.SyncForQuery();
            return world.BoundsOf(this);
        }
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/>; the position itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        if (world is null || IsDestroyed) return position;
        world.SyncForQuery();
        return world.ClosestPointOn(this, position);
    }

    public Vector3 ClosestPointOnBounds(Vector3 position) => Bounds.ClosestPoint(position);

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (world is null || IsDestroyed) return false;
        world.SyncForQuery();
        return world.RaycastCollider(this, origin, direction, maxDistance, out hit);
    }

    /// <summary>True while the collider is part of the simulation.</summary>
    internal bool ShouldSimulate => !removed && !IsDestroyed && enabled && GameObject.ActiveInHierarchy && HasGeometry;

    internal virtual bool HasGeometry => true;

    /// <summary>False for shapes that can only be static.</summary>
    internal virtual bool CanAttach => true;

    /// <summary>
    /// Makes the physics shapes of this collider at the given scale, placed by
    /// <paramref name="offset"/> and <paramref name="rotation"/> inside the body they join.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 offset, Quaternion rotation, bool alwaysOffset);

    /// <summary>Call when a setting that shapes the collider changed.</summary>
    protected void ShapeChanged()
    {
        shapeVersion++;
        world?.MarkDirty(this);
    }

    /// <summary>
    /// True when the kept shapes were built from the present settings at this scale, for a body at
    /// this offset and rotation (<paramref name="forBody"/>) or for a static body of their own, and
    /// are free to be attached.
    /// </summary>
    internal bool ShapesFit(bool forBody, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (shapes.Count == 0 || shapesVersion != shapeVersion || shapesForBody != forBody || shapesScale != scale) return false;
        // The same slack as a collider moving on its body: closer than this is not worth a rebuild.
        if (forBody && (Vector3.DistanceSquared(offset, bodyOffset) > 1e-8f || MathF.Abs(Quaternion.Dot(rotation, bodyRotation)) < 0.999999f)) return false;
        foreach (RigidBodyShape s in shapes)
        {
            if (s.RigidBody is not null) return false;
        }
        return true;
    }

    /// <summary>Builds the shapes afresh and notes what they were built from.</summary>
    internal void RebuildShapes(bool forBody, Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        shapes.Clear();
        BuildShapes(shapes, scale, offset, rotation, alwaysOffset: forBody);
        shapesVersion = shapeVersion;
        shapesForBody = forBody;
        shapesScale = scale;
        if (forBody)
        {
            bodyOffset = offset;
            bodyRotation = rotation;
            foreach (RigidBodyShape s in shapes)
            {
                if (s is ColliderOffsetShape placed) placed.NoteColliderPlacement(offset, rotation);
            }
        }
    }

    /// <summary>
    /// Moves the kept shapes of a collider that only moved on its body (an animated bone's hit box
    /// every frame) instead of building new ones; false when they must be built afresh.
    /// </summary>
    internal bool TryFollowOnBody(Vector3 scale, Vector3 offset, Quaternion rotation)
    {
        if (shapes.Count == 0 || shapesVersion != shapeVersion || !shapesForBody || shapesScale != scale) return false;
        foreach (RigidBodyShape s in shapes)
        {
            if (s is not ColliderOffsetShape || s.RigidBody is not null) return false;
        }
        foreach (RigidBodyShape s in shapes) ((ColliderOffsetShape)s).FollowCollider(offset, rotation);
        bodyOffset = offset;
        bodyRotation = rotation;
        return true;
    }

    internal RigidBodyShape Place(RigidBodyShape inner, Vector3 offset, Quaternion rotation, bool alwaysOffset)
    {
        if (!alwaysOffset && offset == Vector3.Zero && rotation.IsIdentity) return inner;
        return new ColliderOffsetShape(this, inner, offset, Quaternion.Normalize(rotation));
    }

    internal static void RequireFinite(Vector3 value, string name)
    {
        if (!JitterMath.IsFinite(value)) throw new ArgumentException($"{name} must be a finite vector, not {value}.", name);
    }

    internal static void RequireFinite(float value, string name)
    {
        if (!float.IsFinite(value)) throw new ArgumentException($"{name} must be a finite number, not {value}.", name);
    }

    internal override void OnAttached() => PhysicsWorld.Of(Engine.Current).Register(this);

    internal override void OnHierarchyActiveChanged(bool active) => world?.MarkDirty(this);

    internal override void OnDestroyed()
    {
        removed = true;
        world?.MarkDirty(this);
    }
}
