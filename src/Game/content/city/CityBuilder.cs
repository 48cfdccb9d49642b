using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// Turns a <see cref="CityLayout"/> into scene objects under one root named "City", all placed
/// in the root's own space: an object per block holding its buildings and its meshes (one
/// renderer per material); the roads' and the edges' meshes; an object per piece of ground with
/// its slab (tagged "Dirt" where it is bare, "Road" on roads); the walkable rectangles and
/// obstacles for navigation; colliders for buildings, trees, containers and walls; an empty
/// marker object for every named spot, road node and traffic light (named as in the layout,
/// tagged by kind); the harbour with its "LowerGround" fall zone; and a <see cref="CityMap"/> on the root.
/// </summary>
public static partial class CityBuilder
{
    public const string RootName = "City";

    /// <summary>The engine's layer for water.</summary>
    public const int WaterLayer = 4;

    /// <summary>The engine's layer that ray casts skip.</summary>
    public const int IgnoreRaycastLayer = 2;

    /// <summary>Radius of the trigger sphere on each road node's marker.</summary>
    public const float RoadNodeRadius = 1f;

    /// <summary>How deep the solid slab under each piece of ground goes.</summary>
    private const float SlabDepth = 1f;

    private const float DoorSetBack = 0.22f;
    private const float CounterSetBack = 0.5f;
    private const float TrafficLampDepth = 0.21f;
    private const float TrafficLampBackDepth = 0.155f;
    private const float TrafficLampCullDistance = 60f;

    private static readonly Color DoorColour = new(0.42f, 0.27f, 0.16f);

    /// <summary>Builds the whole city under <paramref name="parent"/> (or at the scene's top when null) and returns its root.</summary>
    public static GameObject Build(CityLayout layout, Transform? parent = null)
    {
        var built = new GameObject[1];
        foreach (float _ in BuildSteps(layout, built, parent)) { }
        return built[0];
    }

    /// <summary>
    /// Builds the city a part at a time, yielding its progress (0..1) between parts so that a
    /// loading screen can spread the work over frames; the root is in <paramref name="built"/>[0] at the end.
    /// </summary>
    public static IEnumerable<float> BuildSteps(CityLayout layout, GameObject[] built, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var root = new GameObject(RootName, parent);
        var map = root.AddComponent<CityMap>();

        Transform[] blocks = BuildBlocks(layout, Group(root.Transform, "Blocks"));
        yield return 0.2f;
        BuildGround(layout, Group(root.Transform, "Ground"));
        BuildWalkable(layout, Group(root.Transform, "Walkable"));
        BuildObstacles(layout, Group(root.Transform, "Obstacles"));
        BuildHarbour(layout, Group(root.Transform, "Harbour"));
        yield return 0.35f;
        var materials = new CityMaterials();
        root.AddComponent<CityLighting>().materials = materials;
        BuildPropColliders(layout, root.Transform, blocks, materials.Lamps);
        yield return 0.5f;
        foreach (float part in BuildMeshSteps(layout, root.Transform, blocks, materials)) yield return 0.5f + part * 0.35f;

        var spots = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        Transform markers = Group(root.Transform, "Spots");
        foreach (CitySpot spot in layout.Spots)
        {
            GameObject marker = Marker(markers, spot.Name, CityTags.Of(spot.Kind), spot.Position, spot.Yaw);
            spots[spot.Name] = marker;
            AddFitting(marker, spot);
        }

        Transform nodeGroup = Group(root.Transform, "RoadNodes");
        var nodes = new GameObject[layout.RoadNodes.Length];
        foreach (RoadNode node in layout.RoadNodes)
        {
            float yaw = node.Next >= 0 ? YawTowards(node.Position, layout.RoadNodes[node.Next].Position) : 0f;
            GameObject marker = Marker(nodeGroup, node.Name, CityTags.RoadNode, node.Position, yaw);
            // Found by sphere searches for nodes near a spot; kept out of ray casts, so a ray
            // dropped from the node finds the road beneath it.
            marker.Layer = IgnoreRaycastLayer;
            var sphere = marker.AddComponent<SphereCollider>();
            sphere.Radius = RoadNodeRadius;
            // Held up off the road, so it does not sit in a trigger overlap with the ground every step.
            sphere.Center = new Vector3(0f, RoadNodeRadius + 0.5f, 0f);
            sphere.IsTrigger = true;
            nodes[node.Index] = marker;
        }

        Transform lightGroup = Group(root.Transform, "TrafficLights");
        var cycle = lightGroup.GameObject.AddComponent<CityTrafficLights>();
        // The posts give way to a car like the lamps, and each junction's are drawn together, so
        // the far side of town is left out with its junctions.
        var junctions = new Dictionary<int, Transform>();
        foreach (TrafficLightSpot light in layout.TrafficLights)
        {
            if (!junctions.TryGetValue(light.Junction, out Transform? holder))
            {
                holder = Group(lightGroup, $"Junction_{light.Junction}");
                holder.LocalPosition = layout.Junctions[light.Junction].Centre;
                FurnitureGroup(holder.GameObject);
                junctions[light.Junction] = holder;
            }
            GameObject post = Marker(holder, light.Name, CityTags.TrafficLight, light.Position - holder.LocalPosition, light.Yaw);
            StreetFurniture.MakeOf(post, PropKind.TrafficLight);
            cycle.Add(light, AddLamps(post));
        }

        map.Bind(layout, spots, nodes, blocks);
        built[0] = root;
    }

