using System.Numerics;

namespace ConcreteCrown.Platform.Characters;

using Physics = ConcreteCrown.Platform.Physics.Physics;

/// <summary>
/// The camera behind the player: orbits with mouse, stick and touch look, keeps between its
/// state's pitch limits, moves smoothly between named states, and pulls in along a sphere cast
/// so buildings never come between it and the player. It drives the camera on its own object, or
/// the main camera when its object has none. Disabled, it leaves the camera to whoever takes over.
/// </summary>
public sealed class ThirdPersonCamera : Behaviour
{
    public const string DefaultState = "Default";
    public const string AimingState = "Aiming";
    public const string CrouchingState = "Crouching";
    public const string SensitivityKey = "MouseSensitivity";

    private readonly Dictionary<string, CameraState> states = new(StringComparer.Ordinal);
    private readonly OwnColliders targetColliders = new();
    private Transform? collectedFor;
    private float userSensitivity = 1f;
    private CameraState current = null!;
    private float distance;
    private float height;
    private float shoulder;
    private float fov;
    private bool placed;

    public ThirdPersonCamera()
    {
        AddState(new CameraState(DefaultState, 3.8f, 1.65f, 0.45f, 60f));
        AddState(new CameraState(AimingState, 2.6f, 1.62f, 0.85f, 48f, -50f, 60f));
        AddState(new CameraState(CrouchingState, 3.0f, 1.15f, 0.45f, 58f));
        current = states[DefaultState];
    }

    public Transform? Target { get; set; }

    /// <summary>Look degrees per pixel of mouse movement at sensitivity 1.</summary>
    public float DegreesPerPixel { get; set; } = 0.12f;

    /// <summary>The player's look sensitivity, read from the store when the camera starts.</summary>
    /// <summary>The player's look sensitivity, kept within <see cref="MinUserSensitivity"/>..<see cref="MaxUserSensitivity"/> so no stored value freezes, inverts or spins the view.</summary>
    public float UserSensitivity
    {
        get => userSensitivity;
        set => userSensitivity = float.IsFinite(value) ? Math.Clamp(value, MinUserSensitivity, MaxUserSensitivity) : 1f;
    }

    public float MinUserSensitivity { get; set; } = 0.1f;

    public float MaxUserSensitivity { get; set; } = 10f;

    /// <summary>How quickly state changes settle (per second).</summary>
    public float Smoothing { get; set; } = 8f;

    public float CollisionRadius { get; set; } = 0.22f;

    /// <summary>
    /// The nearest the camera comes behind the pivot. A wall closer than this lifts the camera over
    /// the character's shoulders, looking down at it, instead of pushing it into the head.
    /// </summary>
    public float MinDistance { get; set; } = 1.3f;

    public int CollisionMask { get; set; } = LayerMask.DefaultRaycastLayers;

    /// <summary>Degrees about the vertical axis; 0 looks along +Z.</summary>
    public float Yaw { get; set; }

    /// <summary>Degrees down from level.</summary>
    public float Pitch { get; set; } = 12f;

    /// <summary>False holds the view still (menus, cut-scenes) while the camera still follows.</summary>
    public bool LookEnabled { get; set; } = true;

    public CameraState State => current;

    /// <summary>The distance from the pivot the camera is at now (shorter than the state's when a wall is in the way).</summary>
    public float CurrentDistance { get; private set; }

    public Vector3 Forward => Axes.FromEuler(Pitch, Yaw, 0f).Rotate(Axes.Forward);

    /// <summary>The camera moved: its own camera, or the main one.</summary>
    public Camera? DrivenCamera => GameObject.GetComponent<Camera>() ?? Camera.Main;

    public void AddState(CameraState state) => states[state.Name] = state;

    /// <summary>Moves smoothly to a named state; an unknown name is reported and ignored.</summary>
    public bool ChangeState(string name)
    {
        if (!states.TryGetValue(name, out CameraState? s))
        {
            Log.WarningOnce($"The third-person camera has no state named '{name}'.");
            return false;
        }
        current = s;
        return true;
    }

    /// <summary>Points the camera the way <paramref name="forward"/> looks, seen from above.</summary>
    public void AlignBehind(Vector3 forward)
    {
        if (forward.X * forward.X + forward.Z * forward.Z < 1e-8f) return;
        Yaw = MathF.Atan2(forward.X, forward.Z) * Axes.Rad2Deg;
    }

    // The controls start listening now, so the first frame's input is theirs.
    protected override void Awake() => _ = CharacterActions.Current;

