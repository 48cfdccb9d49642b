using System.Numerics;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Vehicles;

/// <summary>
/// The front of a moving vehicle as pedestrians feel it: a trigger tagged "Ignore Ragdoll" that
/// knocks down and hurts whoever it runs into. The vehicle goes through the person, slowed, rather
/// than stopping dead against a body that does not give way.
/// </summary>
public sealed class Bumper : Behaviour
{
    /// <summary>Slower than this (m/s) the bumper hurts nobody: a standing car is no danger.</summary>
    public const float HarmlessBelow = 2.5f;

    /// <summary>Share of its speed the vehicle keeps after running into somebody.</summary>
    public const float SpeedKept = 0.85f;

    public Rigidbody? body;
    public BoxCollider? zone;

    public static Bumper Attach(GameObject vehicle, Vector3 size, Vector3 centre)
    {
        var front = new GameObject("Bumper", vehicle.Transform) { Tag = AICharacterControl.RunOverTag };
        BoxCollider box = front.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = centre;
        box.Enabled = false;
        Bumper bumper = front.AddComponent<Bumper>();
        bumper.zone = box;
        bumper.body = vehicle.GetComponent<Rigidbody>();
        return bumper;
    }

    protected override void Update()
    {
        if (zone is null || body is null) return;
        bool moving = body.Velocity.LengthSquared() > HarmlessBelow * HarmlessBelow;
        if (zone.Enabled != moving) zone.Enabled = moving;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (body is null || !other.CompareTag(AICharacterControl.HumanTag)) return;
        foreach (Collider own in body.GameObject.GetComponents<Collider>())
        {
            if (own.IsTrigger) continue;
            foreach (Collider theirs in other.GameObject.GetComponents<Collider>()) Physics.IgnoreCollision(own, theirs);
        }
        if (!body.IsKinematic) body.Velocity *= SpeedKept;
    }
}
