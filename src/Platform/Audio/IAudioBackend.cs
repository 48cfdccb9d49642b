namespace ConcreteCrown.Platform.Audio;

/// <summary>How loud a voice is (0..1), where it sits (-1 left .. 1 right) and how fast it plays (1 = as recorded).</summary>
public readonly record struct VoiceMix(float Gain, float Pan, float Pitch);

/// <summary>
/// Plays voices for the audio system: the sound device in the window, or nothing at all headless.
/// Voices are numbered by the backend; a number is not reused while its voice plays.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Whether sound actually reaches a device.</summary>
    bool IsAudible { get; }

    int StartVoice(AudioClip clip, VoiceMix mix, bool loop);

    void UpdateVoice(int voice, VoiceMix mix);

    void PauseVoice(int voice, bool paused);

    void StopVoice(int voice);

    /// <summary>True once a voice that does not loop has played to its end (or was stopped).</summary>
    bool IsFinished(int voice);

    /// <summary>Seconds into the clip.</summary>
    float GetPosition(int voice);

    /// <summary>Once per frame, with real seconds passed.</summary>
    void Update(float deltaTime);
}
