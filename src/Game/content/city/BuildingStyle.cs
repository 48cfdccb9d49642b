namespace ConcreteCrown.Game.Content.City;

/// <summary>How a building looks; the builder picks windows and roofs by it.</summary>
public enum BuildingStyle
{
    Tower = 0,
    Office = 1,
    Apartment = 2,
    Shop = 3,
    Warehouse = 4,
}

public static class BuildingStyleExtensions
{
    /// <summary>Height of one floor, which the facade's picture repeats at.</summary>
    public static float FloorHeight(this BuildingStyle style) => style switch
    {
        BuildingStyle.Apartment => 3.1f,
        BuildingStyle.Shop => 4f,
        BuildingStyle.Warehouse => 5.5f,
        _ => 3.6f,
    };
}
