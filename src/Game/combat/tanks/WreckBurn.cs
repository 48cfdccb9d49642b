using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Tanks;

/// <summary>A wreck bursts as it appears, then burns for a while and smokes on until it is cleared away.</summary>
public sealed class WreckBurn : Behaviour
{
    public float burnSeconds = 25f;
    public float lifetime = 90f;
    public float blastScale = 1.6f;

    protected override void Start()
    {
        Effects.Play(EffectNames.Explosion, Transform.Position + Axes.Up, Axes.Up, blastScale);
        foreach (ParticleEmitter e in GetComponentsInChildren<ParticleEmitter>())
        {
            if (e.Effect == EffectNames.Fire) e.Duration = burnSeconds;
        }
        if (lifetime > 0f) Destroy(GameObject, lifetime);
    }
}
