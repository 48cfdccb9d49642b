/*
 * Checks the rectangles that layout groups give their children, and how labels wrap and size their
 * text. The group tests build a small tree on a UiFixture, step the host so that the layout runs,
 * and compare canvas rectangles, whose y grows upwards. The label tests swap the shared
 * TextMeasurer.Current for a fixed-width one, and put an ApproximateTextMeasurer back in a finally
 * block so that other tests do not measure with it.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.UI;

public sealed class LayoutTests
{
    [Fact]
    public void A_vertical_group_stacks_children_with_padding_spacing_and_alignment()
    {
        using var f = new UiFixture();
        RectTransform panel = UiFixture.Box("Panel", f.Root, new Vector2(100f, 100f), new Vector2(300f, 500f), Vector2.Zero);
        // With the pivot at its lower left corner, the position (100, 100) is that corner.
        panel.Pivot = Vector2.Zero;
        VerticalLayoutGroup v = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        v.Padding = new Padding(10f, 20f, 30f, 40f);
        v.Spacing = 5f;
        v.ChildAlignment = TextAnchor.UpperCenter;
        RectTransform a = UiFixture.Box("A", panel, Vector2.Zero, new Vector2(100f, 50f));
        RectTransform hidden = UiFixture.Box("Hidden", panel, Vector2.Zero, new Vector2(100f, 50f));
        // An inactive child takes neither room nor spacing; if it did, B would sit 55 lower.
        hidden.GameObject.SetActive(false);
        RectTransform b = UiFixture.Box("B", panel, Vector2.Zero, new Vector2(200f, 60f));
        f.Host.Step();

        // The panel spans x 100..400 and y 100..600; the content area is x 110..380, from y 570 down.
        Assert.Equal(new Rect(195f, 520f, 100f, 50f), a.CanvasRect);
        // Centred on x 245, the middle of 110..380, so it starts at 245 − 100 = 145; its bottom is
        // A's 520 less 5 of spacing and its own 60.
        Assert.Equal(new Rect(145f, 455f, 200f, 60f), b.CanvasRect);
    }

    [Fact]
    public void A_horizontal_group_that_controls_size_shares_the_width()
    {
        using var f = new UiFixture();
        RectTransform bar = UiFixture.Box("Bar", f.Root, new Vector2(0f, 0f), new Vector2(430f, 80f), Vector2.Zero);
        bar.Pivot = Vector2.Zero;
        HorizontalLayoutGroup h = bar.GameObject.AddComponent<HorizontalLayoutGroup>();
        h.Spacing = 10f;
        h.Padding = Padding.All(5f);
        h.ChildControlWidth = true;
        h.ChildControlHeight = true;
        var items = new List<RectTransform>();
        for (int i = 0; i < 3; i++) items.Add(UiFixture.Box($"I{i}", bar, Vector2.Zero, new Vector2(40f, 10f)));
        // The other two items have no LayoutElement and still take one share each, so this one
        // gets 140 of the spare 280 and they get 70.
        items[2].GameObject.AddComponent<LayoutElement>().FlexibleWidth = 2f;
        f.Host.Step();

        // 420 wide inside the padding, 20 of spacing; 40 each preferred, 280 spare shared 1:1:2.
        Assert.Equal(new Rect(5f, 5f, 110f, 70f), items[0].CanvasRect);
        Assert.Equal(new Rect(125f, 5f, 110f, 70f), items[1].CanvasRect);
        // Starts at 5 + 110 + 10 + 110 + 10 = 245 and ends at 425, which leaves the right padding
        // of 5.
        Assert.Equal(new Rect(245f, 5f, 180f, 70f), items[2].CanvasRect);
    }

    [Fact]
    public void A_grid_fills_rows_and_grows_to_fit_its_cells()
    {
        using var f = new UiFixture();
        RectTransform grid = RectTransform.Create("Grid", f.Root);
        grid.AnchorMin = new Vector2(0f, 1f);
        grid.AnchorMax = new Vector2(0f, 1f);
        // Anchored and pivoted at the top left, so the grid grows downwards when it fits its
        // height to the cells.
        grid.Pivot = new Vector2(0f, 1f);
        grid.SizeDelta = new Vector2(350f, 10f);
        GridLayoutGroup g = grid.GameObject.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100f, 80f);
        g.Spacing = new Vector2(10f, 20f);
        g.FitToContent = true;
        var cells = new List<RectTransform>();
        for (int i = 0; i < 7; i++) cells.Add(UiFixture.Box($"C{i}", grid, Vector2.Zero, new Vector2(1f, 1f)));
        f.Host.Step();

        // Three columns need 320 of the 350 and a fourth would need 430; seven cells then take
        // three rows, 3 × 80 + 2 × 20 = 280 high.
        Assert.Equal((3, 3), g.Cells);
        Assert.Equal(280f, grid.Rect.Height, 3);
        Assert.Equal(new Rect(110f, 640f, 100f, 80f), cells[1].CanvasRect);
        // The seventh cell opens the third row: from the canvas top at 720, down two rows of 100
        // and its own 80.
        Assert.Equal(new Rect(0f, 440f, 100f, 80f), cells[6].CanvasRect);
    }

    [Fact]
    public void Labels_wrap_at_spaces_and_break_words_longer_than_a_line()
    {
        using var f = new UiFixture();
        TextMeasurer.Current = new MonoMeasurer();
        try
        {
            Label label = UiFixture.Box("L", f.Root, Vector2.Zero, new Vector2(100f, 200f)).GameObject.AddComponent<Label>();
            label.FontSize = 10f; // every character 10 wide: 10 to a line
            label.Text = "mission point abcdefghijklmno\nend";
            // "mission point" is 13 characters and breaks at its space; the 15-letter word has no
            // space and is cut after 10.
            Assert.Equal(["mission", "point", "abcdefghij", "klmno", "end"], Enumerable.Range(0, label.LineCount).Select(label.GetLine));

            label.Wrap = false;
            // Without wrapping only the newline in the text starts a new line.
            Assert.Equal(2, label.LineCount);
        }
        finally
        {
            TextMeasurer.Current = new ApproximateTextMeasurer();
        }
    }

    [Theory]
    [InlineData("Pause", 40f)]
    // 15 units: 13 characters a line, three lines of 15 fill the 45 exactly.
    [InlineData("Do you really want to leave the mission?", 15f)]
    public void Best_fit_picks_the_largest_size_that_fits(string text, float expected)
    {
        using var f = new UiFixture();
        TextMeasurer.Current = new MonoMeasurer();
        try
        {
            Label label = UiFixture.Box("L", f.Root, Vector2.Zero, new Vector2(200f, 45f)).GameObject.AddComponent<Label>();
            label.BestFit = true;
            label.MinSize = 8f;
            label.MaxSize = 40f;
            label.Text = text;
            // "Pause" at 40 is exactly 5 × 40 = 200 wide, and MaxSize stops it there. The longer
            // text fails at 16, where even three lines would be 48 high.
            Assert.Equal(expected, label.EffectiveFontSize);
            Assert.True(label.PreferredHeight <= 45f);
        }
        finally
        {
            TextMeasurer.Current = new ApproximateTextMeasurer();
        }
    }

    /// <summary>Every character one em wide and lines one em apart, so wrapping is easy to reason about.</summary>
    private sealed class MonoMeasurer : ITextMeasurer
    {
        /// <summary>
        /// The character and the bold flag are ignored, so n characters are n × fontSize wide.
        /// </summary>
        public float Advance(int codepoint, float fontSize, bool bold) => fontSize;

        public float LineHeight(float fontSize) => fontSize;
    }
}
