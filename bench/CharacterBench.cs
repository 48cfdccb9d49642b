/*
 * Measures forty character motors walking in circles through a headless yard of walls and kerbs.
 * The scene builder places the obstacles with Box and adds a motor and a WalkingCharacter to each
 * walker. Both the warm-up and the measured loop go through Steer, which sets each velocity and
 * then steps the host, so the steering arithmetic is part of the measured time.
 */
using System.Diagnostics;
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// Walkers in a yard of boxes, steered round and round so their capsules sweep, slide along walls
/// and climb kerbs every frame: the motor's cost per character and what a frame allocates.
/// </summary>
internal static class CharacterBench
{
    private const int Walkers = 40;
    private const int Frames = 500;

    public static void Run()
    {
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Yard", 0, _ =>
        {
            Box(new Vector3(0f, -0.5f, 0f), new Vector3(120f, 1f, 120f));
            // A five by five grid of blocks, 10 apart from -20 to 20; centred at y = 1 and 2 high,
            // they stand on the ground.
            for (int i = 0; i < 25; i++) Box(new Vector3((i % 5) * 10f - 20f, 1f, (i / 5) * 10f - 20f), new Vector3(3f, 2f, 3f));
            // Ten long strips only 0.2 high, for the walkers to step onto.
            for (int i = 0; i < 10; i++) Box(new Vector3(i * 5f - 25f, 0.1f, 0f), new Vector3(2f, 0.2f, 40f));
            for (int i = 0; i < Walkers; i++)
            {
                var go = new GameObject($"Walker {i}");
                go.Transform.Position = new Vector3((i % 8) * 6f - 21f, 0f, (i / 8) * 6f - 12f);
                go.AddComponent<CharacterMotor>();
                go.AddComponent<WalkingCharacter>();
            }
        }))
        { FrameTime = 1f / 60f };
        host.LoadScene("Yard");
        WalkingCharacter[] walkers = GameObject.FindObjectsOfType<WalkingCharacter>();

        var warm = Stopwatch.StartNew();
        // The count carries on from the warm-up into the measured loop, so the headings do not
        // jump when timing starts.
        int frame = 0;
        while (warm.ElapsedMilliseconds < 1000) Steer(host, walkers, frame++);

        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int i = 0; i < Frames; i++) Steer(host, walkers, frame++);
        double ms = (Stopwatch.GetTimestamp() - t0) / (Stopwatch.Frequency / 1000.0) / Frames;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        BenchRunner.Report("characters.walkers40.ms", ms, "ms", "<=1.5");
        BenchRunner.Report("characters.walkers40.alloc", allocated / (double)Frames, "bytes", "<=0");
    }

    private static void Steer(HeadlessHost host, WalkingCharacter[] walkers, int frame)
    {
        for (int i = 0; i < walkers.Length; i++)
        {
            // Headings turn 0.01 radians a frame, a full circle in about 628 frames, and
            // neighbours are one radian apart. At speed 4 and 60 frames a second the unhindered
            // circle has a radius of about 6.7, wide enough to meet the blocks.
            float a = frame * 0.01f + i;
            walkers[i].DesiredVelocity = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * 4f;
        }
        host.Step();
    }

    private static void Box(Vector3 centre, Vector3 size)
    {
        var go = new GameObject("Box");
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
    }
}
