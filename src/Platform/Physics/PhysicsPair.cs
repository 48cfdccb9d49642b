using System.Numerics;

namespace ConcreteCrown.Platform.Physics;

/// <summary>
/// Two colliders that overlap (a trigger pair) or touch (a contact pair), from the step they met
/// until they part. Pairs are pooled, so contacts starting and ending allocate nothing.
/// </summary>
internal sealed class PhysicsPair
{
    /// <summary>The collider with the lower instance number.</summary>
    public Collider A { get; private set; } = null!;

    public Collider B { get; private set; } = null!;

    public bool IsTrigger { get; private set; }

    /// <summary>Objects told about the pair: each collider's object and its body's object.</summary>
    public GameObject ObjectA { get; private set; } = null!;

    public GameObject? BodyObjectA { get; private set; }

    public GameObject ObjectB { get; private set; } = null!;

    public GameObject? BodyObjectB { get; private set; }

    public Collision ForA { get; } = new();

    public Collision ForB { get; } = new();

    public int SeenStep;
    public bool Entered;

    // The enter notice went out: only then is a leave notice owed.
    public bool Told;
    public bool Awake;
    public bool Ended;

    // The contact's relative velocity, B relative to A, and A's total impulse, gathered during a step.
    public Vector3 RelativeVelocity;
    public Vector3 ImpulseOnA;

    public void Init(Collider a, Collider b, bool trigger)
    {
        A = a;
        B = b;
        IsTrigger = trigger;
        ObjectA = a.GameObject;
        BodyObjectA = a.attached is { } ra && !ReferenceEquals(ra.GameObject, a.GameObject) ? ra.GameObject : null;
        ObjectB = b.GameObject;
        BodyObjectB = b.attached is { } rb && !ReferenceEquals(rb.GameObject, b.GameObject) ? rb.GameObject : null;
        ForA.Collider = b;
        ForB.Collider = a;
        ForA.contacts.Clear();
        ForB.contacts.Clear();
        ForA.RelativeVelocity = ForB.RelativeVelocity = Vector3.Zero;
        ForA.Impulse = ForB.Impulse = Vector3.Zero;
        SeenStep = -1;
        Entered = false;
        Told = false;
        Awake = false;
        Ended = false;
        RelativeVelocity = ImpulseOnA = Vector3.Zero;
    }

    /// <summary>Lets go of the objects so that a pooled pair keeps nothing alive.</summary>
    public void Release()
    {
        A = B = null!;
        ObjectA = ObjectB = null!;
        BodyObjectA = BodyObjectB = null;
        ForA.Collider = ForB.Collider = null!;
        ForA.contacts.Clear();
        ForB.contacts.Clear();
    }
}
