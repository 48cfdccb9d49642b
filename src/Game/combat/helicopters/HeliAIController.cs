using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Helicopters;

/// <summary>
/// An enemy helicopter's power and its end: projectiles drain <see cref="Engine.currentPower"/>
/// and at none left it is destroyed after a short fall.
/// </summary>
public sealed class HeliAIController : Behaviour, IDamageable
{
    public const float WreckLifetime = 3f;

    public Engine engine = new();
    public HeliDestroyType heliDestroyType = HeliDestroyType.None;

    public enum HeliDestroyType
    {
        None = 0,
        SpecialType = 1,
        EnemiesType = 2,
        Normal = 3,
    }

    public sealed class Engine
    {
        public bool isDestory;
        public float power = 100f;
        public float currentPower = 100f;
    }

    protected override void Awake() => engine.currentPower = engine.power;

    public void ApplyHit(in HitInfo hit) => ApplyDamage(hit.Damage);

    /// <summary>A hit for <paramref name="amount"/> of power; a helicopter that cannot be damaged ignores it.</summary>
    public void ApplyDamage(float amount)
    {
        if (heliDestroyType == HeliDestroyType.None) return;
        engine.currentPower -= amount;
        if (engine.currentPower > 0f || engine.isDestory) return;
        engine.isDestory = true;
        Destroy(GameObject, WreckLifetime);
    }
}
