/*
 * Checks how a camera maps between world and screen, which camera counts as the main one, and what
 * its frustum keeps. Each test gets its own HeadlessHost, made before any game object and disposed
 * afterwards, and the shared screen size is set to 1280 by 720 each time because the expected
 * pixels depend on it.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Rendering;

public sealed class CameraTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public CameraTests() => Camera.ScreenSize = new Vector2(1280, 720);

    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, string name = "Cam")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.EulerAngles = euler;
        return go.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 640f, 360f)]
    [InlineData(0f, 90f, 0f, 100f, 600f)]
    [InlineData(30f, -45f, 0f, 1200f, 20f)]
    public void A_screen_point_round_trips_through_its_ray(float pitch, float yaw, float roll, float x, float y)
    {
        Camera cam = MakeCamera(new Vector3(3, 5, -7), new Vector3(pitch, yaw, roll));
        ScreenRay ray = cam.ScreenToRay(new Vector2(x, y));
        // Any point along the ray must land on the same pixel, so the distance of 25 is arbitrary.
        Vector3 back = cam.WorldToScreen(ray.GetPoint(25f));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(1f, ray.Direction.Length(), 4);
    }

    [Fact]
    public void Right_of_and_above_the_camera_show_right_and_up_on_screen()
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        Vector3 ahead = cam.WorldToScreen(new Vector3(0, 0, 10));
        Vector3 right = cam.WorldToScreen(new Vector3(2, 0, 10));
        Vector3 up = cam.WorldToScreen(new Vector3(0, 2, 10));
        Vector3 behind = cam.WorldToScreen(new Vector3(0, 0, -10));
        // The centre of the screen is (640, 360), and Z carries the depth in front of the camera,
        // which is why a point behind it comes out negative.
        Assert.Equal(new Vector3(640, 360, 10), ahead);
        Assert.True(right.X > 640f);
        // Screen Y grows downwards, so higher in the world means a smaller Y.
        Assert.True(up.Y < 360f);
        Assert.True(behind.Z < 0f);
    }

    [Fact]
    public void The_top_edge_of_the_screen_is_half_the_field_of_view_up()
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 60f;
        ScreenRay ray = cam.ScreenToRay(new Vector2(640, 0));
        // With no rotation the camera looks along +Z, so the angle between Y and Z is the ray's
        // pitch: half of 60 degrees at the top edge.
        float angle = MathF.Atan2(ray.Direction.Y, ray.Direction.Z) * Axes.Rad2Deg;
        Assert.Equal(30f, angle, 3);
    }

    [Fact]
    public void Main_is_the_tagged_camera_and_falls_back_to_any_enabled_one()
    {
        Assert.Null(Camera.Main);
        Camera other = MakeCamera(Vector3.Zero, Vector3.Zero, "Other");
        Assert.Same(other, Camera.Main);
        Camera tagged = MakeCamera(Vector3.Zero, Vector3.Zero, "Main");
        tagged.GameObject.Tag = Camera.MainCameraTag;
        Assert.Same(tagged, Camera.Main);
        // An inactive camera must not be picked, even with the tag.
        tagged.GameObject.SetActive(false);
        Assert.Same(other, Camera.Main);
    }

    [Theory]
    [InlineData(0f, 0f, 20f, true)]
    [InlineData(0f, 0f, -20f, false)]
    [InlineData(60f, 0f, 20f, false)]
    [InlineData(0f, 40f, 20f, false)]
    [InlineData(0f, 0f, 700f, false)]
    [InlineData(0f, 0f, 0.01f, false)]
    [InlineData(17f, 0f, 20f, true)]
    public void The_frustum_keeps_what_is_in_view_and_drops_what_is_not(float x, float y, float z, bool visible)
    {
        Camera cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        cam.FieldOfView = 60f;
        cam.Far = 600f;
        // At z = 20 a 60 degree view reaches about 11.5 up and 20.5 sideways, so x = 17 is in
        // while x = 60 and y = 40 are out. The box is only 0.01 deep so that the one at z = 0.01
        // lies wholly before the near plane.
        var box = new MeshBounds(new Vector3(x, y, z) - new Vector3(0.5f, 0.5f, 0.005f), new Vector3(x, y, z) + new Vector3(0.5f, 0.5f, 0.005f));
        Assert.Equal(visible, cam.GetFrustum().Intersects(box));
    }

    [Fact]
    public void A_big_box_that_surrounds_the_camera_stays_visible()
    {
        Camera cam = MakeCamera(Vector3.Zero, new Vector3(0, 123, 0));
        // The camera is inside the box, so a test that only looked for corners in view could
        // wrongly drop it.
        Assert.True(cam.GetFrustum().Intersects(new MeshBounds(new Vector3(-50), new Vector3(50))));
    }
}
