namespace ConcreteCrown.Game.Content;

/// <summary>How a building looks; the builder picks windows and roofs by it.</summary>
public enum BuildingStyle
{
    Tower = 0,
    Office = 1,
    Apartment = 2,
    Shop = 3,
    Warehouse = 4,
}
