/*
 * Tests the geometry that ties world places to texels of the city picture and texels to pixels of
 * a map. MapPictureFrame.Around fixes the square the picture covers, TileTexel and TileCentre say
 * where each tile goes, and Place gives the quad that shows the picture on a MapView. The main
 * test sends a place down two paths, through WorldToMap and through Texel followed by RaylibQuad,
 * and expects both to end on the same pixel. No picture is drawn: RaylibQuad works out the quad by
 * arithmetic.
 */
using System.Numerics;
using ConcreteCrown.Desktop.Rendering;
using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop.Tests;

/// <summary>
/// The city's pre-drawn picture against the maps that show it: each tile is drawn where the
/// picture later says that part of the world is, and the part a map shows, turned with it, puts
/// every place under the pixel where the map puts that place's icon.
/// </summary>
public sealed class MapPictureTests : IDisposable
{
    /// <summary>
    /// Texels a metre: a 256-pixel map showing 150 m has about 1.71 pixels a metre, multiplied by
    /// the oversampling.
    /// </summary>
    private const float MinimapDensity = 256f / 150f * MapPicture.Oversample;

    /// <summary>
    /// xUnit builds a new instance for each case, so each gets its own host, in place before Map
    /// creates any GameObject, and disposed afterwards.
    /// </summary>
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // About the gameplay city's box and the minimap's density.
    private static MapPictureFrame City() => MapPictureFrame.Around(new Vector2(-260f, -250f), new Vector2(180f, 270f), MinimapDensity);

    [Theory]
    [InlineData("a city", -260f, -250f, 180f, 270f, MinimapDensity)]
    [InlineData("one small lot", 10f, 10f, 30f, 22f, MinimapDensity)]
    [InlineData("a long strip", 0f, -5f, 900f, 5f, 1f)]
    [InlineData("a world too big for the largest picture", -3000f, -3000f, 3000f, 3000f, MinimapDensity)]
    public void The_picture_covers_what_it_shows_with_a_clear_rim_at_the_density_asked_for_or_the_most_it_can_hold(string story, float minX, float minZ, float maxX, float maxZ, float density)
    {
        MapPictureFrame frame = MapPictureFrame.Around(new Vector2(minX, minZ), new Vector2(maxX, maxZ), density);

        // SouthWest is a 2-D point whose Y holds the world's Z. The 0.01 m of slack here and below
        // absorbs float rounding.
        Assert.True(frame.SouthWest.X <= minX - MapPictureFrame.Margin + 0.01f && frame.SouthWest.Y <= minZ - MapPictureFrame.Margin + 0.01f, story);
        Assert.True(frame.SouthWest.X + frame.Side >= maxX + MapPictureFrame.Margin - 0.01f && frame.SouthWest.Y + frame.Side >= maxZ + MapPictureFrame.Margin - 0.01f, story);
        Assert.Equal(frame.Tiles * MapPictureFrame.TileTexels, frame.Side * frame.TexelsPerMetre, 1);
        Assert.True(frame.Texels <= MapPictureFrame.MostTexels, $"{story}: {frame.Texels} texels");
        // The density may fall short only when the picture has reached its largest size; any
        // smaller picture must meet it in full.
        if (frame.Texels < MapPictureFrame.MostTexels) Assert.True(frame.TexelsPerMetre >= density, $"{story}: {frame.TexelsPerMetre} texels a metre");
    }

    [Fact]
    public void Each_tile_is_drawn_over_the_part_of_the_world_its_texels_stand_for()
    {
        MapPictureFrame frame = City();
        var seen = new HashSet<(int, int)>();
        float half = MapPictureFrame.TileTexels * 0.5f;
        for (int tile = 0; tile < frame.TileCount; tile++)
        {
            (int column, int row) = frame.TileTexel(tile);
            // Tiles have one fixed size, so this catches two with the same corner, while the range
            // checks below keep each one wholly inside the picture.
            Assert.True(seen.Add((column, row)), $"tile {tile} is drawn over another");
            Assert.InRange(column, 0, frame.Texels - MapPictureFrame.TileTexels);
            Assert.InRange(row, 0, frame.Texels - MapPictureFrame.TileTexels);
            // Ties the two descriptions of a tile together: its centre in the world, turned into
            // texels, must lie half a tile from the corner TileTexel gives, in both directions.
            Vector2 middle = frame.Texel(frame.TileCentre(tile));
            Assert.Equal(column + half, middle.X, 2);
            Assert.Equal(row + half, middle.Y, 2);
        }
        // The first tile is the north-west one: its texels are the picture's highest rows.
        Assert.Equal((0, frame.Texels - MapPictureFrame.TileTexels), frame.TileTexel(0));
    }

