using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Enemies;

/// <summary>
/// An enemy's line of sight: a ray from its eye to a point on its target that buildings, vehicles
/// and scenery stop. Its own body and the bodies of the other enemies (their hit parts) do not
/// block it. Each enemy holds its own, for the hit list it reuses.
/// </summary>
public sealed class EnemySight
{
    private readonly List<RaycastHit> hits = new(16);

    /// <summary>Whether nothing but <paramref name="target"/> (or nothing at all) lies between <paramref name="eye"/> and <paramref name="point"/>.</summary>
    public bool IsClear(Transform self, Vector3 eye, Vector3 point, Transform? target)
    {
        Vector3 to = point - eye;
        float distance = to.Length();
        if (distance < 1e-3f) return true;
        Physics.RaycastAll(eye, to / distance, hits, distance, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        bool clear = true;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < hits.Count; i++)
        {
            RaycastHit h = hits[i];
            Collider? c = h.Collider;
            if (c is null || h.Distance >= nearest) continue;
            Transform t = c.Transform;
            if (t.IsChildOf(self)) continue;
            if (target is not null && t.IsChildOf(target))
            {
                nearest = h.Distance;
                clear = true;
                continue;
            }
            if (c.GameObject.GetComponent<RZ_DamageManager>() is not null) continue;
            nearest = h.Distance;
            clear = false;
        }
        hits.Clear();
        return clear;
    }
}
