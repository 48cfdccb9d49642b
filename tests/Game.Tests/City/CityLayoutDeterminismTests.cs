/*
 * Generates city layouts from integer seeds and checks how the result depends on the seed. One
 * test compares two direct runs of CityLayout.Generate collection by collection, another requires
 * two seeds to share fewer than half of their building heights, and the last sweeps 150 seeds for
 * failed placement. The tests share no state.
 */
using System.Collections.Immutable;
using ConcreteCrown.Game.Content;

namespace ConcreteCrown.Game.Tests.City;

public sealed class CityLayoutDeterminismTests
{
    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void The_same_seed_lays_out_the_same_city(int seed)
    {
        CityLayout a = CityLayout.Generate(seed);
        CityLayout b = CityLayout.Generate(seed);

        Same(a.Blocks, b.Blocks);
        Same(a.Buildings, b.Buildings);
        Same(a.Ground, b.Ground);
        Same(a.Walkable, b.Walkable);
        Same(a.Obstacles, b.Obstacles);
        Same(a.Trees, b.Trees);
        Same(a.Props, b.Props);
        Same(a.Spots, b.Spots);
        Same(a.TrafficLights, b.TrafficLights);
        Assert.Equal(a.Water, b.Water);
        // Equal lengths are settled first because the loop indexes both arrays by i: a shorter b
        // would throw, and extra nodes in b would go unnoticed.
        Assert.Equal(a.RoadNodes.Length, b.RoadNodes.Length);
        for (int i = 0; i < a.RoadNodes.Length; i++)
        {
            RoadNode x = a.RoadNodes[i], y = b.RoadNodes[i];
            // Neighbours stays out of the tuple because tuple equality would compare its backing
            // array by reference.
            Assert.Equal((x.Position, x.Previous, x.Next, x.Junction, x.Mode, x.LaneWidth), (y.Position, y.Previous, y.Next, y.Junction, y.Mode, y.LaneWidth));
            Same(x.Neighbours, y.Neighbours);
        }
    }

    // ImmutableArray compares its backing arrays by reference, so compare the items.
    private static void Same<T>(ImmutableArray<T> expected, ImmutableArray<T> actual) => Assert.Equal(expected.AsEnumerable(), actual.AsEnumerable());

    [Theory]
    [InlineData(0, 1)]
    [InlineData(42, 43)]
    [InlineData(12345, -12345)]
    public void Different_seeds_raise_different_buildings(int first, int second)
    {
        CityLayout a = CitySeeds.Layout(first);
        CityLayout b = CitySeeds.Layout(second);

        Assert.NotEqual(a.Buildings.AsEnumerable(), b.Buildings.AsEnumerable());
        // Not just one building: most of the skyline changes.
        var heightsA = a.Buildings.Select(x => (x.Block, x.Height)).ToHashSet();
        // A pair counts as shared if it occurs anywhere in the first city, so chance matches
        // within a block push the count up. With 200 buildings, 99 shared pass and 100 fail.
        int shared = b.Buildings.Count(x => heightsA.Contains((x.Block, x.Height)));
        Assert.True(shared < b.Buildings.Length / 2, $"{shared} of {b.Buildings.Length} buildings kept their height");
    }

    [Fact]
    public void Every_seed_has_room_for_everything_it_must_place()
    {
        // Placement gives up with an exception when a required spot finds no room; sweep many seeds for that.
        var failures = new List<string>();
        for (int seed = 0; seed < 150; seed++)
        {
            try
            {
                // The seeds run from -300 through 7619 up to 1179631, so a negative one is covered
                // too.
                CityLayout.Generate(seed * 7919 - 300);
            }
            catch (InvalidOperationException e)
            {
                // Collecting the messages lets the sweep finish and report the failures together;
                // another exception type ends the test at once.
                failures.Add(e.Message);
            }
        }
        Assert.Empty(failures);
    }
}
