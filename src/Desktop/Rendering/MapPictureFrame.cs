using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>
/// Where a map picture lies in the world and how its texels and tiles fall on it: a square of
/// <see cref="Side"/> metres from <see cref="SouthWest"/>, north up, cut into square tiles. Texel
/// columns run east; texel rows run north from the texture's first row, as a render texture is
/// stored, so the rows of a tile count from the south.
/// </summary>
internal readonly record struct MapPictureFrame(Vector2 SouthWest, float Side, int Tiles, float TexelsPerMetre)
{
    /// <summary>Texels on a side of one tile.</summary>
    public const int TileTexels = 256;

    /// <summary>Most texels on a side: the picture's density gives way on a very large world.</summary>
    public const int MostTexels = 4096;

    /// <summary>Metres left clear round what the picture shows, so that nothing drawn touches its edge.</summary>
    public const float Margin = 4f;

    public int Texels => Tiles * TileTexels;

    public int TileCount => Tiles * Tiles;

    /// <summary>
    /// A picture of the ground box <paramref name="min"/>..<paramref name="max"/> (world X and Z)
    /// with at least <paramref name="texelsPerMetre"/>, or as many as <see cref="MostTexels"/> allow.
    /// </summary>
    public static MapPictureFrame Around(Vector2 min, Vector2 max, float texelsPerMetre)
    {
        float side = MathF.Max(max.X - min.X, max.Y - min.Y) + Margin * 2f;
        int tiles = Math.Clamp((int)MathF.Ceiling(side * texelsPerMetre / TileTexels), 1, MostTexels / TileTexels);
        Vector2 centre = (min + max) * 0.5f;
        return new MapPictureFrame(centre - new Vector2(side * 0.5f), side, tiles, tiles * TileTexels / side);
    }

    /// <summary>Tiles are drawn row by row from the north-west; this is the world point under a tile's middle.</summary>
    public Vector3 TileCentre(int tile)
    {
        float metres = Side / Tiles;
        int tx = tile % Tiles, ty = tile / Tiles;
        return new Vector3(SouthWest.X + (tx + 0.5f) * metres, 0f, SouthWest.Y + Side - (ty + 0.5f) * metres);
    }

    /// <summary>The tile's first texel column and row.</summary>
    public (int Column, int Row) TileTexel(int tile) => (tile % Tiles * TileTexels, (Tiles - 1 - tile / Tiles) * TileTexels);

    /// <summary>Where a world point falls in texels (column, row from the south).</summary>
    public Vector2 Texel(Vector3 world) => new((world.X - SouthWest.X) * TexelsPerMetre, (world.Z - SouthWest.Y) * TexelsPerMetre);

    /// <summary>
    /// Where the picture lies in a map's pixels, for raylib's textured quad: the part of the
    /// picture under the map (in texels, its height negative to turn the stored rows up the right
    /// way), the rectangle it fills placed by its point at the map's centre, that point, and the
    /// turn in degrees. False when the map lies wholly off the picture.
    /// </summary>
    public bool Place(MapView view, out Rectangle source, out Rectangle destination, out Vector2 origin, out float rotation)
    {
        Vector2 c = Texel(view.CurrentCentre);
        float pixelsPerTexel = view.Resolution / MathF.Max(view.Size, 1e-3f) / TexelsPerMetre;
        // Enough of the picture for the map's corners whichever way it is turned.
        float reach = view.Size * 0.5f * MathF.Sqrt(2f) * TexelsPerMetre;
        float x0 = MathF.Max(0f, c.X - reach), x1 = MathF.Min(Texels, c.X + reach);
        float y0 = MathF.Max(0f, c.Y - reach), y1 = MathF.Min(Texels, c.Y + reach);
        rotation = -view.Heading;
        if (x1 <= x0 || y1 <= y0)
        {
            source = destination = default;
            origin = default;
            return false;
        }
        source = new Rectangle(x0, y0, x1 - x0, -(y1 - y0));
        float mid = view.Resolution * 0.5f;
        destination = new Rectangle(mid, mid, (x1 - x0) * pixelsPerTexel, (y1 - y0) * pixelsPerTexel);
        // The map's top is the picture's north, its higher rows.
        origin = new Vector2((c.X - x0) * pixelsPerTexel, (y1 - c.Y) * pixelsPerTexel);
        return true;
    }
}
