/*
 * Starts the built game as a child process on an X display, with its own data folder, and judges
 * it by its exit code, its printed lines and its screenshots. RunGame does the starting,
 * collecting and timing out; each windowed test opens the display first, seeds a profile where ads
 * would get in the way, and checks the exit code before anything else so that a failure shows the
 * game's output. The picture checks count coarse colours rather than compare with a stored image.
 * The two command-line tests need no display: they call DesktopGame.Run in the test's own process
 * and capture Console.Error.
 */
using System.Diagnostics;

namespace ConcreteCrown.Desktop.Tests;

/// <summary>
/// Runs the built game as a child process (raylib keeps global state, so one window per process)
/// on a virtual display, has it draw some frames and save a screenshot, and checks the picture.
/// </summary>
public sealed class WindowTests
{
    /// <summary>
    /// The one run here with --shadows, so the shader messages checked for below also cover drawing
    /// with shadows.
    /// </summary>
    [DisplayFact]
    public void The_game_opens_its_window_draws_the_street_and_closes_cleanly() =>
        AssertDrawsARealPicture("window-street.png", skyAbove: true, "--scene", "Street", "--shadows");

    [DisplayFact]
    public void The_generated_city_is_drawn_from_above() =>
        AssertDrawsARealPicture("window-city.png", skyAbove: true, "--scene", "CityPreview");

    /// <summary>
    /// No --scene is passed, so the game chooses where it starts. The sky check is off because a
    /// menu need not be bluer at its top.
    /// </summary>
    [DisplayFact]
    public void The_game_starts_on_its_main_menu() =>
        AssertDrawsARealPicture("window-main-menu.png", skyAbove: false);

