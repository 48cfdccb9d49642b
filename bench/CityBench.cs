using System.Diagnostics;
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// The cost of the game's city: laying it out from its seed, building its objects, meshes and
/// colliders headless, baking its walkable area, and one frame of the built city standing still.
/// </summary>
internal static class CityBench
{
    private const int Layouts = 20;
    private const int Frames = 300;

    public static void Run()
    {
        CityLayout.Generate(CityLayout.GameSeed);
        long g0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Layouts; i++) CityLayout.Generate(CityLayout.GameSeed + i);
        long g1 = Stopwatch.GetTimestamp();

        CityLayout layout = CityLayout.Generate(CityLayout.GameSeed);
        using var host = new HeadlessHost(engine => engine.Scenes.Register("CityBench", 0, scene => CityBuilder.Build(layout)));
        long b0 = Stopwatch.GetTimestamp();
        host.LoadScene("CityBench");
        long b1 = Stopwatch.GetTimestamp();
        ConcreteCrown.Platform.Navigation.Navigation.Bake();
        long n1 = Stopwatch.GetTimestamp();

        var path = new NavPath();
        Vector3 from = layout.Spot("HelicopterSpawn").Position, to = layout.Spot("TankSpawn").Position;
        ConcreteCrown.Platform.Navigation.Navigation.CalculatePath(from, to, ConcreteCrown.Platform.Navigation.Navigation.AllAreas, path);
        if (path.Status != NavPathStatus.Complete) Console.Error.WriteLine($"The path across the city is {path.Status}.");

        // Warm up first: the first frames compile code and settle the physics pairs.
        host.Step(300);
        long f0 = Stopwatch.GetTimestamp();
        host.Step(Frames);
        long f1 = Stopwatch.GetTimestamp();

        double Ms(long a, long b) => (b - a) * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"# {layout.Buildings.Length} buildings, {layout.RoadNodes.Length} road nodes, {layout.Spots.Length} spots, path across {path.Length:0} m");
        BenchRunner.Report("city.generate.ms", Ms(g0, g1) / Layouts, "ms", "<=20");
        BenchRunner.Report("city.build.ms", Ms(b0, b1), "ms", "<=200");
        BenchRunner.Report("city.navbake.ms", Ms(b1, n1), "ms", "<=30");
        BenchRunner.Report("city.frame.ms", Ms(f0, f1) / Frames, "ms", "<=0.05");
    }
}
