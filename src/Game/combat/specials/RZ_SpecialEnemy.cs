/*
 * Supplies the mission-soldier side of the airborne descent: the base class runs the frame steps
 * and calls the overrides here. At start the soldier is fetched first, then its alert point is
 * set, then the set-up for the kind runs. A skydiver's path is fixed during that set-up and
 * followed on each physics step until the ground probe hits. Landing passes the remaining health
 * to the soldier, while death in the air ends here instead.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat.Enemies;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Combat.Specials;

/// <summary>
/// A special enemy that hands over to a mission soldier (<see cref="_Enemy"/>) on the same object:
/// a skydiver glides in ten seconds from where it starts to <see cref="AlertPos"/>, a commando
/// slides down its rope, a soldier stands ready. It keeps the health it had in the air.
/// </summary>
public sealed class RZ_SpecialEnemy : AirborneEnemy
{
    public const float GlideSeconds = 10f;
    public const float DeadBodyDelay = 3f;

    public EnemyType type = EnemyType.None;
    public _Enemy? _enemy;
    public Transform? AlertPos;
    public Vector3 startPos;
    public Vector3 endPos;
    public RZ_GameController? _gameController;
    public List<Picture> mapMarkSprite = [];

    /// <summary>
    /// The numbers reach the animator as the SoldierType float, so renumbering changes what it is
    /// given.
    /// </summary>
    public enum EnemyType
    {
        SkyDiver = 0,
        Commando = 1,
        Soldier = 2,
        None = 3,
    }

    protected override Behaviour? GroundBehaviour => _enemy;

    protected override Arrival Kind => type switch
    {
        EnemyType.SkyDiver => Arrival.SkyDiver,
        EnemyType.Commando => Arrival.Commando,
        EnemyType.Soldier => Arrival.Soldier,
        _ => Arrival.Other,
    };

    protected override int KindValue => (int)type;

    protected override string HitTrigger => _Enemy.HitTrg;

    protected override float CommandoLandingWait => 0.5f;

    protected override void TakeGroundBehaviour() => _enemy ??= GameObject.GetComponent<_Enemy>();

    protected override void BeforeSetUp()
    {
        _gameController = RZ_GameController.Instance;
        if (AlertPos is null || _enemy is null) return;
        // Only the first alert point is replaced; later ones stay.
        if (_enemy.AlertPoints.Count == 0) _enemy.AlertPoints.Add(AlertPos);
        else _enemy.AlertPoints[0] = AlertPos;
    }

    protected override void SkyDiverExtras()
    {
        GameObject? player = _gameController?.player;
        if (player is not null)
        {
            Vector3 to = player.Transform.Position - Transform.Position;
            // Dropping the height keeps the body upright, and the length test avoids normalising a
            // zero vector when the player is directly above or below.
            to.Y = 0f;
            if (to.LengthSquared() > 1e-6f) Transform.Rotation = Axes.LookRotation(Vector3.Normalize(to));
        }
        startPos = Transform.Position;
        // Read once, so moving AlertPos later does not bend the glide; without one, the skydiver
        // stays at its start.
        endPos = AlertPos?.Position ?? Transform.Position;
    }

    protected override void SkyDiverDescent(float step)
    {
        // Here fallingSpeed counts elapsed seconds, not speed: from 0, after 2.5 seconds the body
        // is 2.5 / 10 = 0.25 of the way.
        fallingSpeed += step;
        Transform.Position = Vector3.Lerp(startPos, endPos, Axes.Clamp01(fallingSpeed / GlideSeconds));
    }

    protected override void HandOverHealth()
    {
        // Runs once per relay, so it assigns rather than subtracts, and repeats change nothing.
        if (_enemy is not null) _enemy.Health = Health;
    }

    protected override void DieInAir()
    {
        if (anim is not null)
        {
            if (anim.GetBool(_Enemy.IsDead))
            {
                CanvasObject?.SetActive(false);
            }
            else
            {
                anim.SetFloat(_Enemy.Vertical, 0f);
                anim.SetFloat(_Enemy.Horizontal, 0f);
                anim.SetFloat(_Enemy.InputMagnitude, 0f);
                anim.SetBool(_Enemy.IsShoot, false);
                anim.SetFloat(_Enemy.StandingPose, 0f);
                anim.SetBool(_Enemy.IsReload, false);
            }
        }
        StopAllCoroutines();
        anim?.SetBool(_Enemy.IsDead, true);
        Destroy(GameObject, DeadBodyDelay);
    }
}