    protected override void Start()
    {
        UserSensitivity = Engine.Current.Store.GetFloat(SensitivityKey, 1f);
        distance = current.Distance;
        height = current.Height;
        shoulder = current.Shoulder;
        fov = current.FieldOfView;
    }

    protected override void LateUpdate()
    {
        if (Target is null || Target.IsDestroyed) return;
        float dt = Time.DeltaTime;
        // A paused game holds the view where it was.
        if (dt <= 0f && placed) return;
        if (LookEnabled)
        {
            Vector2 look = CharacterActions.Current.Look;
            Yaw = Axes.WrapDegrees(Yaw + look.X * DegreesPerPixel * UserSensitivity);
            Pitch -= look.Y * DegreesPerPixel * UserSensitivity;
        }
        Pitch = Math.Clamp(Pitch, current.PitchMin, current.PitchMax);

        float k = placed ? 1f - MathF.Exp(-Smoothing * dt) : 1f;
        placed = true;
        distance += (current.Distance - distance) * k;
        height += (current.Height - height) * k;
        shoulder += (current.Shoulder - shoulder) * k;
        fov += (current.FieldOfView - fov) * k;

        Place();
    }

    private void Place()
    {
        Camera? cam = DrivenCamera;
        if (cam is null) return;
        Quaternion rotation = Axes.FromEuler(Pitch, Yaw, 0f);
        Vector3 pivot = Target!.Position + new Vector3(0f, height, 0f);
        Vector3 side = rotation.Rotate(Axes.Right) * shoulder;
        Vector3 back = -rotation.Rotate(Axes.Forward);

        if (!ReferenceEquals(collectedFor, Target))
        {
            targetColliders.Collect(Target.GameObject);
            collectedFor = Target;
        }
        targetColliders.Hide();
        try
        {
            // First out to the shoulder, then back; either leg may meet a wall.
            float sideLength = side.Length();
            Vector3 shoulderPoint = pivot;
            if (sideLength > 1e-4f)
            {
                float reach = sideLength;
                if (Physics.SphereCast(pivot, CollisionRadius, side / sideLength, out RaycastHit sideHit, sideLength, CollisionMask, QueryTriggerInteraction.Ignore))
                    reach = MathF.Max(0f, sideHit.Distance - 0.02f);
                shoulderPoint = pivot + side / sideLength * reach;
            }
            float d = distance;
            bool againstWall = false;
            if (Physics.SphereCast(shoulderPoint, CollisionRadius, back, out RaycastHit hit, distance, CollisionMask, QueryTriggerInteraction.Ignore))
            {
                d = MathF.Max(0.05f, hit.Distance - 0.02f);
                againstWall = hit.Collider is { AttachedRigidbody: null };
            }
            Vector3 position = shoulderPoint + back * d;
            // A corner between the camera and the character's head hides it: come in to the corner.
            // Something moving through the view (a passing car) does not pull the camera about.
            Vector3 toCamera = position - pivot;
            float seen = toCamera.Length();
            if (seen > 1e-3f && Physics.SphereCast(pivot, CollisionRadius * 0.5f, toCamera / seen, out RaycastHit corner, seen, CollisionMask, QueryTriggerInteraction.Ignore)
                && corner.Collider is { AttachedRigidbody: null })
            {
                position = pivot + toCamera / seen * MathF.Max(0.05f, corner.Distance - 0.02f);
                d = MathF.Min(d, Vector3.Dot(position - shoulderPoint, back));
                againstWall = true;
            }
            Quaternion view = rotation;
            // Only the city's walls lift the camera; a car going by behind only pulls it in for a moment.
            if (d < MinDistance && againstWall)
            {
                // Swing up over the character on an arc of the least distance, as far as a ceiling
                // allows, and look ever more steeply down at it: the closer the wall, the more from above.
                float lift = MathF.Sqrt(MinDistance * MinDistance - d * d);
                if (Physics.SphereCast(position, CollisionRadius, Axes.Up, out RaycastHit ceiling, lift, CollisionMask, QueryTriggerInteraction.Ignore))
                    lift = MathF.Max(0f, ceiling.Distance - 0.02f);
                position += Axes.Up * lift;
                Vector3 target = pivot + rotation.Rotate(Axes.Forward) * (1.5f * d / MinDistance);
                Vector3 look = target - position;
                if (look.LengthSquared() > 1e-6f) view = Axes.LookRotation(Vector3.Normalize(look), MathF.Abs(Vector3.Normalize(look).Y) > 0.99f ? -back : Axes.Up);
            }
            CurrentDistance = d;
            cam.Transform.SetPositionAndRotation(position, view);
        }
        finally
        {
            targetColliders.Restore();
        }
        cam.FieldOfView = fov;
    }
}
