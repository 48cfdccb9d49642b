/*
 * Keeps the live particles and flashes of an engine in two fixed arrays, where the first count (or
 * flashCount) entries are live and the rest are leftovers. Emit and EmitTracer take a slot from
 * Next and fill it in, while AddFlash does the same for the lamps. Once a frame the engine calls
 * Simulate, which ages and moves the entries and closes gaps by moving the last one down, so order
 * in the arrays means nothing. Readers get spans over the live part, and unloading a scene empties
 * both.
 */
using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// Every live particle of the current engine, in one fixed pool simulated on the game clock (so
/// pausing freezes smoke in the air). When the pool is full the oldest particles make way.
/// Uses its own random numbers, so effects never change the game's random sequence.
/// </summary>
public sealed class ParticleWorld : IEngineSystem
{
    public const int DefaultCapacity = 6000;
    private const int MaxFlashes = 8;

    private readonly Particle[] particles;
    private readonly Flash[] flashes = new Flash[MaxFlashes];
    private int count;
    private int flashCount;
    /// <summary>
    /// State of the xorshift generator in NextFloat; it must not be zero, since shifts and xors
    /// would then yield zero forever.
    /// </summary>
    private uint rng = 0x9E3779B9u;

    public ParticleWorld(int capacity = DefaultCapacity) => particles = new Particle[Math.Max(16, capacity)];

    public static ParticleWorld Current => Of(Engine.Current);

    public static ParticleWorld Of(Engine engine) => engine.GetOrAddSystem(() => new ParticleWorld());

    public int Count => count;

    public int Capacity => particles.Length;

    /// <summary>
    /// A view of the pool itself, not a copy: later Emit or Simulate calls change what it shows,
    /// and its length stays as it was when taken.
    /// </summary>
    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    public ReadOnlySpan<Flash> Flashes => new(flashes, 0, flashCount);

    /// <summary>Makes <paramref name="n"/> particles of <paramref name="effect"/> at <paramref name="position"/>, flying around <paramref name="direction"/>.</summary>
    public void Emit(ParticleEffect effect, Vector3 position, Vector3 direction, int n, Vector3 inheritVelocity = default)
    {
        Vector3 dir = direction.LengthSquared() > 1e-12f ? Vector3.Normalize(direction) : Vector3.UnitY;
        for (int i = 0; i < n; i++)
        {
            // The slot may still hold an earlier particle, so each field has to be assigned here;
            // a field added to Particle needs a line too, in EmitTracer as well.
            ref Particle p = ref Next();
            float speed = Lerp(effect.SpeedMin, effect.SpeedMax, NextFloat());
            p.Position = position + (effect.Radius > 0f ? InsideSphere() * effect.Radius : Vector3.Zero);
            p.Velocity = InCone(dir, effect.Spread) * speed + inheritVelocity;
            p.Age = 0f;
            p.Life = MathF.Max(0.01f, Lerp(effect.LifeMin, effect.LifeMax, NextFloat()));
            // Start and end sizes vary independently by up to a quarter: 0.2 gives 0.15 to 0.25.
            p.StartSize = effect.StartSize * Lerp(0.75f, 1.25f, NextFloat());
            p.EndSize = effect.EndSize * Lerp(0.75f, 1.25f, NextFloat());
            p.StartColor = effect.StartColor;
            p.EndColor = effect.EndColor;
            p.Gravity = effect.Gravity;
            p.Drag = effect.Drag;
            p.Stretch = effect.Stretch;
            p.Additive = effect.Additive;
        }
        // Outside the loop, so a layer with n of 0 can still light its flash, and a large burst
        // lights just one.
        if (effect.FlashTime > 0f && effect.FlashRange > 0f) AddFlash(position, effect.FlashColor, effect.FlashRange, effect.FlashTime);
    }

