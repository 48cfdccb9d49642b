using System.Numerics;

namespace ConcreteCrown.Platform;

/// <summary>
/// The ears of the scene; put it on the camera's object. Of the enabled listeners the one enabled
/// last hears, so swapping cameras by enabling one and disabling the other moves the ears with them.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> EnabledListeners = [];
    private static float volume = 1f;

    /// <summary>The listener that hears, or null.</summary>
    public static AudioListener? Active
    {
        get
        {
            for (int i = EnabledListeners.Count - 1; i >= 0; i--)
            {
                AudioListener l = EnabledListeners[i];
                if (IsAlive(l) && l.IsActiveAndEnabled) return l;
                EnabledListeners.RemoveAt(i);
            }
            return null;
        }
    }

    /// <summary>Master volume of everything heard, 0..1.</summary>
    public static float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Pauses every sound (for a pause menu that should also silence the game).</summary>
    public static bool Pause { get; set; }

    public Vector3 Position => Transform.Position;

    public Vector3 Right => Transform.Right;

    protected override void OnEnable()
    {
        EnabledListeners.Remove(this);
        EnabledListeners.Add(this);
    }

    protected override void OnDisable() => EnabledListeners.Remove(this);
}
