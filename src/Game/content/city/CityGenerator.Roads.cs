using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

// The road grid: junctions, the stretches between them with their nodes, and the traffic lights.
internal sealed partial class CityGenerator
{
    private void LayRoads()
    {
        float half = CityLayout.RoadWidth * 0.5f;
        for (int j = 0; j < Lines; j++)
        {
            for (int i = 0; i < Lines; i++)
            {
                var centre = new Vector3(CityLayout.RoadLine(i), 0f, CityLayout.RoadLine(j));
                int arms = (i > 0 ? 1 : 0) + (i < Lines - 1 ? 1 : 0) + (j > 0 ? 1 : 0) + (j < Lines - 1 ? 1 : 0);
                var area = new AreaRect(centre.X - half, centre.Z - half, centre.X + half, centre.Z + half);
                int node = AddNode(centre, junctions.Count);
                var junction = new RoadJunction(junctions.Count, node, centre, area, arms);
                junctions.Add(junction);
                ground.Add(new GroundPatch(area, 0f, GroundSurface.Junction));
                walkable.Add(Walk(area, 0f, CityLayout.RoadArea));
                if (junction.HasTrafficLights) AddLights(junction, i, j);
            }
        }

        // Stretches along X on each line of constant Z, then along Z.
        for (int j = 0; j < Lines; j++)
        {
            for (int i = 0; i < Lines - 1; i++) AddStretch(JunctionNode(i, j), JunctionNode(i + 1, j), alongX: true);
        }
        for (int i = 0; i < Lines; i++)
        {
            for (int j = 0; j < Lines - 1; j++) AddStretch(JunctionNode(i, j), JunctionNode(i, j + 1), alongX: false);
        }
        foreach (NodeDraft node in nodes)
        {
            if (node.Junction >= 0) node.ChooseJunctionOrder(nodes);
        }
    }

    private int JunctionNode(int i, int j) => junctions[j * Lines + i].Node;

    private int AddNode(Vector3 position, int junction)
    {
        nodes.Add(new NodeDraft(nodes.Count, position, junction));
        return nodes.Count - 1;
    }

    /// <summary>The road between two junctions, its ground, and the nodes along its middle.</summary>
    private void AddStretch(int from, int to, bool alongX)
    {
        Vector3 a = nodes[from].Position;
        Vector3 b = nodes[to].Position;
        float half = CityLayout.RoadWidth * 0.5f;
        AreaRect area = alongX
            ? new AreaRect(a.X + half, a.Z - half, b.X - half, a.Z + half)
            : new AreaRect(a.X - half, a.Z + half, a.X + half, b.Z - half);
        // A zebra crossing at each end belongs to the pedestrians' area, so people on foot cross there.
        float c = CityLayout.CrossingDepth;
        (AreaRect first, AreaRect middle, AreaRect last) = alongX
            ? (area with { MaxX = area.MinX + c }, area with { MinX = area.MinX + c, MaxX = area.MaxX - c }, area with { MinX = area.MaxX - c })
            : (area with { MaxZ = area.MinZ + c }, area with { MinZ = area.MinZ + c, MaxZ = area.MaxZ - c }, area with { MinZ = area.MaxZ - c });
        foreach (AreaRect crossing in (ReadOnlySpan<AreaRect>)[first, last])
        {
            ground.Add(new GroundPatch(crossing, 0f, GroundSurface.Crossing));
            walkable.Add(Walk(crossing, 0f, CityLayout.WalkableArea));
        }
        ground.Add(new GroundPatch(middle, 0f, GroundSurface.Road));
        walkable.Add(Walk(middle, 0f, CityLayout.RoadArea));

        int previous = from;
        for (int k = 1; k <= SegmentNodes; k++)
        {
            int node = AddNode(Vector3.Lerp(a, b, k / (SegmentNodes + 1f)), -1);
            Link(previous, node);
            previous = node;
        }
        Link(previous, to);
    }

    private void Link(int before, int after)
    {
        nodes[before].Neighbours.Add(after);
        nodes[after].Neighbours.Add(before);
        if (nodes[before].Junction < 0) nodes[before].Next = after;
        if (nodes[after].Junction < 0) nodes[after].Previous = before;
    }

    /// <summary>A post on each corner that faces a road coming in, on the right of the cars it stops.</summary>
    private void AddLights(RoadJunction junction, int i, int j)
    {
        float h = CityLayout.RoadWidth * 0.5f + LightInset;
        Vector3 c = junction.Centre;
        void Light(bool exists, float dx, float dz, Compass facing, int phase)
        {
            if (!exists) return;
            var position = new Vector3(c.X + dx, 0f, c.Z + dz);
            position.Y = HeightAt(position);
            lights.Add(new TrafficLightSpot(lights.Count, junction.Index, position, facing.Yaw(), phase));
        }
        Light(j > 0, h, -h, Compass.South, 1);
        Light(j < Lines - 1, -h, h, Compass.North, 1);
        Light(i > 0, -h, -h, Compass.West, 0);
        Light(i < Lines - 1, h, h, Compass.East, 0);
    }

    /// <summary>A node while the roads are still being linked.</summary>
    private sealed class NodeDraft(int index, Vector3 position, int junction)
    {
        public int Index { get; } = index;

        public Vector3 Position { get; } = position;

        public int Junction { get; } = junction;

        public List<int> Neighbours { get; } = [];

        public int Previous { get; set; } = -1;

        public int Next { get; set; } = -1;

        /// <summary>A junction's own line runs west to east where it can, else south to north.</summary>
        public void ChooseJunctionOrder(List<NodeDraft> all)
        {
            int Towards(float dx, float dz)
            {
                foreach (int n in Neighbours)
                {
                    Vector3 d = all[n].Position - Position;
                    if (MathF.Sign(d.X) == MathF.Sign(dx) && MathF.Sign(d.Z) == MathF.Sign(dz)) return n;
                }
                return -1;
            }
            int west = Towards(-1f, 0f), east = Towards(1f, 0f), south = Towards(0f, -1f), north = Towards(0f, 1f);
            Previous = west >= 0 ? west : south;
            Next = east >= 0 ? east : north;
            // At a corner of the ring road only two of the four exist; take the other one.
            if (Next < 0) Next = Neighbours.First(n => n != Previous);
            if (Previous < 0) Previous = Neighbours.First(n => n != Next);
        }

        public RoadNode ToNode() =>
            new(Index, Position, RoadNodeMode.TwoWay, CityLayout.LaneWidth, Previous, Next, [.. Neighbours], Junction);
    }
}
