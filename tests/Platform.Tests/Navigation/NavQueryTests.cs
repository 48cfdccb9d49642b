/*
 * Checks the navigation queries other than paths: the nearest point, the triangulation, random
 * points, and when the area is baked. Most tests share one street scene whose edges are round
 * numbers, so expected points and areas can be worked out by hand. The area is baked lazily: a
 * query bakes it if nothing has been baked yet or the marks have changed, and otherwise reuses the
 * last bake. For that reason tests may alter marks after creating them, as long as they do so
 * before the next query.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using static ConcreteCrown.Platform.Tests.Navigation.NavFixture;
using Nav = ConcreteCrown.Platform.Navigation.Navigation;

namespace ConcreteCrown.Platform.Tests.Navigation;

public sealed class NavQueryTests
{
    // A sidewalk (area 0, raised 0.15) beside a road (area 1), and a building on the sidewalk.
    private static HeadlessHost Street() => Load(() =>
    {
        // The two strips meet at the kerb x = 5 and both span z -20..20, which gives the bounds
        // that the triangulation test expects.
        Walkable(new Vector3(0f, 0.15f, 0f), 10f, 40f, Nav.WalkableArea); // x -5..5
        Walkable(new Vector3(10f, 0f, 0f), 10f, 40f, Nav.RoadArea); // x 5..15
        Building(new Vector3(-2f, 0.15f, 0f), 4f, 4f); // widened: x -4.5..0.5, z -2.5..2.5
    });

    /// <summary>
    /// Columns are source, radius, area mask, whether a point is found, and that point; the last is
    /// not read when nothing is found. Distance is measured in three dimensions: from the road at x
    /// = 8 to the kerb is 3 m across and 0.15 m up, about 3.004 m, so a radius of 3.1 reaches it
    /// and 2.5 does not.
    /// </summary>
    public static TheoryData<Vector3, float, int, bool, Vector3> Samples => new()
    {
        // On the sidewalk already.
        { new Vector3(2f, 0.15f, 10f), 0.5f, Nav.AllAreas, true, new Vector3(2f, 0.15f, 10f) },
        // Above it: straight down.
        { new Vector3(2f, 1.15f, 10f), 1.5f, Nav.AllAreas, true, new Vector3(2f, 0.15f, 10f) },
        // Above it but the radius falls short.
        { new Vector3(2f, 1.15f, 10f), 0.9f, Nav.AllAreas, false, default },
        // Inside the widened building: out to its nearest side.
        { new Vector3(0f, 0.15f, 0f), 1f, Nav.AllAreas, true, new Vector3(0.5f, 0.15f, 0f) },
        // Beside the sidewalk's far edge, outside the area.
        { new Vector3(-7f, 0.15f, 10f), 2.5f, Nav.AllAreas, true, new Vector3(-5f, 0.15f, 10f) },
        { new Vector3(-7f, 0.15f, 10f), 1.5f, Nav.AllAreas, false, default },
        // On the road, asking for sidewalks only: the kerb is 3 m away.
        { new Vector3(8f, 0f, 10f), 3.1f, 1 << Nav.WalkableArea, true, new Vector3(5f, 0.15f, 10f) },
        { new Vector3(8f, 0f, 10f), 2.5f, 1 << Nav.WalkableArea, false, default },
        // On the road, asking for roads.
        { new Vector3(8f, 0f, 10f), 0.1f, 1 << Nav.RoadArea, true, new Vector3(8f, 0f, 10f) },
    };

    [Theory]
    [MemberData(nameof(Samples))]
    public void SamplePositionFindsTheNearestPointWithinTheRadiusInTheMask(Vector3 source, float radius, int mask, bool found, Vector3 expected)
    {
        using HeadlessHost host = Street();

        bool hit = Nav.SamplePosition(source, out NavHit result, radius, mask);

        Assert.Equal(found, hit);
        // The return value and the Hit flag must agree, as callers may test either one.
        Assert.Equal(found, result.Hit);
        if (found)
        {
            Assert.True(Vector3.Distance(expected, result.Position) < 1e-3f, $"expected {expected}, got {result.Position}");
            // Distance runs from the source to the point found, so it includes the height: 1 m for
            // the sample that starts at y = 1.15 above the sidewalk.
            Assert.Equal(Vector3.Distance(source, expected), result.Distance, 3);
            Assert.True(result.Distance <= radius);
        }
        else
        {
            // A miss is marked by infinities, so a caller that ignores the result can't mistake it
            // for a point at the origin.
            Assert.True(float.IsPositiveInfinity(result.Position.X) && float.IsPositiveInfinity(result.Distance));
        }
    }

    [Fact]
    public void TriangulationCoversExactlyTheWalkableArea()
    {
        using HeadlessHost host = Street();

        NavTriangulation mesh = Nav.CalculateTriangulation();

        // Indexed by area number, so it needs a slot for each area in the scene: 0 for the
        // sidewalk and 1 for the road.
        float[] areaByKind = new float[2];
        // Indices hold three entries for each triangle and Areas holds one, hence the step of 3
        // here and the t / 3 below.
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Vertices[mesh.Indices[t]], b = mesh.Vertices[mesh.Indices[t + 1]], c = mesh.Vertices[mesh.Indices[t + 2]];
            // Half the cross product of two edges in the XZ plane. Its size is the triangle's area
            // and its sign gives the winding, negative for clockwise from above; (0,0), (0,1),
            // (1,0) gives -0.5.
            float signed = ((b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z)) * 0.5f;
            Assert.True(signed < 0f, "triangles wind clockwise seen from above");
            areaByKind[mesh.Areas[t / 3]] += -signed;
            Assert.Equal(mesh.Areas[t / 3] == Nav.WalkableArea ? 0.15f : 0f, a.Y, 4);
        }
        // The sidewalk less the widened building (5 × 5), and the whole road.
        Assert.Equal(10f * 40f - 25f, areaByKind[Nav.WalkableArea], 2);
        // Overlapping triangles would make these sums too large and gaps too small, so together
        // with the bounds below they pin down the coverage.
        Assert.Equal(10f * 40f, areaByKind[Nav.RoadArea], 2);
        Assert.Equal(-5f, mesh.Vertices.Min(v => v.X), 4);
        Assert.Equal(15f, mesh.Vertices.Max(v => v.X), 4);
        Assert.Equal(-20f, mesh.Vertices.Min(v => v.Z), 4);
        Assert.Equal(20f, mesh.Vertices.Max(v => v.Z), 4);
    }

    [Theory]
    [InlineData(1 << Nav.WalkableArea)]
    [InlineData(1 << Nav.RoadArea)]
    public void RandomPointsLieOnTheMaskedArea(int mask)
    {
        using HeadlessHost host = Street();
        float minX = float.PositiveInfinity, maxX = float.NegativeInfinity;

        for (int i = 0; i < 200; i++)
        {
            Assert.True(Nav.RandomPoint(out Vector3 p, mask));
            // The tiny radius makes this a membership test: the nearest point of the masked area
            // must be the drawn point itself, to within a millimetre.
            Assert.True(Nav.SamplePosition(p, out NavHit hit, 1e-3f, mask), $"{p} is off the area");
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
        }
        // Spread over the whole strip, not bunched in one rectangle.
        float lo = mask == 1 << Nav.WalkableArea ? -5f : 5f;
        // Each strip is 10 m wide, so the draws must reach within 1.5 m of both sides. With 200
        // evenly spread points the odds of missing such a band are negligible.
        Assert.True(minX < lo + 1.5f && maxX > lo + 8.5f, $"{minX}..{maxX}");
    }

    [Fact]
    public void EmptySceneAnswersEveryQueryWithNothing()
    {
        using HeadlessHost host = Load(() => { });
        var path = new NavPath();

        Assert.False(Nav.SamplePosition(Vector3.Zero, out _, 100f, Nav.AllAreas));
        Assert.False(Nav.CalculatePath(Vector3.Zero, Vector3.One, Nav.AllAreas, path));
        Assert.False(Nav.RandomPoint(out _, Nav.AllAreas));
        // The vertex array is empty rather than null, so callers can loop over it without a check.
        Assert.Empty(Nav.CalculateTriangulation().Vertices);
    }

    [Fact]
    public void AreaIsBakedOnFirstUseAndAgainAfterItsMarksChange()
    {
        using HeadlessHost host = Load(() => Walkable(Vector3.Zero, 10f, 10f));
        NavigationSystem nav = Nav.System;
        // Neither loading the scene nor fetching the system bakes anything; the first query does.
        Assert.Equal(0, nav.BakeCount);

        Assert.True(Nav.SamplePosition(new Vector3(4f, 0f, 0f), out _, 0.1f, Nav.AllAreas));
        Assert.True(Nav.SamplePosition(new Vector3(3f, 0f, 0f), out _, 0.1f, Nav.AllAreas));
        Assert.Equal(1, nav.BakeCount);
        // This miss falls after the count check, yet the count of 2 below still covers it: a query
        // that finds nothing must not cause another bake.
        Assert.False(Nav.SamplePosition(new Vector3(20f, 0f, 0f), out _, 0.1f, Nav.AllAreas));

        // A new sidewalk appears; the next query sees it.
        Walkable(new Vector3(20f, 0f, 0f), 10f, 10f);
        Assert.True(Nav.SamplePosition(new Vector3(20f, 0f, 0f), out _, 0.1f, Nav.AllAreas));
        Assert.Equal(2, nav.BakeCount);

        // Switching an obstacle's object off frees the ground under it.
        NavObstacle block = Building(new Vector3(20f, 0f, 0f), 4f, 4f);
        Assert.False(Nav.SamplePosition(new Vector3(20f, 0f, 0f), out _, 0.1f, Nav.AllAreas));
        block.GameObject.SetActive(false);
        Assert.True(Nav.SamplePosition(new Vector3(20f, 0f, 0f), out _, 0.1f, Nav.AllAreas));

        // The previous query has already brought the area up to date, so the one extra bake shows
        // that an explicit call bakes even when no mark has changed.
        int before = nav.BakeCount;
        Nav.Bake();
        Assert.Equal(before + 1, nav.BakeCount);
    }

    [Fact]
    public void LoadingAnotherSceneBakesItsOwnArea()
    {
        using var host = new HeadlessHost(engine =>
        {
            engine.Scenes.Register("West", 0, _ => Walkable(new Vector3(-50f, 0f, 0f), 10f, 10f));
            engine.Scenes.Register("East", 1, _ => Walkable(new Vector3(50f, 0f, 0f), 10f, 10f));
        });
        host.LoadScene("West");
        Assert.True(Nav.SamplePosition(new Vector3(-50f, 0f, 0f), out _, 0.1f, Nav.AllAreas));

        host.LoadScene("East");

        // The ground of the first scene must be gone, not merely joined by that of the second.
        Assert.False(Nav.SamplePosition(new Vector3(-50f, 0f, 0f), out _, 0.1f, Nav.AllAreas));
        Assert.True(Nav.SamplePosition(new Vector3(50f, 0f, 0f), out _, 0.1f, Nav.AllAreas));
    }

    [Fact]
    public void TurnedRectangleIsTakenAtItsTurnedExtent()
    {
        // Turned a quarter round, a 20 × 4 sidewalk runs along Z.
        using HeadlessHost host = Load(() =>
        {
            NavWalkable w = Walkable(Vector3.Zero, 20f, 4f);
            // Turned after creation but before any query, so the first bake sees the final
            // placement: x -2..2 and z -10..10.
            w.Transform.Rotation = Axes.FromEuler(0f, 90f, 0f);
        });

        Assert.True(Nav.SamplePosition(new Vector3(0f, 0f, 9f), out _, 0.01f, Nav.AllAreas));
        Assert.False(Nav.SamplePosition(new Vector3(9f, 0f, 0f), out _, 0.01f, Nav.AllAreas));
    }
}
