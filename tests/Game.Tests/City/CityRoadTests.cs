/*
 * Checks the road network as pure layout data, with no scene or host, for each seed in
 * CitySeeds.All. Road nodes refer to one another by index into RoadNodes, so neighbours, previous,
 * next and a junction's node are looked up through that array. The tests go from the links and
 * lanes to the walkable areas, junctions and traffic lights, and end with the nearest-node search.
 * AssertOnRoad supplies the surface check for the lanes.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;

namespace ConcreteCrown.Game.Tests.City;

public sealed class CityRoadTests
{
    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Every_road_node_can_be_reached_from_every_other(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        // A breadth-first search from node 0 proves only that node 0 reaches the rest. Together
        // with the two-way links checked in the next test, that means each node reaches every
        // other.
        var seen = new bool[city.RoadNodes.Length];
        var queue = new Queue<int>();
        queue.Enqueue(0);
        seen[0] = true;
        while (queue.Count > 0)
        {
            foreach (int n in city.RoadNodes[queue.Dequeue()].Neighbours)
            {
                if (seen[n]) continue;
                // Nodes are marked when queued, not when dequeued, so each enters the queue at
                // most once and the search ends despite loops in the roads.
                seen[n] = true;
                queue.Enqueue(n);
            }
        }
        Assert.All(city.RoadNodes, node => Assert.True(seen[node.Index], $"{node.Name} at {node.Position} is cut off"));
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Neighbours_are_linked_both_ways_and_within_lane_reach(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        foreach (RoadNode node in city.RoadNodes)
        {
            // Index must equal the node's place in the array, because links and lookups elsewhere
            // use it as a subscript.
            Assert.Equal(node.Index, city.RoadNodes.IndexOf(node));
            Assert.NotEmpty(node.Neighbours);
            Assert.Equal(RoadNodeMode.TwoWay, node.Mode);
            Assert.Equal(CityLayout.LaneWidth, node.LaneWidth);
            foreach (int n in node.Neighbours)
            {
                RoadNode other = city.RoadNodes[n];
                Assert.Contains(node.Index, other.Neighbours);
                // The lower bound keeps linked nodes from coinciding, which would leave the
                // direction between them undefined.
                Assert.InRange(Vector3.Distance(node.Position, other.Position), 1f, CityLayout.MaxNodeSpacing);
                // Both lanes between the two nodes run on road all the way.
                Vector3 laneThere = node.LaneCentre(other.Position);
                Vector3 laneBack = other.LaneCentre(node.Position);
                // A step of 0.125 is exact in binary, so t reaches 1 without rounding and both
                // ends are among the nine samples.
                for (float t = 0f; t <= 1f; t += 0.125f)
                {
                    AssertOnRoad(city, Vector3.Lerp(node.Position, other.Position, t));
                    // LaneCentre gives the start of the lane leading towards the other node.
                    // Adding the same offset as between the nodes makes the lane parallel to the
                    // line joining them.
                    AssertOnRoad(city, Vector3.Lerp(laneThere, laneThere + other.Position - node.Position, t));
                    AssertOnRoad(city, Vector3.Lerp(laneBack, laneBack + node.Position - other.Position, t));
                }
            }
        }
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Cars_drive_in_the_road_area_and_people_cross_at_the_zebras(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        foreach (GroundPatch patch in city.Ground)
        {
            WalkableRect? under = city.WalkableAt(patch.TopCentre);
            // Null means this test sets no rule for the surface, and such patches are skipped
            // before the walkable rectangle is looked at.
            int? expected = patch.Surface switch
            {
                GroundSurface.Road or GroundSurface.Junction => CityLayout.RoadArea,
                GroundSurface.Crossing => CityLayout.WalkableArea,
                _ => null,
            };
            if (expected is null) continue;
            Assert.NotNull(under);
            Assert.Equal(expected, under.Area);
            // The rectangles must be equal, so a walkable piece that only overlaps the patch or
            // spills past it fails.
            Assert.Equal(patch.Area, under.Rect);
        }
        // Both ends of every stretch have a crossing.
        Assert.Equal(2 * city.Ground.Count(g => g.Surface == GroundSurface.Road), city.Ground.Count(g => g.Surface == GroundSurface.Crossing));
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void A_stretch_node_sits_between_its_previous_and_next_on_one_road(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        // Junction nodes are left out because they may have up to four neighbours and need not lie
        // on a straight line.
        foreach (RoadNode node in city.RoadNodes.Where(n => !n.IsJunction))
        {
            Assert.Equal(2, node.Neighbours.Length);
            Assert.Contains(node.Previous, node.Neighbours);
            Assert.Contains(node.Next, node.Neighbours);
            // Roads run along one axis, so the sum of X and Z carries the sign of the direction.
            // On a road along X, offsets of (-12, 0, 0) and (12, 0, 0) give -12 and 12.
            Vector3 back = city.RoadNodes[node.Previous].Position - node.Position;
            Vector3 ahead = city.RoadNodes[node.Next].Position - node.Position;
            // Previous lies towards −X or −Z, next the other way, on the same straight line.
            Assert.True(back.X + back.Z < 0f && ahead.X + ahead.Z > 0f, $"{node.Name} is ordered backwards");
            // The dot product of two unit vectors is -1 only when they point in opposite
            // directions, so a bend at the node fails.
            Assert.Equal(-1f, Vector3.Dot(Vector3.Normalize(back), Vector3.Normalize(ahead)), 3);
        }
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Junctions_link_every_road_that_meets_there(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        // Roads run on both outer sides of the blocks as well as between them, hence one more line
        // than blocks each way: 5 by 4 blocks would give 6 times 5, or 30 junctions.
        Assert.Equal((CityLayout.BlockColumns + 1) * (CityLayout.BlockRows + 1), city.Junctions.Length);
        foreach (RoadJunction junction in city.Junctions)
        {
            // The junction names its node and the node names its junction; both links must agree.
            RoadNode node = city.RoadNodes[junction.Node];
            Assert.Equal(junction.Index, node.Junction);
            Assert.Equal(junction.Arms, node.Neighbours.Length);
            Assert.InRange(junction.Arms, 2, 4);
            // A car put down on any node has a way to come from and one to go to.
            Assert.Contains(node.Previous, node.Neighbours);
            Assert.Contains(node.Next, node.Neighbours);
            // Being different, the two give a car a way out that isn't the way it came in.
            Assert.NotEqual(node.Previous, node.Next);
        }
        Assert.Contains(city.Junctions, j => j.Arms == 4);
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void Traffic_lights_stand_beside_the_road_facing_the_cars_they_stop(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        Assert.NotEmpty(city.TrafficLights);
        foreach (RoadJunction junction in city.Junctions)
        {
            TrafficLightSpot[] posts = [.. city.TrafficLights.Where(l => l.Junction == junction.Index)];
            // One post per road coming in, none at a plain corner of the ring road.
            Assert.Equal(junction.HasTrafficLights ? junction.Arms : 0, posts.Length);
            foreach (TrafficLightSpot post in posts)
            {
                WalkableRect? under = city.WalkableAt(post.Position);
                Assert.NotNull(under);
                Assert.Equal(CityLayout.WalkableArea, under.Area);
                // The distance is taken on the ground plane, so the post's height doesn't count.
                // The lower bound is the distance from the junction's centre to the road's edge.
                Assert.InRange(Vector2.Distance(new(post.Position.X, post.Position.Z), new(junction.Centre.X, junction.Centre.Z)), CityLayout.RoadWidth * 0.5f, CityLayout.RoadWidth * 1.5f);
                // Facing back down the road it guards: along X for phase 0, along Z for phase 1.
                var facing = new Vector3(MathF.Sin(post.Yaw * MathF.PI / 180f), 0f, MathF.Cos(post.Yaw * MathF.PI / 180f));
                // Yaw is in degrees about the vertical, with 0 facing +Z. A yaw of 90 gives (1, 0,
                // 0), which fits phase 0, and the absolute value accepts either direction along
                // the axis.
                Assert.Equal(1f, MathF.Abs(post.Phase == 0 ? facing.X : facing.Z), 3);
                // A car coming towards the post keeps right: the post is on its right-hand side.
                Vector3 travel = -facing;
                // Turns the direction of travel a quarter turn to the right: travelling along +Z,
                // (0, 0, 1), gives (1, 0, 0), which is +X.
                var right = new Vector3(travel.Z, 0f, -travel.X);
                Assert.True(Vector3.Dot(post.Position - junction.Centre, right) > 0f, $"{post.Name} stands left of its lane");
            }
        }
    }

    [Theory]
    [MemberData(nameof(CitySeeds.All), MemberType = typeof(CitySeeds))]
    public void The_nearest_node_to_a_point_is_the_one_closest_to_it(int seed)
    {
        CityLayout city = CitySeeds.Layout(seed);
        foreach (RoadNode node in city.RoadNodes.Where((_, i) => i % 9 == 0))
        {
            // The small offset makes the search work from a point that is not a node's exact
            // position, while the node it started from must still win.
            Assert.Same(node, city.NearestRoadNode(node.Position + new Vector3(1.5f, 3f, -1.5f)));
        }
        // From any sidewalk spot, the nearest node is on the road beside it.
        foreach (CitySpot spot in city.SpotsOf(SpotKind.PolicePatrol))
        {
            RoadNode near = city.NearestRoadNode(spot.Position);
            float distance = Vector2.Distance(new(near.Position.X, near.Position.Z), new(spot.Position.X, spot.Position.Z));
            // The bound adds the worst case along the road, midway between two nodes, to the worst
            // across it, from the centre line to the sidewalk's far edge. The sum exceeds the true
            // diagonal: 10 along and 8 across allow 18, where the distance is about 12.8.
            Assert.True(distance <= CityLayout.MaxNodeSpacing * 0.5f + CityLayout.RoadWidth * 0.5f + CityLayout.SidewalkWidth, $"{spot.Name} is {distance:0.0} from its nearest node");
            // Checks the answer against every node with heights flattened, as in the distance
            // above. The 1e-2 absorbs rounding in the squared values, including the comparison of
            // the nearest node with itself.
            Assert.All(city.RoadNodes, n => Assert.True(Vector3.DistanceSquared(n.Position with { Y = 0f }, spot.Position with { Y = 0f }) >= distance * distance - 1e-2f));
        }
    }

    private static void AssertOnRoad(CityLayout city, Vector3 point)
    {
        // A point off all the ground gives null, which the pattern below rejects just like a wrong
        // surface. Crossings are accepted because lanes run over them.
        GroundPatch? under = city.Ground.FirstOrDefault(g => g.Area.Contains(point));
        Assert.True(under is { Surface: GroundSurface.Road or GroundSurface.Junction or GroundSurface.Crossing }, $"{point} is not on a road");
    }
}
