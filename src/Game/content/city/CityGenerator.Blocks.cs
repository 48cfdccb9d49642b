/*
 * Fills each block's interior according to its zone and sets out the furniture along its
 * sidewalks. FillBlock picks the filler for one block; the fillers append to shared lists of
 * ground patches, yards, obstacles, trees and props, and those that raise buildings do so through
 * AddBuilding, which keeps the building and obstacle lists in step. LayLamps works separately over
 * the whole list of blocks, so that list must be filled before it runs. Choices are drawn from a
 * shared random, so adding, dropping or reordering a draw changes what later draws produce.
 */
using System.Numerics;

namespace ConcreteCrown.Game.Content.City;

// What stands on a block: buildings, a park, an industrial yard, and the lamps along its curbs.
internal sealed partial class CityGenerator
{
    /// <summary>
    /// Each branch covers the block's whole interior with ground at curb height, in one patch or in
    /// several that meet without overlapping. Zones not named here get plaza and buildings.
    /// </summary>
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
        // The upper bound of Next is exclusive, hence the + 1: downtown gets one or two cells each
        // way, the other zones two or three.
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
                // If nothing has been built by the last cell, that cell ignores the roll for
                // staying empty, so chance alone can't leave the block bare. The size check below
                // still applies to it.
                bool lastChance = built == 0 && r == rows - 1 && c == columns - 1;
                // Rolled even where the result will be ignored, so each cell uses up this draw.
                // With downtown's chance of 0 the test can't pass, as NextSingle returns at least
                // 0.
                bool empty = random.NextSingle() < emptyChance;
                if (empty && cells > 1 && !lastChance) continue;
                var cell = new AreaRect(xs[c], zs[r], xs[c + 1], zs[r + 1]);
                // Each side gets its own inset, which varies the gaps. Two midtown neighbours
                // stand back 0.6 to 2.2 each from their shared edge, leaving 1.2 to 4.4 between
                // them.
                AreaRect footprint = cell.Inset(Between(minInset, maxInset), Between(minInset, maxInset), Between(minInset, maxInset), Between(minInset, maxInset));
                // A footprint too narrow to be a building leaves its lot open and is not counted
                // in built.
                if (footprint.Width < 6f || footprint.Depth < 6f) continue;
                // Only sides on the grid's outer edge face a street. In a grid of 3 columns by 2
                // rows, the middle cell of row 0 can face south only, while a single cell can face
                // all four ways. The list must not be empty, or the pick below throws; cutting 3
                // by 3 down to 3 by 2 ensures that.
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

