/*
 * Checks how ScrollSnapRect lays out its pages, glides between them, reads drags and paints its
 * page indicators. Each test builds a small scene through the nested Pager, moves the view by a
 * call, a drag or a new window size, waits for the glide with Settle, and compares CurrentPage and
 * the content's position with PagePositions. Settle has to come before those checks, because a
 * page change is a glide over several frames.
 */
using System.Numerics;
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FrontEnd;

/// <summary>A paged view of 1280×720 pages in a canvas of the same size, dragged with the pointer.</summary>
public sealed class ScrollSnapRectTests
{
    /// <summary>
    /// Owns a headless host with one scene: a scroll view that fills the canvas, the pages in it,
    /// and a row of indicator dots. The number of dots is set apart from the number of pages so
    /// that a mismatch can be tested.
    /// </summary>
    private sealed class Pager : IDisposable
    {
        public Pager(int pages, int icons, bool horizontal = true, int startingPage = 0)
        {
            // The scene's builder runs during LoadScene, and it is what fills Snap and Content;
            // before that both are null.
            Host = new HeadlessHost(engine => engine.Scenes.Register("Pager", 0, _ =>
            {
                Canvas canvas = UiKit.Canvas("Canvas");
                ScrollRect view = UiKit.ScrollView(canvas.RectTransform, "View", horizontal, !horizontal, out RectTransform content);
                view.RectTransform.Stretch();
                // Without inertia the content does not drift on after a drag, so the snap's own
                // glide decides where it comes to rest.
                view.Inertia = false;
                for (int i = 0; i < pages; i++)
                {
                    Image face = RectTransform.Create("Page" + i, content).GameObject.AddComponent<Image>();
                    face.Color = Color.Clear;
                }
                Snap = view.GameObject.AddComponent<ScrollSnapRect>();
                // These settings are given after AddComponent, so the component has to read them
                // later, in the frames stepped at the end of the constructor.
                Snap.startingPage = startingPage;
                Snap.unselectedPage = new Picture("off", 2, 2);
                Snap.selectedPage = new Picture("on", 2, 2);
                Snap.sizer = new Vector3(1.5f, 1.5f, 1f);
                RectTransform dots = RectTransform.Create("Dots", canvas.RectTransform).Place(Vector2.Zero, Vector2.Zero, new Vector2(100f, 20f));
                for (int i = 0; i < icons; i++)
                {
                    Image dot = RectTransform.Create("Dot" + i, dots).GameObject.AddComponent<Image>();
                    dot.Picture = Given;
                    // Keeps the dots from catching the pointer meant for the pages.
                    dot.RaycastTarget = false;
                }
                Snap.pageSelectionIcons = dots.GameObject;
                Content = content;
            }));
            Host.LoadScene("Pager");
            Host.Step(2);
        }

        /// <summary>
        /// One shared instance, so Assert.Same can tell a dot nobody touched from one given the
        /// "on" or "off" picture.
        /// </summary>
        public static readonly Picture Given = new("given", 2, 2);

        public HeadlessHost Host { get; }

        public ScrollSnapRect Snap { get; private set; } = null!;

        public RectTransform Content { get; private set; } = null!;

        public Image Dot(int i) => GameObject.Find("Dots")!.Transform.GetChild(i).GameObject.GetComponent<Image>()!;

        /// <summary>
        /// Fails the test when the glide does not end in time, so the checks after it do not run on
        /// a view still moving.
        /// </summary>
        public void Settle() => Assert.True(Host.RunUntil(() => !Snap.IsGliding, 5f));

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Pages_are_laid_out_one_view_apart_and_the_view_starts_on_its_starting_page()
    {
        using var h = new Pager(pages: 3, icons: 3, startingPage: 1);
        // The positions are centred on the content: with three pages the middle one is at 0 and
        // its neighbours one view width, 1280, to either side.
        Assert.Equal([new Vector2(1280f, 0f), new Vector2(0f, 0f), new Vector2(-1280f, 0f)], h.Snap.PagePositions);
        Assert.Equal(new Vector2(0f, 0f), h.Content.AnchoredPosition);
        Assert.Equal(1, h.Snap.CurrentPage);

        using var v = new Pager(pages: 3, icons: 0, horizontal: false);
        // Vertical pages run the other way in sign: the first is at -720 and the last at 720.
        Assert.Equal([new Vector2(0f, -720f), new Vector2(0f, 0f), new Vector2(0f, 720f)], v.Snap.PagePositions);
    }

