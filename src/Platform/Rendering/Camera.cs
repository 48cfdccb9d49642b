using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// A view into the world along its object's forward. The window draws the main camera's view;
/// <see cref="ScreenToRay"/> and <see cref="WorldToScreen"/> work headless too, against <see cref="ScreenSize"/>.
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float Near { get; set; } = 0.1f;

    public float Far { get; set; } = 600f;

    public bool Orthographic { get; set; }

    /// <summary>Half the height of the view in metres, when orthographic.</summary>
    public float OrthographicSize { get; set; } = 10f;

    /// <summary>Size of the window's drawing area in pixels; the window's backend keeps it up to date.</summary>
    public static Vector2 ScreenSize { get; set; } = new(1280f, 720f);

    public static float Aspect => ScreenSize.Y > 0f ? ScreenSize.X / ScreenSize.Y : 16f / 9f;

    /// <summary>The enabled camera tagged "MainCamera", or failing that the first enabled camera.</summary>
    public static Camera? Main
    {
        get
        {
            if (!Engine.HasCurrent) return null;
            IReadOnlyList<Camera> cameras = RenderWorld.Current.Cameras;
            for (int i = 0; i < cameras.Count; i++)
            {
                if (cameras[i].CompareTag(MainCameraTag)) return cameras[i];
            }
            return cameras.Count > 0 ? cameras[0] : null;
        }
    }

    /// <summary>World to camera space: +X right, +Y up, +Z into the screen.</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            Matrix4x4 m = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(m, out Matrix4x4 inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>The ray from the camera through <paramref name="screenPoint"/> (pixels, origin top left).</summary>
    public ScreenRay ScreenToRay(Vector2 screenPoint)
    {
        Vector2 size = ScreenSize;
        float nx = size.X > 0 ? screenPoint.X / size.X * 2f - 1f : 0f;
        float ny = size.Y > 0 ? 1f - screenPoint.Y / size.Y * 2f : 0f;
        Quaternion rotation = Transform.Rotation;
        if (Orthographic)
        {
            var local = new Vector3(nx * OrthographicSize * Aspect, ny * OrthographicSize, 0f);
            return new ScreenRay(Transform.Position + Vector3.Transform(local, rotation), Vector3.Transform(Axes.Forward, rotation));
        }
        float t = MathF.Tan(FieldOfView * 0.5f * Axes.Deg2Rad);
        var dir = Vector3.Normalize(new Vector3(nx * t * Aspect, ny * t, 1f));
        return new ScreenRay(Transform.Position, Vector3.Normalize(Vector3.Transform(dir, rotation)));
    }

    /// <summary>
    /// Where <paramref name="worldPoint"/> shows on the screen: X and Y in pixels from the top left,
    /// Z the distance in front of the camera (negative when behind it, where X and Y mean nothing).
    /// </summary>
    public Vector3 WorldToScreen(Vector3 worldPoint)
    {
        Vector3 c = Vector3.Transform(worldPoint, WorldToCamera);
        Vector2 size = ScreenSize;
        float nx, ny;
        if (Orthographic)
        {
            nx = c.X / (OrthographicSize * Aspect);
            ny = c.Y / OrthographicSize;
        }
        else
        {
            float t = MathF.Tan(FieldOfView * 0.5f * Axes.Deg2Rad);
            float z = MathF.Abs(c.Z) < 1e-6f ? 1e-6f : c.Z;
            nx = c.X / (z * t * Aspect);
            ny = c.Y / (z * t);
        }
        return new Vector3((nx + 1f) * 0.5f * size.X, (1f - ny) * 0.5f * size.Y, c.Z);
    }

    /// <summary>The view's frustum for the current screen shape, for culling.</summary>
    public Frustum GetFrustum(float? farOverride = null) =>
        Frustum.FromView(Transform.Position, Transform.Rotation, FieldOfView, Aspect, Near, farOverride ?? Far, Orthographic ? OrthographicSize : 0f);

    protected override void OnEnable() => RenderWorld.Current.Add(this);

    protected override void OnDisable() => RenderWorld.Current.Remove(this);
}
