/*
 * Reads pixels of the generated city pictures and tests their properties instead of comparing them
 * with stored images. Facades are judged by their share of bright and dark pixels, the road by
 * fixed columns followed down its rows, and ground tiles by differing from one another. Water is
 * judged by the alpha of one sample pixel.
 */
using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.City;

public sealed class CityTexturesTests
{
    /// <summary>
    /// A plain average of the three channels that ignores alpha: 0.9, 0.9 and 0.3 give 0.7.
    /// </summary>
    private static float Brightness(Color c) => (c.R + c.G + c.B) / 3f;

    public static TheoryData<BuildingStyle> Styles => new(Enum.GetValues<BuildingStyle>());

    [Theory]
    [MemberData(nameof(Styles))]
    public void A_facade_repeats_and_shows_dark_windows_in_a_pale_wall(BuildingStyle style)
    {
        Picture facade = CityTextures.Facade(style);
        Assert.True(facade.Repeat);
        var brightness = new List<float>();
        for (int y = 0; y < facade.Height; y++)
        {
            for (int x = 0; x < facade.Width; x++) brightness.Add(Brightness(facade.GetPixel(x, y)));
        }
        // Walls are near white so the vertex colour shows true; windows are clearly darker.
        Assert.True(brightness.Count(b => b > 0.75f) > brightness.Count / 10, $"{style} has hardly any wall");
        Assert.True(brightness.Count(b => b < 0.6f) > brightness.Count / 10, $"{style} has hardly any window");
        // A second request must give the same pixels, so a facade may not vary from call to call.
        Assert.Equal(facade.Pixels, CityTextures.Facade(style).Pixels);
    }

    [Fact]
    public void The_road_has_edge_lines_and_a_dashed_centre_line()
    {
        Picture road = CityTextures.Road();
        Assert.True(road.Repeat);
        int centre = road.Width / 2;
        int painted = 0;
        for (int y = 0; y < road.Height; y++)
        {
            Color c = road.GetPixel(centre, y);
            // High red with low blue picks out yellowish paint; white would fail the blue limit.
            if (c.R > 0.8f && c.B < 0.4f) painted++;
            // The edge lines run the whole length.
            Assert.True(Brightness(road.GetPixel(3, y)) > 0.8f && Brightness(road.GetPixel(road.Width - 4, y)) > 0.8f, $"edge line broken at row {y}");
            // The lanes themselves are bare asphalt.
            Assert.True(Brightness(road.GetPixel(road.Width / 4, y)) < 0.35f);
        }
        // The count must suit a dashed line: with 100 rows, 20 to 50 may be painted. An unbroken
        // line would give 100 and fail.
        Assert.InRange(painted, road.Height / 5, road.Height / 2);
    }

    [Theory]
    [InlineData(GroundSurface.Grass)]
    [InlineData(GroundSurface.Dirt)]
    [InlineData(GroundSurface.Sidewalk)]
    [InlineData(GroundSurface.Quay)]
    public void Ground_tiles_repeat_and_differ_by_surface(GroundSurface surface)
    {
        Picture tile = CityTextures.Ground(surface);
        Assert.True(tile.Repeat);
        foreach (GroundSurface other in (GroundSurface[])[GroundSurface.Grass, GroundSurface.Dirt, GroundSurface.Sidewalk])
        {
            // Quay is missing from the list above, so it is compared with the other three only
            // when it is the surface under test.
            if (other != surface) Assert.NotEqual(tile.Pixels, CityTextures.Ground(other).Pixels);
        }
    }

    [Fact]
    public void Water_is_see_through()
    {
        Picture water = CityTextures.Water();
        Assert.InRange(water.GetPixel(1, 1).A, 0.5f, 0.95f);
    }
}
