using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.City;

public static partial class CityBuilder
{
    private const float EntranceWidth = 1.8f;

    /// <summary>Side of the square cells the meshes outside the blocks are kept in, in metres.</summary>
    private const float EdgeCellSize = 64f;
    private const float EntranceHeight = 2.6f;

    private static readonly Color CurbColour = new(0.62f, 0.61f, 0.58f);
    private static readonly Color QuayWallColour = new(0.45f, 0.43f, 0.4f);
    private static readonly Color HarbourBedColour = new(0.22f, 0.24f, 0.2f);
    private static readonly Color WallColour = new(0.55f, 0.54f, 0.5f);
    private static readonly Color EntranceColour = new(0.14f, 0.12f, 0.11f);
    private static readonly Color MetalColour = new(0.22f, 0.23f, 0.25f);
    private static readonly Color[] ContainerColours = [new(0.62f, 0.2f, 0.16f), new(0.18f, 0.36f, 0.6f), new(0.22f, 0.5f, 0.3f), new(0.8f, 0.5f, 0.15f)];
    private static readonly Color[] LeafColours = [new(0.2f, 0.42f, 0.16f), new(0.26f, 0.48f, 0.2f), new(0.18f, 0.36f, 0.2f)];

    /// <summary>The visible city: a mesh set per block, one for the roads, one for the edges and harbour.</summary>
    private const int BlocksEmittedAStep = 8;

    /// <summary>The city's merged meshes, a part at a time (its progress 0..1 between parts): a whole city's in one go stalls a loading frame.</summary>
    private static IEnumerable<float> BuildMeshSteps(CityLayout layout, Transform root, Transform[] blockObjects, CityMaterials materials)
    {
        var blockSets = new CityMeshSet[layout.Blocks.Length];
        foreach (CityBlock block in layout.Blocks)
        {
            blockSets[block.Index] = new CityMeshSet(block.Name, blockObjects[block.Index].LocalPosition);
            AddCurb(blockSets[block.Index].For(materials.Plain), block.Area, CityLayout.CurbHeight);
        }
        var roads = new CityMeshSet("Roads", Vector3.Zero);
        var edges = new CityMeshSet("Edges", Vector3.Zero);
        // What stands outside the blocks (the outskirts' trees and yards) is kept in square cells,
        // so the far side of town is not drawn with the near.
        var edgeCells = new Dictionary<(int, int), CityMeshSet>();
        CityMeshSet SetAt(Vector3 point)
        {
            if (BlockAt(layout, point) is { } b) return blockSets[b.Index];
            var cell = ((int)MathF.Floor(point.X / EdgeCellSize), (int)MathF.Floor(point.Z / EdgeCellSize));
            if (!edgeCells.TryGetValue(cell, out CityMeshSet? set)) edgeCells[cell] = set = new CityMeshSet($"Edges_{cell.Item1}_{cell.Item2}", Vector3.Zero);
            return set;
        }

        foreach (GroundPatch patch in layout.Ground)
        {
            switch (patch.Surface)
            {
                case GroundSurface.Road:
                    AddRoadPatch(roads.For(materials.Road), patch.Area, alongX: patch.Area.Width > patch.Area.Depth);
                    break;
                case GroundSurface.Crossing:
                    // A crossing is deeper across the road than along it.
                    AddRoadPatch(roads.For(materials.Crossing), patch.Area, alongX: patch.Area.Width < patch.Area.Depth);
                    break;
                case GroundSurface.Junction:
                    roads.For(materials.Junction).AddPlane(patch.TopCentre, patch.Area.Size, Color.White);
                    break;
                default:
                    SetAt(patch.TopCentre).For(materials.Ground(patch.Surface)).AddPlane(patch.TopCentre, patch.Area.Size, Color.White);
                    break;
            }
        }

        yield return 0.1f;
        foreach (CityBuilding building in layout.Buildings) AddBuilding(blockSets[building.Block], materials, building);
        yield return 0.3f;
        foreach (CityTree tree in layout.Trees)
        {
            (MeshBuilder near, MeshBuilder far) = SetAt(tree.Base).Round(materials.Props);
            AddTree(near, tree);
            AddTree(far, tree);
        }
        foreach (ObstacleBox box in layout.Obstacles)
        {
            if (box.Kind == ObstacleKind.Container) AddContainer(SetAt(box.Centre).For(materials.Props), box);
            else if (box.Kind == ObstacleKind.Wall) edges.For(materials.Plain).AddBox(box.Centre, box.Size, WallColour);
        }

        AddHarbour(layout, edges, materials);
        if (layout.FindSpot("HelicopterSpawn") is { } pad) AddHelipad(SetAt(pad.Position).For(materials.Plain), pad.Position);
        yield return 0.4f;

        // Blocks and the outskirts' cells go plainer with distance; roads and the harbour are a
        // few large surfaces that stay as they are.
        bool IsWall(Material m) => materials.IsFacade(m);
        for (int i = 0; i < layout.Blocks.Length; i++)
        {
            CityBlock block = layout.Blocks[i];
            blockSets[block.Index].EmitInLevels(blockObjects[block.Index], castShadows: true, materials, IsWall);
            if ((i + 1) % BlocksEmittedAStep == 0) yield return 0.4f + 0.5f * (i + 1) / layout.Blocks.Length;
        }
        roads.Emit(new GameObject("Roads", root).Transform, castShadows: false);
        Transform edgeObject = new GameObject("Edges", root).Transform;
        edges.Emit(edgeObject, castShadows: false);
        foreach (CityMeshSet cell in edgeCells.Values) cell.EmitInLevels(new GameObject(cell.Name, edgeObject).Transform, castShadows: true, materials, IsWall);
        yield return 1f;
    }