    /// <summary>
    /// Returns count + 1 ascending edges, with cell i lying between edges i and i + 1. Widths are
    /// shared out by weight: from 0 to 40 with weights 0.75 and 1.25, the edges are 0, 15 and 40.
    /// </summary>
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
        // The running sum can drift by rounding, so the last edge is pinned to the exact end of
        // the range.
        edges[count] = max;
        return edges;
    }

    /// <summary>
    /// Records a building and its matching obstacle together. Style and height come from the zone,
    /// and the front is the caller's choice.
    /// </summary>
    private void AddBuilding(CityBlock block, AreaRect footprint, Compass front)
    {
        // Counts blocks from the downtown centre, with diagonals as one step, so 0 means the
        // centre block itself. There a downtown building gains 16 and stands 48 to 78 high instead
        // of 32 to 62.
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
        // Footprints are flat rectangles, so their Y is the scene's Z.
        var baseCentre = new Vector3(footprint.Centre.X, CityLayout.CurbHeight, footprint.Centre.Y);
        // Height is rounded to the nearest half: 17.3 doubles to 34.6, rounds to 35 and gives
        // 17.5.
        var size = new Vector3(footprint.Width, MathF.Round(height * 2f) * 0.5f, footprint.Depth);
        // The count before adding serves as the index, so a building's index equals its place in
        // the list.
        var building = new CityBuilding(buildings.Count, block.Index, style, baseCentre, size, front, wall, roof, window, floorHeight);
        buildings.Add(building);
        obstacles.Add(new ObstacleBox(ObstacleKind.Building, building.Centre, size));
    }

    /// <summary>
    /// The style's numeric value indexes the palettes, so their order must follow the enum's, and
    /// each palette needs at least one colour.
    /// </summary>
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
        // The split is measured from the west edge, so the ranges mirror each other: 0.48 to 0.55
        // with warehouses on the east leaves them 0.45 to 0.52 of the width, the same share as on
        // the west.
        float split = interior.MinX + interior.Width * (warehousesWest ? Between(0.45f, 0.52f) : Between(0.48f, 0.55f));
        AreaRect built = warehousesWest ? new AreaRect(interior.MinX, interior.MinZ, split, interior.MaxZ) : new AreaRect(split, interior.MinZ, interior.MaxX, interior.MaxZ);
        AreaRect yard = warehousesWest ? new AreaRect(split, interior.MinZ, interior.MaxX, interior.MaxZ) : new AreaRect(interior.MinX, interior.MinZ, split, interior.MaxZ);
        ground.Add(new GroundPatch(built, CityLayout.CurbHeight, GroundSurface.Concrete));
        ground.Add(new GroundPatch(yard, CityLayout.CurbHeight, GroundSurface.Dirt));
        yards.Add(yard);

        // Warehouse fronts, and so their doors, face the yard rather than a street.
        Compass towardsYard = warehousesWest ? Compass.East : Compass.West;
        if (Chance(0.5f))
        {
            AddBuilding(block, built.Inset(1.5f), towardsYard);
        }
        else
        {
            float middle = built.Centre.Y;
            // Both halves are inset by 1.5, which leaves a gap of 3 between the two warehouses.
            AddBuilding(block, new AreaRect(built.MinX, built.MinZ, built.MaxX, middle).Inset(1.5f), towardsYard);
            AddBuilding(block, new AreaRect(built.MinX, middle, built.MaxX, built.MaxZ).Inset(1.5f), towardsYard);
        }

        // Containers stand in a row along the yard's far side, leaving its middle open.
        const int slots = 5;
        float slotDepth = yard.Depth / slots;
        // The row's centre line is 2 in from the yard's outer edge; at 2.5 wide, a container
        // covers 0.75 to 3.25 from that edge.
        float x = warehousesWest ? yard.MaxX - 2f : yard.MinX + 2f;
        for (int s = 0; s < slots; s++)
        {
            if (!Chance(0.7f)) continue;
            float height = Chance(0.3f) ? 5.2f : 2.6f;
            // Each container sits at the middle of its slot, with its centre raised by half its
            // height so that it rests on the ground. Being 6 long, neighbours stay apart only
            // while a slot is deeper than that, which takes a yard over 30 deep.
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
        // The crossing path is laid in two pieces that stop at the first one, so the middle isn't
        // covered twice.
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
            // Spots too near an earlier tree are thrown away and tried again. The cap of 40 tries
            // ends the loop on a lawn too small for its 3 to 6 trees, which then gets fewer.
            for (int attempt = 0; attempt < 40 && placed.Count < count; attempt++)
            {
                Vector2 spot = lawn.Inset(2.5f).PointAt(random.NextSingle(), random.NextSingle());
                if (placed.Exists(q => Vector2.Distance(q, spot) < 5f)) continue;
                placed.Add(spot);
                float height = Between(5f, 9f);
                var tree = new CityTree(new Vector3(spot.X, h, spot.Y), height, Between(1.8f, 3f));
                trees.Add(tree);
                // Only the trunk's width and the lower half of the tree block the way. A tree 8
                // high gets a box 4 high, centred 2 above the ground.
                obstacles.Add(new ObstacleBox(ObstacleKind.Tree, new Vector3(spot.X, h + height * 0.25f, spot.Y), new Vector3(CityTree.TrunkWidth, height * 0.5f, CityTree.TrunkWidth)));
            }
        }
        // Benches stand 0.8 beyond the path's edge and are turned to face it: the one west of the
        // path looks east.
        float benchOffset = p + 0.8f;
        props.Add(new StreetProp(PropKind.Bench, new Vector3(c.X - benchOffset, h, c.Y + 8f), Compass.East.Yaw()));
        props.Add(new StreetProp(PropKind.Bench, new Vector3(c.X + benchOffset, h, c.Y - 8f), Compass.West.Yaw()));
        props.Add(new StreetProp(PropKind.Bench, new Vector3(c.X + 8f, h, c.Y + benchOffset), Compass.South.Yaw()));
        props.Add(new StreetProp(PropKind.Bench, new Vector3(c.X - 8f, h, c.Y - benchOffset), Compass.North.Yaw()));
        LayParkFences(block);
    }

    /// <summary>Two short runs of fence panels along each side of the park, just inside the sidewalk, clear of the paths.</summary>
    private void LayParkFences(CityBlock block)
    {
        // SidePoint measures from the block's outer edge, not its interior, so the sidewalk's
        // width has to be added.
        float inset = CityLayout.SidewalkWidth + FenceInset;
        foreach (Compass side in AllSides)
        {
            for (int i = 0; i < FencePanels; i++)
            {
                // Turns a distance along the side into the share that SidePoint expects. Using t
                // and 1 - t grows the two runs inwards from opposite ends, leaving the middle,
                // where the paths come out, open.
                float t = (FenceRunStart + i * FencePanelLength) / CityLayout.BlockSize;
                props.Add(new StreetProp(PropKind.Fence, SidePoint(block, side, t, inset), side.Yaw()));
                props.Add(new StreetProp(PropKind.Fence, SidePoint(block, side, 1f - t, inset), side.Yaw()));
            }
        }
    }

    /// <summary>
    /// Two lamps on each side of every block, near the curb, a hydrant on built-up blocks, a street
    /// sign at the block's north-east corner (so every junction has one) and a litter bin on the
    /// north and south sidewalks.
    /// </summary>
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
            // North-side shares run from west to east, so a share just short of 1 lands near the
            // north-east corner.
            float corner = 1f - SignFromCorner / CityLayout.BlockSize;
            props.Add(new StreetProp(PropKind.StreetSign, SidePoint(block, Compass.North, corner, LampInset), Compass.North.Yaw()));
            // Bins, hydrants and lamps share one line along the curb, so their shares keep them
            // apart: 0.62 here against 0.4 for the hydrant and 0.15 and 0.85 for the lamps.
            props.Add(new StreetProp(PropKind.LitterBin, SidePoint(block, Compass.North, 0.62f, LampInset), Compass.North.Yaw()));
            props.Add(new StreetProp(PropKind.LitterBin, SidePoint(block, Compass.South, 0.62f, LampInset), Compass.South.Yaw()));
        }
    }

    /// <summary>A point on a block's sidewalk along one side, <paramref name="t"/> of the way along it, <paramref name="inset"/> in from the curb.</summary>
    private static Vector3 SidePoint(CityBlock block, Compass side, float t, float inset)
    {
        AreaRect a = block.Area;
        // The share runs towards greater X or Z whichever side is asked for, not around the block:
        // 0.15 is near the west end of the north and south sides, and near the south end of the
        // other two.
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
}
