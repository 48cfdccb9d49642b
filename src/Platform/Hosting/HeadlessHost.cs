using System.Numerics;

namespace ConcreteCrown.Platform.Hosting;

/// <summary>
/// Runs the engine without a window, on a clock it advances itself: load a scene by name, step
/// frames, run until something happens, press keys and the pointer. Tests and tools drive the
/// real game with it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly ScriptedInputBackend input = new();

    /// <param name="setup">Registers scenes, templates and systems on the new engine.</param>
    /// <param name="storeFile">Where the store lives; memory when not given.</param>
    /// <param name="seed">Seed of the game's random numbers, so runs repeat.</param>
    public HeadlessHost(Action<Engine>? setup = null, IKeyValueFile? storeFile = null, int seed = 12345)
    {
        StoreFile = storeFile ?? new InMemoryKeyValueFile();
        GameRandom.Seed(seed);
        Engine = new Engine(new EngineOptions { StoreFile = StoreFile, InputBackend = input });
        setup?.Invoke(Engine);
    }

    public Engine Engine { get; }

    public IKeyValueFile StoreFile { get; }

    public KeyValueStore Store => Engine.Store;

    /// <summary>The frame time used when a step does not name one.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public Scene ActiveScene => Engine.Scenes.ActiveScene;

    /// <summary>Builds and activates a scene at once, by name in any letter case.</summary>
    public void LoadScene(string name) => Engine.Scenes.LoadSceneImmediately(name);

    public void Step(int frames = 1, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        for (int i = 0; i < frames; i++) Engine.RunFrame(dt);
    }

    /// <summary>Steps frames until <paramref name="condition"/> holds or <paramref name="maxSeconds"/> of frame time pass. True when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        int frames = (int)MathF.Ceiling(maxSeconds / dt);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Engine.RunFrame(dt);
        }
        return condition();
    }

    public void RunFor(float seconds, float? frameTime = null)
    {
        float dt = frameTime ?? FrameTime;
        Step((int)MathF.Round(seconds / dt), dt);
    }

    public void KeyDown(Key key) => input.Enqueue(InputEvent.KeyDown(key));

    public void KeyUp(Key key) => input.Enqueue(InputEvent.KeyUp(key));

    /// <summary>A key pressed and released within the next frame: pressed in it, released in the one after.</summary>
    public void TapKey(Key key)
    {
        KeyDown(key);
        KeyUp(key);
    }

    public void GamepadButtonDown(GamepadButton button, int pad = 0) => input.Enqueue(InputEvent.GamepadButtonDown(pad, button));

    public void GamepadButtonUp(GamepadButton button, int pad = 0) => input.Enqueue(InputEvent.GamepadButtonUp(pad, button));

    /// <summary>Moves a stick or trigger of a gamepad; it stays there until moved again.</summary>
    public void GamepadAxis(GamepadAxis axis, float value, int pad = 0) => input.Enqueue(InputEvent.GamepadAxisMoved(pad, axis, value));

    public void PointerDown(Vector2 position, MouseButton button = MouseButton.Left) => input.Enqueue(InputEvent.PointerDown(position, button));

    public void PointerMove(Vector2 position) => input.Enqueue(InputEvent.PointerMove(position));

    public void PointerUp(Vector2 position, MouseButton button = MouseButton.Left) => input.Enqueue(InputEvent.PointerUp(position, button));

    /// <summary>Presses and releases the pointer at one place, stepping a frame in between.</summary>
    public void Click(Vector2 position)
    {
        PointerMove(position);
        PointerDown(position);
        Step();
        PointerUp(position);
        Step();
    }

    /// <summary>Drags the pointer from one place to another over some frames.</summary>
    public void Drag(Vector2 from, Vector2 to, int frames = 10)
    {
        frames = Math.Max(1, frames);
        PointerMove(from);
        PointerDown(from);
        Step();
        for (int i = 1; i <= frames; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            Step();
        }
        PointerUp(to);
        Step();
    }

    public void Dispose() => Engine.Store.Close();
}
