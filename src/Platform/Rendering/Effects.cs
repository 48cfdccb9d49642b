/*
 * Keeps a table from effect name to an array of particle layers, and turns one call into emissions
 * in the current ParticleWorld. The static constructor fills the table through Register before a
 * caller can use it, and later Register calls add or replace entries. Play finds the layers with
 * TryGet, works out a particle count for each and hands them to the world one by one. Tracer goes
 * straight to the world and needs no table entry. The table is the state these methods share, and
 * Register and TryGet lock it.
 */
using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// Named particle effects: <c>Effects.Play(EffectNames.Explosion, point)</c> for a burst,
/// <see cref="Tracer"/> for a bullet's streak, a <see cref="ParticleEmitter"/> for fire and smoke that linger.
/// </summary>
public static class Effects
{
    /// <summary>
    /// Keys ignore case, so "explosion" and "Explosion" are one entry. The dictionary object is
    /// also the lock that guards it.
    /// </summary>
    private static readonly Dictionary<string, ParticleEffect[]> Library = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>
    /// Runs once, after the Library initializer above, so Register already has a table to write to.
    /// An exception in here would make every later use of the class fail with a
    /// TypeInitializationException. Every layer below ends on a colour with alpha 0, so its
    /// particles fade out instead of popping away; keep that when adding one.
    /// </summary>
    static Effects()
    {
        // A hot additive flash over a few puffs of grey smoke that outlive it (0.3 to 0.5 against
        // 0.04 to 0.07). The flash settings sit on one layer only, so a shot lights its
        // surroundings once.
        Register(EffectNames.MuzzleFlash,
            new ParticleEffect
            {
                Burst = 6,
                LifeMin = 0.04f,
                LifeMax = 0.07f,
                SpeedMin = 2f,
                SpeedMax = 6f,
                Spread = 18f,
                StartSize = 0.22f,
                EndSize = 0.05f,
                StartColor = new Color(1f, 0.9f, 0.5f),
                EndColor = new Color(1f, 0.45f, 0.1f, 0f),
                Additive = true,
                FlashColor = new Color(1f, 0.75f, 0.4f) * 1.2f,
                FlashRange = 4.5f,
                FlashTime = 0.06f,
            },
            new ParticleEffect
            {
                Burst = 2,
                LifeMin = 0.3f,
                LifeMax = 0.5f,
                SpeedMin = 0.3f,
                SpeedMax = 0.8f,
                Spread = 30f,
                StartSize = 0.08f,
                EndSize = 0.35f,
                StartColor = new Color(0.7f, 0.7f, 0.7f, 0.35f),
                EndColor = new Color(0.8f, 0.8f, 0.8f, 0f),
                Gravity = -0.5f,
            });
        // Sparks and dust part ways by their settings: the sparks are fast, stretched and pulled
        // down by Gravity 9.8, while the dust is slow, braked by Drag and grows from 0.1 to 0.45.
        Register(EffectNames.BulletImpact,
            new ParticleEffect
            {
                Burst = 8,
                LifeMin = 0.15f,
                LifeMax = 0.35f,
                SpeedMin = 3f,
                SpeedMax = 8f,
                Spread = 60f,
                StartSize = 0.03f,
                EndSize = 0.02f,
                StartColor = new Color(1f, 0.85f, 0.4f),
                EndColor = new Color(1f, 0.4f, 0.1f, 0f),
                Gravity = 9.8f,
                Additive = true,
                Stretch = 0.025f,
            },
            new ParticleEffect
            {
                Burst = 4,
                LifeMin = 0.4f,
                LifeMax = 0.8f,
                SpeedMin = 0.3f,
                SpeedMax = 1.2f,
                Spread = 50f,
                StartSize = 0.1f,
                EndSize = 0.45f,
                StartColor = new Color(0.6f, 0.56f, 0.5f, 0.6f),
                EndColor = new Color(0.65f, 0.62f, 0.58f, 0f),
                Drag = 2f,
            });
        // Bright enough to read against dark clothes at a street's width.
        Register(EffectNames.BloodBurst,
            new ParticleEffect
            {
                Burst = 22,
                LifeMin = 0.35f,
                LifeMax = 0.7f,
                SpeedMin = 1.2f,
                SpeedMax = 3.8f,
                Spread = 60f,
                StartSize = 0.1f,
                EndSize = 0.06f,
                StartColor = new Color(0.85f, 0.05f, 0.04f),
                EndColor = new Color(0.45f, 0f, 0f, 0f),
                Gravity = 9.8f,
            },
            new ParticleEffect
            {
                Burst = 5,
                LifeMin = 0.3f,
                LifeMax = 0.5f,
                SpeedMin = 0.3f,
                SpeedMax = 0.9f,
                Radius = 0.08f,
                StartSize = 0.2f,
                EndSize = 0.55f,
                StartColor = new Color(0.75f, 0.04f, 0.04f, 0.8f),
                EndColor = new Color(0.5f, 0f, 0f, 0f),
            });
        // Fireball, dark smoke and flying sparks, in that order. At scale 1 Play asks for 32 + 18
        // + 30 = 80 particles, at scale 0.5 for 16 + 9 + 15 = 40. The smoke lives at least 2 and
        // the fireball at most 0.8, so smoke is left hanging after the fire has gone.
        Register(EffectNames.Explosion,
            new ParticleEffect
            {
                Burst = 32,
                LifeMin = 0.35f,
                LifeMax = 0.8f,
                SpeedMin = 3f,
                SpeedMax = 10f,
                StartSize = 1.2f,
                EndSize = 3f,
                Drag = 4f,
                Gravity = -2f,
                Radius = 0.6f,
                StartColor = new Color(1f, 0.85f, 0.4f),
                EndColor = new Color(0.85f, 0.22f, 0.03f, 0f),
                Additive = true,
                FlashColor = new Color(1f, 0.6f, 0.25f) * 3f,
                FlashRange = 22f,
                FlashTime = 0.45f,
            },
            new ParticleEffect
            {
                Burst = 18,
                LifeMin = 2f,
                LifeMax = 4f,
                SpeedMin = 2f,
                SpeedMax = 5f,
                Spread = 70f,
                StartSize = 1.2f,
                EndSize = 4f,
                Drag = 1.5f,
                Gravity = -1.2f,
                Radius = 0.8f,
                StartColor = new Color(0.16f, 0.15f, 0.14f, 0.7f),
                EndColor = new Color(0.5f, 0.5f, 0.5f, 0f),
            },
            new ParticleEffect
            {
                Burst = 30,
                LifeMin = 0.5f,
                LifeMax = 1.2f,
                SpeedMin = 6f,
                SpeedMax = 16f,
                StartSize = 0.08f,
                EndSize = 0.05f,
                Gravity = 9.8f,
                StartColor = new Color(1f, 0.8f, 0.3f),
                EndColor = new Color(1f, 0.3f, 0.05f, 0f),
                Additive = true,
                Stretch = 0.03f,
            });
        // Both layers set a Rate and no Burst, because a fire goes on for as long as something
        // emits it. Play does not read Rate, so this entry is meant for a ParticleEmitter.
        Register(EffectNames.Fire,
            new ParticleEffect
            {
                Rate = 28f,
                LifeMin = 0.5f,
                LifeMax = 0.9f,
                SpeedMin = 0.6f,
                SpeedMax = 1.5f,
                Spread = 20f,
                StartSize = 0.6f,
                EndSize = 0.15f,
                Gravity = -2.5f,
                Radius = 0.35f,
                StartColor = new Color(1f, 0.7f, 0.2f, 0.9f),
                EndColor = new Color(0.9f, 0.15f, 0.02f, 0f),
                Additive = true,
            },
            new ParticleEffect
            {
                Rate = 7f,
                LifeMin = 1.5f,
                LifeMax = 2.5f,
                SpeedMin = 0.8f,
                SpeedMax = 1.6f,
                Spread = 15f,
                StartSize = 0.5f,
                EndSize = 2f,
                Gravity = -0.8f,
                Radius = 0.3f,
                StartColor = new Color(0.15f, 0.13f, 0.12f, 0.6f),
                EndColor = new Color(0.35f, 0.34f, 0.33f, 0f),
            });
        // Continuous like the fire: it is described by Rate, not by Burst.
        Register(EffectNames.Smoke,
            new ParticleEffect
            {
                Rate = 10f,
                LifeMin = 2f,
                LifeMax = 3.5f,
                SpeedMin = 0.5f,
                SpeedMax = 1.2f,
                Spread = 20f,
                StartSize = 0.4f,
                EndSize = 2.2f,
                Gravity = -0.6f,
                Drag = 0.3f,
                Radius = 0.2f,
                StartColor = new Color(0.3f, 0.3f, 0.32f, 0.55f),
                EndColor = new Color(0.55f, 0.55f, 0.58f, 0f),
            });
        // The first layer is the burst that Play scales, 18 particles at scale 1. The second sets
        // only a Rate, which matters to a continuous emitter.
        Register(EffectNames.CashSparkle,
            new ParticleEffect
            {
                Burst = 18,
                LifeMin = 0.5f,
                LifeMax = 1f,
                SpeedMin = 0.5f,
                SpeedMax = 2f,
                Spread = 60f,
                StartSize = 0.12f,
                EndSize = 0.02f,
                Gravity = -0.5f,
                Radius = 0.3f,
                StartColor = new Color(1f, 0.95f, 0.4f),
                EndColor = new Color(0.3f, 1f, 0.4f, 0f),
                Additive = true,
            },
            new ParticleEffect
            {
                Rate = 6f,
                LifeMin = 0.6f,
                LifeMax = 1f,
                SpeedMin = 0.3f,
                SpeedMax = 0.8f,
                Spread = 30f,
                StartSize = 0.1f,
                EndSize = 0.01f,
                Gravity = -0.6f,
                Radius = 0.4f,
                StartColor = new Color(0.5f, 1f, 0.5f),
                EndColor = new Color(1f, 0.9f, 0.3f, 0f),
                Additive = true,
            });
        // One layer carries both a Burst and a Rate; Play takes its count from the Burst of 6
        // alone.
        Register(EffectNames.Dust,
            new ParticleEffect
            {
                Burst = 6,
                Rate = 8f,
                LifeMin = 0.6f,
                LifeMax = 1.2f,
                SpeedMin = 0.3f,
                SpeedMax = 1f,
                Spread = 70f,
                StartSize = 0.2f,
                EndSize = 0.9f,
                Drag = 1.5f,
                StartColor = new Color(0.55f, 0.5f, 0.42f, 0.45f),
                EndColor = new Color(0.6f, 0.56f, 0.5f, 0f),
            });
    }

