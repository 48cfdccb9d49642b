using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Flow.Session;

/// <summary>
/// The game's state, one per engine: the stored profile (cash, gold, kills, play time, characters),
/// the running mission with its clocks and counters, and the police threat. It alone reads and
/// writes their store keys, and it raises a typed event for every change, which the HUD and the
/// menus draw. The controllers decide; the session keeps what they decided and tells the screens.
/// </summary>
public sealed partial class GameSession : IEngineSystem
{
    private readonly Engine engine;
    private readonly KeyValueStore store;

    private GameSession(Engine engine)
    {
        this.engine = engine;
        store = engine.Store;
        // Every reader sees the same fresh profile, whichever scene opened first.
        EnsureProfile();
    }

    /// <summary>The session of the engine running on this thread.</summary>
    public static GameSession Current => Of(Engine.Current);

    public static GameSession Of(Engine engine) => engine.GetSystem<GameSession>() ?? engine.AddSystem(new GameSession(engine));

    void IEngineSystem.Frame(float deltaTime) => CountPlayTime(deltaTime);

    void IEngineSystem.EndFrame()
    {
        if (engine.QuitRequested) FlushPlayTime();
    }

    void IEngineSystem.SceneUnloaded(Scene scene) => FlushPlayTime();
}
