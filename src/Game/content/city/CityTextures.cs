using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// The city's pictures, painted in code. Each is one repeating tile; the size it covers on the
/// ground or a wall is given beside it so that materials can set their texture scale. Walls are
/// painted white where the wall shows, so that one picture serves every building colour (the
/// colour comes from the vertices). Rows run from the bottom of a floor upwards, in the texture's
/// V direction.
/// </summary>
public static class CityTextures
{
    /// <summary>Width of one window bay of a facade tile, in metres; its height is the building's floor height.</summary>
    public const float BayWidth = 3f;

    /// <summary>Length of road one road tile covers; across, it spans the whole road.</summary>
    public const float RoadTileLength = 8f;

    /// <summary>Metres of ground one paving, grass, dirt, quay or water tile covers.</summary>
    public const float GroundTileSize = 4f;

    private const int FacadeSize = 64;
    private const int RoadPixelsPerMetre = 8;

    private static readonly Color Asphalt = new(0.24f, 0.24f, 0.26f);
    private static readonly Color LinePaint = new(0.93f, 0.93f, 0.9f);
    private static readonly Color CentrePaint = new(0.95f, 0.78f, 0.2f);

    /// <summary>
    /// One floor of one bay of a facade in the style's manner; <paramref name="night"/> gives the
    /// same bay after dark, drawn unlit: dim walls and warmly lit windows.
    /// </summary>
    public static Picture Facade(BuildingStyle style, bool night = false)
    {
        var picture = new Picture(night ? $"Facade{style}Night" : $"Facade{style}", FacadeSize, FacadeSize) { Repeat = true };
        picture.Fill(night ? new Color(0.07f, 0.07f, 0.09f) : Color.White);
        Color glass = night ? new Color(0.85f, 0.7f, 0.42f) : style == BuildingStyle.Tower ? new Color(0.42f, 0.55f, 0.68f) : new Color(0.2f, 0.25f, 0.32f);
        // After dark some windows stay unlit.
        Color unlit = new(0.05f, 0.07f, 0.11f);
        Color frame = night ? new Color(0.06f, 0.06f, 0.07f) : new(0.78f, 0.78f, 0.8f);
        switch (style)
        {
            case BuildingStyle.Tower:
                // A curtain wall: glass from edge to edge, split by thin mullions and a floor band.
                FillRect(picture, 0, 6, FacadeSize, FacadeSize, glass);
                if (night) FillRect(picture, 33, 6, FacadeSize, FacadeSize, unlit);
                FillRect(picture, 0, 0, FacadeSize, 6, frame);
                FillRect(picture, 31, 6, 33, FacadeSize, frame);
                break;
            case BuildingStyle.Office:
                // A ribbon window running the width of the bay.
                FillRect(picture, 0, 18, FacadeSize, 50, glass);
                if (night) FillRect(picture, 22, 18, 44, 50, unlit);
                FillRect(picture, 0, 16, FacadeSize, 18, frame);
                break;
            case BuildingStyle.Apartment:
                // Two windows with sills.
                FillRect(picture, 9, 20, 27, 50, glass);
                FillRect(picture, 37, 20, 55, 50, night ? unlit : glass);
                FillRect(picture, 7, 17, 29, 20, frame);
                FillRect(picture, 35, 17, 57, 20, frame);
                break;
            case BuildingStyle.Shop:
                // A wide shop window over a low plinth.
                FillRect(picture, 4, 10, 60, 54, glass);
                FillRect(picture, 0, 0, FacadeSize, 8, night ? frame : new Color(0.6f, 0.6f, 0.6f));
                break;
            default:
                // Corrugated sheeting with a strip of high windows.
                for (int x = 0; x < FacadeSize; x += 8) FillRect(picture, x, 0, x + 2, FacadeSize, night ? frame : new Color(0.82f, 0.82f, 0.82f));
                FillRect(picture, 6, 46, 58, 56, night ? unlit : glass);
                break;
        }
        Speckle(picture, 0.05f, (uint)style + 11u);
        picture.MarkChanged();
        return picture;
    }

    /// <summary>
    /// A stretch of two-lane road, across its full width (U) and <see cref="RoadTileLength"/> along it (V):
    /// white edge lines, a dashed centre line between the lanes.
    /// </summary>
    public static Picture Road()
    {
        int width = (int)(CityLayout.RoadWidth * RoadPixelsPerMetre);
        int length = (int)(RoadTileLength * RoadPixelsPerMetre);
        var picture = new Picture("Road", width, length) { Repeat = true };
        picture.Fill(Asphalt);
        Speckle(picture, 0.06f, 3);
        int edge = RoadPixelsPerMetre / 4;
        FillRect(picture, edge, 0, edge * 2, length, LinePaint);
        FillRect(picture, width - edge * 2, 0, width - edge, length, LinePaint);
        int centre = width / 2;
        // Three metres of paint, five of gap.
        FillRect(picture, centre - 1, 0, centre + 1, 3 * RoadPixelsPerMetre, CentrePaint);
        picture.MarkChanged();
        return picture;
    }

