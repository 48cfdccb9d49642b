/*
 * Checks path finding over a walkable area, from the shape and length of a route to the status
 * reported when the goal can't be reached. Each test marks out a small scene with the fixture's
 * walkable rectangles and building boxes, has the navigation system fill a caller-owned NavPath,
 * then reads its status and corners. Corners run from start to end, so neighbouring pairs are the
 * segments tested against the building boxes. The statuses differ by which end fails: a start off
 * the area is Invalid and leaves no corners, while an unreachable target is Partial and ends at a
 * reachable point.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using static ConcreteCrown.Platform.Tests.Navigation.NavFixture;
using Nav = ConcreteCrown.Platform.Navigation.Navigation;

namespace ConcreteCrown.Platform.Tests.Navigation;

public sealed class NavPathTests
{
    // A 40 m plaza with a 10 m building in its middle; paths keep the bake radius (0.5) from it.
    private static HeadlessHost PlazaWithBuilding() => Load(() =>
    {
        // Sizes are full widths about the centre: the plaza covers -20..20 on both axes and the
        // building -5..5, which the 0.5 radius widens to -5.5..5.5.
        Walkable(Vector3.Zero, 40f, 40f);
        Building(Vector3.Zero, 10f, 10f);
    });

    /// <summary>
    /// In each case the straight line from start to target crosses the building, so a correct path
    /// needs at least one corner between its two ends.
    /// </summary>
    [Theory]
    [InlineData(-15f, 0f, 15f, 0f)]
    [InlineData(0f, -15f, 0f, 15f)]
    [InlineData(-12f, -3f, 12f, 4f)]
    [InlineData(-8f, -8f, 8f, 8f)]
    [InlineData(6f, -15f, -6f, 15f)]
    public void PathGoesAroundTheBuildingNeverThroughIt(float fx, float fz, float tx, float tz)
    {
        using HeadlessHost host = PlazaWithBuilding();
        var path = new NavPath();

        Assert.True(Nav.CalculatePath(new Vector3(fx, 0f, fz), new Vector3(tx, 0f, tz), Nav.AllAreas, path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.True(path.Corners.Count >= 3, "a straight line would cut through the building");
        Assert.Equal(new Vector3(fx, 0f, fz), path.Corners[0]);
        Assert.Equal(new Vector3(tx, 0f, tz), path.Corners[^1]);
        // Clear of the building by the agents' radius (less a hair for rounding).
        var min = new Vector2(-5.49f, -5.49f);
        // The widened side lies at 5.5 and a shortest path runs right along it, so the test box
        // stops at 5.49; at 5.5 rounding could make a correct path count as crossing.
        var max = new Vector2(5.49f, 5.49f);
        for (int i = 1; i < path.Corners.Count; i++)
        {
            Assert.False(SegmentCrossesBox(path.Corners[i - 1], path.Corners[i], min, max), $"segment {i} cuts the building");
        }
    }

    [Fact]
    public void PathAroundTheBuildingIsTheShortestOne()
    {
        using HeadlessHost host = PlazaWithBuilding();
        var path = new NavPath();

        Nav.CalculatePath(new Vector3(-15f, 0f, 0f), new Vector3(15f, 0f, 0f), Nav.AllAreas, path);

        // Start to a widened corner, along the widened side, down to the end.
        float best = 2f * MathF.Sqrt(9.5f * 9.5f + 5.5f * 5.5f) + 11f;
        // From (-15, 0) to the widened corner is 9.5 along X and 5.5 along Z, about 10.98 m. Twice
        // that plus the 11 m side gives about 32.95 m.
        Assert.InRange(path.Length, best - 0.01f, best + 0.01f);
        // Start, two widened corners and end; a further corner on a straight stretch would fail
        // here even though the length stayed right.
        Assert.Equal(4, path.Corners.Count);
    }

    [Fact]
    public void UnreachableTargetGivesPartialPathToTheClosestReachablePoint()
    {
        // Two plazas with a 6 m gap: the target on the far one cannot be reached.
        using HeadlessHost host = Load(() =>
        {
            // Covers x -17..-3, and the next plaza x 3..17. An outer edge is not drawn in by the
            // radius as a building's side is pushed out, so x = -3 itself can be reached.
            Walkable(new Vector3(-10f, 0f, 0f), 14f, 10f);
            Walkable(new Vector3(10f, 0f, 0f), 14f, 10f);
        });
        var path = new NavPath();

        Assert.True(Nav.CalculatePath(new Vector3(-12f, 0f, -3f), new Vector3(8f, 0f, 2f), Nav.AllAreas, path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Vector3 end = path.Corners[^1];
        // The target (8, 2) is nearest to the first plaza at its edge x = -3, with Z kept at 2.
        Assert.Equal(-3f, end.X, 3);
        Assert.Equal(2f, end.Z, 3);
    }

    [Fact]
    public void TargetInsideAnEnclosedBuildingEndsAtItsNearestSide()
    {
        using HeadlessHost host = PlazaWithBuilding();
        var path = new NavPath();

        // From (-1, 1) the widened sides x = -5.5 and z = 5.5 are both 4.5 m away. The corner
        // expected below is the one on the x side.
        Nav.CalculatePath(new Vector3(-15f, 0f, 1f), new Vector3(-1f, 0f, 1f), Nav.AllAreas, path);

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal(new Vector3(-5.5f, 0f, 1f), path.Corners[^1]);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)] // inside the building
    [InlineData(60f, 0f, 0f)] // far outside the plaza
    [InlineData(-15f, 8f, 0f)] // well above the surface
    public void StartOffTheAreaGivesAnInvalidPath(float x, float y, float z)
    {
        using HeadlessHost host = PlazaWithBuilding();
        var path = new NavPath();

        // The target is on open ground in every case, so only the start can make the call return
        // false.
        Assert.False(Nav.CalculatePath(new Vector3(x, y, z), new Vector3(15f, 0f, 15f), Nav.AllAreas, path));

        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Empty(path.Corners);
    }

    [Fact]
    public void AreaMaskKeepsPathsOffRoads()
    {
        // Two sidewalks joined only by a road between them.
        using HeadlessHost host = Load(() =>
        {
            Walkable(new Vector3(-8f, 0.15f, 0f), 6f, 30f, Nav.WalkableArea);
            Walkable(new Vector3(0f, 0f, 0f), 10f, 30f, Nav.RoadArea);
            Walkable(new Vector3(8f, 0.15f, 0f), 6f, 30f, Nav.WalkableArea);
        });
        var path = new NavPath();
        var from = new Vector3(-8f, 0.15f, 0f);
        var to = new Vector3(8f, 0.15f, 0f);

        Nav.CalculatePath(from, to, Nav.AllAreas, path);
        Assert.Equal(NavPathStatus.Complete, path.Status);

        // The mask holds one bit per area index, so this admits sidewalks alone. The same NavPath
        // is filled again, and its earlier Complete result must be replaced.
        Nav.CalculatePath(from, to, 1 << Nav.WalkableArea, path);
        Assert.Equal(NavPathStatus.Partial, path.Status);
        // The first sidewalk spans x -11..-5, so a partial path has to stop at the kerb at x = -5,
        // give or take rounding.
        Assert.All(path.Corners, c => Assert.True(c.X <= -5f + 1e-3f, $"corner {c} is on the road"));
    }

    [Theory]
    [InlineData(0.15f, NavPathStatus.Complete)] // a kerb is stepped over
    [InlineData(0.35f, NavPathStatus.Complete)]
    [InlineData(0.6f, NavPathStatus.Partial)] // a wall is not
    public void TouchingSurfacesJoinOnlyAcrossASmallStep(float step, NavPathStatus expected)
    {
        using HeadlessHost host = Load(() =>
        {
            // The two squares share the edge x = 0 and differ only in height, so the step alone
            // decides whether they join. The cases place the limit between 0.35 and 0.6.
            Walkable(new Vector3(-5f, 0f, 0f), 10f, 10f);
            Walkable(new Vector3(5f, step, 0f), 10f, 10f);
        });
        var path = new NavPath();

        Nav.CalculatePath(new Vector3(-8f, 0f, 0f), new Vector3(8f, step, 0f), Nav.AllAreas, path);

        Assert.Equal(expected, path.Status);
        if (expected == NavPathStatus.Complete) Assert.Equal(step, path.Corners[^1].Y, 4);
    }

    [Fact]
    public void CityScalePathCrossesManyBlocksAndAvoidsEveryBuilding()
    {
        var buildings = new List<(Vector2 Min, Vector2 Max)>();
        using HeadlessHost host = Load(() =>
        {
            Walkable(Vector3.Zero, 200f, 200f, Nav.RoadArea);
            for (int bx = 0; bx < 5; bx++)
            {
                for (int bz = 0; bz < 5; bz++)
                {
                    // Centres run from -80 to 80 in steps of 40. With 30 m sidewalks this leaves
                    // 10 m roads between the blocks, and the sidewalks lie 0.15 above the road
                    // surface that continues beneath them.
                    var c = new Vector3(-80f + bx * 40f, 0f, -80f + bz * 40f);
                    Walkable(c + new Vector3(0f, 0.15f, 0f), 30f, 30f);
                    Building(c + new Vector3(0f, 0.15f, 0f), 24f, 24f);
                    buildings.Add((new Vector2(c.X - 12f, c.Z - 12f), new Vector2(c.X + 12f, c.Z + 12f)));
                }
            }
        });
        var path = new NavPath();

        Nav.CalculatePath(new Vector3(-95f, 0f, -95f), new Vector3(94f, 0.15f, 66f), Nav.AllAreas, path);

        Assert.Equal(NavPathStatus.Complete, path.Status);
        // The shortest way, from a visibility graph of the widened buildings' corners, is 261.44 m.
        Assert.True(path.Length >= 261.4f && path.Length <= 261.44f * 1.03f, $"{path.Length}: {string.Join(" ", path.Corners)}");
        // These boxes are the buildings' real walls, without the 0.5 widening, so this shows that
        // no wall is cut rather than that the radius is kept.
        foreach ((Vector2 min, Vector2 max) in buildings)
        {
            for (int i = 1; i < path.Corners.Count; i++) Assert.False(SegmentCrossesBox(path.Corners[i - 1], path.Corners[i], min, max));
        }
    }
}
