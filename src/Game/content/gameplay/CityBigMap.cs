using System.Numerics;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>
/// The full-screen map of the whole city: the city seen from above with its streets, blocks, park and
/// harbour, the names of its districts, and the markers of the player, the jobs, the vehicles by kind
/// and the police. Its view is drawn only while the map is open.
/// </summary>
public static class CityBigMap
{
    public const float PictureSize = 520f;
    public const int Resolution = 768;

    public static readonly (string Text, Color Colour)[] Legend =
    [
        ("You", MapIcon.DefaultColor(MapIconKind.Player)), ("Job", MapIcon.DefaultColor(MapIconKind.MissionPoint)),
        ("Car", new Color(0.8f, 0.8f, 0.85f)), ("Bike", new Color(0.95f, 0.55f, 0.2f)), ("Tank", new Color(0.45f, 0.75f, 0.3f)),
        ("Helicopter", new Color(0.3f, 0.85f, 0.95f)), ("Police", MapIcon.DefaultColor(MapIconKind.Police)),
    ];

    /// <summary>Builds the map into the big map panel; <paramref name="city"/>, the built city's root, is drawn once into a kept picture.</summary>
    public static MapView Build(CityLayout layout, GameUI ui, Transform? city = null)
    {
        GameObject big = ui.panels.bigMap ?? throw new InvalidOperationException("The control layouts have no big map.");
        RectTransform frame = RectTransform.Of(big.Transform.Find("MapFrame")!.GameObject);
        var viewObject = new GameObject("BigMapView", big.Transform);
        MapView view = viewObject.AddComponent<MapView>();
        AreaRect all = layout.Bounds;
        view.Centre = new Vector3(all.Centre.X, 0f, all.Centre.Y);
        view.Size = MathF.Max(all.Width, all.Depth);
        view.Resolution = Resolution;
        view.RotateWithTarget = false;
        view.ShowNorth = true;
        view.StillWorld = city;
        view.Background = new Color(0.16f, 0.3f, 0.42f, 1f);

        RectTransform square = RectTransform.Create("CityPicture", frame).Place(new Vector2(0.5f, 0.5f), new Vector2(-90f, 0f), new Vector2(PictureSize, PictureSize));
        Image picture = square.GameObject.AddComponent<Image>();
        picture.Picture = view.Target.Picture;
        picture.RaycastTarget = false;

        var placed = new List<Vector2>();
        foreach ((string name, Vector3 at) in Districts(layout))
        {
            view.WorldToMap(at, out Vector2 px);
            var local = new Vector2((px.X / Resolution - 0.5f) * PictureSize, (0.5f - px.Y / Resolution) * PictureSize);
            // Two districts whose middles fall together keep their names apart.
            while (placed.Any(p => Vector2.Distance(p, local) < 40f)) local.Y -= 44f;
            placed.Add(local);
            Label label = UiKit.Text(square, "District_" + name, name.ToUpperInvariant(), UiTheme.Caption, new Color(1f, 1f, 1f, 0.85f), TextAnchor.MiddleCenter, bold: true);
            label.Wrap = false;
            label.RectTransform.Place(new Vector2(0.5f, 0.5f), local, new Vector2(140f, 22f));
        }

        RectTransform legend = RectTransform.Create("Legend", frame).Place(new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(160f, Legend.Length * 30f));
        for (int i = 0; i < Legend.Length; i++)
        {
            (string text, Color colour) = Legend[i];
            Image dot = UiKit.Icon(legend, "Dot_" + text, UiTheme.CirclePicture, 14f, colour);
            dot.RectTransform.Place(new Vector2(0f, 1f), new Vector2(8f, -10f - i * 30f), new Vector2(14f, 14f));
            Label label = UiKit.Text(legend, "Key_" + text, text, UiTheme.Body, UiTheme.Text, TextAnchor.MiddleLeft);
            label.RectTransform.Place(new Vector2(0f, 1f), new Vector2(30f, -4f - i * 30f), new Vector2(130f, 26f));
        }
        return view;
    }

    /// <summary>Each district's name at the middle of its blocks, and the harbour's at the middle of the water.</summary>
    public static IEnumerable<(string Name, Vector3 At)> Districts(CityLayout layout)
    {
        foreach (IGrouping<BlockZone, CityBlock> zone in layout.Blocks.GroupBy(b => b.Zone))
        {
            if (zone.Key == BlockZone.Lot || zone.Key == BlockZone.Outer) continue;
            Vector2 c = zone.Aggregate(Vector2.Zero, (sum, b) => sum + b.Area.Centre) / zone.Count();
            yield return (zone.Key.ToString(), new Vector3(c.X, 0f, c.Y));
        }
        Vector2 water = layout.Water.Area.Centre;
        yield return ("Harbour", new Vector3(water.X, 0f, water.Y));
    }
}
