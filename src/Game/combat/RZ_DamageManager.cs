using System.Numerics;
using ConcreteCrown.Game.Combat.Specials;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat;

/// <summary>
/// The hit relay on each hittable part of an enemy: it passes the amount on to the object that
/// owns the health, as the "damageHit" message, or straight to a special enemy while it falls.
/// A part tagged "Head" always passes the head-shot amount, and a punch always passes 30.
/// </summary>
public sealed class RZ_DamageManager : Behaviour, IDamageable
{
    public const float headShotDamage = 210f;
    public const float MeleeDamage = 30f;
    public const string HeadTag = "Head";
    public const string DamageMessage = "damageHit";

    public Type typeOfEnemy = Type.Normal;

    /// <summary>The enemy's root, which owns the health.</summary>
    public GameObject? damageObject;

    public enum Type
    {
        Normal = 0,
        SpecialEnemy = 1,
    }

    object IDamageable.Owner => damageObject is { IsDestroyed: false } owner ? owner : this;

    /// <summary>A hit routed to this part: punches pass their fixed amount, everything else its own.</summary>
    public void ApplyHit(in HitInfo hit)
    {
        float damage = hit.Kind == HitKind.Melee ? MeleeDamage : hit.Damage;
        ApplyDamage(damage, hit.Direction, hit.Attacker?.Position ?? hit.StartPosition, hit.Attacker, hit.IsPlayer, hit.IsExplosion);
    }

    /// <summary>
    /// A hit on this part. Only <paramref name="damage"/>, the part's tag, <see cref="typeOfEnemy"/>
    /// and <see cref="damageObject"/> decide what happens; the rest is accepted for the callers' sake.
    /// </summary>
    public void ApplyDamage(float damage, Vector3 attackDir, Vector3 attackerPos, Transform? attacker, bool isPlayer, bool isExplosion)
    {
        if (damageObject is null || damageObject.IsDestroyed)
        {
            Log.Info($"The hit relay on '{GameObject.Name}' has no object to damage.");
            return;
        }
        float amount = GameObject.CompareTag(HeadTag) ? headShotDamage : damage;
        if (typeOfEnemy == Type.SpecialEnemy)
        {
            damageObject.GetComponent<RZ_SpecialEnemy>()?.damageHit(amount);
            return;
        }
        damageObject.SendMessage(DamageMessage, amount);
    }
}
