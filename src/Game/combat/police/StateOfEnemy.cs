namespace ConcreteCrown.Game.Combat.Police;

/// <summary>The states an officer's animation knows; the officer writes "State_ID" with these numbers.</summary>
public enum StateOfEnemy
{
    IDLE = 0,
    IDLE_AIM = 1,
    WALKING = 2,
    RUNNING = 3,
    CROUCHING = 4,
    FIRING = 5,
}
