namespace ConcreteCrown.Platform.Audio;

/// <summary>
/// Plays nothing, but keeps each voice's place in its clip by the clock, so a sound stops "playing"
/// when it would have ended. Used headless and when there is no sound device.
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, Voice> voices = new(AudioSystem.StockedVoices);
    private readonly List<int> ended = new(AudioSystem.StockedVoices);
    private readonly Stack<Voice> spare = new(AudioSystem.StockedVoices);
    private int next = 1;

    public SilentAudioBackend()
    {
        for (int i = 0; i < AudioSystem.StockedVoices; i++) spare.Push(new Voice());
    }

    public bool IsAudible => false;

    /// <summary>Voices started and not yet finished or stopped.</summary>
    public int ActiveVoices => voices.Count;

    /// <summary>The last mix given to a voice, for tests that check what would be heard.</summary>
    public VoiceMix? GetMix(int voice) => voices.TryGetValue(voice, out Voice? v) ? v.Mix : null;

    public int StartVoice(AudioClip clip, VoiceMix mix, bool loop)
    {
        int id = next++;
        Voice v = spare.Count > 0 ? spare.Pop() : new Voice();
        v.Length = clip.Length;
        v.Loop = loop;
        v.Mix = mix;
        v.Paused = false;
        v.Position = 0f;
        voices[id] = v;
        return id;
    }

    public void UpdateVoice(int voice, VoiceMix mix)
    {
        if (voices.TryGetValue(voice, out Voice? v)) v.Mix = mix;
    }

    public void PauseVoice(int voice, bool paused)
    {
        if (voices.TryGetValue(voice, out Voice? v)) v.Paused = paused;
    }

    public void StopVoice(int voice)
    {
        if (voices.Remove(voice, out Voice? v)) spare.Push(v);
    }

    public bool IsFinished(int voice) => !voices.ContainsKey(voice);

    public float GetPosition(int voice) => voices.TryGetValue(voice, out Voice? v) ? v.Position : 0f;

    public void Update(float deltaTime)
    {
        if (deltaTime <= 0f || voices.Count == 0) return;
        foreach ((int id, Voice v) in voices)
        {
            if (v.Paused) continue;
            v.Position += deltaTime * MathF.Max(0f, v.Mix.Pitch);
            if (v.Position < v.Length) continue;
            if (v.Loop && v.Length > 0f)
            {
                v.Position %= v.Length;
                continue;
            }
            ended.Add(id);
        }
        foreach (int id in ended) StopVoice(id);
        ended.Clear();
    }

    public void Dispose() => voices.Clear();

    private sealed class Voice
    {
        public float Length;
        public bool Loop;
        public bool Paused;
        public float Position;
        public VoiceMix Mix;
    }
}
