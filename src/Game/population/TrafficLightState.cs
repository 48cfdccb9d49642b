/*
 * Phases of a traffic light, which TrafficLightDisplay maps to lit lamps.
 */
namespace ConcreteCrown.Game.Population;

public enum TrafficLightState
{
    Red,
    RedAmber,
    Green,
    Amber,
    Off,
}
