namespace ConcreteCrown.Platform;

public enum MapIconKind
{
    Player,
    MissionPoint,
    Police,
    Enemy,
    Shop,
    Vehicle,
    Objective,
}