    /// <summary>
    /// Page numbers outside the range are clamped: of pages 0 to 2, asking for 9 gives 2 and asking
    /// for -4 gives 0.
    /// </summary>
    [Theory]
    [InlineData(9, 2)]
    [InlineData(-4, 0)]
    [InlineData(1, 1)]
    public void Opening_a_page_glides_there_within_the_pages(int asked, int reached)
    {
        using var h = new Pager(pages: 3, icons: 3);
        h.Snap.OpenScreen(asked);
        h.Settle();
        Assert.Equal(reached, h.Snap.CurrentPage);
        Assert.Equal(h.Snap.PagePositions[reached], h.Content.AnchoredPosition);
    }

    [Fact]
    public void Previous_on_the_first_page_and_next_on_the_last_stay_put()
    {
        using var h = new Pager(pages: 2, icons: 2);
        h.Snap.PreviousScreen();
        h.Settle();
        Assert.Equal(0, h.Snap.CurrentPage);
        h.Snap.NextScreen();
        // The second call comes while the first glide is under way and asks for a page past the
        // last of two, so the view must still end on page 1.
        h.Snap.NextScreen();
        h.Settle();
        Assert.Equal(1, h.Snap.CurrentPage);
    }

    // Screen pixels equal canvas units here; the first frame of a drag only starts it, so the
    // distance the swipe is measured over is the whole drag less its first step.
    [Theory]
    [InlineData(240f, 3, 1)]    // fast and longer than the swipe distance: next page
    [InlineData(-240f, 3, 0)]   // fast towards the first page from the first page: stays
    [InlineData(120f, 3, 0)]    // fast but 80 units: nearest page
    [InlineData(240f, 60, 0)]   // a second long: nearest page
    [InlineData(1000f, 60, 1)]  // slow but past half a page: nearest is the next one
    [InlineData(2400f, 3, 2)]   // fast but longer than a page: nearest page, two on
    public void A_drag_ends_on_the_next_page_only_when_it_is_a_fast_swipe(float leftwards, int frames, int expected)
    {
        using var h = new Pager(pages: 4, icons: 4);
        var from = new Vector2(640f, 360f);
        // The pointer moves left to bring in the next page. With 240 over 3 frames a step is 80,
        // which leaves 160 as the measured swipe; 120 over 3 leaves 80, too short to count.
        h.Host.Drag(from, from - new Vector2(leftwards, 0f), frames);
        h.Settle();
        Assert.Equal(expected, h.Snap.CurrentPage);
        Assert.Equal(h.Snap.PagePositions[expected], h.Content.AnchoredPosition);
    }

    [Fact]
    public void Indicators_keep_their_given_pictures_until_the_page_changes_then_show_the_current_page_larger()
    {
        using var h = new Pager(pages: 3, icons: 3);
        Assert.True(h.Snap.ShowsPageSelection);
        // Page 0 is already current here, yet its dot is unpainted: the pictures are set on a
        // change of page, not at the start.
        Assert.All(Enumerable.Range(0, 3), i => Assert.Same(Pager.Given, h.Dot(i).Picture));

        h.Snap.OpenScreen(2);
        h.Settle();

        // The glide passed page 1 on its way, so its indicator lit and went out again.
        Assert.Same(h.Snap.unselectedPage, h.Dot(0).Picture);
        Assert.Same(h.Snap.unselectedPage, h.Dot(1).Picture);
        Assert.Same(h.Snap.selectedPage, h.Dot(2).Picture);
        // The bound lies below the sizer's 1.5, while a dot that is not current must be back at 1.
        Assert.True(h.Dot(2).Transform.LocalScale.X > 1.2f);
        Assert.Equal(1f, h.Dot(0).Transform.LocalScale.X, 3);
    }

    [Fact]
    public void Indicators_that_do_not_match_the_pages_are_left_alone_and_the_pages_still_glide()
    {
        using var h = new Pager(pages: 3, icons: 2);
        // Two dots for three pages: the indicators are switched off as a whole, not painted as far
        // as they go.
        Assert.False(h.Snap.ShowsPageSelection);
        h.Snap.OpenScreen(2);
        h.Settle();
        Assert.Equal(2, h.Snap.CurrentPage);
        Assert.Same(Pager.Given, h.Dot(0).Picture);
        Assert.Same(Pager.Given, h.Dot(1).Picture);
    }

    [Fact]
    public void A_resized_window_lays_the_pages_out_again_on_the_same_page()
    {
        using var h = new Pager(pages: 3, icons: 3, startingPage: 2);
        Screen.SetSize(1920, 1080);
        h.Host.Step(2);
        Assert.Equal(2, h.Snap.CurrentPage);
        Assert.Equal(h.Snap.PagePositions[2], h.Content.AnchoredPosition);
        // Page 1 is at 0 and page 2 one page width to the left, so the difference is minus a page
        // width, which is a third of the content of three pages.
        Assert.Equal(-h.Snap.PagePositions[1].X + h.Snap.PagePositions[2].X, -h.Content.Rect.Width / 3f, 1);
    }
}
