using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Frontend;

public delegate void OnVolume(float _volume);

/// <summary>
/// The settings page: effect and music volumes, look sensitivity, the window's full screen,
/// vertical sync and frame cap, and how busy the streets are. Every change is stored at once; the volumes also reach the sound
/// controller through two static events.
/// </summary>
public sealed class Settings : BaseUI
{
    public const float DefaultVolume = 0.5f;
    public const float DefaultSensitivity = 1f;
    public const string FullscreenKey = "Fullscreen";
    public const string VSyncKey = "VSync";
    public const string FrameCapKey = "FrameCap";

    /// <summary>The time of day in play: 0 a day every 24 minutes, 1 always day, 2 always night.</summary>
    public const string DayNightKey = "DayNight";

    public static readonly string[] DayNightChoices = ["Day and night", "Always day", "Always night"];

    /// <summary>The frame caps offered, 0 for none.</summary>
    public static readonly int[] FrameCaps = [0, 30, 60, 120];

    /// <summary>
    /// The 3-D view's size in percent of the window (50..100; the interface is always drawn at full
    /// size), or 0, the default, for the game to choose it from its frame rate.
    /// </summary>
    public const string RenderScaleKey = "RenderScale";

    public const int MinimumRenderScale = 50;

    /// <summary>The 3-D view sizes offered, in percent, 0 (first) for the game's own choice.</summary>
    public static readonly int[] RenderScales = [0, 100, 85, 75, 67];

    public Slider? sensitivitySlider;
    public Slider? musicSlider;
    public Slider? soundSlider;
    public Toggle? fullscreenToggle;
    public Toggle? vsyncToggle;

    /// <summary>Plays by the on-screen controls (with the mouse, or a touch screen) instead of the keyboard and gamepad.</summary>
    public Toggle? touchControlsToggle;

    /// <summary>One toggle per entry of <see cref="FrameCaps"/>, in a group.</summary>
    public Toggle[] frameCapToggles = [];
    public Toggle[] dayNightToggles = [];

    /// <summary>One toggle per street density (low, normal, high), in a group.</summary>
    public Toggle[] densityToggles = [];

    /// <summary>One toggle per entry of <see cref="RenderScales"/>, in a group; [ and ] (LB and RB on a gamepad) step through them.</summary>
    public Toggle[] renderScaleToggles = [];

    /// <summary>The menu's pages, so the page's keys act only while it is the one shown.</summary>
    public ScrollSnapRect? pages;

    private bool stepDownHeld, stepUpHeld;

    /// <summary>Raised with the new effects volume.</summary>
    public static event OnVolume? onSoundVolume
    {
        add => VolumeListeners.Current.Sound += value;
        remove => VolumeListeners.Current.Sound -= value;
    }

    /// <summary>Raised with the new music volume.</summary>
    public static event OnVolume? onMusicVolume
    {
        add => VolumeListeners.Current.Music += value;
        remove => VolumeListeners.Current.Music -= value;
    }

    public static int SoundListenerCount => VolumeListeners.Current.Sound?.GetInvocationList().Length ?? 0;

    public static int MusicListenerCount => VolumeListeners.Current.Music?.GetInvocationList().Length ?? 0;

    public void UpdateSound()
    {
        if (soundSlider == null) return;
        float v = GameSettings.SoundVolume.Write(soundSlider.Value);
        // Every sound of the game follows it, whether or not a sound controller is listening.
        SoundController.ApplyEffectsVolume(v);
        VolumeListeners.Current.Sound?.Invoke(v);
    }

    public void UpdateMusic()
    {
        if (musicSlider == null) return;
        float v = GameSettings.MusicVolume.Write(musicSlider.Value);
        VolumeListeners.Current.Music?.Invoke(v);
    }

    public void UpdateSensitivity()
    {
        if (sensitivitySlider != null) GameSettings.MouseSensitivity.Write(sensitivitySlider.Value);
    }

    /// <summary>
    /// The stored 3-D view size as the index of the offered one nearest to it; 0 (the game's own
    /// choice) for 0 and for anything outside 50..100, which the window treats the same way.
    /// </summary>
    public static int RenderScaleIndex(int stored)
    {
        if (stored < MinimumRenderScale || stored > 100) return 0;
        int best = 1;
        for (int i = 2; i < RenderScales.Length; i++)
        {
            if (Math.Abs(RenderScales[i] - stored) < Math.Abs(RenderScales[best] - stored)) best = i;
        }
        return best;
    }

    /// <summary>The stored frame cap, as the index of the offered cap nearest to it.</summary>
    public static int FrameCapIndex(int cap)
    {
        int best = 0;
        for (int i = 1; i < FrameCaps.Length; i++)
        {
            if (Math.Abs(FrameCaps[i] - cap) < Math.Abs(FrameCaps[best] - cap)) best = i;
        }
        return best;
    }

    // The volumes go to the sound controller instead of the page listening to the profile.
    protected override void OnEnable() => SoundController.Instance?.RegisterEvent();

    protected override void OnDisable() => SoundController.Instance?.UnRegisterEvent();

