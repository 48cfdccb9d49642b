/*
 * Builds the game seed's city into a headless scene and questions its navigation data. Path and
 * nearest-point queries go through Navigation, and the answers are judged against the same layout
 * object the scene was built from: its obstacles, ground patches, footprints and water. xUnit
 * creates a new instance of the class for each test, so each one gets its own host, which Dispose
 * releases.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.City;

/// <summary>The walkable area baked from the built city: people get round it on foot, over roads where they must.</summary>
public sealed class CityNavigationTests : IDisposable
{
    /// <summary>
    /// An area mask has one bit per area number. Zebra crossings carry the same area number as
    /// sidewalks, so this mask still lets a path over them.
    /// </summary>
    private const int SidewalksOnly = 1 << CityLayout.WalkableArea;

    private readonly HeadlessHost host;
    private readonly CityLayout layout = CitySeeds.Layout(CityLayout.GameSeed);

    public CityNavigationTests()
    {
        // Field initialisers run before the constructor body, so layout is already set when this
        // callback builds the scene.
        host = new HeadlessHost(engine => engine.Scenes.Register("CityFixture", 0, scene => CityBuilder.Build(layout)));
        host.LoadScene("CityFixture");
    }

    public void Dispose() => host.Dispose();

    /// <summary>Pairs of spots far apart: opposite corners of the city and across downtown.</summary>
    public static TheoryData<string, string> FarApart => new()
    {
        { "PlayerSpawn", "HelicopterSpawn" },
        { "PlayerSpawn", "TankSpawn" },
        { "HelicopterSpawn", "TankSpawn" },
        { "MissionSite_1", "PlayerSpawn" },
    };

    [Theory]
    [MemberData(nameof(FarApart))]
    public void A_complete_path_joins_far_spots_over_sidewalks_and_roads(string from, string to)
    {
        Vector3 a = layout.Spot(from).Position, b = layout.Spot(to).Position;
        var path = new NavPath();
        Assert.True(Navigation.CalculatePath(a, b, Navigation.AllAreas, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(a.X, path.Corners[0].X, 2);
        Assert.Equal(b.Z, path.Corners[^1].Z, 2);
        // Never through a building: every leg's midpoint and corner is off every footprint.
        for (int i = 0; i + 1 < path.Corners.Count; i++)
        {
            foreach (Vector3 p in (Vector3[])[path.Corners[i], (path.Corners[i] + path.Corners[i + 1]) * 0.5f])
                Assert.False(layout.IsBlocked(p), $"the path from {from} to {to} passes through an obstacle at {p}");
        }
    }

    [Fact]
    public void On_foot_alone_people_cross_roads_only_at_the_zebras()
    {
        CityBlock block = layout.Block(2, 2);
        var path = new NavPath();
        // Both points lie 1.5 inside the block's edges, so the first path joins two sides of one
        // block without needing a road.
        Vector3 south = new(block.Area.Centre.X, CityLayout.CurbHeight, block.Area.MinZ + 1.5f);
        Vector3 north = new(block.Area.Centre.X, CityLayout.CurbHeight, block.Area.MaxZ - 1.5f);
        Assert.True(Navigation.CalculatePath(south, north, SidewalksOnly, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);

        // Straight over the road lies mid-stretch; on foot the way goes round by a crossing.
        Vector3 acrossTheRoad = north + new Vector3(0f, 0f, CityLayout.RoadWidth + 3f);
        // The target is MaxZ - 1.5 + RoadWidth + 3, which is RoadWidth + 1.5 beyond the block's
        // edge: the same 1.5 inset on the far side of the road.
        Assert.True(Navigation.CalculatePath(north, acrossTheRoad, SidewalksOnly, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The trip starts at the middle of the block's side, so going round by a crossing at the
        // end of the stretch adds about half a block each way. A direct walk would be only
        // RoadWidth + 3 long.
        Assert.True(path.Length > CityLayout.BlockSize * 0.5f, $"the path is only {path.Length:0.0} m");
        for (int i = 0; i + 1 < path.Corners.Count; i++)
        {
            for (float t = 0f; t <= 1f; t += 0.05f)
            {
                Vector3 p = Vector3.Lerp(path.Corners[i], path.Corners[i + 1], t);
                // First throws when no patch contains the point, so a path that leaves the ground
                // fails here as well. Crossing is not among the refused surfaces, which is what
                // permits the zebras.
                GroundSurface under = layout.Ground.First(g => g.Area.Contains(p)).Surface;
                Assert.False(under is GroundSurface.Road or GroundSurface.Junction, $"the walk steps onto the carriageway at {p}");
            }
        }
        // Over every area, the same trip goes straight across.
        Assert.True(Navigation.CalculatePath(north, acrossTheRoad, Navigation.AllAreas, path));
        // The straight line measures RoadWidth + 3, which leaves 5 to spare for small deviations.
        Assert.True(path.Length < CityLayout.RoadWidth + 8f);
    }

    [Fact]
    public void The_nearest_walkable_point_to_a_building_lies_outside_it()
    {
        foreach (CityBuilding building in layout.Buildings.Where((_, i) => i % 17 == 0))
        {
            // The query starts at the centre of the building's base, so a hit outside the
            // footprint shows that the interior was left out of the walkable area.
            Assert.True(Navigation.SamplePosition(building.BaseCentre, out NavHit hit, 60f, Navigation.AllAreas));
            Assert.False(building.Footprint.ContainsStrictly(hit.Position.X, hit.Position.Z), $"{building.Name} is walkable inside");
        }
    }

    [Fact]
    public void Nothing_walkable_lies_over_the_harbour()
    {
        // Flat areas use a two-dimensional centre whose Y is the world's Z.
        Vector3 outOnTheWater = new(0f, 0f, layout.Water.Area.Centre.Y);
        Assert.True(Navigation.SamplePosition(outOnTheWater, out NavHit hit, 100f, Navigation.AllAreas));
        // Land lies on the lower Z side of the quay edge; the small tolerance admits a hit exactly
        // on the edge.
        Assert.True(hit.Position.Z <= layout.Water.QuayEdgeZ + 1e-3f);
    }
}
