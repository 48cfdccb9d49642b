using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using ConcreteCrown.Desktop.UI;

namespace ConcreteCrown.Desktop.Tests;

/// <summary>
/// The interface drawn in few draws and sampled the cheap way where that changes nothing: the
/// gathering of quads into draws, and the game's own screens drawn both ways in the window.
/// </summary>
public sealed partial class InterfaceDrawingTests
{
    private const uint Panel = 7, Icon = 8, Text = 9;
    private static readonly Rect Screen = new(0f, 0f, 1280f, 720f);

    [Fact]
    public void Quads_join_an_earlier_draw_of_their_texture_only_past_draws_they_do_not_overlap()
    {
        // Each case: the quads in the order drawn (texture, x, y, size), and the draws expected (texture:quads).
        (string Name, (uint Texture, float X, float Y, float Size)[] Quads, string Draws)[] cases =
        [
            ("two panels with an icon on the first", [(Panel, 0, 0, 100), (Icon, 10, 10, 20), (Panel, 200, 0, 100)], "7:2 8:1"),
            ("a panel under a later panel's icon", [(Panel, 0, 0, 100), (Icon, 10, 10, 20), (Panel, 5, 5, 10)], "7:1 8:1 7:1"),
            ("quads that only touch", [(Panel, 0, 0, 100), (Icon, 100, 0, 50), (Panel, 150, 0, 50)], "7:2 8:1"),
            ("text over text of another size", [(Text, 0, 0, 10), (Icon, 0, 0, 10), (Text, 0, 0, 10)], "9:1 8:1 9:1"),
            ("one texture all along", [(Panel, 0, 0, 10), (Panel, 0, 0, 10), (Panel, 0, 0, 10)], "7:3"),
            ("off the screen and on it", [(Panel, -50, 0, 20), (Panel, 1300, 10, 20), (Icon, 10, 10, 10)], "8:1"),
        ];
        foreach (var (name, quads, expected) in cases)
        {
            var batch = new UiBatch();
            foreach (var (texture, x, y, size) in quads) AddSquare(batch, texture, x, y, size);
            batch.Gather();
            Assert.True(expected == Describe(batch), $"{name}: expected {expected}, drawn {Describe(batch)}");
        }
    }

    [Fact]
    public void A_run_whose_box_covers_a_draw_but_whose_quads_miss_it_still_joins()
    {
        // A nine-slice shadow with its middle drawn in plain colour: the last row and the right edge
        // go back to the first part's draw past the middle they surround but do not cover.
        var batch = new UiBatch();
        AddSquare(batch, Panel, 0, 0, 10);
        AddSquare(batch, Panel, 10, 0, 80);
        AddSquare(batch, Icon, 10, 10, 80);
        AddSquare(batch, Panel, 90, 10, 10);
        AddSquare(batch, Panel, 0, 90, 100);
        batch.Gather();
        Assert.Equal("7:4 8:1", Describe(batch));
        // Within the draw the quads keep the order they were added in.
        UiBatch.Draw draw = batch.Draws[0];
        var xs = new List<float>();
        for (int r = draw.FirstRun; r >= 0; r = batch.Runs[r].Next)
        {
            UiBatch.Run run = batch.Runs[r];
            for (int v = run.FirstVertex; v < run.FirstVertex + run.VertexCount; v += 4) xs.Add(batch.Vertices[v].Position.X + batch.Vertices[v].Position.Y);
        }
        Assert.Equal([0f, 10f, 100f, 90f], xs);
    }

    [Fact]
    public void Clipped_and_unclipped_quads_stay_apart_and_a_clip_cuts_what_can_overlap()
    {
        var batch = new UiBatch();
        var list = new Rect(0f, 0f, 100f, 100f);
        Add(batch, Panel, true, list, Square(0, 0, 50));
        // Reaches over the list's rows, but the rows are cut at the list's edge: no overlap.
        Add(batch, Icon, false, default, Square(100, 0, 50));
        Add(batch, Panel, true, list, Square(60, 0, 200));
        Add(batch, Panel, false, default, Square(400, 0, 10));
        // Wholly outside its clip, or clear: left out.
        Add(batch, Panel, true, list, Square(300, 300, 10));
        Add(batch, Icon, false, default, Square(600, 0, 10, alpha: 0f));
        batch.Gather();
        Assert.Equal("7:2 8:1 7:1", Describe(batch));
        Assert.True(batch.Draws[0].Clipped && !batch.Draws[2].Clipped);
    }

