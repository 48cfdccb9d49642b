using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Enemies;

/// <summary>
/// A rival gangster of a free-roam mission, one of the character kit's fighters: its death counts
/// towards the mission's target, and the game's damage message and projectile hits reach its health.
/// </summary>
public sealed class MissionGangster : Behaviour
{
    public const string DamageMessage = "damageHit";

    private CharacterHealth? health;
    private bool counted;

    public bool IsDead => counted || (health != null && health.IsDead);

    /// <summary>A hit through the damage protocol.</summary>
    public void damageHit(float amount) => TakeDamage(amount);

    /// <summary>A hit by a player's projectile.</summary>
    public void OnBulletEffect(int dmg, Vector3 dir) => TakeDamage(dmg);

    public void TakeDamage(float amount)
    {
        if (IsDead || !float.IsFinite(amount) || amount <= 0f || health == null) return;
        health.TakeDamage(amount);
    }

    protected override void Awake()
    {
        health = GetComponent<CharacterHealth>();
        if (health != null) health.Died += OnDied;
    }

    protected override void OnDestroy()
    {
        if (health != null) health.Died -= OnDied;
    }

    private void OnDied(CharacterHealth _)
    {
        // The kit reports each death once; the count must not move twice for one gangster.
        if (counted) return;
        counted = true;
        GameManager.Instance?.UpdateGangsterKills();
    }
}
