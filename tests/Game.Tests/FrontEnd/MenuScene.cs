using System.Numerics;
using ConcreteCrown.Game.Content.Frontend;
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FrontEnd;

/// <summary>
/// The real main-menu scene in a headless host, with a stand-in gameplay scene to leave for. It
/// puts back the "LoadingPanel" template other tests registered before it, and collects the
/// diagnostic lines written while it runs.
/// </summary>
internal sealed class MenuScene : IDisposable
{
    private readonly Action<string> previousSink;

    public MenuScene(Action<KeyValueStore>? store = null, IKeyValueFile? file = null)
    {
        previousSink = Log.Sink;
        Log.Sink = line =>
        {
            lock (Lines) Lines.Add(line);
        };
        Host = new HeadlessHost(engine =>
        {
            MainMenuScene.Register(engine.Scenes);
            engine.Scenes.Register("Gameplay", 1, _ => new GameObject("GameplayMarker"));
        }, file);
        store?.Invoke(Host.Store);
        Host.LoadScene(MainMenuScene.Name);
        // The first frames run the pages' first-frame steps and settle the paged views.
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public List<string> Lines { get; } = [];

    public KeyValueStore Store => Host.Store;

    public string SceneName => Host.ActiveScene.Name;

    public static T Find<T>() where T : class => GameObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"The menu has no {typeof(T).Name}.");

    public static GameObject Named(string name) =>
        FindDeep(name) ?? throw new InvalidOperationException($"The menu has no object named '{name}'.");

    public static GameObject? FindDeep(string name)
    {
        foreach (GameObject root in Engine.Current.Scenes.ActiveScene.Roots)
        {
            Transform? t = root.Name == name ? root.Transform : root.Transform.FindDeep(name);
            if (t is not null) return t.GameObject;
        }
        return null;
    }

    public ScrollSnapRect Menu => Named("Pages").GetComponent<ScrollSnapRect>()!;

    public ScrollSnapRect ShopView => Named("Characters").GetComponent<ScrollSnapRect>()!;

    public AlertBox Alert => Find<AlertBox>();

    /// <summary>Goes to a page through the menu's own page change and waits for the glide to end.</summary>
    public void Open(Page page)
    {
        Menu.OpenScreen((int)page);
        Host.RunUntil(() => !Menu.IsGliding, 3f);
        Host.Step();
    }

    /// <summary>Clicks a widget with the pointer at the middle of its rectangle on screen.</summary>
    public void Click(Component widget)
    {
        Rect r = RectTransform.Of(widget.GameObject).ScreenRect;
        Host.Click(new Vector2(r.X + r.Width * 0.5f, r.Y + r.Height * 0.5f));
    }

    public IEnumerable<string> Errors
    {
        get
        {
            lock (Lines) return Lines.Where(l => l.StartsWith("[error]", StringComparison.Ordinal)).ToArray();
        }
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Sink = previousSink;
    }
}
