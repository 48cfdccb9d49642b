using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Physics;

/// <summary>Small physics scenes built in a headless engine, stepped at 50 frames a second so each frame is one physics step.</summary>
internal static class PhysicsFixture
{
    public const float Step = 0.02f;

    /// <summary>A host whose scene "Physics" is built by <paramref name="build"/>, already loaded.</summary>
    public static HeadlessHost Load(Action build)
    {
        var host = new HeadlessHost(engine => engine.Scenes.Register("Physics", 0, _ => build())) { FrameTime = Step };
        host.LoadScene("Physics");
        return host;
    }

    public static PhysicsWorld World => PhysicsWorld.Of(Engine.Current);

    /// <summary>A static 200 × 1 × 200 slab whose top is at y = 0.</summary>
    public static BoxCollider Ground()
    {
        var go = new GameObject("Ground");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(200f, 1f, 200f);
        return box;
    }

    public static BoxCollider StaticBox(string name, Vector3 position, Vector3 size, int layer = 0)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    public static Rigidbody DynamicBox(string name, Vector3 position, Vector3? size = null, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size ?? Vector3.One;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public static Rigidbody DynamicSphere(string name, Vector3 position, float radius, float mass = 1f)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<SphereCollider>().Radius = radius;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>A standing kinematic capsule, as the player is made.</summary>
    public static Rigidbody KinematicCapsule(string name, Vector3 position)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 1.8f;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        return rb;
    }
}

/// <summary>Writes every trigger and contact notice of its object into a journal: "Enter:Other", "Stay:Other", "Exit:Other".</summary>
internal sealed class PhysicsRecorder : Behaviour
{
    public readonly List<string> Journal = [];
    public readonly List<Vector3> EnterVelocities = [];
    public readonly List<Vector3> EnterNormals = [];
    public readonly List<Vector3> EnterPoints = [];
    public readonly List<Rigidbody?> EnterBodies = [];

    protected override void OnTriggerEnter(Collider other) => Journal.Add($"TriggerEnter:{other.Name}");

    protected override void OnTriggerStay(Collider other) => Journal.Add($"TriggerStay:{other.Name}");

    protected override void OnTriggerExit(Collider other) => Journal.Add($"TriggerExit:{other.Name}");

    protected override void OnCollisionEnter(Collision collision)
    {
        Journal.Add($"CollisionEnter:{collision.Collider.Name}");
        EnterVelocities.Add(collision.RelativeVelocity);
        EnterBodies.Add(collision.Rigidbody);
        if (collision.ContactCount > 0)
        {
            EnterNormals.Add(collision.GetContact(0).Normal);
            EnterPoints.Add(collision.GetContact(0).Point);
        }
    }

    protected override void OnCollisionStay(Collision collision) => Journal.Add($"CollisionStay:{collision.Collider.Name}");

    protected override void OnCollisionExit(Collision collision) => Journal.Add($"CollisionExit:{collision.Collider.Name}");

    /// <summary>The journal with runs of the same entry folded into one ("Stay:X" many times reads as "Stay:X*").</summary>
    public List<string> Folded() => Folded(static _ => true);

    /// <summary>The entries that <paramref name="keep"/> picks, folded as <see cref="Folded()"/> does.</summary>
    public List<string> Folded(Predicate<string> keep)
    {
        var folded = new List<string>();
        foreach (string entry in Journal)
        {
            if (!keep(entry)) continue;
            if (folded.Count > 0 && (folded[^1] == entry || folded[^1] == entry + "*"))
            {
                folded[^1] = entry + "*";
                continue;
            }
            folded.Add(entry);
        }
        return folded;
    }
}
