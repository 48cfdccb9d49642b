using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using ConcreteCrown.Desktop.Tests;
using Raylib_cs;
using Color = Raylib_cs.Color;
using Material = Raylib_cs.Material;
using Mesh = Raylib_cs.Mesh;

namespace ConcreteCrown.Bench;

/// <summary>
/// Frames per second of the game in its window at 1280x720: flying down the generated city's
/// middle avenue in the real gameplay scene (its people, parked cars, interface and minimap
/// included) with sun shadows off and on, and at street level behind the player with the traffic
/// about. Against them, two references. The fair one: the shadowless fly-through's own graphics
/// calls (every view, mesh, material, placement and pass, the minimap's picture and the
/// interface's quads and characters), recorded as the game made them and made again in a bare
/// loop right after, in the same window, with no engine behind them: the ratio is the engine's
/// overhead. The plain one: a raylib loop drawing the same number of triangles in the same
/// number of draws with raylib's own shader: how much the engine and the game's look cost together.
/// Each run is warmed up past shader builds and the compiler's tiering; the runs take turns and
/// are repeated, and each figure is the median of its runs with the fastest and slowest beside
/// it. Also: the processor time the software renderer's threads spend a frame. (The start and the
/// switch to the gameplay scene are the loading bench's.)
/// The 3-D view's render scale is the game's automatic choice, as a player gets it; it is printed.
/// A virtual display is started when none is set (the window test's own).
/// </summary>
internal static partial class RenderBench
{
    // Past the automatic choices (shadows, the 3-D view's size), which take some 240 frames.
    private const int Rounds = 3, WarmUp = 270, Frames = 240;
    private const int SteadyWarmUp = 900, SteadyFrames = 600;
    // The interface alone is a small share of a frame, so it takes more turns to see it through the noise.
    private const int InterfaceRounds = 5, InterfaceWarmUp = 120;
    private const int Width = 1280, Height = 720;

    public static void Run()
    {
        if (VirtualDisplay.Unavailable() is string why)
        {
            Console.WriteLine($"BENCH-SKIP render: {why}");
            return;
        }
        using VirtualDisplay screen = VirtualDisplay.Open();
        string display = screen.Name;

        var fps = new List<double>();
        var shadowFps = new List<double>();
        var streetFps = new List<double>();
        var plainFps = new List<double>();
        var fairFps = new List<double>();
        var fairRatio = new List<double>();
        var scales = new List<double>();
        // The triangles between mid-frame hand-overs to a software driver that the game settled on.
        var slices = new List<double>();
        var plainRatio = new List<double>();
        var others = new List<double>();
        var alloc = new List<double>();
        double triangles = 0, draws = 0, uiDraws = 0;
        for (int round = 0; round < Rounds; round++)
        {
            // The order turns each round, so no run always follows the same neighbour.
            for (int i = 0; i < 4; i++)
            {
                switch ((i + round) % 4)
                {
                    case 0:
                        GameRun fly = RunGame(display, "--scene", "Gameplay", "--fly", "--no-shadows", "--reference");
                        if (!fly.Ran) return;
                        fps.Add(fly.Fps);
                        if (fly.ReferenceFps > 0)
                        {
                            fairFps.Add(fly.ReferenceFps);
                            fairRatio.Add(fly.Fps / fly.ReferenceFps);
                        }
                        others.Add(fly.OthersMs);
                        triangles = fly.TrianglesPerFrame;
                        scales.Add(fly.Scale);
                        slices.Add(fly.Slice);
                        draws = fly.DrawsPerFrame;
                        uiDraws = fly.UiDraws;
                        break;
                    case 1:
                        GameRun shadowed = RunGame(display, "--scene", "Gameplay", "--fly", "--shadows");
                        if (shadowed.Ran) shadowFps.Add(shadowed.Fps);
                        break;
                    case 2:
                        GameRun street = RunGame(display, "--scene", "Gameplay", "--no-shadows");
                        if (!street.Ran) break;
                        streetFps.Add(street.Fps);
                        break;
                    default:
                        if (draws > 0)
                        {
                            double plain = RunPlainLoop(display, (int)triangles, Math.Max(1, (int)Math.Round(draws)));
                            plainFps.Add(plain);
                            plainRatio.Add(fps[^1] / plain);
                        }
                        break;
                }
            }
        }
        // The interface alone, over a cleared screen (no 3-D view): drawn gathered, drawn the plain way
        // (a draw per change of picture, every picture mipmapped), and not drawn, taking turns. The
        // renderer threads' processor time above the bare frame's is the interface's.
        var uiDriver = new List<double>();
        var uiPlainDriver = new List<double>();
        var uiRatio = new List<double>();
        var uiMain = new List<double>();
        var uiPlainMain = new List<double>();
        string[][] interfaceWays = [["--plain-interface"], [], ["--no-interface"]];
        for (int round = 0; round < InterfaceRounds; round++)
        {
            var ways = new GameRun[interfaceWays.Length];
            for (int i = 0; i < ways.Length; i++)
            {
                int k = (i + round) % ways.Length;
                ways[k] = RunGame(display, ["--scene", "Gameplay", "--no-world", "--no-shadows", .. interfaceWays[k]], Frames, InterfaceWarmUp, null);
            }
            if (ways.Any(w => !w.Ran)) continue;
            double plain = ways[0].OthersMs - ways[2].OthersMs, gathered = ways[1].OthersMs - ways[2].OthersMs;
            uiPlainDriver.Add(plain);
            uiDriver.Add(gathered);
            if (plain > 0) uiRatio.Add(gathered / plain);
            // The main thread's processor time in the interface's draw, not the wall clock: a driver's wait for its threads there is not its work.
            uiPlainMain.Add(ways[0].UiCpuMs);
            uiMain.Add(ways[1].UiCpuMs);
        }
        // The window's steady frame: past the street's filling with people and cars (new bodies and
        // draw lists grow then), at a small render scale so the long run is quick; the scale changes
        // no allocation. With the probe asked for, who allocated is printed too.
        GameRun steady = RunGame(display, ["--scene", "Gameplay", "--no-shadows", "--render-scale", "50", .. (BenchRunner.Probing ? ["--probe-alloc"] : Array.Empty<string>())],
            frames: SteadyFrames, warmUp: SteadyWarmUp, then: null);
        if (steady.Ran) alloc.Add(steady.AllocatedPerFrame);
        BenchRunner.Report("render.fps", fps, "fps", ">=60");
        BenchRunner.Report("render.fps.sunshadows", shadowFps, "fps", ">=50");
        BenchRunner.Report("render.gameplay.street.fps", streetFps, "fps", ">=60");
        BenchRunner.Report("render.reference.fps", fairFps, "fps", "none");
        BenchRunner.Report("render.ratio", fairRatio, "x", ">=0.9");
        BenchRunner.Report("render.plain.fps", plainFps, "fps", "none");
        BenchRunner.Report("render.ratio.plain", plainRatio, "x", ">=0.8");
        BenchRunner.Report("render.driver.ms", others, "ms", "none");
        BenchRunner.Report("render.alloc", alloc, "bytes", "<=0");
        BenchRunner.Report("render.scale", scales, "of the window", "none");
        BenchRunner.Report("render.slice", slices, "triangles", "none");
        BenchRunner.ReportCount("render.triangles", triangles, "per frame");
        BenchRunner.ReportCount("render.draws", draws, "per frame");
        BenchRunner.ReportCount("render.ui.draws", uiDraws, "per frame");
        BenchRunner.Report("render.ui.driver.ms", uiDriver, "ms", "none");
        BenchRunner.Report("render.ui.plain.driver.ms", uiPlainDriver, "ms", "none");
        BenchRunner.Report("render.ui.driver.ratio", uiRatio, "x", "<=0.8");
        BenchRunner.Report("render.ui.main.ms", uiMain, "ms", "<=1");
        BenchRunner.Report("render.ui.plain.main.ms", uiPlainMain, "ms", "none");
    }

