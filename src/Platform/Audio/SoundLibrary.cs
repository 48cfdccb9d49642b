/*
 * Synthesises the game's effects, shouts and music from noise, filters and oscillators, and hands
 * them out by name. The static constructor registers each clip through Add with a name, a length
 * and a generator delegate, and the delegate does its work only when the clip's samples are asked
 * for. Callers reach clips through Get, Variants or Pick, while GenerateAll and its background
 * form force the building early. The two dictionaries are the shared state; they are written only
 * during static construction and just read after it. The one-shot generators here end in FadeOut,
 * while the looping ones leave it out and make their two ends meet instead.
 */
using static ConcreteCrown.Platform.Audio.Synth;

namespace ConcreteCrown.Platform.Audio;

/// <summary>
/// The game's sounds, made in code and kept by name. Asking for a clip costs nothing until it is
/// first played: each clip builds its samples when they are first needed. A name's part before
/// its last dot names a group ("Footstep.1" to "Footstep.4", "Police.Freeze" and the other
/// shouts); <see cref="Pick"/> draws one of a group at random.
/// </summary>
public static class SoundLibrary
{
    public const string PistolShot = "Gunshot.Pistol";
    public const string RifleShot = "Gunshot.Rifle";
    public const string SniperShot = "Gunshot.Sniper";
    public const string ShotgunShot = "Gunshot.Shotgun";
    public const string HeavyGunShot = "Gunshot.Heavy";
    public const string Cannon = "Cannon";
    public const string Rocket = "Rocket";
    public const string Explosion = "Explosion";
    public const string ImpactConcrete = "Impact.Concrete";
    public const string ImpactMetal = "Impact.Metal";
    public const string ImpactFlesh = "Impact.Flesh";
    /// <summary>
    /// Footstep, PoliceShout, Pain, Death and Plead are group names: no clip is registered under
    /// the bare word, so Get returns null for them and a caller needs Pick or Variants.
    /// </summary>
    public const string Footstep = "Footstep";
    public const string Reload = "Reload";
    public const string CarEngine = "Engine.Car";
    public const string BikeEngine = "Engine.Bike";
    public const string TankEngine = "Engine.Tank";
    public const string Helicopter = "Helicopter";
    public const string TransportRotor = "Helicopter.Transport";
    public const string DoorOpen = "Door.Open";
    public const string DoorClose = "Door.Close";
    public const string Siren = "Siren";
    public const string PoliceShout = "Police";
    public const string Pain = "Pain";
    public const string Death = "Death";
    public const string Plead = "Plead";
    public const string Click = "UI.Click";
    public const string Cash = "Cash";
    public const string MenuMusic = "Music.Menu";
    public const string PlayMusic = "Music.Play";

