/*
 * Checks which voices an AudioSource starts and ends, and the gain and pan they get from distance,
 * direction and the listener. Scene builds a headless engine with one "Speaker" source, and the
 * tests drive it with fixed frames. Results are read from the silent backend, which keeps voices
 * and their mixes without making sound. Speaker and Backend look up the current engine's objects
 * on each use, so a host must exist first. Mix changes are read after a step.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Audio;

public sealed class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// 22050 samples at 44100 per second last 0.5 s; the run times in the tests are chosen around
    /// that length.
    /// </summary>
    private static readonly AudioClip HalfSecond = new("Half", new float[22050], 44100);

    /// <summary>A scene with a listener at the origin facing +Z and one source at <paramref name="sourceAt"/>.</summary>
    private static HeadlessHost Scene(Vector3 sourceAt, bool listener = true, Action<AudioSource>? setup = null)
    {
        var host = new HeadlessHost(engine => engine.Scenes.Register("Sound", 0, _ =>
        {
            if (listener) new GameObject("Ears").AddComponent<AudioListener>();
            var go = new GameObject("Speaker");
            go.Transform.Position = sourceAt;
            AudioSource s = go.AddComponent<AudioSource>();
            setup?.Invoke(s);
        }));
        host.LoadScene("Sound");
        return host;
    }

    private static AudioSource Speaker => GameObject.Find("Speaker")!.GetComponent<AudioSource>()!;

    /// <summary>
    /// The cast makes a test fail at once if the engine picked another backend, since the voice
    /// counts and mixes are read from this one.
    /// </summary>
    private static SilentAudioBackend Backend => (SilentAudioBackend)AudioSystem.For(Engine.Current).Backend;

    /// <summary>
    /// Needs a main voice, so Play must come first with a clip set. One-shots are counted
    /// separately and their mixes are not read here.
    /// </summary>
    private static VoiceMix MainMix(AudioSource s) => Backend.GetMix(s.MainVoice!.Handle)!.Value;

    [Fact]
    public void HeadlessEnginesPlayThroughTheSilentBackend()
    {
        using HeadlessHost host = Scene(Vector3.Zero);
        Speaker.PlayOneShot(HalfSecond);
        Assert.IsType<SilentAudioBackend>(AudioSystem.For(host.Engine).Backend);
        Assert.False(AudioSystem.For(host.Engine).Backend.IsAudible);
        Assert.Equal(1, Backend.ActiveVoices);
    }

    [Fact]
    public void OneShotEndsWhenItsClipWould()
    {
        using HeadlessHost host = Scene(Vector3.Zero);
        AudioSource s = Speaker;
        s.PlayOneShot(HalfSecond);
        // The second shot overlaps the first at half volume; the volume must not change how long
        // it lasts.
        s.PlayOneShot(HalfSecond, 0.5f);
        // At 0.4 s the half-second clips still sound; the next 0.2 s takes them past their end.
        host.RunFor(0.4f, Frame);
        Assert.True(s.IsPlaying);
        host.RunFor(0.2f, Frame);
        Assert.False(s.IsPlaying);
        Assert.Equal(0, Backend.ActiveVoices);
        Assert.Equal(0, s.OneShots);
    }

    [Fact]
    public void PitchChangesHowLongAClipPlays()
    {
        using HeadlessHost host = Scene(Vector3.Zero, setup: s => s.Pitch = 2f);
        AudioSource s = Speaker;
        s.Clip = HalfSecond;
        s.Play();
        // Double pitch halves the clip to 0.25 s. At 0.3 s it must be over, while at normal pitch
        // it would still be playing.
        host.RunFor(0.3f, Frame);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void LoopPlaysOnUntilStoppedAndPlayRestarts()
    {
        using HeadlessHost host = Scene(Vector3.Zero, setup: s => { s.Clip = HalfSecond; s.Loop = true; });
        AudioSource s = Speaker;
        s.Play();
        // Three full passes and about 0.1 s of a fourth, so Time must have wrapped to stay within
        // the clip's length.
        host.RunFor(1.6f, Frame);
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0f, 0.5f);
        // Playing again must replace the running voice, not add one: the place returns to zero and
        // the backend still counts a single voice.
        s.Play();
        Assert.Equal(0f, s.Time);
        Assert.Equal(1, Backend.ActiveVoices);
        s.Stop();
        Assert.False(s.IsPlaying);
        // IsPlaying turns false at once, but the backend's count is checked only after the system
        // has had a frame to drop the voice.
        host.Step();
        Assert.Equal(0, Backend.ActiveVoices);
    }

    [Fact]
    public void PauseHoldsThePlaceAndUnPauseGoesOn()
    {
        using HeadlessHost host = Scene(Vector3.Zero, setup: s => s.Clip = HalfSecond);
        AudioSource s = Speaker;
        s.Play();
        host.RunFor(0.2f, Frame);
        s.Pause();
        float at = s.Time;
        // Waits twice the clip's length, so a pause that only silenced the sound would show up as
        // a changed Time.
        host.RunFor(1f, Frame);
        Assert.False(s.IsPlaying);
        Assert.Equal(at, s.Time);
        s.UnPause();
        Assert.True(s.IsPlaying);
        // 0.2 s before the pause plus 0.4 s now is more than the 0.5 s clip, so it ends only if it
        // resumed where it stopped.
        host.RunFor(0.4f, Frame);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void MutedSourceKeepsPlayingUnheard()
    {
        using HeadlessHost host = Scene(Vector3.Zero, setup: s => { s.Clip = HalfSecond; s.Loop = true; s.Volume = 0.8f; });
        AudioSource s = Speaker;
        s.Play();
        host.Step();
        Assert.Equal(0.8f, MainMix(s).Gain, 3);
        s.Mute = true;
        host.RunFor(0.2f, Frame);
        Assert.Equal(0f, MainMix(s).Gain);
        Assert.True(s.IsPlaying);
        // Time has moved on during the muted stretch, which shows that muting changes the gain and
        // does not pause.
        Assert.True(s.Time > 0.15f);
        s.Mute = false;
        host.Step();
        Assert.Equal(0.8f, MainMix(s).Gain, 3);
    }

    /// <summary>
    /// With distances 1 to 50, logarithmic gain is min / distance (1 / 4 = 0.25), full inside the
    /// minimum and zero past the maximum. Linear gives 1 - 24.5 / 49 = 0.5 at 25.5. Spatial blend
    /// mixes this with full gain: half of 1 plus half of 0.25 is 0.625, and at blend 0 distance has
    /// no effect.
    /// </summary>
    [Theory]
    [InlineData(0.5f, AudioRolloff.Logarithmic, 1f, 1f)]
    [InlineData(4f, AudioRolloff.Logarithmic, 1f, 0.25f)]
    [InlineData(40f, AudioRolloff.Logarithmic, 1f, 0.025f)]
    [InlineData(60f, AudioRolloff.Logarithmic, 1f, 0f)]
    [InlineData(25.5f, AudioRolloff.Linear, 1f, 0.5f)]
    [InlineData(60f, AudioRolloff.Linear, 1f, 0f)]
    [InlineData(60f, AudioRolloff.Logarithmic, 0f, 1f)]
    [InlineData(4f, AudioRolloff.Logarithmic, 0.5f, 0.625f)]
    public void GainFallsWithDistanceBetweenMinAndMax(float distance, AudioRolloff rolloff, float spatialBlend, float expected)
    {
        using HeadlessHost host = Scene(new Vector3(distance, 0f, 0f), setup: s =>
        {
            s.Clip = HalfSecond;
            s.Loop = true;
            s.SpatialBlend = spatialBlend;
            s.MinDistance = 1f;
            s.MaxDistance = 50f;
            s.Rolloff = rolloff;
        });
        AudioSource s = Speaker;
        s.Play();
        host.Step();
        Assert.Equal(expected, MainMix(s).Gain, 3);
        // Pan scales with the spatial blend too, so a half-placed source at the far right gets
        // 0.5.
        Assert.Equal(spatialBlend, MainMix(s).Pan, 3); // the source is straight to the right
    }

    [Fact]
    public void PanFollowsWhichSideOfTheListenerTheSourceIs()
    {
        using HeadlessHost host = Scene(new Vector3(-3f, 0f, 0f), setup: s => { s.Clip = HalfSecond; s.Loop = true; s.SpatialBlend = 1f; });
        AudioSource s = Speaker;
        s.Play();
        host.Step();
        Assert.Equal(-1f, MainMix(s).Pan, 3);
        // Turn the listener round: the same source is now on its right.
        GameObject.Find("Ears")!.Transform.Rotation = Axes.FromEuler(0f, 180f, 0f);
        host.Step();
        Assert.Equal(1f, MainMix(s).Pan, 3);
    }

    [Fact]
    public void WithoutAListenerPlacedSoundsAreSilentAndFlatOnesPlay()
    {
        using HeadlessHost host = Scene(new Vector3(2f, 0f, 0f), listener: false, setup: s => { s.Clip = HalfSecond; s.Loop = true; s.SpatialBlend = 1f; });
        AudioSource placed = Speaker;
        placed.Play();
        // Keeps its default spatial blend, so it must sound at full gain although nothing is
        // listening.
        var flat = new GameObject("Music").AddComponent<AudioSource>();
        flat.Clip = HalfSecond;
        flat.Loop = true;
        flat.Play();
        host.Step();
        Assert.Equal(0f, MainMix(placed).Gain);
        Assert.Equal(1f, MainMix(flat).Gain);

        // The music object stands at the origin, 2 units from the placed source, so borrowing its
        // transform as the listener gives 1 / 2 = 0.5.
        AudioSystem.For(host.Engine).FallbackListener = () => flat.Transform;
        host.Step();
        Assert.Equal(0.5f, MainMix(placed).Gain, 3);
    }

    [Fact]
    public void TheListenerEnabledLastHears()
    {
        using HeadlessHost host = Scene(new Vector3(2f, 0f, 0f), setup: s => { s.Clip = HalfSecond; s.Loop = true; s.SpatialBlend = 1f; });
        AudioSource s = Speaker;
        var near = new GameObject("Near");
        // Puts the second listener 1 unit from the source and leaves the first 2 units away, so
        // gain 1 or 0.5 tells which one is heard.
        near.Transform.Position = new Vector3(2f, 0f, 1f);
        AudioListener second = near.AddComponent<AudioListener>();
        s.Play();
        host.Step();
        Assert.Equal(1f, MainMix(s).Gain, 3);
        // Disabling the newer listener must hand hearing back to the one that is still enabled.
        second.Enabled = false;
        host.Step();
        Assert.Equal(0.5f, MainMix(s).Gain, 3);
    }

    [Fact]
    public void PlayOnAwakeStartsOnceTheClipIsSet()
    {
        using HeadlessHost host = Scene(Vector3.Zero);
        var go = new GameObject("Auto");
        AudioSource s = go.AddComponent<AudioSource>();
        s.PlayOnAwake = true;
        // The source was already active when PlayOnAwake was set, so it is switched off and on to
        // be enabled again with the flag up but still no clip. The start has to wait until a clip
        // arrives.
        go.SetActive(false);
        go.SetActive(true);
        s.Clip = HalfSecond;
        host.Step();
        Assert.True(s.IsPlaying);
    }

    [Fact]
    public void DisablingOrDestroyingASourceStopsIt()
    {
        using HeadlessHost host = Scene(Vector3.Zero, setup: s => { s.Clip = HalfSecond; s.Loop = true; });
        AudioSource s = Speaker;
        s.Play();
        s.PlayOneShot(HalfSecond);
        // Has to end the looping main voice and the one-shot together, without waiting for a step.
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        s.Enabled = true;
        // Starts a sound again so that the destruction below has a live voice to clean up.
        s.Play();
        EngineObject.Destroy(s.GameObject);
        host.Step(2);
        Assert.Equal(0, Backend.ActiveVoices);
        // The audio system keeps its own voice count besides the backend's, and both must return
        // to zero or entries would pile up.
        Assert.Equal(0, AudioSystem.For(host.Engine).VoiceCount);
    }

    [Fact]
    public void PlayClipAtPointCleansUpAfterItself()
    {
        using HeadlessHost host = Scene(Vector3.Zero);
        // The call returns nothing the test keeps, so the temporary object is found by its fixed
        // name.
        AudioSource.PlayClipAtPoint(HalfSecond, new Vector3(3f, 0f, 0f));
        host.Step();
        Assert.NotNull(GameObject.Find("One shot audio"));
        // 0.8 s outlasts the 0.5 s clip with room to spare for the object's removal.
        host.RunFor(0.8f, Frame);
        Assert.Null(GameObject.Find("One shot audio"));
        Assert.Equal(0, Backend.ActiveVoices);
    }
}
