namespace ConcreteCrown.Platform.Characters;

/// <summary>
/// Where every weapon hit of the kit goes: the game's handlers in the order they were added, and
/// when none takes it, the <see cref="IDamageable"/> on the collider or above it. Handlers stay
/// registered across scenes.
/// </summary>
public sealed class DamageRouting : IEngineSystem
{
    private readonly List<IHitHandler> handlers = [];

    public static DamageRouting Current => Engine.Current.GetOrAddSystem(static () => new DamageRouting());

    /// <summary>Every hit delivered, after it was handled (for effects and tests).</summary>
    public event Action<HitInfo>? Delivered;

    /// <summary>Adds a handler once; adding it again does nothing.</summary>
    public void Add(IHitHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        if (!handlers.Contains(handler)) handlers.Add(handler);
    }

    public bool Remove(IHitHandler handler) => handlers.Remove(handler);

    /// <summary>Routes one hit; true when something took it.</summary>
    public bool Deliver(in HitInfo hit)
    {
        if (hit.Collider is null || hit.Collider.IsDestroyed) return false;
        bool taken = false;
        foreach (IHitHandler h in handlers)
        {
            if (!h.TryHandle(hit)) continue;
            taken = true;
            break;
        }
        if (!taken && hit.Collider.GameObject.GetComponentInParent<IDamageable>() is { } target)
        {
            target.ApplyHit(hit);
            taken = true;
        }
        Delivered?.Invoke(hit);
        return taken;
    }
}
