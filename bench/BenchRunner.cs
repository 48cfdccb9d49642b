using System.Globalization;

namespace ConcreteCrown.Bench;

/// <summary>Runs the benchmarks (all, the one named by the first argument, or the ones whose names start with it) and prints one BENCH line per figure.</summary>
public static class BenchRunner
{
    private static readonly List<(string Name, Action Run)> Benchmarks =
    [
        ("engine", EngineFrameBench.Run),
        ("physics", PhysicsBench.Run),
        ("navigation", NavigationBench.Run),
        ("city", CityBench.Run),
        ("cityreact", CityReactBench.Run),
        ("animation", AnimationBench.Run),
        ("audio", AudioBench.Run),
        ("flow", FlowBench.Run),
        ("freeroam", FreeRoamBench.Run),
        ("gameplay", GameplayBench.Run),
        ("ui", UiFrameBench.Run),
        ("menu", MenuBench.Run),
        ("render", RenderBench.Run),
        ("loading", LoadingBench.Run),
        ("characters", CharacterBench.Run),
        ("vehicles", VehicleBench.Run),
        ("armour", ArmourBench.Run),
        ("enemies", EnemyBench.Run),
        ("traffic", TrafficBench.Run),
        ("cycles", SceneCyclesBench.Run),
    ];

    // Runs too long for "all of them": only when asked for by name.
    private static readonly List<(string Name, Action Run)> LongRuns =
    [
        ("soak", SoakBench.Run),
        ("missions", MissionsBench.Run),
    ];

    /// <summary>Set by <c>--probe</c>: the measured frames of each benchmark are watched for allocations (<see cref="AllocationWatch"/>).</summary>
    public static bool Probing { get; private set; }

    public static int Run(string[] args)
    {
        Probing = args.Contains("--probe");
        args = [.. args.Where(a => a != "--probe")];
        string? filter = args.Length > 0 ? args[0] : null;
        // A whole name runs that benchmark alone ("city" is not also "cityreact"); a part of one runs all it starts.
        bool exact = filter is not null && Benchmarks.Concat(LongRuns).Any(b => string.Equals(b.Name, filter, StringComparison.OrdinalIgnoreCase));
        bool Picked(string name) => exact ? string.Equals(name, filter, StringComparison.OrdinalIgnoreCase) : name.StartsWith(filter!, StringComparison.OrdinalIgnoreCase);
        int ran = 0;
        foreach ((string name, Action run) in Benchmarks)
        {
            if (filter is not null && !Picked(name)) continue;
            run();
            ran++;
        }
        foreach ((string name, Action run) in LongRuns)
        {
            if (filter is null || !Picked(name)) continue;
            run();
            ran++;
        }
        if (ran == 0)
        {
            Console.Error.WriteLine($"No benchmark is named '{filter}'. Known: {string.Join(", ", Benchmarks.Concat(LongRuns).Select(b => b.Name))}");
            return 2;
        }
        return 0;
    }

    /// <summary>Prints a figure in the form scripts read.</summary>
    public static void Report(string name, double value, string unit, string goal) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"BENCH name={name} value={value:0.###} unit={unit} goal={goal}"));

    /// <summary>Prints a repeated figure: its median is the value, with the smallest and largest of the runs beside it.</summary>
    public static void Report(string name, IReadOnlyList<double> runs, string unit, string goal)
    {
        if (runs.Count == 0) return;
        double[] sorted = [.. runs.Order()];
        double median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]) / 2;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"BENCH name={name} value={median:0.###} unit={unit} goal={goal} min={sorted[0]:0.###} max={sorted[^1]:0.###} runs={sorted.Length}"));
    }

    /// <summary>Prints a count that describes a run (how much was drawn, how many clips): information, not a goal.</summary>
    public static void ReportCount(string name, double value, string unit) =>
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"BENCH name={name} value={value:0.###} unit={unit} goal=none"));
}
