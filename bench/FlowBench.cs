using System.Diagnostics;
using ConcreteCrown.Game;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// The free-roam controllers and the HUD while a mission runs: a gangster countdown, then a car
/// ride with the threat meter blinking. Prints the bytes a frame allocates in steady play and the cost of a frame.
/// </summary>
internal static class FlowBench
{
    private const int Frames = 600;

    public static void Run()
    {
        GameManager? manager = null;
        MissionPoint? gangsters = null, ride = null;
        using var host = new HeadlessHost(engine => engine.Scenes.Register("FlowBench", 1, scene =>
        {
            RZ_GameController controller = new GameObject("RZ_GameController").AddComponent<RZ_GameController>();
            controller.gameType = GameType.Free;
            var managerObject = new GameObject("GameManager");
            _ = new GameObject("MissionHolder", managerObject.Transform);
            manager = managerObject.AddComponent<GameManager>();
            manager.GangsterKills = [new Level { typeOfLevel = LevelType.Kill_Gangsters, timeToComplete = 3600f, target = 1000 }];
            manager.Vehicle_Roaming = [new Level { typeOfLevel = LevelType.Vehicle_Steeling_Roaming, timeToComplete = 3600f }];
            HudBuilder.Build();
            var inventory = new GameObject("MissionInventory");
            gangsters = new GameObject("Gangsters", inventory.Transform).AddComponent<MissionPoint>();
            gangsters.typeOfLevel = LevelType.Kill_Gangsters;
            ride = new GameObject("Ride", inventory.Transform).AddComponent<MissionPoint>();
            ride.typeOfLevel = LevelType.Vehicle_Steeling_Roaming;
            manager.MissionInventory = inventory;
            var player = new GameObject("Player") { Tag = MissionPoint.PlayerTag };
            player.AddComponent<BasicPlayerCharacter>();
            controller.gamePlayers.Add(player);
        }), seed: 3);
        host.LoadScene("FlowBench");
        host.Step();

        gangsters!.PlayerEntered();
        manager!.AcceptedMission();
        double countdown = BytesPerFrame("flow.countdown", host, out double countdownMs);
        manager.ResetMissionState();

        for (int i = 0; i < 3; i++) manager.UpdateCivilianKills();
        ride!.PlayerEntered();
        manager.AcceptedMission();
        manager.setOnRiding(true, "Car");
        double riding = BytesPerFrame("flow.riding", host, out double ridingMs);

        // The countdown's text changes once a second, rewritten in place; the riding clock stands still on foot.
        BenchRunner.Report("flow.countdown.frame.alloc", countdown, "bytes", "<=0");
        BenchRunner.Report("flow.riding.frame.alloc", riding, "bytes", "<=0");
        BenchRunner.Report("flow.frame.ms", Math.Max(countdownMs, ridingMs), "ms", "<=0.03");
    }

    private static double BytesPerFrame(string scenario, HeadlessHost host, out double msPerFrame)
    {
        // Past the first play-time save (every 10 s of play) and the first second of each display.
        host.Step(720);
        using var watch = AllocationWatch.Over(scenario, host.Engine);
        long t0 = Stopwatch.GetTimestamp();
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        msPerFrame = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency / Frames;
        return allocated / (double)Frames;
    }
}