    /// <summary>The block whose curb-to-curb area holds the point, found from the grid rather than by search.</summary>
    private static CityBlock? BlockAt(CityLayout layout, Vector3 point)
    {
        float origin = -CityLayout.GridHalfExtent + CityLayout.RoadWidth;
        int column = (int)MathF.Floor((point.X - origin) / CityLayout.BlockPitch);
        int row = (int)MathF.Floor((point.Z - origin) / CityLayout.BlockPitch);
        if (column < 0 || row < 0 || column >= CityLayout.BlockColumns || row >= CityLayout.BlockRows) return null;
        CityBlock block = layout.Block(column, row);
        return block.Area.Contains(point) ? block : null;
    }

    /// <summary>A stretch of road between its crossings, the texture running along the road.</summary>
    private static void AddRoadPatch(MeshBuilder builder, AreaRect area, bool alongX)
    {
        if (alongX) AddRoadPiece(builder, area, true, area.MinX, area.MaxX);
        else AddRoadPiece(builder, area, false, area.MinZ, area.MaxZ);
    }

    /// <summary>A flat piece of road from <paramref name="from"/> to <paramref name="to"/> along it, U across the road and V along it.</summary>
    private static void AddRoadPiece(MeshBuilder builder, AreaRect area, bool alongX, float from, float to)
    {
        if (alongX)
        {
            // U runs across (towards −Z); corners chosen so the face looks up.
            builder.AddQuad(new Vector3(from, 0f, area.MaxZ), new Vector3(from, 0f, area.MinZ), new Vector3(to, 0f, area.MinZ), new Vector3(to, 0f, area.MaxZ), Color.White);
        }
        else
        {
            builder.AddQuad(new Vector3(area.MinX, 0f, from), new Vector3(area.MaxX, 0f, from), new Vector3(area.MaxX, 0f, to), new Vector3(area.MinX, 0f, to), Color.White);
        }
    }

