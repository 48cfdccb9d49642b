using System.Diagnostics;
using ConcreteCrown.Game.Combat.Police;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;
using ConcreteCrown.Platform.Traffic;

namespace ConcreteCrown.Bench;

/// <summary>
/// The real gameplay scene headless at full population: eight traffic cars, eight pedestrians, two
/// police cars chasing the player and three officers firing at it, for a minute of play. Prints the
/// simulation's cost per frame and the bytes a frame allocates: for the whole headless frame, for
/// the same scene with the streets left empty (measured in the same run), and the population's
/// share: the full frame less the empty one. When the empty streets allocate more than the full
/// ones the two cannot be told apart, and the share is the full frame's bytes, an upper bound that
/// still fails its goal, never a difference clamped to nothing.
/// </summary>
internal static class TrafficBench
{
    private const float FrameTime = 1f / 60f;
    private const int Frames = 60 * 60;

    public static void Run()
    {
        double empty = FrameCost(populated: false, out double emptyBytes, out _);
        double full = FrameCost(populated: true, out double bytes, out string population);
        Console.WriteLine($"# {population}");
        BenchRunner.Report("traffic.frame.ms", full, "ms", "<=1.5");
        BenchRunner.Report("traffic.population.ms", Math.Max(0.0, full - empty), "ms", "<=1");
        BenchRunner.Report("traffic.frame.alloc", bytes, "bytes", "<=0");
        BenchRunner.Report("traffic.empty.alloc", emptyBytes, "bytes", "<=0");
        if (emptyBytes > bytes) Console.WriteLine($"# the empty streets allocate more than the full ones ({emptyBytes:0.###} > {bytes:0.###} B/frame): population share taken as the whole full frame");
        BenchRunner.Report("traffic.population.alloc", emptyBytes > bytes ? bytes : bytes - emptyBytes, "bytes", "<=0");
    }

    private static double FrameCost(bool populated, out double bytes, out string population)
    {
        using var host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes), seed: 7) { FrameTime = FrameTime };
        host.LoadScene(GameScenes.Gameplay);
        host.Step();
        GameManagerQuiet();
        CreateAI spawner = GameObject.FindObjectOfType<CreateAI>()!;
        AIContoller ai = AIContoller.manager!;
        CharacterHealth health = RZ_GameControllerPlayer().GetComponent<CharacterHealth>()!;
        health.MaxHealth = 1e9f;
        if (populated)
        {
            spawner.ActivatePoliceVehicle(2);
            spawner.ActivatePoliceMan(3);
        }
        else
        {
            spawner.createVehicles = false;
            spawner.createHumans = false;
            foreach (TrafficDriver car in host.Engine.Scenes.ActiveScene is not null ? GameObject.FindObjectsOfType<TrafficDriver>() : []) spawner.Release(car);
        }

        bool Full() => ai.currentVehicles >= ai.maxVehicles && ai.currentHumans >= ai.maxHumans && ai.currentPoliceVehicle >= 2 && ai.currentPoliceMan >= 3;
        for (int f = 0; f < 60 * 90 && (!populated || !Full()); f++)
        {
            host.Step();
            // The chase goes on for the whole run: no car stops to arrest.
            foreach (AIVehicle v in GameObject.FindObjectsOfType<AIVehicle>()) v.timeToBust = float.MaxValue;
            if (!populated && f > 120) break;
        }
        // A few seconds more for the officers to reach the player and the pools to settle.
        host.RunFor(5f);

        var clock = new Stopwatch();
        using (AllocationWatch.Over(populated ? "traffic" : "traffic.empty", host.Engine))
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            clock.Start();
            for (int f = 0; f < Frames; f++)
            {
                host.Step();
                health.Heal(1e6f);
            }
            clock.Stop();
            bytes = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;
        }
        int officers = GameObject.FindObjectsOfType<PoliceMan_Enemy>().Length;
        population = $"cars {ai.currentVehicles}, pedestrians {ai.currentHumans}, police cars {ai.currentPoliceVehicle}, officers sent {ai.currentPoliceMan} ({officers} on foot)";
        return clock.Elapsed.TotalMilliseconds / Frames;
    }

    private static void GameManagerQuiet()
    {
        if (ConcreteCrown.Game.Flow.GameManager.Instance is { } manager) manager.NewMissionCallTime = float.MaxValue;
    }

    private static GameObject RZ_GameControllerPlayer() => ConcreteCrown.Game.Flow.RZ_GameController.Instance!.player!;
}
