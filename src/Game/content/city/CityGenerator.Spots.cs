/*
 * Picks the places where play happens and appends them to the shared list of spots. PlaceSpots
 * runs the whole sequence and takes candidates from fixed points, block sidewalks, yards or
 * building fronts. Each candidate goes through TryAdd, which sets its height and lets IsClear
 * refuse it. Since IsClear reads the spots already added, an earlier spot holds its ground and
 * changing the order moves later ones. Blocks, ground, walkable rectangles, obstacles, buildings
 * and yards must therefore be complete before PlaceSpots starts.
 */
using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

// The named spots, each one checked against everything placed before it.
internal sealed partial class CityGenerator
{
    private void PlaceSpots()
    {
        // Blocks are stored row by row, so the block at column 3, row 1 is entry 1 * 7 + 3 = 10.
        CityBlock playerBlock = blocks[PlayerBlock.Row * CityLayout.BlockColumns + PlayerBlock.Column];
        Require(TryAdd(SpotKind.PlayerSpawn, "PlayerSpawn", SidePoint(playerBlock, Compass.North, 0.5f, CityLayout.SidewalkWidth * 0.5f), 0f, 1.5f), "the player");

        AreaRect tankLot = blocks[TankLot.Row * CityLayout.BlockColumns + TankLot.Column].Interior;
        AreaRect heliLot = blocks[HelicopterLot.Row * CityLayout.BlockColumns + HelicopterLot.Column].Interior;
        // These spots have one candidate each, so a refusal ends generation instead of moving
        // them.
        Require(TryAdd(SpotKind.TankSpawn, "TankSpawn", Ground(tankLot.PointAt(0.3f, 0.5f)), 0f, 5f), "the tank");
        Require(TryAdd(SpotKind.HelicopterSpawn, "HelicopterSpawn", Ground(heliLot.PointAt(0.3f, 0.5f)), 90f, 8f), "the helicopter");

        // Scripted missions want room: yards, lots, the park and the quay.
        const float siteRadius = 7f;
        float quayZ = (CityLayout.GridHalfExtent + water.QuayEdgeZ) * 0.5f;
        // A copy, so that adding the park's interior leaves the shared yards list as it was.
        var siteRegions = new List<AreaRect>(yards)
        {
            blocks[ParkBlock.Row * CityLayout.BlockColumns + ParkBlock.Column].Interior,
        };
        // A region without a clear circle of this radius gives no site; nothing here requires a
        // set number.
        foreach (AreaRect region in siteRegions)
        {
            if (FindClear(region, siteRadius) is { } point) AddNumbered(SpotKind.MissionSite, point, 0f, siteRadius);
        }
        foreach (float x in (ReadOnlySpan<float>)[-120f, 120f])
            AddNumbered(SpotKind.MissionSite, new Vector3(x, CityLayout.CurbHeight, quayZ), 0f, siteRadius);

        float curbSide = CityLayout.GridHalfExtent + 3.5f;
        // Results are ignored for these fixed places, so one that is blocked is left out and uses
        // up no number.
        foreach (float x in (ReadOnlySpan<float>)[-170f, -60f, 60f, 170f])
            AddNumbered(SpotKind.ParkedCar, new Vector3(x, CityLayout.CurbHeight, curbSide), Compass.East.Yaw(), 3f);
        foreach (float x in (ReadOnlySpan<float>)[-20f, 20f])
            AddNumbered(SpotKind.ParkedBike, new Vector3(x, CityLayout.CurbHeight, curbSide), Compass.West.Yaw(), 1.5f);
        foreach (AreaRect yard in yards)
        {
            if (FindClear(yard, 3f) is { } point) AddNumbered(SpotKind.ParkedCar, point, Compass.North.Yaw(), 3f);
            if (FindClear(yard, 1.5f) is { } bike) AddNumbered(SpotKind.ParkedBike, bike, Compass.South.Yaw(), 1.5f);
        }

        // Stores go before doors because PlaceAtFronts bars every block that already holds either
        // kind.
        PlaceAtFronts(SpotKind.WeaponStore, 4, 70f, b => b.Style is BuildingStyle.Shop or BuildingStyle.Apartment or BuildingStyle.Office);
        PlaceAtFronts(SpotKind.Door, 6, 40f, b => b.Style is not BuildingStyle.Tower);

        List<Vector3> sidewalks = SidewalkCandidates();
        var kinds = Enum.GetValues<MissionPointKind>();
        const int perKind = 3;
        var missionPoints = new List<Vector3>();
        int missionCount = 0;
        // The kinds take turns: with four kinds, a count of 5 would give the second kind and
        // number 5 / 4 + 1 = 2. The count moves only on success, so a refused candidate leaves the
        // same kind and number for the next one. Three full rounds give each kind three points.
        foreach (Vector3 candidate in Shuffled(sidewalks))
        {
            if (missionCount == kinds.Length * perKind) break;
            // The spacing holds among mission points only; other spots need just the gap that
            // IsClear demands.
            if (missionPoints.Exists(q => Vector3.Distance(q, candidate) < 45f)) continue;
            MissionPointKind kind = kinds[missionCount % kinds.Length];
            int number = missionCount / kinds.Length + 1;
            if (!TryAdd(SpotKind.MissionPoint, $"MissionPoint_{kind}_{number}", candidate, 0f, 2f, (int)kind)) continue;
            missionPoints.Add(candidate);
            missionCount++;
        }
        Require(missionCount == kinds.Length * perKind, "every mission point");

        PlaceSpread(SpotKind.PolicePatrol, 12, 45f, 1f, Shuffled(sidewalks));
        // Gifts may also lie in yards, one candidate for each yard with room, so the sidewalk list
        // is copied before it grows.
        var giftGround = new List<Vector3>(sidewalks);
        foreach (AreaRect yard in yards)
        {
            if (FindClear(yard, 1f) is { } point) giftGround.Add(point);
        }
        PlaceSpread(SpotKind.Gift, 8, 35f, 1f, Shuffled(giftGround));
    }

