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
    private readonly List<Collider> own = new(8), theirs = new(8);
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
        // Once the blow is over the car and the person meet as solid things again: the list of
        // ignored pairs stays as short as the blows going on, and a person back on the street later
        // is not a ghost to this car.
        for (int i = 0; i < struck.Length; i++)
        {
            if (struck[i] is not { } person || Time.Elapsed - struckAt[i] < OneBlow) continue;
            struck[i] = null;
            if (IsAlive(person)) Pass(person, through: false);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (body is null || mark is null || !other.CompareTag(AICharacterControl.HumanTag)) return;
        if (other.GetComponent<AICharacterControl>() is not { } person || Recently(person)) return;
        if (struck[next] is { } earlier && IsAlive(earlier)) Pass(earlier, through: false);
        struck[next] = person;
        struckAt[next] = Time.Elapsed;
        next = (next + 1) % struck.Length;
        Pass(person, through: true);
        body.Velocity *= SpeedKept;
        person.OnRunInto(mark);
    }

    // The vehicle's solid colliders go through the person's (or meet them again).
    private void Pass(AICharacterControl person, bool through)
    {
        if (body is null) return;
        body.GameObject.GetComponents(own);
        person.GameObject.GetComponents(theirs);
        foreach (Collider mine in own)
        {
            if (mine.IsTrigger) continue;
            foreach (Collider other in theirs) Physics.IgnoreCollision(mine, other, through);
        }
        own.Clear();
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
