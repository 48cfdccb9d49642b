using System.Numerics;

namespace ConcreteCrown.Platform.UI;

/// <summary>
/// Places world-space canvases: the renderer implements it with the camera that draws the 3-D
/// view; tests give a fixed one.
/// </summary>
public interface IUiProjector
{
    /// <summary>
    /// The screen point (pixels, y down) of a world position, how many pixels one metre covers
    /// there, and its distance from the camera. False when the point is behind the camera.
    /// </summary>
    bool WorldToScreen(Vector3 world, out Vector2 screen, out float pixelsPerMetre, out float depth);
}
