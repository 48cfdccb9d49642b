using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop.Audio;

/// <summary>
/// Plays the audio system's voices on raylib's sound device. Each clip is uploaded once as a sound;
/// each voice is an alias of it, so one clip can sound many times at once. Without a device the
/// game carries on with the silent backend.
/// </summary>
internal sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    private const float MinimumPitch = 0.01f;

    private readonly Dictionary<AudioClip, Sound> uploaded = [];
    private readonly Dictionary<int, Voice> voices = [];
    private readonly Stack<Voice> spare = new();
    private readonly List<int> ended = [];
    private int next = 1;
    private bool disposed;

    private RaylibAudioBackend()
    {
    }

    public bool IsAudible => true;

    /// <summary>Opens the sound device; when there is none, says so once and returns a silent backend.</summary>
    public static IAudioBackend Create()
    {
        Raylib.InitAudioDevice();
        if (Raylib.IsAudioDeviceReady())
        {
            SoundLibrary.GenerateAllInBackground();
            return new RaylibAudioBackend();
        }
        Log.Info("No sound device could be opened; the game runs silent.");
        return new SilentAudioBackend();
    }

    public int StartVoice(AudioClip clip, VoiceMix mix, bool loop)
    {
        Sound alias = Raylib.LoadSoundAlias(Upload(clip));
        Voice v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Sound = alias;
        v.Length = clip.Length;
        v.Loop = loop;
        v.Paused = false;
        v.Position = 0f;
        v.Mix = new VoiceMix(float.NaN, float.NaN, float.NaN);
        Apply(v, mix);
        Raylib.PlaySound(alias);
        int id = next++;
        voices[id] = v;
        return id;
    }

    public void UpdateVoice(int voice, VoiceMix mix)
    {
        if (voices.TryGetValue(voice, out Voice? v)) Apply(v, mix);
    }

    public void PauseVoice(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out Voice? v) || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) Raylib.PauseSound(v.Sound);
        else Raylib.ResumeSound(v.Sound);
    }

    public void StopVoice(int voice)
    {
        if (!voices.Remove(voice, out Voice? v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
        spare.Push(v);
    }

    public bool IsFinished(int voice) => !voices.ContainsKey(voice);

    public float GetPosition(int voice) => voices.TryGetValue(voice, out Voice? v) ? v.Position : 0f;

    public void Update(float deltaTime)
    {
        foreach ((int id, Voice v) in voices)
        {
            if (v.Paused) continue;
            v.Position += deltaTime * MathF.Max(MinimumPitch, v.Mix.Pitch);
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop)
            {
                // raylib plays a sound once; a looping voice starts again the moment it ends.
                Raylib.PlaySound(v.Sound);
                v.Position = 0f;
                continue;
            }
            ended.Add(id);
        }
        foreach (int id in ended) StopVoice(id);
        ended.Clear();
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (Voice v in voices.Values)
        {
            Raylib.StopSound(v.Sound);
            Raylib.UnloadSoundAlias(v.Sound);
        }
        voices.Clear();
        foreach (Sound s in uploaded.Values) Raylib.UnloadSound(s);
        uploaded.Clear();
        Raylib.CloseAudioDevice();
    }

    private static void Apply(Voice v, VoiceMix mix)
    {
        if (mix.Gain != v.Mix.Gain) Raylib.SetSoundVolume(v.Sound, mix.Gain);
        if (mix.Pitch != v.Mix.Pitch) Raylib.SetSoundPitch(v.Sound, MathF.Max(MinimumPitch, mix.Pitch));
        // raylib 5.5 takes the pan as the left channel's share: 1 is hard left, 0.5 the centre.
        if (mix.Pan != v.Mix.Pan) Raylib.SetSoundPan(v.Sound, 0.5f - 0.5f * mix.Pan);
        v.Mix = mix;
    }

    private Sound Upload(AudioClip clip)
    {
        if (uploaded.TryGetValue(clip, out Sound sound)) return sound;
        float[] samples = clip.Samples;
        short[] pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into its own buffer, so ours can go once this returns.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        uploaded[clip] = sound;
        return sound;
    }

    private sealed class Voice
    {
        public Sound Sound;
        public float Length;
        public bool Loop;
        public bool Paused;
        public float Position;
        public VoiceMix Mix;
    }
}
