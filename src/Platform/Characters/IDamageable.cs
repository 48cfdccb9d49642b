namespace ConcreteCrown.Platform.Characters;

/// <summary>
/// Anything that can be hurt: a character's health, a hit part that relays to its owner, a
/// vehicle, a helicopter, a breakable prop. Hits reach it only through <see cref="DamageRouting"/>,
/// which gives it to the nearest one on the struck collider's object or above it.
/// </summary>
public interface IDamageable
{
    /// <summary>Whose health the hit ends up on; the parts of one body share it, so a blast hurts the body once.</summary>
    object Owner => this;

    void ApplyHit(in HitInfo hit);
}
