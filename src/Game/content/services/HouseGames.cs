using System.Security;
using System.Text;

namespace ConcreteCrown.Game.Content.Services;

/// <summary>
/// The studio's other games, built in: the stand-in ad network shows them, and the more-games page
/// falls back to them (as a feed in the outside feed's own format) when no feed can be had.
/// Their posters are drawn in code; a built-in screenshot address names one of them.
/// </summary>
public static class HouseGames
{
    public const string PosterScheme = "crown-poster:";

    private static readonly (string Title, string Tagline, string Slug, string Sky, string Ground, string Accent)[] Games =
    [
        ("Night Drift", "Race the harbour lights till dawn.", "night-drift", "#1B1F4A", "#0B0D1C", "#FF4FA3"),
        ("Rooftop Run", "Jump the gaps between the towers.", "rooftop-run", "#F07B3F", "#2B1B3A", "#FFD166"),
        ("Harbour Heist", "One crew, one vault, one night.", "harbour-heist", "#12394A", "#061419", "#3CC4B4"),
        ("Tank Yard", "Steel against steel in the old docks.", "tank-yard", "#5A6B3A", "#1F2612", "#E2C044"),
        ("Sky Patrol", "Fly the city and keep it safe.", "sky-patrol", "#3A86C8", "#123048", "#F3F5F8"),
    ];

    private static IReadOnlyList<AdCreative>? creatives;

    /// <summary>The games as the stand-in ad network shows them.</summary>
    public static IReadOnlyList<AdCreative> Creatives => creatives ??= Games.Select(g => new AdCreative(g.Title, g.Tagline, Poster(g.Slug), PageOf(g.Slug))).ToArray();

    /// <summary>The built-in poster a "crown-poster:" address names, or null.</summary>
    public static Picture? PosterFor(string address)
    {
        if (!address.StartsWith(PosterScheme, StringComparison.Ordinal)) return null;
        string slug = address[PosterScheme.Length..];
        return Games.Any(g => g.Slug == slug) ? Poster(slug) : null;
    }

    /// <summary>The built-in list as a feed document, with every store's folder holding the same games.</summary>
    public static string FeedXml(IReadOnlyList<string> storeFolders)
    {
        var xml = new StringBuilder("<MoreGames>");
        xml.Append("<Android>");
        for (int store = 0; store < 2 && store < storeFolders.Count; store++) Folder(xml, storeFolders[store]);
        xml.Append("</Android><iOS>");
        if (storeFolders.Count > 2) Folder(xml, storeFolders[2]);
        xml.Append("</iOS></MoreGames>");
        return xml.ToString();
    }

    private static void Folder(StringBuilder xml, string folder)
    {
        xml.Append('<').Append(folder).Append("><AllGames>");
        foreach (var g in Games)
        {
            xml.Append("<Game><Title>").Append(SecurityElement.Escape(g.Title)).Append("</Title>")
                .Append("<GameScreenshot>").Append(PosterScheme).Append(g.Slug).Append("</GameScreenshot>")
                .Append("<GameIcon>").Append(PosterScheme).Append(g.Slug).Append("</GameIcon>")
                .Append("<PlayStoreLink>").Append(SecurityElement.Escape(PageOf(g.Slug))).Append("</PlayStoreLink></Game>");
        }
        xml.Append("</AllGames></").Append(folder).Append('>');
    }

    private static string PageOf(string slug) => "https://store.concretecrown.example/app/concrete." + slug;

    private static readonly Dictionary<string, Picture> Posters = new(StringComparer.Ordinal);

    private static Picture Poster(string slug)
    {
        lock (Posters)
        {
            if (Posters.TryGetValue(slug, out Picture? made)) return made;
            var g = Games.First(x => x.Slug == slug);
            Picture p = Draw(slug, Color.FromHex(g.Sky), Color.FromHex(g.Ground), Color.FromHex(g.Accent));
            Posters[slug] = p;
            return p;
        }
    }

    // A skyline against a sky, a sun or moon, and a road of the accent colour, from a seed of the name.
    private static Picture Draw(string slug, Color sky, Color ground, Color accent)
    {
        const int w = 320, h = 160;
        var p = new Picture("Poster " + slug, w, h);
        int seed = slug.Aggregate(17, (a, c) => a * 31 + c);
        var random = new Random(seed);
        for (int y = 0; y < h; y++)
        {
            Color row = Color.Lerp(sky, ground, y / (float)h);
            for (int x = 0; x < w; x++) p.SetPixel(x, y, row);
        }
        int sunX = 60 + random.Next(200), sunY = 30 + random.Next(20), radius = 16 + random.Next(10);
        for (int y = sunY - radius; y <= sunY + radius; y++)
        {
            for (int x = sunX - radius; x <= sunX + radius; x++)
            {
                int dx = x - sunX, dy = y - sunY;
                if (dx * dx + dy * dy <= radius * radius) p.SetPixel(x, y, Color.Lerp(accent, Color.White, 0.4f));
            }
        }
        int horizon = 112;
        for (int x = 0; x < w;)
        {
            int width = 14 + random.Next(26), height = 24 + random.Next(60);
            Color block = Color.Lerp(ground, Color.Black, 0.3f + 0.2f * (float)random.NextDouble());
            for (int y = horizon - height; y < horizon; y++)
            {
                for (int i = 0; i < width && x + i < w; i++)
                {
                    bool window = (i % 6 == 3) && (y % 8 == 4) && random.Next(3) == 0;
                    p.SetPixel(x + i, y, window ? Color.Lerp(accent, Color.White, 0.6f) : block);
                }
            }
            x += width + 2;
        }
        for (int y = horizon; y < h; y++)
        {
            float t = (y - horizon) / (float)(h - horizon);
            int half = (int)(8 + t * 120);
            for (int x = w / 2 - half; x < w / 2 + half; x++) p.SetPixel(x, y, Color.Lerp(ground, Color.Black, 0.5f));
            if ((y / 6) % 2 == 0) for (int x = w / 2 - 2; x < w / 2 + 2; x++) p.SetPixel(x, y, accent);
        }
        p.MarkChanged();
        return p;
    }
}
