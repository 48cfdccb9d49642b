namespace ConcreteCrown.Game.Population;

/// <summary>
/// How busy the streets are, as the settings page stores it: low, normal or high, scaling the
/// limits of traffic cars and pedestrians (normal is eight of each).
/// </summary>
public static class PopulationDensity
{
    public const string Key = "TrafficDensity";
    public const int Low = 0, Normal = 1, High = 2;

    /// <summary>The names the settings page shows, in level order.</summary>
    public static readonly string[] Names = ["Low", "Normal", "High"];

    private const int NormalCars = 8, NormalPeople = 8;

    /// <summary>The stored level; anything but the three levels reads as normal.</summary>
    public static int Read(KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        int level = store.GetInt(Key, Normal);
        return level is Low or Normal or High ? level : Normal;
    }

    /// <summary>The limits of traffic cars and pedestrians at a level.</summary>
    public static (int Cars, int People) Limits(int level) => level switch
    {
        Low => (NormalCars / 2, NormalPeople / 2),
        High => (NormalCars * 3 / 2, NormalPeople * 3 / 2),
        _ => (NormalCars, NormalPeople),
    };

    /// <summary>Sets the traffic manager's limits from the stored level.</summary>
    public static void Apply(AIContoller traffic, KeyValueStore store)
    {
        ArgumentNullException.ThrowIfNull(traffic);
        (traffic.maxVehicles, traffic.maxHumans) = Limits(Read(store));
    }
}
