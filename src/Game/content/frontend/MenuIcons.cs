/*
 * Draws the menu's icons as white shapes from distance functions on a 96 by 96 canvas and keeps
 * each finished picture for reuse. A property hands Get a fixed name and a drawing routine; the
 * routine runs only when that name is not yet stored, and later reads return the same Picture
 * object. The stored pictures are shared by their users, so painting on one would change it
 * everywhere it is shown.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Frontend;

/// <summary>The menu's icons, drawn in code in white at 96 pixels so an image's colour tints them. Made once and shared.</summary>
public static class MenuIcons
{
    public const int Size = 96;

    /// <summary>
    /// Finished pictures by icon name, read and written under a lock on the dictionary itself. A
    /// name must belong to one icon: a second property using "play" would get whichever was drawn
    /// first.
    /// </summary>
    private static readonly Dictionary<string, Picture> Made = [];

    public static Picture Play => Get("play", p => p.Fill(Sdf.Offset(Sdf.Polygon(new(30, 18), new(78, 48), new(30, 78)), 3f), Color.White));

    public static Picture Missions => Get("missions", p => p
        .Fill(Sdf.Ring(new Vector2(48, 48), 30f, 8f), Color.White)
        .Fill(Sdf.Circle(new Vector2(48, 48), 9f), Color.White)
        .Fill(Sdf.Union(Sdf.Segment(new(48, 6), new(48, 24), 4f), Sdf.Segment(new(48, 72), new(48, 90), 4f),
            Sdf.Segment(new(6, 48), new(24, 48), 4f), Sdf.Segment(new(72, 48), new(90, 48), 4f)), Color.White));

    public static Picture Characters => Get("characters", p => p
        .Fill(Sdf.Circle(new Vector2(48, 30), 16f), Color.White)
        .Fill(Sdf.Intersect(Sdf.Circle(new Vector2(48, 92), 38f), Sdf.Rect(0, 50, 96, 36)), Color.White));

    /// <summary>
    /// The bars differ in height but end on one line: 52 + 30, 30 + 52 and 14 + 68 all give 82.
    /// </summary>
    public static Picture Statistics => Get("statistics", p => p
        .Fill(Sdf.Rect(14, 52, 16, 30, 3f), Color.White)
        .Fill(Sdf.Rect(40, 30, 16, 52, 3f), Color.White)
        .Fill(Sdf.Rect(66, 14, 16, 68, 3f), Color.White));

    public static Picture Settings => Get("settings", DrawGear);

    public static Picture MoreGames => Get("more", p => p
        .Fill(Sdf.Rect(14, 14, 30, 30, 7f), Color.White).Fill(Sdf.Rect(52, 14, 30, 30, 7f), Color.White)
        .Fill(Sdf.Rect(14, 52, 30, 30, 7f), Color.White).Fill(Sdf.Rect(52, 52, 30, 30, 7f), Color.White));

    public static Picture Exit => Get("exit", p => p
        .Fill(Sdf.Subtract(Sdf.Ring(new Vector2(48, 52), 30f, 9f), Sdf.Box(new Vector2(48, 18), new Vector2(15, 22))), Color.White)
        .Fill(Sdf.Segment(new(48, 12), new(48, 48), 5f), Color.White));

    public static Picture Back => Get("back", p => p.Fill(Sdf.Union(Sdf.Segment(new(58, 20), new(30, 48), 7f), Sdf.Segment(new(30, 48), new(58, 76), 7f)), Color.White));

    public static Picture Forward => Get("forward", p => p.Fill(Sdf.Union(Sdf.Segment(new(38, 20), new(66, 48), 7f), Sdf.Segment(new(66, 48), new(38, 76), 7f)), Color.White));

    /// <summary>
    /// Fainter and smaller than DotSelected but on the same canvas, so one can replace the other
    /// without resizing the widget.
    /// </summary>
    public static Picture Dot => Get("dot", p => p.Fill(Sdf.Circle(new Vector2(48, 48), 22f), new Color(1f, 1f, 1f, 0.45f)));

    public static Picture DotSelected => Get("dot-selected", p => p.Fill(Sdf.Circle(new Vector2(48, 48), 30f), Color.White));

    public static Picture Keyboard => Get("keyboard", p =>
    {
        // Key caps are gathered first and cut out of the plate as one shape. The last column
        // starts at 14 + 5 * 12.4 = 76 and ends at 84, inside the plate's right edge at 90.
        var keys = new List<Func<Vector2, float>>();
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 6; col++) keys.Add(Sdf.Rect(14 + col * 12.4f, 32 + row * 13, 8, 8, 1.5f));
        }
        keys.Add(Sdf.Rect(26, 59, 44, 7, 2f));
        p.Fill(Sdf.Subtract(Sdf.Rect(6, 24, 84, 50, 8f), Sdf.Union([.. keys])), Color.White);
    });

    private static void DrawGear(PicturePainter p)
    {
        var c = new Vector2(48, 48);
        var teeth = new List<Func<Vector2, float>> { Sdf.Circle(c, 28f) };
        // Eight copies of one tooth, turned by 0, 45 and so on to 315, close the circle evenly;
        // another count needs a step of 360 divided by it.
        for (int i = 0; i < 8; i++) teeth.Add(Sdf.Transform(Sdf.Box(new Vector2(48, 14), new Vector2(8, 10), 2f), c, i * 45f));
        p.Fill(Sdf.Subtract(Sdf.Union([.. teeth]), Sdf.Circle(c, 12f)), Color.White);
    }

    private static Picture Get(string name, Action<PicturePainter> draw)
    {
        lock (Made)
        {
            if (Made.TryGetValue(name, out Picture? p)) return p;
            p = new Picture($"menu-{name}", Size, Size);
            draw(new PicturePainter(p));
            p.MarkChanged();
            // Stored last, so a drawing routine that throws leaves no half-made picture behind and
            // the next read tries again.
            Made[name] = p;
            return p;
        }
    }
}
