using System.Numerics;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Game.Tests.Verbs;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Population;

/// <summary>
/// A passer-by of the real street who is hurt bleeds where everyone can see it: the burst's drops
/// fly from about chest height the frame after the blow, and a stock pedestrian's burst was made
/// while the scene loaded, so blows in play make no garbage.
/// </summary>
public sealed class BloodTests
{
    public enum Blow
    {
        Bumper,
        Shot,
    }

    [Theory]
    [InlineData(Blow.Bumper)]
    [InlineData(Blow.Shot)]
    public void A_hurt_passer_by_sprays_blood_the_next_frame(Blow blow)
    {
        using PlayWorld play = PlayWorld.Load();
        AICharacterControl person = StreetPedestrian(play, 0);
        ParticleWorld particles = ParticleWorld.Of(play.Host.Engine);
        int before = BloodNear(particles, person);

        Hurt(person, blow, Bumper());
        play.Host.Step();

        int drops = BloodNear(particles, person) - before;
        Assert.True(drops >= 10, $"{drops} drops of blood in the air after a {blow}");
        Assert.False(person.IsDead);

        // Played out, and gone from the air, before the next blow replays it.
        play.Host.RunFor(1.5f);
        Assert.Equal(0, BloodNear(particles, person));
        Hurt(person, blow, Bumper());
        play.Host.Step();
        Assert.True(BloodNear(particles, person) >= 10, "the second blow bled too");
    }

    [Fact]
    public void Blows_on_the_street_s_stock_make_no_garbage()
    {
        using PlayWorld play = PlayWorld.Load();
        HeadlessHost host = play.Host;
        // Someone else takes the first blow, so the code it runs is ready.
        Collider bumper = Bumper();
        Hurt(StreetPedestrian(play, 0), Blow.Shot, bumper);
        host.RunFor(2.5f);

        // A passer-by never hurt before: a shot, a bumper during the pause, and the pause running out.
        AICharacterControl person = StreetPedestrian(play, 1);
        AllocationProbe probe = AllocationProbe.Attach(host.Engine);
        long during = 0;
        foreach (Blow blow in (ReadOnlySpan<Blow>)[Blow.Shot, Blow.Bumper, Blow.Shot])
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            Hurt(person, blow, bumper);
            during += GC.GetAllocatedBytesForCurrentThread() - start;
            host.RunFor(0.7f);
        }
        Assert.True(person.IsHurtPaused);
        host.RunFor(person.blockTime + 0.2f);
        probe.Detach();

        Assert.False(person.IsHurtPaused, "the pause ran out");
        Assert.True(person.agent!.Enabled, "walks on after the pause");
        Assert.Equal(0, during);
        string report = probe.Report();
        Assert.True(probe.BytesOf(typeof(AICharacterControl), FrameStep.Update) == 0, report);
        Assert.True(probe.BytesOf(typeof(ParticleEmitter), FrameStep.Update) == 0, report);
        Assert.False(person.IsDead);
    }

    private static void Hurt(AICharacterControl person, Blow blow, Collider bumper)
    {
        if (blow == Blow.Bumper)
        {
            person.OnRunInto(bumper);
            return;
        }
        // As a player's round arrives: through the damage routing to the body it struck.
        Collider body = person.GetComponent<Collider>()!;
        DamageRouting.Current.Deliver(new HitInfo { Collider = body, Damage = 15f, Kind = HitKind.Bullet, Point = body.Transform.Position + Vector3.UnitY, Direction = Vector3.UnitX, IsPlayer = true });
    }

    // A traffic car's bumper, as the cars of the street carry it.
    private static Collider Bumper() =>
        GameObject.FindObjectsOfType<Collider>(includeInactive: true).First(c => c.CompareTag(AICharacterControl.RunOverTag));

    private static AICharacterControl StreetPedestrian(PlayWorld play, int index)
    {
        AIContoller ai = AIContoller.manager!;
        Assert.True(play.Host.RunUntil(() => ai.currentHumans > index, 30f), "passers-by came out of the stock");
        return GameObject.FindObjectsOfType<AICharacterControl>().Where(p => !p.IsDead).OrderBy(p => p.GameObject.InstanceId).ElementAt(index);
    }

    // Red drops within reach of the person's middle: their own burst, not anyone else's.
    private static int BloodNear(ParticleWorld world, AICharacterControl person)
    {
        Vector3 middle = person.Transform.Position + Vector3.UnitY;
        int n = 0;
        foreach (Particle p in world.Particles)
        {
            if (p.StartColor.R > 0.4f && p.StartColor.G < 0.1f && Vector3.Distance(p.Position, middle) < 2.5f) n++;
        }
        return n;
    }
}
