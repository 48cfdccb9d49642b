using System.Diagnostics;

namespace ConcreteCrown.Desktop.Tests;

/// <summary>When the automatic sun-shadow choice falls, told frame by frame what the window showed and when.</summary>
public sealed class AutoShadowChoiceTests
{
    // Each run: "S n @fps" frames shown at that rate, "H n" frames under a loading screen (at 20 per second).
    // Expected: the frame (counted from 1 over the whole story) the choice falls on, the rate it is
    // made from (0 for none), and whether that frame is one a loading screen hides.
    [Theory]
    [InlineData("a long look at the menu: judged on its own frames", "S 200 @40", 120, 40, false)]
    [InlineData("a quick player: the menu's frames are judged as the loading screen comes up, hidden by it", "S 80 @40; H 20; S 200 @70", 81, 40, true)]
    [InlineData("a very quick player: too few menu frames, so the gameplay scene's own decide, after its warm-up", "S 50 @90; H 20; S 200 @45", 190, 45, false)]
    [InlineData("the frames under the screen never count, however many", "S 20 @90; H 300", 0, 0, false)]
    [InlineData("a second trip changes nothing once chosen", "S 200 @40; H 20; S 200 @90", 120, 40, false)]
    public void The_choice_falls_once_on_frames_the_player_saw_and_out_of_sight_when_a_loading_screen_interrupts_the_menus(string story, string runs, int decidedOn, double fps, bool underScreen)
    {
        _ = story;
        var choice = new AutoShadowChoice();
        long now = 0;
        int frame = 0, fellOn = 0;
        double fellAt = 0;
        bool fellHidden = false;
        foreach (string run in runs.Split(';', StringSplitOptions.TrimEntries))
        {
            string[] p = run.Split(' ');
            bool shown = p[0] == "S";
            int count = int.Parse(p[1], System.Globalization.CultureInfo.InvariantCulture);
            double rate = shown ? double.Parse(p[2][1..], System.Globalization.CultureInfo.InvariantCulture) : 20;
            for (int i = 0; i < count; i++)
            {
                now += (long)(Stopwatch.Frequency / rate);
                frame++;
                if (choice.AfterFrame(shown, now) is not double decided) continue;
                Assert.True(fellOn == 0, $"chosen a second time on frame {frame}");
                (fellOn, fellAt, fellHidden) = (frame, decided, !shown);
            }
        }

        Assert.Equal(decidedOn, fellOn);
        Assert.Equal(fps, fellAt, 1);
        Assert.Equal(underScreen, fellHidden);
    }
}
