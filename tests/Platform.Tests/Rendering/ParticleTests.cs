/*
 * Plays named effects, emitters and tracers inside a headless host and checks what turns up in
 * ParticleWorld.Current. A test spawns through Effects or a ParticleEmitter, lets the host move
 * the clock, then reads the world's particles or flashes back. Burst sizes, lifetimes and rates
 * are taken from the effect's own layers through Effects.TryGet, so retuning an effect need not
 * break the tests. xUnit builds a new instance for each test, so each gets its own host and
 * disposes it afterwards.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Rendering;

public sealed class ParticleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    public static TheoryData<string> BurstNames => [EffectNames.MuzzleFlash, EffectNames.BulletImpact, EffectNames.BloodBurst, EffectNames.Explosion, EffectNames.CashSparkle, EffectNames.Dust];

    [Theory]
    [MemberData(nameof(BurstNames))]
    public void A_burst_appears_at_its_point_and_is_gone_once_its_longest_life_is_over(string name)
    {
        Assert.True(Effects.TryGet(name, out ParticleEffect[] layers));
        var at = new Vector3(10, 2, -5);
        Effects.Play(name, at, Vector3.UnitZ);
        ParticleWorld world = ParticleWorld.Current;
        // No step comes between Play and this count, so a burst must exist as soon as Play
        // returns. An effect may have several layers, hence the sum.
        Assert.Equal(layers.Sum(l => l.Burst), world.Count);
        // The widest layer sets the limit for the whole effect; the small addition absorbs float
        // rounding.
        float reach = layers.Max(l => l.Radius) + 1e-4f;
        foreach (Particle p in world.Particles) Assert.True(Vector3.Distance(p.Position, at) <= reach);

        // The tenth of a second past the longest possible life leaves room for time advancing in
        // whole frames.
        host.RunFor(layers.Max(l => l.LifeMax) + 0.1f);
        Assert.Equal(0, world.Count);
    }

    [Fact]
    public void Particles_freeze_while_the_game_clock_is_stopped()
    {
        Effects.Play(EffectNames.Explosion, Vector3.Zero);
        ParticleWorld world = ParticleWorld.Current;
        // Two steps first, so the position noted below belongs to a particle already under way.
        host.Step(2);
        Vector3 before = world.Particles[0].Position;
        int count = world.Count;
        Time.TimeScale = 0f;
        host.Step(120);
        Assert.Equal(count, world.Count);
        Assert.Equal(before, world.Particles[0].Position);
        // Running again must move the same particle; otherwise one that never moved would pass the
        // freeze check.
        Time.TimeScale = 1f;
        host.Step(2);
        Assert.NotEqual(before, world.Particles[0].Position);
    }

    [Fact]
    public void An_emitter_makes_its_rate_of_particles_and_stops_after_its_duration()
    {
        var fire = new GameObject("Fire");
        ParticleEmitter emitter = ParticleEmitter.Attach(fire, EffectNames.Smoke, rateScale: 2f);
        emitter.Duration = 1f;
        Assert.True(Effects.TryGet(EffectNames.Smoke, out ParticleEffect[] layers));
        host.Step(30, 1f / 60f);
        // Half a second of smoke at twice its rate; smoke outlives the half second, so all are alive.
        Assert.InRange(ParticleWorld.Current.Count, layers[0].Rate - 2, layers[0].Rate + 2);
        // With the half second above this makes 1.5 s, past the 1 s Duration, and nothing but the
        // emitter itself clears Playing.
        host.RunFor(1f);
        Assert.False(emitter.Playing);
    }

    /// <summary>
    /// The two ways to start a finished emitter again; the theory holds both to the same single
    /// burst.
    /// </summary>
    public enum Replay
    {
        Restart,
        PlayingAgain,
    }

    [Theory]
    [InlineData(Replay.Restart)]
    [InlineData(Replay.PlayingAgain)]
    public void An_emitter_of_a_burst_makes_it_once_each_time_it_starts_playing(Replay replay)
    {
        Assert.True(Effects.TryGet(EffectNames.BloodBurst, out ParticleEffect[] layers));
        int burst = layers.Sum(l => l.Burst);
        // Guards the premise: a layer with a continuous rate would add particles and make the
        // exact counts below meaningless.
        Assert.True(burst > 0 && layers.All(l => l.Rate == 0f), "a burst-only effect");
        var spurt = new GameObject("Spurt");
        spurt.Transform.Position = new Vector3(4f, 1f, 0f);
        ParticleEmitter emitter = ParticleEmitter.Attach(spurt, EffectNames.BloodBurst);
        emitter.Duration = 0.3f;
        ParticleWorld world = ParticleWorld.Current;

        host.Step();
        Assert.Equal(burst, world.Count);
        host.RunFor(1f);
        Assert.False(emitter.Playing);
        Assert.Equal(0, world.Count);

        // Kept for the next time and started again, moved: one burst more, where it now stands.
        spurt.Transform.Position = new Vector3(-6f, 1f, 2f);
        if (replay == Replay.Restart) emitter.Restart();
        else emitter.Playing = true;
        // Three steps, not one: a burst repeated on each frame would push the count above a single
        // burst.
        host.Step(3);
        Assert.Equal(burst, world.Count);
        foreach (Particle p in world.Particles) Assert.True(Vector3.Distance(p.Position, spurt.Transform.Position) < 1f);

        // Stopped before its frame came: nothing.
        host.RunFor(1f);
        // Restart by itself makes no particles; the burst waits for the next step, so clearing
        // Playing in between cancels it.
        emitter.Restart();
        emitter.Playing = false;
        host.Step(3);
        Assert.Equal(0, world.Count);
    }

    [Fact]
    public void A_tracer_flies_from_muzzle_to_hit_and_ends_there()
    {
        var from = new Vector3(0, 1, 0);
        var to = new Vector3(0, 1, 52);
        Effects.Tracer(from, to, speed: 260f);
        ParticleWorld world = ParticleWorld.Current;
        Particle p = world.Particles[0];
        // A tracer lives exactly as long as its flight: 52 units at 260 a second is 0.2 s. The
        // 0.25 s run below therefore outlasts it.
        Assert.Equal(52f / 260f, p.Life, 4);
        Assert.Equal(Vector3.UnitZ * 260f, p.Velocity);
        host.RunFor(0.25f);
        Assert.Equal(0, world.Count);
    }

    [Fact]
    public void A_full_pool_reuses_the_oldest_particles_instead_of_growing()
    {
        ParticleWorld world = ParticleWorld.Current;
        // At ten particles a play this asks for about 100 more than the pool holds, and with no
        // step in between none can expire.
        for (int i = 0; i < world.Capacity / 10 + 10; i++) Effects.Play(EffectNames.CashSparkle, Vector3.Zero);
        Assert.Equal(world.Capacity, world.Count);
    }

    [Fact]
    public void Effects_leave_the_games_random_numbers_alone_and_unknown_names_are_ignored()
    {
        // The same seed is used twice: the first draw is the reference, and the draw after the
        // effects must match it.
        GameRandom.Seed(7);
        float expected = GameRandom.Value;
        GameRandom.Seed(7);
        var lines = new List<string>();
        // The sink is shared by the whole process, so the finally block puts it back even if Play
        // throws.
        Action<string> sink = Log.Sink;
        Log.Sink = lines.Add;
        try
        {
            Effects.Play(EffectNames.Explosion, Vector3.Zero);
            Effects.Play("NoSuchEffect", Vector3.Zero);
        }
        finally
        {
            Log.Sink = sink;
        }
        Assert.Equal(expected, GameRandom.Value);
        Assert.Contains(lines, l => l.Contains("NoSuchEffect"));
    }

    [Fact]
    public void An_explosion_lights_a_flash_that_fades_out()
    {
        Effects.Play(EffectNames.Explosion, new Vector3(3, 1, 3));
        ParticleWorld world = ParticleWorld.Current;
        Assert.Equal(1, world.Flashes.Length);
        float first = world.Flashes[0].Strength;
        host.Step(5);
        Assert.True(world.Flashes[0].Strength < first);
        host.RunFor(1f);
        Assert.Equal(0, world.Flashes.Length);
    }
}
