namespace ConcreteCrown.Platform.Rendering;

/// <summary>Shows its object on the minimap as a marker of a kind and colour.</summary>
public sealed class MapIcon : Behaviour
{
    public MapIconKind Kind { get; set; } = MapIconKind.Objective;

    public Color Color { get; set; } = Color.White;

    /// <summary>Marker size in minimap pixels.</summary>
    public float Size { get; set; } = 8f;

    /// <summary>Icons of one group other than 0 (a kind of vehicle) are drawn only the nearest one on maps that ask for it.</summary>
    public int Group { get; set; }

    /// <summary>Stays on the map's rim, pointing the way, when it is beyond the map's edge (mission points do).</summary>
    public bool ClampToEdge { get; set; }

    /// <summary>The usual colour of each kind, so the map reads the same everywhere.</summary>
    public static Color DefaultColor(MapIconKind kind) => kind switch
    {
        MapIconKind.Player => Color.White,
        MapIconKind.MissionPoint => new Color(1f, 0.85f, 0.1f),
        MapIconKind.Police => new Color(0.2f, 0.45f, 1f),
        MapIconKind.Enemy => new Color(0.95f, 0.15f, 0.15f),
        MapIconKind.Shop => new Color(0.2f, 0.9f, 0.35f),
        MapIconKind.Vehicle => new Color(0.75f, 0.75f, 0.8f),
        _ => new Color(1f, 0.5f, 0.1f),
    };

    public static MapIcon Attach(GameObject target, MapIconKind kind)
    {
        MapIcon icon = target.AddComponent<MapIcon>();
        icon.Kind = kind;
        icon.Color = DefaultColor(kind);
        icon.ClampToEdge = kind is MapIconKind.MissionPoint or MapIconKind.Objective;
        icon.Size = kind == MapIconKind.Player ? 11f : 8f;
        return icon;
    }

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
