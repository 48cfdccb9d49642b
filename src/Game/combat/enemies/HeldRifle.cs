using System.Numerics;

namespace ConcreteCrown.Game.Combat.Enemies;

/// <summary>
/// Keeps an enemy's rifle the way a soldier holds one: laid on the player's chest while its
/// animator aims or fires (upper-body states "Aim" and "Shoot"), and pointed at the ground ahead
/// otherwise. Runs after the animator has posed the hand it sits in.
/// </summary>
public sealed class HeldRifle : Behaviour
{
    public const int UpperBodyLayer = 1;
    public const string AimState = "Aim";
    public const string ShootState = "Shoot";

    public Animator? Anim;
    public Transform? Owner;

    protected override void LateUpdate()
    {
        if (Anim is null || Owner is null || Anim.LayerCount <= UpperBodyLayer) return;
        AnimatorStateInfo upper = Anim.GetCurrentStateInfo(UpperBodyLayer);
        GameObject? player = Flow.RZ_GameController.Instance?.player;
        if ((upper.IsName(AimState) || upper.IsName(ShootState)) && player is not null && !player.IsDestroyed)
        {
            Vector3 to = player.Transform.Position + new Vector3(0f, 1.3f, 0f) - Transform.Position;
            if (to.LengthSquared() > 0.25f)
            {
                Transform.Rotation = Axes.LookRotation(Vector3.Normalize(to));
                return;
            }
        }
        Transform.Rotation = Owner.Rotation * Axes.FromEuler(70f, 0f, 0f);
    }
}
