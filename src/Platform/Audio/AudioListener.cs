using System.Numerics;

namespace ConcreteCrown.Platform.Audio;

/// <summary>
/// The ears of the scene; put it on the camera's object. Of the enabled listeners the one enabled
/// last hears, so swapping cameras by enabling one and disabling the other moves the ears with them.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <summary>The listener that hears, or null.</summary>
    public static AudioListener? Active => Engine.HasCurrent ? AudioSystem.For(Engine.Current).ActiveListener : null;

    /// <summary>Master volume of everything heard, 0..1.</summary>
    public static float Volume
    {
        get => AudioSystem.For(Engine.Current).MasterVolume;
        set => AudioSystem.For(Engine.Current).MasterVolume = value;
    }

    /// <summary>Pauses every sound (for a pause menu that should also silence the game).</summary>
    public static bool Pause
    {
        get => AudioSystem.For(Engine.Current).Paused;
        set => AudioSystem.For(Engine.Current).Paused = value;
    }

    public Vector3 Position => Transform.Position;

    public Vector3 Right => Transform.Right;

    protected override void OnEnable() => AudioSystem.For(Engine.Current).AddListener(this);

    protected override void OnDisable() => Engine.Current.GetSystem<AudioSystem>()?.RemoveListener(this);
}