    /// <summary>
    /// The main menu (also in a small window, multisampled), the HUD with a call dialog and with a
    /// vehicle's controls, and the showcase's dialog, settings panel, meters and icons, drawn the
    /// plain way and the gathered way over the same 3-D view.
    /// </summary>
    [DisplayFact]
    public void The_game_s_screens_come_out_pixel_for_pixel_the_same_in_fewer_draws()
    {
        // Each: the scene, how it is run, and whether pictures are shown at or above their size (the cheap sampling applies).
        (string Scene, string[] Args, bool AtSize)[] screens =
        [
            ("MainMenu", ["--frames", "40", "--no-msaa"], true),
            ("UiShowcase", ["--frames", "40", "--no-msaa"], true),
            // The HUD on foot with the phone's incoming call open, and the HUD of a car (its turned needle).
            ("Gameplay", ["--frames", "600", "--fixed-step", "--no-msaa"], true),
            ("Gameplay.Car", ["--frames", "240", "--fixed-step", "--no-msaa"], true),
            // A small window shrinks every picture (mipmaps read), with multisampling on.
            ("MainMenu", ["--frames", "40", "--width", "960", "--height", "540"], false),
        ];
        string artefacts = Path.Combine(AppContext.BaseDirectory, "artefacts");
        Directory.CreateDirectory(artefacts);
        using VirtualDisplay display = VirtualDisplay.Open();
        var failures = new List<string>();
        foreach (var (scene, args, atSize) in screens)
        {
            string data = Path.Combine(Path.GetTempPath(), $"concretecrown-interface-test-{Environment.ProcessId}-{scene}");
            SeededProfile.WithoutAds(data);
            string shot = Path.Combine(artefacts, $"interface-{scene}-{(atSize ? "1280" : "960")}.png");
            (int exit, string output) = WindowTests.RunGame(display, data, 90, ["--scene", scene, .. args, "--check-interface", "--screenshot", shot]);
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
            Match m = CheckLine().Match(output);
            if (exit != 0 || !m.Success)
            {
                failures.Add($"{scene}: the game exited with {exit} and no check line:\n{output}");
                continue;
            }
            int Number(string name) => int.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
            if (Number("differing") != 0) failures.Add($"{scene}: {Number("differing")} pixels differ (by up to {Number("worst")}); the plain picture is beside {shot}");
            if (Number("draws") > Number("plain")) failures.Add($"{scene}: {Number("draws")} draws gathered against {Number("plain")} plain");
            // The cheap sampling was used where it applies: shown at or above size without mipmaps, and some in plain colour.
            if (atSize && (Number("flat") == 0 || Number("colour") == 0)) failures.Add($"{scene}: nothing was sampled the cheap way ({m.Value})");
            if (!atSize && Number("flat") > 0) failures.Add($"{scene}: shrunk pictures were sampled without their mipmaps ({m.Value})");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }

    private static void AddSquare(UiBatch batch, uint texture, float x, float y, float size) => Add(batch, texture, false, default, Square(x, y, size));

    private static void Add(UiBatch batch, uint texture, bool clipped, Rect clip, UiVertex[] q) => batch.Add(texture, clipped, clip, Screen, q[0], q[1], q[2], q[3]);

    private static UiVertex[] Square(float x, float y, float size, float alpha = 1f)
    {
        var colour = new Color(1f, 1f, 1f, alpha);
        return
        [
            new UiVertex { Position = new Vector2(x, y), Color = colour },
            new UiVertex { Position = new Vector2(x, y + size), Color = colour },
            new UiVertex { Position = new Vector2(x + size, y + size), Color = colour },
            new UiVertex { Position = new Vector2(x + size, y), Color = colour },
        ];
    }

    private static string Describe(UiBatch batch) => string.Join(' ', batch.Draws.ToArray().Select(d => $"{d.Texture}:{d.Quads}"));

    [GeneratedRegex(@"RUN-INTERFACE-CHECK differing=(?<differing>\d+) worst=(?<worst>\d+) plain-draws=(?<plain>\d+) draws=(?<draws>\d+) mipmapped=\d+ flat=(?<flat>\d+) colour=(?<colour>\d+) hidden=\d+")]
    private static partial Regex CheckLine();
}
