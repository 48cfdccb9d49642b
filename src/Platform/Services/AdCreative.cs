namespace ConcreteCrown.Platform.Services;

/// <summary>One of the publisher's games, as the stand-in network shows it: a poster, a title, a line and its page.</summary>
public sealed record AdCreative(string Title, string Tagline, Picture Poster, string Link);
