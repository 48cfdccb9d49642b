namespace ConcreteCrown.Game.Combat;

/// <summary>
/// A heavy round that bursts where it strikes, so a near miss still hurts whoever stands, drives or
/// rides there: a shell explodes (the shared blast: fireball, bang, damage, shove, a fright for the
/// street); a heavy-gun round only kicks up sparks and hurts within a stride.
/// </summary>
public sealed class ShellBlast : Behaviour
{
    public float radius = 4f;
    public float damage = 40f;
    public float effectScale = 0.6f;

    /// <summary>Speed a light body at the centre is thrown with (explosive rounds).</summary>
    public float force = 6f;

    /// <summary>An explosive shell; otherwise a round whose burst is only <see cref="effect"/>.</summary>
    public bool explosive = true;

    public string effect = EffectNames.BulletImpact;

    private bool burst;

    // A pooled round bursts again on its next flight.
    protected override void OnEnable() => burst = false;

    protected override void OnCollisionEnter(Collision collision) => Burst();

    /// <summary>Bursts here and now, once.</summary>
    public void Burst()
    {
        if (burst) return;
        burst = true;
        if (explosive)
        {
            Explosions.Current.Blast(Transform.Position, radius, damage, force, Transform, isPlayer: false, effectScale);
            return;
        }
        Effects.Play(effect, Transform.Position, Axes.Up, effectScale);
        DamageRouting.Current.DeliverBlast(Transform.Position, radius, damage, Transform, isPlayer: false);
    }
}
