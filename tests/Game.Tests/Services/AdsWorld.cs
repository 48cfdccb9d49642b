using ConcreteCrown.Platform.Tests.Services;

namespace ConcreteCrown.Game.Tests.Services;

/// <summary>
/// The real main menu (and, for the death panel, the real gameplay scene) in a headless host whose
/// ad services run on the local stand-in network as the desktop's do, with a browser that records
/// what it was asked to open and, optionally, a web client for the more-games feed.
/// </summary>
internal sealed class AdsWorld : IDisposable
{
    private readonly Action<string> previousSink;

    public AdsWorld(Action<KeyValueStore>? store = null, LocalAdReadiness? readiness = null, IWebClient? web = null, ServiceSettings? settings = null, IKeyValueFile? file = null, string scene = MainMenuScene.Name, Action? loaded = null)
    {
        previousSink = Log.Sink;
        Log.Sink = line =>
        {
            lock (Lines) Lines.Add(line);
        };
        Readiness = readiness ?? new LocalAdReadiness { RewardedSeconds = 2f, CloseDelaySeconds = 0f };
        Host = new HeadlessHost(
            engine =>
            {
                GameScenes.Register(engine.Scenes);
                Browser browser = engine.AddSystem(new Browser(Opener));
                engine.AddSystem(AdServices.OnLocalStand(engine, browser, new Analytics(null), web, settings, Readiness));
            },
            file);
        store?.Invoke(Host.Store);
        Host.LoadScene(scene);
        // Set-up of the scene's objects before their first frames run.
        loaded?.Invoke();
        Host.Step(3);
    }

    public HeadlessHost Host { get; }

    public LocalAdReadiness Readiness { get; }

    public RecordingOpener Opener { get; } = new();

    public List<string> Lines { get; } = [];

    public LocalAdStand Stand => Host.Engine.GetSystem<LocalAdStand>()!;

    public AdsManager Ads => AdsManager.Instance ?? throw new InvalidOperationException("There is no ad manager.");

    public static T Find<T>() where T : class => GameObject.FindObjectOfType<T>(includeInactive: true) ?? throw new InvalidOperationException($"There is no {typeof(T).Name}.");

    /// <summary>The pop-up dialog on the screen, by the name its opener gave it.</summary>
    public static PopupDialog? Popup(string name) => GameObject.FindObjectsOfType<PopupDialog>().FirstOrDefault(d => d.Name == name);

    /// <summary>Clicks a widget where it is drawn, as the player would.</summary>
    public void Click(Selectable widget)
    {
        Host.Click(widget.RectTransform.ScreenRect.Center);
        Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        Log.Sink = previousSink;
    }

    internal sealed class RecordingOpener : IBrowserBackend
    {
        public List<string> Opened { get; } = [];

        public bool Launch(Uri address, out string failure)
        {
            Opened.Add(address.AbsoluteUri);
            failure = string.Empty;
            return true;
        }
    }
}
