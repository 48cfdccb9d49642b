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
    private readonly NearestFirst nearestFirst = new();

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
            nearestFirst.Centre = centre;
            blastOverlaps.Sort(nearestFirst);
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

    // Kept and reused, so a blast makes no comparer of its own.
    private sealed class NearestFirst : IComparer<Collider>
    {
        public Vector3 Centre;

        public int Compare(Collider? a, Collider? b) =>
            Vector3.DistanceSquared(a!.ClosestPoint(Centre), Centre).CompareTo(Vector3.DistanceSquared(b!.ClosestPoint(Centre), Centre));
    }
}
