/*
 * Exercises the prefetch that works out a city layout ahead of play: Start begins the work, Ready
 * reports it done and Take hands the layout over. One test compares the result with a direct
 * Generate for the game seed, the other loads the gameplay scene and sees the prefetch emptied.
 * Each test creates its own host and loads the main menu first.
 */
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.City;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.City;

public sealed class CityLayoutPrefetchTests
{
    /// <summary>
    /// Name and position tuples compare by value, so spots of separately generated layouts can be
    /// matched in order.
    /// </summary>
    private static IEnumerable<(string Name, System.Numerics.Vector3 At)> SpotsOf(CityLayout layout) => layout.Spots.Select(s => (s.Name, s.Position));

    [Fact]
    public void A_city_worked_out_ahead_is_the_game_city_and_is_handed_out_once()
    {
        using var host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes), seed: 5);
        host.LoadScene(GameScenes.MainMenu);
        CityLayoutPrefetch prefetch = CityLayoutPrefetch.Of(host.Engine);
        // Ready is false before Start, so the wait below can't pass on an earlier result.
        Assert.False(prefetch.Ready);
        prefetch.Start();
        // SpinUntil returns false on a timeout instead of throwing, hence the assert around it.
        Assert.True(SpinWait.SpinUntil(() => prefetch.Ready, TimeSpan.FromSeconds(20)), "the layout was worked out on the worker");

        CityLayout expected = CityLayout.Generate(CityLayout.GameSeed);
        CityLayout ahead = prefetch.Take();
        Assert.Equal(SpotsOf(expected), SpotsOf(ahead));
        Assert.Equal(expected.Blocks.Length, ahead.Blocks.Length);
        // Handed out once: the next one asked for without a new start is worked out there and then, alike.
        Assert.False(prefetch.Ready);
        CityLayout again = prefetch.Take();
        Assert.NotSame(ahead, again);
        Assert.Equal(SpotsOf(expected), SpotsOf(again));
    }

    [Fact]
    public void The_gameplay_scene_takes_the_layout_worked_out_ahead()
    {
        using var host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes), seed: 5);
        host.LoadScene(GameScenes.MainMenu);
        CityLayoutPrefetch prefetch = CityLayoutPrefetch.Of(host.Engine);
        prefetch.Start();
        Assert.True(SpinWait.SpinUntil(() => prefetch.Ready, TimeSpan.FromSeconds(20)));

        host.LoadScene(GameScenes.Gameplay);
        // Ready dropping back to false shows that loading the scene took the prepared layout.
        Assert.False(prefetch.Ready);
        Assert.NotNull(GameObject.FindObjectOfType<CityMap>());
    }
}
