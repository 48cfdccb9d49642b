/*
 * Checks the scene that CityBuilder.Build makes against the CityLayout it was made from. The
 * constructor registers a scene that builds the game's own seed and loads it, and xUnit makes a
 * fresh instance for each test, so each one starts from a newly loaded city. The tests take their
 * expected values from the layout and their actual ones from GameObject's static finders and
 * CityMap.Current, which have something to find only once the scene is loaded. They read markers,
 * renderers and meshes without changing them, and Dispose releases the host afterwards.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.City;

/// <summary>The city built into a scene: the markers game code looks up by name and tag.</summary>
public sealed class CityBuilderTests : IDisposable
{
    private readonly HeadlessHost host;
    /// <summary>
    /// Serves both as the builder's input and as the expected side of the assertions. Field
    /// initialisers run before the constructor body, so it is set by the time the scene callback
    /// captures it.
    /// </summary>
    private readonly CityLayout layout = CitySeeds.Layout(CityLayout.GameSeed);

    public CityBuilderTests()
    {
        // The name registered here must match the one LoadScene asks for, as that is the link
        // between the two calls.
        host = new HeadlessHost(engine => engine.Scenes.Register("CityFixture", 0, scene => CityBuilder.Build(layout)));
        host.LoadScene("CityFixture");
    }

    public void Dispose() => host.Dispose();

    [Fact]
    public void Every_named_spot_has_a_marker_found_by_name_with_its_kind_as_tag()
    {
        // IsType fails on null as well as on another type, and hands back a non-null map for the
        // rest of the test.
        CityMap map = Assert.IsType<CityMap>(CityMap.Current);
        Assert.Same(layout, map.Layout);
        foreach (CitySpot spot in layout.Spots)
        {
            GameObject? marker = GameObject.Find(spot.Name);
            Assert.NotNull(marker);
            // The scene-wide search by name and the map's own lookup must reach the same object,
            // so a second object that took a spot's name could make them disagree.
            Assert.Same(marker, map.SpotObject(spot.Name));
            Assert.Equal(spot.Kind.ToString(), marker.Tag);
            Assert.Equal(spot.Position, marker.Transform.Position);
            // The dot product of two unit vectors is 1 only when they point the same way. Rounding
            // to three decimals forgives about a degree: 1° off gives 0.99985, which rounds to 1,
            // while 2° gives 0.99939, which rounds to 0.999 and fails.
            Assert.Equal(1f, Vector3.Dot(marker.Transform.Forward, spot.Forward), 3);
        }
        // The loop shows that no marker is missing; comparing counts by tag also shows that there
        // are none beyond the layout's.
        Assert.Equal(layout.SpotsOf(SpotKind.MissionPoint).Count(), GameObject.FindGameObjectsWithTag(CityTags.Of(SpotKind.MissionPoint)).Length);
        Assert.Single(GameObject.FindGameObjectsWithTag(CityTags.Of(SpotKind.PlayerSpawn)));
    }

    [Fact]
    public void Road_node_markers_lead_back_to_their_nodes_and_face_the_next_one()
    {
        CityMap map = CityMap.Current!;
        GameObject[] markers = GameObject.FindGameObjectsWithTag(CityTags.RoadNode);
        Assert.Equal(layout.RoadNodes.Length, markers.Length);
        foreach (GameObject marker in markers)
        {
            // Goes from marker to node and back to the marker by the node's index, so both lookups
            // of the map must be each other's inverse.
            RoadNode? node = map.NodeOf(marker);
            Assert.NotNull(node);
            Assert.Same(marker, map.RoadNodeObject(node.Index));
            Assert.Equal(node.Position, marker.Transform.Position);
            // Next is an index into RoadNodes, not a distance or a reference. A node whose next
            // one stood at the same place would give a zero vector, which normalises to NaN and
            // fails the comparison below.
            Vector3 ahead = Vector3.Normalize(layout.RoadNodes[node.Next].Position - node.Position);
            Assert.Equal(1f, Vector3.Dot(marker.Transform.Forward, ahead), 3);
        }
        // An object that marks no road node must give null rather than some node.
        Assert.Null(map.NodeOf(GameObject.Find("PlayerSpawn")!));
        Assert.Equal(layout.TrafficLights.Length, GameObject.FindGameObjectsWithTag(CityTags.TrafficLight).Length);
    }

    [Fact]
    public void The_fall_zone_lies_under_the_water_and_is_tagged_for_the_mission_script()
    {
        // Single fails on none as well as on two, and returns the one zone it found.
        GameObject zone = Assert.Single(GameObject.FindGameObjectsWithTag(CityTags.LowerGround));
        Assert.Equal(layout.Water.LowerGroundCentre, zone.Transform.Position);
        GameObject water = GameObject.FindWithTag(CityTags.Water)!;
        Assert.Equal(CityBuilder.WaterLayer, water.Layer);
        // Compares the two objects' positions, not their extents: the zone's top may still rise
        // above the water's surface.
        Assert.True(zone.Transform.Position.Y < water.Transform.Position.Y);
    }

    [Fact]
    public void Each_block_draws_its_buildings_with_their_style_of_facade()
    {
        CityMap map = CityMap.Current!;
        foreach (CityBlock block in layout.Blocks)
        {
            MeshRenderer[] renderers = map.BlockObject(block.Index).GameObject.GetComponentsInChildren<MeshRenderer>();
            Assert.NotEmpty(renderers);
            // The lower limit catches an empty mesh, the upper one a merged mesh that grew past
            // what a Mesh may hold.
            Assert.All(renderers, r => Assert.InRange(r.Mesh!.VertexCount, 1, Mesh.MaxVertices));
            foreach (CityBuilding building in layout.Buildings.Where(b => b.Block == block.Index))
            {
                // Buildings of one style in a block share one renderer, so Single fails if a style
                // is split over two or left out. Two buildings of the same style find the same
                // facade here.
                MeshRenderer facade = Assert.Single(renderers, r => r.Material.Name == $"Facade{building.Style}");
                Assert.True(facade.Material.Texture is { Repeat: true });
                // The walls' mesh reaches the building's corners, placed where the layout has them.
                MeshBounds bounds = facade.WorldBounds;
                // A box lies within another when its lowest and highest corners do, so two points
                // are enough.
                Assert.True(Inside(bounds, building.Min) && Inside(bounds, building.Max), $"{building.Name} is not drawn where it stands");
            }
        }
    }

    [Fact]
    public void From_afar_the_city_keeps_its_buildings_and_trees_and_sheds_its_street_furniture()
    {
        MeshRenderer[] all = GameObject.Find(CityBuilder.RootName)!.GetComponentsInChildren<MeshRenderer>().Where(r => r.Mesh is not null).ToArray();
        // A block is drawn from one of its bands, the one for the distance; the rest goes by each renderer's own distances.
        DetailLevels[] bands = GameObject.FindObjectsOfType<DetailLevels>();
        // Collects what is drawn at a distance: the renderers that belong to no band, plus one
        // band from each DetailLevels. LevelAt may return Count, meaning past the last band, and
        // such a piece then adds nothing.
        MeshRenderer[] Shown(float distance) =>
        [
            .. all.Where(r => !bands.Any(l => Enumerable.Range(0, l.Count).Any(i => l.RenderersOf(i).Contains(r)))),
            .. bands.Where(l => l.LevelAt(distance) < l.Count).SelectMany(l => l.RenderersOf(l.LevelAt(distance))),
        ];
        // A CullDistance of zero or less means the renderer is not dropped by distance. At 200 m
        // one with 120 is left out, one with 0 is counted, and one with a LowDetailDistance of 60
        // is counted by its plainer mesh.
        int Triangles(bool far, float distance) => Shown(distance)
            .Where(r => r.CullDistance <= 0f || r.CullDistance > distance)
            .Sum(r => r.MeshFor(far && r.LowDetailDistance > 0f && distance > r.LowDetailDistance)!.TriangleCount);

        int near = Triangles(far: false, 0f), distant = Triangles(far: true, 200f);
        // The division is on integers: with 1001 triangles near, the distant count must stay under
        // 500.
        Assert.True(distant < near / 2, $"{distant} triangles still drawn from 200 m of {near}");
        // What is shed is small: lamps, benches, hydrants, posts. Buildings and trees stay in view.
        foreach (MeshRenderer r in all.Where(r => r.CullDistance > 0f)) Assert.True(r.CullDistance >= 60f, $"{r.GameObject.Name} goes at {r.CullDistance} m");
        // Zero is the value that exempts a renderer from being culled, so walls must have exactly
        // that.
        Assert.All(all.Where(r => r.Material.Name.StartsWith("Facade", StringComparison.Ordinal)), r => Assert.Equal(0f, r.CullDistance));
        // The first renderer with a low-detail copy stands for the rest; First throws if there is
        // none.
        MeshRenderer trees = all.First(r => r.LowDetailMesh is not null);
        Assert.True(trees.LowDetailMesh!.TriangleCount < trees.Mesh!.TriangleCount);
        // The far copy fills the same space, so a tree does not shrink as it changes.
        Assert.True(Vector3.Distance(trees.Mesh.Bounds.Min, trees.LowDetailMesh.Bounds.Min) < 0.01f && Vector3.Distance(trees.Mesh.Bounds.Max, trees.LowDetailMesh.Bounds.Max) < 0.01f);
    }

    [Fact]
    public void Street_furniture_is_drawn_a_block_or_a_junction_at_a_time_and_left_out_with_it_from_afar()
    {
        StreetFurniture[] pieces = GameObject.FindObjectsOfType<StreetFurniture>();
        Assert.NotEmpty(pieces);
        foreach (StreetFurniture piece in pieces)
        {
            // Merged into its holder's mesh, which follows the pieces' own distances.
            RenderGroup? group = piece.Transform.Parent?.GameObject.GetComponent<RenderGroup>();
            Assert.NotNull(group);
            // The merged mesh and the single piece must go at the same distance, or a piece drawn
            // by itself would vanish sooner or later than its neighbours.
            Assert.Equal(StreetFurniture.DrawDistance, group.CullDistance);
            Assert.Equal(StreetFurniture.DrawDistance, piece.GetComponent<MeshRenderer>()!.CullDistance);
            Assert.Equal(StreetFurniture.PlainerFrom, group.LowDetailDistance);
        }
        // A block's pieces are drawn a side at a time, so the sides behind its buildings are left out with them.
        CityMap map = CityMap.Current!;
        foreach (CityBlock block in layout.Blocks)
        {
            // A RenderGroup is what tells the furniture holders from a block's other children.
            foreach (Transform holder in map.BlockObject(block.Index).Children.Where(c => c.GameObject.GetComponent<RenderGroup>() is not null))
            {
                // The side is read back from the holder's name, so the text after the prefix must
                // be a Compass name or Parse throws.
                Compass side = Enum.Parse<Compass>(holder.GameObject.Name["StreetFurniture_".Length..]);
                AreaRect a = block.Area;
                foreach (Transform piece in holder.Children)
                {
                    Vector3 p = piece.Position;
                    // The order follows Compass's values, as the side is cast to an index: high Z,
                    // high X, low Z, low X. In a block from 0 to 60 both ways, a piece at X 58, Z
                    // 30 gives 30, 2, 30, 58, so its side must have the value 1.
                    float[] fromEdge = [a.MaxZ - p.Z, a.MaxX - p.X, p.Z - a.MinZ, p.X - a.MinX];
                    // A piece at a corner may be equally near two sides and may belong to either,
                    // hence a comparison with the smallest distance and a centimetre of slack.
                    Assert.True(fromEdge[(int)side] <= fromEdge.Min() + 0.01f, $"{piece.GameObject.Name} of {block.Name}'s {side} side stands nearer another side ({string.Join(", ", fromEdge)})");
                }
            }
        }
        // A traffic light's post is drawn with its junction's, so the far side of town is not drawn with the near.
        foreach (TrafficLightSpot light in layout.TrafficLights)
        {
            Transform post = GameObject.Find(light.Name)!.Transform;
            Assert.Equal(light.Position, post.Position);
            Transform holder = post.Parent!;
            Assert.Equal(layout.Junctions[light.Junction].Centre, holder.Position);
            // The underscore after the number matters: without it, junction 1's prefix would also
            // accept the posts of junction 10.
            Assert.All(holder.Children, other => Assert.StartsWith($"TrafficLight_{light.Junction}_", other.GameObject.Name, StringComparison.Ordinal));
        }
    }

    [Fact]
    public void Street_furniture_with_round_posts_or_pales_has_a_plainer_copy_that_fills_the_same_space()
    {
        // One piece is measured for each kind, on the footing that pieces of a kind share their
        // meshes.
        foreach (IGrouping<PropKind, StreetFurniture> kind in GameObject.FindObjectsOfType<StreetFurniture>().GroupBy(f => f.kind))
        {
            MeshRenderer r = kind.First().GetComponent<MeshRenderer>()!;
            Mesh near = r.Mesh!;
            // A bench is boxes alone, nothing to spare.
            if (kind.Key == PropKind.Bench) continue;
            Mesh far = Assert.IsType<Mesh>(r.LowDetailMesh);
            Assert.True(far.TriangleCount < near.TriangleCount, $"{kind.Key}: {far.TriangleCount} triangles from afar against {near.TriangleCount}");
            // Square posts for round ones, no pales: the outline stays, so nothing jumps as it changes.
            Assert.True(Vector3.Distance(near.Bounds.Min, far.Bounds.Min) < 0.02f && Vector3.Distance(near.Bounds.Max, far.Bounds.Max) < 0.02f,
                $"{kind.Key}: {near.Bounds} near, {far.Bounds} far");
        }
    }

    [Fact]
    public void Roads_and_water_are_drawn_over_the_whole_city()
    {
        MeshRenderer[] roads = GameObject.Find("Roads")!.GetComponentsInChildren<MeshRenderer>();
        foreach (string material in (string[])["CityRoad", "CityCrossing", "CityJunction"])
        {
            MeshRenderer r = Assert.Single(roads, x => x.Material.Name == material);
            // The full grid is twice the half extent wide, so 1.9 asks for more than 95% of it:
            // with a half extent of 200, over 380 of 400.
            Assert.True(r.WorldBounds.Size.X > CityLayout.GridHalfExtent * 1.9f && r.WorldBounds.Size.Z > CityLayout.GridHalfExtent * 1.9f, $"{material} covers {r.WorldBounds.Size}");
        }
        MeshRenderer water = Assert.Single(GameObject.Find("Edges")!.GetComponentsInChildren<MeshRenderer>(), r => r.Material.Name == "CityWater");
        Assert.True(water.Material.Transparent);
        Assert.Equal(layout.Water.SurfaceHeight, water.WorldBounds.Center.Y, 3);
    }

    [Fact]
    public void Doors_stand_against_their_wall_and_counters_between_the_store_spot_and_its_building()
    {
        foreach (CitySpot spot in layout.Spots.Where(s => s.Kind is SpotKind.Door or SpotKind.WeaponStore))
        {
            // For doors and weapon stores, Variant holds the index of the building they belong to.
            CityBuilding building = layout.Buildings[spot.Variant];
            Transform marker = GameObject.Find(spot.Name)!.Transform;
            Vector3 outward = building.Front.Direction();
            if (spot.Kind == SpotKind.Door)
            {
                Transform door = marker.Find("Door")!;
                Assert.NotNull(door.FindDeep(PropModels.Hinge));
                // Projecting the offset on the outward direction leaves only the distance in front
                // of the wall; how far along the wall the door stands does not count.
                float fromWall = Vector3.Dot(door.Position - building.FrontPoint, outward);
                Assert.InRange(fromWall, 0.05f, 0.2f);
            }
            else
            {
                Transform counter = marker.Find("WeaponCounter")!;
                float fromWall = Vector3.Dot(counter.Position - building.FrontPoint, outward);
                // The store spot's own distance is the upper limit: with the spot 3 m out, the
                // counter must stand between 1 and 3 m from the wall.
                Assert.InRange(fromWall, 1f, Vector3.Dot(spot.Position - building.FrontPoint, outward));
                // The keeper's side faces the building.
                Assert.Equal(-1f, Vector3.Dot(counter.Forward, outward), 3);
            }
        }
    }

    /// <summary>
    /// Counts points on the boundary as inside, with a millimetre of slack on each axis for
    /// rounding in the transformed bounds.
    /// </summary>
    private static bool Inside(MeshBounds bounds, Vector3 point) =>
        point.X >= bounds.Min.X - 1e-3f && point.Y >= bounds.Min.Y - 1e-3f && point.Z >= bounds.Min.Z - 1e-3f &&
        point.X <= bounds.Max.X + 1e-3f && point.Y <= bounds.Max.Y + 1e-3f && point.Z <= bounds.Max.Z + 1e-3f;
}