    /// <summary>An object per block, and under it one per building: a solid box that nothing walks through.</summary>
    private static Transform[] BuildBlocks(CityLayout layout, Transform group)
    {
        var blocks = new Transform[layout.Blocks.Length];
        foreach (CityBlock block in layout.Blocks)
        {
            var blockObject = new GameObject(block.Name, group);
            Vector2 c = block.Area.Centre;
            blockObject.Transform.LocalPosition = new Vector3(c.X, 0f, c.Y);
            blocks[block.Index] = blockObject.Transform;
        }
        foreach (CityBuilding building in layout.Buildings)
        {
            var b = new GameObject(building.Name, blocks[building.Block]) { Tag = CityTags.Building };
            b.Transform.LocalPosition = building.Centre - blocks[building.Block].LocalPosition;
            var obstacle = b.AddComponent<NavObstacle>();
            obstacle.Size = building.Size;
            b.AddComponent<BoxCollider>().Size = building.Size;
            // Its walls hide what stands behind them; the roof's slab stands proud of the box.
            b.AddComponent<Occluder>().Size = building.Size;
        }
        return blocks;
    }

    /// <summary>
    /// An object per ground patch at its top's middle, with a solid slab under it; game code tells
    /// bare ground by its tag. The quay's slab goes down to the harbour bed, so it is the quay wall too.
    /// </summary>
    private static void BuildGround(CityLayout layout, Transform group)
    {
        for (int i = 0; i < layout.Ground.Length; i++)
        {
            GroundPatch patch = layout.Ground[i];
            string tag = patch.Surface switch
            {
                GroundSurface.Dirt => CityTags.Dirt,
                GroundSurface.Road or GroundSurface.Junction or GroundSurface.Crossing => CityTags.Road,
                _ => GameObject.Untagged,
            };
            var piece = new GameObject($"{patch.Surface}_{i}", group) { Tag = tag };
            piece.Transform.LocalPosition = patch.TopCentre;
            float depth = patch.Surface == GroundSurface.Quay ? patch.Height - layout.Water.BedHeight : SlabDepth;
            var slab = piece.AddComponent<BoxCollider>();
            slab.Size = new Vector3(patch.Area.Width, depth, patch.Area.Depth);
            slab.Center = new Vector3(0f, -depth * 0.5f, 0f);
        }
    }