    /// <summary>The four faces of a raised slab's edge, from the ground up to <paramref name="height"/>.</summary>
    private static void AddCurb(MeshBuilder builder, AreaRect area, float height)
    {
        foreach (Compass side in (ReadOnlySpan<Compass>)[Compass.North, Compass.East, Compass.South, Compass.West])
        {
            (Vector3 left, Vector3 right) = FaceEdge(area, side, 0f);
            AddWallQuad(builder, left, right, height, CurbColour);
        }
    }

    /// <summary>The bottom corners of a rectangle's side, left then right as seen from outside it.</summary>
    private static (Vector3 Left, Vector3 Right) FaceEdge(AreaRect area, Compass side, float y) => side switch
    {
        Compass.North => (new Vector3(area.MaxX, y, area.MaxZ), new Vector3(area.MinX, y, area.MaxZ)),
        Compass.East => (new Vector3(area.MaxX, y, area.MinZ), new Vector3(area.MaxX, y, area.MaxZ)),
        Compass.South => (new Vector3(area.MinX, y, area.MinZ), new Vector3(area.MaxX, y, area.MinZ)),
        _ => (new Vector3(area.MinX, y, area.MaxZ), new Vector3(area.MinX, y, area.MinZ)),
    };

    private static void AddWallQuad(MeshBuilder builder, Vector3 left, Vector3 right, float height, Color colour)
    {
        Vector3 up = new(0f, height, 0f);
        builder.AddQuad(left, right, right + up, left + up, colour);
    }

    private static void AddBuilding(CityMeshSet set, CityMaterials materials, CityBuilding building)
    {
        AreaRect f = building.Footprint;
        float y = building.BaseCentre.Y;
        MeshBuilder walls = set.For(materials.Facade(building.Style));
        foreach (Compass side in (ReadOnlySpan<Compass>)[Compass.North, Compass.East, Compass.South, Compass.West])
        {
            (Vector3 left, Vector3 right) = FaceEdge(f, side, y);
            AddFacade(walls, left, right, side.Direction(), building.Height, building.FloorHeight, building.Wall);
        }
        MeshBuilder plain = set.For(materials.Plain);
        float top = y + building.Height;
        plain.AddBox(new Vector3(f.Centre.X, top + 0.15f, f.Centre.Y), new Vector3(f.Width + 0.3f, 0.3f, f.Depth + 0.3f), building.Roof);
        if (building.Style is BuildingStyle.Tower or BuildingStyle.Office && f.Width > 8f && f.Depth > 8f)
        {
            // Plant rooms on the roof break the flat skyline.
            float w = MathF.Min(6f, f.Width * 0.3f), d = MathF.Min(5f, f.Depth * 0.3f);
            float shift = (building.Index % 3 - 1) * f.Width * 0.2f;
            plain.AddBox(new Vector3(f.Centre.X + shift, top + 1.3f, f.Centre.Y), new Vector3(w, 2.2f, d), building.Roof * 1.15f);
        }
        Vector3 front = building.Front.Direction();
        Vector3 door = building.FrontPoint + front * 0.03f;
        var across = new Vector3(front.Z, 0f, -front.X);
        // The entrance is a dark panel just proud of the wall, facing the street.
        AddWallQuad(plain, door + across * (EntranceWidth * 0.5f), door - across * (EntranceWidth * 0.5f), EntranceHeight, EntranceColour);
    }

    /// <summary>
    /// A facade whose texture repeats a whole number of times, one unit per bay across and one per
    /// floor up, so windows never stop halfway at a corner or the roof.
    /// </summary>
    private static void AddFacade(MeshBuilder builder, Vector3 left, Vector3 right, Vector3 outward, float height, float floorHeight, Color colour)
    {
        float width = Vector3.Distance(left, right);
        int bays = Math.Max(1, (int)MathF.Round(width / CityTextures.BayWidth));
        int floors = Math.Max(1, (int)MathF.Round(height / floorHeight));
        Vector3 along = (right - left) / width * (width / bays);
        float floor = height / floors;
        var place = new Matrix4x4(
            along.X, along.Y, along.Z, 0f,
            0f, floor, 0f, 0f,
            -outward.X, -outward.Y, -outward.Z, 0f,
            left.X, left.Y, left.Z, 1f);
        builder.PushTransform(place);
        builder.AddQuad(Vector3.Zero, new Vector3(bays, 0f, 0f), new Vector3(bays, floors, 0f), new Vector3(0f, floors, 0f), colour);
        builder.PopTransform();
    }