    [Theory]
    [InlineData("north up, in the middle of town", 0f, 0f, 0f, 150f, 256)]
    [InlineData("turned east", 90f, 10f, -20f, 150f, 256)]
    [InlineData("turned at an odd angle", 37f, -100f, 80f, 150f, 256)]
    [InlineData("turned to the south", 180f, 50f, 50f, 150f, 256)]
    [InlineData("at the north-east corner, most of the map off the picture", -65f, 180f, 272f, 150f, 256)]
    [InlineData("the big map: the whole city, north up", 0f, -40f, 10f, 530f, 768)]
    public void Every_place_on_the_picture_lands_where_the_map_puts_its_icon(string story, float heading, float x, float z, float size, int resolution)
    {
        MapPictureFrame frame = City();
        MapView view = Map(new Vector3(x, 0f, z), heading, size, resolution);

        // Place must succeed even when the map is only partly over the picture, as in the
        // north-east corner case.
        Assert.True(frame.Place(view, out Rectangle source, out Rectangle destination, out Vector2 origin, out float rotation), story);

        int checkedPoints = 0;
        // Seven steps from -0.45 to 0.45 of the map's size, so 49 places at most. The bound is
        // 0.46 because repeated adding of 0.15 may land slightly above 0.45.
        for (float dx = -0.45f; dx <= 0.46f; dx += 0.15f)
        {
            for (float dz = -0.45f; dz <= 0.46f; dz += 0.15f)
            {
                var place = new Vector3(x + dx * size, 3f, z + dz * size);
                Vector2 texel = frame.Texel(place);
                // A corner case leaves some places beyond the picture's edge, where there is no
                // texel to compare.
                if (texel.X < 0f || texel.Y < 0f || texel.X > frame.Texels || texel.Y > frame.Texels) continue;
                bool onMap = view.WorldToMap(place, out Vector2 icon);
                if (!onMap) continue;
                Vector2 drawn = RaylibQuad(texel, source, destination, origin, rotation);
                Assert.True(Vector2.Distance(icon, drawn) < 0.05f, $"{story}: {place} is drawn at {drawn}, its icon at {icon}");
                checkedPoints++;
            }
        }
        // Skipped places prove nothing, so at least nine must have been compared for the case to
        // count.
        Assert.True(checkedPoints > 8, $"{story}: only {checkedPoints} places checked");
    }

    [Fact]
    public void A_map_wholly_off_the_picture_shows_none_of_it()
    {
        // The centre is well over a kilometre from the city's box while the map spans 150 m, so no
        // turn could bring the two together.
        MapView view = Map(new Vector3(2000f, 0f, -1500f), 20f, 150f, 256);
        Assert.False(City().Place(view, out _, out _, out _, out _));
    }

    private static MapView Map(Vector3 centre, float heading, float size, int resolution)
    {
        var facing = new GameObject("Camera");
        facing.Transform.EulerAngles = new Vector3(0f, heading, 0f);
        MapView view = new GameObject("Map").AddComponent<MapView>();
        view.Centre = centre;
        view.HeadingSource = facing.Transform;
        // Heading 0 leaves turning off, so those cases cover the map that stays north up.
        view.RotateWithTarget = heading != 0f;
        view.Size = size;
        view.Resolution = resolution;
        return view;
    }

    /// <summary>
    /// Where raylib's textured quad (DrawTexturePro) puts a texel: a negative source height turns
    /// the rows over, so the quad's top shows the source's last row; the quad turns about the origin.
    /// </summary>
    private static Vector2 RaylibQuad(Vector2 texel, Rectangle source, Rectangle destination, Vector2 origin, float rotationDegrees)
    {
        float rows = MathF.Abs(source.Height);
        float top = source.Height < 0f ? source.Y + rows : source.Y;
        // Distance down from the quad's top edge, in texels. With source Y 20 and height -100, top
        // is 120: texel row 120 gives 0, the top edge, and row 20 gives 100, the bottom edge.
        float along = source.Height < 0f ? top - texel.Y : texel.Y - top;
        var local = new Vector2((texel.X - source.X) / source.Width * destination.Width, along / rows * destination.Height);
        // The destination's X and Y say where the origin lands, so offsets are measured from the
        // origin before turning.
        Vector2 d = local - origin;
        float r = rotationDegrees * MathF.PI / 180f;
        // Screen Y grows downwards, so a positive angle turns clockwise: at 90 degrees an offset
        // of (1, 0) becomes (0, 1), straight down.
        return new Vector2(destination.X + d.X * MathF.Cos(r) - d.Y * MathF.Sin(r), destination.Y + d.X * MathF.Sin(r) + d.Y * MathF.Cos(r));
    }
}
