using System.Xml;

namespace ConcreteCrown.Platform.Services;

/// <summary>
/// Reads outside XML safely: document type declarations are refused outright (so no entity can
/// expand or reach out), nothing external is resolved, and the document's size is capped.
/// </summary>
public static class FeedXml
{
    public const long MaxCharacters = 1024 * 1024;

    /// <summary>Parses the text; null with the reason when it is not a well-formed, DTD-free document within the cap.</summary>
    public static XmlDocument? Parse(string text, out string error)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            MaxCharactersInDocument = MaxCharacters,
            MaxCharactersFromEntities = 0,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
        };
        var document = new XmlDocument { XmlResolver = null };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text ?? string.Empty), settings);
            document.Load(reader);
            error = string.Empty;
            return document;
        }
        catch (XmlException ex)
        {
            error = ex.Message;
            return null;
        }
        catch (InvalidOperationException ex)
        {
            error = ex.Message;
            return null;
        }
    }

    /// <summary>
    /// The elements at a path of plain element names from the root ("MoreGames", "Android", ...), in
    /// document order; empty when any step is missing. Names are matched exactly, never evaluated as a query.
    /// </summary>
    public static List<XmlElement> Select(XmlDocument document, IReadOnlyList<string> path)
    {
        var found = new List<XmlElement>();
        if (path.Count == 0 || document.DocumentElement is not XmlElement root || root.Name != path[0]) return found;
        var level = new List<XmlElement> { root };
        for (int step = 1; step < path.Count; step++)
        {
            var next = new List<XmlElement>();
            foreach (XmlElement parent in level)
            {
                foreach (XmlNode child in parent.ChildNodes)
                {
                    if (child is XmlElement e && e.Name == path[step]) next.Add(e);
                }
            }
            level = next;
        }
        found.AddRange(level);
        return found;
    }

    /// <summary>The text of the first child element of that name, or null when it has none.</summary>
    public static string? ChildText(XmlElement element, string name)
    {
        foreach (XmlNode child in element.ChildNodes)
        {
            if (child is XmlElement e && e.Name == name) return e.InnerText;
        }
        return null;
    }
}
