/*
 * Pins down how the template pool recycles copies of a template. Spawn hands out an active copy at
 * the asked place, Release switches it off and parks it, and the next Spawn reuses a parked copy
 * before another is built. Releasing a foreign object is refused, and a destroyed copy is not
 * reused.
 */
using System.Numerics;

namespace ConcreteCrown.Platform.Tests.Core;

public sealed class TemplatePoolTests
{
    private static readonly Template Round = new("Round", root => root.AddComponent<BoxCollider>());

    [Fact]
    public void A_copy_put_back_is_switched_off_and_comes_back_on_at_the_next_place_asked()
    {
        using HeadlessHost host = Fixture.Host(_ => { });
        TemplatePool pool = TemplatePool.Of(host.Engine);
        GameObject first = pool.Spawn(Round, new Vector3(1f, 2f, 3f), Quaternion.Identity);
        Assert.True(TemplatePool.IsPooled(first));
        Assert.True(first.ActiveSelf);

        Assert.True(pool.Release(first));
        Assert.False(first.ActiveSelf);
        Assert.Equal(1, pool.Parked);
        Assert.True(pool.Release(first), "putting back twice keeps one copy");
        // The second release reports success yet adds no entry; a duplicate would let two later
        // spawns share one object.
        Assert.Equal(1, pool.Parked);

        GameObject again = pool.Spawn(Round, new Vector3(5f, 0f, 0f), Axes.FromEuler(0f, 90f, 0f));
        Assert.Same(first, again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(5f, 0f, 0f), again.Transform.Position);
        // The single parked copy is already out again, so this spawn has to build another.
        Assert.NotSame(first, pool.Spawn(Round, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void Objects_the_pool_did_not_make_are_not_taken_and_a_destroyed_copy_is_never_handed_out()
    {
        using HeadlessHost host = Fixture.Host(_ => { });
        TemplatePool pool = TemplatePool.Of(host.Engine);
        var stranger = new GameObject("Stranger");
        Assert.False(pool.Release(stranger));
        Assert.True(stranger.ActiveSelf);

        GameObject copy = pool.Spawn(Round, Vector3.Zero, Quaternion.Identity);
        pool.Release(copy);
        EngineObject.Destroy(copy);
        host.Step();
        Assert.NotSame(copy, pool.Spawn(Round, Vector3.Zero, Quaternion.Identity));
    }
}
