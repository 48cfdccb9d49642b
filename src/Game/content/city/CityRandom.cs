namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// The city's own random sequence (SplitMix64). Every seed, negative ones included, gives its own
/// sequence, and the sequence never depends on the runtime's generator, so a seed keeps its city.
/// </summary>
internal sealed class CityRandom(int seed)
{
    // The seed is scrambled first: otherwise neighbouring seeds would run the same sequence one step apart.
    private ulong state = Scramble((ulong)(uint)seed + 0x632BE59BD9B4E019UL);

    public ulong NextBits() => Scramble(state += 0x9E3779B97F4A7C15UL);

    private static ulong Scramble(ulong z)
    {
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [0, max).</summary>
    public int Next(int max) => max <= 0 ? 0 : (int)(NextBits() % (ulong)max);

    /// <summary>An integer in [min, max).</summary>
    public int Next(int min, int max) => max <= min ? min : min + Next(max - min);

    /// <summary>A float in [0, 1).</summary>
    public float NextSingle() => (NextBits() >> 40) * (1f / (1 << 24));
}