    /// <summary>A single streak flying from <paramref name="from"/> to <paramref name="to"/> at <paramref name="speed"/> metres a second.</summary>
    public void EmitTracer(Vector3 from, Vector3 to, float speed, Color color, float width)
    {
        Vector3 d = to - from;
        float length = d.Length();
        if (length < 1e-3f) return;
        ref Particle p = ref Next();
        p.Position = from;
        p.Velocity = d / length * speed;
        p.Age = 0f;
        // With no gravity or drag, the streak's life is exactly its flight time: 50 m at 100 m/s
        // lasts 0.5 s.
        p.Life = length / speed;
        p.StartSize = p.EndSize = width;
        p.StartColor = color;
        p.EndColor = color.WithAlpha(color.A * 0.6f);
        p.Gravity = 0f;
        p.Drag = 0f;
        p.Stretch = MathF.Min(0.04f, p.Life);
        p.Additive = true;
    }

    public void AddFlash(Vector3 position, Color color, float range, float life)
    {
        int slot = flashCount < MaxFlashes ? flashCount++ : OldestFlash();
        flashes[slot] = new Flash { Position = position, Color = color, Range = range, Age = 0f, Life = life };
    }

    public void Clear()
    {
        count = 0;
        flashCount = 0;
    }

    void IEngineSystem.Frame(float deltaTime) => Simulate(deltaTime);

    void IEngineSystem.SceneUnloaded(Scene scene) => Clear();

    /// <summary>Ages and moves every particle by <paramref name="dt"/> seconds, dropping the ones whose time is up.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        // Walks backwards so that the entry moved into a gap, coming from a higher index, has
        // already been aged this step.
        for (int i = count - 1; i >= 0; i--)
        {
            ref Particle p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity.Y -= p.Gravity * dt;
            // Clamped so that a long step stops the particle instead of reversing it: drag 2 over
            // 0.1 s keeps 0.8 of the velocity, drag 20 keeps none.
            if (p.Drag > 0f) p.Velocity *= MathF.Max(0f, 1f - p.Drag * dt);
            p.Position += p.Velocity * dt;
        }
        for (int i = flashCount - 1; i >= 0; i--)
        {
            flashes[i].Age += dt;
            if (flashes[i].Age >= flashes[i].Life) flashes[i] = flashes[--flashCount];
        }
    }

    private ref Particle Next()
    {
        if (count < particles.Length) return ref particles[count++];
        // Full: replace the particle nearest the end of its life.
        int oldest = 0;
        float most = -1f;
        // Looks at every seventh slot to stay cheap, so the pick is approximate: 858 checks for a
        // pool of 6000.
        for (int i = 0; i < count; i += 7)
        {
            float progress = particles[i].Progress;
            if (progress > most)
            {
                most = progress;
                oldest = i;
            }
        }
        return ref particles[oldest];
    }

    private int OldestFlash()
    {
        int oldest = 0;
        for (int i = 1; i < flashCount; i++)
        {
            // Compares the share of life left, not seconds, so the faintest flash gives way.
            if (flashes[i].Strength < flashes[oldest].Strength) oldest = i;
        }
        return oldest;
    }

    private float NextFloat()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        // The low 24 bits fit a float exactly; both 0 and 1 can come out.
        return (rng & 0xFFFFFF) / (float)0xFFFFFF;
    }

    private Vector3 InsideSphere()
    {
        // Draws points in a cube until one lands in the unit ball, which keeps the density even;
        // about half the tries succeed.
        while (true)
        {
            var v = new Vector3(NextFloat() * 2f - 1f, NextFloat() * 2f - 1f, NextFloat() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private Vector3 InCone(Vector3 axis, float halfAngleDegrees)
    {
        float cosMax = MathF.Cos(Math.Clamp(halfAngleDegrees, 0f, 180f) * Axes.Deg2Rad);
        // An even draw of the cosine spreads directions evenly over the cone's cap: 180 degrees
        // gives z from -1 to 1, the whole sphere, and 60 gives 0.5 to 1.
        float z = Lerp(cosMax, 1f, NextFloat());
        float phi = NextFloat() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        // Near the vertical the cross product with UnitY shrinks towards zero and could not be
        // normalised, so UnitX is used.
        Vector3 t = MathF.Abs(axis.Y) < 0.99f ? Vector3.Normalize(Vector3.Cross(axis, Vector3.UnitY)) : Vector3.UnitX;
        Vector3 b = Vector3.Cross(axis, t);
        return axis * z + t * (r * MathF.Cos(phi)) + b * (r * MathF.Sin(phi));
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
