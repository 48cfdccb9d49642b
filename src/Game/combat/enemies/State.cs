namespace RZ.Enemy;

/// <summary>The state of a patrolling enemy's machine; <c>NONE</c> keeps it inert.</summary>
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