    /// <summary>What one run of the game printed; <see cref="Ran"/> is false when it failed.</summary>
    internal readonly record struct GameRun(bool Ran, double Fps, double TrianglesPerFrame, double DrawsPerFrame, double AllocatedPerFrame,
        double OthersMs, double FirstFrameMs, double SwitchMs, double SwitchLongestMs, double ReferenceFps, double Scale,
        int SwitchFrames = 0, string SwitchFrameList = "", double Slice = 0, double UiDraws = 0, double UiCpuMs = 0);

    private static GameRun RunGame(string display, params string[] args) => RunGame(display, args, Frames, WarmUp, null);

    /// <summary>Runs the game in the window on <paramref name="display"/>; with <paramref name="then"/>, switches to that scene a few frames in.</summary>
    internal static GameRun RunGame(string display, string[] args, int frames, int warmUp, string? then)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "ConcreteCrown.dll");
        List<string> arguments = [game, .. args, "--frames", (warmUp + frames).ToString(CultureInfo.InvariantCulture),
            "--warm-up", warmUp.ToString(CultureInfo.InvariantCulture), "--unthrottled", "--no-msaa", "--report",
            "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture)];
        if (then is not null) arguments.AddRange(["--then", then]);
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet", arguments)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        // A profile of its own, with the ad consent already asked, so no pop-up covers the view.
        string data = Path.Combine(Path.GetTempPath(), "concretecrown-bench-" + Environment.ProcessId);
        start.Environment["XDG_DATA_HOME"] = data;
        Directory.CreateDirectory(Path.Combine(data, "ConcreteCrown"));
        File.WriteAllText(Path.Combine(data, "ConcreteCrown", "profile.json"),
            """{"version":1,"ints":{},"floats":{},"strings":{"ConsentReceived":"true","UserConsent":"false"}}""");
        var lines = new List<string>();
        double firstFrameMs = 0;
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(start)!;
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            lock (lines)
            {
                if (firstFrameMs == 0 && e.Data.StartsWith("RUN-FIRST-FRAME", StringComparison.Ordinal)) firstFrameMs = clock.Elapsed.TotalMilliseconds;
                lines.Add(e.Data);
            }
        };
        p.BeginOutputReadLine();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        string output;
        lock (lines) output = string.Join('\n', lines);
        Match m = RunLine().Match(output);
        Match a = AllocLine().Match(output);
        Match s = SwitchLine().Match(output);
        Match r = ReferenceLine().Match(output);
        Match f = SwitchFramesLine().Match(output);
        Match u = InterfaceCpuLine().Match(output);
        if (p.ExitCode != 0 || !m.Success || !a.Success)
        {
            Console.WriteLine($"BENCH-SKIP render: the game did not run on the display ({string.Join(' ', args)})");
            return default;
        }
        if (args.Contains("--probe-alloc")) Console.Write(string.Concat(output.Split('\n').Where(l => l.StartsWith('#')).Select(l => l + "\n")));
        double n = Math.Max(1, Number(m, "frames"));
        return new GameRun(true, Number(m, "fps"), Number(m, "tris") / n, Number(m, "draws") / n, Number(a, "alloc"), Number(a, "others"),
            firstFrameMs, s.Success ? Number(s, "ms") : 0, s.Success ? Number(s, "longest") : 0, r.Success ? Number(r, "fps") : 0, Number(a, "scale"),
            s.Success ? (int)Number(s, "frames") : 0, f.Success ? f.Groups["each"].Value : "", a.Groups["slice"].Success ? Number(a, "slice") : 0,
            a.Groups["ui"].Success ? Number(a, "ui") : 0, u.Success ? Number(u, "ms") : 0);
    }

    private static double Number(Match m, string group) => double.Parse(m.Groups[group].Value, CultureInfo.InvariantCulture);

    /// <summary>The same load drawn as plainly as raylib allows: one grid mesh drawn <paramref name="draws"/> times with its plain shader.</summary>
    private static double RunPlainLoop(string display, int triangles, int draws)
    {
        // glfw reads DISPLAY from the C environment, which Environment.SetEnvironmentVariable does not touch.
        _ = SetEnv("DISPLAY", display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "plain loop");
        Raylib.SetTargetFPS(0);
        int cells = Math.Max(1, (int)MathF.Sqrt(triangles / (float)draws / 2f));
        Mesh mesh = Raylib.GenMeshPlane(4f, 4f, cells, cells);
        Material material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0, 4.5f, -45), new Vector3(0, 2, 0), Vector3.UnitY, 55f, CameraProjection.Perspective);
        int side = (int)MathF.Ceiling(MathF.Sqrt(draws));
        var clock = new Stopwatch();
        int timed = 0;
        for (int frame = 0; frame < WarmUp + Frames && !Raylib.WindowShouldClose(); frame++)
        {
            if (frame == WarmUp) clock.Start();
            float t = frame * 7f / 60f;
            camera.Position = new Vector3(MathF.Sin(t * 0.05f) * 3f, 4.5f, -45f + t % 90f);
            camera.Target = camera.Position + new Vector3(0, -1f, 4f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int i = 0; i < draws; i++)
            {
                float x = (i % side - side * 0.5f) * 4.2f, z = (i / side - side * 0.5f) * 4.2f + camera.Position.Z + 30f;
                Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(Matrix4x4.CreateRotationX(-0.3f) * Matrix4x4.CreateTranslation(x, 0.5f, z)));
            }
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            if (clock.IsRunning) timed++;
        }
        double seconds = clock.Elapsed.TotalSeconds;
        Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();
        return seconds > 0 ? timed / seconds : 1;
    }

