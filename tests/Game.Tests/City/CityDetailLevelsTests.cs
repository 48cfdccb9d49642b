/*
 * Checks the distance bands that DetailLevels gives the city's blocks and outskirts, from the
 * static make-up of each band to the switching as the camera moves. The constructor loads a scene
 * with the built city and a main camera, and keeps that camera's transform so that a test can
 * place it and step the host. Band 0 is the nearest and band 2 the plainest, and their renderers
 * are compared by bounds, materials and membership. The last test loads a GameplayWorld instead,
 * to see the bands and a knocked lamp during play.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.City;

/// <summary>
/// The city's blocks drawn plainer with distance: the bands a block is drawn in, what each band
/// holds, and the furniture that must stay its own (a car knocks it over) kept out of them.
/// </summary>
public sealed class CityDetailLevelsTests : IDisposable
{
    private readonly HeadlessHost host;
    private readonly CityLayout layout = CitySeeds.Layout(CityLayout.GameSeed);
    private readonly Transform camera;

    public CityDetailLevelsTests()
    {
        // The camera is made within the scene callback because Camera.Main is read straight after
        // the load, and it is found by its tag.
        host = new HeadlessHost(engine => engine.Scenes.Register("CityFixture", 0, scene =>
        {
            CityBuilder.Build(layout);
            new GameObject("Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        }));
        host.LoadScene("CityFixture");
        camera = Camera.Main!.Transform;
    }

    public void Dispose() => host.Dispose();

    private static DetailLevels LevelsOf(Transform block) => block.GameObject.GetComponent<DetailLevels>()!;

    private static MeshBounds Union(IEnumerable<MeshRenderer> renderers)
    {
        // Starts inside out so that the first renderer replaces both corners. With no renderers
        // the result stays inside out.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (MeshRenderer r in renderers)
        {
            min = Vector3.Min(min, r.WorldBounds.Min);
            max = Vector3.Max(max, r.WorldBounds.Max);
        }
        return new MeshBounds(min, max);
    }

    [Fact]
    public void Every_band_of_a_block_fills_the_space_its_near_pieces_fill()
    {
        DetailLevels[] all = GameObject.FindObjectsOfType<DetailLevels>();
        // Every block, and the outskirts' cells too.
        Assert.True(all.Length > layout.Blocks.Length, $"{all.Length} pieces drawn in bands");
        foreach (DetailLevels levels in all)
        {
            Assert.Equal(3, levels.Count);
            MeshBounds near = Union(levels.RenderersOf(0));
            // Area must equal the near pieces' union exactly, since the camera test places itself
            // by Area's edge.
            Assert.Equal(near, levels.Area);
            for (int band = 1; band < levels.Count; band++)
            {
                MeshBounds b = Union(levels.RenderersOf(band));
                // Far trees are plainer but no smaller, so the bands agree to a few centimetres.
                Assert.True(Vector3.Distance(near.Min, b.Min) < 0.05f && Vector3.Distance(near.Max, b.Max) < 0.05f,
                    $"{levels.GameObject.Name} band {band} fills {b}, its near pieces {near}");
            }
        }
    }

    [Fact]
    public void The_far_walls_stand_at_every_building_s_corners_up_to_its_roof()
    {
        CityMap map = CityMap.Current!;
        foreach (CityBlock block in layout.Blocks)
        {
            DetailLevels levels = LevelsOf(map.BlockObject(block.Index));
            // Picks the plain walls out of band 2, the last one. A block may have several such
            // meshes, so their corners are pooled below.
            MeshRenderer[] walls = [.. levels.RenderersOf(2).Where(r => r.Material.Name == "CityFarWalls")];
            // A park has no walls to draw.
            Assert.Equal(layout.Buildings.Any(b => b.Block == block.Index), walls.Length > 0);
            Assert.All(walls, r => Assert.Null(r.Material.Texture));
            // Corners are kept as whole tenths of a metre, so float noise does not defeat the set
            // lookup: 12.34 becomes 123.
            var corners = new HashSet<(int, int, int)>();
            foreach (MeshRenderer r in walls)
            {
                foreach (Vector3 p in r.Mesh!.Positions)
                {
                    // Mesh positions are local to their renderer while the layout's footprints are
                    // in world space, so they are transformed before being compared.
                    Vector3 w = Vector3.Transform(p, r.Transform.LocalToWorld);
                    corners.Add(((int)MathF.Round(w.X * 10f), (int)MathF.Round(w.Y * 10f), (int)MathF.Round(w.Z * 10f)));
                }
            }
            foreach (CityBuilding building in layout.Buildings.Where(b => b.Block == block.Index))
            {
                AreaRect f = building.Footprint;
                // Height counts from the building's base, not from zero: a base at 0.2 and a
                // height of 12 give a top of 12.2, stored as 122.
                float top = building.BaseCentre.Y + building.Height;
                foreach ((float x, float z) in (ReadOnlySpan<(float, float)>)[(f.MinX, f.MinZ), (f.MaxX, f.MinZ), (f.MinX, f.MaxZ), (f.MaxX, f.MaxZ)])
                {
                    Assert.Contains(((int)MathF.Round(x * 10f), (int)MathF.Round(top * 10f), (int)MathF.Round(z * 10f)), corners);
                }
            }
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(80f, 0)]
    [InlineData(180f, 1)]
    [InlineData(330f, 2)]
    public void A_block_shows_the_band_for_the_camera_s_distance_textured_near_plain_far(float fromEdge, int band)
    {
        DetailLevels levels = LevelsOf(CityMap.Current!.BlockObject(layout.Block(3, 3).Index));
        // Moves out along X from the block's edge, not its centre, so the distance given does not
        // depend on the block's width. Z stays at the centre so that no sideways distance is
        // added.
        camera.Position = new Vector3(levels.Area.Max.X + fromEdge, 2f, levels.Area.Center.Z);
        // The band follows the camera as the engine steps, so Current is read only after this.
        host.Step();

        Assert.Equal(band, levels.Current);
        // Looks only at renderers from bands 0 and 2, which leaves street furniture out. Band 1
        // must therefore be made up of pieces from those two for the comparison below to hold.
        MeshRenderer[] shown = [.. levels.GameObject.GetComponentsInChildren<MeshRenderer>().Where(r => r.Visible && levels.RenderersOf(0).Concat(levels.RenderersOf(2)).Contains(r))];
        // Both sides are sorted by id because the order within a band does not matter, only which
        // renderers are shown.
        Assert.Equal([.. levels.RenderersOf(band).OrderBy(r => r.InstanceId)], shown.OrderBy(r => r.InstanceId));
        bool texturedGround = shown.Any(r => r.Material.Name.StartsWith("City", StringComparison.Ordinal) && r.Material.Texture is not null);
        bool texturedWalls = shown.Any(r => r.Material.Name.StartsWith("Facade", StringComparison.Ordinal));
        // Ground loses its texture one band before the walls do: band 0 has both, band 1 only the
        // facades, band 2 neither.
        Assert.Equal(band == 0, texturedGround);
        Assert.Equal(band < 2, texturedWalls);
    }

    [Fact]
    public void Street_furniture_is_never_part_of_a_block_s_bands()
    {
        var banded = new HashSet<MeshRenderer>(GameObject.FindObjectsOfType<DetailLevels>().SelectMany(l => Enumerable.Range(0, l.Count).SelectMany(l.RenderersOf)));
        foreach (StreetFurniture piece in GameObject.FindObjectsOfType<StreetFurniture>())
        {
            foreach (MeshRenderer r in piece.GetComponentsInChildren<MeshRenderer>()) Assert.DoesNotContain(r, banded);
        }
        // Nor is anything under the furniture's holders.
        Assert.DoesNotContain(banded, r => r.Transform.Parent?.GameObject.GetComponent<RenderGroup>() is not null);
    }

    [Fact]
    public void In_play_the_blocks_round_the_player_are_near_and_a_knocked_lamp_leaves_its_merged_mesh_while_the_bands_go_on()
    {
        using GameplayWorld world = GameplayWorld.Load();
        world.Host.Step(2);
        Vector3 eye = Camera.Main!.Transform.Position;
        DetailLevels[] blocks = GameObject.FindObjectsOfType<DetailLevels>();
        // Hysteresis lets a block keep its band a little past the limit, so Current may rightly
        // differ from LevelAt there. With a limit of 100 and a hysteresis of 5, blocks between 94
        // and 106 m away are left out.
        bool NearAnEdge(DetailLevels l) => Enumerable.Range(0, l.Count).Any(i => MathF.Abs(l.DistanceFrom(eye) - l.UpTo(i)) < l.Hysteresis + 1f);
        Assert.All(blocks.Where(l => !NearAnEdge(l)), l => Assert.Equal(l.LevelAt(l.DistanceFrom(eye)), l.Current));
        Assert.Contains(blocks, l => l.Current == 0);
        Assert.Contains(blocks, l => l.Current == 2);

        StreetFurniture lamp = GameObject.FindObjectsOfType<StreetFurniture>()
            .Where(f => f.kind == PropKind.StreetLamp)
            .OrderBy(f => Vector3.Distance(f.Transform.Position, eye)).First();
        MeshRenderer post = lamp.GetComponent<MeshRenderer>()!;
        // The group is kept before the knock, as the renderer's own reference to it is gone
        // afterwards and the old group's members are still to be checked.
        RenderGroup group = post.Group!;
        lamp.Knock(null, -lamp.Transform.Forward * 8f);
        world.Host.RunFor(1f);
        Assert.Null(post.Group);
        Assert.DoesNotContain(post, group.Members);
        Assert.True(post.Visible, "the fallen lamp is drawn where it lies");
        // Once out of the merged mesh, the post has to be among the world's renderers itself, or
        // nothing would draw it.
        Assert.Contains(post, RenderWorld.Current.Renderers);
    }
}
