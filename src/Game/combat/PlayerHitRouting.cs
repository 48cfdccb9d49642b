using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat;

/// <summary>
/// Where the character kit's bullets, punches and missiles land in the game: on a part with a
/// hit relay, on a civilian ("Human"), or on a police officer's hit part. Anything else is left to
/// the kit (its own characters' health).
/// </summary>
public sealed class PlayerHitRouting : IHitHandler
{
    public const string HumanTag = "Human";
    public const float MeleeDamage = 30f;

    public static readonly PlayerHitRouting Instance = new();

    private PlayerHitRouting()
    {
    }

    /// <summary>Routes the current engine's weapon hits through the game (once is enough; again does nothing).</summary>
    public static void Install() => DamageRouting.Current.Add(Instance);

    public bool TryHandle(in HitInfo hit)
    {
        GameObject part = hit.Collider.GameObject;
        float damage = hit.Kind == HitKind.Melee ? MeleeDamage : hit.Damage;
        if (part.GetComponent<RZ_DamageManager>() is { } relay)
        {
            relay.ApplyDamage(damage, hit.Direction, hit.Attacker?.Position ?? hit.StartPosition, hit.Attacker, hit.IsPlayer, isExplosion: false);
            return true;
        }
        if (hit.Kind != HitKind.Melee && part.CompareTag(HumanTag) && part.GetComponent<IBulletEffect>() is { } civilian)
        {
            civilian.OnBulletEffect((int)MathF.Round(damage), hit.Direction);
            return true;
        }
        if (part.GetComponent<IHitPart>() is { } hitPart)
        {
            hitPart.ApplyDamage(damage, hit.IsExplosion);
            return true;
        }
        return false;
    }
}
