using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ConcreteCrown.Platform.Physics;

/// <summary>
/// Puts an object under physics: gravity, forces and contacts move it, and its placement follows
/// the simulation. A kinematic body is moved by its placement instead (or by <see cref="MovePosition"/>)
/// and pushes dynamic bodies out of its way. Colliders on the object and below it, up to the next
/// body, make up its shape. Removing the component leaves the object to its placement alone.
/// </summary>
public sealed class Rigidbody : Component
{
    private float mass = 1f;
    private float drag;
    private float angularDrag = 0.05f;
    private bool isKinematic;
    private bool useGravity = true;
    private bool continuousCollision;
    private bool interpolate = true;
    private RigidbodyConstraints constraints;
    private Vector3? customCenterOfMass;

    internal PhysicsWorld? world;
    internal RigidBody? body;

    // The physics-library body of a body switched off: static, without shapes, waiting to come back.
    internal RigidBody? keptBody;
    // Room for a few from the start, so that a body made switched off comes into play growing nothing.
    internal readonly List<Collider> colliders = new(4);
    internal readonly List<Jitter2.Collision.Shapes.RigidBodyShape> bodyShapes = new(4);
    internal bool queued;
    internal bool rebuildQueued;
    internal bool roomQueued;
    internal bool removed;
    internal int depth;

    // The centre of mass in the object's rotated frame, in world units: the body's origin.
    internal Vector3 centerLocal;
    internal float minimumExtent = 0.5f;

    // Object placements at the end of the last two steps, for drawing between them.
    internal Vector3 simPosition, prevPosition;
    internal Quaternion simRotation = Quaternion.Identity, prevRotation = Quaternion.Identity;
    internal int writtenVersion = int.MinValue;
    internal bool showingInterpolated;

    // Where a kinematic body is to be at the end of the next step.
    internal bool hasTarget;
    internal bool targetFromMove;
    internal Vector3 targetPosition;
    internal Quaternion targetRotation = Quaternion.Identity;
    internal bool movedForQuery;
    internal JVector stepStartPosition;
    internal JQuaternion stepStartOrientation = JQuaternion.Identity;

