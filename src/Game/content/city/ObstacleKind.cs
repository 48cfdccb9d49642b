/*
 * Tells what a city's solid ObstacleBox stands for.
 */
namespace ConcreteCrown.Game.Content.City;

public enum ObstacleKind
{
    Building = 0,
    Tree = 1,
    Container = 2,
    Wall = 3,
}
