using System.Numerics;
using ConcreteCrown.Game.Content.Models;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Content.Models;

public sealed class ModelKitCacheTests
{
    [Fact]
    public void A_part_let_go_while_something_still_draws_it_is_taken_back_not_built_twice()
    {
        using var host = new HeadlessHost(_ => { });
        string key = "Test post " + Guid.NewGuid().ToString("N");
        int builds = 0;
        Mesh Ask() => ModelKit.Cached(key, b =>
        {
            builds++;
            return b.AddCylinder(Vector3.Zero, 0.1f, 2f, new Color(0.5f, 0.5f, 0.5f), segments: 16);
        });

        Mesh worn = Ask();
        Mesh? far = ModelKit.FarCopyOf(worn);
        // The scene that asked for it, then two that never do: it is no longer kept for reuse, but is still worn.
        for (int load = 0; load < 3; load++) ModelKit.SceneLoaded();
        Mesh again = Ask();

        Assert.Same(worn, again);
        Assert.Equal(2, builds); // its near and far copies, built once
        Assert.NotNull(far);
        Assert.Same(far, ModelKit.FarCopyOf(again));
    }
}
