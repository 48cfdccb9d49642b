/*
 * Builds a flat town in code and returns the places the gameplay scene needs. Build lays a three
 * by three grid centred on the origin, giving each block a pavement slab, a walkable area and a
 * building, then fills the gaps with walkable roads. Rendering, physics and navigation are
 * separate layers made from the same constants, so a change of size has to keep all three in step.
 * The mission points and the player's start are derived from those constants too.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Gameplay;

/// <summary>Where the gameplay scene puts the player and the mission points.</summary>
public sealed record TownSpots(Vector3 PlayerSpawn, float PlayerYaw, IReadOnlyList<(LevelType Kind, Vector3 Position)> MissionPoints);

/// <summary>
/// A small town of three by three blocks: sidewalks round each building, roads between them,
/// buildings that block the way, and spots for the player and three mission points of each kind.
/// The gameplay scene stands on it until the generated city takes its place.
/// </summary>
public static class StandInTown
{
    /// <summary>
    /// The sizes depend on each other: BlockPitch less BlockSize is RoadWidth (50 - 36 = 14), and
    /// half of BlockSize less BuildingSize is the width of the sidewalk ring (4). Changing one
    /// alone opens gaps or overlaps between the areas.
    /// </summary>
    public const float BlockPitch = 50f, BlockSize = 36f, BuildingSize = 28f, RoadWidth = 14f;

    private static readonly Color Asphalt = new(0.18f, 0.19f, 0.21f);
    private static readonly Color Paving = new(0.62f, 0.61f, 0.58f);

    public static TownSpots Build()
    {
        var town = new GameObject("Town");
        var ground = new MeshBuilder().AddBox(new Vector3(0f, -0.05f, 0f), new Vector3(3f * BlockPitch + 40f, 0.1f, 3f * BlockPitch + 40f), Asphalt);
        // Collects all nine slabs into one mesh, so it is built only after the loop.
        var pavements = new MeshBuilder();
        for (int i = -1; i <= 1; i++)
        {
            for (int j = -1; j <= 1; j++)
            {
                var centre = new Vector3(i * BlockPitch, 0f, j * BlockPitch);
                pavements.AddBox(centre + new Vector3(0f, 0.06f, 0f), new Vector3(BlockSize, 0.12f, BlockSize), Paving);
                // Covers the whole block, the building's footprint included; the building's
                // NavObstacle stands on that part.
                Walkable(town, centre, BlockSize, BlockSize, Navigation.WalkableArea);
                // i * 3 + j gives each block its own number, from -4 to 4, with 0 in the middle.
                Building(town, centre, i * 3 + j);
            }
        }
        // The step of two visits only -1 and 1, the two gaps between three rows. Their centres lie
        // at ±25, so a road spans 18 to 32, from the edge of one block to the next. The roads
        // overlap at the four crossings.
        for (int k = -1; k <= 1; k += 2)
        {
            Walkable(town, new Vector3(k * BlockPitch * 0.5f, 0f, 0f), RoadWidth, 3f * BlockPitch, Navigation.RoadArea);
            Walkable(town, new Vector3(0f, 0f, k * BlockPitch * 0.5f), 3f * BlockPitch, RoadWidth, Navigation.RoadArea);
        }
        var groundObject = new GameObject("Ground", town.Transform);
        MeshRenderer.Attach(groundObject, ground.Build("TownGround"));
        BoxCollider floor = groundObject.AddComponent<BoxCollider>();
        // The slab is one unit thick with its top at y = 0, level with the top of the drawn ground
        // and with the walkable areas.
        floor.Center = new Vector3(0f, -0.5f, 0f);
        floor.Size = new Vector3(3f * BlockPitch + 40f, 1f, 3f * BlockPitch + 40f);
        MeshRenderer.AttachChild(town.Transform, "Pavements", pavements.Build("TownPavements"));

        // Distance from a block's centre to the middle of its sidewalk: (28 + 36) / 4 = 16,
        // halfway between the wall at 14 and the kerb at 18. Each mission point is this far from
        // its block's centre along one axis, which keeps it off both road and building.
        float side = (BuildingSize + BlockSize) * 0.25f;
        var points = new List<(LevelType, Vector3)>
        {
            (LevelType.Ultimate_Killing, new Vector3(8f, 0f, -side)),
            (LevelType.Kill_Gangsters, new Vector3(-side, 0f, -8f)),
            (LevelType.Vehicle_Steeling_Roaming, new Vector3(side, 0f, 8f)),
            (LevelType.Bike_Steeling_Roaming, new Vector3(-8f, 0f, side)),
            (LevelType.Ultimate_Killing, new Vector3(BlockPitch - side, 0f, BlockPitch)),
            (LevelType.Kill_Gangsters, new Vector3(-BlockPitch, 0f, BlockPitch - side)),
            (LevelType.Vehicle_Steeling_Roaming, new Vector3(-BlockPitch + side, 0f, -BlockPitch)),
            (LevelType.Bike_Steeling_Roaming, new Vector3(BlockPitch, 0f, -BlockPitch + side)),
            (LevelType.Ultimate_Killing, new Vector3(-BlockPitch, 0f, side)),
            (LevelType.Kill_Gangsters, new Vector3(BlockPitch, 0f, -side)),
            (LevelType.Vehicle_Steeling_Roaming, new Vector3(0f, 0f, BlockPitch + side)),
            (LevelType.Bike_Steeling_Roaming, new Vector3(0f, 0f, -BlockPitch - side)),
        };
        // The player starts on the centre block's sidewalk, 12 units from the first point in the
        // list.
        return new TownSpots(new Vector3(-4f, 0f, -side), 90f, points);
    }

    private static void Walkable(GameObject town, Vector3 centre, float sizeX, float sizeZ, int area)
    {
        // The name is only a label; navigation gets the area set below.
        var go = new GameObject(area == Navigation.RoadArea ? "Road" : "Sidewalk", town.Transform);
        go.Transform.Position = centre;
        NavWalkable walkable = go.AddComponent<NavWalkable>();
        // The second component is the extent along Z.
        walkable.Size = new Vector2(sizeX, sizeZ);
        walkable.Area = area;
    }

    private static void Building(GameObject town, Vector3 centre, int index)
    {
        float height = 12f + (index * 7 % 5) * 6f;
        Color wall = Color.Lerp(new Color(0.55f, 0.45f, 0.38f), new Color(0.42f, 0.5f, 0.6f), (index * 0.37f) % 1f);
        var go = new GameObject($"Building {index}", town.Transform);
        go.Transform.Position = centre;
        // Coordinates are local, as the object already stands at the block's centre. The second
        // box is a cap whose underside lies at height and which overhangs the walls by 0.3 on each
        // side.
        Mesh mesh = new MeshBuilder()
            .AddBox(new Vector3(0f, height * 0.5f, 0f), new Vector3(BuildingSize, height, BuildingSize), wall)
            .AddBox(new Vector3(0f, height + 0.4f, 0f), new Vector3(BuildingSize + 0.6f, 0.8f, BuildingSize + 0.6f), wall * 0.8f)
            .Build($"Building {index}");
        MeshRenderer.Attach(go, mesh);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, height * 0.5f, 0f);
        box.Size = new Vector3(BuildingSize, height, BuildingSize);
        NavObstacle obstacle = go.AddComponent<NavObstacle>();
        // Copied from the collider, so physics and navigation block the same box.
        obstacle.Center = box.Center;
        obstacle.Size = box.Size;
    }
}
