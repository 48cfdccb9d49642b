/*
 * Projects a world point with the camera its delegate returns at each call, giving screen
 * position, depth and scale, or false when the point is too near or behind.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;

namespace ConcreteCrown.Desktop.UI;

/// <summary>Projects world-space canvases with a raylib camera (world Z is mirrored into raylib's space, as the renderer does).</summary>
internal sealed class RaylibUiProjector(Func<Camera3D> camera) : IUiProjector
{
    public bool WorldToScreen(Vector3 world, out Vector2 screen, out float pixelsPerMetre, out float depth)
    {
        Camera3D cam = camera();
        // World (1, 2, 3) becomes (1, 2, -3), the space the camera's own position and target are
        // in.
        var p = new Vector3(world.X, world.Y, -world.Z);
        Vector3 forward = Vector3.Normalize(cam.Target - cam.Position);
        // Distance along the view direction, not straight-line distance; negative behind the
        // camera.
        depth = Vector3.Dot(p - cam.Position, forward);
        if (depth <= 0.05f)
        {
            screen = default;
            pixelsPerMetre = 0f;
            return false;
        }
        // Normalised, so the step to the second point is exactly one unit.
        Vector3 right = Vector3.Normalize(Vector3.Cross(forward, cam.Up));
        screen = Raylib.GetWorldToScreen(p, cam);
        Vector2 aside = Raylib.GetWorldToScreen(p + right, cam);
        pixelsPerMetre = Vector2.Distance(screen, aside);
        return true;
    }
}
