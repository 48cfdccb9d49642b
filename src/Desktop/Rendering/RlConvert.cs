using System.Numerics;
using PlatformColor = ConcreteCrown.Platform.Maths.Color;
using RlColor = Raylib_cs.Color;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>The one crossing from the world's left-handed space into raylib's right-handed one: Z is mirrored.</summary>
internal static class RlConvert
{
    public static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 Point(Vector3 world) => new(world.X, world.Y, -world.Z);

    /// <summary>
    /// A world placement as raylib's model matrix: the mesh is in left-handed local space and lands
    /// mirrored. raylib lays its matrices out transposed from System.Numerics' row-vector order.
    /// </summary>
    public static Matrix4x4 Model(Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * MirrorZ);

    /// <summary>A matrix already in raylib's right-handed space, in raylib's layout.</summary>
    public static Matrix4x4 Raw(Matrix4x4 rightHanded) => Matrix4x4.Transpose(rightHanded);

    public static RlColor Color(PlatformColor c) => new(c.RByte, c.GByte, c.BByte, c.AByte);

    public static Vector3 Rgb(PlatformColor c) => new(c.R, c.G, c.B);
}
