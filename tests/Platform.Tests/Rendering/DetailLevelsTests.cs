using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Rendering;

/// <summary>
/// A piece of scenery with three sets of renderers (near, middle, far) and a camera walking away
/// from it: the set shown follows the distance to the piece's box, one set at a time.
/// </summary>
public sealed class DetailLevelsTests : IDisposable
{
    private const float MiddleFrom = 100f, FarFrom = 200f, GoneFrom = 400f;

    private readonly HeadlessHost host = new();
    private readonly Mesh cube = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("cube");
    private readonly MeshRenderer near, middle, far, walls;
    private readonly DetailLevels levels;
    private readonly Transform camera;

    public DetailLevelsTests()
    {
        var camObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObject.AddComponent<Camera>();
        camera = camObject.Transform;
        var piece = new GameObject("Block");
        near = MeshRenderer.AttachChild(piece.Transform, "Near", cube);
        middle = MeshRenderer.AttachChild(piece.Transform, "Middle", cube);
        far = MeshRenderer.AttachChild(piece.Transform, "Far", cube);
        // Shared by the near and middle sets, as a block's textured walls are.
        walls = MeshRenderer.AttachChild(piece.Transform, "Walls", cube);
        levels = piece.AddComponent<DetailLevels>();
        levels.Area = new MeshBounds(new Vector3(-20f, 0f, -20f), new Vector3(20f, 30f, 20f));
        levels.AddLevel(MiddleFrom, near, walls);
        levels.AddLevel(FarFrom, middle, walls);
        levels.AddLevel(GoneFrom, far);
    }

    public void Dispose() => host.Dispose();

    private void CameraAt(float fromEdge)
    {
        camera.Position = new Vector3(20f + fromEdge, 2f, 0f);
        host.Step();
    }

    private string Shown() => string.Join(",", new[] { near, middle, far, walls }.Where(r => r.Visible).Select(r => r.GameObject.Name));

    [Theory]
    [InlineData(0f, "Near,Walls")]
    [InlineData(60f, "Near,Walls")]
    [InlineData(150f, "Middle,Walls")]
    [InlineData(300f, "Far")]
    [InlineData(500f, "")]
    public void The_set_shown_is_the_one_whose_band_holds_the_camera_s_distance_to_the_box(float fromEdge, string expected)
    {
        CameraAt(fromEdge);
        Assert.Equal(expected, Shown());
        Assert.Equal(levels.LevelAt(fromEdge), levels.Current);
    }

    [Fact]
    public void Distance_is_to_the_nearest_point_of_the_box_so_a_camera_above_or_inside_it_is_near()
    {
        Assert.Equal(0f, levels.DistanceFrom(new Vector3(5f, 10f, -5f)));
        Assert.Equal(50f, levels.DistanceFrom(new Vector3(0f, 80f, 0f)), 3);
        Assert.Equal(5f, levels.DistanceFrom(new Vector3(23f, 30f, 24f)), 3);
    }

    [Fact]
    public void Walking_out_and_back_across_a_band_s_edge_switches_once_each_way_past_the_give()
    {
        CameraAt(MiddleFrom - 10f);
        Assert.Equal(0, levels.Current);
        // Just past the edge, within the give: still near, so standing on the line does not flicker.
        CameraAt(MiddleFrom + levels.Hysteresis * 0.5f);
        Assert.Equal(0, levels.Current);
        CameraAt(MiddleFrom + levels.Hysteresis + 1f);
        Assert.Equal(1, levels.Current);
        Assert.Equal("Middle,Walls", Shown());
        CameraAt(MiddleFrom - levels.Hysteresis * 0.5f);
        Assert.Equal(1, levels.Current);
        CameraAt(MiddleFrom - levels.Hysteresis - 1f);
        Assert.Equal("Near,Walls", Shown());
    }

    [Fact]
    public void A_camera_jumping_across_several_bands_gets_the_right_set_at_once()
    {
        CameraAt(10f);
        // Two bands off, right at the give of the far edge: the jump is not held back by it.
        CameraAt(FarFrom + 0.5f);
        Assert.Equal("Far", Shown());
        CameraAt(10f);
        Assert.Equal("Near,Walls", Shown());
    }

    [Fact]
    public void Each_set_must_reach_farther_than_the_one_before()
    {
        ArgumentOutOfRangeException e = Assert.Throws<ArgumentOutOfRangeException>(() => levels.AddLevel(GoneFrom, far));
        Assert.Contains("farther", e.Message, StringComparison.Ordinal);
    }
}
