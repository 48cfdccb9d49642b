namespace ConcreteCrown.Game.Content.City;

/// <summary>How traffic uses a road node: a two-way node carries a lane each way beside its line.</summary>
public enum RoadNodeMode
{
    OneWay = 0,
    TwoWay = 1,
}
