/*
 * Steps a headless UI frame by frame and checks what moves over time: alpha fades, typed text and
 * scrolling lists. The fade and typing tests set Time.TimeScale to tell real time from game time.
 * Typing goes through Typist, which holds a request until its next Update and then starts the
 * coroutine. The scroll tests get a ready list from MakeList, drag it with the host's pointer, and
 * compare the content's position with the one it started from.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.UI;

public sealed class MotionTests
{
    [Fact]
    public void Unscaled_fades_go_on_while_the_game_clock_is_stopped_and_scaled_ones_wait()
    {
        using var f = new UiFixture();
        Label timer = RectTransform.Create("Timer", f.Root).GameObject.AddComponent<Label>();
        Image dimmed = RectTransform.Create("Dimmed", f.Root).GameObject.AddComponent<Image>();
        CanvasGroup panel = RectTransform.Create("Panel", f.Root).GameObject.AddComponent<CanvasGroup>();
        Time.TimeScale = 0f;

        timer.CrossFadeAlpha(0.5f, 1f, ignoreTimeScale: true);
        dimmed.CrossFadeAlpha(0f, 1f, ignoreTimeScale: false);
        panel.FadeTo(0f, 0.5f);
        // Half a second of real time: the timer is halfway from 1 to 0.5, the panel's half-second
        // fade is over, and the scaled fade has not begun to move.
        f.Host.Step(30, 1f / 60f);

        Assert.Equal(0.75f, timer.RendererAlpha, 2);
        Assert.Equal(1f, dimmed.RendererAlpha);
        Assert.Equal(0f, panel.Alpha, 3);
        Assert.False(panel.IsFading);

        // One frame more than the second half needs, so rounding in the sum of 1/60 steps cannot
        // leave the fade unfinished.
        f.Host.Step(31, 1f / 60f);
        Assert.Equal(0.5f, timer.RendererAlpha, 3);
        Assert.False(timer.IsFading);
        Assert.Equal(1f, dimmed.RendererAlpha);

        // Back to normal time, the scaled fade runs.
        Time.TimeScale = 1f;
        f.Host.Step(60, 1f / 60f);
        Assert.Equal(0f, dimmed.RendererAlpha, 2);
    }

    [Fact]
    public void A_new_fade_starts_from_where_the_last_one_stood()
    {
        using var f = new UiFixture();
        Label label = RectTransform.Create("L", f.Root).GameObject.AddComponent<Label>();
        label.CrossFadeAlpha(0f, 1f, true);
        f.Host.Step(30, 1f / 60f);
        label.CrossFadeAlpha(1f, 1f, true);
        f.Host.Step(1, 1f / 60f);
        // The first fade stood at about 0.5, and one frame of the new one adds 0.5 / 60, about
        // 0.008. Starting again from 0 would give about 0.02, and from 1 it would stay at 1.
        Assert.InRange(label.RendererAlpha, 0.5f, 0.53f);
    }

    [Theory]
    [InlineData("You have failed the mission!", TypewriterPace.EveryFrame)]
    [InlineData("Do you really want to leave the mission?", TypewriterPace.EndOfFrame)]
    [InlineData("xy", TypewriterPace.EveryFrame)]
    public void The_typewriter_types_one_character_a_frame_and_finishes_on_the_last(string text, TypewriterPace pace)
    {
        using var f = new UiFixture();
        Label label = RectTransform.Create("Text", f.Root).GameObject.AddComponent<Label>();
        Typist typist = label.GameObject.AddComponent<Typist>();
        bool done = false;
        Time.TimeScale = 0f; // typing goes on while the game is paused
        // Only stores the request; the typing starts in Typist's Update during the next step.
        typist.Begin(text, () => done = true, pace);

        // The frame that starts it writes the first character; at the end of that frame, one more.
        f.Host.Step();
        int shown = pace == TypewriterPace.EveryFrame ? 1 : 2;
        Assert.Equal(text[..shown], label.Text);
        int frames = 0;
        // The cap ends the loop if the callback never comes, and the frame count below then fails.
        while (!done && frames < 1000)
        {
            f.Host.Step();
            frames++;
            Assert.Equal(text[..(shown + frames)], label.Text);
        }
        // The callback has to come in the frame that writes the last character, with no empty
        // frame after it: "xy" at EveryFrame shows one character first and needs 2 − 1 = 1 more
        // frame.
        Assert.Equal(text.Length - shown, frames);
        Assert.Equal(text, label.Text);
    }

    [Fact]
    public void Hiding_a_dialog_stops_its_typing_where_it_is()
    {
        using var f = new UiFixture();
        Label label = RectTransform.Create("Text", f.Root).GameObject.AddComponent<Label>();
        Typist typist = label.GameObject.AddComponent<Typist>();
        typist.Begin("Pressing no stops this", null, TypewriterPace.EveryFrame);
        f.Host.Step(5);
        // Five frames have typed five characters. Deactivating the object ends the coroutine, so
        // the 30 frames that follow add nothing.
        label.GameObject.SetActive(false);
        f.Host.Step(30);
        Assert.Equal("Press", label.Text);
    }

    [Fact]
    public void A_scroll_view_follows_the_drag_then_glides_slower_and_slower_and_stops()
    {
        using var f = new UiFixture();
        (ScrollRect scroll, RectTransform content) = MakeList(f, ScrollMovementType.Elastic);
        Vector2 start = content.AnchoredPosition;

        // Drag up by 150 pixels over 5 frames (screen y down is canvas y up).
        Vector2 from = f.Canvas.CanvasToScreenPoint(new Vector2(640f, 300f));
        f.Host.PointerMove(from);
        f.Host.PointerDown(from);
        // A frame with the press alone, so that the moves which follow are seen as a drag from
        // this point.
        f.Host.Step();
        for (int i = 1; i <= 5; i++)
        {
            f.Host.PointerMove(from - new Vector2(0f, 30f * i));
            f.Host.Step();
        }
        Assert.Equal(150f, content.AnchoredPosition.Y - start.Y, 1);
        // Let go at the last drag position, so the release itself moves nothing and what follows
        // is glide.
        f.Host.PointerUp(from - new Vector2(0f, 150f));
        f.Host.Step();

        Assert.True(scroll.Velocity.Y > 100f);
        var speeds = new List<float>();
        // Gives the glide at most 240 frames; if it is still moving then, the zero-velocity check
        // after the loop fails.
        for (int i = 0; i < 240 && scroll.Velocity != Vector2.Zero; i++)
        {
            float before = content.AnchoredPosition.Y;
            f.Host.Step();
            speeds.Add(scroll.Velocity.Y);
            Assert.True(content.AnchoredPosition.Y >= before);
        }
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        for (int i = 1; i < speeds.Count; i++) Assert.True(speeds[i] <= speeds[i - 1]);
        // More than the 150 that was dragged, so at least 10 of it came from the glide.
        Assert.True(content.AnchoredPosition.Y - start.Y > 160f);
        Assert.InRange(scroll.VerticalNormalizedPosition, 0f, 1f);
    }

    [Theory]
    [InlineData(ScrollMovementType.Elastic)]
    [InlineData(ScrollMovementType.Clamped)]
    public void Content_pulled_past_its_edge_comes_back_or_never_goes(ScrollMovementType type)
    {
        using var f = new UiFixture();
        (ScrollRect scroll, RectTransform content) = MakeList(f, type);
        Vector2 start = content.AnchoredPosition;
        // 1 is the top of the list and 0 the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        // Dragging down at the top pulls past the edge.
        Vector2 from = f.Canvas.CanvasToScreenPoint(new Vector2(640f, 300f));
        f.Host.Drag(from, from + new Vector2(0f, 200f), frames: 5);
        float pulled = content.AnchoredPosition.Y - start.Y;
        if (type == ScrollMovementType.Clamped) Assert.Equal(0f, pulled, 3);
        else Assert.InRange(pulled, -200f, -1f);

        // Time for the elastic content to spring back; the clamped content never left its place
        // and must still be there.
        f.Host.RunFor(1f);
        Assert.Equal(start.Y, content.AnchoredPosition.Y, 1);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void The_normalized_position_moves_the_content_and_is_reported()
    {
        using var f = new UiFixture();
        (ScrollRect scroll, RectTransform content) = MakeList(f, ScrollMovementType.Elastic);
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);
        // The content moves at once, before any step, while the listener hears of it in the next
        // frame, and once only.
        scroll.VerticalNormalizedPosition = 0f;
        // Content 1000 high in a 300-high view: the bottom is 700 further on.
        Assert.Equal(700f, content.AnchoredPosition.Y, 2);
        f.Host.Step();
        Assert.Single(reported);
        Assert.Equal(0f, reported[0].Y, 3);
    }

    [Fact]
    public void Dragging_from_a_button_in_a_scroll_view_scrolls_without_clicking_it()
    {
        using var f = new UiFixture();
        (ScrollRect scroll, RectTransform content) = MakeList(f, ScrollMovementType.Elastic);
        // The second row, which lies in the middle of the view: the view spans y 210..510 and this
        // row 310..410.
        Button row = content.Transform.GetChild(1).GameObject.AddComponent<Button>();
        int clicks = 0;
        row.OnClick.AddListener(() => clicks++);
        Vector2 start = content.AnchoredPosition;
        Vector2 on = UiFixture.ScreenCentre(row.RectTransform);

        f.Host.Drag(on, on - new Vector2(0f, 80f), frames: 4);
        // The press began on the button, but once it turns into a drag the scroll view takes it
        // over and the button lets go of its pressed state.
        Assert.Equal(0, clicks);
        Assert.False(row.IsPressed);
        Assert.True(content.AnchoredPosition.Y - start.Y > 60f);

        // Once the list has settled back at its top, a tap on the same row clicks it.
        f.Host.RunFor(2f);
        // Remaining speed is cleared before the position is set, so the list stays at its top
        // while the row is tapped.
        scroll.StopMovement();
        scroll.VerticalNormalizedPosition = 1f;
        f.Host.Step();
        f.Click(UiFixture.ScreenCentre(row.RectTransform));
        Assert.Equal(1, clicks);
        Assert.False(scroll.IsDragging);
    }

    /// <summary>A 400×300 view with a vertical list of 10 rows 100 high, pinned to the view's top.</summary>
    private static (ScrollRect, RectTransform) MakeList(UiFixture f, ScrollMovementType type)
    {
        RectTransform view = UiFixture.Box("View", f.Root, new Vector2(640f, 360f), new Vector2(400f, 300f), Vector2.Zero);
        view.GameObject.AddComponent<Image>();
        view.GameObject.AddComponent<RectMask>();
        ScrollRect scroll = view.GameObject.AddComponent<ScrollRect>();
        RectTransform content = RectTransform.Create("Content", view);
        // Anchored across the full width of the view's top edge with the pivot on that edge, so a
        // zero SizeDelta gives the view's width and the height grows downwards.
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = new Vector2(0f, 0f);
        VerticalLayoutGroup layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.FitToContent = true;
        layout.ChildControlWidth = true;
        for (int i = 0; i < 10; i++)
        {
            RectTransform row = UiFixture.Box($"Row{i}", content, Vector2.Zero, new Vector2(100f, 100f));
            row.GameObject.AddComponent<Image>();
        }
        scroll.Content = content;
        scroll.Horizontal = false;
        scroll.MovementType = type;
        // Runs the layout once, so callers get content that already has its full height, 10 × 100,
        // and a start position they can measure from.
        f.Host.Step();
        Assert.Equal(1000f, content.Rect.Height, 2);
        return (scroll, content);
    }

    /// <summary>Starts typing during a frame, as a dialog does when it is shown.</summary>
    private sealed class Typist : Behaviour
    {
        /// <summary>
        /// Holds one request; a second Begin before the next Update replaces the first.
        /// </summary>
        private (string Text, Action? Done, TypewriterPace Pace)? pending;

        public void Begin(string text, Action? done, TypewriterPace pace) => pending = (text, done, pace);

        protected override void Update()
        {
            if (pending is not { } p) return;
            // Cleared before the coroutine starts, so later frames do not start the same text
            // again.
            pending = null;
            StartCoroutine(Typewriter.TypeOut(GetComponent<Label>()!, p.Text, p.Done, p.Pace));
        }
    }
}
