namespace ConcreteCrown.Platform.Services;

/// <summary>HTTP GET for the game's few outside fetches (the more-games feed and its pictures).</summary>
public interface IWebClient
{
    /// <summary>Starts a GET; the body is refused once it passes <paramref name="maxBytes"/>.</summary>
    WebDownload Get(string address, long maxBytes);
}
