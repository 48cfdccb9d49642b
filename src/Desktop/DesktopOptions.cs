using System.Globalization;

namespace ConcreteCrown.Desktop;

/// <summary>The command line of the executable.</summary>
internal sealed record DesktopOptions
{
    /// <summary>Stop after this many frames (0: run until the player quits).</summary>
    public int Frames { get; init; }

    /// <summary>Save the last frame as a PNG here (with <see cref="Frames"/>).</summary>
    public string? Screenshot { get; init; }

    /// <summary>The scene to start in; null for the default.</summary>
    public string? Scene { get; init; }

    /// <summary>Fly the camera along the street, or down the city's middle avenue, on its own (benchmarks and screenshots).</summary>
    public bool FlyThrough { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Keep the frame rate uncapped and vsync off, whatever the store says (benchmarks).</summary>
    public bool Unthrottled { get; init; }

    /// <summary>Print the frame count, time and frame rate on exit (benchmarks).</summary>
    public bool Report { get; init; }

    /// <summary>Multisampling off whatever the store says (it is costly on a software renderer).</summary>
    public bool NoMsaa { get; init; }

    /// <summary>Where the main camera stays: at a point, looking at another, whatever would move it (screenshots).</summary>
    public (System.Numerics.Vector3 From, System.Numerics.Vector3 To)? CameraPlacement { get; init; }

    /// <summary>Advance the game by exactly 1/60 s a frame whatever the real time (repeatable screenshots).</summary>
    public bool FixedStep { get; init; }

    /// <summary>Sun shadows forced on or off whatever the store says (null: as stored).</summary>
    public ShadowSetting? Shadows { get; init; }

    /// <summary>Frames run before the report's timing starts (benchmarks: past shader builds, uploads and the compiler's tiering).</summary>
    public int WarmUpFrames { get; init; } = 30;

    /// <summary>A scene to load once the first has drawn a few frames (benchmarks: how long the switch takes).</summary>
    public string? ThenScene { get; init; }

    /// <summary>The 3-D view's size in percent of the window's, whatever the store says (null: as stored).</summary>
    public int? RenderScalePercent { get; init; }

    /// <summary>After the timed frames, make their graphics calls again in a bare loop and report its frame rate (the benchmark's fair reference).</summary>
    public bool Reference { get; init; }

    /// <summary>Go from the main menu into play and back this many times, then quit, reporting the memory after each trip (benchmarks: what the window keeps).</summary>
    public int Trips { get; init; }

    /// <summary>With the report: after the warm-up, what each behaviour, system and drawing step allocated, printed at the end.</summary>
    public bool ProbeAllocations { get; init; }

    /// <summary>On the last frame, draw the interface the plain way and the gathered way and report the pixels that differ (tests).</summary>
    public bool CheckInterface { get; init; }

    /// <summary>Which parts of the frame are drawn (benchmarks: what each costs).</summary>
    public FrameParts Draw { get; init; } = FrameParts.All;

    /// <summary>With the report: after the warm-up, draws and triangles by kind of thing and the 3-D view's overdraw, printed at the end.</summary>
    public bool Census { get; init; }

    public static DesktopOptions Parse(string[] args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                case "--frames": o = o with { Frames = PositiveInt(a, next) }; i++; break;
                case "--screenshot": o = o with { Screenshot = ScreenshotPath(Required(a, next)) }; i++; break;
                case "--scene": o = o with { Scene = Required(a, next) }; i++; break;
                case "--width": o = o with { Width = IntBetween(a, next, MinimumSize, MaximumWidth) }; i++; break;
                case "--height": o = o with { Height = IntBetween(a, next, MinimumSize, MaximumHeight) }; i++; break;
                case "--fly": o = o with { FlyThrough = true }; break;
                case "--unthrottled": o = o with { Unthrottled = true }; break;
                case "--report": o = o with { Report = true }; break;
                case "--fixed-step": o = o with { FixedStep = true }; break;
                case "--no-shadows": o = o with { Shadows = ShadowSetting.Off }; break;
                case "--shadows": o = o with { Shadows = ShadowSetting.On }; break;
                case "--camera": o = o with { CameraPlacement = ParseCamera(Required(a, next)) }; i++; break;
                case "--no-msaa": o = o with { NoMsaa = true }; break;
                case "--warm-up": o = o with { WarmUpFrames = PositiveInt(a, next) }; i++; break;
                case "--render-scale": o = o with { RenderScalePercent = IntBetween(a, next, 50, 100) }; i++; break;
                case "--reference": o = o with { Reference = true }; break;
                case "--then": o = o with { ThenScene = Required(a, next) }; i++; break;
                case "--trips": o = o with { Trips = IntBetween(a, next, 1, MostTrips) }; i++; break;
                case "--check-interface": o = o with { CheckInterface = true }; break;
                case "--no-world": o = o with { Draw = o.Draw & ~FrameParts.World }; break;
                case "--no-interface": o = o with { Draw = o.Draw & ~FrameParts.Interface }; break;
                case "--plain-interface": o = o with { Draw = o.Draw | FrameParts.PlainInterface }; break;
                case "--probe-alloc": o = o with { ProbeAllocations = true, Report = true }; break;
                case "--census": o = o with { Census = true, Report = true }; break;
                default: throw new ArgumentException($"Unknown option '{a}'. Options: --frames N, --screenshot file.png, --scene Name, --width N, --height N, --fly, --unthrottled, --report, --fixed-step, --no-msaa, --shadows, --no-shadows, --camera x,y,z,tx,ty,tz, --warm-up N, --then Scene, --trips N, --reference, --render-scale 50..100, --probe-alloc, --census, --check-interface, --no-world, --no-interface, --plain-interface.");
            }
        }
        if (o.Screenshot is not null && o.Frames == 0) o = o with { Frames = 30 };
        return o;
    }

    /// <summary>Window sizes a display can give; beyond them the window library fails without a word of why.</summary>
    public const int MinimumSize = 160, MaximumWidth = 7680, MaximumHeight = 4320;

    public const int MostTrips = 1000;

    /// <summary>A PNG path in a folder that is there already: the game makes no folders where it is told to.</summary>
    private static string ScreenshotPath(string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new ArgumentException("--screenshot needs a file name, not an empty one.");
        string full;
        try
        {
            full = Path.GetFullPath(value);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new ArgumentException($"--screenshot needs a file name, not '{value}' ({e.Message}).");
        }
        if (Directory.Exists(full)) throw new ArgumentException($"--screenshot needs a file name, and '{value}' is a folder.");
        string? folder = Path.GetDirectoryName(full);
        if (folder is null || !Directory.Exists(folder)) throw new ArgumentException($"--screenshot writes into a folder that is there already, and '{folder}' is not.");
        return full;
    }

    private static (System.Numerics.Vector3, System.Numerics.Vector3) ParseCamera(string value)
    {
        string[] p = value.Split(',');
        var n = new float[6];
        if (p.Length != 6 || !p.Select((t, i) => float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out n[i])).All(ok => ok))
            throw new ArgumentException($"--camera needs six numbers x,y,z,tx,ty,tz, not '{value}'.");
        return (new System.Numerics.Vector3(n[0], n[1], n[2]), new System.Numerics.Vector3(n[3], n[4], n[5]));
    }

    private static string Required(string option, string? value) =>
        value is null || value.StartsWith("--", StringComparison.Ordinal) ? throw new ArgumentException($"{option} needs a value.") : value;

    private static int IntBetween(string option, string? value, int low, int high) =>
        int.TryParse(Required(option, value), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= low && n <= high
            ? n
            : throw new ArgumentException($"{option} needs a whole number from {low} to {high}, not '{value}'.");

    private static int PositiveInt(string option, string? value) =>
        int.TryParse(Required(option, value), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new ArgumentException($"{option} needs a whole number above 0, not '{value}'.");
}