    private static void BuildWalkable(CityLayout layout, Transform group)
    {
        for (int i = 0; i < layout.Walkable.Length; i++)
        {
            WalkableRect rect = layout.Walkable[i];
            var mark = new GameObject(rect.Area == CityLayout.RoadArea ? $"RoadWalk_{i}" : $"Walk_{i}", group);
            mark.Transform.LocalPosition = rect.Centre;
            var walkable = mark.AddComponent<NavWalkable>();
            walkable.Size = rect.Size;
            walkable.Area = rect.Area;
        }
    }

    /// <summary>Tree trunks, containers and the boundary walls (buildings stand under their blocks).</summary>
    private static void BuildObstacles(CityLayout layout, Transform group)
    {
        int n = 0;
        foreach (ObstacleBox box in layout.Obstacles)
        {
            if (box.Kind == ObstacleKind.Building) continue;
            var o = new GameObject($"{box.Kind}_{n++}", group);
            o.Transform.LocalPosition = box.Centre;
            var obstacle = o.AddComponent<NavObstacle>();
            obstacle.Size = box.Size;
            o.AddComponent<BoxCollider>().Size = box.Size;
        }
    }

    /// <summary>The bed under the water, the water's surface (drawn, not solid) and, between them, the fall zone.</summary>
    private static void BuildHarbour(CityLayout layout, Transform group)
    {
        WaterArea water = layout.Water;
        Vector2 centre = water.Area.Centre;
        var fall = new GameObject(CityTags.LowerGround, group) { Tag = CityTags.LowerGround, Layer = WaterLayer };
        fall.Transform.LocalPosition = water.LowerGroundCentre;
        var zone = fall.AddComponent<BoxCollider>();
        zone.Size = water.LowerGroundSize;
        zone.IsTrigger = true;
        fall.AddComponent<LowerGround>();

        var bed = new GameObject("HarbourBed", group);
        bed.Transform.LocalPosition = new Vector3(centre.X, water.BedHeight, centre.Y);
        var floor = bed.AddComponent<BoxCollider>();
        floor.Size = new Vector3(water.Area.Width, SlabDepth, water.Area.Depth);
        floor.Center = new Vector3(0f, -SlabDepth * 0.5f, 0f);

        var surface = new GameObject("WaterSurface", group) { Tag = CityTags.Water, Layer = WaterLayer };
        surface.Transform.LocalPosition = new Vector3(centre.X, water.SurfaceHeight, centre.Y);
    }

    /// <summary>
    /// Lamps, hydrants, benches, bollards, signs, bins and fence panels are pieces of furniture of their own that a car knocks
    /// over, drawn together per side of a block as one merged mesh (traffic-light posts are their markers): from a
    /// street the block's other sides are mostly behind its buildings, and are left out with them.
    /// </summary>
    private static void BuildPropColliders(CityLayout layout, Transform root, Transform[] blocks, Material lampGlow)
    {
        var furniture = new GameObject?[blocks.Length, 4];
        GameObject? edgeFurniture = null;
        foreach (StreetProp prop in layout.Props)
        {
            GameObject holder;
            Vector3 origin = Vector3.Zero;
            if (BlockAt(layout, prop.Position) is { } block)
            {
                Compass side = NearestSide(block.Area, prop.Position);
                holder = furniture[block.Index, (int)side] ??= FurnitureHolder(blocks[block.Index], $"StreetFurniture_{side}");
                origin = blocks[block.Index].LocalPosition;
            }
            else
            {
                holder = edgeFurniture ??= FurnitureHolder(root, "StreetFurniture");
            }
            StreetFurniture.Build(holder.Transform, origin, prop, lampGlow);
        }
    }

    /// <summary>The side of the block whose edge is nearest the point.</summary>
    private static Compass NearestSide(AreaRect area, Vector3 p)
    {
        Compass side = Compass.North;
        float best = area.MaxZ - p.Z;
        if (p.Z - area.MinZ < best) (side, best) = (Compass.South, p.Z - area.MinZ);
        if (area.MaxX - p.X < best) (side, best) = (Compass.East, area.MaxX - p.X);
        if (p.X - area.MinX < best) side = Compass.West;
        return side;
    }

