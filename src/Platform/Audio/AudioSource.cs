using System.Numerics;

namespace ConcreteCrown.Platform.Audio;

/// <summary>
/// Plays clips from its object: one main clip (<see cref="Play"/>, looped or not) and any number
/// of one-shots on top. With <see cref="SpatialBlend"/> 1 the sound is placed in the world and fades
/// with the distance to the listener; with 0 it is heard everywhere alike (music, interface).
/// A muted source goes on playing, unheard.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private static readonly Template OneShotTemplate = new("One shot audio", static root =>
    {
        root.AddComponent<AudioSource>().SpatialBlend = 1f;
        root.AddComponent<OneShotRelease>();
    });

    private float volume = 1f;
    private float pitch = 1f;
    private float spatialBlend;
    private float minDistance = 1f;
    private float maxDistance = 500f;
    internal AudioVoice? MainVoice;
    internal int OneShots;
    internal bool AutoPlayPending;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => volume;
        set => volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Playback speed: 2 plays an octave up and twice as fast.</summary>
    public float Pitch
    {
        get => pitch;
        set => pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 4f) : 1f;
    }

    public bool Mute { get; set; }

    /// <summary>Which volume scales this source: world sounds follow the effects volume.</summary>
    public SoundCategory Category { get; set; } = SoundCategory.Effects;

    public bool Loop { get; set; }

    /// <summary>Plays <see cref="Clip"/> when the source becomes active.</summary>
    public bool PlayOnAwake { get; set; }

    /// <summary>0 heard the same everywhere, 1 fully placed in the world.</summary>
    public float SpatialBlend
    {
        get => spatialBlend;
        set => spatialBlend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    public float MinDistance
    {
        get => minDistance;
        set => minDistance = float.IsFinite(value) ? MathF.Max(0.01f, value) : 1f;
    }

    public float MaxDistance
    {
        get => maxDistance;
        set => maxDistance = float.IsFinite(value) ? MathF.Max(0.02f, value) : 500f;
    }

    public AudioRolloff Rolloff { get; set; }

    /// <summary>The main clip or a one-shot is sounding (paused ones are not).</summary>
    public bool IsPlaying => System?.IsPlaying(this) ?? false;

    /// <summary>Seconds into the main clip.</summary>
    public float Time => MainVoice is { } v && System is { } s ? s.PositionOf(v) : 0f;

    private AudioSystem? System => Engine.HasCurrent ? Engine.Current.GetSystem<AudioSystem>() : null;

    /// <summary>Starts <see cref="Clip"/> from its beginning, ending what the main clip was playing.</summary>
    public void Play()
    {
        AutoPlayPending = false;
        if (Clip is null) return;
        if (!CanPlay()) return;
        AudioSystem.For(Engine.Current).PlayMain(this, Clip);
    }

    /// <summary>Ends the main clip and the one-shots.</summary>
    public void Stop()
    {
        AutoPlayPending = false;
        System?.StopAll(this);
    }

    public void Pause() => System?.SetPaused(this, true);

    public void UnPause() => System?.SetPaused(this, false);

    /// <summary>Plays <paramref name="clip"/> once over whatever else plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !CanPlay()) return;
        AudioSystem.For(Engine.Current).PlayOneShot(this, clip, float.IsFinite(volumeScale) ? MathF.Max(0f, volumeScale) : 1f);
    }

    /// <summary>Plays a clip once at a place in the world, from a temporary object that goes when the clip ends (and is used again for the next).</summary>
    public static void PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f)
    {
        if (clip is null) return;
        GameObject go = TemplatePool.Current.Spawn(OneShotTemplate, position, Quaternion.Identity);
        AudioSource source = go.GetComponent<AudioSource>()!;
        source.Volume = volume;
        source.Clip = clip;
        source.Play();
        go.GetComponent<OneShotRelease>()!.Remaining = clip.Length + 0.1f;
    }

    /// <summary>Puts a one-shot sound's object back in its pool when the clip has played.</summary>
    private sealed class OneShotRelease : Behaviour
    {
        public float Remaining { get; set; }

        protected override void Update()
        {
            Remaining -= Core.Time.DeltaTime;
            if (Remaining > 0f) return;
            if (!TemplatePool.Current.Release(GameObject)) Destroy(GameObject);
        }
    }

    protected override void OnEnable()
    {
        if (!PlayOnAwake) return;
        AutoPlayPending = true;
        AudioSystem.For(Engine.Current).QueueAutoPlay(this);
    }

    protected override void OnDisable()
    {
        AutoPlayPending = false;
        System?.StopAll(this);
    }

    private bool CanPlay()
    {
        if (IsActiveAndEnabled) return true;
        Log.WarningOnce($"Audio source on '{Name}' cannot play while it is disabled or inactive.");
        return false;
    }
}
