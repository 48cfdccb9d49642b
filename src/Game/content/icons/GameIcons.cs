/*
 * Draws the game's icons from signed distance shapes and caches them by name. Each property passes
 * its name and draw method to Get, which paints a new Picture on first use and returns that same
 * instance afterwards. The draw methods work from back to front: a silhouette in the rim colour,
 * the same shape shrunk and filled with a gradient, then the details. Coordinates are in pixels of
 * the Size square, with y growing downwards.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Icons;

/// <summary>
/// The game's icons, drawn in code at 96 pixels so they stay sharp shown at 48 and smooth at
/// 1080p. Each has a dark rim so it reads over the bright city. Made once and shared.
/// </summary>
public static class GameIcons
{
    /// <summary>
    /// The draw methods use literal coordinates for a 96-pixel square, so changing this alone does
    /// not scale the drawings.
    /// </summary>
    public const int Size = 96;

    private static readonly Color Rim = Color.FromHex("#141A22");
    private static readonly Color Steel = Color.FromHex("#D9DFE7");
    private static readonly Color SteelDark = Color.FromHex("#8C96A3");
    private static readonly Color Wood = Color.FromHex("#B8743F");
    private static readonly Color Grip = Color.FromHex("#7A828D");
    /// <summary>
    /// Finished pictures by name, read and written only under the lock in Get. Entries stay for the
    /// life of the program.
    /// </summary>
    private static readonly Dictionary<string, Picture> Made = [];

    public static Picture Cash => Get("cash", DrawCash);

    public static Picture Gold => Get("gold", DrawGold);

    public static Picture Police => Get("police", DrawPolice);

    public static Picture Pistol => Get("pistol", DrawPistol);

    public static Picture Rifle => Get("rifle", DrawRifle);

    public static Picture Sniper => Get("sniper", DrawSniper);

    public static Picture Shotgun => Get("shotgun", DrawShotgun);

    public static Picture Health => Get("health", DrawHeart);

    public static Picture Pause => Get("pause", DrawPause);

    public static Picture Map => Get("map", DrawMap);

    public static Picture Car => Get("car", DrawCar);

    public static Picture Fire => Get("fire", DrawFire);

    /// <summary>Every icon with its name, in a fixed order (for galleries and checks).</summary>
    public static IReadOnlyList<(string Name, Picture Picture)> All =>
    [
        ("cash", Cash), ("gold", Gold), ("police", Police), ("pistol", Pistol), ("rifle", Rifle), ("sniper", Sniper),
        ("shotgun", Shotgun), ("health", Health), ("pause", Pause), ("map", Map), ("car", Car), ("fire", Fire),
    ];

    /// <summary>
    /// The name is the cache key, so it must be unique to one draw method; a second icon under the
    /// same name would get the first one's picture. Callers share the instance, and painting on it
    /// would change the icon wherever it is shown.
    /// </summary>
    private static Picture Get(string name, Action<PicturePainter> draw)
    {
        // Held while drawing too, so two threads asking for the same icon cannot both paint it.
        lock (Made)
        {
            if (Made.TryGetValue(name, out Picture? p)) return p;
            p = new Picture($"icon-{name}", Size, Size);
            draw(new PicturePainter(p));
            p.MarkChanged();
            // Stored only once painted, so a draw method that throws leaves no half-made icon
            // behind and the next request tries again.
            Made[name] = p;
            return p;
        }
    }

    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Makes a fill that blends by height alone: with y0 = 30 and y1 = 78, a pixel at y = 54 gets
    /// an even mix. The two heights must differ, or the division has no meaning. Callers pass
    /// roughly the top and bottom of the shape being filled.
    /// </summary>
    private static Func<Vector2, Color> Vertical(Color top, Color bottom, float y0, float y1) => p => Color.Lerp(top, bottom, (p.Y - y0) / (y1 - y0));

    private static void DrawCash(PicturePainter p)
    {
        Color green = Color.FromHex("#4FC27E"), deep = Color.FromHex("#1F7A48");
        // A second note behind the first, so it reads as a wad of cash.
        p.Fill(Sdf.Rect(14f, 16f, 76f, 46f, 6f), Color.FromHex("#3A9E63"), Rim, 3f);
        Func<Vector2, float> note = Sdf.Rect(6f, 30f, 78f, 48f, 6f);
        p.Fill(note, Rim);
        // Shrinking the shape by 3 leaves the fill beneath showing as a rim of that width. The
        // other icons get their rims the same way.
        p.Fill(Sdf.Offset(note, -3f), Vertical(Color.FromHex("#7EE0A6"), green, 30f, 78f));
        // Cutting a smaller rectangle out of a larger one leaves a printed frame 2.5 wide.
        p.Fill(Sdf.Subtract(Sdf.Rect(12f, 36f, 66f, 36f, 4f), Sdf.Rect(14.5f, 38.5f, 61f, 31f, 3f)), deep.WithAlpha(0.7f));
        p.Fill(Sdf.Circle(V(45f, 54f), 13f), deep);
        // The dollar sign: a bar and two opposite arcs.
        Color ink = Color.FromHex("#E9FFF1");
        // Arc angles run from the right through the bottom. The upper arc goes from its bottom
        // round the left to its upper right, and the lower one is the same arc turned by 180
        // degrees. With centres 9 apart and radii of 5 they meet at y = 54, the middle of the
        // note, and together form an S.
        p.Fill(Sdf.Union(
            Sdf.Segment(V(45f, 42f), V(45f, 66f), 1.6f),
            Sdf.Arc(V(45f, 49.5f), 5f, 3f, 90f, 330f),
            Sdf.Arc(V(45f, 58.5f), 5f, 3f, -90f, 150f)), ink);
    }

    private static void DrawGold(PicturePainter p)
    {
        Color gold = Color.FromHex("#FFCF40"), deep = Color.FromHex("#B7800F");
        var c = V(48f, 48f);
        p.Fill(Sdf.Circle(c, 40f), Rim);
        // Three less than the dark disc's radius, which leaves the rim. The disc spans y from 11
        // to 85, so the gradient covers nearly its full range.
        p.Fill(Sdf.Circle(c, 37f), Vertical(Color.FromHex("#FFE58A"), Color.FromHex("#E9A823"), 10f, 86f));
        p.Fill(Sdf.Ring(c, 29f, 3f), deep);
        // A small crown stamped in the middle.
        p.Fill(Sdf.Polygon(V(30f, 60f), V(28f, 38f), V(38f, 48f), V(48f, 32f), V(58f, 48f), V(68f, 38f), V(66f, 60f)), deep);
        p.Fill(Sdf.Rect(30f, 62f, 36f, 5f, 1.5f), deep);
        // A soft spot with a smaller white one on top makes the glint.
        p.Fill(Sdf.Circle(V(34f, 28f), 5f), gold.WithAlpha(0.9f));
        p.Fill(Sdf.Circle(V(34f, 28f), 2.5f), Color.White.WithAlpha(0.8f));
    }

    private static void DrawPolice(PicturePainter p)
    {
        // The outline mirrors about x = 48; move points in pairs to keep it even.
        Func<Vector2, float> shield = Sdf.Polygon(
            V(48f, 6f), V(62f, 14f), V(82f, 14f), V(82f, 44f), V(78f, 60f), V(66f, 76f), V(48f, 90f),
            V(30f, 76f), V(18f, 60f), V(14f, 44f), V(14f, 14f), V(34f, 14f));
        p.Fill(shield, Rim);
        p.Fill(Sdf.Offset(shield, -3.5f), Vertical(Color.FromHex("#4F95FF"), Color.FromHex("#1F4FB8"), 8f, 88f));
        // The star gets its rim from the outline arguments of Fill instead of a second, shrunken
        // shape.
        p.Fill(Sdf.Star(V(48f, 48f), 24f, 10f), Color.FromHex("#FFD34A"), Rim, 2.5f);
        p.Fill(Sdf.Circle(V(48f, 49f), 4.5f), Color.FromHex("#B7800F"));
    }

    private static void DrawPistol(PicturePainter p)
    {
        // Set before the first fill so that every part shares the same tilt and scale; the
        // coordinates below describe the gun lying level.
        p.Turn(V(48f, 52f), -12f, 1.14f);
        Func<Vector2, float> gun = Sdf.Union(
            Sdf.Rect(12f, 26f, 72f, 17f, 3f),
            Sdf.Rect(80f, 29f, 8f, 10f, 1.5f),
            Sdf.Polygon(V(14f, 40f), V(38f, 40f), V(34f, 82f), V(12f, 80f)),
            Sdf.Arc(V(44f, 48f), 8f, 4f, 0f, 180f));
        // Growing the joined shape by 1.5 thickens thin parts and softens corners. The later
        // shrink by 3 starts from this larger shape, so the steel ends 1.5 inside the listed
        // coordinates.
        gun = Sdf.Offset(gun, 1.5f);
        p.Fill(gun, Rim);
        p.Fill(Sdf.Offset(gun, -3f), Vertical(Color.White, Steel, 26f, 82f));
        p.Fill(Sdf.Rect(15f, 46f, 19f, 31f, 3f), Grip);
        p.Fill(Sdf.Segment(V(44f, 44f), V(42f, 52f), 1.6f), Rim);
        // Four grooves, at x = 22, 26, 30 and 34, near the rear of the slide.
        for (int i = 0; i < 4; i++) p.Fill(Sdf.Segment(V(22f + i * 4f, 30f), V(22f + i * 4f, 38f), 0.9f), SteelDark);
    }

    private static void DrawRifle(PicturePainter p)
    {
        // Turned corner to corner so the long shape fills the square.
        p.Turn(V(48f, 50f), -32f, 1.1f);
        Func<Vector2, float> gun = Sdf.Union(
            Sdf.Polygon(V(4f, 40f), V(26f, 36f), V(26f, 50f), V(8f, 60f), V(4f, 58f)),
            Sdf.Rect(24f, 35f, 36f, 14f, 2f),
            Sdf.Rect(56f, 37f, 22f, 10f, 2f),
            Sdf.Rect(76f, 38.5f, 18f, 6f, 1.5f),
            Sdf.Rect(86f, 33f, 3f, 8f, 0.5f),
            Sdf.Polygon(V(42f, 48f), V(53f, 48f), V(60f, 70f), V(49f, 74f)),
            Sdf.Polygon(V(28f, 48f), V(36f, 48f), V(34f, 64f), V(26f, 64f)));
        // Grown by 1.5 and then shrunk by 2.5, so the steel ends 1 unit inside the listed
        // coordinates.
        gun = Sdf.Offset(gun, 1.5f);
        p.Fill(gun, Rim, null, 0f);
        p.Fill(Sdf.Offset(gun, -2.5f), Vertical(Color.White, Steel, 33f, 74f));
        // The stock, fore-end and magazine repeat coordinates from the union above, so a change to
        // one has to be made in both places. They shrink from the raw shape, not the grown one,
        // and so leave a 1.5 strip of steel round each.
        p.Fill(Sdf.Offset(Sdf.Polygon(V(4f, 40f), V(26f, 36f), V(26f, 50f), V(8f, 60f), V(4f, 58f)), -2.5f), Wood);
        p.Fill(Sdf.Offset(Sdf.Rect(56f, 37f, 22f, 10f, 2f), -2.5f), Wood);
        p.Fill(Sdf.Offset(Sdf.Polygon(V(42f, 48f), V(53f, 48f), V(60f, 70f), V(49f, 74f)), -2.5f), Grip);
    }

    private static void DrawSniper(PicturePainter p)
    {
        // Turned corner to corner so the long shape fills the square.
        p.Turn(V(48f, 50f), -32f, 1.1f);
        // The last two small rectangles are the scope's mounts: they run from y = 36 to 44 and
        // bridge the gap between the tube's lower edge at 37 and the receiver's top at 42.
        Func<Vector2, float> body = Sdf.Union(
            Sdf.Polygon(V(2f, 46f), V(24f, 42f), V(30f, 54f), V(4f, 62f)),
            Sdf.Rect(22f, 42f, 34f, 11f, 2f),
            Sdf.Rect(54f, 44.5f, 40f, 5.5f, 1.5f),
            Sdf.Polygon(V(30f, 52f), V(37f, 52f), V(35f, 64f), V(28f, 64f)),
            Sdf.Rect(33f, 36f, 3f, 8f, 0.5f),
            Sdf.Rect(47f, 36f, 3f, 8f, 0.5f));
        // Kept apart from the body so that it can be painted again in its own colour after the
        // steel.
        Func<Vector2, float> scope = Sdf.Union(Sdf.Rect(26f, 28f, 32f, 9f, 4f), Sdf.Rect(22f, 26f, 7f, 13f, 2f), Sdf.Rect(55f, 27f, 7f, 11f, 2f));
        Func<Vector2, float> gun = Sdf.Union(body, scope);
        gun = Sdf.Offset(gun, 1.5f);
        p.Fill(gun, Rim);
        p.Fill(Sdf.Offset(gun, -2.5f), Vertical(Color.White, Steel, 26f, 68f));
        p.Fill(Sdf.Offset(scope, -2.5f), Color.FromHex("#8A95A5"));
        p.Fill(Sdf.Circle(V(59f, 32.5f), 2.2f), Color.FromHex("#7FD3FF"));
        // Repeats the stock's coordinates from the body; keep the two alike.
        p.Fill(Sdf.Offset(Sdf.Polygon(V(2f, 46f), V(24f, 42f), V(30f, 54f), V(4f, 62f)), -2.5f), Color.FromHex("#9AA86E"));
    }

    private static void DrawShotgun(PicturePainter p)
    {
        // Turned corner to corner so the long shape fills the square.
        p.Turn(V(48f, 50f), -32f, 1.16f);
        // Stock and pump are named because each is used twice, in the silhouette and again for the
        // wood, so an edit here reaches both.
        Func<Vector2, float> stock = Sdf.Polygon(V(3f, 44f), V(28f, 40f), V(30f, 52f), V(6f, 64f), V(3f, 62f));
        Func<Vector2, float> pump = Sdf.Rect(56f, 46f, 20f, 9f, 3f);
        // The barrel ends at y = 45 and the tube below starts at 46. Growing the shape by 1.5
        // closes that gap in the rim, while the shrunken steel stops at 44 and resumes at 47, so a
        // dark line parts the two.
        Func<Vector2, float> gun = Sdf.Union(
            stock,
            Sdf.Rect(26f, 39f, 20f, 14f, 2f),
            Sdf.Rect(44f, 38f, 50f, 7f, 1.5f),
            Sdf.Rect(44f, 46f, 42f, 6f, 1.5f),
            pump,
            Sdf.Arc(V(36f, 54f), 6f, 3.5f, 0f, 180f));
        gun = Sdf.Offset(gun, 1.5f);
        p.Fill(gun, Rim);
        p.Fill(Sdf.Offset(gun, -2.5f), Vertical(Color.White, Steel, 39f, 64f));
        p.Fill(Sdf.Offset(stock, -2.5f), Wood);
        p.Fill(Sdf.Offset(pump, -2.5f), Wood);
        // Painted after the pump, as grooves at x = 60, 65 and 70 that stay within its wood.
        for (int i = 0; i < 3; i++) p.Fill(Sdf.Segment(V(60f + i * 5f, 48f), V(60f + i * 5f, 53f), 0.8f), Color.FromHex("#6E4322"));
    }

    private static void DrawHeart(PicturePainter p)
    {
        // The triangle's upper corners lie almost on the circles' edges: at y = 45 the left circle
        // reaches x = 14.1 and the corner is at 14.5. Moving or resizing a circle without the
        // triangle leaves a step in the outline.
        Func<Vector2, float> heart = Sdf.Union(
            Sdf.Circle(V(32f, 36f), 20f),
            Sdf.Circle(V(64f, 36f), 20f),
            Sdf.Polygon(V(14.5f, 45f), V(81.5f, 45f), V(48f, 84f)));
        p.Fill(heart, Rim);
        p.Fill(Sdf.Offset(heart, -3.5f), Vertical(Color.FromHex("#FF6B6B"), Color.FromHex("#C81E2A"), 16f, 84f));
        p.Fill(Sdf.Segment(V(26f, 30f), V(34f, 24f), 3.5f), Color.White.WithAlpha(0.75f));
        // A white cross: this heart heals.
        p.Fill(Sdf.Union(Sdf.Rect(44f, 34f, 8f, 24f, 1.5f), Sdf.Rect(36f, 42f, 24f, 8f, 1.5f)), Color.White.WithAlpha(0.95f));
    }

    private static void DrawPause(PicturePainter p)
    {
        var c = V(48f, 48f);
        p.Fill(Sdf.Circle(c, 42f), Rim);
        p.Fill(Sdf.Circle(c, 39f), Vertical(Color.FromHex("#3A4A63"), Color.FromHex("#1C2636"), 9f, 87f));
        // The bars span x from 30 to 66 and y from 26 to 70, so the pair is centred on the disc.
        Func<Vector2, float> bars = Sdf.Union(Sdf.Rect(30f, 26f, 13f, 44f, 3.5f), Sdf.Rect(53f, 26f, 13f, 44f, 3.5f));
        p.Fill(bars, Color.White);
    }

    private static void DrawMap(PicturePainter p)
    {
        Func<Vector2, float> sheet = Sdf.Polygon(V(8f, 22f), V(34f, 12f), V(62f, 22f), V(88f, 12f), V(88f, 74f), V(62f, 84f), V(34f, 74f), V(8f, 84f));
        p.Fill(sheet, Rim, null, 0f);
        // The three panels share the sheet's corners and its folds at x = 34 and 62. Each shrinks
        // by 2.5 on its own, so a dark line about 5 wide stays along each fold. Moving a corner
        // means changing both the sheet and its panel.
        p.Fill(Sdf.Offset(Sdf.Polygon(V(8f, 22f), V(34f, 12f), V(34f, 74f), V(8f, 84f)), -2.5f), Color.FromHex("#9ED39A"));
        p.Fill(Sdf.Offset(Sdf.Polygon(V(34f, 12f), V(62f, 22f), V(62f, 84f), V(34f, 74f)), -2.5f), Color.FromHex("#D8E8C2"));
        p.Fill(Sdf.Offset(Sdf.Polygon(V(62f, 22f), V(88f, 12f), V(88f, 74f), V(62f, 84f)), -2.5f), Color.FromHex("#9ED39A"));
        // A road across the folds.
        p.Fill(Sdf.Union(Sdf.Segment(V(12f, 66f), V(34f, 50f), 2.5f), Sdf.Segment(V(34f, 50f), V(62f, 60f), 2.5f), Sdf.Segment(V(62f, 60f), V(84f, 38f), 2.5f)), Color.FromHex("#F6F1DE"));
        // The pin.
        Func<Vector2, float> pin = Sdf.Union(Sdf.Circle(V(56f, 34f), 11f), Sdf.Polygon(V(46f, 38f), V(66f, 38f), V(56f, 56f)));
        p.Fill(pin, Rim);
        p.Fill(Sdf.Offset(pin, -2.5f), Color.FromHex("#E2483E"));
        p.Fill(Sdf.Circle(V(56f, 34f), 4f), Color.White);
    }

    private static void DrawCar(PicturePainter p)
    {
        // The cabin's base at y = 50 reaches below the body's top at 46, so the two join without a
        // seam.
        Func<Vector2, float> body = Sdf.Union(
            Sdf.Rect(6f, 46f, 84f, 22f, 9f),
            Sdf.Polygon(V(24f, 50f), V(34f, 28f), V(64f, 28f), V(78f, 50f)));
        p.Fill(body, Rim);
        p.Fill(Sdf.Offset(body, -3f), Vertical(Color.FromHex("#FF7A45"), Color.FromHex("#C7361B"), 28f, 68f));
        Color glass = Color.FromHex("#BFE6FF");
        // The windows stop at x = 47 and start again at 51, leaving a pillar in the body colour.
        p.Fill(Sdf.Polygon(V(31f, 48f), V(38f, 33f), V(47f, 33f), V(47f, 48f)), glass);
        p.Fill(Sdf.Polygon(V(51f, 48f), V(51f, 33f), V(62f, 33f), V(71f, 48f)), glass);
        p.Fill(Sdf.Rect(84f, 51f, 5f, 5f, 1.5f), Color.FromHex("#FFE9A0"));
        // The wheels come last so that they cover the body. Their centres lie on its lower edge,
        // 46 + 22 = 68, which lets half of each wheel hang below it.
        foreach (float x in new[] { 26f, 70f })
        {
            p.Fill(Sdf.Circle(V(x, 68f), 12f), Rim);
            p.Fill(Sdf.Circle(V(x, 68f), 9f), Color.FromHex("#2A2F36"));
            p.Fill(Sdf.Circle(V(x, 68f), 4f), Color.FromHex("#C9CED6"));
        }
    }

    private static void DrawFire(PicturePainter p)
    {
        // The round base and the tongues meet at y = 58, where the circle spans x from about 23.3
        // to 72.7 and the polygon from 24 to 73. Keep those ends together when reshaping either
        // part.
        Func<Vector2, float> flame = Sdf.Union(
            Sdf.Circle(V(48f, 62f), 25f),
            Sdf.Polygon(V(24f, 58f), V(28f, 40f), V(40f, 26f), V(46f, 6f), V(58f, 24f), V(62f, 18f), V(70f, 36f), V(73f, 58f)));
        p.Fill(flame, Rim);
        p.Fill(Sdf.Offset(flame, -3f), Vertical(Color.FromHex("#FFB02E"), Color.FromHex("#E3361C"), 8f, 86f));
        Func<Vector2, float> core = Sdf.Union(
            Sdf.Circle(V(49f, 68f), 13f),
            Sdf.Polygon(V(37f, 66f), V(42f, 50f), V(49f, 38f), V(56f, 52f), V(61f, 66f)));
        // No rim here, so the bright core sits directly on the outer flame.
        p.Fill(core, Vertical(Color.FromHex("#FFF6B0"), Color.FromHex("#FFC93C"), 38f, 82f));
    }
}