    private static readonly Dictionary<string, AudioClip> Clips = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>
    /// Keyed by the part of a clip's name before its last dot, in any letter case like Clips. Every
    /// dotted name lands here, not only the numbered ones, so "Gunshot" is a group of the five
    /// gunshots.
    /// </summary>
    private static readonly Dictionary<string, AudioClip[]> Groups = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Static field initialisers run before this body wherever they stand in the class, so both
    /// dictionaries, MenuSong and PlaySong are ready here. Nothing is synthesised yet; each lambda
    /// only records its parameters.
    /// </summary>
    static SoundLibrary()
    {
        // The lengths are written twice, once for the clip and once for its generator, because the
        // clip states its length before any samples exist. Change both together.
        Add(PistolShot, 0.6f, () => Gunshot(0.6f, 1, crack: 1f, crackTau: 0.0025f, body: 2200f, bodyTau: 0.035f, thump: 60f, thumpTau: 0.05f, tail: 900f, tailTau: 0.18f, tailGain: 0.18f, echoes: []));
        Add(RifleShot, 0.9f, () => Gunshot(0.9f, 2, crack: 1.1f, crackTau: 0.003f, body: 3000f, bodyTau: 0.05f, thump: 50f, thumpTau: 0.07f, tail: 1200f, tailTau: 0.3f, tailGain: 0.25f, echoes: [(0.12f, 0.3f)]));
        Add(SniperShot, 1.8f, () => Gunshot(1.8f, 3, crack: 1.3f, crackTau: 0.004f, body: 3500f, bodyTau: 0.07f, thump: 45f, thumpTau: 0.1f, tail: 700f, tailTau: 0.6f, tailGain: 0.35f, echoes: [(0.18f, 0.35f), (0.41f, 0.2f)]));
        Add(ShotgunShot, 1.1f, () => Gunshot(1.1f, 4, crack: 0.6f, crackTau: 0.002f, body: 1400f, bodyTau: 0.09f, thump: 40f, thumpTau: 0.12f, tail: 600f, tailTau: 0.35f, tailGain: 0.3f, echoes: [(0.15f, 0.25f)]));
        Add(HeavyGunShot, 0.7f, () => Gunshot(0.7f, 5, crack: 0.9f, crackTau: 0.003f, body: 1800f, bodyTau: 0.06f, thump: 38f, thumpTau: 0.09f, tail: 800f, tailTau: 0.25f, tailGain: 0.3f, echoes: [(0.1f, 0.25f)]));
        Add(Cannon, 2.2f, () => Gunshot(2.2f, 6, crack: 0.7f, crackTau: 0.006f, body: 900f, bodyTau: 0.16f, thump: 28f, thumpTau: 0.3f, tail: 450f, tailTau: 0.7f, tailGain: 0.45f, echoes: [(0.22f, 0.35f), (0.5f, 0.2f)]));
        Add(Rocket, 1.6f, RocketLaunch);
        Add(Explosion, 2.8f, Blast);
        Add(ImpactConcrete, 0.25f, () => ImpactHard(11));
        Add(ImpactMetal, 0.6f, ImpactRing);
        Add(ImpactFlesh, 0.2f, ImpactSoft);
        for (int i = 1; i <= 4; i++)
        {
            // The lambda runs long after the loop has ended, and a for loop has one shared i,
            // which would then be 5 for all four steps. The copy gives each lambda its own number.
            int variant = i;
            Add($"{Footstep}.{i}", 0.22f, () => Step(variant));
        }
        Add(Reload, 0.7f, ReloadClicks);
        Add(CarEngine, 1f, () => Engine(firing: 50f, seed: 21, grit: 0.25f, bright: 900f));
        Add(BikeEngine, 1f, () => Engine(firing: 80f, seed: 22, grit: 0.35f, bright: 1600f));
        Add(TankEngine, 1f, () => Engine(firing: 30f, seed: 23, grit: 0.5f, bright: 500f));
        Add(Helicopter, 1f, () => Rotor(12f, 707));
        Add(TransportRotor, 1f, () => Rotor(8f, 709));
        Add(DoorOpen, 0.6f, DoorOpening);
        Add(DoorClose, 0.5f, DoorShutting);
        Add(Siren, 3f, SirenWail);
        // A shout is a chain of segments, each with its length, a vowel shape and a start and end
        // pitch, plus optional voice and hiss levels. The segments here add up to 0.59 s, inside
        // the declared 0.75 s; check that sum again when stretching one.
        Add($"{PoliceShout}.Freeze", 0.75f, () => Speak([
            new(0.09f, Vowel.I, 0f, 0f, Voice: 0f, Hiss: 0.9f, HissBand: 3500f),
            new(0.06f, Vowel.Uh, 150f, 165f, Voice: 0.7f),
            new(0.3f, Vowel.I, 175f, 135f),
            new(0.14f, Vowel.I, 130f, 120f, Voice: 0.35f, Hiss: 0.7f, HissBand: 5500f)], 31, roughness: 0.05f));
        // The two segments with neither voice nor hiss are short silences. Each comes just before
        // a brief burst of hiss, and it is the gap that makes the burst heard as a "t" or a "p".
        Add($"{PoliceShout}.Stop", 0.6f, () => Speak([
            new(0.12f, Vowel.O, 0f, 0f, Voice: 0f, Hiss: 0.9f, HissBand: 6000f),
            new(0.03f, Vowel.O, 0f, 0f, Voice: 0f, Hiss: 0f),
            new(0.02f, Vowel.O, 0f, 0f, Voice: 0f, Hiss: 1.2f, HissBand: 3000f),
            new(0.24f, Vowel.O, 170f, 130f),
            new(0.05f, Vowel.O, 0f, 0f, Voice: 0f, Hiss: 0f),
            new(0.03f, Vowel.O, 0f, 0f, Voice: 0f, Hiss: 0.9f, HissBand: 1200f)], 32, roughness: 0.05f));
        Add($"{PoliceShout}.HandsUp", 0.85f, () => Speak([
            new(0.07f, Vowel.A, 0f, 0f, Voice: 0f, Hiss: 0.5f, HissBand: 1500f),
            new(0.2f, Vowel.A, 165f, 175f),
            new(0.08f, Vowel.N, 160f, 150f, Voice: 0.7f),
            new(0.05f, Vowel.N, 150f, 150f, Voice: 0.3f, Hiss: 0.5f, HissBand: 5500f),
            new(0.22f, Vowel.Uh, 180f, 125f),
            new(0.03f, Vowel.Uh, 0f, 0f, Voice: 0f, Hiss: 0.8f, HissBand: 1200f)], 33, roughness: 0.05f));
        Add($"{Pain}.1", 0.35f, () => Speak([new(0.04f, Vowel.Uh, 0f, 0f, Voice: 0f, Hiss: 0.4f, HissBand: 1200f), new(0.22f, Vowel.Uh, 170f, 110f)], 41, roughness: 0.12f));
        Add($"{Pain}.2", 0.4f, () => Speak([new(0.27f, Vowel.A, 190f, 120f), new(0.06f, Vowel.A, 0f, 0f, Voice: 0f, Hiss: 0.5f, HissBand: 1800f)], 42, roughness: 0.15f));
        Add($"{Pain}.3", 0.4f, () => Speak([new(0.05f, Vowel.U, 120f, 140f, Voice: 0.6f), new(0.22f, Vowel.U, 150f, 105f), new(0.07f, Vowel.U, 0f, 0f, Voice: 0f, Hiss: 0.6f, HissBand: 3000f)], 43, roughness: 0.1f));
        Add($"{Death}.1", 1f, () => Speak([new(0.1f, Vowel.A, 200f, 230f), new(0.45f, Vowel.A, 230f, 150f), new(0.35f, Vowel.O, 150f, 85f, Voice: 0.7f, Hiss: 0.2f, HissBand: 1500f)], 51, roughness: 0.2f, tail: 0.08f));
        Add($"{Death}.2", 0.9f, () => Speak([new(0.08f, Vowel.Uh, 0f, 0f, Voice: 0f, Hiss: 0.5f, HissBand: 1500f), new(0.35f, Vowel.Uh, 185f, 140f), new(0.38f, Vowel.U, 140f, 80f, Voice: 0.6f)], 52, roughness: 0.25f, tail: 0.08f));
        Add($"{Plead}.1", 0.75f, () => Speak([
            new(0.06f, Vowel.N, 250f, 260f, Voice: 0.6f), new(0.18f, Vowel.O, 270f, 240f),
            new(0.08f, Vowel.O, 0f, 0f, Voice: 0f), new(0.06f, Vowel.N, 280f, 290f, Voice: 0.6f), new(0.26f, Vowel.O, 300f, 230f)], 61, roughness: 0.06f));
        Add($"{Plead}.2", 0.7f, () => Speak([
            new(0.05f, Vowel.E, 0f, 0f, Voice: 0f, Hiss: 0.5f, HissBand: 2500f), new(0.14f, Vowel.E, 260f, 280f),
            new(0.06f, Vowel.N, 270f, 270f, Voice: 0.5f), new(0.3f, Vowel.O, 290f, 220f)], 62, roughness: 0.06f));
        Add(Click, 0.06f, ButtonClick);
        Add(Cash, 0.8f, Register);
        // The length comes from the plan's tempo and number of chords, so a change to the song
        // carries through to the clip without a second number to edit.
        Add(MenuMusic, MenuSong.Seconds, () => Song(MenuSong));
        Add(PlayMusic, PlaySong.Seconds, () => Song(PlaySong));
    }

