using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>How a map's marker is drawn: the icon where its object is, or an arrow on the rim pointing the way to it.</summary>
public enum MapMarkShape
{
    Icon,
    EdgeArrow,
}

/// <summary>One marker of a map: which icon, where in the map's pixels, and how it is drawn.</summary>
public readonly record struct MapMark(MapIcon Icon, Vector2 Pixel, MapMarkShape Shape);

/// <summary>
/// What one <see cref="MapView"/> shows and where, worked out once per drawing: the icons inside
/// the map (only the nearest of each group when the map asks for it), the far markers as arrows
/// on the rim, the route's points and the north mark. The window draws from it in this order,
/// the player's marker last, on top.
/// </summary>
public sealed class MapLayout
{
    /// <summary>Groups 1 up to this, less one, are thinned to their nearest icon; others always show.</summary>
    public const int Groups = 8;

    /// <summary>Pixels between a rim arrow and the map's edge, beyond half the icon's size.</summary>
    public const float ArrowInset = 4f;

    /// <summary>Pixels between the north mark's centre and the map's edge.</summary>
    public const float NorthInset = 14f;

    private readonly MapIcon?[] nearest = new MapIcon?[Groups];
    private readonly float[] best = new float[Groups];
    private readonly List<MapMark> marks = [];
    private readonly List<Vector2> route = [];

    /// <summary>The markers to draw, in drawing order.</summary>
    public IReadOnlyList<MapMark> Marks => marks;

    /// <summary>The route's points in map pixels (empty for none).</summary>
    public IReadOnlyList<Vector2> Route => route;

    /// <summary>Where the north mark sits on the rim, when the map shows one.</summary>
    public Vector2? North { get; private set; }

    public void Lay(MapView view, IReadOnlyList<MapIcon> icons)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(icons);
        marks.Clear();
        route.Clear();
        if (view.NearestOfEachGroup) FindNearest(icons, view.CurrentCentre);
        if (view.Route is { Count: > 1 } way)
        {
            for (int i = 0; i < way.Count; i++)
            {
                view.WorldToMap(way[i], out Vector2 p);
                route.Add(p);
            }
        }
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < icons.Count; i++)
            {
                MapIcon icon = icons[i];
                bool isPlayer = icon.Kind == MapIconKind.Player;
                if (isPlayer != (pass == 1)) continue;
                if (view.NearestOfEachGroup && icon.Group > 0 && icon.Group < Groups && !ReferenceEquals(nearest[icon.Group], icon)) continue;
                if (view.WorldToMap(icon.Transform.Position, out Vector2 p))
                {
                    marks.Add(new MapMark(icon, p, MapMarkShape.Icon));
                }
                else if (icon.ClampToEdge)
                {
                    // A marker beyond the edge is an arrow on the rim pointing its way, so it never reads as something near.
                    marks.Add(new MapMark(icon, view.ClampToRim(p, icon.Size * 0.5f + ArrowInset), MapMarkShape.EdgeArrow));
                }
            }
        }
        North = null;
        if (view.ShowNorth)
        {
            view.WorldToMap(view.CurrentCentre + new Vector3(0f, 0f, view.Size), out Vector2 far);
            North = view.ClampToRim(far, NorthInset);
        }
    }

    /// <summary>The unit direction, in map pixels, from the map's middle towards <paramref name="pixel"/>.</summary>
    public static Vector2 Outward(MapView view, Vector2 pixel)
    {
        ArgumentNullException.ThrowIfNull(view);
        Vector2 d = pixel - new Vector2(view.Resolution * 0.5f);
        return d.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(d);
    }

    private void FindNearest(IReadOnlyList<MapIcon> icons, Vector3 centre)
    {
        for (int g = 0; g < Groups; g++)
        {
            nearest[g] = null;
            best[g] = float.MaxValue;
        }
        for (int i = 0; i < icons.Count; i++)
        {
            MapIcon icon = icons[i];
            int g = icon.Group;
            if (g <= 0 || g >= Groups) continue;
            float d = Vector3.DistanceSquared(icon.Transform.Position, centre);
            if (d >= best[g]) continue;
            best[g] = d;
            nearest[g] = icon;
        }
    }
}
