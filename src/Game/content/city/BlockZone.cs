namespace ConcreteCrown.Game.Content.City;

/// <summary>What a city block is used for; decides its buildings and ground.</summary>
public enum BlockZone
{
    Downtown = 0,
    Midtown = 1,
    Outer = 2,
    Waterfront = 3,
    Industrial = 4,
    Park = 5,
    Lot = 6,
}
