using System.Collections.Immutable;
using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// The whole city as data: blocks and buildings, roads with their traffic nodes and lights,
/// ground patches, walkable rectangles, obstacles, the harbour and every named spot. It is made
/// from a seed by <see cref="Generate"/>, the same seed always giving the same city, and is never
/// changed afterwards; the scene builder turns it into objects.
/// </summary>
public sealed class CityLayout
{
    /// <summary>The seed of the game's city.</summary>
    public const int GameSeed = 1931;

    public const int BlockColumns = 7;
    public const int BlockRows = 7;
    public const float LaneWidth = 4f;
    public const float RoadWidth = 2f * LaneWidth;
    public const float BlockSize = 48f;
    public const float SidewalkWidth = 3.5f;
    public const float CurbHeight = 0.15f;
    public const float BlockPitch = BlockSize + RoadWidth;

    /// <summary>Depth of the zebra crossing at each end of a stretch of road.</summary>
    public const float CrossingDepth = 3f;
    public const float OutskirtsWidth = 24f;
    public const float QuayDepth = 14f;
    public const float HarbourDepth = 76f;
    public const float WallHeight = 3f;

    /// <summary>Longest stretch of road between two neighbouring nodes.</summary>
    public const float MaxNodeSpacing = 16f;

    /// <summary>Navigation area of sidewalks, plazas, parks, bare ground and zebra crossings.</summary>
    public const int WalkableArea = 0;

    /// <summary>Navigation area of roads.</summary>
    public const int RoadArea = 1;

    /// <summary>Half the width of the road grid, from the centre to the outer curb of the ring road.</summary>
    public const float GridHalfExtent = (BlockColumns * BlockSize + (BlockColumns + 1) * RoadWidth) * 0.5f;

    internal CityLayout(
        int seed,
        AreaRect bounds,
        ImmutableArray<CityBlock> blocks,
        ImmutableArray<CityBuilding> buildings,
        ImmutableArray<RoadNode> roadNodes,
        ImmutableArray<RoadJunction> junctions,
        ImmutableArray<TrafficLightSpot> trafficLights,
        ImmutableArray<GroundPatch> ground,
        ImmutableArray<WalkableRect> walkable,
        ImmutableArray<ObstacleBox> obstacles,
        ImmutableArray<CityTree> trees,
        ImmutableArray<StreetProp> props,
        ImmutableArray<CitySpot> spots,
        WaterArea water)
    {
        Seed = seed;
        Bounds = bounds;
        Blocks = blocks;
        Buildings = buildings;
        RoadNodes = roadNodes;
        Junctions = junctions;
        TrafficLights = trafficLights;
        Ground = ground;
        Walkable = walkable;
        Obstacles = obstacles;
        Trees = trees;
        Props = props;
        Spots = spots;
        Water = water;
    }

    public int Seed { get; }

    /// <summary>All the land and water of the world, inside the boundary walls.</summary>
    public AreaRect Bounds { get; }

    public ImmutableArray<CityBlock> Blocks { get; }

    public ImmutableArray<CityBuilding> Buildings { get; }

    public ImmutableArray<RoadNode> RoadNodes { get; }

    public ImmutableArray<RoadJunction> Junctions { get; }

    public ImmutableArray<TrafficLightSpot> TrafficLights { get; }

    public ImmutableArray<GroundPatch> Ground { get; }

    public ImmutableArray<WalkableRect> Walkable { get; }

    /// <summary>Buildings, tree trunks, containers and boundary walls.</summary>
    public ImmutableArray<ObstacleBox> Obstacles { get; }

    public ImmutableArray<CityTree> Trees { get; }

    public ImmutableArray<StreetProp> Props { get; }

    public ImmutableArray<CitySpot> Spots { get; }

    public WaterArea Water { get; }

    /// <summary>Makes the city of a seed.</summary>
    public static CityLayout Generate(int seed) => new CityGenerator(seed).Build();

    /// <summary>Centre coordinate of road line <paramref name="line"/> (0 to <see cref="BlockColumns"/>) across X or Z.</summary>
    public static float RoadLine(int line) => -GridHalfExtent + RoadWidth * 0.5f + line * BlockPitch;

    public CityBlock Block(int column, int row) => Blocks[row * BlockColumns + column];

    /// <summary>The spot of that name, or null.</summary>
    public CitySpot? FindSpot(string name)
    {
        foreach (CitySpot spot in Spots)
        {
            if (spot.Name == name) return spot;
        }
        return null;
    }

    public CitySpot Spot(string name) => FindSpot(name) ?? throw new KeyNotFoundException($"The city has no spot named '{name}'.");

    public IEnumerable<CitySpot> SpotsOf(SpotKind kind) => Spots.Where(s => s.Kind == kind);

    /// <summary>The spot of a kind nearest to a point on the ground plane, or null when the city has none of that kind.</summary>
    public CitySpot? NearestSpot(SpotKind kind, Vector3 point)
    {
        CitySpot? best = null;
        float bestDistance = float.PositiveInfinity;
        foreach (CitySpot spot in Spots)
        {
            if (spot.Kind != kind) continue;
            float d = FlatDistanceSquared(spot.Position, point);
            if (d < bestDistance) (best, bestDistance) = (spot, d);
        }
        return best;
    }

    /// <summary>The road node nearest to a point on the ground plane.</summary>
    public RoadNode NearestRoadNode(Vector3 point)
    {
        RoadNode best = RoadNodes[0];
        float bestDistance = float.PositiveInfinity;
        foreach (RoadNode node in RoadNodes)
        {
            float d = FlatDistanceSquared(node.Position, point);
            if (d < bestDistance) (best, bestDistance) = (node, d);
        }
        return best;
    }

    /// <summary>The walkable rectangle under a point (any area), or null.</summary>
    public WalkableRect? WalkableAt(Vector3 point)
    {
        foreach (WalkableRect rect in Walkable)
        {
            if (rect.Rect.Contains(point)) return rect;
        }
        return null;
    }

    /// <summary>True when the point lies inside an obstacle's footprint, or nearer to one than <paramref name="clearance"/>.</summary>
    public bool IsBlocked(Vector3 point, float clearance = 0f)
    {
        foreach (ObstacleBox box in Obstacles)
        {
            bool hit = clearance <= 0f
                ? box.Footprint.ContainsStrictly(point.X, point.Z)
                : box.Footprint.DistanceSquaredTo(point.X, point.Z) < clearance * clearance;
            if (hit) return true;
        }
        return false;
    }

    public bool IsOnWater(Vector3 point) => Water.Contains(point);

    /// <summary>Height of the ground's top under a point; the water's surface over the harbour.</summary>
    public float GroundHeight(Vector3 point)
    {
        foreach (GroundPatch patch in Ground)
        {
            if (patch.Area.Contains(point)) return patch.Height;
        }
        return Water.Contains(point) ? Water.SurfaceHeight : 0f;
    }

    private static float FlatDistanceSquared(Vector3 a, Vector3 b) => (a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z);
}
