using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content;

/// <summary>
/// Lays the city out in one pass from a seed: zones, roads and nodes, ground, buildings, park,
/// yards, props, then the named spots, each spot checked against everything placed before it.
/// All randomness comes from one seeded source, drawn in a fixed order, so a seed repeats exactly.
/// </summary>
internal sealed class CityGenerator
{
    private const int Lines = CityLayout.BlockColumns + 1;
    private const int SegmentNodes = 3;
    private const float LightInset = 1f;
    private const float LampInset = 0.6f;
    private const float PathWidth = 3f;
    private const float WaterSurface = -1.5f;
    private const float WaterBed = -6f;

    private static readonly (int Column, int Row) DowntownCentre = (3, 3);
    private static readonly (int Column, int Row) ParkBlock = (4, 4);
    private static readonly (int Column, int Row) TankLot = (6, 0);
    private static readonly (int Column, int Row) HelicopterLot = (0, 5);
    private static readonly (int Column, int Row) PlayerBlock = (3, 1);

    private static readonly Color[][] Palettes =
    [
        [new(0.55f, 0.62f, 0.68f), new(0.36f, 0.42f, 0.5f), new(0.7f, 0.72f, 0.74f), new(0.28f, 0.33f, 0.4f)],
        [new(0.66f, 0.64f, 0.6f), new(0.52f, 0.54f, 0.56f), new(0.74f, 0.7f, 0.62f), new(0.45f, 0.47f, 0.5f)],
        [new(0.62f, 0.34f, 0.27f), new(0.78f, 0.68f, 0.52f), new(0.56f, 0.44f, 0.36f), new(0.7f, 0.58f, 0.46f)],
        [new(0.86f, 0.74f, 0.56f), new(0.55f, 0.7f, 0.72f), new(0.82f, 0.58f, 0.5f), new(0.72f, 0.78f, 0.6f)],
        [new(0.52f, 0.36f, 0.28f), new(0.46f, 0.5f, 0.48f), new(0.6f, 0.56f, 0.42f), new(0.38f, 0.44f, 0.52f)],
    ];

    private static readonly Compass[] AllSides = [Compass.North, Compass.East, Compass.South, Compass.West];

    private readonly int seed;
    private readonly CityRandom random;
    private readonly List<CityBlock> blocks = [];
    private readonly List<CityBuilding> buildings = [];
    private readonly List<NodeDraft> nodes = [];
    private readonly List<RoadJunction> junctions = [];
    private readonly List<TrafficLightSpot> lights = [];
    private readonly List<GroundPatch> ground = [];
    private readonly List<WalkableRect> walkable = [];
    private readonly List<ObstacleBox> obstacles = [];
    private readonly List<CityTree> trees = [];
    private readonly List<StreetProp> props = [];
    private readonly List<CitySpot> spots = [];
    private readonly List<AreaRect> yards = [];
    private readonly Dictionary<SpotKind, int> spotCounts = [];
    private readonly AreaRect bounds;
    private readonly WaterArea water;

    public CityGenerator(int seed)
    {
        this.seed = seed;
        random = new CityRandom(seed);
        float half = CityLayout.GridHalfExtent;
        float outer = half + CityLayout.OutskirtsWidth;
        float quayEdge = half + CityLayout.QuayDepth;
        bounds = new AreaRect(-outer, -outer, outer, quayEdge + CityLayout.HarbourDepth);
        water = new WaterArea(new AreaRect(-outer, quayEdge, outer, bounds.MaxZ), WaterSurface, WaterBed, CityLayout.CurbHeight);
    }

    public CityLayout Build()
    {
        LayBlocks();
        LayRoads();
        LayEdges();
        foreach (CityBlock block in blocks) FillBlock(block);
        LayLamps();
        PlaceSpots();
        return new CityLayout(
            seed,
            bounds,
            [.. blocks],
            [.. buildings],
            [.. nodes.Select(n => n.ToNode())],
            [.. junctions],
            [.. lights],
            [.. ground],
            [.. walkable],
            [.. obstacles],
            [.. trees],
            [.. props],
            [.. spots],
            water);
    }

