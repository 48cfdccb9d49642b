namespace ConcreteCrown.Game.Combat.Police;

/// <summary>How an alerted police officer fights: following the player, crouching to fire, or changing position every few seconds.</summary>
public enum AlertBehaviour
{
    FOLLOWER = 0,
    CROUCHER = 1,
    CHANGE_POSITIONS = 2,
    OTHER = 3,
}
