/*
 * Projects a world point through the current main camera, looked up on every call, and measures
 * the on-screen size of a metre there; false means the point cannot be placed.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Desktop.UI;

/// <summary>Places world-space canvases (health bars over characters) with the camera that draws the 3-D view.</summary>
internal sealed class MainCameraProjector : IUiProjector
{
    public bool WorldToScreen(Vector3 world, out Vector2 screen, out float pixelsPerMetre, out float depth)
    {
        Camera? camera = Camera.Main;
        if (camera is null)
        {
            screen = default;
            pixelsPerMetre = 0f;
            depth = 0f;
            return false;
        }
        Vector3 p = camera.WorldToScreen(world);
        depth = p.Z;
        screen = new Vector2(p.X, p.Y);
        // At or nearer than 0.05 the scale is zeroed, though screen and depth keep their projected
        // values.
        if (depth <= 0.05f)
        {
            pixelsPerMetre = 0f;
            return false;
        }
        // A second point one unit along the camera's right gives the scale.
        Vector3 aside = camera.WorldToScreen(world + camera.Transform.Right);
        pixelsPerMetre = Vector2.Distance(screen, new Vector2(aside.X, aside.Y));
        return true;
    }
}
