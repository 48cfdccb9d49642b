using System.Xml;

namespace ConcreteCrown.Game.Services;

/// <summary>One game of the more-games feed, as read from its "Game" element.</summary>
public sealed record FeedGame(string Title, string GameScreenshot, string GameIcon, string PlayStoreLink)
{
    /// <summary>
    /// The games of a feed under a store's path, in document order, stopping at the first one that
    /// lacks a child element; empty (never an exception) for anything that is not a readable feed.
    /// </summary>
    public static List<FeedGame> ReadAll(string? text, IReadOnlyList<string> path, out string error)
    {
        var games = new List<FeedGame>();
        XmlDocument? document = FeedXml.Parse(text ?? string.Empty, out error);
        if (document is null) return games;
        foreach (XmlElement element in FeedXml.Select(document, path))
        {
            FeedGame? game = Read(element);
            if (game is null) break;
            games.Add(game);
        }
        return games;
    }

    /// <summary>The game of one element, or null when one of its four children is missing.</summary>
    public static FeedGame? Read(XmlElement element)
    {
        string? title = FeedXml.ChildText(element, "Title");
        string? screenshot = FeedXml.ChildText(element, "GameScreenshot");
        string? icon = FeedXml.ChildText(element, "GameIcon");
        string? link = FeedXml.ChildText(element, "PlayStoreLink");
        if (title is null || screenshot is null || icon is null || link is null) return null;
        return new FeedGame(title.Trim(), screenshot.Trim(), icon.Trim(), link.Trim());
    }
}
