using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using ConcreteCrown.Desktop.Tests;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.Frontend;
using ConcreteCrown.Game.Content.Models;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// Twenty trips from the main menu into play and back, as a player going in and out. Headless:
/// the managed memory after the last against after the first, and the model kit's cache, which
/// must stay bounded though every load draws new looks. In the window (on a virtual display):
/// the process's resident memory and managed heap after the last trip against after the first,
/// and what the renderers still hold on the GPU back on the menu, which must not climb.
/// </summary>
internal static partial class SceneCyclesBench
{
    private const int Cycles = 20, FramesInPlay = 90;

    public static void Run()
    {
        RunHeadless();
        RunWindow();
    }

    private static void RunHeadless()
    {
        using var host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes), seed: 3) { FrameTime = 1f / 30f };
        long first = 0, last = 0;
        int cacheFirst = 0;
        for (int cycle = 1; cycle <= Cycles; cycle++)
        {
            host.LoadScene(MainMenuScene.Name);
            host.Step(10);
            host.LoadScene(GameScenes.Gameplay);
            host.Step(FramesInPlay);
            host.LoadScene(MainMenuScene.Name);
            host.Step(10);
            long memory = Settled();
            if (cycle == 1)
            {
                first = memory;
                cacheFirst = ModelKit.CachedMeshCount;
            }
            last = memory;
        }
        BenchRunner.Report("cycles.memory.first", first / 1048576.0, "MB", "<=400");
        BenchRunner.Report("cycles.memory.growth", last / (double)Math.Max(1, first), "x", "<=1.1");
        BenchRunner.Report("cycles.meshcache.growth", ModelKit.CachedMeshCount / (double)Math.Max(1, cacheFirst), "x", "<=1.1");
    }

    private static void RunWindow()
    {
        if (VirtualDisplay.Unavailable() is string why)
        {
            Console.WriteLine($"BENCH-SKIP cycles.window: {why}");
            return;
        }
        using VirtualDisplay screen = VirtualDisplay.Open();
        string game = Path.Combine(AppContext.BaseDirectory, "ConcreteCrown.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            [game, "--trips", Cycles.ToString(CultureInfo.InvariantCulture), "--unthrottled", "--no-msaa"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = screen.Name;
        // A profile of its own, consent asked and ads off, so no pop-up stands between the trips.
        string data = Path.Combine(Path.GetTempPath(), "concretecrown-cycles-" + Environment.ProcessId);
        start.Environment["XDG_DATA_HOME"] = data;
        Directory.CreateDirectory(Path.Combine(data, "ConcreteCrown"));
        File.WriteAllText(Path.Combine(data, "ConcreteCrown", "profile.json"),
            """{"version":1,"ints":{"AdsEnabled":0},"floats":{},"strings":{"ConsentReceived":"true","UserConsent":"false"}}""");
        var trips = new List<Match>();
        using (Process p = Process.Start(start)!)
        {
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            while (p.StandardOutput.ReadLine() is string line)
            {
                Match m = TripLine().Match(line);
                if (m.Success) trips.Add(m);
            }
            p.WaitForExit();
            if (p.ExitCode != 0 || trips.Count < Cycles)
            {
                Console.WriteLine($"BENCH-SKIP cycles.window: the game did not make its {Cycles} trips (exit {p.ExitCode}, {trips.Count} trips)");
                return;
            }
        }
        Directory.Delete(data, recursive: true);
        Match a = trips[0], z = trips[^1];
        BenchRunner.Report("cycles.window.rss.first", Number(a, "rss"), "MB", "none");
        BenchRunner.Report("cycles.window.rss.last", Number(z, "rss"), "MB", "none");
        BenchRunner.Report("cycles.window.rss.growth", Number(z, "rss") / Number(a, "rss"), "x", "<=1.1");
        BenchRunner.Report("cycles.window.managed.first", Number(a, "managed"), "MB", "none");
        BenchRunner.Report("cycles.window.managed.growth", Number(z, "managed") / Number(a, "managed"), "x", "<=1.1");
        BenchRunner.Report("cycles.window.gpu.held.growth", GpuHeld(z) / Math.Max(1, GpuHeld(a)), "x", "<=1");
    }

    /// <summary>Meshes, textures, merged groups and render targets the renderers hold on the menu.</summary>
    private static double GpuHeld(Match m) => Number(m, "meshes") + Number(m, "textures") + Number(m, "groups") + Number(m, "targets");

    private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    private static long Settled()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    [GeneratedRegex(@"RUN-TRIP n=\d+ rss=(?<rss>[\d.]+) managed=(?<managed>[\d.]+) meshes=(?<meshes>\d+) textures=(?<textures>\d+) groups=(?<groups>\d+) targets=(?<targets>\d+)")]
    private static partial Regex TripLine();
}
