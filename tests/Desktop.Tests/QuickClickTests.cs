using System.Diagnostics;

namespace ConcreteCrown.Desktop.Tests;

/// <summary>
/// Plays the built game in a window with clicks as quick as a touchpad's tap (press and release
/// sent back to back, both between two frames) and watches the screen for each to take effect.
/// </summary>
public sealed class QuickClickTests
{
    // Where things are on the 1280×720 screen.
    private static readonly (int X, int Y) PlayButton = (190, 205), PlayButtonBody = (330, 182);
    private static readonly (int X, int Y) CharactersButton = (170, 337), NextCharacter = (1044, 360), BackButton = (52, 52);
    private const int PageDotsRow = 673, DotSpacing = 30;
    private static readonly (int X, int Y) CallerYes = (930, 470);
    private static readonly (int X, int Y, int W, int H) AmmoCount = (1110, 640, 140, 40);

    [PlayableDisplayFact]
    public void Quick_clicks_work_on_the_menu_the_shop_a_dialog_and_the_gun()
    {
        string frames = Directory.CreateTempSubdirectory("concretecrown-screen-").FullName;
        string data = Directory.CreateTempSubdirectory("concretecrown-quick-click-").FullName;
        SeededProfile.WithoutAds(data);
        using VirtualDisplay display = VirtualDisplay.Open(frames);
        var screen = new LiveScreen(Path.Combine(frames, "Xvfb_screen0"));
        using var game = new GameRun(display, data);
        try
        {
            game.WaitFor("the main menu", 90, () => IsPlayYellow(screen.Grab()));
            Thread.Sleep(1000);

            // A menu button opens its page; in the shop, one quick click turns one page and a quick double click two.
            Click(display, CharactersButton);
            game.WaitFor("the characters page", 10, () => SelectedDot(screen.Grab()) >= 0);
            // Pages fade in; a click before the page takes the pointer is no test of quick clicks.
            Thread.Sleep(1000);
            int first = SelectedDot(screen.Grab());
            Click(display, NextCharacter);
            game.WaitFor("the next character", 5, () => SelectedDot(screen.Grab()) > first);
            Thread.Sleep(1000);
            int second = SelectedDot(screen.Grab());
            Xdotool(display, "click", "--repeat", "2", "--delay", "80", "1");
            Assert.InRange(second - first, DotSpacing - 8, DotSpacing + 8);
            game.WaitFor($"two pages on from the dot at {second}", 5, () => Math.Abs(SelectedDot(screen.Grab()) - second - 2 * DotSpacing) <= 8, () => $"the dot at {SelectedDot(screen.Grab())}");
            Click(display, BackButton);
            game.WaitFor("the main page again", 10, () => IsPlayYellow(screen.Grab()));
            Thread.Sleep(1000);

            Click(display, PlayButton);
            game.WaitFor("the menu to give way to play", 30, () => !IsPlayYellow(screen.Grab()));

            // The phone rings soon after play starts; a quick YES hangs up.
            game.WaitFor("the phone to ring", 90, () => IsCallerYesShown(screen.Grab()));
            Thread.Sleep(500);
            Click(display, CallerYes);
            game.WaitFor("the call to end", 5, () => !IsCallerYesShown(screen.Grab()));

            // A quick click in the world fires the gun: the count of rounds changes.
            Thread.Sleep(500);
            byte[] before = screen.Grab().Region(AmmoCount.X, AmmoCount.Y, AmmoCount.W, AmmoCount.H);
            Click(display, (640, 300));
            game.WaitFor("a shot", 5, () => !screen.Grab().Region(AmmoCount.X, AmmoCount.Y, AmmoCount.W, AmmoCount.H).AsSpan().SequenceEqual(before));
        }
        finally
        {
            Directory.Delete(frames, recursive: true);
        }
        game.Stop();
        Directory.Delete(data, recursive: true);
    }

    private static bool IsPlayYellow(LiveScreen s)
    {
        var (r, g, b) = s[PlayButtonBody.X, PlayButtonBody.Y];
        return r > 180 && g > 120 && b < 90;
    }

    private static bool IsCallerYesShown(LiveScreen s)
    {
        var (r, g, b) = s[CallerYes.X, CallerYes.Y];
        return g > 150 && r < 120 && b < 150;
    }

    /// <summary>Where the shop's bright page dot is (its x on the screen), or -1 when no dot shows.</summary>
    private static int SelectedDot(LiveScreen s)
    {
        for (int x = 600; x < 1000; x++)
        {
            var (r, g, b) = s[x, PageDotsRow];
            if (r > 235 && g > 235 && b > 235) return x;
        }
        return -1;
    }

    /// <summary>Moves there, lets the hover settle, then a click with no wait between press and release.</summary>
    private static void Click(VirtualDisplay display, (int X, int Y) at)
    {
        Xdotool(display, "mousemove", at.X.ToString(), at.Y.ToString());
        Thread.Sleep(300);
        Xdotool(display, "click", "1");
    }

    private static void Xdotool(VirtualDisplay display, params string[] args)
    {
        var start = new ProcessStartInfo(VirtualDisplay.FindTool("xdotool")!, args) { UseShellExecute = false };
        start.Environment["DISPLAY"] = display.Name;
        using Process p = Process.Start(start)!;
        Assert.True(p.WaitForExit(10_000), "xdotool did not finish.");
    }

    /// <summary>The game running on the display with a data folder of its own, its output kept for failure messages.</summary>
    private sealed class GameRun : IDisposable
    {
        private readonly Process process;
        private readonly System.Text.StringBuilder output = new();

        public GameRun(VirtualDisplay display, string dataHome)
        {
            string game = Path.Combine(AppContext.BaseDirectory, "ConcreteCrown.dll");
            Assert.True(File.Exists(game), $"The game was not built next to the tests ({game}).");
            var start = new ProcessStartInfo(WindowTests.DotnetHost(), [game, "--no-msaa"])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
                WorkingDirectory = AppContext.BaseDirectory,
            };
            start.Environment["DISPLAY"] = display.Name;
            start.Environment["XDG_DATA_HOME"] = dataHome;
            process = Process.Start(start)!;
            process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public void WaitFor(string what, double seconds, Func<bool> seen, Func<string>? lastSeen = null)
        {
            var clock = Stopwatch.StartNew();
            while (clock.Elapsed.TotalSeconds < seconds)
            {
                if (process.HasExited) Assert.Fail($"The game exited ({process.ExitCode}) while waiting for {what}:\n{Output}");
                if (seen()) return;
                Thread.Sleep(50);
            }
            Assert.Fail($"Waited {seconds} s for {what}, in vain{(lastSeen is null ? "" : $" (seen: {lastSeen()})")}.\n{Output}");
        }

        public void Stop()
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }

        public void Dispose()
        {
            Stop();
            process.Dispose();
        }

        private string Output
        {
            get
            {
                lock (output) return output.ToString();
            }
        }
    }
}