    /// <summary>Runs the game on a virtual display until it saves a screenshot, then checks the picture is a drawn scene.</summary>
    private static void AssertDrawsARealPicture(string shotName, bool skyAbove, params string[] sceneArgs)
    {
        string artefacts = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(artefacts);
        string shot = Path.Combine(artefacts, shotName);
        // A picture left by an earlier run would satisfy the File.Exists check below even if this
        // run wrote none. Deleting a file that is not there does nothing.
        File.Delete(shot);
        // The process id and the picture's name keep this folder apart from those of other test
        // runs and of the other tests.
        string data = Path.Combine(Path.GetTempPath(), "concretecrown-window-test-" + Environment.ProcessId + "-" + Path.GetFileNameWithoutExtension(shotName));

        using VirtualDisplay display = VirtualDisplay.Open();
        (int exit, string output) = RunGame(display, data, [.. sceneArgs, "--frames", "40", "--no-msaa", "--screenshot", shot]);

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        Assert.True(File.Exists(shot), $"No screenshot was written.\n{output}");
        // Every variant of the surface shader the frames needed was built by the driver.
        Assert.DoesNotContain("Compile error", output);
        Assert.DoesNotContain("could not build", output);
        PngImage image = PngImage.Read(shot);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        var colours = new Dictionary<int, int>();
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < image.Width; x += 2)
            {
                var (r, g, b, _) = image[x, y];
                // Keeps the top six bits of each channel, so shades less than four steps apart
                // mostly count as one colour: (255, 128, 7) becomes 63, 32 and 1, packed as
                // 260097.
                int key = (r >> 2) << 12 | (g >> 2) << 6 | (b >> 2);
                colours[key] = colours.GetValueOrDefault(key) + 1;
            }
        }
        // Every second pixel both ways, as in the loops: 640 by 360 makes 230400 samples, so no
        // colour may reach 76800 of them.
        int samples = image.Width / 2 * (image.Height / 2);
        Assert.True(colours.Count > 400, $"Only {colours.Count} distinct colours: not a drawn scene.");
        Assert.True(colours.Values.Max() < samples / 3, "One colour covers a third of the picture: a flat fill, not a scene.");
        // Sky above, ground below: the top rows are bluer than the bottom ones.
        if (skyAbove) Assert.True(Average(image, 0, 60).B > Average(image, 660, 720).B, "The sky is not above the ground.");
        // Reached only when every check has passed, so a failed run keeps its data. The folder is
        // the game's to make, hence the look first.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [DisplayFact]
    public void Going_into_play_and_back_leaves_nothing_of_the_played_scene_on_the_gpu()
    {
        string data = Path.Combine(Path.GetTempPath(), "concretecrown-window-test-" + Environment.ProcessId + "-trips");
        // Must come before the game starts, which finds its profile through XDG_DATA_HOME.
        SeededProfile.WithoutAds(data);
        using VirtualDisplay display = VirtualDisplay.Open();
        (int exit, string output) = RunGame(display, data, timeoutSeconds: 150, "--trips", "2", "--no-msaa", "--unthrottled");

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        // Trimmed before the prefix is tested, so line endings and indents do not matter; the
        // game's other output is dropped.
        string[] trips = [.. output.Split('\n').Select(l => l.Trim()).Where(l => l.StartsWith("RUN-TRIP ", StringComparison.Ordinal))];
        Assert.True(trips.Length == 2, $"Two trips were to be reported:\n{output}");
        // Back on the menu after the second trip, the renderers hold what they held after the first:
        // the meshes, pictures, merged groups and minimap targets of the played scene went with it.
        foreach (string held in new[] { "meshes", "textures", "groups", "targets" })
        {
            // The second trip is compared with the first, not with zero, because the menu and
            // whatever is kept after a first visit may rightly hold something.
            Assert.True(Count(trips[0], held) == Count(trips[1], held), $"{held}: {Count(trips[0], held)} after the first trip, {Count(trips[1], held)} after the second");
        }
        // Equal counts would also pass if each trip held the same leftovers, so for these two
        // kinds the number itself must be zero.
        Assert.Equal(0, Count(trips[1], "targets"));
        Assert.Equal(0, Count(trips[1], "pictures"));
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);

        // Reads one name=number field: from "meshes=120" it takes 120. Single throws when the
        // field is missing or there twice, so renaming it in the game's report breaks this test.
        static int Count(string trip, string name) =>
            int.Parse(trip.Split(' ').Single(p => p.StartsWith(name + "=", StringComparison.Ordinal))[(name.Length + 1)..], System.Globalization.CultureInfo.InvariantCulture);
    }

    [DisplayFact]
    public void From_the_menu_the_gameplay_scene_is_made_ready_under_the_loading_panel_so_its_first_shown_frame_has_all_it_shows()
    {
        string artefacts = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(artefacts);
        string shot = Path.Combine(artefacts, "window-first-shown.png");
        File.Delete(shot);
        string data = Path.Combine(Path.GetTempPath(), "concretecrown-window-test-" + Environment.ProcessId + "-readied");
        SeededProfile.WithoutAds(data);
        using VirtualDisplay display = VirtualDisplay.Open();
        // The play button's way in: the loading panel, then the gameplay scene switched in under it.
        (int exit, string output) = RunGame(display, data, timeoutSeconds: 120, "--then", "Gameplay", "--frames", "150", "--report", "--unthrottled", "--no-msaa", "--screenshot", shot);

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        // Single fails when the switch is reported twice as well as when it is not reported at
        // all. The trim lets the EndsWith below see the true end of the line.
        string line = Assert.Single(output.Split('\n'), l => l.StartsWith("RUN-SWITCH scene=Gameplay", StringComparison.Ordinal)).Trim();
        // Its meshes, pictures and merged groups copied, and the minimap's picture of the city whole, before the panel went.
        Assert.True(line.EndsWith(" ready=1", StringComparison.Ordinal), line);
        // Being reported ready is not enough: the saved frame must also show the city on the
        // minimap.
        AssertCityOnMinimap(PngImage.Read(shot));
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    [DisplayFact]
    public void The_minimap_shows_the_city_from_a_picture_drawn_once_a_few_tiles_a_frame()
    {
        string artefacts = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(artefacts);
        string shot = Path.Combine(artefacts, "window-minimap.png");
        File.Delete(shot);
        string data = Path.Combine(Path.GetTempPath(), "concretecrown-window-test-" + Environment.ProcessId + "-minimap");
        SeededProfile.WithoutAds(data);
        using VirtualDisplay display = VirtualDisplay.Open();
        (int exit, string output) = RunGame(display, data, timeoutSeconds: 120, "--scene", "Gameplay", "--frames", "240", "--render-scale", "50", "--no-msaa", "--screenshot", shot);

        Assert.True(exit == 0, $"The game exited with {exit}:\n{output}");
        string drawn = Assert.Single(output.Split('\n'), l => l.Contains("The map's picture of City is drawn", StringComparison.Ordinal));
        // Takes the word after " over ", so a line ending "over 12 frames" gives 12. The wording
        // of the game's message is thus part of what this test relies on.
        int frames = int.Parse(drawn.Split(" over ")[1].Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(frames > 1, $"The whole picture was drawn in one frame: {drawn}");
        AssertCityOnMinimap(PngImage.Read(shot));
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    /// <summary>The minimap's frame, top right: streets, pavements and roofs, not one flat fill.</summary>
    private static void AssertCityOnMinimap(PngImage image)
    {
        // The fixed rectangle fits a 1280 by 720 picture only. Every second pixel of it gives 88
        // columns by 85 rows, 7480 samples.
        var colours = new Dictionary<int, int>();
        for (int y = 30; y < 200; y += 2)
        {
            for (int x = 1075; x < 1250; x += 2)
            {
                var (r, g, b, _) = image[x, y];
                // Five bits a channel, coarser than for the whole window, so slight shading does
                // not pass for variety in so small an area.
                int key = (r >> 3) << 10 | (g >> 3) << 5 | (b >> 3);
                colours[key] = colours.GetValueOrDefault(key) + 1;
            }
        }
        int samples = colours.Values.Sum();
        Assert.True(colours.Count > 20, $"The minimap holds only {colours.Count} colours.");
        // One colour may cover much of a map, such as its ground, so the limit is 70 percent here
        // and not the third used for a whole scene.
        Assert.True(colours.Values.Max() < samples * 0.7, "One colour fills the minimap: the city is not on it.");
    }

    [Fact]
    public void A_bad_command_line_is_refused_with_a_reason_before_any_window_opens()
    {
        var error = new StringWriter();
        TextWriter old = Console.Error;
        Console.SetError(error);
        try
        {
            // "many" is no number, so Run must return 2 instead of starting. It runs in this
            // process, and the test needs no display for that reason.
            Assert.Equal(2, DesktopGame.Run(["--frames", "many"]));
        }
        finally
        {
            // Console.Error belongs to the whole process, so it is put back even when the check
            // fails.
            Console.SetError(old);
        }
        Assert.Contains("--frames", error.ToString());
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_the_whole_list_of_scenes_and_no_window()
    {
        // This run is in the test's own process, so the data folder is redirected through the
        // process's environment and not through a child's start settings.
        string data = Directory.CreateTempSubdirectory("concretecrown-scene-name-").FullName;
        string? oldData = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var error = new StringWriter();
        TextWriter old = Console.Error;
        Console.SetError(error);
        try
        {
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", data);
            Assert.Equal(2, DesktopGame.Run(["--scene", "Nowhere"]));
        }
        finally
        {
            Console.SetError(old);
            // When the variable was not set before, oldData is null and this removes it again.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", oldData);
            Directory.Delete(data, recursive: true);
        }
        // Lines that start with '[' are left out before counting, so the refusal must be the only
        // other line written to the error stream.
        string[] lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith('[')).ToArray();
        string line = Assert.Single(lines);
        Assert.Contains("'Nowhere'", line);
        // Renaming or removing one of these scenes fails the test; a newly added scene is checked
        // only once it is listed here.
        foreach (string scene in new[] { "MainMenu", "Gameplay", "Street", "Showcase", "CityPreview", "UiShowcase", "CombatTest", "VehicleTest" })
        {
            Assert.Contains(scene, line);
        }
    }

    /// <summary>
    /// Averages each channel over rows fromRow up to but not including toRow, taking every fourth
    /// column. An empty range would divide by zero and give NaN, for which the sky comparison is
    /// false.
    /// </summary>
    private static (double R, double G, double B) Average(PngImage image, int fromRow, int toRow)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = fromRow; y < toRow; y++)
        {
            for (int x = 0; x < image.Width; x += 4)
            {
                var p = image[x, y];
                r += p.R;
                g += p.G;
                b += p.B;
                n++;
            }
        }
        return (r / n, g / n, b / n);
    }

    /// <summary>
    /// The usual limit of 45 seconds; tests that play longer name timeoutSeconds and so reach the
    /// overload below.
    /// </summary>
    private static (int Exit, string Output) RunGame(VirtualDisplay display, string dataHome, params string[] args) => RunGame(display, dataHome, 45, args);

    internal static (int Exit, string Output) RunGame(VirtualDisplay display, string dataHome, int timeoutSeconds, params string[] args)
    {
        string game = Path.Combine(AppContext.BaseDirectory, "ConcreteCrown.dll");
        Assert.True(File.Exists(game), $"The game was not built next to the tests ({game}).");
        // The arguments go over as a list, so paths with spaces need no quoting.
        var start = new ProcessStartInfo(DotnetHost(), [game, .. args])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.Environment["DISPLAY"] = display.Name;
        // Its own data folder, so the test never touches the player's saved profile.
        start.Environment["XDG_DATA_HOME"] = dataHome;
        using Process p = Process.Start(start)!;
        var output = new System.Text.StringBuilder();
        // The two streams are handled on background threads, possibly at once, and StringBuilder
        // is not made for that, hence the lock.
        p.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        // Both pipes must be drained while the game runs: a full one would block the game's next
        // write, and the wait below would then run out.
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            // The exit code of -1 fails the callers' check for 0, and their message then shows the
            // timeout along with the output so far.
            p.Kill(entireProcessTree: true);
            return (-1, $"The game did not finish within {timeoutSeconds} seconds.\n" + output);
        }
        // The timed wait can return before the last lines have been handled; the wait without a
        // limit also waits for the end of both streams, and the tests read lines printed just
        // before exit.
        p.WaitForExit();
        return (p.ExitCode, output.ToString());
    }

    /// <summary>
    /// Tries the host named by DOTNET_HOST_PATH, then the one in the DOTNET_ROOT folder, each only
    /// if the file exists, and otherwise leaves "dotnet" to be found on the PATH.
    /// </summary>
    internal static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root) && File.Exists(Path.Combine(root, "dotnet"))) return Path.Combine(root, "dotnet");
        return "dotnet";
    }
}
