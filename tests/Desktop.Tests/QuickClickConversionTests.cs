namespace ConcreteCrown.Desktop.Tests;

/// <summary>How the desktop input backend turns polled button states and the server's click counts into presses and releases.</summary>
public sealed class QuickClickConversionTests
{
    // Each frame: H (held) or - (up), then the whole clicks the state did not show; then what the engine should see.
    [Theory]
    [InlineData("a click between frames: press, then release on the next frame", "-0 -1 -0 -0", "_ D U _")]
    [InlineData("a held press is unchanged", "-0 H0 H0 H0 -0", "_ D _ _ U")]
    [InlineData("a quick double click counts twice", "-0 -2 -0 -0 -0", "_ D U D U")]
    [InlineData("a press held again as the quick click's release falls due", "-1 H0 H0 -0", "D UD _ U")]
    [InlineData("a double click over a slow frame that ends in the second press", "-0 H1 H0 -0", "_ D UD U")]
    [InlineData("a double click whose second press the frames saw only held, then up", "-0 H1 -0 -0 -0", "_ D U D U")]
    [InlineData("nothing at all", "-0 -0", "_ _")]
    public void Clicks_too_quick_to_be_seen_held_become_a_press_and_a_release(string story, string frames, string expected)
    {
        _ = story;
        var edges = new ButtonEdges(1);
        string[] f = frames.Split(' ');
        string[] seen = new string[f.Length];
        for (int i = 0; i < f.Length; i++)
        {
            ButtonEdge edge = edges.Poll(0, f[i][0] == 'H', f[i][1] - '0');
            seen[i] = edge switch { ButtonEdge.Down => "D", ButtonEdge.Up => "U", ButtonEdge.UpThenDown => "UD", _ => "_" };
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    // The server's presses and releases between two frames, less what the held state shows itself.
    [Theory]
    [InlineData(false, false, 1, 1, 1)] // pressed and released between frames
    [InlineData(false, true, 1, 0, 0)] // an ordinary press
    [InlineData(true, false, 0, 1, 0)] // an ordinary release
    [InlineData(false, true, 2, 1, 1)] // a quick click, then a press held
    [InlineData(true, false, 1, 2, 1)] // released, clicked again quickly
    [InlineData(false, false, 1, 0, 0)] // a press the window has not seen yet
    [InlineData(false, false, 2, 2, 2)]
    public void Clicks_the_state_cannot_show_are_counted_from_the_servers_events(bool before, bool now, int presses, int releases, int unseen) =>
        Assert.Equal(unseen, RaylibInputBackend.UnseenClicks(before, now, presses, releases));
}
