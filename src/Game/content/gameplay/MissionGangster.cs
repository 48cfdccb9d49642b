using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>
/// A rival gangster of a free-roam mission, standing guard near the mission point. Projectiles
/// and the "damageHit" message take its health; its death counts towards the mission's target.
/// </summary>
public sealed class MissionGangster : Behaviour
{
    public const string DamageMessage = "damageHit";

    public float health = 100f;
    public bool IsDead { get; private set; }

    /// <summary>A hit through the damage protocol.</summary>
    public void damageHit(float amount) => TakeDamage(amount);

    /// <summary>A hit by a player's projectile.</summary>
    public void OnBulletEffect(int dmg, Vector3 dir) => TakeDamage(dmg);

    public void TakeDamage(float amount)
    {
        if (IsDead || !float.IsFinite(amount) || amount <= 0f) return;
        health -= amount;
        if (health > 0f) return;
        IsDead = true;
        Animator? animator = GetComponentInChildren<Animator>();
        if (animator != null) animator.SetTrigger(HumanoidController.Die);
        Collider? body = GetComponent<Collider>();
        if (body != null) body.Enabled = false;
        GameManager.Instance?.UpdateGangsterKills();
        Destroy(GameObject, 3f);
    }
}
