using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat;

/// <summary>A breakable object: on its first frame its parts come loose and are blown apart from just below it.</summary>
public sealed class Destroyables : Behaviour
{
    public const float PartLifetime = 10f;

    public Template? ExplosionEffect;
    public List<GameObject> BodyParts = [];
    public float upwardsModifier = 1f;
    public ForceMode forceMode = ForceMode.Force;
    public float ForceApplied = 150f;
    public float Radius = 50f;

    protected override void Start() => ApplyExplosion(ForceApplied, Radius);

    public void ApplyExplosion(float force, float radius)
    {
        foreach (GameObject? part in BodyParts)
        {
            if (part is null || part.IsDestroyed || part.GetComponent<Rigidbody>() is not null) continue;
            part.AddComponent<Rigidbody>();
            ExplosionEffect?.Spawn(part.Transform);
            part.Transform.SetParent(null, keepWorldPlacement: true);
            BoxCollider box = part.AddComponent<BoxCollider>();
            // Fit the box to the part's own mesh, as a collider added to a model would be.
            if (part.GetComponent<MeshRenderer>()?.Mesh is { } mesh && mesh.Bounds.Size.LengthSquared() > 1e-8f)
            {
                box.Center = mesh.Bounds.Center;
                box.Size = mesh.Bounds.Size;
            }
        }
        Vector3 centre = Transform.Position + new Vector3(0f, -2f, 0f);
        foreach (GameObject? part in BodyParts)
        {
            if (part is null || part.IsDestroyed || part.GetComponent<Rigidbody>() is not { } body) continue;
            body.AddExplosionForce(force, centre, radius, upwardsModifier, forceMode);
            Destroy(part, PartLifetime);
        }
    }
}
