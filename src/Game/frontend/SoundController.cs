using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

/// <summary>
/// The game's one sound controller: it outlives scene loads, owns the menu and gameplay music
/// (both keep playing; a scene unmutes the one it wants) and a source for one-shot sounds such
/// as the button click. Copies that come with a reloaded scene remove themselves.
/// </summary>
public sealed class SoundController : Behaviour
{
    /// <summary>The audio sources and the click clip.</summary>
    public sealed class Sounds
    {
        public AudioSource? mainMenuSource;
        public AudioSource? gamePlaySource;
        public AudioSource? tempSource;
        public AudioClip? buttonClick;
    }

    public Sounds sounds = new();

    private bool registered;

    /// <summary>A sound controller has been created in this engine's run.</summary>
    public static bool isCreated => SingleInstances.Current.Get<SoundController>() is not null;

    /// <summary>The single controller; when none is remembered, the first one found in the scene.</summary>
    public static SoundController? Instance
    {
        get
        {
            SingleInstances instances = SingleInstances.Current;
            SoundController? held = instances.Get<SoundController>();
            if (held is not null) return held;
            held = GameObject.FindObjectOfType<SoundController>();
            if (held is not null) instances.Set(held);
            return held;
        }
    }

    /// <summary>Sets the volume every world sound of this engine plays at: guns, engines, voices.</summary>
    public static void ApplyEffectsVolume(float volume) => AudioSystem.For(Engine.Current).EffectsVolume = volume;

    /// <summary>Puts the stored effects volume in force, as a scene starts.</summary>
    public static void ApplyStoredVolumes() => ApplyEffectsVolume(GameSettings.SoundVolume.Read());

    public void RegisterEvent()
    {
        if (registered) return;
        registered = true;
        Settings.onMusicVolume += OnMusicVolumeChange;
        Settings.onSoundVolume += OnSoundVolumeChange;
    }

    public void UnRegisterEvent()
    {
        if (!registered) return;
        registered = false;
        Settings.onMusicVolume -= OnMusicVolumeChange;
        Settings.onSoundVolume -= OnSoundVolumeChange;
    }

    public void OnSoundVolumeChange(float _volume)
    {
        if (sounds.tempSource != null) sounds.tempSource.Volume = _volume;
        ApplyEffectsVolume(_volume);
    }

    public void OnMusicVolumeChange(float _volume)
    {
        if (sounds.mainMenuSource != null) sounds.mainMenuSource.Volume = _volume;
        if (sounds.gamePlaySource != null) sounds.gamePlaySource.Volume = _volume;
    }

    public void PlayMainMenuSound() => Switch(on: sounds.mainMenuSource, off: sounds.gamePlaySource);

    public void PlayGamePlaySound() => Switch(on: sounds.gamePlaySource, off: sounds.mainMenuSource);

    public void PlayClickSound()
    {
        if (sounds.tempSource != null) sounds.tempSource.PlayOneShot(sounds.buttonClick);
    }

    protected override void Awake()
    {
        SingleInstances instances = SingleInstances.Current;
        if (instances.Get<SoundController>() is { } survivor && !ReferenceEquals(survivor, this))
        {
            // The copy goes with its object, so its music sources do not play over the survivor's.
            Destroy(GameObject);
            return;
        }
        instances.Set(this);
        GameObject.DontDestroyOnLoad(GameObject);
        TakeStoredVolumes();
    }

    protected override void Start() => TakeStoredVolumes();

    protected override void OnDestroy()
    {
        UnRegisterEvent();
        SingleInstances.Current.Clear(this);
    }

    private static void Switch(AudioSource? on, AudioSource? off)
    {
        if (off != null && !off.Mute) off.Mute = true;
        if (on != null) on.Mute = false;
    }

    private void TakeStoredVolumes()
    {
        // Its own sources answer to their own volumes, not to the effects volume.
        if (sounds.mainMenuSource != null) sounds.mainMenuSource.Category = SoundCategory.Music;
        if (sounds.gamePlaySource != null) sounds.gamePlaySource.Category = SoundCategory.Music;
        if (sounds.tempSource != null) sounds.tempSource.Category = SoundCategory.Interface;
        OnMusicVolumeChange(GameSettings.MusicVolume.Read());
        OnSoundVolumeChange(GameSettings.SoundVolume.Read());
    }
}
