using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>Who hears the settings page's volume changes, per engine (the page's events keep them here).</summary>
public sealed class VolumeListeners : IEngineSystem
{
    public OnVolume? Sound;
    public OnVolume? Music;

    public static VolumeListeners Current => Of(Engine.Current);

    public static VolumeListeners Of(Engine engine) => engine.GetSystem<VolumeListeners>() ?? engine.AddSystem(new VolumeListeners());
}
