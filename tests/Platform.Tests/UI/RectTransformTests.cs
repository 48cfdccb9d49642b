/*
 * Checks how anchors, offsets, pivots and object transforms become rectangles, in canvas units
 * with y up and in screen pixels with y down. Each layout test builds a UiFixture, which sets the
 * Screen size and creates the canvas, then reads rectangles or converted points straight after a
 * change, without another step. Screen is static and outlives a fixture, so the last test checks
 * that a new host does not inherit its size.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// The scale is 1 at 1280×720. A 2560×720 window gives 2 by width and 1 by height, and a match
    /// of 0.5 blends them as a geometric mean, √(2 · 1) = 1.41421, not as the average 1.5.
    /// </summary>
    [Theory]
    // width, height, match (0 width .. 1 height), expected scale
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    public void Overlay_canvas_scales_with_the_window_by_width_height_or_a_blend(int width, int height, float match, float scale)
    {
        using var f = new UiFixture(width, height);
        f.Canvas.MatchWidthOrHeight = match;
        Assert.Equal(scale, f.Canvas.ScaleFactor, 3);
        // Size times scale must give back the window whatever the match: at scale 2 a 2560×720
        // window is 1280×360 canvas units.
        Assert.Equal(width, f.Canvas.Size.X * f.Canvas.ScaleFactor, 1);
        Assert.Equal(height, f.Canvas.Size.Y * f.Canvas.ScaleFactor, 1);
    }

    [Fact]
    public void Anchored_layouts_follow_a_window_resize()
    {
        using var f = new UiFixture();
        f.Canvas.MatchWidthOrHeight = 1f;
        // Pinned to the top-right corner, 20 units in, 200×50.
        RectTransform corner = RectTransform.Create("Corner", f.Root).Place(Vector2.One, new Vector2(-20f, -20f), new Vector2(200f, 50f));
        // Stretched over the bottom half with a 10-unit margin.
        RectTransform band = RectTransform.Create("Band", f.Root);
        band.AnchorMin = Vector2.Zero;
        band.AnchorMax = new Vector2(1f, 0.5f);
        band.OffsetMin = new Vector2(10f, 10f);
        band.OffsetMax = new Vector2(-10f, -10f);

        // The offset runs to the box's own top-right corner: its edges lie at 1280 − 20 = 1260 and
        // 720 − 20 = 700, so it starts at (1060, 650).
        Assert.Equal(new Rect(1060f, 650f, 200f, 50f), Round(corner.CanvasRect));
        Assert.Equal(new Rect(10f, 10f, 1260f, 340f), Round(band.CanvasRect));

        Screen.SetSize(1920, 1080);
        // Matching height keeps 720 units of height; the width becomes 1280 again (same aspect).
        Assert.Equal(new Rect(1060f, 650f, 200f, 50f), Round(corner.CanvasRect));
        // The scale is 1080 / 720 = 1.5, so x is 1060 · 1.5 = 1590. Screen y counts down from the
        // top, and the box's top edge is 20 units below it, giving 30.
        Assert.Equal(new Rect(1590f, 30f, 300f, 75f), Round(corner.ScreenRect));

        Screen.SetSize(1000, 1000);
        // A square window: 720 units high, 720 wide; the corner box stays in the corner.
        Assert.Equal(new Rect(500f, 650f, 200f, 50f), Round(corner.CanvasRect));
        Assert.Equal(new Rect(10f, 10f, 700f, 340f), Round(band.CanvasRect));
    }

    [Theory]
    [InlineData(1280, 720, 0.5f)]
    [InlineData(1920, 1080, 0f)]
    [InlineData(800, 1280, 1f)]
    public void Screen_and_canvas_points_convert_both_ways(int width, int height, float match)
    {
        using var f = new UiFixture(width, height);
        f.Canvas.MatchWidthOrHeight = match;
        // A tenth of the way down the window is 0.9 of the canvas height, hence the 0.85 bound
        // below; without the flip of y it would be 0.1.
        var screen = new Vector2(width * 0.25f, height * 0.1f);
        Vector2 canvas = f.Canvas.ScreenToCanvas(screen);
        // Near the top of the screen is near the top of the canvas (y up).
        Assert.True(canvas.Y > f.Canvas.Size.Y * 0.85f);
        Vector2 back = f.Canvas.CanvasToScreenPoint(canvas);
        Assert.Equal(screen.X, back.X, 3);
        Assert.Equal(screen.Y, back.Y, 3);

        RectTransform box = UiFixture.Box("Box", f.Root, new Vector2(100f, 80f), new Vector2(50f, 50f), Vector2.Zero);
        // Local points are measured from the pivot, here the box's centre at (100, 80), so (110,
        // 70) becomes (10, −10).
        Assert.True(box.ScreenPointToLocal(f.Canvas.CanvasToScreenPoint(new Vector2(110f, 70f)), out Vector2 local));
        Assert.Equal(10f, local.X, 3);
        Assert.Equal(-10f, local.Y, 3);
    }

    [Fact]
    public void Scale_and_turn_of_the_object_apply_around_the_pivot()
    {
        using var f = new UiFixture();
        RectTransform bar = UiFixture.Box("Bar", f.Root, new Vector2(640f, 360f), new Vector2(200f, 20f), Vector2.Zero);
        // The anchored position now places the middle of the left edge, so halving the width keeps
        // x at 640; a centred pivot would give 590.
        bar.Pivot = new Vector2(0f, 0.5f);
        bar.Transform.LocalScale = new Vector3(0.5f, 1f, 1f);
        Assert.Equal(new Rect(640f, 350f, 100f, 20f), Round(bar.CanvasRect));

        bar.Transform.LocalScale = Vector3.One;
        bar.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
        // CanvasRect is the upright box around the turned element, so a quarter turn swaps width
        // and height.
        Rect turned = Round(bar.CanvasRect);
        Assert.Equal(20f, turned.Width);
        Assert.Equal(200f, turned.Height);
    }

    [Fact]
    public void Setting_the_canvas_position_moves_the_pivot_there_through_parents()
    {
        using var f = new UiFixture();
        RectTransform parent = UiFixture.Box("Parent", f.Root, new Vector2(300f, 200f), new Vector2(400f, 400f), Vector2.Zero);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        RectTransform knob = UiFixture.Box("Knob", parent, Vector2.Zero, new Vector2(20f, 20f));
        knob.CanvasPosition = new Vector2(500f, 260f);
        Assert.Equal(500f, knob.CanvasPosition.X, 3);
        Assert.Equal(260f, knob.CanvasPosition.Y, 3);
        // The parent's scale is divided out: (500 − 300) / 2 = 100 and (260 − 200) / 2 = 30.
        Assert.Equal(new Vector2(100f, 30f), knob.AnchoredPosition);
    }

    [Fact]
    public void Each_new_engine_starts_from_the_default_screen_size()
    {
        using (var first = new UiFixture(1920, 1080))
        {
            Assert.Equal(1920, Screen.Width);
            Screen.SetSize(0, -5);
            Assert.Equal((1, 1), (Screen.Width, Screen.Height));
        }
        // A bare host is used because UiFixture sets the screen size itself and would hide the 1×1
        // left over from above.
        using var second = new HeadlessHost();
        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.Width, Screen.Height));
    }

    /// <summary>
    /// Rounds to hundredths because whole Rect values are compared without a tolerance, and float
    /// error would fail them.
    /// </summary>
    private static Rect Round(Rect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));
}
