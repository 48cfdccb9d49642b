namespace ConcreteCrown.Game.Flow;

/// <summary>The kind of a scripted mission's task, and what ends it.</summary>
public enum MissionTypes
{
    /// <summary>Ends when the player picks a weapon at a store.</summary>
    PickYourWeapon = 0,

    /// <summary>Ends when the check point's kill target is reached.</summary>
    EleminateEnemy = 1,

    /// <summary>A kill target; the mission camera may show the drop zone.</summary>
    CommandoFight = 2,

    /// <summary>Ends when the player gets into a car or a bike.</summary>
    GetVehicle = 3,
    GetTank = 4,

    /// <summary>Ends when the kill target is reached.</summary>
    TanksBattle = 5,
    GetHeli = 6,

    /// <summary>Ends when the player reaches the check point.</summary>
    ReachAtPoint = 7,

    /// <summary>Not a task: the task list's entry of this index is the hint shown between tasks.</summary>
    None = 8,
}
