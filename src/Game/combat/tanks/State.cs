namespace RZ.Tank;

/// <summary>What an enemy tank is doing; <see cref="NONE"/> leaves it inert.</summary>
public enum State
{
    NONE = 0,
    IDLE = 1,
    PETROLING = 2,
    CHASE = 3,
    AIMING = 4,
    FIRE = 5,
    RELOAD = 6,
}