    public static IEnumerable<string> Names => Library.Keys;

    /// <summary>Adds or replaces an effect made of one or more layers.</summary>
    public static void Register(string name, params ParticleEffect[] layers)
    {
        // Refusing an empty list here means a registered name has at least one layer, so a
        // successful lookup is not silently blank.
        if (layers.Length == 0) throw new ArgumentException($"Effect '{name}' needs at least one layer.", nameof(layers));
        // The array is stored as given, not copied, so a caller that passes its own array should
        // not change it afterwards. Replacing swaps the whole array, so a Play already looping
        // over the old layers finishes with them.
        lock (Library) Library[name] = layers;
    }

    /// <summary>
    /// On false, layers is null in spite of its non-nullable type, so check the result first. On
    /// true it is the stored array itself, and writing to it changes the effect for everyone.
    /// </summary>
    public static bool TryGet(string name, out ParticleEffect[] layers)
    {
        // The lock covers only the lookup, since a Dictionary must not be read while another
        // thread writes to it. Callers walk the array after the lock is released.
        lock (Library) return Library.TryGetValue(name, out layers!);
    }

    /// <summary>
    /// A burst of the named effect at <paramref name="position"/>, flying around
    /// <paramref name="direction"/> (up when not given). An unknown name is reported once and ignored.
    /// </summary>
    public static void Play(string name, Vector3 position, Vector3 direction = default, float scale = 1f)
    {
        if (!TryGet(name, out ParticleEffect[] layers))
        {
            // A misspelt name costs only the visual: nothing is thrown, and the world is not
            // touched.
            Log.WarningOnce($"There is no effect named '{name}'.");
            return;
        }
        // Read once, so that all layers of one effect land in the same world.
        ParticleWorld world = ParticleWorld.Current;
        foreach (ParticleEffect layer in layers)
        {
            // Scale changes only how many particles fly, not their size, speed or flash. A
            // negative scale counts as 0. Halves round to the even number: BloodBurst at 0.5 gives
            // 11 from 22, and 2 from 5 (2.5).
            int n = (int)MathF.Round(layer.Burst * MathF.Max(scale, 0f));
            // A layer with a flash is sent even when its count is 0, so a muzzle flash at scale 0
            // still passes on its light. Other layers with nothing to emit are skipped.
            if (n > 0 || layer.FlashTime > 0f) world.Emit(layer, position, direction, n);
        }
    }

    /// <summary>A bullet's glowing streak from the muzzle to where it hit.</summary>
    public static void Tracer(Vector3 from, Vector3 to, float speed = 260f) =>
        ParticleWorld.Current.EmitTracer(from, to, speed, new Color(1f, 0.9f, 0.55f, 0.9f), 0.035f);
}