    // Each holder stands at its block's middle, so all four sides go plainer together.
    private static GameObject FurnitureHolder(Transform parent, string name)
    {
        var holder = new GameObject(name, parent);
        FurnitureGroup(holder);
        return holder;
    }

    /// <summary>Draws the furniture under <paramref name="holder"/> as one mesh, plainer from afar and left out past the pieces' own distance.</summary>
    private static void FurnitureGroup(GameObject holder)
    {
        RenderGroup group = RenderGroup.Ensure(holder);
        group.LowDetailDistance = StreetFurniture.PlainerFrom;
        group.CullDistance = StreetFurniture.DrawDistance;
    }

    /// <summary>
    /// A door in its frame against the wall behind a door's marker (the leaf turns on its hinge);
    /// the gun shop's counter at a store's, its customer side at the marker, its back wall at the building.
    /// </summary>
    private static void AddFitting(GameObject marker, CitySpot spot)
    {
        switch (spot.Kind)
        {
            case SpotKind.Door:
                var door = new GameObject("Door", marker.Transform);
                door.Transform.LocalPosition = new Vector3(0f, 0f, -DoorSetBack);
                PropModels.BuildDoor(door, DoorColour);
                break;
            case SpotKind.WeaponStore:
                var counter = new GameObject("WeaponCounter", marker.Transform);
                counter.Transform.LocalPosition = new Vector3(0f, 0f, CounterSetBack);
                PropModels.BuildWeaponCounter(counter);
                break;
        }
    }

    /// <summary>The three lamps of a traffic light on its marker (the post is drawn with its block), shown by a display.</summary>
    private static TrafficLightDisplay AddLamps(GameObject marker)
    {
        Mesh lens = ModelKit.Cached("City traffic lens", b =>
        {
            b.PushTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f));
            b.AddCylinder(Vector3.Zero, 0.1f, 0.03f, Color.White, 12);
            return b.PopTransform();
        });
        MeshRenderer Lamp(string name, float height, Material off, bool back = false)
        {
            Vector3 at = new(0f, height, back ? -TrafficLampBackDepth : TrafficLampDepth);
            MeshRenderer lamp = ModelKit.Part(marker.Transform, name, lens, off, at, back ? Axes.FromEuler(0f, 180f, 0f) : null);
            lamp.CastShadow = false;
            // Lenses are too small to see from farther off; the post stays in the block's mesh.
            lamp.CullDistance = TrafficLampCullDistance;
            return lamp;
        }
        var display = marker.AddComponent<TrafficLightDisplay>();
        display.AddLamps(Lamp("LampRed", 3.66f, TrafficLightDisplay.RedOff), Lamp("LampAmber", 3.35f, TrafficLightDisplay.AmberOff), Lamp("LampGreen", 3.04f, TrafficLightDisplay.GreenOff));
        // The same state on the back, for the traffic of the same way seen across the junction.
        display.AddLamps(Lamp("LampRedBack", 3.66f, TrafficLightDisplay.RedOff, back: true), Lamp("LampAmberBack", 3.35f, TrafficLightDisplay.AmberOff, back: true), Lamp("LampGreenBack", 3.04f, TrafficLightDisplay.GreenOff, back: true));
        return display;
    }

    private static Transform Group(Transform parent, string name) => new GameObject(name, parent).Transform;

    private static GameObject Marker(Transform parent, string name, string tag, Vector3 position, float yaw)
    {
        var marker = new GameObject(name, parent) { Tag = tag };
        marker.Transform.SetLocalPositionAndRotation(position, Axes.FromEuler(0f, yaw, 0f));
        return marker;
    }

    private static float YawTowards(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Axes.Rad2Deg;
}
