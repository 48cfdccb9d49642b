/*
 * Tells which piece of street furniture a StreetProp places.
 */
namespace ConcreteCrown.Game.Content.City;

public enum PropKind
{
    StreetLamp = 0,
    Bench = 1,
    Hydrant = 2,
    Bollard = 3,
    TrafficLight = 4,
    StreetSign = 5,
    LitterBin = 6,
    Fence = 7,
}