    /// <summary>Every clip's name.</summary>
    public static IEnumerable<string> Names => Clips.Keys;

    /// <summary>The clip of that name (any letter case), or null with one diagnostic line per name.</summary>
    public static AudioClip? Get(string name)
    {
        // Looks for a whole clip name only and never falls back to a group. An unknown name is an
        // expected outcome, so callers must handle null.
        if (Clips.TryGetValue(name, out AudioClip? clip)) return clip;
        Log.WarningOnce($"The sound library has no clip '{name}'.");
        return null;
    }

    /// <summary>The clips of a group ("Footstep" gives "Footstep.1" and the rest), or the one clip of that name.</summary>
    public static IReadOnlyList<AudioClip> Variants(string name)
    {
        // A group comes back as the stored array itself, so callers should only read it. A name
        // that is neither a group nor a clip gives an empty list and logs nothing, which leaves
        // the reporting to Pick.
        if (Groups.TryGetValue(name, out AudioClip[]? group)) return group;
        return Clips.TryGetValue(name, out AudioClip? clip) ? [clip] : [];
    }

    /// <summary>A random variant of a sound, or null when there is none.</summary>
    public static AudioClip? Pick(string name)
    {
        IReadOnlyList<AudioClip> group = Variants(name);
        // The empty case is settled here so that the random draw only ever sees a list with
        // something in it.
        if (group.Count == 0)
        {
            Log.WarningOnce($"The sound library has no clip '{name}'.");
            return null;
        }
        return GameRandom.Pick(group);
    }

    /// <summary>Builds every clip now, for a loading screen that would rather pay up front.</summary>
    public static void GenerateAll()
    {
        // Reading Samples is what makes a clip run its generator; the value is thrown away because
        // only that side effect is wanted. An exception from one generator ends the loop, leaving
        // the later clips to be built on first use.
        foreach (AudioClip clip in Clips.Values) _ = clip.Samples;
    }

    /// <summary>Builds every clip on a worker thread, so that the first shot or song does not stall a frame.</summary>
    public static void GenerateAllInBackground() => ThreadPool.QueueUserWorkItem(static _ =>
    {
        // An exception that escapes a thread pool callback ends the whole process, so it is caught
        // and logged here. Building ahead only saves time, and the game can go on without it.
        try
        {
            GenerateAll();
        }
        catch (Exception ex)
        {
            // A clip that fails here fails again, and is reported, when it is first played.
            Log.Warning($"Building the sound library ahead of time failed: {ex.Message}");
        }
    });

    /// <summary>
    /// Registers one clip and, if its name has a dot, adds it to that group. Each name must be
    /// added once: a repeat would replace the entry in Clips but leave both clips in the group.
    /// </summary>
    private static void Add(string name, float seconds, Func<float[]> generate)
    {
        var clip = new AudioClip(name, Samples(seconds), SampleRate, generate);
        Clips[name] = clip;
        // For "Footstep.3" the last dot is at index 8, so the group is "Footstep". A name with no
        // dot gives -1 and joins no group.
        int dot = name.LastIndexOf('.');
        if (dot > 0)
        {
            string group = name[..dot];
            // Builds a new array one longer on each addition. That copying happens only during
            // static construction, and it lets Variants return a plain array afterwards.
            Groups[group] = Groups.TryGetValue(group, out AudioClip[]? g) ? [.. g, clip] : [clip];
        }
    }

