using System.Diagnostics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// The real gameplay scene in free roam, headless: the city, the drawn HUD with its minimap, the
/// pedestrians the spawner keeps around the player, a survival mission running. Three streets side
/// by side (nobody on it, the usual 8 pedestrians, a crowd of 200), each warmed up past the
/// compiler's tiering and then timed in turns, so the machine's drift hits all alike. Prints the
/// cost of a frame of each (median of the turns, with the fastest and slowest), the crowd's cost
/// against the empty street, and the bytes a frame allocates once the street is full.
/// </summary>
internal static class FreeRoamBench
{
    private const int Rounds = 7, FramesPerRound = 90, WarmUpFrames = 600;
    private const int Usual = 8, Crowd = 200;

    public static void Run()
    {
        using Street empty = Street.Open(0);
        using Street usual = Street.Open(Usual);
        using Street crowd = Street.Open(Crowd);
        Street[] streets = [empty, usual, crowd];
        foreach (Street s in streets) s.Host.Step(WarmUpFrames);

        var ms = streets.ToDictionary(s => s, _ => new List<double>());
        var ratio = new List<double>();
        for (int round = 0; round < Rounds; round++)
        {
            // A different order each turn, so neither street always follows the other's garbage.
            for (int i = 0; i < streets.Length; i++)
            {
                Street s = streets[(i + round) % streets.Length];
                ms[s].Add(s.Time(FramesPerRound));
            }
            ratio.Add(ms[usual][^1] / Math.Max(1e-6, ms[empty][^1]));
        }
        double bytes = usual.BytesPerFrame("freeroam", FramesPerRound * 4);
        double crowdBytes = crowd.BytesPerFrame("freeroam.crowd", FramesPerRound * 4);

        // The survival clock's text is a new string each second (about 48 bytes, under one a frame).
        BenchRunner.Report("freeroam.frame.alloc", bytes, "bytes", "<=0");
        BenchRunner.Report("freeroam.crowd.frame.alloc", crowdBytes, "bytes", "<=0");
        BenchRunner.Report("freeroam.empty.frame.ms", ms[empty], "ms", "<=0.2");
        BenchRunner.Report("freeroam.frame.ms", ms[usual], "ms", "<=0.3");
        BenchRunner.Report("freeroam.crowd.frame.ms", ms[crowd], "ms", "<=2");
        BenchRunner.Report("freeroam.pedestrians.frame.ratio", ratio, "x", "<=1.5");
        BenchRunner.ReportCount("freeroam.crowd.pedestrians", crowd.Pedestrians, "pedestrians");
    }

    /// <summary>One gameplay scene with its own engine, filled with <c>pedestrians</c> people.</summary>
    private sealed class Street : IDisposable
    {
        private Street(HeadlessHost host) => Host = host;

        public HeadlessHost Host { get; }

        public int Pedestrians { get; private set; }

        public static Street Open(int pedestrians)
        {
            var host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes), seed: 5) { FrameTime = 1f / 60f };
            host.LoadScene(GameScenes.Gameplay);
            host.Step();
            var street = new Street(host);
            AIContoller traffic = AIContoller.manager!;
            traffic.maxHumans = pedestrians;
            GameManager manager = GameManager.Instance!;
            MissionPoint point = manager.TotalMissions.Select(o => o.GetComponent<MissionPoint>()!).First(p => p.typeOfLevel == LevelType.Ultimate_Killing);
            point.PlayerEntered();
            manager.CurrentMission.timeToComplete = 3600f;
            manager.AcceptedMission();
            // Fill the street quickly, then let the spawner keep it topped up at its usual pace.
            CreateAI[] spawners = GameObject.FindObjectsOfType<CreateAI>();
            float pace = spawners.Length > 0 ? spawners[0].SpawnTime : 2f;
            foreach (CreateAI c in spawners) c.SpawnTime = 0.02f;
            for (int f = 0; f < 60 * 30 && traffic.currentHumans < pedestrians; f++) host.Step();
            foreach (CreateAI c in spawners) c.SpawnTime = pace;
            street.Pedestrians = traffic.currentHumans;
            return street;
        }

        /// <summary>Milliseconds a frame over <paramref name="frames"/> frames.</summary>
        public double Time(int frames)
        {
            long t0 = Stopwatch.GetTimestamp();
            Host.Step(frames);
            return (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency / frames;
        }

        public double BytesPerFrame(string scenario, int frames)
        {
            using var watch = AllocationWatch.Over(scenario, Host.Engine);
            long before = GC.GetAllocatedBytesForCurrentThread();
            Host.Step(frames);
            return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)frames;
        }

        public void Dispose() => Host.Dispose();
    }
}