    private static BlockZone ZoneOf(int column, int row)
    {
        if ((column, row) == ParkBlock) return BlockZone.Park;
        if ((column, row) == TankLot || (column, row) == HelicopterLot) return BlockZone.Lot;
        if (column <= 1 && row <= 1) return BlockZone.Industrial;
        if (row == CityLayout.BlockRows - 1) return BlockZone.Waterfront;
        int ring = Math.Max(Math.Abs(column - DowntownCentre.Column), Math.Abs(row - DowntownCentre.Row));
        return ring switch
        {
            <= 1 => BlockZone.Downtown,
            2 => BlockZone.Midtown,
            _ => BlockZone.Outer,
        };
    }

    private void LayBlocks()
    {
        for (int row = 0; row < CityLayout.BlockRows; row++)
        {
            for (int column = 0; column < CityLayout.BlockColumns; column++)
            {
                float minX = CityLayout.RoadLine(column) + CityLayout.RoadWidth * 0.5f;
                float minZ = CityLayout.RoadLine(row) + CityLayout.RoadWidth * 0.5f;
                var area = new AreaRect(minX, minZ, minX + CityLayout.BlockSize, minZ + CityLayout.BlockSize);
                var block = new CityBlock(blocks.Count, column, row, ZoneOf(column, row), area);
                blocks.Add(block);
                walkable.Add(Walk(area, CityLayout.CurbHeight, CityLayout.WalkableArea));
                AddSidewalkRing(block);
            }
        }
    }

    private void AddSidewalkRing(CityBlock block)
    {
        AreaRect a = block.Area;
        float w = CityLayout.SidewalkWidth;
        float h = CityLayout.CurbHeight;
        ground.Add(new GroundPatch(new AreaRect(a.MinX, a.MinZ, a.MaxX, a.MinZ + w), h, GroundSurface.Sidewalk));
        ground.Add(new GroundPatch(new AreaRect(a.MinX, a.MaxZ - w, a.MaxX, a.MaxZ), h, GroundSurface.Sidewalk));
        ground.Add(new GroundPatch(new AreaRect(a.MinX, a.MinZ + w, a.MinX + w, a.MaxZ - w), h, GroundSurface.Sidewalk));
        ground.Add(new GroundPatch(new AreaRect(a.MaxX - w, a.MinZ + w, a.MaxX, a.MaxZ - w), h, GroundSurface.Sidewalk));
    }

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

    /// <summary>Bare ground round three sides, the quay along the harbour, and walls at the world's edge.</summary>
    private void LayEdges()
    {
        float half = CityLayout.GridHalfExtent;
        float quayEdge = water.QuayEdgeZ;
        AreaRect[] outskirts =
        [
            new(bounds.MinX, bounds.MinZ, -half, half),
            new(half, bounds.MinZ, bounds.MaxX, half),
            new(-half, bounds.MinZ, half, -half),
        ];
        foreach (AreaRect rect in outskirts)
        {
            ground.Add(new GroundPatch(rect, 0f, GroundSurface.Dirt));
            walkable.Add(Walk(rect, 0f, CityLayout.WalkableArea));
        }
        var quay = new AreaRect(bounds.MinX, half, bounds.MaxX, quayEdge);
        ground.Add(new GroundPatch(quay, CityLayout.CurbHeight, GroundSurface.Quay));
        walkable.Add(Walk(quay, CityLayout.CurbHeight, CityLayout.WalkableArea));

        for (float x = bounds.MinX + 6f; x < bounds.MaxX - 3f; x += 12f)
            props.Add(new StreetProp(PropKind.Bollard, new Vector3(x, CityLayout.CurbHeight, quayEdge - 0.5f), 0f));

        float top = CityLayout.WallHeight;
        float bottom = WaterBed;
        float height = top - bottom;
        float midY = (top + bottom) * 0.5f;
        float depth = bounds.Depth + 2f;
        float width = bounds.Width + 2f;
        obstacles.Add(new ObstacleBox(ObstacleKind.Wall, new Vector3(bounds.MinX - 0.5f, midY, bounds.Centre.Y), new Vector3(1f, height, depth)));
        obstacles.Add(new ObstacleBox(ObstacleKind.Wall, new Vector3(bounds.MaxX + 0.5f, midY, bounds.Centre.Y), new Vector3(1f, height, depth)));
        obstacles.Add(new ObstacleBox(ObstacleKind.Wall, new Vector3(bounds.Centre.X, midY, bounds.MinZ - 0.5f), new Vector3(width, height, 1f)));
        obstacles.Add(new ObstacleBox(ObstacleKind.Wall, new Vector3(bounds.Centre.X, midY, bounds.MaxZ + 0.5f), new Vector3(width, height, 1f)));
    }

