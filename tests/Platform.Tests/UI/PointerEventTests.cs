/*
 * Sends clicks, drags and scripted touches through the UI event system and checks which widget
 * receives them. Most tests place widgets on a UiFixture, record calls in counters or lists
 * through OnClick listeners, and act at screen points worked out from canvas positions. The
 * private classes at the end stand in for the outside world: Pad records raw pointer events,
 * ScriptedPointers supplies touches and FixedProjector places a world canvas on the screen. Tests
 * that replace ClickSound or Log.Sink put a value back in a finally block, because those outlive a
 * single click.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.UI;

public sealed class PointerEventTests
{
    [Theory]
    // A panel with a canvas group lies over a button; the panel holds a button at the same place.
    [InlineData(true, true, 1, 0)]
    [InlineData(false, true, 0, 1)]
    [InlineData(true, false, 0, 0)]
    [InlineData(false, false, 0, 1)]
    public void Canvas_groups_decide_whether_the_pointer_reaches_widgets_and_what_is_behind(bool blocks, bool interactable, int topClicks, int bottomClicks)
    {
        using var f = new UiFixture();
        Button bottom = f.MakeButton("Bottom", new Vector2(600f, 300f), new Vector2(200f, 100f));
        // Made after the bottom button and stretched over the root, so it and its own button lie
        // on top.
        RectTransform panel = RectTransform.Create("Panel", f.Root).Stretch();
        CanvasGroup group = panel.GameObject.AddComponent<CanvasGroup>();
        // Blocking decides who gets the click: when it is off, the click falls through to the
        // bottom button whatever Interactable says. When it is on but the group is not
        // interactable, the click is swallowed and neither button hears it.
        group.BlocksRaycasts = blocks;
        group.Interactable = interactable;
        Button top = f.MakeButton("Top", new Vector2(600f, 300f), new Vector2(200f, 100f), panel);
        int tops = 0, bottoms = 0;
        top.OnClick.AddListener(() => tops++);
        bottom.OnClick.AddListener(() => bottoms++);

        f.Click(UiFixture.ScreenCentre(top.RectTransform));

        Assert.Equal(topClicks, tops);
        Assert.Equal(bottomClicks, bottoms);
    }

    [Fact]
    public void The_top_most_widget_takes_the_click_across_siblings_and_canvases()
    {
        using var f = new UiFixture();
        Button first = f.MakeButton("First", new Vector2(500f, 300f), new Vector2(200f, 200f));
        Button second = f.MakeButton("Second", new Vector2(550f, 300f), new Vector2(200f, 200f));
        var clicks = new List<string>();
        first.OnClick.AddListener(() => clicks.Add("first"));
        second.OnClick.AddListener(() => clicks.Add("second"));

        // Where both overlap the later sibling is drawn on top and wins; where only the first is, it gets it.
        f.Click(f.Canvas.CanvasToScreenPoint(new Vector2(560f, 300f)));
        // The first button spans x 400..600 and the second 450..650, so 560 lies in both and 420
        // only in the first.
        f.Click(f.Canvas.CanvasToScreenPoint(new Vector2(420f, 300f)));
        Assert.Equal(["second", "first"], clicks);

        // A canvas with a higher sorting order is over this one, even though it was made later in the list.
        Canvas overlay = new GameObject("Overlay").AddComponent<Canvas>();
        overlay.SortingOrder = 5;
        f.Canvas.SortingOrder = 1;
        var cover = UiFixture.Box("Cover", overlay.RectTransform, new Vector2(560f, 300f), new Vector2(50f, 50f), Vector2.Zero);
        // The cover has an image but no click handler. It still catches the pointer, so the click
        // is lost and does not reach the buttons on the canvas below.
        cover.GameObject.AddComponent<Image>();
        f.Click(f.Canvas.CanvasToScreenPoint(new Vector2(560f, 300f)));
        Assert.Equal(["second", "first"], clicks);

        // Hidden by deactivating it, the cover no longer catches anything.
        cover.GameObject.SetActive(false);
        f.Click(f.Canvas.CanvasToScreenPoint(new Vector2(560f, 300f)));
        Assert.Equal(["second", "first", "second"], clicks);
    }

    [Fact]
    public void Labels_do_not_block_and_child_graphics_pass_the_click_to_their_button()
    {
        using var f = new UiFixture();
        Button button = f.MakeButton("Button", new Vector2(400f, 400f), new Vector2(240f, 80f));
        RectTransform caption = RectTransform.Create("Caption", button.RectTransform).Stretch();
        caption.GameObject.AddComponent<Label>().Text = "Play";
        RectTransform icon = UiFixture.Box("Icon", button.RectTransform, Vector2.Zero, new Vector2(30f, 30f));
        icon.GameObject.AddComponent<Image>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The icon's image is hit first and has no handler of its own, so the click goes up to the
        // button that is its parent.
        f.Click(UiFixture.ScreenCentre(icon));
        // 100 to the left of the button's centre, where the stretched caption lies over the face;
        // the label lets the pointer through.
        f.Click(f.Canvas.CanvasToScreenPoint(new Vector2(300f, 400f)));

        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Rebinding_leaves_exactly_one_handler_and_a_disabled_button_does_nothing()
    {
        using var f = new UiFixture();
        Button button = f.MakeButton("Accept", new Vector2(300f, 300f), new Vector2(100f, 50f));
        var calls = new List<string>();
        button.OnClick.AddListener(() => calls.Add("old"));
        button.OnClick.AddListener(() => calls.Add("old again"));
        int sounds = 0;
        // The sound hook belongs to the event system and not to the button, so it is cleared in
        // the finally block even when an assertion fails.
        UiEventSystem.Current.ClickSound = () => sounds++;
        try
        {
            // What a dialog does each time it is shown.
            for (int shown = 0; shown < 3; shown++)
            {
                // Removing before adding is what keeps three showings at one handler; it also
                // drops the two old ones added above.
                button.OnClick.RemoveAllListeners();
                button.OnClick.AddListener(() => calls.Add("accept"));
            }
            Assert.Equal(1, button.OnClick.ListenerCount);
            f.Click(UiFixture.ScreenCentre(button.RectTransform));
            Assert.Equal(["accept"], calls);
            Assert.Equal(1, sounds);

            button.Interactable = false;
            f.Click(UiFixture.ScreenCentre(button.RectTransform));
            Assert.Equal(["accept"], calls);
            // A disabled button makes no click sound either, so both the handler list and the
            // sound count stay as they were.
            Assert.Equal(1, sounds);
        }
        finally
        {
            UiEventSystem.Current.ClickSound = null;
        }
    }

    [Fact]
    public void A_button_tints_its_face_for_hover_press_and_disabled_states()
    {
        using var f = new UiFixture();
        RectTransform panel = RectTransform.Create("Panel", f.Root).Stretch();
        CanvasGroup group = panel.GameObject.AddComponent<CanvasGroup>();
        Button button = f.MakeButton("B", new Vector2(300f, 300f), new Vector2(100f, 50f), panel);
        // The colours are for the normal, hovered, pressed and disabled states, in that order.
        // With no fade time each tint is there in full after the next step.
        var colours = new ColorBlock(Color.White, Color.Yellow, Color.Red, Color.Gray, FadeDuration: 0f);
        button.Colors = colours;
        Graphic face = button.TargetGraphic!;
        Vector2 on = UiFixture.ScreenCentre(button.RectTransform), off = new Vector2(5f, 5f);

        f.Host.PointerMove(on);
        f.Host.Step();
        Assert.Equal(Color.Yellow, face.TintColor);
        f.Host.PointerDown(on);
        f.Host.Step();
        Assert.Equal(Color.Red, face.TintColor);
        f.Host.PointerUp(on);
        f.Host.PointerMove(off);
        f.Host.Step(2);
        Assert.Equal(Color.White, face.TintColor);

        // A group above that stops interaction greys the button without telling it.
        group.Interactable = false;
        f.Host.Step();
        Assert.Equal(Color.Gray, face.TintColor);
        // The two switches are swapped before the next step: the group allows interaction again
        // and the button itself refuses it. Either one alone is enough for grey.
        group.Interactable = true;
        button.Interactable = false;
        f.Host.Step();
        Assert.Equal(Color.Gray, face.TintColor);
    }

    [Fact]
    public void A_handler_that_throws_does_not_stop_the_others()
    {
        using var f = new UiFixture();
        var lines = new List<string>();
        // The sink is shared by everything that logs, so the old one is kept and put back in the
        // finally block.
        Action<string> sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            Button button = f.MakeButton("B", new Vector2(300f, 300f), new Vector2(100f, 50f));
            int after = 0;
            // Added first, so the counter in the second handler only rises if the event carries on
            // after the exception.
            button.OnClick.AddListener(() => throw new InvalidOperationException("broken"));
            button.OnClick.AddListener(() => after++);
            f.Click(UiFixture.ScreenCentre(button.RectTransform));
            Assert.Equal(1, after);
            // The exception is not swallowed silently: its message has to reach the log.
            Assert.Contains(lines, l => l.Contains("broken", StringComparison.Ordinal));
        }
        finally
        {
            Log.Sink = sink;
        }
    }

    [Fact]
    public void Press_release_and_drag_events_reach_a_pad_with_positions_and_deltas()
    {
        using var f = new UiFixture();
        RectTransform padRect = UiFixture.Box("Pad", f.Root, new Vector2(900f, 300f), new Vector2(400f, 400f), Vector2.Zero);
        Image area = padRect.GameObject.AddComponent<Image>();
        area.Color = Color.Clear; // invisible, still takes the pointer
        Pad pad = padRect.GameObject.AddComponent<Pad>();

        Vector2 from = UiFixture.ScreenCentre(padRect);
        // Moves 60 right and 30 up on the screen in six frames, far enough to count as a drag,
        // which is why no click follows the release.
        f.Host.Drag(from, from + new Vector2(60f, -30f), frames: 6);

        Assert.Equal("down", pad.Events[0]);
        Assert.Equal("begin", pad.Events[1]);
        Assert.Equal("end", pad.Events[^1]);
        // The release is reported before the end of the drag, so a handler for "up" runs while the
        // drag is still open.
        Assert.Equal("up", pad.Events[^2]);
        Assert.DoesNotContain("click", pad.Events);
        Assert.Equal(from, pad.PressPosition);
        // The summed deltas have to equal the whole way from press to release, including what was
        // moved before the drag was recognised.
        Assert.Equal(60f, pad.DragSum.X, 3);
        Assert.Equal(-30f, pad.DragSum.Y, 3);
    }

    [Fact]
    public void Pointers_fed_by_a_source_act_independently()
    {
        using var f = new UiFixture();
        var source = new ScriptedPointers();
        f.Ui.PointerSource = source;
        Button left = f.MakeButton("Left", new Vector2(200f, 200f), new Vector2(100f, 100f));
        Button right = f.MakeButton("Right", new Vector2(1000f, 200f), new Vector2(100f, 100f));
        var clicks = new List<string>();
        left.OnClick.AddListener(() => clicks.Add("left"));
        right.OnClick.AddListener(() => clicks.Add("right"));
        Vector2 l = UiFixture.ScreenCentre(left.RectTransform), r = UiFixture.ScreenCentre(right.RectTransform);

        // Pressed is set only for the frame in which the finger lands; Down stays set for as long
        // as it is held.
        source.Next = [new UiPointer { Id = 0, Position = l, Down = true, Pressed = true }];
        f.Host.Step();
        // The id ties a finger to its earlier frames: 0 goes on holding the left button while 1
        // lands on the right one.
        source.Next = [new UiPointer { Id = 0, Position = l, Down = true }, new UiPointer { Id = 1, Position = r, Down = true, Pressed = true }];
        f.Host.Step();
        Assert.True(left.IsPressed);
        Assert.True(right.IsPressed);
        // The second finger lets go first; the first finger is still down on its button.
        source.Next = [new UiPointer { Id = 0, Position = l, Down = true }, new UiPointer { Id = 1, Position = r, Released = true }];
        f.Host.Step();
        Assert.Equal(["right"], clicks);
        Assert.True(left.IsPressed);
        // A finger the source no longer reports is let go where it was.
        source.Next = [];
        f.Host.Step();
        // The lost finger was still over the left button, so letting it go counts as a click.
        Assert.Equal(["right", "left"], clicks);
    }

    [Fact]
    public void Content_clipped_by_a_mask_takes_no_pointer_outside_it()
    {
        using var f = new UiFixture();
        Button behind = f.MakeButton("Behind", new Vector2(640f, 100f), new Vector2(400f, 100f));
        RectTransform viewport = UiFixture.Box("Viewport", f.Root, new Vector2(640f, 400f), new Vector2(400f, 200f), Vector2.Zero);
        viewport.GameObject.AddComponent<RectMask>();
        // Half inside the viewport, half hanging below it over the other button.
        Button inside = f.MakeButton("Inside", new Vector2(200f, 0f), new Vector2(300f, 300f), viewport);
        var clicks = new List<string>();
        behind.OnClick.AddListener(() => clicks.Add("behind"));
        inside.OnClick.AddListener(() => clicks.Add("inside"));

        // At y 350 the point lies inside the viewport, which spans 300..500, and on the button in
        // it.
        f.Click(f.Canvas.CanvasToScreenPoint(new Vector2(640f, 350f)));
        f.Click(f.Canvas.CanvasToScreenPoint(new Vector2(640f, 100f)));

        Assert.Equal(["inside", "behind"], clicks);
    }

    [Fact]
    public void World_space_canvases_are_hit_where_the_projector_puts_them()
    {
        using var f = new UiFixture();
        var world = new GameObject("HealthBar").AddComponent<Canvas>();
        world.RenderMode = CanvasRenderMode.WorldSpace;
        world.RectTransform.SizeDelta = new Vector2(100f, 20f);
        world.Transform.Position = new Vector3(2f, 1f, 10f);
        RectTransform barRect = RectTransform.Create("Bar", world.RectTransform).Stretch();
        barRect.GameObject.AddComponent<Image>();
        Button bar = barRect.GameObject.AddComponent<Button>();
        int clicks = 0;
        bar.OnClick.AddListener(() => clicks++);

        // Without a projector a world canvas is nowhere.
        f.Host.Step();
        // The canvas is left out of the event system's list for as long as nothing can place it on
        // the screen.
        Assert.DoesNotContain(world, f.Ui.Canvases);

        f.Ui.Projector = new FixedProjector(new Vector2(400f, 300f), pixelsPerMetre: 100f);
        f.Host.Step();
        // 100 units × 0.01 m × 100 px/m: 100 px wide, centred at the projected point.
        Rect onScreen = barRect.ScreenRect;
        // Half of the 100 px width to the left of the projected x: 400 − 50 = 350.
        Assert.Equal(350f, onScreen.X, 2);
        Assert.Equal(100f, onScreen.Width, 2);
        Assert.Equal(20f, onScreen.Height, 2);
        f.Click(new Vector2(440f, 305f));
        // The bar ends at x 450, so the click at 440 hits it and this one misses.
        f.Click(new Vector2(460f, 305f));
        Assert.Equal(1, clicks);
    }

    private sealed class Pad : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Events = [];
        public Vector2 PressPosition;
        public Vector2 DragSum;

        public void OnPointerDown(PointerEventData e)
        {
            Events.Add("down");
            PressPosition = e.PressPosition;
        }

        public void OnPointerUp(PointerEventData e) => Events.Add("up");

        public void OnPointerClick(PointerEventData e) => Events.Add("click");

        public void OnBeginDrag(PointerEventData e)
        {
            Events.Add("begin");
            // Starts the sum with the way moved before this frame, leaving out this frame's delta
            // because OnDrag adds it. At 10 px a frame and a drag that begins 20 px from the
            // press, this is 20 − 10 = 10, and OnDrag then brings it to 20.
            DragSum = e.Position - e.PressPosition - e.Delta;
        }

        public void OnDrag(PointerEventData e)
        {
            Events.Add("drag");
            DragSum += e.Delta;
        }

        public void OnEndDrag(PointerEventData e) => Events.Add("end");
    }

    private sealed class ScriptedPointers : IUiPointerSource
    {
        /// <summary>
        /// Stays in force until a test replaces it, so each step needs its own array if a Pressed
        /// or Released flag is to count once.
        /// </summary>
        public UiPointer[] Next = [];

        public void Collect(InputState input, List<UiPointer> into) => into.AddRange(Next);
    }

    private sealed class FixedProjector(Vector2 screen, float pixelsPerMetre) : IUiProjector
    {
        /// <summary>
        /// Gives every world point the same place and scale on the screen and reports it as
        /// visible; only the depth, taken from Z, depends on the point.
        /// </summary>
        public bool WorldToScreen(Vector3 world, out Vector2 s, out float ppm, out float depth)
        {
            s = screen;
            ppm = pixelsPerMetre;
            depth = world.Z;
            return true;
        }
    }
}
