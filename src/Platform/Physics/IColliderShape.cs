using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace ConcreteCrown.Platform.Physics;

/// <summary>A physics-library shape that knows the collider it stands for, so filters and queries find it without a lookup.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A shape moved and turned inside its body: a collider off its body's centre.</summary>
internal sealed class ColliderOffsetShape : TransformedShape, IColliderShape
{
    private Quaternion turn;

    // Where the shape sits in the collider's own frame, so that it can follow the collider moving on its body.
    private Vector3 localOrigin;
    private Quaternion localTurn = Quaternion.Identity;

    public ColliderOffsetShape(Collider owner, RigidBodyShape inner, Vector3 translation, Quaternion rotation)
        : base(inner, translation.ToJ(), JMatrix.CreateFromQuaternion(rotation.ToJ()))
    {
        Owner = owner;
        Origin = translation.ToJ();
        turn = rotation;
    }

    public Collider Owner { get; }

    /// <summary>Where the shape sits from the body's origin before the centre of mass is taken off.</summary>
    public JVector Origin { get; private set; }

    /// <summary>Notes where the collider stood on its body when the shape was built.</summary>
    internal void NoteColliderPlacement(Vector3 offset, Quaternion rotation)
    {
        Quaternion inverse = Quaternion.Inverse(rotation);
        localOrigin = Vector3.Transform(Origin.ToNumerics() - offset, inverse);
        localTurn = Quaternion.Normalize(inverse * turn);
    }

    /// <summary>Puts the shape where it belongs for the collider now at <paramref name="offset"/> and <paramref name="rotation"/> on its body.</summary>
    internal void FollowCollider(Vector3 offset, Quaternion rotation)
    {
        Origin = (offset + Vector3.Transform(localOrigin, rotation)).ToJ();
        turn = Quaternion.Normalize(rotation * localTurn);
        Translation = Origin;
        Transformation = JMatrix.CreateFromQuaternion(turn.ToJ());
    }
}

internal sealed class ColliderTriangleShape(Collider owner, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IColliderShape
{
    public Collider Owner { get; } = owner;
}

internal sealed class ColliderHullShape(Collider owner, ReadOnlySpan<JVector> vertices) : PointCloudShape(vertices), IColliderShape
{
    public Collider Owner { get; } = owner;
}