#pragma warning disable SYSLIB1054 // The source-generated form needs unsafe code, which this project does not allow.
    [DllImport("libc", EntryPoint = "setenv")]
    private static extern int SetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name, [MarshalAs(UnmanagedType.LPUTF8Str)] string value, int overwrite);
#pragma warning restore SYSLIB1054

    [GeneratedRegex(@"RUN frames=(?<frames>\d+) seconds=(?<s>[\d.]+) fps=(?<fps>[\d.]+) triangles=(?<tris>\d+) draws=(?<draws>\d+)")]
    private static partial Regex RunLine();

    [GeneratedRegex(@"RUN-MS .* others=(?<others>[\d.]+) alloc=(?<alloc>[\d.]+) scale=(?<scale>[\d.]+)( slice=(?<slice>\d+))?( ui-draws=(?<ui>[\d.]+))?")]
    private static partial Regex AllocLine();

    [GeneratedRegex(@"RUN-MS .* ui-cpu=(?<ms>[\d.]+)")]
    private static partial Regex InterfaceCpuLine();

    [GeneratedRegex(@"RUN-REFERENCE frames=\d+ fps=(?<fps>[\d.]+)")]
    private static partial Regex ReferenceLine();

    [GeneratedRegex(@"RUN-SWITCH scene=\S+ ms=(?<ms>[\d.]+) longest=(?<longest>[\d.]+) frames=(?<frames>\d+)")]
    private static partial Regex SwitchLine();

    [GeneratedRegex(@"RUN-SWITCH-FRAMES (?<each>\S+)")]
    private static partial Regex SwitchFramesLine();
}