    private static void AddTree(MeshBuilder builder, CityTree tree)
    {
        float trunk = tree.Height * 0.45f;
        builder.AddCylinder(tree.Base + new Vector3(0f, trunk * 0.5f, 0f), 0.2f, trunk, new Color(0.36f, 0.26f, 0.18f), 8);
        Color leaves = LeafColours[(int)MathF.Abs(tree.Base.X * 7f + tree.Base.Z * 3f) % LeafColours.Length];
        float canopy = tree.Height - trunk;
        builder.AddEllipsoid(tree.Base + new Vector3(0f, trunk + canopy * 0.45f, 0f), new Vector3(tree.CanopyRadius, canopy * 0.6f, tree.CanopyRadius), leaves, 12, 6);
    }

    private static void AddContainer(MeshBuilder builder, ObstacleBox box)
    {
        Color colour = ContainerColours[(int)MathF.Abs(box.Centre.Z * 0.37f + box.Centre.X * 0.11f) % ContainerColours.Length];
        builder.AddBox(box.Centre, box.Size, colour);
        // A darker band marks the doors at one end.
        builder.AddBox(box.Centre + new Vector3(0f, 0f, box.Size.Z * 0.5f + 0.02f), new Vector3(box.Size.X * 0.9f, box.Size.Y * 0.9f, 0.04f), colour * 0.7f);
    }

    /// <summary>A concrete disc with a painted H where the helicopter waits.</summary>
    private static void AddHelipad(MeshBuilder builder, Vector3 centre)
    {
        Color paint = new(0.92f, 0.92f, 0.88f);
        builder.AddCylinder(centre + new Vector3(0f, 0.02f, 0f), 7f, 0.04f, new Color(0.5f, 0.5f, 0.5f), 24);
        builder.AddBox(centre + new Vector3(-1.6f, 0.045f, 0f), new Vector3(0.6f, 0.01f, 4.5f), paint);
        builder.AddBox(centre + new Vector3(1.6f, 0.045f, 0f), new Vector3(0.6f, 0.01f, 4.5f), paint);
        builder.AddBox(centre + new Vector3(0f, 0.045f, 0f), new Vector3(2.6f, 0.01f, 0.6f), paint);
    }

    /// <summary>The quay wall down to the harbour bed, the curb between road and quay, the bed and the water.</summary>
    private static void AddHarbour(CityLayout layout, CityMeshSet edges, CityMaterials materials)
    {
        WaterArea water = layout.Water;
        AreaRect area = water.Area;
        MeshBuilder plain = edges.For(materials.Plain);
        AddWallQuad(plain, new Vector3(area.MaxX, water.BedHeight, area.MinZ), new Vector3(area.MinX, water.BedHeight, area.MinZ), water.QuayHeight - water.BedHeight, QuayWallColour);
        float roadEdge = CityLayout.GridHalfExtent;
        AddWallQuad(plain, new Vector3(area.MinX, 0f, roadEdge), new Vector3(area.MaxX, 0f, roadEdge), water.QuayHeight, CurbColour);
        plain.AddPlane(new Vector3(area.Centre.X, water.BedHeight, area.Centre.Y), area.Size, HarbourBedColour);
        edges.For(materials.Water).AddPlane(new Vector3(area.Centre.X, water.SurfaceHeight, area.Centre.Y), area.Size, Color.White);
    }
}
