using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game;

/// <summary>
/// A player character with health and nothing else: it reports its death and the hits it takes
/// while dead the way the game expects of any player character. Scenes without the full
/// character controller, and tests, play with it.
/// </summary>
public sealed class BasicPlayerCharacter : Behaviour, IPlayerCharacter, IDamageable
{
    public float MaxHealth = 100f;

    public float Health { get; private set; } = 100f;

    public bool IsDead => Health <= 0f;

    /// <summary>Times the character has been brought back.</summary>
    public int Recoveries { get; private set; }

    /// <summary>A hit: the one that takes health to 0 reports the death, any later one fails the mission.</summary>
    public void TakeHit(float amount)
    {
        if (IsDead)
        {
            RZ_GameController.Instance?.MissionFailed();
            return;
        }
        if (!float.IsFinite(amount) || amount <= 0f) return;
        Health = MathF.Max(0f, Health - amount);
        if (IsDead) GameManager.Instance?.PlayerDead();
    }

    public void ApplyHit(in HitInfo hit) => TakeHit(hit.Damage);

    public void RecoverPlayer()
    {
        Health = MaxHealth;
        Recoveries++;
    }

    protected override void Awake() => Health = MaxHealth;
}
