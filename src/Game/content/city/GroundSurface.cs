namespace ConcreteCrown.Game.Content.City;

/// <summary>What the ground is made of; decides its look and its tag ("Dirt" for bare ground).</summary>
public enum GroundSurface
{
    Road = 0,
    Junction = 1,
    Sidewalk = 2,
    Plaza = 3,
    Grass = 4,
    Path = 5,
    Dirt = 6,
    Concrete = 7,
    Quay = 8,
    Crossing = 9,
}