    /// <summary>A zebra crossing across the full width of a road (U), three metres deep (V).</summary>
    public static Picture Crossing()
    {
        int width = (int)(CityLayout.RoadWidth * RoadPixelsPerMetre);
        int depth = 3 * RoadPixelsPerMetre;
        var picture = new Picture("Crossing", width, depth);
        picture.Fill(Asphalt);
        Speckle(picture, 0.06f, 5);
        for (int x = RoadPixelsPerMetre / 2; x < width - RoadPixelsPerMetre / 2; x += RoadPixelsPerMetre)
            FillRect(picture, x, 2, x + RoadPixelsPerMetre / 2, depth - 2, LinePaint);
        picture.MarkChanged();
        return picture;
    }

    /// <summary>Bare asphalt for junctions.</summary>
    public static Picture Junction()
    {
        var picture = new Picture("Junction", 32, 32) { Repeat = true };
        picture.Fill(Asphalt);
        Speckle(picture, 0.06f, 7);
        picture.MarkChanged();
        return picture;
    }

    /// <summary>The ground tile of a surface, covering <see cref="GroundTileSize"/> metres each way.</summary>
    public static Picture Ground(GroundSurface surface)
    {
        var picture = new Picture($"Ground{surface}", 64, 64) { Repeat = true };
        switch (surface)
        {
            case GroundSurface.Road or GroundSurface.Junction or GroundSurface.Crossing:
                picture.Fill(Asphalt);
                Speckle(picture, 0.06f, 7);
                break;
            case GroundSurface.Sidewalk or GroundSurface.Plaza or GroundSurface.Quay:
                // Paving slabs with darker joints: 1 m slabs on sidewalks, 2 m on plazas and the quay.
                picture.Fill(surface == GroundSurface.Sidewalk ? new Color(0.56f, 0.55f, 0.53f) : new Color(0.6f, 0.56f, 0.5f));
                Speckle(picture, 0.04f, 9);
                int slab = surface == GroundSurface.Sidewalk ? 16 : 32;
                Color joint = new(0.42f, 0.41f, 0.4f);
                for (int i = 0; i < 64; i += slab)
                {
                    FillRect(picture, i, 0, i + 1, 64, joint);
                    FillRect(picture, 0, i, 64, i + 1, joint);
                }
                break;
            case GroundSurface.Grass:
                picture.Fill(new Color(0.3f, 0.52f, 0.22f));
                Speckle(picture, 0.18f, 13);
                break;
            case GroundSurface.Path:
                picture.Fill(new Color(0.72f, 0.64f, 0.48f));
                Speckle(picture, 0.12f, 17);
                break;
            case GroundSurface.Dirt:
                picture.Fill(new Color(0.5f, 0.38f, 0.25f));
                Speckle(picture, 0.22f, 19);
                break;
            default:
                picture.Fill(new Color(0.58f, 0.58f, 0.57f));
                Speckle(picture, 0.08f, 23);
                break;
        }
        picture.MarkChanged();
        return picture;
    }

    /// <summary>Water with pale ripples; drawn see-through over the harbour.</summary>
    public static Picture Water()
    {
        var picture = new Picture("Water", 64, 64) { Repeat = true };
        picture.Fill(new Color(0.16f, 0.34f, 0.5f, 0.85f));
        uint state = 29;
        for (int i = 0; i < 40; i++)
        {
            int x = (int)(Next(ref state) % 64), y = (int)(Next(ref state) % 64);
            FillRect(picture, x, y, Math.Min(64, x + 6), y + 1, new Color(0.4f, 0.6f, 0.75f, 0.9f));
        }
        picture.MarkChanged();
        return picture;
    }

    private static void FillRect(Picture picture, int x0, int y0, int x1, int y1, Color colour)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(picture.Height, y1); y++)
        {
            for (int x = Math.Max(0, x0); x < Math.Min(picture.Width, x1); x++) picture.SetPixel(x, y, colour);
        }
    }

    /// <summary>Darkens and lightens pixels a little, the same way every time for the same seed.</summary>
    private static void Speckle(Picture picture, float amount, uint seed)
    {
        uint state = seed * 2654435761u + 1u;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                float k = 1f + ((Next(ref state) & 0xFFFF) / 65535f - 0.5f) * 2f * amount;
                Color c = picture.GetPixel(x, y);
                picture.SetPixel(x, y, new Color(Math.Clamp(c.R * k, 0f, 1f), Math.Clamp(c.G * k, 0f, 1f), Math.Clamp(c.B * k, 0f, 1f), c.A));
            }
        }
    }

    private static uint Next(ref uint state)
    {
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        return state;
    }
}
