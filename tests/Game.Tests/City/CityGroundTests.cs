/*
 * Checks the CityLayout as plain data, with no host or scene. Each theory runs once for each seed
 * in CitySeeds.All, so the rules hold for the generated variations and not just for one city. The
 * tests relate the layout's lists to each other: buildings to their blocks by index, ground
 * patches to walkable rectangles and water, and obstacles to the buildings and bounds they close
 * off. Areas are flat rectangles in X and Z, with heights checked apart.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;

namespace ConcreteCrown.Game.Tests.City;

public sealed class CityGroundTests
{
    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Buildings_never_overlap_roads_or_each_other(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        // Junctions and crossings count as road here, as a building on either would block traffic
        // just the same.
        AreaRect[] roads = [.. city.Ground.Where(g => g.Surface is GroundSurface.Road or GroundSurface.Junction or GroundSurface.Crossing).Select(g => g.Area)];
        Assert.NotEmpty(roads);
        for (int i = 0; i < city.Buildings.Length; i++)
        {
            CityBuilding a = city.Buildings[i];
            Assert.DoesNotContain(roads, r => r.Overlaps(a.Footprint));
            // Starting after i tests each pair once and keeps a building from being compared with
            // itself: three buildings give three pairs.
            for (int j = i + 1; j < city.Buildings.Length; j++)
                Assert.False(a.Footprint.Overlaps(city.Buildings[j].Footprint), $"{a.Name} overlaps {city.Buildings[j].Name}");
        }
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Buildings_stand_inside_their_block_behind_the_sidewalk(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        Assert.NotEmpty(city.Buildings);
        foreach (CityBuilding building in city.Buildings)
        {
            AreaRect interior = city.Blocks[building.Block].Interior;
            AreaRect f = building.Footprint;
            // The limits are inclusive, so a building may stand flush with the edge of its block's
            // interior.
            Assert.True(f.MinX >= interior.MinX && f.MaxX <= interior.MaxX && f.MinZ >= interior.MinZ && f.MaxZ <= interior.MaxZ, $"{building.Name} leaves its block");
            Assert.Equal(CityLayout.CurbHeight, building.BaseCentre.Y);
            Assert.True(building.Height > 0f && building.Floors >= 1);
            // The match is exact in centre and size, so what blocks movement is the same box as
            // the building.
            Assert.Contains(city.Obstacles, o => o.Kind == ObstacleKind.Building && o.Centre == building.Centre && o.Size == building.Size);
        }
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Walkable_rectangles_and_ground_patches_tile_without_overlapping(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        // Neighbouring rectangles meet along their edges, so this relies on Overlaps not counting
        // a shared edge.
        AssertNoOverlap(city.Walkable.Select(w => w.Rect).ToArray(), "walkable rectangles");
        AssertNoOverlap(city.Ground.Select(g => g.Area).ToArray(), "ground patches");
        // Every walkable rectangle is covered by ground at its own height.
        foreach (WalkableRect rect in city.Walkable)
        {
            // Centre is a two-dimensional point whose Y is the world's Z, hence its place in the
            // third argument below.
            Vector2 c = rect.Rect.Centre;
            Assert.Equal(rect.Centre.Y, city.GroundHeight(new Vector3(c.X, 0f, c.Y)), 3);
        }
        // Land and water together fill the world's bounds.
        float land = city.Ground.Sum(g => g.Area.Area);
        // Patches that do not overlap and still add up to the full area leave no gaps between
        // them. Zero decimals rounds both sides to whole square metres, which absorbs the error of
        // summing many floats.
        Assert.Equal(city.Bounds.Area, land + city.Water.Area.Area, 0);
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void The_grid_has_every_kind_of_block(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        Assert.True(city.Blocks.Length >= 36);
        foreach (BlockZone zone in Enum.GetValues<BlockZone>())
            Assert.Contains(city.Blocks, b => b.Zone == zone);
        // Single throws unless there is exactly one park, which the checks below depend on.
        CityBlock park = city.Blocks.Single(b => b.Zone == BlockZone.Park);
        Assert.DoesNotContain(city.Buildings, b => b.Block == park.Index);
        Assert.Contains(city.Trees, t => park.Interior.Contains(t.Base));
        Assert.Contains(city.Ground, g => g.Surface == GroundSurface.Grass && park.Interior.Contains(g.TopCentre));
        Assert.Contains(city.Ground, g => g.Surface == GroundSurface.Path && park.Interior.Contains(g.TopCentre));
        foreach (CityBlock yard in city.Blocks.Where(b => b.Zone == BlockZone.Industrial))
        {
            // Each industrial block needs its own warehouse and its own dirt; one that has both
            // does not make up for another.
            Assert.Contains(city.Buildings, b => b.Block == yard.Index && b.Style == BuildingStyle.Warehouse);
            Assert.Contains(city.Ground, g => g.IsDirt && yard.Interior.Contains(g.TopCentre));
        }
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Downtown_rises_above_the_rest_of_the_city(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        // Takes the mean over buildings, whatever their footprint: heights of 10 and 50 give 30. A
        // zone without buildings makes Average throw, which also fails the test.
        double Average(BlockZone zone) => city.Buildings.Where(b => city.Blocks[b.Block].Zone == zone).Average(b => b.Height);
        Assert.True(Average(BlockZone.Downtown) > Average(BlockZone.Midtown));
        Assert.True(Average(BlockZone.Midtown) > Average(BlockZone.Outer));
        float tallest = city.Buildings.Max(b => b.Height);
        // Comparing floats for equality works here because the maximum is itself one of the
        // heights. If several buildings tie, the first in the list decides.
        Assert.Equal(BlockZone.Downtown, city.Blocks[city.Buildings.First(b => b.Height == tallest).Block].Zone);
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void The_harbour_drops_from_the_quay_into_a_fall_zone_below_it(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        WaterArea water = city.Water;
        // Fixes the order from the bottom up: bed, surface, quay.
        Assert.True(water.SurfaceHeight < water.QuayHeight && water.BedHeight < water.SurfaceHeight);
        // The quay's far edge must be exactly the water's, on the high Z side, or there would be a
        // gap or a step at the drop.
        Assert.Contains(city.Ground, g => g.Surface == GroundSurface.Quay && g.Area.MaxZ == water.QuayEdgeZ);
        // Half the size either way from the centre gives the zone's corners: a centre at -2 with a
        // size of 3 runs from -3.5 to -0.5.
        Vector3 top = water.LowerGroundCentre + water.LowerGroundSize * 0.5f;
        Vector3 bottom = water.LowerGroundCentre - water.LowerGroundSize * 0.5f;
        // Under the quay's top so walking the quay never touches it, over the water's surface so a fall reaches it.
        Assert.True(top.Y < water.QuayHeight && top.Y > water.SurfaceHeight);
        // It fills the harbour but stays clear of the bed, the quay wall and the side walls.
        Assert.InRange(bottom.Y - water.BedHeight, 0.01f, 0.5f);
        // The lower limit keeps the zone off the quay wall and the upper one stops a strip wider
        // than half a metre where a fall would miss it.
        Assert.InRange(bottom.Z - water.Area.MinZ, 0.01f, 0.5f);
        Assert.InRange(water.Area.MaxX - top.X, 0.01f, 0.5f);
        Assert.InRange(water.Area.MaxZ - top.Z, 0.01f, 0.5f);
        // Nothing walkable lies out on the water.
        Assert.DoesNotContain(city.Walkable, w => w.Rect.Overlaps(water.Area));
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Bare_ground_lies_where_enemies_can_land(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        GroundPatch[] dirt = [.. city.Ground.Where(g => g.IsDirt)];
        // A patch that starts beyond the grid's low X edge is dirt in the outskirts, not in a
        // block.
        Assert.Contains(dirt, g => g.Area.MinX < -CityLayout.GridHalfExtent);
        // The lot's dirt must be one patch filling its whole interior, as the two rectangles are
        // compared for equality.
        Assert.Contains(dirt, g => city.Blocks.Any(b => b.Zone == BlockZone.Lot && b.Interior == g.Area));
        // Each mission site outside the park and the quay has bare ground under it.
        foreach (CitySpot site in city.SpotsOf(SpotKind.MissionSite))
        {
            // First throws if a site has no ground under it. On an edge shared by two patches, the
            // one earlier in the list may be chosen.
            GroundSurface under = city.Ground.First(g => g.Area.Contains(site.Position)).Surface;
            Assert.Contains(under, (GroundSurface[])[GroundSurface.Dirt, GroundSurface.Grass, GroundSurface.Path, GroundSurface.Quay]);
        }
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Walls_close_the_world_except_where_the_quay_meets_the_water(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        ObstacleBox[] walls = [.. city.Obstacles.Where(o => o.Kind == ObstacleKind.Wall)];
        Assert.Equal(4, walls.Length);
        AreaRect b = city.Bounds;
        // This wall closes the low X side: its inner face lies on the boundary, give or take a
        // millimetre, and it runs the full length in Z so that no corner is open. The next three
        // do the same for high X, low Z and high Z.
        Assert.Contains(walls, w => w.Max.X <= b.MinX + 1e-3f && w.Min.Z <= b.MinZ && w.Max.Z >= b.MaxZ);
        Assert.Contains(walls, w => w.Min.X >= b.MaxX - 1e-3f && w.Min.Z <= b.MinZ && w.Max.Z >= b.MaxZ);
        Assert.Contains(walls, w => w.Max.Z <= b.MinZ + 1e-3f && w.Min.X <= b.MinX && w.Max.X >= b.MaxX);
        Assert.Contains(walls, w => w.Min.Z >= b.MaxZ - 1e-3f && w.Min.X <= b.MinX && w.Max.X >= b.MaxX);
        // The walls stand outside the bounds, so they take no room from the world they enclose.
        Assert.DoesNotContain(walls, w => w.Footprint.Overlaps(b));
    }

    /// <summary>
    /// Compares each pair once and names both rectangles on failure. An empty or single-item array
    /// passes, as there is no pair to compare.
    /// </summary>
    private static void AssertNoOverlap(AreaRect[] rects, string what)
    {
        for (int i = 0; i < rects.Length; i++)
        {
            for (int j = i + 1; j < rects.Length; j++)
                Assert.False(rects[i].Overlaps(rects[j]), $"{what} {rects[i]} and {rects[j]} overlap");
        }
    }
}
