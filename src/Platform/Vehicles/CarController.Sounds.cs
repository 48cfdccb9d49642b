/*
 * Gives the vehicle its sounds and poses its visible wheels. The engine, effects and siren each
 * play through an audio source added to the car's own object on first need and kept in a field;
 * Prepare makes them ahead of play. Update runs UpdateWheelVisuals and then UpdateSounds, which
 * read the revolutions, throttle and wheel state left by FixedUpdate. Door sounds, shouts and the
 * siren wait for a caller.
 */
using System.Numerics;

namespace ConcreteCrown.Platform.Vehicles;

public sealed partial class CarController
{
    private AudioSource? engineSource, effectSource, sirenSource;
    private bool sirenOn;

    /// <summary>The engine's loop; its pitch follows the revolutions. Made on first use when none is given.</summary>
    public AudioClip? EngineClip { get; set; }

    public AudioClip? DoorOpenClip { get; set; }

    public AudioClip? DoorCloseClip { get; set; }

    /// <summary>A police car: it has a siren and shouts.</summary>
    public bool IsPolice { get; set; }

    public AudioClip? SirenClip { get; set; }

    /// <summary>Lines a police driver shouts; one is picked at random.</summary>
    public List<AudioClip> Shouts { get; } = [];

    public float EngineVolume { get; set; } = 0.7f;

    public AudioSource? EngineSource => engineSource;

    public bool SirenOn
    {
        get => sirenOn;
        set
        {
            // Forced off before the comparison, so an ordinary car that is asked for a siren
            // returns below without making a source.
            if (!IsPolice) value = false;
            // Setting the same value again leaves the loop playing instead of restarting it.
            if (sirenOn == value) return;
            sirenOn = value;
            AudioSource? s = Siren();
            if (s is null) return;
            if (value) s.Play();
            else s.Stop();
        }
    }

    public void PlayDoorOpen() => Effects()?.PlayOneShot(DoorOpenClip ?? SoundLibrary.Get(SoundLibrary.DoorOpen));

    public void PlayDoorClose() => Effects()?.PlayOneShot(DoorCloseClip ?? SoundLibrary.Get(SoundLibrary.DoorClose));

    /// <summary>A police car's shout; ordinary cars say nothing.</summary>
    public AudioClip? PlayShout()
    {
        if (!IsPolice) return null;
        AudioClip? clip = Shouts.Count > 0 ? Shouts[GameRandom.Range(0, Shouts.Count)] : SoundLibrary.Pick(SoundLibrary.PoliceShout);
        Effects()?.PlayOneShot(clip);
        return clip;
    }

    private AudioSource? Effects()
    {
        if (effectSource is null)
        {
            effectSource = GameObject.AddComponent<AudioSource>();
            effectSource.SpatialBlend = 1f;
        }
        return effectSource;
    }

    private AudioSource EngineSound()
    {
        if (engineSource is null)
        {
            engineSource = GameObject.AddComponent<AudioSource>();
            // Chosen once, with the source, so EngineClip and Tracked must be set before Prepare
            // or the first drive.
            engineSource.Clip = EngineClip ?? SoundLibrary.Get(Tracked ? SoundLibrary.TankEngine : SoundLibrary.CarEngine);
            engineSource.Loop = true;
            engineSource.SpatialBlend = 1f;
        }
        return engineSource;
    }

    private void PrepareSounds()
    {
        EngineSound();
        Effects();
        if (IsPolice) Siren();
    }

    private AudioSource? Siren()
    {
        if (sirenSource is null)
        {
            sirenSource = GameObject.AddComponent<AudioSource>();
            sirenSource.Clip = SirenClip ?? SoundLibrary.Get(SoundLibrary.Siren);
            sirenSource.Loop = true;
            sirenSource.SpatialBlend = 1f;
        }
        return sirenSource;
    }

    private void UpdateSounds()
    {
        if (!EngineOn)
        {
            if (engineSource is { IsPlaying: true }) engineSource.Stop();
            return;
        }
        AudioSource engine = EngineSound();
        float revShare = MaxRpm > 0f ? Revs / MaxRpm : 0f;
        // Revs stay within 0..MaxRpm, so pitch runs from 0.6 to 2; 3250 of 6500 rpm gives 1.3.
        engine.Pitch = 0.6f + revShare * 1.4f;
        // The larger share counts, so a pressed throttle is loud even at low revs.
        engine.Volume = EngineVolume * (0.5f + 0.5f * MathF.Max(revShare, throttleInput));
        if (!engine.IsPlaying && engine.Clip is not null) engine.Play();
    }

    private void UpdateWheelVisuals()
    {
        foreach (VehicleWheel w in Wheels)
        {
            Transform? v = w.Visual;
            if (v is null) continue;
            // The model's own rotation is saved before the first write below; reading it later
            // would add spin upon spin.
            if (!w.visualCaptured)
            {
                w.visualRotation = v.LocalRotation;
                w.visualCaptured = true;
            }
            // On the ground with 0.15 travel, compression 0.15 is the rest position, 0 hangs 0.15
            // below it and 0.3 sits 0.15 above.
            float drop = w.Grounded ? SuspensionTravel - w.Compression : -SuspensionTravel;
            v.LocalPosition = w.LocalPosition - Axes.Up * drop;
            Quaternion steer = Quaternion.CreateFromAxisAngle(Axes.Up, w.SteerAngle * MathF.PI / 180f);
            Quaternion spin = Quaternion.CreateFromAxisAngle(Axes.Right, w.SpinAngle * MathF.PI / 180f);
            // The rightmost turn applies first: the model's own, then spin about the axle, then
            // steering, which swings the axle too.
            v.LocalRotation = steer * spin * w.visualRotation;
        }
    }
}
