using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>A ray from the camera through a point on the screen. <see cref="Direction"/> is of unit length.</summary>
public readonly record struct ScreenRay(Vector3 Origin, Vector3 Direction)
{
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}
