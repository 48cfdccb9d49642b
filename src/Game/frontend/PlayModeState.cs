using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>The play mode chosen in one engine's run, kept by that engine and not in the store.</summary>
public sealed class PlayModeState : IEngineSystem
{
    public GameType Chosen { get; set; } = GameType.Free;

    public bool MissionsAvailable { get; set; } = true;

    public static PlayModeState Current => Of(Engine.Current);

    public static PlayModeState Of(Engine engine) => engine.GetSystem<PlayModeState>() ?? engine.AddSystem(new PlayModeState());
}