    protected override void Start()
    {
        if (sensitivitySlider != null)
        {
            // The slider offers the one range every page uses, and shows the stored value brought into it.
            sensitivitySlider.MinValue = GameSettings.MouseSensitivity.Min;
            sensitivitySlider.MaxValue = GameSettings.MouseSensitivity.Max;
            sensitivitySlider.Value = GameSettings.MouseSensitivity.Read(DefaultSensitivity);
        }
        if (soundSlider != null) soundSlider.Value = GameSettings.SoundVolume.Read(DefaultVolume);
        if (musicSlider != null) musicSlider.Value = GameSettings.MusicVolume.Read(DefaultVolume);
        UpdateMusic();
        UpdateSound();
        Rebind(soundSlider, UpdateSound);
        Rebind(musicSlider, UpdateMusic);
        Rebind(sensitivitySlider, UpdateSensitivity);

        if (fullscreenToggle != null)
        {
            fullscreenToggle.SetIsOnWithoutNotify(FullScreen.Current.On);
            fullscreenToggle.OnValueChanged.RemoveAllListeners();
            fullscreenToggle.OnValueChanged.AddListener(on => FullScreen.Current.Set(on));
        }
        BindSwitch(vsyncToggle, VSyncKey, defaultOn: true);
        BindSwitch(touchControlsToggle, Vehicles.GameControl.TouchControlsKey, defaultOn: false);
        BindDayNight();
        int capIndex = FrameCapIndex(Prefs.GetInt(FrameCapKey, 0));
        for (int i = 0; i < frameCapToggles.Length; i++)
        {
            Toggle t = frameCapToggles[i];
            if (t == null) continue;
            int cap = i < FrameCaps.Length ? FrameCaps[i] : 0;
            t.SetIsOnWithoutNotify(i == capIndex);
            t.OnValueChanged.RemoveAllListeners();
            t.OnValueChanged.AddListener(on =>
            {
                if (on) Prefs.SetInt(FrameCapKey, cap);
            });
        }
        BindDensity();
        BindChoices(renderScaleToggles, RenderScaleIndex(Prefs.GetInt(RenderScaleKey, 0)), i => Prefs.SetInt(RenderScaleKey, RenderScales[i]));
    }

    protected override void Update()
    {
        // Full screen also changes by its key while the page is open.
        if (fullscreenToggle != null && fullscreenToggle.IsOn != FullScreen.Current.On) fullscreenToggle.SetIsOnWithoutNotify(FullScreen.Current.On);
        StepRenderScale();
    }

    /// <summary>[ and ], or LB and RB, step the 3-D view size while the page is the one shown.</summary>
    private void StepRenderScale()
    {
        if (pages == null || pages.CurrentPage != (int)Page.Settings || renderScaleToggles.Length == 0) return;
        InputState input = Engine.Current.Input;
        bool down = input.GamepadButtonAny(GamepadButton.LeftShoulder), up = input.GamepadButtonAny(GamepadButton.RightShoulder);
        int step = (Input.GetKeyDown(Key.LeftBracket) || (down && !stepDownHeld) ? -1 : 0) + (Input.GetKeyDown(Key.RightBracket) || (up && !stepUpHeld) ? 1 : 0);
        stepDownHeld = down;
        stepUpHeld = up;
        if (step == 0) return;
        int at = Array.FindIndex(renderScaleToggles, t => t != null && t.IsOn);
        int next = Math.Clamp((at < 0 ? 0 : at) + step, 0, renderScaleToggles.Length - 1);
        // Through the toggle, as a click would: the group and the store follow.
        if (next != at && renderScaleToggles[next] != null) renderScaleToggles[next].IsOn = true;
    }

    private static void BindChoices(Toggle[] toggles, int chosen, Action<int> store)
    {
        for (int i = 0; i < toggles.Length; i++)
        {
            Toggle t = toggles[i];
            if (t == null) continue;
            int choice = i;
            t.SetIsOnWithoutNotify(i == chosen);
            t.OnValueChanged.RemoveAllListeners();
            t.OnValueChanged.AddListener(on =>
            {
                if (on) store(choice);
            });
        }
    }

    private void BindDensity()
    {
        int level = PopulationDensity.Read(Engine.Current.Store);
        for (int i = 0; i < densityToggles.Length; i++)
        {
            Toggle t = densityToggles[i];
            if (t == null) continue;
            int chosen = i;
            t.SetIsOnWithoutNotify(i == level);
            t.OnValueChanged.RemoveAllListeners();
            t.OnValueChanged.AddListener(on =>
            {
                if (on) Prefs.SetInt(PopulationDensity.Key, chosen);
            });
        }
    }

    private void BindDayNight()
    {
        int stored = Prefs.GetInt(DayNightKey, 0);
        if (stored < 0 || stored >= DayNightChoices.Length) stored = 0;
        for (int i = 0; i < dayNightToggles.Length; i++)
        {
            Toggle t = dayNightToggles[i];
            if (t == null) continue;
            int choice = i;
            t.SetIsOnWithoutNotify(i == stored);
            t.OnValueChanged.RemoveAllListeners();
            t.OnValueChanged.AddListener(on =>
            {
                if (on) Prefs.SetInt(DayNightKey, choice);
            });
        }
    }

    private static void Rebind(Slider? slider, Action update)
    {
        if (slider == null) return;
        slider.OnValueChanged.RemoveAllListeners();
        slider.OnValueChanged.AddListener(_ => update());
    }

    private static void BindSwitch(Toggle? toggle, string key, bool defaultOn)
    {
        if (toggle == null) return;
        toggle.SetIsOnWithoutNotify(Prefs.GetInt(key, defaultOn ? 1 : 0) != 0);
        toggle.OnValueChanged.RemoveAllListeners();
        toggle.OnValueChanged.AddListener(on => Prefs.SetInt(key, on ? 1 : 0));
    }
}
