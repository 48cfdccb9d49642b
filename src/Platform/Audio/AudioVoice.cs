namespace ConcreteCrown.Platform.Audio;

/// <summary>One clip sounding from a source: its main clip or a one-shot.</summary>
internal sealed class AudioVoice
{
    public AudioSource? Source;
    public AudioClip? Clip;
    public int Handle;
    public float Scale = 1f;
    public bool Loop;
    public bool OneShot;
    public bool Paused;
    public bool Stopped;
}
