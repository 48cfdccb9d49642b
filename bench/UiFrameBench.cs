/*
 * Run loads the scene that Build fills, steps it until it settles, then drives the same local
 * Frame function through three passes: a warm-up, a timed pass and an allocation pass. Frame
 * captures the host, the event system and one draw list, so the passes share them and run in that
 * order. Both totals are divided by Frames before they go to BenchRunner.
 */
using System.Diagnostics;
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// A HUD-sized interface (panels, labels, meters, buttons and a 60-row scroll list) with the
/// pointer sweeping over it: the cost of a frame's layout, hit testing and draw list, and the
/// bytes it allocates once the interface has settled.
/// </summary>
internal static class UiFrameBench
{
    private const int Frames = 600;

    public static void Run()
    {
        using var host = new HeadlessHost(engine => engine.Scenes.Register("UiBench", 0, Build));
        host.LoadScene("UiBench");
        host.Step(60);
        UiEventSystem ui = UiEventSystem.Current;
        var list = new UiDrawList();

        void Frame(int f)
        {
            // The remainders keep the pointer inside 1280 by 720 while it jumps each frame: f =
            // 100 gives (1140, 140).
            host.PointerMove(new Vector2(f * 37 % 1280, f * 23 % 720));
            host.Engine.RunFrame(1f / 60f);
            ui.Refresh();
            IReadOnlyList<Canvas> canvases = ui.Canvases;
            // Indexing avoids the enumerator that a foreach over the interface type would normally
            // allocate, which would count against the zero-byte target.
            for (int i = 0; i < canvases.Count; i++) ui.BuildDrawList(canvases[i], list);
        }

        for (int f = 0; f < 120; f++) Frame(f);
        long t0 = Stopwatch.GetTimestamp();
        for (int f = 0; f < Frames; f++) Frame(f);
        long t1 = Stopwatch.GetTimestamp();

        // The counter covers this thread only, so allocations on other threads do not appear in
        // the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Frames; f++) Frame(f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // Frequency / 1000.0 is ticks per millisecond, so the quotient is milliseconds.
        BenchRunner.Report("ui.frame.ms", (t1 - t0) / (Stopwatch.Frequency / 1000.0) / Frames, "ms", "<=0.5");
        // The cast keeps fractions: 300 bytes over 600 frames reports 0.5, not 0.
        BenchRunner.Report("ui.frame.alloc", allocated / (double)Frames, "bytes", "<=0");
    }

    private static void Build(Scene scene)
    {
        Canvas canvas = UiKit.Canvas("HUD");
        RectTransform root = canvas.RectTransform;
        for (int i = 0; i < 8; i++)
        {
            Image panel = UiKit.Panel(root, $"Panel {i}", shadow: i % 2 == 0);
            // Four columns by two rows: i = 6 gives (2/3, 1), since i / 4 is integer division.
            panel.RectTransform.Place(new Vector2(i % 4 / 3f, i / 4), new Vector2(0f, 0f), new Vector2(260f, 120f));
            UiKit.Text(panel.RectTransform, "Title", $"Panel {i}", UiTheme.Subtitle).RectTransform.Stretch(12f, 60f, 12f, 8f);
            UiKit.Meter(panel.RectTransform, "Meter", UiTheme.Success, i / 8f).RectTransform.ParentRect!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 16f), new Vector2(220f, 14f));
            UiKit.Button(panel.RectTransform, "Go", "Go").RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-8f, 0f), new Vector2(80f, 40f));
        }
        ScrollRect scroll = UiKit.ScrollView(root, "List", horizontal: false, vertical: true, out RectTransform content);
        scroll.RectTransform.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 400f));
        VerticalLayoutGroup rows = content.GameObject.AddComponent<VerticalLayoutGroup>();
        rows.FitToContent = true;
        rows.ChildControlWidth = true;
        rows.Spacing = 4f;
        // Sixty rows of 48 with 59 gaps of 4 come to 3116, far more than the 400 given to the
        // scroll view.
        for (int i = 0; i < 60; i++)
        {
            Button row = UiKit.Button(content, $"Row {i}", $"Mission {i}", UiTheme.PanelRaised, UiTheme.Text, UiTheme.Body);
            row.RectTransform.SizeDelta = new Vector2(100f, 48f);
        }
        Image ring = UiKit.Icon(root, "Ring", UiTheme.RingPicture, 96f);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillAmount = 0.4f;
    }
}
