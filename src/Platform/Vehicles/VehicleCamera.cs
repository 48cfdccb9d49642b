using System.Numerics;

namespace ConcreteCrown.Platform.Vehicles;

using Input = ConcreteCrown.Platform.Input.Input;
using Physics = ConcreteCrown.Platform.Physics.Physics;

/// <summary>
/// The camera while a vehicle is driven: view 0 chases the target from behind at a distance,
/// height and downward angle, pulled in when something stands between them; views 1..n sit at the
/// vehicle's camera points. <see cref="NextView"/> cycles them. It moves the camera on its own
/// object (or the main camera) only while enabled.
/// </summary>
public sealed class VehicleCamera : Behaviour
{
    private readonly List<RaycastHit> hits = [];
    private Vector3 smoothedPosition;
    private float chaseYaw;
    private bool placed;

    public Transform? Target { get; set; }

    public VehicleCameraKind Kind { get; set; }

    /// <summary>Fixed views inside or on the vehicle.</summary>
    public List<Transform?> CameraPoints { get; } = [];

    public float Distance { get; set; } = 5f;

    public float Height { get; set; } = 1f;

    /// <summary>Downward angle of the chase view, degrees.</summary>
    public float Angle { get; set; } = 20f;

    /// <summary>0 is the chase view; k the k-th camera point.</summary>
    public int ViewIndex { get; set; }

    /// <summary>How quickly the chase view catches up, per second.</summary>
    public float Smoothing { get; set; } = 6f;

    public float CollisionRadius { get; set; } = 0.25f;

    public int CollisionMask { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>Yaw and pitch of the tank's orbit, degrees; changed by the look input.</summary>
    public float OrbitYaw { get; set; }

    public float OrbitPitch { get; set; }

    /// <summary>A tank's orbit follows this object's rotation when set (a touch pad's object).</summary>
    public Transform? LookSource { get; set; }

    public float LookSpeed { get; set; } = 1.5f;

    /// <summary>The distance the chase view ended at after the line-of-sight pull-in.</summary>
    public float CurrentDistance { get; private set; }

    public Camera? DrivenCamera => GameObject.GetComponent<Camera>() ?? Camera.Main;

    /// <summary>Points the camera at a new vehicle, with its views and chase settings, and starts behind it.</summary>
    public void Follow(Transform? target, VehicleCameraKind kind, IEnumerable<Transform?>? points, float distance, float height, float angle)
    {
        bool changed = !ReferenceEquals(target, Target) || kind != Kind;
        Target = target;
        Kind = kind;
        Distance = distance;
        Height = height;
        Angle = angle;
        CameraPoints.Clear();
        if (points is not null) CameraPoints.AddRange(points);
        if (ViewIndex > CameraPoints.Count) ViewIndex = 0;
        if (changed) Snap();
    }

    /// <summary>The next view; past the last camera point, back to the chase view.</summary>
    public void NextView()
    {
        ViewIndex++;
        if (ViewIndex > CameraPoints.Count) ViewIndex = 0;
    }

    /// <summary>Puts the chase view straight behind the target, without smoothing.</summary>
    public void Snap()
    {
        placed = false;
        if (Target is not null)
        {
            chaseYaw = FlatYaw(Target);
            OrbitYaw = chaseYaw;
            OrbitPitch = 0f;
        }
    }

    protected override void OnEnable() => placed = false;

    protected override void LateUpdate()
    {
        Transform? target = Target;
        if (target is null) return;
        Transform cam = (DrivenCamera?.Transform) ?? Transform;
        if (ViewIndex > 0 && ViewIndex <= CameraPoints.Count && CameraPoints[ViewIndex - 1] is { } point)
        {
            cam.SetPositionAndRotation(point.Position, point.Rotation);
            placed = false;
            return;
        }
        float dt = Time.DeltaTime;
        float yaw, pitch;
        if (Kind == VehicleCameraKind.Tank)
        {
            if (LookSource is not null)
            {
                Vector3 e = Axes.ToEuler(LookSource.Rotation);
                OrbitYaw = e.Y;
                OrbitPitch = Axes.SignedDegrees(e.X);
            }
            else
            {
                OrbitYaw += Input.GetAxis(InputActions.LookX) * LookSpeed;
                OrbitPitch = Math.Clamp(OrbitPitch - Input.GetAxis(InputActions.LookY) * LookSpeed, -25f, 20f);
                if (Input.Actions.Get(InputActions.TurretLeft)) OrbitYaw -= 90f * dt;
                if (Input.Actions.Get(InputActions.TurretRight)) OrbitYaw += 90f * dt;
                if (Input.Actions.Get(InputActions.TurretUp)) OrbitPitch = Math.Clamp(OrbitPitch - 45f * dt, -25f, 20f);
                if (Input.Actions.Get(InputActions.TurretDown)) OrbitPitch = Math.Clamp(OrbitPitch + 45f * dt, -25f, 20f);
            }
            yaw = OrbitYaw;
            pitch = Angle + OrbitPitch;
        }
        else
        {
            float wanted = FlatYaw(target);
            chaseYaw = placed ? chaseYaw + Axes.SignedDegrees(wanted - chaseYaw) * Axes.Clamp01(Smoothing * dt) : wanted;
            yaw = chaseYaw;
            pitch = Angle;
        }

        Quaternion view = Axes.FromEuler(pitch, yaw, 0f);
        Vector3 pivot = target.Position + Axes.Up * Height;
        Vector3 back = -view.Rotate(Axes.Forward);
        float distance = ClearDistance(pivot, back, Distance, target);
        CurrentDistance = distance;
        Vector3 wantedPosition = pivot + back * distance;
        smoothedPosition = placed ? Vector3.Lerp(smoothedPosition, wantedPosition, Axes.Clamp01(Smoothing * 2f * dt)) : wantedPosition;
        // Never let the smoothing carry the camera through what the pull-in avoided.
        if (Vector3.Distance(smoothedPosition, pivot) > distance + 0.01f) smoothedPosition = pivot + Vector3.Normalize(smoothedPosition - pivot) * distance;
        placed = true;
        cam.SetPositionAndRotation(smoothedPosition, view);
    }

    private float ClearDistance(Vector3 pivot, Vector3 back, float distance, Transform target)
    {
        Transform root = target.Root;
        int count = Physics.RaycastAll(pivot, back, hits, distance + CollisionRadius, CollisionMask, QueryTriggerInteraction.Ignore);
        float nearest = distance;
        for (int i = 0; i < count; i++)
        {
            RaycastHit h = hits[i];
            if (h.Transform is null || h.Transform.IsChildOf(root)) continue;
            nearest = MathF.Min(nearest, MathF.Max(0.3f, h.Distance - CollisionRadius));
        }
        hits.Clear();
        return nearest;
    }

    private static float FlatYaw(Transform t)
    {
        Vector3 f = t.Forward;
        if (f.X * f.X + f.Z * f.Z < 1e-6f) return Axes.ToEuler(t.Rotation).Y;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
