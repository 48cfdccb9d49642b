/*
 * Checks how the map turns world positions into pixels, how points beyond its edge are pulled back
 * to the rim, and when icons are listed in the render world. Each test makes its objects under a
 * fresh HeadlessHost.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Rendering;

public sealed class MapViewTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(0f, 0f, 10f, 128f, 112f)]
    [InlineData(0f, 10f, 0f, 144f, 128f)]
    [InlineData(90f, 0f, 10f, 112f, 128f)]
    [InlineData(90f, 10f, 0f, 128f, 112f)]
    [InlineData(180f, 0f, 10f, 128f, 144f)]
    public void What_lies_ahead_of_the_player_is_up_on_a_turning_map(float yaw, float dx, float dz, float px, float py)
    {
        var player = new GameObject("Player");
        player.Transform.Position = new Vector3(50, 0, 50);
        player.Transform.EulerAngles = new Vector3(0, yaw, 0);
        MapView map = new GameObject("Map").AddComponent<MapView>();
        map.Follow = player.Transform;
        map.Size = 160f;
        map.Resolution = 256;

        // 256 pixels over 160 m is 1.6 pixels a metre, so 10 m is 16 pixels from the centre at
        // 128. At yaw 90 the player faces +X, so a point at +X moves up to 112. The height of 3
        // must make no difference.
        Assert.True(map.WorldToMap(new Vector3(50 + dx, 3, 50 + dz), out Vector2 pixel));
        Assert.Equal(px, pixel.X, 2);
        Assert.Equal(py, pixel.Y, 2);
    }

    [Fact]
    public void Far_points_are_off_the_map_and_clamp_to_its_rim()
    {
        MapView map = new GameObject("Map").AddComponent<MapView>();
        map.RotateWithTarget = false;
        map.Size = 100f;
        map.Resolution = 200;
        // The pixel is filled in even when the answer is false, and the clamp below relies on
        // that. At 2 pixels a metre it lies far off the right side, so it comes back to 200 - 6 =
        // 194.
        Assert.False(map.WorldToMap(new Vector3(500, 0, 0), out Vector2 pixel));
        Vector2 rim = map.ClampToRim(pixel, 6f);
        Assert.Equal(194f, rim.X, 3);
        Assert.Equal(100f, rim.Y, 3);
        // A point already inside the rim comes back unchanged.
        Assert.Equal(new Vector2(120, 80), map.ClampToRim(new Vector2(120, 80), 6f));
    }

    [Fact]
    public void Icons_register_while_enabled()
    {
        var cop = new GameObject("Cop");
        MapIcon icon = MapIcon.Attach(cop, MapIconKind.Police);
        Assert.Contains(icon, RenderWorld.Current.Icons);
        Assert.Equal(MapIcon.DefaultColor(MapIconKind.Police), icon.Color);
        cop.SetActive(false);
        Assert.DoesNotContain(icon, RenderWorld.Current.Icons);
    }
}