    private void FillBlock(CityBlock block)
    {
        switch (block.Zone)
        {
            case BlockZone.Park:
                FillPark(block);
                break;
            case BlockZone.Industrial:
                FillIndustrial(block);
                break;
            case BlockZone.Lot:
                ground.Add(new GroundPatch(block.Interior, CityLayout.CurbHeight, GroundSurface.Dirt));
                yards.Add(block.Interior);
                break;
            default:
                ground.Add(new GroundPatch(block.Interior, CityLayout.CurbHeight, GroundSurface.Plaza));
                FillWithBuildings(block);
                break;
        }
    }

    /// <summary>Cuts the block's interior into a grid of lots and stands a building on most of them.</summary>
    private void FillWithBuildings(CityBlock block)
    {
        (int minCells, int maxCells, float minInset, float maxInset, float emptyChance) = block.Zone switch
        {
            BlockZone.Downtown => (1, 2, 2.5f, 6f, 0f),
            BlockZone.Midtown => (2, 3, 0.6f, 2.2f, 0.08f),
            BlockZone.Waterfront => (2, 3, 0.8f, 2.5f, 0.12f),
            _ => (2, 3, 0.6f, 2.5f, 0.1f),
        };
        int columns = random.Next(minCells, maxCells + 1);
        int rows = random.Next(minCells, maxCells + 1);
        // A lot in the middle of a 3 by 3 grid would have no street to face.
        if (columns == 3 && rows == 3) rows = 2;
        AreaRect interior = block.Interior;
        float[] xs = Splits(interior.MinX, interior.MaxX, columns);
        float[] zs = Splits(interior.MinZ, interior.MaxZ, rows);
        int built = 0;
        int cells = columns * rows;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < columns; c++)
            {
                bool lastChance = built == 0 && r == rows - 1 && c == columns - 1;
                bool empty = random.NextSingle() < emptyChance;
                if (empty && cells > 1 && !lastChance) continue;
                var cell = new AreaRect(xs[c], zs[r], xs[c + 1], zs[r + 1]);
                AreaRect footprint = cell.Inset(Between(minInset, maxInset), Between(minInset, maxInset), Between(minInset, maxInset), Between(minInset, maxInset));
                if (footprint.Width < 6f || footprint.Depth < 6f) continue;
                var sides = new List<Compass>(4);
                if (r == rows - 1) sides.Add(Compass.North);
                if (c == columns - 1) sides.Add(Compass.East);
                if (r == 0) sides.Add(Compass.South);
                if (c == 0) sides.Add(Compass.West);
                AddBuilding(block, footprint, sides[random.Next(sides.Count)]);
                built++;
            }
        }
    }

    private float[] Splits(float min, float max, int count)
    {
        var weights = new float[count];
        float total = 0f;
        for (int i = 0; i < count; i++)
        {
            weights[i] = Between(0.75f, 1.25f);
            total += weights[i];
        }
        var edges = new float[count + 1];
        edges[0] = min;
        for (int i = 0; i < count; i++) edges[i + 1] = edges[i] + (max - min) * weights[i] / total;
        edges[count] = max;
        return edges;
    }

    private void AddBuilding(CityBlock block, AreaRect footprint, Compass front)
    {
        int ring = Math.Max(Math.Abs(block.Column - DowntownCentre.Column), Math.Abs(block.Row - DowntownCentre.Row));
        (BuildingStyle style, float height) = block.Zone switch
        {
            BlockZone.Downtown => (Chance(0.7f) ? BuildingStyle.Tower : BuildingStyle.Office, Between(32f, 62f) + (ring == 0 ? 16f : 0f)),
            BlockZone.Midtown => (Chance(0.5f) ? BuildingStyle.Office : BuildingStyle.Apartment, Between(14f, 30f)),
            BlockZone.Waterfront => (Chance(0.5f) ? BuildingStyle.Shop : BuildingStyle.Warehouse, Between(6f, 12f)),
            BlockZone.Industrial => (BuildingStyle.Warehouse, Between(7f, 11f)),
            _ => (Chance(0.6f) ? BuildingStyle.Apartment : BuildingStyle.Shop, Between(8f, 18f)),
        };
        float floorHeight = style.FloorHeight();
        Color wall = Vary(PickColour(style), 0.06f);
        Color roof = Vary(style is BuildingStyle.Warehouse ? new Color(0.38f, 0.4f, 0.42f) : new Color(0.3f, 0.3f, 0.32f), 0.04f);
        Color window = style switch
        {
            BuildingStyle.Tower => Vary(new Color(0.45f, 0.62f, 0.78f), 0.08f),
            BuildingStyle.Warehouse => new Color(0.55f, 0.6f, 0.62f),
            _ => Vary(new Color(0.25f, 0.3f, 0.38f), 0.05f),
        };
        var baseCentre = new Vector3(footprint.Centre.X, CityLayout.CurbHeight, footprint.Centre.Y);
        var size = new Vector3(footprint.Width, MathF.Round(height * 2f) * 0.5f, footprint.Depth);
        var building = new CityBuilding(buildings.Count, block.Index, style, baseCentre, size, front, wall, roof, window, floorHeight);
        buildings.Add(building);
        obstacles.Add(new ObstacleBox(ObstacleKind.Building, building.Centre, size));
    }

    private Color PickColour(BuildingStyle style)
    {
        Color[] palette = Palettes[(int)style];
        return palette[random.Next(palette.Length)];
    }

    /// <summary>Warehouses along one side, a bare yard with containers along the other.</summary>
    private void FillIndustrial(CityBlock block)
    {
        AreaRect interior = block.Interior;
        bool warehousesWest = Chance(0.5f);
        float split = interior.MinX + interior.Width * (warehousesWest ? Between(0.45f, 0.52f) : Between(0.48f, 0.55f));
        AreaRect built = warehousesWest ? new AreaRect(interior.MinX, interior.MinZ, split, interior.MaxZ) : new AreaRect(split, interior.MinZ, interior.MaxX, interior.MaxZ);
        AreaRect yard = warehousesWest ? new AreaRect(split, interior.MinZ, interior.MaxX, interior.MaxZ) : new AreaRect(interior.MinX, interior.MinZ, split, interior.MaxZ);
        ground.Add(new GroundPatch(built, CityLayout.CurbHeight, GroundSurface.Concrete));
        ground.Add(new GroundPatch(yard, CityLayout.CurbHeight, GroundSurface.Dirt));
        yards.Add(yard);

        Compass towardsYard = warehousesWest ? Compass.East : Compass.West;
        if (Chance(0.5f))
        {
            AddBuilding(block, built.Inset(1.5f), towardsYard);
        }
        else
        {
            float middle = built.Centre.Y;
            AddBuilding(block, new AreaRect(built.MinX, built.MinZ, built.MaxX, middle).Inset(1.5f), towardsYard);
            AddBuilding(block, new AreaRect(built.MinX, middle, built.MaxX, built.MaxZ).Inset(1.5f), towardsYard);
        }

        // Containers stand in a row along the yard's far side, leaving its middle open.
        const int slots = 5;
        float slotDepth = yard.Depth / slots;
        float x = warehousesWest ? yard.MaxX - 2f : yard.MinX + 2f;
        for (int s = 0; s < slots; s++)
        {
            if (!Chance(0.7f)) continue;
            float height = Chance(0.3f) ? 5.2f : 2.6f;
            var centre = new Vector3(x, CityLayout.CurbHeight + height * 0.5f, yard.MinZ + slotDepth * (s + 0.5f));
            obstacles.Add(new ObstacleBox(ObstacleKind.Container, centre, new Vector3(2.5f, height, 6f)));
        }
    }

    /// <summary>Grass cut into four by two crossing paths, trees on the grass and benches by the paths.</summary>
    private void FillPark(CityBlock block)
    {
        AreaRect a = block.Interior;
        float h = CityLayout.CurbHeight;
        Vector2 c = a.Centre;
        float p = PathWidth * 0.5f;
        ground.Add(new GroundPatch(new AreaRect(c.X - p, a.MinZ, c.X + p, a.MaxZ), h, GroundSurface.Path));
        ground.Add(new GroundPatch(new AreaRect(a.MinX, c.Y - p, c.X - p, c.Y + p), h, GroundSurface.Path));
        ground.Add(new GroundPatch(new AreaRect(c.X + p, c.Y - p, a.MaxX, c.Y + p), h, GroundSurface.Path));
        AreaRect[] lawns =
        [
            new(a.MinX, a.MinZ, c.X - p, c.Y - p),
            new(c.X + p, a.MinZ, a.MaxX, c.Y - p),
            new(a.MinX, c.Y + p, c.X - p, a.MaxZ),
            new(c.X + p, c.Y + p, a.MaxX, a.MaxZ),
        ];
        foreach (AreaRect lawn in lawns)
        {
            ground.Add(new GroundPatch(lawn, h, GroundSurface.Grass));
            int count = random.Next(3, 7);
            var placed = new List<Vector2>();
            for (int attempt = 0; attempt < 40 && placed.Count < count; attempt++)
            {
                Vector2 spot = lawn.Inset(2.5f).PointAt(random.NextSingle(), random.NextSingle());
                if (placed.Exists(q => Vector2.Distance(q, spot) < 5f)) continue;
                placed.Add(spot);
                float height = Between(5f, 9f);
                var tree = new CityTree(new Vector3(spot.X, h, spot.Y), height, Between(1.8f, 3f));
                trees.Add(tree);
                obstacles.Add(new ObstacleBox(ObstacleKind.Tree, new Vector3(spot.X, h + height * 0.25f, spot.Y), new Vector3(CityTree.TrunkWidth, height * 0.5f, CityTree.TrunkWidth)));
            }
        }
        float benchOffset = p + 0.8f;
        props.Add(new StreetProp(PropKind.Bench, new Vector3(c.X - benchOffset, h, c.Y + 8f), Compass.East.Yaw()));
        props.Add(new StreetProp(PropKind.Bench, new Vector3(c.X + benchOffset, h, c.Y - 8f), Compass.West.Yaw()));
        props.Add(new StreetProp(PropKind.Bench, new Vector3(c.X + 8f, h, c.Y + benchOffset), Compass.South.Yaw()));
        props.Add(new StreetProp(PropKind.Bench, new Vector3(c.X - 8f, h, c.Y - benchOffset), Compass.North.Yaw()));
    }

    /// <summary>Two lamps on each side of every block, near the curb, and a hydrant on built-up blocks.</summary>
    private void LayLamps()
    {
        foreach (CityBlock block in blocks)
        {
            foreach (Compass side in AllSides)
            {
                foreach (float t in (ReadOnlySpan<float>)[0.15f, 0.85f])
                {
                    Vector3 position = SidePoint(block, side, t, LampInset);
                    props.Add(new StreetProp(PropKind.StreetLamp, position, side.Yaw()));
                }
            }
            if (block.Zone is BlockZone.Downtown or BlockZone.Midtown or BlockZone.Outer or BlockZone.Waterfront)
            {
                Compass side = AllSides[random.Next(4)];
                props.Add(new StreetProp(PropKind.Hydrant, SidePoint(block, side, 0.4f, LampInset), side.Yaw()));
            }
        }
    }

    /// <summary>A point on a block's sidewalk along one side, <paramref name="t"/> of the way along it, <paramref name="inset"/> in from the curb.</summary>
    private static Vector3 SidePoint(CityBlock block, Compass side, float t, float inset)
    {
        AreaRect a = block.Area;
        float along = side is Compass.North or Compass.South ? a.MinX + a.Width * t : a.MinZ + a.Depth * t;
        (float x, float z) = side switch
        {
            Compass.North => (along, a.MaxZ - inset),
            Compass.South => (along, a.MinZ + inset),
            Compass.East => (a.MaxX - inset, along),
            _ => (a.MinX + inset, along),
        };
        return new Vector3(x, CityLayout.CurbHeight, z);
    }

    private void PlaceSpots()
    {
        CityBlock playerBlock = blocks[PlayerBlock.Row * CityLayout.BlockColumns + PlayerBlock.Column];
        Require(TryAdd(SpotKind.PlayerSpawn, "PlayerSpawn", SidePoint(playerBlock, Compass.North, 0.5f, CityLayout.SidewalkWidth * 0.5f), 0f, 1.5f), "the player");

        AreaRect tankLot = blocks[TankLot.Row * CityLayout.BlockColumns + TankLot.Column].Interior;
        AreaRect heliLot = blocks[HelicopterLot.Row * CityLayout.BlockColumns + HelicopterLot.Column].Interior;
        Require(TryAdd(SpotKind.TankSpawn, "TankSpawn", Ground(tankLot.PointAt(0.3f, 0.5f)), 0f, 5f), "the tank");
        Require(TryAdd(SpotKind.HelicopterSpawn, "HelicopterSpawn", Ground(heliLot.PointAt(0.3f, 0.5f)), 90f, 8f), "the helicopter");

        // Scripted missions want room: yards, lots, the park and the quay.
        const float siteRadius = 7f;
        float quayZ = (CityLayout.GridHalfExtent + water.QuayEdgeZ) * 0.5f;
        var siteRegions = new List<AreaRect>(yards)
        {
            blocks[ParkBlock.Row * CityLayout.BlockColumns + ParkBlock.Column].Interior,
        };
        foreach (AreaRect region in siteRegions)
        {
            if (FindClear(region, siteRadius) is { } point) AddNumbered(SpotKind.MissionSite, point, 0f, siteRadius);
        }
        foreach (float x in (ReadOnlySpan<float>)[-120f, 120f])
            AddNumbered(SpotKind.MissionSite, new Vector3(x, CityLayout.CurbHeight, quayZ), 0f, siteRadius);

        float curbSide = CityLayout.GridHalfExtent + 3.5f;
        foreach (float x in (ReadOnlySpan<float>)[-170f, -60f, 60f, 170f])
            AddNumbered(SpotKind.ParkedCar, new Vector3(x, CityLayout.CurbHeight, curbSide), Compass.East.Yaw(), 3f);
        foreach (float x in (ReadOnlySpan<float>)[-20f, 20f])
            AddNumbered(SpotKind.ParkedBike, new Vector3(x, CityLayout.CurbHeight, curbSide), Compass.West.Yaw(), 1.5f);
        foreach (AreaRect yard in yards)
        {
            if (FindClear(yard, 3f) is { } point) AddNumbered(SpotKind.ParkedCar, point, Compass.North.Yaw(), 3f);
            if (FindClear(yard, 1.5f) is { } bike) AddNumbered(SpotKind.ParkedBike, bike, Compass.South.Yaw(), 1.5f);
        }

        PlaceAtFronts(SpotKind.WeaponStore, 4, 70f, b => b.Style is BuildingStyle.Shop or BuildingStyle.Apartment or BuildingStyle.Office);
        PlaceAtFronts(SpotKind.Door, 6, 40f, b => b.Style is not BuildingStyle.Tower);

        List<Vector3> sidewalks = SidewalkCandidates();
        var kinds = Enum.GetValues<MissionPointKind>();
        const int perKind = 3;
        var missionPoints = new List<Vector3>();
        int missionCount = 0;
        foreach (Vector3 candidate in Shuffled(sidewalks))
        {
            if (missionCount == kinds.Length * perKind) break;
            if (missionPoints.Exists(q => Vector3.Distance(q, candidate) < 45f)) continue;
            MissionPointKind kind = kinds[missionCount % kinds.Length];
            int number = missionCount / kinds.Length + 1;
            if (!TryAdd(SpotKind.MissionPoint, $"MissionPoint_{kind}_{number}", candidate, 0f, 2f, (int)kind)) continue;
            missionPoints.Add(candidate);
            missionCount++;
        }
        Require(missionCount == kinds.Length * perKind, "every mission point");

        PlaceSpread(SpotKind.PolicePatrol, 12, 45f, 1f, Shuffled(sidewalks));
        var giftGround = new List<Vector3>(sidewalks);
        foreach (AreaRect yard in yards)
        {
            if (FindClear(yard, 1f) is { } point) giftGround.Add(point);
        }
        PlaceSpread(SpotKind.Gift, 8, 35f, 1f, Shuffled(giftGround));
    }

    private void PlaceSpread(SpotKind kind, int count, float spacing, float radius, List<Vector3> candidates)
    {
        var placed = new List<Vector3>();
        foreach (Vector3 candidate in candidates)
        {
            if (placed.Count == count) break;
            if (placed.Exists(q => Vector3.Distance(q, candidate) < spacing)) continue;
            if (AddNumbered(kind, candidate, random.Next(4) * 90f, radius)) placed.Add(candidate);
        }
        Require(placed.Count == count, $"{count} spots of kind {kind}");
    }

    /// <summary>Spots before buildings' fronts (a door on the wall, a store a few steps out), one building per block.</summary>
    private void PlaceAtFronts(SpotKind kind, int count, float spacing, Func<CityBuilding, bool> suits)
    {
        bool door = kind == SpotKind.Door;
        float radius = door ? 0.25f : 1.5f;
        float outward = door ? 0.3f : 2.2f;
        var usedBlocks = new HashSet<int>(spots.Where(s => s.Kind is SpotKind.Door or SpotKind.WeaponStore).Select(s => buildings[s.Variant].Block));
        var placed = new List<Vector3>();
        foreach (CityBuilding building in Shuffled(buildings))
        {
            if (placed.Count == count) break;
            if (!suits(building) || usedBlocks.Contains(building.Block)) continue;
            Vector3 position = building.FrontPoint + building.Front.Direction() * outward;
            if (placed.Exists(q => Vector3.Distance(q, position) < spacing)) continue;
            float yaw = door ? building.Front.Yaw() : building.Front.Opposite().Yaw();
            if (!AddNumbered(kind, position, yaw, radius, building.Index)) continue;
            placed.Add(position);
            usedBlocks.Add(building.Block);
        }
        Require(placed.Count == count, $"{count} spots of kind {kind}");
    }

    /// <summary>Points in the middle of every block's sidewalk, three along each side.</summary>
    private List<Vector3> SidewalkCandidates()
    {
        var list = new List<Vector3>();
        foreach (CityBlock block in blocks)
        {
            foreach (Compass side in AllSides)
            {
                foreach (float t in (ReadOnlySpan<float>)[0.3f, 0.5f, 0.7f])
                    list.Add(SidePoint(block, side, t, CityLayout.SidewalkWidth * 0.5f));
            }
        }
        return list;
    }

    /// <summary>A point of the region with <paramref name="radius"/> of clear ground round it, tried in a seeded order over a grid.</summary>
    private Vector3? FindClear(AreaRect region, float radius)
    {
        AreaRect inner = region.Inset(MathF.Min(radius, MathF.Min(region.Width, region.Depth) * 0.5f - 0.01f));
        const int steps = 8;
        var points = new List<Vector3>();
        for (int i = 0; i <= steps; i++)
        {
            for (int j = 0; j <= steps; j++) points.Add(Ground(inner.PointAt(i / (float)steps, j / (float)steps)));
        }
        foreach (Vector3 point in Shuffled(points))
        {
            if (IsClear(point, radius)) return point;
        }
        return null;
    }

    private bool AddNumbered(SpotKind kind, Vector3 position, float yaw, float radius, int variant = 0)
    {
        spotCounts.TryGetValue(kind, out int n);
        if (!TryAdd(kind, $"{kind}_{n + 1}", position, yaw, radius, variant)) return false;
        spotCounts[kind] = n + 1;
        return true;
    }

    private bool TryAdd(SpotKind kind, string name, Vector3 position, float yaw, float radius, int variant = 0)
    {
        position.Y = HeightAt(position);
        if (!IsClear(position, radius)) return false;
        spots.Add(new CitySpot(name, kind, position, yaw, radius, variant));
        return true;
    }

    /// <summary>On walkable ground, off the water, clear of every obstacle and every spot by the radii of both.</summary>
    private bool IsClear(Vector3 point, float radius)
    {
        if (!OnLand(point)) return false;
        for (int k = 0; k < 8; k++)
        {
            float angle = k * MathF.PI / 4f;
            if (!OnLand(point + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius * 0.9f)) return false;
        }
        foreach (ObstacleBox box in obstacles)
        {
            if (box.Footprint.DistanceSquaredTo(point.X, point.Z) < radius * radius || box.Footprint.ContainsStrictly(point.X, point.Z)) return false;
        }
        foreach (CitySpot spot in spots)
        {
            float gap = radius + spot.Radius;
            if (Vector2.DistanceSquared(new Vector2(spot.Position.X, spot.Position.Z), new Vector2(point.X, point.Z)) < gap * gap) return false;
        }
        return true;
    }

    private bool OnLand(Vector3 point)
    {
        if (water.Area.ContainsStrictly(point.X, point.Z)) return false;
        foreach (WalkableRect rect in walkable)
        {
            if (rect.Rect.Contains(point)) return true;
        }
        return false;
    }

    private float HeightAt(Vector3 point)
    {
        foreach (GroundPatch patch in ground)
        {
            if (patch.Area.Contains(point)) return patch.Height;
        }
        return 0f;
    }

    private Vector3 Ground(Vector2 point)
    {
        var p = new Vector3(point.X, 0f, point.Y);
        p.Y = HeightAt(p);
        return p;
    }

    private void Require(bool placed, string what)
    {
        if (!placed) throw new InvalidOperationException($"The city of seed {seed} has no room for {what}.");
    }

    private List<T> Shuffled<T>(IReadOnlyList<T> items)
    {
        var list = new List<T>(items);
        for (int i = list.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    private static WalkableRect Walk(AreaRect rect, float height, int area) =>
        new(new Vector3(rect.Centre.X, height, rect.Centre.Y), rect.Size, area);

    private float Between(float min, float max) => min + (max - min) * random.NextSingle();

    private bool Chance(float probability) => random.NextSingle() < probability;

    private Color Vary(Color colour, float amount)
    {
        float k = 1f + Between(-amount, amount) * 2f;
        return new Color(Math.Clamp(colour.R * k, 0f, 1f), Math.Clamp(colour.G * k, 0f, 1f), Math.Clamp(colour.B * k, 0f, 1f));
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
