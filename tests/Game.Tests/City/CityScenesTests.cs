/*
 * Loads the city preview scene in a headless host and checks its seed, its light and the orbit of
 * its main camera. A second test registers the city scenes again on the same engine and expects an
 * exception naming the preview. Each test creates and disposes its own host.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.City;

public sealed class CityScenesTests
{
    [Fact]
    public void The_preview_shows_the_game_city_from_a_camera_circling_it()
    {
        using var host = new HeadlessHost(engine => CityScenes.Register(engine.Scenes));
        host.LoadScene("cityPREVIEW");
        host.Step();
        Assert.Equal(CityLayout.GameSeed, CityMap.Current!.Layout.Seed);
        Camera camera = Assert.IsType<Camera>(Camera.Main);
        Assert.NotNull(GameObject.FindObjectOfType<Light>());
        Vector3 before = camera.Transform.Position;
        // The distance is taken straight between the two positions, not along the arc, so a full
        // circle in two seconds would read as standing still.
        host.RunFor(2f);
        Vector3 after = camera.Transform.Position;
        Assert.True(Vector3.Distance(before, after) > 1f, "the camera stands still");
        // It keeps its distance from the middle of the city and looks in at it.
        Vector3 focus = camera.GameObject.GetComponent<CityPreviewCamera>()!.Focus;
        Assert.True(MathF.Abs(focus.X) < CityLayout.BlockPitch && MathF.Abs(focus.Z) < CityLayout.BlockPitch);
        // Height is dropped, so this compares the orbit's radius in the ground plane, to one
        // decimal.
        Assert.Equal(Vector2.Distance(new(before.X, before.Z), new(focus.X, focus.Z)), Vector2.Distance(new(after.X, after.Z), new(focus.X, focus.Z)), 1);
        Assert.Equal(1f, Vector3.Dot(camera.Transform.Forward, Vector3.Normalize(focus - after)), 3);
    }

    [Fact]
    public void Registering_twice_is_refused_with_a_clear_message()
    {
        using var host = new HeadlessHost(engine => CityScenes.Register(engine.Scenes));
        var error = Assert.Throws<InvalidOperationException>(() => CityScenes.Register(host.Engine.Scenes));
        Assert.Contains(CityScenes.PreviewName, error.Message);
    }
}
