using System.Diagnostics;
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// A city-like walkable area (6×6 blocks: a park ringed by a raised sidewalk with buildings on it,
/// roads between the blocks, crossings over the roads) with 200 agents walking about, each
/// choosing a new random destination once a second. Prints the cost of a frame, the bytes a frame
/// allocates, the cost of baking the area, and the cost of one corner-to-corner path query.
/// </summary>
internal static class NavigationBench
{
    private const int Blocks = 6;
    private const float BlockSize = 50f;
    private const float RoadWidth = 16f;
    private const float SidewalkWidth = 4f;
    private const int AgentCount = 200;
    private const int Frames = 600;

    public static void Run()
    {
        using var host = new HeadlessHost(engine => engine.Scenes.Register("NavBench", 0, Build), seed: 7);
        host.LoadScene("NavBench");
        NavigationSystem nav = ConcreteCrown.Platform.Navigation.Navigation.System;
        float half = Blocks * (BlockSize + RoadWidth) * 0.5f;
        var from = new Vector3(-half + 2f, 0f, -half + 2f);
        var to = new Vector3(half - 2f, 0f, half - 2f);
        var path = new NavPath();

        // Let tiered compilation settle on the frame and the query before anything is measured.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500)
        {
            host.Step();
            ConcreteCrown.Platform.Navigation.Navigation.CalculatePath(from, to, ConcreteCrown.Platform.Navigation.Navigation.AllAreas, path);
        }

        long t0 = Stopwatch.GetTimestamp();
        host.Step(Frames);
        long t1 = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        const int Queries = 200;
        // The best of several batches, so that a neighbour's burst on a shared machine does not count.
        double bestQuery = double.PositiveInfinity;
        for (int batch = 0; batch < 6; batch++)
        {
            long q0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Queries; i++) ConcreteCrown.Platform.Navigation.Navigation.CalculatePath(from, to, ConcreteCrown.Platform.Navigation.Navigation.AllAreas, path);
            long q1 = Stopwatch.GetTimestamp();
            if (batch > 0) bestQuery = Math.Min(bestQuery, (q1 - q0) * 1e6 / Stopwatch.Frequency / Queries);
        }
        if (path.Status != NavPathStatus.Complete) Console.Error.WriteLine($"The cross-city path is {path.Status}.");

        long b0 = Stopwatch.GetTimestamp();
        const int Bakes = 10;
        for (int i = 0; i < Bakes; i++) nav.Bake();
        long b1 = Stopwatch.GetTimestamp();

        double ms = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        Console.WriteLine($"# {nav.RegionCount} regions, {nav.Agents.Count} agents, {nav.PlanningSteps / (double)Math.Max(1, nav.PlannedPaths):0} search steps a plan, cross-city path {path.Length:0} m with {path.Corners.Count} corners");
        BenchRunner.Report("navigation.frame.ms", ms / Frames, "ms", "<=0.3");
        BenchRunner.Report("navigation.frame.alloc", allocated / (double)Frames, "bytes", "<=0");
        BenchRunner.Report("navigation.bake.ms", (b1 - b0) * 1000.0 / Stopwatch.Frequency / Bakes, "ms", "<=8");
        BenchRunner.Report("navigation.path.us", bestQuery, "us", "<=30");
    }

    private static void Build(Scene scene)
    {
        float pitch = BlockSize + RoadWidth;
        float half = Blocks * pitch * 0.5f;
        Walkable(new Vector3(0f, 0f, 0f), Blocks * pitch, Blocks * pitch, ConcreteCrown.Platform.Navigation.Navigation.RoadArea);
        for (int bx = 0; bx < Blocks; bx++)
        {
            for (int bz = 0; bz < Blocks; bz++)
            {
                var c = new Vector3(-half + pitch * (bx + 0.5f), 0.15f, -half + pitch * (bz + 0.5f));
                // Sidewalk ring and the park inside it, all one raised surface.
                Walkable(c, BlockSize, BlockSize, ConcreteCrown.Platform.Navigation.Navigation.WalkableArea);
                float inner = BlockSize - 2f * SidewalkWidth;
                if ((bx + bz) % 3 == 0)
                {
                    Building(c, inner - 6f, inner - 6f, 30f);
                }
                else
                {
                    float q = inner / 4f;
                    for (int i = 0; i < 2; i++)
                    {
                        for (int k = 0; k < 2; k++) Building(c + new Vector3((i * 2 - 1) * q, 0f, (k * 2 - 1) * q), q * 1.4f, q * 1.4f, 12f + 6f * i);
                    }
                }
                // Crossings over the road to the next block east and north, at road level.
                if (bx < Blocks - 1) Walkable(c + new Vector3(pitch * 0.5f, -0.15f, 0f), RoadWidth, 3f, ConcreteCrown.Platform.Navigation.Navigation.WalkableArea);
                if (bz < Blocks - 1) Walkable(c + new Vector3(0f, -0.15f, pitch * 0.5f), 3f, RoadWidth, ConcreteCrown.Platform.Navigation.Navigation.WalkableArea);
            }
        }
        for (int i = 0; i < AgentCount; i++)
        {
            int mask = i % 2 == 0 ? 1 << ConcreteCrown.Platform.Navigation.Navigation.WalkableArea : ConcreteCrown.Platform.Navigation.Navigation.AllAreas;
            var go = new GameObject($"Walker {i}");
            Wanderer w = go.AddComponent<Wanderer>();
            w.Mask = mask;
            w.Phase = i / (float)AgentCount;
            NavAgent agent = go.AddComponent<NavAgent>();
            agent.AreaMask = mask;
            agent.Radius = 0.4f;
        }
    }

    private static void Walkable(Vector3 centre, float sizeX, float sizeZ, int area)
    {
        var go = new GameObject("Walkable");
        go.Transform.Position = centre;
        NavWalkable w = go.AddComponent<NavWalkable>();
        w.Size = new Vector2(sizeX, sizeZ);
        w.Area = area;
    }

    private static void Building(Vector3 centre, float sizeX, float sizeZ, float height)
    {
        var go = new GameObject("Building");
        go.Transform.Position = centre;
        NavObstacle o = go.AddComponent<NavObstacle>();
        o.Center = new Vector3(0f, height * 0.5f, 0f);
        o.Size = new Vector3(sizeX, height, sizeZ);
    }

    /// <summary>Picks a random destination once a second, starting at its own moment of the second.</summary>
    private sealed class Wanderer : Behaviour
    {
        public int Mask;
        public float Phase;
        private NavAgent? agent;
        private float clock;

        protected override void Start()
        {
            agent = GetComponent<NavAgent>();
            if (ConcreteCrown.Platform.Navigation.Navigation.RandomPoint(out Vector3 start, Mask)) agent?.Warp(start);
            clock = Phase;
        }

        protected override void Update()
        {
            clock += Time.DeltaTime;
            if (clock < 1f || agent is null) return;
            clock -= 1f;
            if (ConcreteCrown.Platform.Navigation.Navigation.RandomPoint(out Vector3 target, Mask)) agent.SetDestination(target);
        }
    }
}