    /// <summary>
    /// Takes candidates greedily in the order given, so callers shuffle them first. Spacing applies
    /// within this one call, and running out of candidates before the count is reached ends
    /// generation.
    /// </summary>
    private void PlaceSpread(SpotKind kind, int count, float spacing, float radius, List<Vector3> candidates)
    {
        var placed = new List<Vector3>();
        foreach (Vector3 candidate in candidates)
        {
            if (placed.Count == count) break;
            if (placed.Exists(q => Vector3.Distance(q, candidate) < spacing)) continue;
            // The yaw is drawn before the spot is tested, so a refused candidate still uses up a
            // random number, while one skipped for spacing does not.
            if (AddNumbered(kind, candidate, random.Next(4) * 90f, radius)) placed.Add(candidate);
        }
        Require(placed.Count == count, $"{count} spots of kind {kind}");
    }

    /// <summary>Spots before buildings' fronts (a door on the wall, a store a few steps out), one building per block.</summary>
    private void PlaceAtFronts(SpotKind kind, int count, float spacing, Func<CityBuilding, bool> suits)
    {
        bool door = kind == SpotKind.Door;
        float radius = door ? 0.25f : 1.5f;
        // Both steps outward are longer than the radius, 0.3 against 0.25 and 2.2 against 1.5, so
        // the building's own wall does not refuse a spot straight in front of it.
        float outward = door ? 0.3f : 2.2f;
        // For these two kinds the variant is the building's index, which leads back to its block.
        // The set starts with blocks used by earlier calls and grows below.
        var usedBlocks = new HashSet<int>(spots.Where(s => s.Kind is SpotKind.Door or SpotKind.WeaponStore).Select(s => buildings[s.Variant].Block));
        var placed = new List<Vector3>();
        foreach (CityBuilding building in Shuffled(buildings))
        {
            if (placed.Count == count) break;
            if (!suits(building) || usedBlocks.Contains(building.Block)) continue;
            Vector3 position = building.FrontPoint + building.Front.Direction() * outward;
            if (placed.Exists(q => Vector3.Distance(q, position) < spacing)) continue;
            // A door takes its front's yaw, a store the opposite one.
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
        // Three points on four sides of 49 blocks make 588 candidates, in a fixed order that the
        // callers shuffle.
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
        // The inset stops just short of half the narrower side, so a small region still leaves a
        // sliver to search. With a width of 10 and a radius of 7 it is 4.99, leaving a strip 0.02
        // wide.
        AreaRect inner = region.Inset(MathF.Min(radius, MathF.Min(region.Width, region.Depth) * 0.5f - 0.01f));
        const int steps = 8;
        var points = new List<Vector3>();
        for (int i = 0; i <= steps; i++)
        {
            // Nine by nine points, both edges of the inner area included.
            for (int j = 0; j <= steps; j++) points.Add(Ground(inner.PointAt(i / (float)steps, j / (float)steps)));
        }
        foreach (Vector3 point in Shuffled(points))
        {
            if (IsClear(point, radius)) return point;
        }
        return null;
    }

    /// <summary>
    /// Names spots by kind, starting from 1. The count is stored only after TryAdd succeeds, so the
    /// numbers have no gaps.
    /// </summary>
    private bool AddNumbered(SpotKind kind, Vector3 position, float yaw, float radius, int variant = 0)
    {
        spotCounts.TryGetValue(kind, out int n);
        if (!TryAdd(kind, $"{kind}_{n + 1}", position, yaw, radius, variant)) return false;
        spotCounts[kind] = n + 1;
        return true;
    }

    /// <summary>
    /// Adds the spot or changes nothing. The meaning of the variant depends on the kind: a
    /// building's index for stores and doors, the mission kind for mission points, otherwise 0.
    /// </summary>
    private bool TryAdd(SpotKind kind, string name, Vector3 position, float yaw, float radius, int variant = 0)
    {
        // Replaces whatever height the caller passed in.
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
            // Eight points on a circle at 0.9 of the radius must be on land too, so a spot of
            // radius 5 is tested 4.5 out from its centre.
            if (!OnLand(point + new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * radius * 0.9f)) return false;
        }
        foreach (ObstacleBox box in obstacles)
        {
            // The second test refuses a point inside a footprint even at radius 0, when the first
            // can never be true.
            if (box.Footprint.DistanceSquaredTo(point.X, point.Z) < radius * radius || box.Footprint.ContainsStrictly(point.X, point.Z)) return false;
        }
        foreach (CitySpot spot in spots)
        {
            // A store of radius 1.5 and a car of radius 3 need 4.5 between centres; exactly that
            // much is allowed.
            float gap = radius + spot.Radius;
            if (Vector2.DistanceSquared(new Vector2(spot.Position.X, spot.Position.Z), new Vector2(point.X, point.Z)) < gap * gap) return false;
        }
        return true;
    }

    /// <summary>
    /// Water wins over any walkable rectangle. Roads count as land, because the rectangle's
    /// navigation area is not looked at.
    /// </summary>
    private bool OnLand(Vector3 point)
    {
        if (water.Area.ContainsStrictly(point.X, point.Z)) return false;
        foreach (WalkableRect rect in walkable)
        {
            if (rect.Rect.Contains(point)) return true;
        }
        return false;
    }
}
