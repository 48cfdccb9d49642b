using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

/// <summary>What a crosshair may lock onto when its centre passes beside it: characters, things that take damage and loose bodies.</summary>
public static class AimTargets
{
    public static bool IsTarget(Collider collider)
    {
        if (IsCharacter(collider) || collider.GameObject.GetComponentInParent<IDamageable>() is not null) return true;
        return collider.AttachedRigidbody is { IsKinematic: false };
    }

    /// <summary>A collider of an animated body: on the rig or beside it, as a walker's capsule sits beside its figure.</summary>
    public static bool IsCharacter(Collider collider)
    {
        GameObject part = collider.GameObject;
        if (part.GetComponentInParent<Animator>() is not null) return true;
        IReadOnlyList<Transform> children = part.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].GameObject.GetComponent<Animator>() is not null) return true;
        }
        return false;
    }

    /// <summary>
    /// The point on the body's upright middle nearest <paramref name="seen"/>, kept off its very
    /// top and bottom, so a shot's scatter still lands on it.
    /// </summary>
    public static Vector3 CentreOf(Collider collider, Vector3 seen)
    {
        Bounds b = collider.Bounds;
        Vector3 min = b.Min, max = b.Max;
        float height = max.Y - min.Y;
        float y = Math.Clamp(seen.Y, min.Y + height * 0.3f, max.Y - height * 0.1f);
        return new Vector3(b.Center.X, y, b.Center.Z);
    }
}
