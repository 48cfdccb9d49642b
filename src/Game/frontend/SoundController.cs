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

    private static SoundController? instance;
    private static bool created;

    // Tests run engines one after another in a process; an earlier engine's controller is not this one's.
    private static Engine? createdIn;

    public Sounds sounds = new();

    private bool registered;

    /// <summary>A sound controller has been created in this run of the game.</summary>
    public static bool isCreated
    {
        get
        {
            ForgetOtherEngines();
            return created;
        }
    }

    /// <summary>The single controller; when none is remembered, the first one found in the scene.</summary>
    public static SoundController? Instance
    {
        get
        {
            ForgetOtherEngines();
            if (!IsAlive(instance)) instance = GameObject.FindObjectOfType<SoundController>();
            return instance;
        }
    }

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
        if (isCreated && IsAlive(instance) && !ReferenceEquals(instance, this))
        {
            // The copy goes with its object, so its music sources do not play over the survivor's.
            Destroy(GameObject);
            return;
        }
        created = true;
        createdIn = Engine.Current;
        instance = this;
        GameObject.DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        UnRegisterEvent();
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        created = false;
    }

    private static void Switch(AudioSource? on, AudioSource? off)
    {
        if (off != null && !off.Mute) off.Mute = true;
        if (on != null) on.Mute = false;
    }

    private static void ForgetOtherEngines()
    {
        if (ReferenceEquals(createdIn, Engine.Current)) return;
        createdIn = Engine.Current;
        created = false;
        instance = null;
    }
}
