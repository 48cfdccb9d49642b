namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// What there is to draw in the current engine: the enabled renderers, cameras, lights, map icons
/// and the scene's look. The window's renderer reads it each frame; headless runs keep it too,
/// so the game's content builds the same either way.
/// </summary>
public sealed class RenderWorld : IEngineSystem
{
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Camera> cameras = [];
    private readonly List<Light> lights = [];
    private readonly List<BlobShadow> shadows = [];
    private readonly List<MapIcon> icons = [];
    private readonly List<MapView> mapViews = [];
    private readonly List<RenderGroup> groups = [];
    private readonly List<Occluder> occluders = [];

    public RenderSettingsData Settings { get; } = new();

    /// <summary>
    /// Set by the window's renderer while parts of the view are still being made ready (first seen
    /// this frame, more than a frame's time allows): a loading screen stays up until it clears.
    /// Never set where nothing is drawn.
    /// </summary>
    public bool Settling { get; set; }

    private long coveredFrame = -1;
    private int coverOrder;

    /// <summary>
    /// Told by a full-screen loading screen each frame it stays up, with its canvas's sorting
    /// order: that frame the 3-D view and every canvas below that order are hidden, so the
    /// window's renderer need not draw them (it makes what they will need ready instead).
    /// </summary>
    public void Cover(int sortingOrder)
    {
        coveredFrame = Engine.Current.Time.FrameCount;
        coverOrder = sortingOrder;
    }

    /// <summary>Whether a loading screen covers the view on frame <paramref name="frame"/>, and its canvas's sorting order.</summary>
    public bool IsCovered(long frame, out int sortingOrder)
    {
        sortingOrder = coverOrder;
        return coveredFrame == frame;
    }

    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    public IReadOnlyList<Camera> Cameras => cameras;

    public IReadOnlyList<Light> Lights => lights;

    public IReadOnlyList<BlobShadow> Shadows => shadows;

    public IReadOnlyList<MapIcon> Icons => icons;

    public IReadOnlyList<MapView> MapViews => mapViews;

    public IReadOnlyList<RenderGroup> Groups => groups;

    /// <summary>Solid boxes that hide what stands behind them (buildings), for the renderer to skip it.</summary>
    public IReadOnlyList<Occluder> Occluders => occluders;
    /// <summary>The current engine's, made when first asked for.</summary>
    public static RenderWorld Current => Of(Engine.Current);

    public static RenderWorld Of(Engine engine) => engine.GetOrAddSystem(() => new RenderWorld());

    /// <summary>The first enabled directional light, which lights and shades the scene.</summary>
    public Light? Sun
    {
        get
        {
            foreach (Light l in lights)
            {
                if (l.Kind == LightKind.Directional) return l;
            }
            return null;
        }
    }

    internal void Add(MeshRenderer r) => AddSlotted(renderers, r, ref r.slot);

    internal void Remove(MeshRenderer r) => RemoveSlotted(renderers, r, ref r.slot, (x, i) => x.slot = i);

    internal void Add(RenderGroup g) => AddSlotted(groups, g, ref g.slot);

    internal void Remove(RenderGroup g) => RemoveSlotted(groups, g, ref g.slot, (x, i) => x.slot = i);

    internal void Add(Occluder o) => AddSlotted(occluders, o, ref o.slot);

    internal void Remove(Occluder o) => RemoveSlotted(occluders, o, ref o.slot, (x, i) => x.slot = i);

    internal void Add(Camera c) => cameras.Add(c);

    internal void Remove(Camera c) => cameras.Remove(c);

    internal void Add(Light l) => lights.Add(l);

    internal void Remove(Light l) => lights.Remove(l);

    internal void Add(BlobShadow s) => shadows.Add(s);

    internal void Remove(BlobShadow s) => shadows.Remove(s);

    internal void Add(MapIcon i) => icons.Add(i);

    internal void Remove(MapIcon i) => icons.Remove(i);

    internal void Add(MapView v) => mapViews.Add(v);

    internal void Remove(MapView v) => mapViews.Remove(v);

    private static void AddSlotted<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    // Swap-remove keeps removal constant-time for the thousands of renderers in a city.
    private static void RemoveSlotted<T>(List<T> list, T item, ref int slot, Action<T, int> setSlot)
    {
        if (slot < 0) return;
        int last = list.Count - 1;
        if (slot != last)
        {
            T moved = list[last];
            list[slot] = moved;
            setSlot(moved, slot);
        }
        list.RemoveAt(last);
        slot = -1;
    }
}
