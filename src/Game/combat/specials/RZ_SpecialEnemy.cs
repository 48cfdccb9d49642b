using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Specials;

/// <summary>A special enemy on its way down: it loses health only while it is checking for ground.</summary>
public sealed class RZ_SpecialEnemy : Behaviour
{
    public bool isGroundChecking;
    public float Health = 100f;
    public bool dead;

    /// <summary>Damage while in the air, taken directly from relays or as the "damageHit" message.</summary>
    public void damageHit(float amount)
    {
        if (!isGroundChecking) return;
        Health -= amount;
        if (Health > 0f || dead) return;
        Health = 0f;
        dead = true;
        isGroundChecking = false;
    }
}
