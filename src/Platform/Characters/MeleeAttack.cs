using System.Collections;
using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

using Physics = ConcreteCrown.Platform.Physics.Physics;

/// <summary>
/// Punches: a short wind-up, then a hit box in front of the chest that hands every body it
/// overlaps (once per punch) to <see cref="DamageRouting"/> with <see cref="Damage"/>.
/// </summary>
public sealed class MeleeAttack : Behaviour
{
    private readonly List<Collider> overlaps = [];
    private readonly List<object> struck = [];
    private readonly OwnColliders own = new();
    private float ready;

    public float Damage { get; set; } = 30f;

    /// <summary>Seconds from the start of the swing to the blow landing.</summary>
    public float WindUp { get; set; } = 0.18f;

    public float Cooldown { get; set; } = 0.55f;

    /// <summary>Distance of the hit box in front of the character and its radius.</summary>
    public float Reach { get; set; } = 0.75f;

    public float HitRadius { get; set; } = 0.45f;

    public float HitHeight { get; set; } = 1.25f;

    public int HitLayers { get; set; } = LayerMask.DefaultRaycastLayers;

    public bool IsPlayer { get; set; } = true;

    public bool IsPunching { get; private set; }

    /// <summary>Each body the blow lands on.</summary>
    public event Action<HitInfo>? Landed;

    /// <summary>Starts a punch unless one is under way or cooling down.</summary>
    public bool Punch()
    {
        if (IsPunching || Time.Elapsed < ready || !GameObject.ActiveInHierarchy) return false;
        Animator? a = GameObject.GetComponentInChildren<Animator>();
        if (a?.Controller is not null && a.HasParameter(HumanoidController.Shoot)) a.SetTrigger(HumanoidController.Shoot);
        StartCoroutine(Swing());
        return true;
    }

    protected override void OnDisable() => IsPunching = false;

    private IEnumerator Swing()
    {
        IsPunching = true;
        ready = Time.Elapsed + Cooldown;
        yield return new WaitForSeconds(WindUp);
        Strike();
        IsPunching = false;
    }

    /// <summary>The blow itself, now, whatever the swing is doing.</summary>
    public int Strike()
    {
        Vector3 centre = Transform.Position + Vector3.UnitY * HitHeight + Transform.Forward * Reach;
        own.Collect(GameObject);
        own.Hide();
        try
        {
            Physics.OverlapSphere(centre, HitRadius, overlaps, HitLayers, QueryTriggerInteraction.Ignore);
        }
        finally
        {
            own.Restore();
        }
        struck.Clear();
        int landed = 0;
        // The part nearest the fist takes the blow: the chest rather than the head above it.
        DamageRouting.SortNearestFirst(overlaps, centre);
        foreach (Collider c in overlaps)
        {
            if (c.IsDestroyed || c.Transform.IsChildOf(Transform)) continue;
            // A body made of several hit parts takes one blow.
            object body = BodyOf(c);
            if (struck.Contains(body)) continue;
            struck.Add(body);
            var hit = new HitInfo
            {
                Collider = c,
                Damage = Damage,
                Point = c.ClosestPoint(centre),
                Direction = Transform.Forward,
                StartPosition = Transform.Position,
                Attacker = Transform,
                DamageSender = GameObject,
                IsPlayer = IsPlayer,
                Kind = HitKind.Melee,
            };
            if (DamageRouting.Current.Deliver(hit))
            {
                landed++;
                Landed?.Invoke(hit);
            }
        }
        overlaps.Clear();
        return landed;
    }

    // Hit parts that hand their damage to one owner (an officer's body and head) are one body, as
    // in a blast; without a shared health or owner, the animated figure they belong to.
    private static object BodyOf(Collider c)
    {
        if (c.GameObject.GetComponentInParent<CharacterHealth>() is { } health) return health.GameObject;
        if (c.GameObject.GetComponentInParent<IDamageable>() is { } target) return target.Owner;
        return c.GameObject.GetComponentInParent<Animator>()?.GameObject ?? c.GameObject;
    }
}
