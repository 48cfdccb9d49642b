using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

using Physics = ConcreteCrown.Platform.Physics.Physics;

/// <summary>
/// The one way damage is dealt, per engine. Bullets, punches, missiles, blasts and vehicle impacts
/// all come here as a <see cref="HitInfo"/>: game handlers first, in the order they were added,
/// then the nearest <see cref="IDamageable"/> on the struck collider's object or above it.
/// </summary>
public sealed class DamageRouting : IEngineSystem
{
    private readonly List<IHitHandler> handlers = [];
    private readonly List<Collider> blastOverlaps = [];
    private readonly List<object> blastReached = [];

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
        if (hit.Collider is null || hit.Collider.IsDestroyed || !float.IsFinite(hit.Damage) || hit.Damage < 0f) return false;
        bool taken = false;
        foreach (IHitHandler h in handlers)
        {
            if (!h.TryHandle(hit)) continue;
            taken = true;
            break;
        }
        if (!taken && ReceiverOf(hit.Collider) is { } target)
        {
            target.ApplyHit(hit);
            taken = true;
        }
        Delivered?.Invoke(hit);
        return taken;
    }

    /// <summary>
    /// A blast at <paramref name="centre"/>: every damageable thing with a collider inside
    /// <paramref name="radius"/> takes one hit, full at the centre and falling linearly to nothing
    /// at the edge, measured to its nearest collider. Returns how many were hit.
    /// </summary>
    public int DeliverBlast(Vector3 centre, float radius, float damage, Transform? attacker = null, bool isPlayer = false,
        int layerMask = LayerMask.DefaultRaycastLayers)
    {
        if (!(radius > 0f) || !float.IsFinite(damage) || damage <= 0f) return 0;
        Physics.OverlapSphere(centre, radius, blastOverlaps, layerMask, QueryTriggerInteraction.Ignore);
        int count = 0;
        try
        {
            // Nearest collider of each body first, so a body made of parts takes its share once.
            SortNearestFirst(blastOverlaps, centre);
            foreach (Collider c in blastOverlaps)
            {
                if (c.IsDestroyed || ReceiverOf(c) is not { } target || blastReached.Contains(target.Owner)) continue;
                blastReached.Add(target.Owner);
                Vector3 point = c.ClosestPoint(centre);
                float share = damage * Math.Clamp(1f - Vector3.Distance(point, centre) / radius, 0f, 1f);
                if (share <= 0f) continue;
                if (Deliver(new HitInfo
                {
                    Collider = c,
                    Damage = share,
                    Point = point,
                    Direction = point - centre,
                    StartPosition = centre,
                    Attacker = attacker,
                    DamageSender = attacker?.GameObject,
                    IsPlayer = isPlayer,
                    IsExplosion = true,
                    Kind = HitKind.Explosion,
                }))
                {
                    count++;
                }
            }
        }
        finally
        {
            blastOverlaps.Clear();
            blastReached.Clear();
        }
        return count;
    }

    private static IDamageable? ReceiverOf(Collider collider) => collider.GameObject.GetComponentInParent<IDamageable>();

    // In place and without the library sort, which wraps its comparer in a new delegate on every
    // call; a blast reaches a handful of colliders.
    internal static void SortNearestFirst(List<Collider> list, Vector3 centre)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Collider item = list[i];
            float d = Vector3.DistanceSquared(item.ClosestPoint(centre), centre);
            int j = i - 1;
            while (j >= 0 && Vector3.DistanceSquared(list[j].ClosestPoint(centre), centre) > d)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }
}
