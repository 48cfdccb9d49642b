using System.Numerics;

namespace ConcreteCrown.Platform.Vehicles;

/// <summary>
/// Keeps a two-wheeled <see cref="CarController"/> upright while someone rides it (or while it
/// stands parked on its stand) and leans its visible model into turns; when its rider leaves it,
/// it tips over onto its side and lies there.
/// </summary>
public sealed class BikeController : Behaviour
{
    private CarController? car;
    private float lean;
    private bool wasRidden;

    /// <summary>The visible bike, turned about its forward axis to lean; may be none.</summary>
    public Transform? Model { get; set; }

    /// <summary>Lean at full steer and speed, degrees.</summary>
    public float MaxLean { get; set; } = 30f;

    /// <summary>Speed (km/h) at which the full lean is reached.</summary>
    public float FullLeanSpeed { get; set; } = 40f;

    /// <summary>How hard the rider holds the bike up (per second squared, per radian of roll).</summary>
    public float UprightStrength { get; set; } = 60f;

    public float UprightDamping { get; set; } = 12f;

    /// <summary>The side it falls to when left: -1 left, 1 right.</summary>
    public float FallSide { get; set; } = -1f;

    /// <summary>Roll of the body about its forward axis, degrees.</summary>
    public float Roll { get; private set; }

    public float Lean => lean;

    public bool Ridden => car is { Driver: VehicleDriver.Player or VehicleDriver.AI };

    /// <summary>Parked upright on its stand; a rider getting off leaves it to fall.</summary>
    public bool OnStand { get; private set; } = true;

    /// <summary>Stands the bike back on its stand (someone is getting on).</summary>
    public void PutOnStand() => OnStand = true;

    public CarController? Car => car ??= GameObject.GetComponent<CarController>();

    protected override void Awake() => car = GameObject.GetComponent<CarController>();

    protected override void FixedUpdate()
    {
        Rigidbody? rb = Car?.Body;
        if (rb is null || rb.IsKinematic) return;
        Transform t = Transform;
        Vector3 forward = t.Forward;
        Roll = RollDegrees(t);
        float rollRate = Vector3.Dot(rb.AngularVelocity, forward);
        if (Ridden) wasRidden = true;
        else if (wasRidden)
        {
            wasRidden = false;
            OnStand = false;
        }
        if (Ridden || OnStand)
        {
            // Held level about the forward axis; yaw comes from the steered front wheel.
            float angle = Roll * MathF.PI / 180f;
            rb.AddTorque(forward * (-angle * UprightStrength - rollRate * UprightDamping), ForceMode.Acceleration);
        }
        else if (MathF.Abs(Roll) < 70f)
        {
            // Nobody holds it: a push to its side until it lies down.
            rb.AddTorque(forward * (FallSide * 4f), ForceMode.Acceleration);
        }
    }

    protected override void Update()
    {
        CarController? c = Car;
        if (c is null) return;
        float target = Ridden ? c.SteerInput * MaxLean * Axes.Clamp01(c.Speed / MathF.Max(1f, FullLeanSpeed)) : 0f;
        lean = Axes.MoveTowards(lean, target, 90f * Time.DeltaTime);
        if (Model is not null) Model.LocalRotation = Quaternion.CreateFromAxisAngle(Axes.Forward, -lean * MathF.PI / 180f);
    }

    /// <summary>How far the body is turned about its own forward axis from level, degrees.</summary>
    public static float RollDegrees(Transform t)
    {
        Vector3 right = t.Right;
        Vector3 flatForward = t.Forward;
        flatForward.Y = 0f;
        if (flatForward.LengthSquared() < 1e-6f) return 90f;
        flatForward = Vector3.Normalize(flatForward);
        Vector3 levelRight = Vector3.Normalize(Vector3.Cross(Axes.Up, flatForward));
        float sin = Vector3.Dot(Vector3.Cross(levelRight, right), flatForward);
        float cos = Vector3.Dot(levelRight, right);
        return MathF.Atan2(sin, cos) * 180f / MathF.PI;
    }
}
