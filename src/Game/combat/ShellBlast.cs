
namespace ConcreteCrown.Game.Combat;

/// <summary>
/// A heavy round that bursts where it strikes: the shared explosion effect and sound, and a blast
/// through the damage routing, so a near miss still hurts whoever stands, drives or rides there.
/// </summary>
public sealed class ShellBlast : Behaviour
{
    public float radius = 4f;
    public float damage = 40f;
    public string effect = EffectNames.Explosion;
    public float effectScale = 0.6f;
    public AudioClip? sound;

    private bool burst;

    protected override void OnCollisionEnter(Collision collision) => Burst();

    /// <summary>Bursts here and now, once.</summary>
    public void Burst()
    {
        if (burst) return;
        burst = true;
        Effects.Play(effect, Transform.Position, Axes.Up, effectScale);
        AudioSource.PlayClipAtPoint(sound, Transform.Position);
        DamageRouting.Current.DeliverBlast(Transform.Position, radius, damage, Transform, isPlayer: false);
    }
}
