/*
 * Checks the spots of generated cities: how many there are of each kind, their names, their
 * clearance from obstacles, water and each other, and the way they face. Layouts come from
 * CitySeeds, which hands the same cached object to each test that asks for a seed, so the tests
 * must only read them. Placement rules run on all the seeds listed there, while the flow and
 * nearest-spot tests use the game's own seed. Only layout data is examined, so no engine host is
 * started.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Flow;

namespace ConcreteCrown.Game.Tests.City;

public sealed class CitySpotTests
{
    /// <summary>
    /// Each row is a kind, the least and the most allowed. A pair of 1 and 1 demands exactly one,
    /// and int.MaxValue leaves the upper end open.
    /// </summary>
    public static TheoryData<SpotKind, int, int> Counts => new()
    {
        { SpotKind.PlayerSpawn, 1, 1 },
        { SpotKind.TankSpawn, 1, 1 },
        { SpotKind.HelicopterSpawn, 1, 1 },
        { SpotKind.MissionPoint, 12, int.MaxValue },
        { SpotKind.WeaponStore, 3, int.MaxValue },
        { SpotKind.Door, 3, int.MaxValue },
        { SpotKind.Gift, 3, int.MaxValue },
        { SpotKind.MissionSite, 6, int.MaxValue },
        { SpotKind.ParkedCar, 4, int.MaxValue },
        { SpotKind.ParkedBike, 2, int.MaxValue },
        { SpotKind.PolicePatrol, 8, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void The_city_holds_the_spots_game_code_looks_for(SpotKind kind, int least, int most)
    {
        // These three seeds are also in CitySeeds.All, so the layouts are shared with the other
        // tests. InRange includes both ends: three doors pass a least of 3.
        foreach (int seed in (int[])[0, 42, int.MaxValue])
            Assert.InRange(CitySeeds.Layout(seed).SpotsOf(kind).Count(), least, most);
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Every_free_roam_mission_kind_is_offered_at_least_three_times(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        // Walking the enum makes a newly added kind fail here until the generator places three
        // points for it.
        foreach (MissionPointKind kind in Enum.GetValues<MissionPointKind>())
        {
            CitySpot[] points = [.. city.SpotsOf(SpotKind.MissionPoint).Where(s => s.MissionKind == kind)];
            Assert.True(points.Length >= 3, $"only {points.Length} mission points of kind {kind}");
            Assert.All(points, p => Assert.StartsWith($"MissionPoint_{kind}_", p.Name));
        }
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Spot_names_are_unique_and_found_by_name(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        // Distinct drops repeats, so the two counts agree only when no name occurs twice.
        Assert.Equal(city.Spots.Length, city.Spots.Select(s => s.Name).Distinct().Count());
        Assert.All(city.Spots, s => Assert.Same(s, city.Spot(s.Name)));
        // The two lookups differ on a missing name: FindSpot answers null, Spot throws.
        Assert.Null(city.FindSpot("NoSuchSpot"));
        Assert.Throws<KeyNotFoundException>(() => city.Spot("NoSuchSpot"));
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void No_spot_lies_in_a_building_or_on_the_water(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        foreach (CitySpot spot in city.Spots)
        {
            // Both conditions must hold to fail: a spot that counts as on the water still passes
            // while its Z is not beyond the quay edge.
            Assert.False(city.IsOnWater(spot.Position) && spot.Position.Z > city.Water.QuayEdgeZ, $"{spot.Name} is on the water");
            foreach (ObstacleBox box in city.Obstacles)
            {
                // The whole clear circle stays off every obstacle.
                float distance = MathF.Sqrt(box.Footprint.DistanceSquaredTo(spot.Position.X, spot.Position.Z));
                // A radius of 1.5 needs a distance of at least 1.499. With a radius of 0 the first
                // check passes for any distance, since a square root is never negative, so the
                // containment check is what rejects a spot inside a box.
                Assert.True(distance >= spot.Radius - 1e-3f && !box.Footprint.ContainsStrictly(spot.Position.X, spot.Position.Z),
                    $"{spot.Name} at {spot.Position} is {distance:0.00} from a {box.Kind} at {box.Centre}");
            }
        }
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Every_spot_stands_on_walkable_ground_at_its_height(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        foreach (CitySpot spot in city.Spots)
        {
            WalkableRect? under = city.WalkableAt(spot.Position);
            Assert.True(under is not null, $"{spot.Name} at {spot.Position} is off the walkable area");
            // The walkable rectangle and the ground height are separate answers from the layout;
            // the spot's Y must match both to three decimals.
            Assert.Equal(under.Centre.Y, spot.Position.Y, 3);
            Assert.Equal(city.GroundHeight(spot.Position), spot.Position.Y, 3);
        }
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Spots_keep_their_clear_circles_apart(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        for (int i = 0; i < city.Spots.Length; i++)
        {
            // Starting at i + 1 visits each pair once and never measures a spot against itself.
            for (int j = i + 1; j < city.Spots.Length; j++)
            {
                CitySpot a = city.Spots[i], b = city.Spots[j];
                float distance = Vector2.Distance(new(a.Position.X, a.Position.Z), new(b.Position.X, b.Position.Z));
                // Circles may touch: radii of 1 and 2 need centres at least 2.999 apart, the 0.001
                // allowing for float rounding.
                Assert.True(distance >= a.Radius + b.Radius - 1e-3f, $"{a.Name} and {b.Name} are {distance:0.00} apart");
            }
        }
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Doors_open_onto_the_street_and_stores_face_their_building(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        foreach (CitySpot spot in city.Spots.Where(s => s.Kind is SpotKind.Door or SpotKind.WeaponStore))
        {
            // For doors and weapon stores, Variant is the index of the building they belong to.
            CityBuilding building = city.Buildings[spot.Variant];
            Vector3 toSpot = spot.Position - building.FrontPoint;
            // Without this, a height difference between the spot and the front point would spoil
            // the cross product below.
            toSpot.Y = 0f;
            Vector3 outward = building.Front.Direction();
            Assert.True(Vector3.Dot(toSpot, outward) > 0f, $"{spot.Name} is behind the front of {building.Name}");
            // The cross product of parallel vectors is zero, so the spot must lie straight out
            // from the front point with no sideways shift.
            Assert.Equal(0f, Vector3.Cross(toSpot, outward).Length(), 3);
            // A door looks away from its building, a store back towards it.
            Vector3 facing = spot.Kind == SpotKind.Door ? outward : -outward;
            Assert.Equal(1f, Vector3.Dot(spot.Forward, facing), 3);
        }
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void The_tank_and_helicopter_wait_on_bare_ground_and_the_player_on_a_sidewalk(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        // First takes the earliest ground area that contains the spot, so order decides where
        // areas overlap, and it throws when none does.
        GroundSurface SurfaceUnder(string name) => city.Ground.First(g => g.Area.Contains(city.Spot(name).Position)).Surface;
        Assert.Equal(GroundSurface.Dirt, SurfaceUnder("TankSpawn"));
        Assert.Equal(GroundSurface.Dirt, SurfaceUnder("HelicopterSpawn"));
        Assert.Equal(GroundSurface.Sidewalk, SurfaceUnder("PlayerSpawn"));
    }

    [Fact]
    public void Mission_points_reach_the_flow_with_the_kind_of_the_same_name()
    {
        CityLayout city = CitySeeds.Layout(CityLayout.GameSeed);
        List<(LevelType Kind, Vector3 Position)> points = CityMissionPoints.ForFlow(city);
        CitySpot[] spots = [.. city.SpotsOf(SpotKind.MissionPoint)];
        Assert.Equal(spots.Length, points.Count);
        // Points are compared index by index, so ForFlow must keep the order in which SpotsOf
        // yields the spots.
        for (int i = 0; i < spots.Length; i++)
        {
            Assert.Equal(spots[i].MissionKind.ToString(), points[i].Kind.ToString());
            Assert.Equal(spots[i].Position, points[i].Position);
        }
        // GetNames lists names in order of their values, so this also covers kinds without a spot
        // and fails if the two enums are ordered differently.
        Assert.Equal(Enum.GetNames<MissionPointKind>(), Enum.GetNames<LevelType>());
    }

    public static TheoryData<SpotKind> Kinds => new(Enum.GetValues<SpotKind>());

    [Theory]
    [MemberData(nameof(Kinds))]
    public void The_nearest_spot_of_a_kind_is_that_kind_and_no_farther_than_any_other(SpotKind kind)
    {
        CityLayout city = CitySeeds.Layout(CityLayout.GameSeed);
        var from = new Vector3(37f, 0f, -81f);
        // IsType fails on null, so the game's city must hold at least one spot of the kind.
        CitySpot nearest = Assert.IsType<CitySpot>(city.NearestSpot(kind, from));
        Assert.Equal(kind, nearest.Kind);
        float d = Vector2.Distance(new(nearest.Position.X, nearest.Position.Z), new(from.X, from.Z));
        // Distances ignore height, as in the line above, and ties pass.
        Assert.All(city.SpotsOf(kind), s => Assert.True(Vector2.Distance(new(s.Position.X, s.Position.Z), new(from.X, from.Z)) >= d - 1e-3f));
    }
}
