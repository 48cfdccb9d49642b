using System.Diagnostics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// Steps a scene of 5,000 objects with a per-frame behaviour each, against a bare loop that calls
/// the same operation on the same objects, and counts the bytes the engine allocates per frame.
/// </summary>
internal static class EngineFrameBench
{
    private const int ObjectCount = 5000;
    private const int Frames = 600;

    public static void Run()
    {
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Bench", 0, Build));
        host.LoadScene("Bench");
        Bobber[] bobbers = GameObject.FindObjectsOfType<Bobber>();

        // Let tiered compilation settle on both paths before anything is measured.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500)
        {
            host.Engine.RunFrame(1f / 60f);
            foreach (Behaviour b in bobbers) b.RunUpdate();
        }

        // Alternate the two paths so the machine's drift hits both alike.
        double engineTicks = 0, bareTicks = 0;
        for (int round = 0; round < 5; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int f = 0; f < Frames / 5; f++) host.Engine.RunFrame(1f / 60f);
            long t1 = Stopwatch.GetTimestamp();
            for (int f = 0; f < Frames / 5; f++)
            {
                // The same per-frame operation, called the way a hand-written loop would.
                foreach (Behaviour b in bobbers) b.RunUpdate();
            }
            long t2 = Stopwatch.GetTimestamp();
            if (round == 0) continue;
            engineTicks += t1 - t0;
            bareTicks += t2 - t1;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        BenchRunner.Report("engine.frame.ratio", engineTicks / Math.Max(1, bareTicks), "x", "<=1.2");
        BenchRunner.Report("engine.frame.ms", engineTicks / (Stopwatch.Frequency / 1000.0) / (Frames * 4 / 5), "ms", "<=0.1");
        BenchRunner.Report("engine.frame.alloc", allocated / (double)Frames, "bytes", "<=0");
    }

    private static void Build(Scene scene)
    {
        for (int i = 0; i < ObjectCount; i++)
        {
            var go = new GameObject($"Bobber {i}");
            go.AddComponent<Bobber>().Phase = i * 0.01f;
        }
    }

    private sealed class Bobber : Behaviour
    {
        public float Phase;
        private float height;

        protected override void Update() => Step(Time.DeltaTime);

        public void Step(float dt)
        {
            Phase += dt;
            height = MathF.Sin(Phase);
            if (height > 2f) Phase = 0f;
        }
    }
}
