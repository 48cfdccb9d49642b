using System.Numerics;

namespace ConcreteCrown.Platform.Physics;

/// <summary>
/// What a contact notification says about the other side. The engine reuses one instance per
/// touching pair, so read it during the notification and keep copies of what you need.
/// </summary>
public sealed class Collision
{
    internal readonly List<ContactPoint> contacts = new(PhysicsWorld.MaximumContactPoints);

    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The body of the other collider, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The object of the collider touched.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The placement of what was touched: its body's if it has one, else its collider's.</summary>
    public Transform Transform => Rigidbody?.Transform ?? Collider.Transform;

    /// <summary>The other side's velocity relative to this one at the contact, when it began for an enter notification.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>The total push the solver gave this side during the last step.</summary>
    public Vector3 Impulse { get; internal set; }

    public IReadOnlyList<ContactPoint> Contacts => contacts;

    public int ContactCount => contacts.Count;

    public ContactPoint GetContact(int index) => contacts[index];

    public override string ToString() => $"Collision with {Collider.Name} at {RelativeVelocity.Length():0.##} units/s";
}
