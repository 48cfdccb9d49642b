/*
 * Selects a marker's default colour, size, rim clamping and drawing order.
 */
namespace ConcreteCrown.Platform.Rendering;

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
