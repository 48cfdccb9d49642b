using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// Whether the window fills the screen, as stored under "Fullscreen" (0 off, anything else on).
/// This is the value's only writer: the full-screen action (F11 or Alt+Enter unless rebound),
/// the settings page's switch, and the window when it changes by other means all come here.
/// The desktop window follows the stored value.
/// </summary>
public sealed class FullScreen : IEngineSystem
{
    private readonly Engine engine;

    private FullScreen(Engine engine) => this.engine = engine;

    /// <summary>The full screen of the current engine, made on first use.</summary>
    public static FullScreen Current => Of(Engine.Current);

    public static FullScreen Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        // Asked every frame: no lambda here, whose closure would be made on every call.
        return engine.GetSystem<FullScreen>() ?? engine.AddSystem(new FullScreen(engine));
    }

    public bool On => engine.Store.GetInt(Settings.FullscreenKey, 0) != 0;

    public void Set(bool on)
    {
        if (on == On && engine.Store.HasKey(Settings.FullscreenKey)) return;
        engine.Store.SetInt(Settings.FullscreenKey, on ? 1 : 0);
    }

    void IEngineSystem.BeginFrame()
    {
        if (engine.Input.Actions.GetDown(InputActions.FullScreen)) Set(!On);
    }
}
