using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Models;

/// <summary>City blocks: box buildings whose walls carry a generated window picture, with a flat roof and parapet.</summary>
public static class BuildingModels
{
    /// <summary>One storey and one window bay: the window picture repeats every this many metres.</summary>
    public const float Bay = 3f;

    private static readonly Dictionary<string, Material> Facades = new(StringComparer.Ordinal);

    public static readonly Material Roof = new("Roof", new Color(0.36f, 0.35f, 0.34f));

    /// <summary>The wall material of a colour and window style (0 offices, 1 flats, 2 shops), shared by every building that uses it.</summary>
    public static Material Facade(Color wall, int style)
    {
        style = ((style % 3) + 3) % 3;
        string key = $"{ModelKit.Key(wall)} {style}";
        lock (Facades)
        {
            if (Facades.TryGetValue(key, out Material? m)) return m;
            m = new Material($"Facade {key}") { Texture = WindowPicture(wall, style), TextureScale = new Vector2(1f / Bay, 1f / Bay) };
            Facades[key] = m;
            return m;
        }
    }

    /// <summary>A picture of one bay: wall around a window, the glass darker at the top where it reflects less sky.</summary>
    public static Picture WindowPicture(Color wall, int style)
    {
        const int size = 64;
        var p = new Picture($"Windows {ModelKit.Key(wall)} {style}", size, size) { Repeat = true };
        Color glass = style switch { 0 => new Color(0.32f, 0.42f, 0.55f), 1 => new Color(0.25f, 0.3f, 0.35f), _ => new Color(0.4f, 0.45f, 0.5f) };
        (int x0, int x1, int y0, int y1) = style switch { 0 => (6, 58, 12, 52), 1 => (18, 46, 14, 50), _ => (10, 54, 8, 56) };
        Color trim = ModelKit.Shade(wall, 0.75f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Color c = wall;
                // A faint band at each floor line.
                if (y >= size - 4) c = ModelKit.Shade(wall, 0.9f);
                if (x >= x0 - 1 && x <= x1 && y >= y0 - 1 && y <= y1) c = trim;
                if (x >= x0 && x < x1 && y >= y0 && y < y1)
                {
                    float t = (y - y0) / (float)(y1 - y0);
                    c = Color.Lerp(ModelKit.Shade(glass, 0.7f), ModelKit.Shade(glass, 1.25f), t);
                    if (style == 0 && x == (x0 + x1) / 2) c = trim;
                }
                p.SetPixel(x, y, c);
            }
        }
        p.MarkChanged();
        return p;
    }

    /// <summary>
    /// A building standing on the ground at its root, <paramref name="size"/> across (X), high (Y)
    /// and deep (Z). Its walls and roof are separate children so the city can batch them by material.
    /// </summary>
    public static void BuildBuilding(GameObject root, Vector3 size, Color wall, int style)
    {
        // Whole bays across, so the windows meet the corners cleanly.
        var snapped = new Vector3(MathF.Max(Bay, MathF.Round(size.X / Bay) * Bay), MathF.Max(Bay, MathF.Round(size.Y / Bay) * Bay), MathF.Max(Bay, MathF.Round(size.Z / Bay) * Bay));
        string key = $"{snapped.X:0}x{snapped.Y:0}x{snapped.Z:0}";
        Mesh walls = ModelKit.Cached($"Building walls {key}", b => b.AddBox(new Vector3(0f, snapped.Y * 0.5f, 0f), snapped, Color.White));
        ModelKit.Part(root.Transform, "Walls", walls, Facade(wall, style));
        Mesh roof = ModelKit.Cached($"Building roof {key}", b =>
        {
            Vector3 h = snapped * 0.5f;
            b.AddPlane(new Vector3(0f, snapped.Y + 0.02f, 0f), new Vector2(snapped.X - 0.02f, snapped.Z - 0.02f), Color.White);
            var parapet = new Color(0.7f, 0.68f, 0.65f);
            b.AddBox(new Vector3(0f, snapped.Y + 0.3f, h.Z - 0.15f), new Vector3(snapped.X + 0.1f, 0.6f, 0.3f), parapet);
            b.AddBox(new Vector3(0f, snapped.Y + 0.3f, -h.Z + 0.15f), new Vector3(snapped.X + 0.1f, 0.6f, 0.3f), parapet);
            b.AddBox(new Vector3(h.X - 0.15f, snapped.Y + 0.3f, 0f), new Vector3(0.3f, 0.6f, snapped.Z - 0.5f), parapet);
            b.AddBox(new Vector3(-h.X + 0.15f, snapped.Y + 0.3f, 0f), new Vector3(0.3f, 0.6f, snapped.Z - 0.5f), parapet);
            b.AddBox(new Vector3(h.X * 0.3f, snapped.Y + 0.8f, 0f), new Vector3(2f, 1.6f, 2f), new Color(0.55f, 0.55f, 0.57f));
            return b;
        });
        ModelKit.Part(root.Transform, "Roof", roof, Roof);
    }
}
