using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// The materials of one built city, made once per build: a textured one per ground surface and
/// building style, and plain ones for roofs, curbs, props and water. Meshes carry their own
/// vertex colours (a building's wall colour), which the materials multiply.
/// </summary>
public sealed class CityMaterials
{
    private readonly Dictionary<GroundSurface, Material> ground = [];
    private readonly Dictionary<BuildingStyle, Material> facades = [];
    private readonly Dictionary<BuildingStyle, (Picture Day, Picture Night)> facadePictures = [];
    private bool night;

    public CityMaterials()
    {
        foreach (GroundSurface surface in Enum.GetValues<GroundSurface>())
        {
            ground[surface] = new Material($"City{surface}")
            {
                Texture = CityTextures.Ground(surface),
                TextureScale = new Vector2(1f / CityTextures.GroundTileSize),
            };
        }
        foreach (BuildingStyle style in Enum.GetValues<BuildingStyle>())
        {
            // Walls are built one texture unit per bay across and per floor up.
            facadePictures[style] = (CityTextures.Facade(style), CityTextures.Facade(style, night: true));
            facades[style] = new Material($"Facade{style}") { Texture = facadePictures[style].Day };
        }
        Road = new Material("CityRoad") { Texture = CityTextures.Road(), TextureScale = new Vector2(1f / CityLayout.RoadWidth, 1f / CityTextures.RoadTileLength) };
        Crossing = new Material("CityCrossing") { Texture = CityTextures.Crossing(), TextureScale = new Vector2(1f / CityLayout.RoadWidth, 1f / 3f) };
        Junction = new Material("CityJunction") { Texture = CityTextures.Junction(), TextureScale = new Vector2(1f / CityLayout.RoadWidth) };
        Water = new Material("CityWater") { Texture = CityTextures.Water(), TextureScale = new Vector2(1f / 12f), Transparent = true };
    }

    public Material Road { get; }

    public Material Crossing { get; }

    public Material Junction { get; }

    public Material Water { get; }

    /// <summary>Curbs, quay walls, roofs, boundary walls: plain surfaces coloured by their vertices.</summary>
    public Material Plain { get; } = new("CityPlain");

    /// <summary>Street furniture, trees, containers: drawn with the plain surfaces, one draw fewer per block.</summary>
    public Material Props => Plain;

    /// <summary>Lamp heads: pale by day, glowing by night.</summary>
    public Material Lamps { get; } = new("CityLamps", new Color(1f, 0.95f, 0.8f)) { Emission = DayLamp };

    private static readonly Color DayLamp = new(0.1f, 0.09f, 0.07f), NightLamp = new(1.1f, 0.95f, 0.6f);

    /// <summary>
    /// How dark it is, 0 by day to 1 at night: lamps glow by it, and past dusk the facades switch
    /// to their night bays, lit windows in dim walls, drawn without the sun.
    /// </summary>
    public void SetDarkness(float darkness)
    {
        darkness = Math.Clamp(darkness, 0f, 1f);
        Lamps.Emission = Color.Lerp(DayLamp, NightLamp, darkness);
        bool dark = darkness > 0.5f;
        if (dark == night) return;
        night = dark;
        foreach ((BuildingStyle style, Material m) in facades)
        {
            m.Texture = dark ? facadePictures[style].Night : facadePictures[style].Day;
            m.Unlit = dark;
        }
        FarWalls.Unlit = dark;
        FarWalls.BaseColor = dark ? NightShare() : Color.White;
    }

    /// <summary>
    /// Walls seen from too far for windows: plain surfaces in the facades' mean colours; past dusk
    /// drawn without the sun at the night bays' share of the day's brightness, as the facades are.
    /// </summary>
    public Material FarWalls { get; } = new("CityFarWalls");

    private readonly Dictionary<Material, Color> means = [];

    /// <summary>What a surface of <paramref name="m"/> comes to from afar: its colour times its picture's mean.</summary>
    public Color MeanOf(Material m)
    {
        ArgumentNullException.ThrowIfNull(m);
        if (!means.TryGetValue(m, out Color mean)) means[m] = mean = m.Texture is { } t ? m.BaseColor * t.MeanColor() : m.BaseColor;
        return mean;
    }

    /// <summary>The night bays' brightness against the day's, over every style, for the far walls.</summary>
    private Color NightShare()
    {
        Vector3 sum = Vector3.Zero;
        foreach ((Picture day, Picture night) in facadePictures.Values)
        {
            Color d = day.MeanColor(), n = night.MeanColor();
            sum += new Vector3(n.R / MathF.Max(d.R, 0.01f), n.G / MathF.Max(d.G, 0.01f), n.B / MathF.Max(d.B, 0.01f));
        }
        sum /= Math.Max(1, facadePictures.Count);
        return new Color(sum.X, sum.Y, sum.Z);
    }

    public Material Ground(GroundSurface surface) => ground[surface];

    public Material Facade(BuildingStyle style) => facades[style];

    /// <summary>Whether <paramref name="m"/> is one of the buildings' textured walls.</summary>
    public bool IsFacade(Material m) => facades.ContainsValue(m);
}
