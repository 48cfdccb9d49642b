/*
 * Checks toggles, sliders, image fills and opacity through their values, the change events they
 * raise and the geometry they put into a draw list. The widget tests build a UiFixture, hang
 * objects under its root, then set properties directly or send clicks and drags through the host.
 * The radial outline test needs no engine, since RadialOutline is static and fills a span that the
 * caller provides. Some state settles only on a frame, so the order of steps and reads matters.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.UI;

public sealed class WidgetTests
{
    [Fact]
    public void A_toggle_group_turns_the_old_toggle_off_before_the_new_one_reports_on()
    {
        using var f = new UiFixture();
        ToggleGroup group = RectTransform.Create("Group", f.Root).GameObject.AddComponent<ToggleGroup>();
        var log = new List<string>();
        var toggles = new Toggle[3];
        for (int i = 0; i < toggles.Length; i++)
        {
            RectTransform rt = UiFixture.Box($"T{i}", f.Root, new Vector2(200f + i * 150f, 300f), new Vector2(100f, 60f), Vector2.Zero);
            rt.GameObject.AddComponent<Image>();
            Toggle t = rt.GameObject.AddComponent<Toggle>();
            RectTransform mark = RectTransform.Create("Mark", rt).Stretch(10f, 10f, 10f, 10f);
            t.Graphic = mark.GameObject.AddComponent<Image>();
            t.Group = group;
            // The listener runs after the loop has moved on. A for loop shares one i, so reading
            // it inside the lambda would log T3 for every toggle.
            string name = $"T{i}";
            t.OnValueChanged.AddListener(on => log.Add($"{name} {(on ? "on" : "off")}"));
            toggles[i] = t;
        }
        // No step has run yet, so the group has not switched a toggle on and every mark is still
        // hidden.
        Assert.All(toggles, t => Assert.Equal(0f, t.Graphic!.RendererAlpha));
        f.Host.Step();
        // On its first frame a group that may not be all off turns its first toggle on.
        Assert.True(toggles[0].IsOn);
        Assert.Equal(1f, toggles[0].Graphic!.RendererAlpha);
        // Drops whatever the automatic switch-on logged, so that the next check sees only the
        // events of the click.
        log.Clear();

        f.Click(UiFixture.ScreenCentre(toggles[2].RectTransform));
        // The order is part of the contract: a listener that hears the new toggle go on can rely
        // on the old one having reported off already.
        Assert.Equal(["T0 off", "T2 on"], log);
        Assert.Equal([false, false, true], toggles.Select(t => t.IsOn));
        Assert.Equal(0f, toggles[0].Graphic!.RendererAlpha);
        Assert.Equal(1f, toggles[2].Graphic!.RendererAlpha);

        // Clicking the toggle that is on leaves it on and says nothing.
        log.Clear();
        f.Click(UiFixture.ScreenCentre(toggles[2].RectTransform));
        Assert.Empty(log);
        Assert.True(toggles[2].IsOn);

        // Set from code, the same order holds.
        toggles[1].IsOn = true;
        Assert.Equal(["T2 off", "T1 on"], log);

        // A group that may be all off lets the last one go.
        group.AllowSwitchOff = true;
        log.Clear();
        toggles[1].IsOn = false;
        Assert.Equal(["T1 off"], log);
        Assert.False(group.AnyTogglesOn());
    }

    [Theory]
    // min, max, whole numbers, value set, value read
    [InlineData(0f, 1f, false, 0.25f, 0.25f)]
    [InlineData(0f, 1f, false, 3f, 1f)]
    [InlineData(0f, 1f, false, -2f, 0f)]
    [InlineData(1f, 10f, true, 4.6f, 5f)]
    [InlineData(1f, 10f, true, 4.4f, 4f)]
    [InlineData(1f, 10f, true, 12f, 10f)]
    [InlineData(0.5f, 2.5f, true, 0.6f, 1f)]
    [InlineData(-5f, 5f, false, float.NaN, -5f)]
    public void Slider_values_stay_in_range_and_whole_when_asked(float min, float max, bool whole, float set, float expected)
    {
        using var f = new UiFixture();
        Slider s = RectTransform.Create("S", f.Root).GameObject.AddComponent<Slider>();
        // The range goes in before the value, because a value cut to a narrower range on
        // assignment could not be recovered by widening the range later.
        s.MinValue = min;
        s.MaxValue = max;
        s.WholeNumbers = whole;
        s.Value = set;
        // Rounding and clamping both apply: 4.6 becomes 5, 12 stops at 10, and 0.6 in 0.5 to 2.5
        // becomes 1. NaN has its own case because every ordering comparison with it is false, so a
        // plain clamp would let it through; here it must become the minimum.
        Assert.Equal(expected, s.Value, 4);
    }

    [Fact]
    public void A_slider_follows_the_pointer_and_reports_each_change_once()
    {
        using var f = new UiFixture();
        // Centred on x = 640 and 400 wide, the track runs from 440 to 840. The press at 560 is
        // therefore 120 / 400 = 30 % along, and the drag ends 160 units past the right end.
        RectTransform track = UiFixture.Box("Track", f.Root, new Vector2(640f, 360f), new Vector2(400f, 40f), Vector2.Zero);
        track.GameObject.AddComponent<Image>();
        Slider s = track.GameObject.AddComponent<Slider>();
        RectTransform fill = RectTransform.Create("Fill", track).Stretch();
        fill.GameObject.AddComponent<Image>();
        RectTransform handle = UiFixture.Box("Handle", track, Vector2.Zero, new Vector2(30f, 30f));
        s.FillRect = fill;
        s.HandleRect = handle;
        s.MinValue = 0f;
        s.MaxValue = 10f;
        s.WholeNumbers = true;
        var changes = new List<float>();
        s.OnValueChanged.AddListener(changes.Add);

        // Pressing at 30 % of the track jumps there; dragging beyond its end stops at the maximum.
        Vector2 at30 = f.Canvas.CanvasToScreenPoint(new Vector2(440f + 120f, 360f));
        Vector2 past = f.Canvas.CanvasToScreenPoint(new Vector2(1000f, 360f));
        f.Host.Drag(at30, past, frames: 4);

        Assert.Equal(3f, changes[0]);
        Assert.Equal(10f, s.Value);
        // Equal counts mean that no value was reported twice. This works because the drag only
        // moves right, so no value can come back for a good reason.
        Assert.Equal(changes.Count, changes.Distinct().Count());
        // Fill and handle are placed by anchors, as fractions of the track: a value of 10 in 0 to
        // 10 puts both at 1, and 5 puts the fill's edge at 0.5.
        Assert.Equal(new Vector2(1f, 1f), fill.AnchorMax);
        Assert.Equal(1f, handle.AnchorMin.X);

        // The visuals must still follow a silent change, while the last logged value stays at 10.
        s.SetValueWithoutNotify(5f);
        Assert.Equal(0.5f, fill.AnchorMax.X, 4);
        Assert.Equal(10f, changes[^1]);
    }

    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amounts_are_kept_within_zero_and_one(float set, float expected)
    {
        using var f = new UiFixture();
        Image image = RectTransform.Create("Bar", f.Root).GameObject.AddComponent<Image>();
        image.FillAmount = set;
        // Compared without tolerance, since an amount already in range must come back unchanged.
        Assert.Equal(expected, image.FillAmount);
    }

    [Theory]
    [InlineData(0.1f, FillOrigin360.Top, true)]
    [InlineData(0.25f, FillOrigin360.Bottom, false)]
    [InlineData(0.6f, FillOrigin360.Left, true)]
    [InlineData(0.875f, FillOrigin360.Right, false)]
    [InlineData(0.5f, FillOrigin360.Top, false)]
    [InlineData(1f, FillOrigin360.Top, true)]
    public void A_radial_fill_sweeps_its_share_of_the_turn_from_its_origin(float amount, FillOrigin360 origin, bool clockwise)
    {
        // Rim points start at index 1. A full turn from an edge middle needs a start, four corners
        // and an end besides index 0, which is seven, so eight slots are enough.
        Span<Vector2> points = stackalloc Vector2[8];
        int n = Image.RadialOutline(amount, origin, clockwise, points);
        float startDegrees = origin switch
        {
            FillOrigin360.Top => 90f,
            FillOrigin360.Bottom => -90f,
            FillOrigin360.Left => 180f,
            _ => 0f,
        };
        // Angles grow counter-clockwise from +X, so a clockwise sweep subtracts: 0.1 from the top
        // ends at 90 − 36 = 54°.
        float endDegrees = startDegrees + amount * 360f * (clockwise ? -1f : 1f);
        AssertDirection(startDegrees, points[1]);
        AssertDirection(endDegrees, points[n - 1]);
        // Every outline point lies on the square's edge, and the fan always turns one way.
        float area = 0f;
        for (int i = 1; i + 1 < n; i++)
        {
            Assert.Equal(1f, MathF.Max(MathF.Abs(points[i].X), MathF.Abs(points[i].Y)), 4);
            // The sign of the cross product tells which way the fan turns, and half its size is
            // the area of the triangle with the centre. The square spans −1 to 1 and has area 4,
            // so a 0.25 sweep must add up to 1. Amounts of 0.1 and 0.6 are not whole eighths and
            // skip the area check.
            float cross = points[i].X * points[i + 1].Y - points[i].Y * points[i + 1].X;
            Assert.True(clockwise ? cross <= 1e-5f : cross >= -1e-5f);
            area += MathF.Abs(cross) * 0.5f;
        }
        // Eighths of a turn end on corners or edge middles, where the share of the area is exact.
        if (amount * 8f == MathF.Round(amount * 8f)) Assert.Equal(amount * 4f, area, 3);

        static void AssertDirection(float degrees, Vector2 p)
        {
            float a = degrees * MathF.PI / 180f;
            // Normalizing removes the varying distance to the square's edge, and comparing cosine
            // and sine avoids trouble with angles that differ by a full turn.
            Vector2 d = Vector2.Normalize(p);
            Assert.Equal(MathF.Cos(a), d.X, 3);
            Assert.Equal(MathF.Sin(a), d.Y, 3);
        }
    }

    [Fact]
    public void Horizontal_and_vertical_fills_draw_their_part_of_the_rectangle_and_picture()
    {
        using var f = new UiFixture();
        // The bar covers x from 0 to 200, so a quarter fill is 50 units wide: 0 to 50 from the
        // left, 150 to 200 from the right.
        RectTransform rt = UiFixture.Box("Bar", f.Root, new Vector2(100f, 100f), new Vector2(200f, 20f), Vector2.Zero);
        Image bar = rt.GameObject.AddComponent<Image>();
        bar.Picture = new Picture("bar", 8, 8);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.25f;
        var list = new UiDrawList();
        f.Host.Step();

        f.Ui.BuildDrawList(f.Canvas, list);
        (float minX, float maxX, float maxU) = Span(list);
        Assert.Equal(0f, minX, 2);
        Assert.Equal(50f, maxX, 2);
        // The picture is cropped along with the rectangle, not squeezed into it, so u stops at
        // 0.25 too.
        Assert.Equal(0.25f, maxU, 3);

        bar.FillOrigin = (int)FillOriginHorizontal.Right;
        // The same list is reused, so each build must replace the earlier vertices; leftovers
        // would keep the minimum at 0 and the final count above zero.
        f.Ui.BuildDrawList(f.Canvas, list);
        (minX, maxX, _) = Span(list);
        Assert.Equal(150f, minX, 2);
        Assert.Equal(200f, maxX, 2);

        bar.FillAmount = 0f;
        f.Ui.BuildDrawList(f.Canvas, list);
        Assert.Equal(0, list.Vertices.Length);

        static (float, float, float) Span(UiDrawList l)
        {
            // The extremes start reversed so that the first vertex replaces both. An empty list
            // would leave them so, which is why the zero fill is checked by vertex count.
            float min = float.MaxValue, max = float.MinValue, u = 0f;
            foreach (UiVertex v in l.Vertices)
            {
                min = MathF.Min(min, v.Position.X);
                max = MathF.Max(max, v.Position.X);
                u = MathF.Max(u, v.Uv.X);
            }
            return (min, max, u);
        }
    }

    [Fact]
    public void Canvas_group_and_fade_opacity_multiply_into_the_drawn_colour()
    {
        using var f = new UiFixture();
        RectTransform panel = RectTransform.Create("Panel", f.Root).Stretch();
        panel.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        RectTransform inner = RectTransform.Create("Inner", panel).Stretch();
        inner.GameObject.AddComponent<CanvasGroup>().Alpha = 0.5f;
        Image image = inner.GameObject.AddComponent<Image>();
        image.Color = new Color(1f, 0f, 0f, 0.8f);
        image.RendererAlpha = 0.5f;
        f.Host.Step();
        // The image's own 0.8, two nested groups at 0.5 · 0.5 = 0.25 and the renderer's 0.5
        // multiply to 0.1.
        Assert.Equal(0.8f * 0.25f * 0.5f, image.DrawColor.A, 4);
    }
}
