/*
 * Lists a traffic light's phases; Red comes first and so is the default value.
 */
namespace ConcreteCrown.Game.Content;

public enum TrafficLightState
{
    Red,
    RedAmber,
    Green,
    Amber,
    Off,
}
