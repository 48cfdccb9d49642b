namespace ConcreteCrown.Desktop.Rendering;

/// <summary>The graphics driver cannot do what the game needs to draw at all; the game stops with the reason.</summary>
internal sealed class GraphicsDriverException(string message) : Exception(message);
