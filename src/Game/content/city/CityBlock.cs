namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// One block between four roads: a raised slab ringed by its sidewalk. <see cref="Area"/> runs
/// from curb to curb; <see cref="Interior"/> is what lies inside the sidewalk.
/// </summary>
public sealed record CityBlock(int Index, int Column, int Row, BlockZone Zone, AreaRect Area)
{
    public AreaRect Interior => Area.Inset(CityLayout.SidewalkWidth);

    public string Name => $"Block_{Column}_{Row}";
}
