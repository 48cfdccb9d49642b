namespace ConcreteCrown.Game.Combat.Helicopters;

/// <summary>What a helicopter sets on an enemy it drops before letting it go: its kind, and for a commando the rope's top.</summary>
public interface IDroppedEnemy
{
    RZ.Type DropType { set; }

    Transform? RopeTop { set; }
}
