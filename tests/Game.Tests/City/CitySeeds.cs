using ConcreteCrown.Game.Content;

namespace ConcreteCrown.Game.Tests.City;

/// <summary>The seeds every city property is checked on, and a cache so each city is laid out once per run.</summary>
internal static class CitySeeds
{
    private static readonly Dictionary<int, CityLayout> Cache = [];

    public static TheoryData<int> All => new(0, 1, 7, 42, 2024, 12345, -99, int.MaxValue);

    public static CityLayout Layout(int seed)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(seed, out CityLayout? layout))
            {
                layout = CityLayout.Generate(seed);
                Cache[seed] = layout;
            }
            return layout;
        }
    }
}
