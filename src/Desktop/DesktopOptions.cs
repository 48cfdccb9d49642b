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

    /// <summary>Fly the camera along the street on its own (benchmarks and screenshots).</summary>
    public bool FlyThrough { get; init; }

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Keep the frame rate uncapped and vsync off, whatever the store says (benchmarks).</summary>
    public bool Unthrottled { get; init; }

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
                case "--screenshot": o = o with { Screenshot = Required(a, next) }; i++; break;
                case "--scene": o = o with { Scene = Required(a, next) }; i++; break;
                case "--width": o = o with { Width = PositiveInt(a, next) }; i++; break;
                case "--height": o = o with { Height = PositiveInt(a, next) }; i++; break;
                case "--fly": o = o with { FlyThrough = true }; break;
                case "--unthrottled": o = o with { Unthrottled = true }; break;
                default: throw new ArgumentException($"Unknown option '{a}'. Options: --frames N, --screenshot file.png, --scene Name, --width N, --height N, --fly, --unthrottled.");
            }
        }
        if (o.Screenshot is not null && o.Frames == 0) o = o with { Frames = 30 };
        return o;
    }

    private static string Required(string option, string? value) =>
        value is null || value.StartsWith("--", StringComparison.Ordinal) ? throw new ArgumentException($"{option} needs a value.") : value;

    private static int PositiveInt(string option, string? value) =>
        int.TryParse(Required(option, value), NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0
            ? n
            : throw new ArgumentException($"{option} needs a whole number above 0, not '{value}'.");
}