    // Pushes waiting for the next step, and velocities before the last step for contact reports.
    internal Vector3 pendingForce, pendingAcceleration, pendingTorque, pendingAngularAcceleration;
    internal Vector3 pendingVelocity, pendingAngularVelocity;
    internal Vector3 preStepVelocity, preStepAngularVelocity, preStepCenter;

    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be a positive finite number.");
            mass = value;
            world?.MarkRebuild(this);
        }
    }

    /// <summary>Linear air resistance: the share of velocity lost per second, roughly.</summary>
    public float Drag
    {
        get => drag;
        set
        {
            RequireNonNegative(value, nameof(Drag));
            drag = value;
            world?.ApplySettings(this);
        }
    }

    public float AngularDrag
    {
        get => angularDrag;
        set
        {
            RequireNonNegative(value, nameof(AngularDrag));
            angularDrag = value;
            world?.ApplySettings(this);
        }
    }

    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            world?.ApplySettings(this);
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            world?.ApplySettings(this);
        }
    }

    /// <summary>World axes the body may not move along or turn about.</summary>
    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            world?.ApplySettings(this);
        }
    }

    /// <summary>
    /// Sweeps the body's motion each step so that it cannot pass through thin things. Small bodies
    /// moving more than a tenth of their size in a step get this anyway.
    /// </summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set => continuousCollision = value;
    }

    /// <summary>Draw the body between physics steps (on by default). Game code always sees the simulated placement.</summary>
    public bool Interpolate
    {
        get => interpolate;
        set => interpolate = value;
    }

    /// <summary>The centre of mass in the object's local frame; taken from the solid colliders until set.</summary>
    public Vector3 CenterOfMass
    {
        get
        {
            world?.SyncForQuery();
            return customCenterOfMass ?? centerLocal;
        }
        set
        {
            Collider.RequireFinite(value, nameof(CenterOfMass));
            customCenterOfMass = value;
            world?.MarkRebuild(this);
        }
    }

    /// <summary>Goes back to the centre of mass of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        customCenterOfMass = null;
        world?.MarkRebuild(this);
    }

    internal Vector3? CustomCenterOfMass => customCenterOfMass;

    public Vector3 WorldCenterOfMass
    {
        get
        {
            world?.SyncForQuery();
            return body is not null ? body.Position.ToNumerics() : Transform.TransformPoint(customCenterOfMass ?? centerLocal);
        }
    }

    /// <summary>World-space velocity in units per second. On a kinematic body, the motion of the last step.</summary>
    public Vector3 Velocity
    {
        get
        {
            world?.SyncForQuery();
            return body is not null ? body.Velocity.ToNumerics() : pendingVelocity;
        }
        set
        {
            Collider.RequireFinite(value, nameof(Velocity));
            world?.SyncForQuery();
            if (body is not null) body.Velocity = value.ToJ();
            else pendingVelocity = value;
        }
    }

    /// <summary>World-space angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            world?.SyncForQuery();
            return body is not null ? body.AngularVelocity.ToNumerics() : pendingAngularVelocity;
        }
        set
        {
            Collider.RequireFinite(value, nameof(AngularVelocity));
            world?.SyncForQuery();
            if (body is not null) body.AngularVelocity = value.ToJ();
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>The simulated position of the object (not the one drawn between steps). Setting it moves the body there at once.</summary>
    public Vector3 Position
    {
        get
        {
            world?.SyncForQuery();
            return body is not null && !isKinematic ? simPosition : Transform.Position;
        }
        set => Transform.Position = value;
    }

    public Quaternion Rotation
    {
        get
        {
            world?.SyncForQuery();
            return body is not null && !isKinematic ? simRotation : Transform.Rotation;
        }
        set => Transform.Rotation = value;
    }

    public bool IsSleeping => body is not null && !body.IsActive;

    /// <summary>Moves a kinematic body to <paramref name="position"/> through the next step, pushing what is in the way; a dynamic body jumps there.</summary>
    public void MovePosition(Vector3 position)
    {
        Collider.RequireFinite(position, nameof(position));
        if (!isKinematic)
        {
            Transform.Position = position;
            return;
        }
        if (!targetFromMove) targetRotation = Transform.Rotation;
        targetPosition = position;
        targetFromMove = true;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!isKinematic)
        {
            Transform.Rotation = rotation;
            return;
        }
        if (!targetFromMove) targetPosition = Transform.Position;
        targetRotation = Quaternion.Normalize(rotation);
        targetFromMove = true;
    }

    public void Sleep() => body?.SetActivationState(false);

    public void WakeUp() => body?.SetActivationState(true);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        Collider.RequireFinite(force, nameof(force));
        switch (mode)
        {
            case ForceMode.Force:
                pendingForce += force;
                break;
            case ForceMode.Acceleration:
                pendingAcceleration += force;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / mass);
                break;
            default:
                ChangeVelocity(force);
                break;
        }
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        Collider.RequireFinite(torque, nameof(torque));
        switch (mode)
        {
            case ForceMode.Force:
                pendingTorque += torque;
                break;
            case ForceMode.Acceleration:
                pendingAngularAcceleration += torque;
                break;
            case ForceMode.Impulse:
                world?.SyncForQuery();
                ChangeAngularVelocity(PhysicsWorld.InverseInertiaTimes(this, torque));
                break;
            default:
                ChangeAngularVelocity(torque);
                break;
        }
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: it pushes the body and turns it about its centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        Collider.RequireFinite(position, nameof(position));
        AddForce(force, mode);
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// Pushes the body away from an explosion at <paramref name="explosionPosition"/>. The strength
    /// falls linearly from <paramref name="explosionForce"/> at the centre to nothing at
    /// <paramref name="explosionRadius"/> (measured to the body's nearest collider; a radius of 0
    /// reaches everywhere at full strength). <paramref name="upwardsModifier"/> moves the apparent
    /// centre that far down, so the push lifts the body as well.
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 explosionPosition, float explosionRadius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        Collider.RequireFinite(explosionForce, nameof(explosionForce));
        Collider.RequireFinite(explosionPosition, nameof(explosionPosition));
        Collider.RequireFinite(explosionRadius, nameof(explosionRadius));
        Collider.RequireFinite(upwardsModifier, nameof(upwardsModifier));
        world?.SyncForQuery();
        Vector3 center = WorldCenterOfMass;
        float distance = Vector3.Distance(center, explosionPosition);
        foreach (Collider c in colliders)
        {
            if (!c.simulated || c.IsTrigger) continue;
            distance = MathF.Min(distance, Vector3.Distance(c.ClosestPoint(explosionPosition), explosionPosition));
        }
        if (explosionRadius > 0f && distance > explosionRadius) return;
        float strength = explosionRadius > 0f ? explosionForce * (1f - distance / explosionRadius) : explosionForce;
        Vector3 away = center - (explosionPosition - Axes.Up * upwardsModifier);
        Vector3 direction = away.LengthSquared() > 1e-12f ? Vector3.Normalize(away) : Axes.Up;
        AddForce(direction * strength, mode);
    }

    /// <summary>The velocity of the body's material at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    private void ChangeVelocity(Vector3 change)
    {
        world?.SyncForQuery();
        if (body is null)
        {
            pendingVelocity += change;
            return;
        }
        if (isKinematic) return;
        body.Velocity += change.ToJ();
        body.SetActivationState(true);
    }

    private void ChangeAngularVelocity(Vector3 change)
    {
        if (body is null)
        {
            pendingAngularVelocity += change;
            return;
        }
        if (isKinematic) return;
        body.AngularVelocity += change.ToJ();
        body.SetActivationState(true);
    }

    private static void RequireNonNegative(float value, string name)
    {
        if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite number of at least 0.");
    }

    internal override void OnAttached() => PhysicsWorld.Of(Engine.Current).Register(this);

    internal override void OnHierarchyActiveChanged(bool active) => world?.MarkDirty(this);

    internal override void OnDestroyed()
    {
        removed = true;
        world?.MarkDirty(this);
    }
}
