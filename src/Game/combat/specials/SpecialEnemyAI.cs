using ConcreteCrown.Game.Combat.Specials;
using ConcreteCrown.Platform;

namespace RZ.Enemy;

/// <summary>
/// A special enemy that hands over to a patrolling soldier (<see cref="_EnemyAIController"/>) on
/// the same object: the kind attack helicopters drop. A skydiver sinks straight down at
/// <see cref="AirborneEnemy.fallingSpeed"/>, a commando slides down its rope from the helicopter,
/// a soldier stands ready. Its relays send nothing to it in the air, so it lands unhurt.
/// </summary>
public sealed class SpecialEnemyAI : AirborneEnemy
{
    public RZ.Type type = RZ.Type.None;
    public _EnemyAIController? _enemy;

    protected override Behaviour? GroundBehaviour => _enemy;

    protected override Arrival Kind => type switch
    {
        RZ.Type.SkyDiver => Arrival.SkyDiver,
        RZ.Type.Commando => Arrival.Commando,
        RZ.Type.Soldier => Arrival.Soldier,
        _ => Arrival.Other,
    };

    protected override int KindValue => (int)type;

    protected override string HitTrigger => _EnemyAIController._hit;

    protected override float CommandoLandingWait => 1f;

    protected override void TakeGroundBehaviour() => _enemy ??= GameObject.GetComponent<_EnemyAIController>();

    protected override void OtherSetUp()
    {
        anim?.SetBool(SoldierFlag, true);
        SoldierSetUp();
    }

    // Each relay found lowers the soldier's health by what was lost in the air.
    protected override void HandOverHealth()
    {
        if (_enemy is not null) _enemy.life.currentHealth -= 100f - Health;
    }

    protected override void DieInAir()
    {
        if (_enemy?.life.ragdoll is { } body) body.Spawn(Transform.Position, Transform.Rotation);
        Destroy(GameObject);
    }
}
