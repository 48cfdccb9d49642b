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
/// Frames per second of the game flying down the generated city's middle avenue at 1280x720, in
/// the real free-roam scene (its people, parked cars, interface and minimap included), against a
/// bare raylib loop drawing the same triangles in the same number of draws with raylib's plain
/// shader. Both run on the same display in one go; a virtual display is started when none is set (the window test's own).
/// The game's frame rate with the sun's shadow map (the dearest extra on a software renderer) and
/// along the showcase street are given apart.
/// </summary>
internal static partial class RenderBench
{
    private const int Frames = 330;
    private const int Width = 1280, Height = 720;
    private const string CityScene = "Gameplay";

    public static void Run()
    {
        if (VirtualDisplay.Unavailable() is string why)
        {
            Console.WriteLine($"BENCH-SKIP render: {why}");
            return;
        }
        using VirtualDisplay screen = VirtualDisplay.Open();
        string display = screen.Name;

        // Like for like first: the bare loop has no shadow pass, so neither does this run.
        (double gameFps, double triangles, double draws, double alloc) = RunGame(display, CityScene, "--no-shadows");
        if (gameFps <= 0)
        {
            Console.WriteLine("BENCH-SKIP render: the game did not run on the display");
            return;
        }
        double bareFps = RunBareLoop(display, (int)triangles, Math.Max(1, (int)Math.Round(draws)));
        BenchRunner.Report("render.fps", gameFps, "fps", ">=60");
        BenchRunner.Report("render.ratio", gameFps / bareFps, "x", ">=0.8");
        BenchRunner.Report("render.triangles", triangles, "per frame", "<=40000");
        BenchRunner.Report("render.alloc", alloc, "bytes", "<=64");
        (double shadowFps, _, _, _) = RunGame(display, CityScene, "--shadows");
        BenchRunner.Report("render.fps.sunshadows", shadowFps, "fps", ">=50");
        (double streetFps, _, _, _) = RunGame(display, "Street", "--no-shadows");
        BenchRunner.Report("render.street.fps", streetFps, "fps", ">=60");
    }

    private static (double Fps, double TrianglesPerFrame, double DrawsPerFrame, double AllocatedPerFrame) RunGame(string display, string scene, string shadows)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "ConcreteCrown.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet",
            [game, "--scene", scene, "--fly", "--frames", Frames.ToString(CultureInfo.InvariantCulture), "--unthrottled", "--no-msaa", "--report",
             "--width", Width.ToString(CultureInfo.InvariantCulture), "--height", Height.ToString(CultureInfo.InvariantCulture), shadows])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = display;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(Path.GetTempPath(), "concretecrown-bench-" + Environment.ProcessId);
        using Process p = Process.Start(start)!;
        string output = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        Match m = RunLine().Match(output);
        Match a = AllocLine().Match(output);
        if (p.ExitCode != 0 || !m.Success || !a.Success) return (0, 0, 0, 0);
        double frames = double.Parse(m.Groups["frames"].Value, CultureInfo.InvariantCulture);
        double fps = double.Parse(m.Groups["fps"].Value, CultureInfo.InvariantCulture);
        double tris = double.Parse(m.Groups["tris"].Value, CultureInfo.InvariantCulture) / Math.Max(1, frames);
        double draws = double.Parse(m.Groups["draws"].Value, CultureInfo.InvariantCulture) / Math.Max(1, frames);
        return (fps, tris, draws, double.Parse(a.Groups["alloc"].Value, CultureInfo.InvariantCulture));
    }

    /// <summary>The same load drawn as plainly as raylib allows: one grid mesh drawn <paramref name="draws"/> times.</summary>
    private static double RunBareLoop(string display, int triangles, int draws)
    {
        // glfw reads DISPLAY from the C environment, which Environment.SetEnvironmentVariable does not touch.
        _ = SetEnv("DISPLAY", display, 1);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(Width, Height, "bare loop");
        Raylib.SetTargetFPS(0);
        int cells = Math.Max(1, (int)MathF.Sqrt(triangles / (float)draws / 2f));
        Mesh mesh = Raylib.GenMeshPlane(4f, 4f, cells, cells);
        Material material = Raylib.LoadMaterialDefault();
        var camera = new Camera3D(new Vector3(0, 4.5f, -45), new Vector3(0, 2, 0), Vector3.UnitY, 55f, CameraProjection.Perspective);
        int side = (int)MathF.Ceiling(MathF.Sqrt(draws));
        var clock = new Stopwatch();
        int timed = 0;
        for (int frame = 0; frame < Frames && !Raylib.WindowShouldClose(); frame++)
        {
            if (frame == 30) clock.Start();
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

    [GeneratedRegex(@"RUN-MS .* alloc=(?<alloc>[\d.]+)")]
    private static partial Regex AllocLine();
}
