/*
 * Holds the state that the steps of city generation share, and the helpers they use. The
 * constructor derives the world's bounds and the harbour from the sizes in CityLayout. Build then
 * runs the steps, which append to common lists and read back what earlier steps left there, and
 * finally copies the lists into a CityLayout. Build does not empty the lists first, so each city
 * needs a new generator.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// Lays the city out in one pass from a seed: zones, roads and nodes, ground, buildings, park,
/// yards, props, then the named spots, each spot checked against everything placed before it.
/// All randomness comes from one seeded source, drawn in a fixed order, so a seed repeats exactly.
/// </summary>
internal sealed partial class CityGenerator
{
    /// <summary>
    /// Seven blocks in a row need eight road lines, one on each outer side. The same number serves
    /// both axes, so the grid must have as many rows as columns.
    /// </summary>
    private const int Lines = CityLayout.BlockColumns + 1;
    /// <summary>
    /// Three nodes cut the 56 between junctions into four parts of 14, within
    /// CityLayout.MaxNodeSpacing of 16; two nodes would leave parts of about 18.7.
    /// </summary>
    private const int SegmentNodes = 3;
    private const float LightInset = 1f;
    private const float LampInset = 0.6f;
    private const float SignFromCorner = 2.2f;
    private const float FenceInset = 0.4f;
    private const int FencePanels = 3;
    private const float FencePanelLength = 2f;
    private const float FenceRunStart = 9f;
    private const float PathWidth = 3f;
    private const float WaterSurface = -1.5f;
    /// <summary>
    /// Also the foot of the boundary walls, so they reach down through the water.
    /// </summary>
    private const float WaterBed = -6f;

    /// <summary>
    /// The middle of the seven by seven grid, from which ZoneOf counts its rings.
    /// </summary>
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

    /// <summary>
    /// The order decides how sidewalk candidates are listed before shuffling, so changing it
    /// changes the city of a seed.
    /// </summary>
    private static readonly Compass[] AllSides = [Compass.North, Compass.East, Compass.South, Compass.West];

    private readonly int seed;
    /// <summary>
    /// One draw more or less in any step shifts every later draw, and with it the rest of the city.
    /// </summary>
    private readonly CityRandom random;
    /// <summary>
    /// Row by row, so a block's index is row * BlockColumns + column; lookups in PlaceSpots rely on
    /// it.
    /// </summary>
    private readonly List<CityBlock> blocks = [];
    private readonly List<CityBuilding> buildings = [];
    private readonly List<NodeDraft> nodes = [];
    private readonly List<RoadJunction> junctions = [];
    private readonly List<TrafficLightSpot> lights = [];
    /// <summary>
    /// Order matters: HeightAt returns the first patch that contains a point.
    /// </summary>
    private readonly List<GroundPatch> ground = [];
    private readonly List<WalkableRect> walkable = [];
    private readonly List<ObstacleBox> obstacles = [];
    private readonly List<CityTree> trees = [];
    private readonly List<StreetProp> props = [];
    private readonly List<CitySpot> spots = [];
    private readonly List<AreaRect> yards = [];
    /// <summary>
    /// Spots placed so far through AddNumbered, by kind. A kind with no entry counts as 0.
    /// </summary>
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
        // With the present sizes X runs from -224 to 224 and Z from -224 to 290. The far Z side
        // has the quay to 214 and then the harbour, in place of outskirts.
        bounds = new AreaRect(-outer, -outer, outer, quayEdge + CityLayout.HarbourDepth);
        water = new WaterArea(new AreaRect(-outer, quayEdge, outer, bounds.MaxZ), WaterSurface, WaterBed, CityLayout.CurbHeight);
    }

    public CityLayout Build()
    {
        // Blocks come before roads because light posts on block corners read their height from the
        // sidewalk patches. Spots come last because they are tested against the finished ground
        // and obstacles.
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

    /// <summary>
    /// The first match wins, so the single blocks are tested before the wider rules. The park at
    /// (4, 4) would otherwise be Downtown, and the lot at (6, 0) Outer.
    /// </summary>
    private static BlockZone ZoneOf(int column, int row)
    {
        if ((column, row) == ParkBlock) return BlockZone.Park;
        if ((column, row) == TankLot || (column, row) == HelicopterLot) return BlockZone.Lot;
        if (column <= 1 && row <= 1) return BlockZone.Industrial;
        if (row == CityLayout.BlockRows - 1) return BlockZone.Waterfront;
        // The larger of the two offsets makes square rings: (5, 4) is 2 columns and 1 row from the
        // centre, so ring 2, Midtown.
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
                // A block starts at the edge of the road before it: the first runs from -192 to
                // -144, and the next begins at -136, after a road 8 wide.
                float minX = CityLayout.RoadLine(column) + CityLayout.RoadWidth * 0.5f;
                float minZ = CityLayout.RoadLine(row) + CityLayout.RoadWidth * 0.5f;
                var area = new AreaRect(minX, minZ, minX + CityLayout.BlockSize, minZ + CityLayout.BlockSize);
                var block = new CityBlock(blocks.Count, column, row, ZoneOf(column, row), area);
                blocks.Add(block);
                // One rectangle covers the whole block, interior included, while the ground added
                // here is only the sidewalk ring.
                walkable.Add(Walk(area, CityLayout.CurbHeight, CityLayout.WalkableArea));
                AddSidewalkRing(block);
            }
        }
    }

    /// <summary>
    /// The two strips along X run the full 48 and take the corners; the other two are shortened at
    /// both ends to 41, so the strips meet without overlapping.
    /// </summary>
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

    /// <summary>Bare ground round three sides, the quay along the harbour, and walls at the world's edge.</summary>
    private void LayEdges()
    {
        float half = CityLayout.GridHalfExtent;
        float quayEdge = water.QuayEdgeZ;
        // The first two strips take the corners and the third fills only the width between them,
        // so none overlap. The fourth side belongs to the quay.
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

        // Bollards stand every 12 from -218 to 214, half a unit in from the water's edge.
        for (float x = bounds.MinX + 6f; x < bounds.MaxX - 3f; x += 12f)
            props.Add(new StreetProp(PropKind.Bollard, new Vector3(x, CityLayout.CurbHeight, quayEdge - 0.5f), 0f));

        float top = CityLayout.WallHeight;
        float bottom = WaterBed;
        float height = top - bottom;
        float midY = (top + bottom) * 0.5f;
        // The extra 2 carries each wall one unit past the bounds at both ends, which closes the
        // corners. The walls are 1 thick and centred half a unit outside, so their inner faces lie
        // on the bounds.
        float depth = bounds.Depth + 2f;
        float width = bounds.Width + 2f;
        obstacles.Add(new ObstacleBox(ObstacleKind.Wall, new Vector3(bounds.MinX - 0.5f, midY, bounds.Centre.Y), new Vector3(1f, height, depth)));
        obstacles.Add(new ObstacleBox(ObstacleKind.Wall, new Vector3(bounds.MaxX + 0.5f, midY, bounds.Centre.Y), new Vector3(1f, height, depth)));
        obstacles.Add(new ObstacleBox(ObstacleKind.Wall, new Vector3(bounds.Centre.X, midY, bounds.MinZ - 0.5f), new Vector3(width, height, 1f)));
        obstacles.Add(new ObstacleBox(ObstacleKind.Wall, new Vector3(bounds.Centre.X, midY, bounds.MaxZ + 0.5f), new Vector3(width, height, 1f)));
    }

    /// <summary>
    /// Sees only patches added so far, so the answer depends on when it is called. Ground not yet
    /// covered counts as height 0.
    /// </summary>
    private float HeightAt(Vector3 point)
    {
        foreach (GroundPatch patch in ground)
        {
            if (patch.Area.Contains(point)) return patch.Height;
        }
        return 0f;
    }

    /// <summary>
    /// The Y of a flat point is the world's Z; the height is looked up.
    /// </summary>
    private Vector3 Ground(Vector2 point)
    {
        var p = new Vector3(point.X, 0f, point.Y);
        p.Y = HeightAt(p);
        return p;
    }

    /// <summary>
    /// Stops generation with an exception, so a city lacking a required spot is never returned.
    /// </summary>
    private void Require(bool placed, string what)
    {
        if (!placed) throw new InvalidOperationException($"The city of seed {seed} has no room for {what}.");
    }

    /// <summary>
    /// Shuffles a copy, leaving the source in its order, which matters for lists looked up by
    /// index. It draws one number fewer than there are items, and none for an empty or single-item
    /// list.
    /// </summary>
    private List<T> Shuffled<T>(IReadOnlyList<T> items)
    {
        var list = new List<T>(items);
        for (int i = list.Count - 1; i > 0; i--)
        {
            // The bound i + 1 lets an item stay where it is, which an even shuffle needs.
            int j = random.Next(i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
        return list;
    }

    private static WalkableRect Walk(AreaRect rect, float height, int area) =>
        new(new Vector3(rect.Centre.X, height, rect.Centre.Y), rect.Size, area);

    private float Between(float min, float max) => min + (max - min) * random.NextSingle();

    /// <summary>
    /// Draws a number even when the probability is 0 or 1, so changing a probability does not
    /// itself shift the sequence.
    /// </summary>
    private bool Chance(float probability) => random.NextSingle() < probability;

    private Color Vary(Color colour, float amount)
    {
        // One factor for all three channels changes brightness and keeps the hue, unless a channel
        // is clamped. The amount counts double: 0.1 gives a factor from 0.8 to 1.2.
        float k = 1f + Between(-amount, amount) * 2f;
        return new Color(Math.Clamp(colour.R * k, 0f, 1f), Math.Clamp(colour.G * k, 0f, 1f), Math.Clamp(colour.B * k, 0f, 1f));
    }
}
