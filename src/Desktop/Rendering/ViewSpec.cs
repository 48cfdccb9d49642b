/*
 * Carries a camera's placement and lens as plain values, so the main view and the minimap can be
 * drawn and culled alike. Of copies them from a platform camera; the axes, Frustum and ToRaylib
 * are worked out from them on each read.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using Raylib_cs;
using PlatformCamera = ConcreteCrown.Platform.Rendering.Camera;

namespace ConcreteCrown.Desktop.Rendering;

/// <summary>Where a view looks from and how: the main camera's, or the minimap's top-down one.</summary>
internal readonly record struct ViewSpec(Vector3 Position, Quaternion Rotation, float FieldOfView, float Near, float Far, float OrthographicSize, float Aspect)
{
    public bool Orthographic => OrthographicSize > 0f;

    public Vector3 Forward => Vector3.Transform(Axes.Forward, Rotation);

    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);

    public Vector3 Right => Vector3.Transform(Axes.Right, Rotation);

    /// <summary>
    /// OrthographicSize is passed as 0 for a perspective camera, because Orthographic is judged
    /// only by that size being above zero.
    /// </summary>
    public static ViewSpec Of(PlatformCamera camera, float aspect) =>
        new(camera.Transform.Position, camera.Transform.Rotation, camera.FieldOfView, camera.Near, camera.Far, camera.Orthographic ? camera.OrthographicSize : 0f, aspect);

    public Frustum Frustum => Frustum.FromView(Position, Rotation, FieldOfView, Aspect, Near, Far, OrthographicSize);

    /// <summary>
    /// Raylib takes FovY as the full height of an orthographic view, hence the doubling: a
    /// half-height of 55 gives 110.
    /// </summary>
    public Camera3D ToRaylib() => new()
    {
        Position = RlConvert.Point(Position),
        Target = RlConvert.Point(Position + Forward),
        Up = RlConvert.Point(Up),
        FovY = Orthographic ? OrthographicSize * 2f : FieldOfView,
        Projection = Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
    };
}