    // A shot is four layers: the supersonic crack, the muzzle blast's body, a low thump felt in the
    // chest, and the tail that the street throws back, with a few discrete echoes off buildings.
    private static float[] Gunshot(float seconds, uint seed, float crack, float crackTau, float body, float bodyTau, float thump, float thumpTau,
        float tail, float tailTau, float tailGain, (float Delay, float Gain)[] echoes)
    {
        float[] o = Buffer(seconds);
        // Holds what the echoes are made from, kept apart from the output so that the crack and
        // the thump stay out of them and only the tail and a little of the body come back.
        float[] reverb = new float[o.Length];
        var noise = new Noise(seed * 7919u);
        var crackHp = new Biquad(FilterKind.HighPass, 1800f, 0.7f);
        var bodyLp = new Biquad(FilterKind.LowPass, body, 0.8f);
        var tailLp = new Biquad(FilterKind.LowPass, tail, 0.6f);
        float phase = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            // One noise value feeds the crack, body and tail filters, so the layers move together
            // and are heard as one bang and not three sounds laid over each other.
            float n = noise.Next();
            float c = crackHp.Process(n) * Decay(t, crackTau) * crack;
            float b = bodyLp.Process(n) * AttackDecay(t, 0.0008f, bodyTau) * 1.2f;
            // The pitch starts near three times thump and settles to it, about 180 Hz down to 60
            // Hz for the pistol. With a changing frequency the phase has to be summed step by
            // step; multiplying the current frequency by t would bend the pitch wrongly.
            phase += (thump + thump * 2f * Decay(t, 0.015f)) * Dt;
            float th = Sine(phase) * AttackDecay(t, 0.001f, thumpTau) * 0.9f;
            float tl = tailLp.Process(n) * AttackDecay(t - 0.008f, 0.02f, tailTau) * tailGain;
            o[i] = c + b + th + tl;
            reverb[i] = tl + b * 0.2f;
        }
        foreach ((float d, float g) in echoes) Echo(o, reverb, d, g);
        // Levelling to 1 before the soft clip makes 1.8 mean the same drive for every gun,
        // whatever its layers add up to. The second levelling sets the final loudness, and the
        // fade comes last so that the clip ends quietly instead of with a click.
        return FadeOut(Normalize(SoftClip(Normalize(o, 1f), 1.8f), 0.95f), 0.05f);
    }

    /// <summary>
    /// Noise through a band that climbs as the rocket leaves, over a low rumble and a short falling
    /// thump at the start.
    /// </summary>
    private static float[] RocketLaunch()
    {
        float[] o = Buffer(1.6f);
        var noise = new Noise(101);
        var band = new Biquad(FilterKind.BandPass, 300f, 1.2f);
        var rumble = new OnePole(180f);
        float phase = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            // The filter is retuned every 32 samples, since working out its coefficients for each
            // one would cost much and add little. The centre goes from 300 Hz through about 1,400
            // Hz at 0.8 s towards 2,100 Hz at the end.
            if ((i & 31) == 0) band.Set(FilterKind.BandPass, 300f + 1800f * MathF.Pow(t / 1.6f, 0.7f), 1.2f);
            float n = noise.Next();
            // Rises over the first 50 ms, holds until 0.8 s, then dies away. The 1.6 in the line
            // above is the buffer's length, so a longer launch needs both numbers looked at.
            float swell = MathF.Min(1f, t / 0.05f) * (t < 0.8f ? 1f : Decay(t - 0.8f, 0.3f));
            phase += (80f + 80f * Decay(t, 0.03f)) * Dt;
            o[i] = band.Process(n) * swell * 2.2f + rumble.LowPass(n) * Decay(t, 0.5f) * 1.5f + Sine(phase) * AttackDecay(t, 0.002f, 0.04f);
        }
        return FadeOut(Normalize(SoftClip(Normalize(o, 1f), 1.4f)), 0.05f);
    }

    // A blast: a pressure thump, a roar whose brightness dies away fast, and crackling debris.
    private static float[] Blast()
    {
        float[] o = Buffer(2.8f);
        var noise = new Noise(202);
        var roar = new Biquad(FilterKind.LowPass, 4000f, 0.9f);
        var debris = new OnePole(1000f);
        float phase = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            // The cutoff falls from 4,150 Hz towards 150 Hz; the added 150 is a floor that keeps
            // the filter from closing to nothing as the decay runs out.
            if ((i & 15) == 0) roar.Set(FilterKind.LowPass, 4000f * Decay(t, 0.25f) + 150f, 0.9f);
            float n = noise.Next();
            phase += (25f + 90f * Decay(t, 0.08f)) * Dt;
            float thump = Sine(phase) * AttackDecay(t, 0.004f, 0.35f);
            float body = roar.Process(n) * AttackDecay(t, 0.003f, 0.7f) * 1.6f;
            // A spark is let through only when a noise draw passes the threshold, which climbs
            // from 0.9945 to 0.9985, so the debris thins out as the blast fades. A second draw
            // then gives the spark its strength.
            float spark = noise.Next() > 0.9985f - 0.004f * Decay(t, 0.6f) ? noise.Next() : 0f;
            float crackle = debris.HighPass(spark) * Decay(t - 0.1f, 1f) * 0.8f;
            o[i] = thump + body + crackle;
        }
        return FadeOut(Normalize(SoftClip(Normalize(o, 1f), 2f)), 0.2f);
    }

    /// <summary>
    /// A very short high tick, a band of noise that lasts a little longer for the chipped surface,
    /// and scattered grains of grit. The seed picks which noise is used, so another seed gives
    /// another impact of the same kind.
    /// </summary>
    private static float[] ImpactHard(uint seed)
    {
        float[] o = Buffer(0.25f);
        var noise = new Noise(seed);
        var tick = new Biquad(FilterKind.HighPass, 2500f, 0.7f);
        var chip = new Biquad(FilterKind.BandPass, 1800f, 2f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            float n = noise.Next();
            float grit = noise.Next() > 0.97f ? noise.Next() * Decay(t, 0.06f) * 0.6f : 0f;
            o[i] = tick.Process(n) * Decay(t, 0.004f) + chip.Process(n) * Decay(t, 0.02f) * 2.5f + grit;
        }
        return FadeOut(Normalize(o), 0.02f);
    }

    // A bullet on metal rings at a few inharmonic partials, as a struck plate does.
    private static float[] ImpactRing()
    {
        float[] o = Buffer(0.6f);
        var noise = new Noise(303);
        var tick = new Biquad(FilterKind.HighPass, 3000f, 0.7f);
        // The three lists are read side by side by index, so they must stay the same length.
        // Higher partials are both quieter and shorter, which leaves the lowest one ringing at the
        // end.
        ReadOnlySpan<float> partials = [1250f, 2870f, 4330f, 6100f];
        ReadOnlySpan<float> gains = [1f, 0.6f, 0.4f, 0.25f];
        ReadOnlySpan<float> taus = [0.25f, 0.15f, 0.1f, 0.06f];
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            float ring = 0f;
            for (int k = 0; k < partials.Length; k++) ring += MathF.Sin(MathF.Tau * partials[k] * t) * gains[k] * Decay(t, taus[k]);
            o[i] = ring * 0.5f + tick.Process(noise.Next()) * Decay(t, 0.003f);
        }
        return FadeOut(Normalize(o, 0.85f), 0.05f);
    }

    /// <summary>
    /// Low-passed noise and a 90 Hz tone, both gone within a fraction of the clip. With no high
    /// tick in it, the hit sounds dull beside the hard impacts.
    /// </summary>
    private static float[] ImpactSoft()
    {
        float[] o = Buffer(0.2f);
        var noise = new Noise(404);
        var lp = new Biquad(FilterKind.LowPass, 500f, 0.8f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            o[i] = lp.Process(noise.Next()) * AttackDecay(t, 0.002f, 0.03f) * 3f + MathF.Sin(MathF.Tau * 90f * t) * AttackDecay(t, 0.002f, 0.04f);
        }
        return FadeOut(Normalize(o, 0.8f), 0.03f);
    }

    // Heel, then the scuff of the sole; each variant a little different so a walk does not drone.
    private static float[] Step(int variant)
    {
        float[] o = Buffer(0.22f);
        // The variant, 1 to 4, shifts every part at once: from 1 to 4 the heel filter goes from
        // 340 to 460 Hz, the scuff from 2,800 to 4,000 Hz and its delay from 16 to 28 ms. The seed
        // changes too, so the noise also differs.
        var noise = new Noise((uint)(500 + variant * 17));
        var heel = new Biquad(FilterKind.LowPass, 300f + variant * 40f, 0.9f);
        var scuff = new Biquad(FilterKind.BandPass, 2400f + variant * 400f, 1.2f);
        float scuffAt = 0.012f + variant * 0.004f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            float n = noise.Next();
            o[i] = heel.Process(n) * AttackDecay(t, 0.002f, 0.018f) * 3f
                + MathF.Sin(MathF.Tau * (65f + variant * 5f) * t) * AttackDecay(t, 0.002f, 0.02f) * 0.6f
                + scuff.Process(n) * AttackDecay(t - scuffAt, 0.004f, 0.025f) * 0.9f;
        }
        return FadeOut(Normalize(o, 0.7f), 0.03f);
    }

    // Magazine out, magazine in, the bolt sent home.
    private static float[] ReloadClicks()
    {
        float[] o = Buffer(0.7f);
        var noise = new Noise(606);
        var click = new Biquad(FilterKind.BandPass, 3200f, 3f);
        var clack = new Biquad(FilterKind.BandPass, 1400f, 2f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            float n = noise.Next();
            // Both filters run on every sample and the envelopes below only open and close on
            // them. Their state is therefore already settled when each click begins.
            float c = click.Process(n), k = clack.Process(n);
            // The shifted times place the three moves: a click at 0.02 s, a clack at 0.30 s with a
            // click at 0.33 s, then a heavier clack at 0.55 s with a short metallic ring just
            // after it.
            o[i] = c * (Decay(t - 0.02f, 0.006f) + Decay(t - 0.33f, 0.005f) * 0.8f) * 3f
                + k * (Decay(t - 0.3f, 0.012f) + Decay(t - 0.55f, 0.015f) * 1.3f) * 3f
                + MathF.Sin(MathF.Tau * 2100f * t) * Decay(t - 0.57f, 0.04f) * 0.3f;
        }
        return FadeOut(Normalize(o, 0.8f), 0.03f);
    }

    // A looping engine at idle: harmonics of the firing rate with a burst of exhaust noise on each
    // firing. The firing rate fits the clip a whole number of times, and the noise is cross-faded,
    // so the loop has no seam. Raising the source's pitch raises the revs.
    private static float[] Engine(float firing, uint seed, float grit, float bright)
    {
        const float fade = 0.08f;
        // The render runs 0.08 s beyond the one-second loop, and CrossfadeLoop uses that surplus
        // to blend the end into the start.
        int loop = Samples(1f);
        float[] render = new float[loop + Samples(fade)];
        var noise = new Noise(seed);
        var exhaust = new Biquad(FilterKind.LowPass, bright, 0.9f);
        var rnd = new Noise(seed * 3u);
        Span<float> phases = stackalloc float[12];
        // Scattered starting phases, counted in turns from 0 to 1, stop the twelve partials from
        // peaking together and making one sharp spike per cycle. They come from a second generator
        // so that the exhaust noise has a sequence of its own.
        for (int k = 0; k < phases.Length; k++) phases[k] = (rnd.Next() + 1f) * 0.5f;
        float period = 1f / firing;
        for (int i = 0; i < render.Length; i++)
        {
            float t = i * Dt;
            float tone = 0f;
            // The partials sit at multiples of half the firing rate: 25, 50, up to 300 Hz for the
            // car. All of them complete whole cycles in one second only if the rate is an even
            // whole number; an odd one would bring every other partial back half a cycle out.
            for (int k = 0; k < phases.Length; k++) tone += MathF.Sin(MathF.Tau * (firing * 0.5f * (k + 1) * t + phases[k])) / MathF.Pow(k + 1, 1.1f);
            // Time since the last firing, back to zero each period, so the exhaust burst restarts
            // on every firing. Its decay is a quarter of the period, which keeps bursts apart at
            // any rate.
            float sinceFiring = t % period;
            float pulse = exhaust.Process(noise.Next()) * Decay(sinceFiring, period * 0.25f) * grit * 4f;
            render[i] = tone * 0.6f + pulse;
        }
        return Normalize(SoftClip(Normalize(CrossfadeLoop(render, Samples(fade)), 1f), 1.3f), 0.8f);
    }

    // Blade slaps twelve times a second over a turbine whine; both fit the one-second loop exactly.
    // Blade slaps at bladeRate a second; a slower, heavier beat reads as a bigger machine.
    private static float[] Rotor(float bladeRate, uint seed)
    {
        const float fade = 0.08f;
        int loop = Samples(1f);
        float[] render = new float[loop + Samples(fade)];
        var noise = new Noise(seed);
        var slap = new Biquad(FilterKind.LowPass, 350f, 1f);
        for (int i = 0; i < render.Length; i++)
        {
            float t = i * Dt;
            // The blade rate must be a whole number for the slaps to fit the one-second loop. The
            // 48 Hz tone below makes 4 whole cycles per slap at rate 12 and 6 at rate 8, so each
            // slap starts at the same point of the wave; a rate that does not divide 48 would lose
            // that.
            float since = t % (1f / bladeRate);
            float thwop = slap.Process(noise.Next()) * Decay(since, 0.02f) * 5f + MathF.Sin(MathF.Tau * 48f * t) * Decay(since, 0.03f) * 0.5f;
            float whine = MathF.Sin(MathF.Tau * 2200f * t) * 0.04f + MathF.Sin(MathF.Tau * 4400f * t) * 0.015f;
            render[i] = thwop + whine;
        }
        return Normalize(SoftClip(Normalize(CrossfadeLoop(render, Samples(fade)), 1f), 1.2f), 0.8f);
    }

    /// <summary>
    /// A latch that clicks twice, 30 ms apart, then a creaking hinge made from a sawtooth through a
    /// narrow band.
    /// </summary>
    private static float[] DoorOpening()
    {
        float[] o = Buffer(0.6f);
        var noise = new Noise(808);
        var latch = new Biquad(FilterKind.BandPass, 3000f, 3f);
        var creak = new Biquad(FilterKind.BandPass, 1100f, 4f);
        float phase = 0f;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            // The creak wavers between 130 and 210 Hz seven times a second. As in the other
            // sweeps, the phase is accumulated because the frequency keeps changing.
            phase += (170f + 40f * MathF.Sin(MathF.Tau * 7f * t)) * Dt;
            // The product of the two steps opens the hinge between 0.05 and 0.15 s and closes it
            // between 0.35 and 0.55 s, before the clip's own fade.
            float hinge = creak.Process(Saw(phase)) * Smoothstep(0.05f, 0.15f, t) * (1f - Smoothstep(0.35f, 0.55f, t));
            o[i] = latch.Process(noise.Next()) * (Decay(t, 0.004f) + Decay(t - 0.03f, 0.003f) * 0.7f) * 3f + hinge * 0.8f;
        }
        return FadeOut(Normalize(o, 0.8f), 0.03f);
    }

    /// <summary>
    /// A low body thud, an 85 Hz tone and a latch that catches at 15 ms and rattles at 50 ms.
    /// </summary>
    private static float[] DoorShutting()
    {
        float[] o = Buffer(0.5f);
        var noise = new Noise(909);
        var body = new Biquad(FilterKind.LowPass, 250f, 1f);
        var latch = new Biquad(FilterKind.BandPass, 2600f, 3f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            float n = noise.Next();
            o[i] = body.Process(n) * AttackDecay(t, 0.002f, 0.06f) * 4f
                + MathF.Sin(MathF.Tau * 85f * t) * AttackDecay(t, 0.002f, 0.08f)
                + latch.Process(n) * (Decay(t - 0.015f, 0.004f) + Decay(t - 0.05f, 0.01f) * 0.3f) * 2.5f;
        }
        // The mix goes into the soft clip without being levelled first, so changing a layer's gain
        // above changes how hard the sound is driven as well as the balance.
        return FadeOut(Normalize(SoftClip(o, 1.2f), 0.9f), 0.03f);
    }

    // A wail rising and falling over three seconds; its phase comes round to a whole number of
    // cycles at the loop's end, so it repeats without a seam.
    private static float[] SirenWail()
    {
        float[] o = Buffer(3f);
        double phase = 0;
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            // Over three seconds the frequency swings from 700 to 1,250 Hz and back, averaging 975
            // Hz. That makes 975 × 3 = 2,925 whole cycles, which is what closes the loop; change
            // the range or length only to values that keep this product whole.
            float f = 700f + 550f * (0.5f - 0.5f * MathF.Cos(MathF.Tau * t / 3f));
            phase += f * Dt;
            // Only the fraction of a cycle is kept. The overtones are whole multiples (3, 5 and
            // 7), so the wrap from 1 to 0 causes no jump in them, as a fractional multiple would.
            float p = (float)(phase - Math.Floor(phase));
            o[i] = Sine(p) + 0.3f * Sine(3f * p) + 0.15f * Sine(5f * p) + 0.08f * Sine(7f * p);
        }
        return Normalize(SoftClip(o, 1.1f), 0.7f);
    }

    /// <summary>
    /// A 1.5 ms tick of high noise for the contact and a short 1,800 Hz tone to give it a pitch.
    /// </summary>
    private static float[] ButtonClick()
    {
        float[] o = Buffer(0.06f);
        var noise = new Noise(1001);
        var hp = new OnePole(4000f);
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            o[i] = hp.HighPass(noise.Next()) * Decay(t, 0.0015f) * 0.8f + MathF.Sin(MathF.Tau * 1800f * t) * Decay(t, 0.012f);
        }
        return FadeOut(Normalize(o, 0.6f), 0.01f);
    }

    // The chink of coins and a register's bell.
    private static float[] Register()
    {
        float[] o = Buffer(0.8f);
        var noise = new Noise(1101);
        var chink = new Biquad(FilterKind.BandPass, 5000f, 2f);
        // The second and third notes lie about a fifth and an octave above the first. In the sum
        // below note k enters 0.08 s × k late, and is weaker and shorter by k + 1: the third comes
        // at 0.16 s with a third of the level.
        ReadOnlySpan<float> bell = [2093f, 3136f, 4186f];
        for (int i = 0; i < o.Length; i++)
        {
            float t = i * Dt;
            float ring = 0f;
            for (int k = 0; k < bell.Length; k++) ring += MathF.Sin(MathF.Tau * bell[k] * t) * Decay(t - 0.08f * k, 0.25f / (k + 1)) / (k + 1);
            float coins = chink.Process(noise.Next()) * (Decay(t, 0.01f) + Decay(t - 0.05f, 0.01f) + Decay(t - 0.11f, 0.012f)) * 2f;
            o[i] = ring * 0.6f + coins;
        }
        return FadeOut(Normalize(o, 0.8f), 0.05f);
    }

    /// <summary>
    /// Eases from 0 to 1 between from and to, and holds those values outside them. A quarter of the
    /// way gives 0.156 and halfway gives 0.5. The two bounds must differ, or the division has no
    /// meaning at that point.
    /// </summary>
    private static float Smoothstep(float from, float to, float t)
    {
        float x = Math.Clamp((t - from) / (to - from), 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>A loop of four bars: tempo, the chord of each bar (MIDI notes, root first) and how busy the drums and bass are.</summary>
    private sealed record SongPlan(float Tempo, int[][] Chords, bool FourOnTheFloor, bool SixteenthHats, bool Arpeggio, uint Seed)
    {
        /// <summary>
        /// Seconds per beat, so the tempo must be above zero: 60 / 96 = 0.625 s for the menu song.
        /// </summary>
        public float Beat => 60f / Tempo;

        /// <summary>
        /// Each chord lasts one bar of four beats, so the menu song is 0.625 × 4 × 4 = 10 s and the
        /// play song about 7.7 s.
        /// </summary>
        public float Seconds => Beat * 4f * Chords.Length;
    }

    /// <summary>
    /// Am, F, C, G. Each chord needs at least three notes for the arpeggio and its root first for
    /// the bass.
    /// </summary>
    private static readonly SongPlan MenuSong = new(96f, [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]], FourOnTheFloor: false, SixteenthHats: false, Arpeggio: true, Seed: 1201);

    /// <summary>
    /// Dm, B flat, C, Am, with stabs where the menu song has its arpeggio.
    /// </summary>
    private static readonly SongPlan PlaySong = new(124f, [[50, 53, 57], [46, 50, 53], [48, 52, 55], [45, 48, 52]], FourOnTheFloor: true, SixteenthHats: true, Arpeggio: false, Seed: 1301);

    /// <summary>
    /// Lays every part of the plan into one buffer, bar by bar in steps of a sixteenth note, and
    /// makes the result loop. The instruments add to the buffer, so they can overlap freely and
    /// their order matters only to the noise the drums share.
    /// </summary>
    private static float[] Song(SongPlan plan)
    {
        int loop = Samples(plan.Seconds);
        // The spare 1.5 s lets notes near the end ring past the loop point, and FoldLoop then
        // brings that overhang back into the loop. The longest overhang is the pad's, 0.3 s.
        float[] render = new float[loop + Samples(1.5f)];
        float beat = plan.Beat;
        var noise = new Noise(plan.Seed);
        for (int bar = 0; bar < plan.Chords.Length; bar++)
        {
            int[] chord = plan.Chords[bar];
            float barStart = bar * beat * 4f;
            Pad(render, barStart, beat * 4f, chord);
            for (int step = 0; step < 16; step++)
            {
                float at = barStart + step * beat / 4f;
                // Steps 0, 4, 8 and 12 are the beats. Kicks fall on all four, or on the first and
                // third with an extra one at step 10; snares take the second and fourth, steps 4
                // and 12.
                bool onBeat = step % 4 == 0;
                int beatInBar = step / 4;
                if (onBeat && (plan.FourOnTheFloor || beatInBar % 2 == 0)) Kick(render, at);
                if (!plan.FourOnTheFloor && step == 10) Kick(render, at);
                if (onBeat && beatInBar % 2 == 1) Snare(render, at, ref noise);
                // The hats are accented by position: loudest on the beat, softer on the eighths
                // between, softest on the remaining sixteenths, which only the busier plan plays.
                if (plan.SixteenthHats || step % 2 == 0) Hat(render, at, ref noise, onBeat ? 0.5f : step % 2 == 0 ? 0.35f : 0.2f);
                // The driving plan puts the bass on the first step and every odd one, out of the
                // way of the later kicks; the calmer plan uses the four beats and steps 6 and 14.
                bool bassHit = plan.FourOnTheFloor ? step % 2 == 1 || step == 0 : step % 4 == 0 || step == 6 || step == 14;
                if (bassHit)
                {
                    // Two octaves below the chord's root. In the driving plan the last step of
                    // each beat jumps an octave up, so a root of 50 gives 26 and then 38.
                    int note = chord[0] - 24 + (plan.FourOnTheFloor && step % 4 == 3 ? 12 : 0);
                    Bass(render, at, beat / (plan.FourOnTheFloor ? 2.2f : 1.6f), note);
                }
                // Walks the three chord notes in turn, one octave up in the first half of the bar
                // and two in the second. Over the chord 57, 60, 64 it plays 69, 72, 76, 69, then
                // 84, 88, 81, 84.
                if (plan.Arpeggio && step % 2 == 0) Pluck(render, at, chord[(step / 2) % 3] + 12 + (step >= 8 ? 12 : 0), 0.18f);
                if (!plan.Arpeggio && (step == 2 || step == 6 || step == 11 || step == 14)) Stab(render, at, beat * 0.3f, chord);
            }
        }
        return Normalize(SoftClip(Normalize(FoldLoop(render, loop), 1f), 1.3f), 0.8f);
    }

    private static void Kick(float[] o, float at)
    {
        // Times become sample indexes here, so they must not be negative. The loop also stops at
        // the buffer's end, so a note placed too late is cut short instead of throwing.
        int start = (int)(at * SampleRate);
        float phase = 0f;
        for (int i = 0, n = Samples(0.35f); i < n && start + i < o.Length; i++)
        {
            float t = i * Dt;
            // The pitch drops quickly from about 155 Hz to 45 Hz, which gives the kick its punch
            // before the low note.
            phase += (45f + 110f * Decay(t, 0.03f)) * Dt;
            o[start + i] += Sine(phase) * AttackDecay(t, 0.002f, 0.12f) * 0.9f;
        }
    }

    /// <summary>
    /// Noise for the rattle and a 190 Hz tone for the drum's body. The noise is passed by ref so
    /// that each hit carries on the song's sequence; a fresh generator would make every snare
    /// identical.
    /// </summary>
    private static void Snare(float[] o, float at, ref Noise noise)
    {
        int start = (int)(at * SampleRate);
        var hp = new Biquad(FilterKind.HighPass, 1200f, 0.7f);
        for (int i = 0, n = Samples(0.25f); i < n && start + i < o.Length; i++)
        {
            float t = i * Dt;
            o[start + i] += hp.Process(noise.Next()) * AttackDecay(t, 0.001f, 0.06f) * 0.5f + MathF.Sin(MathF.Tau * 190f * t) * AttackDecay(t, 0.001f, 0.04f) * 0.35f;
        }
    }

    private static void Hat(float[] o, float at, ref Noise noise, float gain)
    {
        int start = (int)(at * SampleRate);
        var hp = new Biquad(FilterKind.HighPass, 7000f, 0.7f);
        // A few milliseconds of noise above 7 kHz; the caller's gain sets the accent.
        for (int i = 0, n = Samples(0.06f); i < n && start + i < o.Length; i++)
            o[start + i] += hp.Process(noise.Next()) * Decay(i * Dt, 0.012f) * gain * 0.35f;
    }

    private static void Bass(float[] o, float at, float length, int note)
    {
        int start = (int)(at * SampleRate);
        float f = Frequency(note);
        var lp = new Biquad(FilterKind.LowPass, 900f, 1.2f);
        // The extra 50 ms leaves room for the release below, whose time constant is 10 ms, to die
        // away before the note is cut off.
        for (int i = 0, n = Samples(length + 0.05f); i < n && start + i < o.Length; i++)
        {
            float t = i * Dt;
            // The filter closes from 1,150 Hz towards 250 Hz for a plucked start. Step 0 also
            // passes the test, so this replaces the constructor's cutoff before the first sample
            // is filtered.
            if ((i & 31) == 0) lp.Set(FilterKind.LowPass, 250f + 900f * Decay(t, 0.06f), 1.2f);
            float release = t < length ? 1f : Decay(t - length, 0.01f);
            // The square wave runs at half the frequency, adding weight an octave below the
            // sawtooth.
            o[start + i] += lp.Process(Saw(f * t) + 0.5f * Square(f * 0.5f * t)) * AttackDecay(t, 0.004f, 0.4f) * release * 0.45f;
        }
    }

    // Soft chord behind everything: detuned saws through a low filter, swelling in over the bar.
    private static void Pad(float[] o, float at, float length, int[] chord)
    {
        int start = (int)(at * SampleRate);
        // Two gentle filters in a row cut the sawtooths' edge more steeply than one would.
        var lp = new OnePole(1100f);
        var lp2 = new OnePole(1100f);
        for (int i = 0, n = Samples(length + 0.3f); i < n && start + i < o.Length; i++)
        {
            float t = i * Dt;
            float s = 0f;
            foreach (int note in chord)
            {
                float f = Frequency(note);
                // The second saw is 0.6% sharp, so at 220 Hz the pair beats about 1.3 times a
                // second, which thickens the chord. The 0.3 offset keeps the two from starting in
                // step.
                s += Saw(f * t) + Saw(f * 1.006f * t + 0.3f);
            }
            // Swells in over 0.4 s and releases after the bar. The 0.3 s of release overlaps the
            // next chord's swell, so the harmony changes without a gap.
            float env = MathF.Min(1f, t / 0.4f) * (t < length ? 1f : Decay(t - length, 0.1f));
            o[start + i] += lp2.LowPass(lp.LowPass(s)) * env * 0.05f;
        }
    }

    private static void Pluck(float[] o, float at, int note, float gain)
    {
        int start = (int)(at * SampleRate);
        float f = Frequency(note);
        for (int i = 0, n = Samples(0.4f); i < n && start + i < o.Length; i++)
        {
            float t = i * Dt;
            // A triangle with a quieter sine an octave above, fading fast so that the arpeggio's
            // notes stay distinct.
            o[start + i] += (Triangle(f * t) + 0.3f * Sine(2f * f * t)) * AttackDecay(t, 0.003f, 0.12f) * gain;
        }
    }

    private static void Stab(float[] o, float at, float length, int[] chord)
    {
        int start = (int)(at * SampleRate);
        var lp = new Biquad(FilterKind.LowPass, 3000f, 1.5f);
        for (int i = 0, n = Samples(length + 0.05f); i < n && start + i < o.Length; i++)
        {
            float t = i * Dt;
            // Opens bright at 3,500 Hz and closes towards 500 Hz. The first pass sets it before
            // any sample is filtered, as in Bass.
            if ((i & 31) == 0) lp.Set(FilterKind.LowPass, 500f + 3000f * Decay(t, 0.05f), 1.5f);
            float s = 0f;
            // Plays the whole chord an octave above where it is written, clear of the pad, which
            // uses the notes as they stand.
            foreach (int note in chord) s += Saw(Frequency(note + 12) * t);
            float release = t < length ? 1f : Decay(t - length, 0.01f);
            o[start + i] += lp.Process(s) * AttackDecay(t, 0.002f, 0.15f) * release * 0.12f;
        }
    }
}
