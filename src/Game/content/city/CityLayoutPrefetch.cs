namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// The game city's layout worked out ahead, on a worker thread, while the player is in the menu
/// (the window starts it once its first screen is up): it is data made from a fixed seed and
/// nothing else, and working it out in the gameplay scene's loading would stall a loading frame.
/// One per engine; a layout is handed out once.
/// </summary>
public sealed class CityLayoutPrefetch : IEngineSystem
{
    private Task<CityLayout>? next;

    public static CityLayoutPrefetch Of(Engine engine) => engine.GetOrAddSystem(() => new CityLayoutPrefetch());

    /// <summary>Starts working the layout out, unless that is under way or done already.</summary>
    public void Start() => next ??= Task.Run(static () => CityLayout.Generate(CityLayout.GameSeed));

    /// <summary>True once a layout asked for has been worked out and waits to be taken.</summary>
    public bool Ready => next is { IsCompleted: true };

    /// <summary>The layout from the worker when it has finished it; otherwise (not asked for, or not done yet) worked out here and now.</summary>
    public CityLayout Take()
    {
        Task<CityLayout>? ready = next;
        next = null;
#pragma warning disable RS0030 // Only read once it has finished: reading it waits for nothing.
        if (ready is { IsCompletedSuccessfully: true }) return ready.Result;
#pragma warning restore RS0030
        return CityLayout.Generate(CityLayout.GameSeed);
    }
}
