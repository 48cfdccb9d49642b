using System.Numerics;

namespace ConcreteCrown.Platform.Audio;

/// <summary>
/// Mixes every sounding voice late in the frame: its gain from the source's volume, mute and the
/// distance to the listener, its pan from where the source sits beside the listener, its pitch;
/// then hands them to the backend. Made on first use with a <see cref="SilentAudioBackend"/>; the
/// window adds one with its sound device before anything plays.
/// </summary>
public sealed class AudioSystem : IEngineSystem
{
    /// <summary>Voices made up front: a busy street (a shoot-out, sirens, engines) sounds this many at once without growing anything in play.</summary>
    public const int StockedVoices = 64;

    private readonly List<AudioVoice> voices = new(StockedVoices);
    private readonly Stack<AudioVoice> spare = new(StockedVoices);
    private readonly List<AudioSource> autoPlay = [];
    private readonly List<AudioListener> listeners = [];
    private float masterVolume = 1f;
    private float effectsVolume = 1f;
    private bool listenerMissingReported;

    public AudioSystem(IAudioBackend backend)
    {
        Backend = backend;
        for (int i = 0; i < StockedVoices; i++) spare.Push(new AudioVoice());
    }

    public IAudioBackend Backend { get; }

    /// <summary>Where to listen from when no <see cref="AudioListener"/> is enabled (the renderer can give the main camera).</summary>
    public Func<Transform?>? FallbackListener { get; set; }

    public int VoiceCount => voices.Count;

