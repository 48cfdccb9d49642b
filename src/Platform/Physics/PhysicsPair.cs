using System.Numerics;

namespace ConcreteCrown.Platform;

/// <summary>Two colliders that overlap (a trigger pair) or touch (a contact pair), from the step they met until they part.</summary>
internal sealed class PhysicsPair(Collider a, Collider b, bool trigger)
{
    /// <summary>The collider with the lower instance number.</summary>
    public Collider A { get; } = a;

    public Collider B { get; } = b;

    public bool IsTrigger { get; } = trigger;

    /// <summary>Objects told about the pair: each collider's object and its body's object.</summary>
    public GameObject ObjectA { get; } = a.GameObject;

    public GameObject? BodyObjectA { get; } = a.attached is { } ra && !ReferenceEquals(ra.GameObject, a.GameObject) ? ra.GameObject : null;

    public GameObject ObjectB { get; } = b.GameObject;

    public GameObject? BodyObjectB { get; } = b.attached is { } rb && !ReferenceEquals(rb.GameObject, b.GameObject) ? rb.GameObject : null;

    public Collision ForA { get; } = new() { Collider = b };

    public Collision ForB { get; } = new() { Collider = a };

    public int SeenStep = -1;
    public bool Entered;
    public bool Awake;
    public bool Ended;

    // The contact's relative velocity, B relative to A, and A's total impulse, gathered during a step.
    public Vector3 RelativeVelocity;
    public Vector3 ImpulseOnA;
}
