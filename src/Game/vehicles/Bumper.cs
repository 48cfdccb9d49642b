using System.Numerics;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// The front of a moving vehicle as pedestrians feel it: a trigger that knocks down and hurts
/// whoever it runs into, once for each time it runs into them, as a hit by a collider tagged
/// "Ignore Ragdoll". The vehicle goes through the person, slowed, rather than stopping dead against
/// a body that does not give way.
/// </summary>
public sealed class Bumper : Behaviour
{
    /// <summary>Slower than this (m/s) the bumper hurts nobody: a standing car is no danger.</summary>
    public const float HarmlessBelow = 2.5f;

    /// <summary>Share of its speed the vehicle keeps after running into somebody.</summary>
    public const float SpeedKept = 0.85f;

    /// <summary>Seconds within which the same person is not hurt again by this bumper (one blow, however many of its colliders the bumper meets).</summary>
    public const float OneBlow = 1f;

    public Rigidbody? body;
    public BoxCollider? zone;

    /// <summary>What the person is hit by: tagged "Ignore Ragdoll", never itself in the physics world.</summary>
    public Collider? mark;

    private readonly AICharacterControl?[] struck = new AICharacterControl?[4];
    private readonly float[] struckAt = new float[4];
    // Room for a vehicle's and a person's colliders from the first, so a first blow grows no list.
    private readonly List<Collider> own = new(8);
    private readonly List<Collider> theirs = new(8);
    private int next;

    public static Bumper Attach(GameObject vehicle, Vector3 size, Vector3 centre)
    {
        var front = new GameObject("Bumper", vehicle.Transform);
        BoxCollider box = front.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = centre;
        box.Enabled = false;
        var stamp = new GameObject("BumperMark", front.Transform) { Tag = AICharacterControl.RunOverTag };
        BoxCollider mark = stamp.AddComponent<BoxCollider>();
        mark.IsTrigger = true;
        mark.Enabled = false;
        Bumper bumper = front.AddComponent<Bumper>();
        bumper.zone = box;
        bumper.mark = mark;
        bumper.body = vehicle.GetComponent<Rigidbody>();
        return bumper;
    }

    protected override void Update()
    {
        if (zone is null || body is null) return;
        bool moving = !body.IsKinematic && body.Velocity.LengthSquared() > HarmlessBelow * HarmlessBelow;
        if (zone.Enabled != moving) zone.Enabled = moving;
        // Once the blow is over the vehicle and the person meet as solid bodies again.
        for (int i = 0; i < struck.Length; i++)
        {
            if (struck[i] is not null && Time.Elapsed - struckAt[i] >= OneBlow) Forget(i);
        }
    }

    protected override void OnDisable()
    {
        for (int i = 0; i < struck.Length; i++) Forget(i);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (body is null || mark is null || !other.CompareTag(AICharacterControl.HumanTag)) return;
        if (other.GetComponent<AICharacterControl>() is not { } person || Recently(person)) return;
        Forget(next);
        struck[next] = person;
        struckAt[next] = Time.Elapsed;
        next = (next + 1) % struck.Length;
        // Through the person for the blow, rather than stopped dead against a body that does not give way.
        Ignore(person, true);
        body.Velocity *= SpeedKept;
        person.OnRunInto(mark);
    }

    private void Forget(int slot)
    {
        if (struck[slot] is { } person && person != null) Ignore(person, false);
        struck[slot] = null;
    }

    private void Ignore(AICharacterControl person, bool ignore)
    {
        if (body is null) return;
        if (own.Count == 0)
        {
            body.GameObject.GetComponents(own);
            own.RemoveAll(static c => c.IsTrigger);
        }
        person.GameObject.GetComponents(theirs);
        foreach (Collider mine in own)
        {
            foreach (Collider other in theirs) Physics.IgnoreCollision(mine, other, ignore);
        }
        theirs.Clear();
    }

    private bool Recently(AICharacterControl person)
    {
        for (int i = 0; i < struck.Length; i++)
        {
            if (ReferenceEquals(struck[i], person) && Time.Elapsed - struckAt[i] < OneBlow) return true;
        }
        return false;
    }
}