    /// <summary>Volume of everything, 0..1.</summary>
    public float MasterVolume
    {
        get => masterVolume;
        set => masterVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Volume of every source in <see cref="SoundCategory.Effects"/>, 0..1: the player's effects volume.</summary>
    public float EffectsVolume
    {
        get => effectsVolume;
        set => effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The gain a source's sound is heard at now: its volume, the volumes over it, and its distance from the listener.</summary>
    public float GainOf(AudioSource source) => Mix(source, 1f, FindListener()).Gain;

    /// <summary>Holds every voice where it is.</summary>
    public bool Paused { get; set; }

    /// <summary>The enabled listener enabled last, or null.</summary>
    public AudioListener? ActiveListener
    {
        get
        {
            for (int i = listeners.Count - 1; i >= 0; i--)
            {
                AudioListener l = listeners[i];
                if (EngineObject.IsAlive(l) && l.IsActiveAndEnabled) return l;
                listeners.RemoveAt(i);
            }
            return null;
        }
    }

    /// <summary>The engine's audio system, made silent if there is none yet.</summary>
    public static AudioSystem For(Engine engine) => engine.GetOrAddSystem(static () => new AudioSystem(new SilentAudioBackend()));

    /// <summary>The gain a fully 3-D source has at <paramref name="distance"/> from the listener.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloff rolloff)
    {
        if (distance <= minDistance) return 1f;
        if (distance >= maxDistance) return 0f;
        return rolloff == AudioRolloff.Linear
            ? 1f - (distance - minDistance) / (maxDistance - minDistance)
            : minDistance / distance;
    }

    public void LateFrame(float deltaTime)
    {
        float real = Engine.Current.Time.UnscaledDeltaTime;
        if (autoPlay.Count > 0) RunAutoPlay();
        Backend.Update(Paused ? 0f : real);
        Listener listener = FindListener();
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            AudioVoice v = voices[i];
            AudioSource? s = v.Source;
            if (v.Stopped || s is null || !IsAlive(s) || Backend.IsFinished(v.Handle))
            {
                Release(i);
                continue;
            }
            Backend.PauseVoice(v.Handle, v.Paused || Paused);
            Backend.UpdateVoice(v.Handle, Mix(s, v.Scale, listener));
        }
    }

    public void SceneUnloaded(Scene scene)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            AudioSource? s = voices[i].Source;
            if (s is null || !IsAlive(s)) Release(i);
        }
    }

    internal void AddListener(AudioListener listener)
    {
        listeners.Remove(listener);
        listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => listeners.Remove(listener);

    internal void PlayMain(AudioSource source, AudioClip clip)
    {
        if (source.MainVoice is { } old) StopVoice(old);
        source.MainVoice = Start(source, clip, 1f, source.Loop, oneShot: false);
    }

    internal void PlayOneShot(AudioSource source, AudioClip clip, float scale)
    {
        Start(source, clip, scale, loop: false, oneShot: true);
        source.OneShots++;
    }

    internal void QueueAutoPlay(AudioSource source)
    {
        if (!autoPlay.Contains(source)) autoPlay.Add(source);
    }

    internal void StopAll(AudioSource source)
    {
        foreach (AudioVoice v in voices)
        {
            if (ReferenceEquals(v.Source, source)) StopVoice(v);
        }
    }

    internal void SetPaused(AudioSource source, bool paused)
    {
        foreach (AudioVoice v in voices)
        {
            if (!ReferenceEquals(v.Source, source) || v.Stopped) continue;
            v.Paused = paused;
            Backend.PauseVoice(v.Handle, paused);
        }
    }

    internal bool IsPlaying(AudioSource source)
    {
        foreach (AudioVoice v in voices)
        {
            if (ReferenceEquals(v.Source, source) && !v.Stopped && !v.Paused && !Backend.IsFinished(v.Handle)) return true;
        }
        return false;
    }

    internal float PositionOf(AudioVoice voice) => voice.Stopped ? 0f : Backend.GetPosition(voice.Handle);

    private static bool IsAlive(AudioSource s) => EngineObject.IsAlive(s);

    private AudioVoice Start(AudioSource source, AudioClip clip, float scale, bool loop, bool oneShot)
    {
        AudioVoice v = spare.Count > 0 ? spare.Pop() : new AudioVoice();
        v.Source = source;
        v.Clip = clip;
        v.Scale = scale;
        v.Loop = loop;
        v.OneShot = oneShot;
        v.Paused = false;
        v.Stopped = false;
        v.Handle = Backend.StartVoice(clip, Mix(source, scale, FindListener()), loop);
        voices.Add(v);
        return v;
    }

    private void StopVoice(AudioVoice v)
    {
        if (v.Stopped) return;
        v.Stopped = true;
        Backend.StopVoice(v.Handle);
        AudioSource? s = v.Source;
        if (s is null) return;
        if (ReferenceEquals(s.MainVoice, v)) s.MainVoice = null;
        if (v.OneShot) s.OneShots--;
    }

    private void Release(int index)
    {
        AudioVoice v = voices[index];
        StopVoice(v);
        voices.RemoveAt(index);
        v.Source = null;
        v.Clip = null;
        spare.Push(v);
    }

    private void RunAutoPlay()
    {
        for (int i = 0; i < autoPlay.Count; i++)
        {
            AudioSource s = autoPlay[i];
            if (IsAlive(s) && s.AutoPlayPending && s.IsActiveAndEnabled && s.Clip is not null) s.Play();
            s.AutoPlayPending = false;
        }
        autoPlay.Clear();
    }

    private readonly record struct Listener(bool Present, Vector3 Position, Vector3 Right);

    private Listener FindListener()
    {
        AudioListener? l = ActiveListener;
        if (l is not null) return new Listener(true, l.Position, l.Right);
        Transform? t = FallbackListener?.Invoke();
        if (t is not null && !t.IsDestroyed) return new Listener(true, t.Position, t.Right);
        return default;
    }

    private VoiceMix Mix(AudioSource s, float scale, Listener listener)
    {
        float category = s.Category == SoundCategory.Effects ? effectsVolume : 1f;
        float gain = s.Mute ? 0f : s.Volume * scale * masterVolume * category;
        float pan = 0f;
        float blend = s.SpatialBlend;
        if (blend > 0f)
        {
            float attenuation = 0f;
            if (listener.Present)
            {
                Vector3 offset = s.Transform.Position - listener.Position;
                float distance = offset.Length();
                attenuation = Attenuation(distance, s.MinDistance, s.MaxDistance, s.Rolloff);
                if (distance > 1e-4f) pan = Vector3.Dot(offset / distance, listener.Right) * blend;
            }
            else if (!listenerMissingReported)
            {
                // Without ears a placed sound has nowhere to be heard from, so only its flat part plays.
                listenerMissingReported = true;
                Log.Info("No audio listener is enabled; sounds placed in the world are silent until one is.");
            }
            gain *= 1f - blend + blend * attenuation;
        }
        return new VoiceMix(Math.Clamp(gain, 0f, 1f), Math.Clamp(pan, -1f, 1f), s.Pitch);
    }
}
