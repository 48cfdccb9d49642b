using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Population;

/// <summary>Switches the physics of a body's ragdoll parts on or off.</summary>
public static class Ragdoll
{
    /// <summary>On: every body under <paramref name="root"/> falls under physics and every collider takes contacts.</summary>
    public static void Switch(Transform? root, bool active)
    {
        if (root is null) return;
        foreach (Rigidbody body in root.GameObject.GetComponentsInChildren<Rigidbody>(includeInactive: true)) body.IsKinematic = !active;
        foreach (Collider collider in root.GameObject.GetComponentsInChildren<Collider>(includeInactive: true)) collider.Enabled = active;
    }
}
