using System.Numerics;

namespace ConcreteCrown.Platform.Vehicles;

using Input = ConcreteCrown.Platform.Input.Input;
using Physics = ConcreteCrown.Platform.Physics.Physics;

/// <summary>
/// Drives a vehicle body on ray-cast wheels: sprung suspension with an anti-roll bar, tyre grip in
/// a friction circle, steering, an engine with a torque curve through automatic or manual gears
/// (reverse and neutral included), brakes, a hand brake and a boost reserve ("shift power").
/// A tracked vehicle turns by its tracks instead of steering wheels, on the spot if need be.
/// The player drives it through the keyboard, a gamepad and <see cref="VehicleInput.Hub"/>.
/// </summary>
public sealed partial class CarController : Behaviour
{
    private const float Gravity = 9.81f;

    // Room for every hit of a wheel's cast from the start, so the first drive grows nothing.
    private readonly List<RaycastHit> hits = new(16);
    private Rigidbody? body;
    private float throttleInput, reverseInput, steerInput;
    private bool handBrakeInput, shiftInput;
    private float aiThrottle, aiSteer;
    private bool aiBrake;
    private float[] previousCompression = [];
    private int restingSteps;

    // A parked car still on all its wheels this many steps in a row is put to sleep.
    private const int StepsBeforeSleep = 60;
    private const float RestSpeed = 0.05f;

    public List<VehicleWheel> Wheels { get; } = [];

    public VehicleDriver Driver { get; set; } = VehicleDriver.None;

    /// <summary>How far each wheel may move up or down from its rest position.</summary>
    public float SuspensionTravel { get; set; } = 0.15f;

    /// <summary>Damping ratio of the springs; near 1 settles without bouncing.</summary>
    public float SuspensionDamping { get; set; } = 0.9f;

    /// <summary>Newtons per metre of difference between the two sides of an axle.</summary>
    public float AntiRoll { get; set; } = 30000f;

    /// <summary>Tyre friction coefficient.</summary>
    public float Grip { get; set; } = 1.2f;

    /// <summary>Share of the sideways slip taken out in one step, 0..1.</summary>
    public float SideStiffness { get; set; } = 0.6f;

    /// <summary>Grip of the locked wheels under the hand brake, as a share of <see cref="Grip"/>.</summary>
    public float HandBrakeGrip { get; set; } = 0.45f;

    /// <summary>How far up towards the centre of mass the tyre forces act, 0..1; higher keeps the body from rolling over.</summary>
    public float ForceLift { get; set; } = 0.75f;

    public float MaxSteerAngle { get; set; } = 35f;

    /// <summary>Steering lock at top speed, as a share of <see cref="MaxSteerAngle"/>.</summary>
    public float HighSpeedSteer { get; set; } = 0.35f;

    public float SteerSpeed { get; set; } = 160f;

    /// <summary>Engine torque in newton metres against revolutions per minute, in rising rpm order.</summary>
    public Vector2[] TorqueCurve { get; set; } = [new(800f, 180f), new(2500f, 290f), new(4500f, 320f), new(6500f, 250f)];

    public float IdleRpm { get; set; } = 800f;

    public float MaxRpm { get; set; } = 6500f;

    public float UpshiftRpm { get; set; } = 5600f;

    public float DownshiftRpm { get; set; } = 2600f;

    /// <summary>Ratios of the forward gears 1..n.</summary>
    public float[] GearRatios { get; set; } = [3.3f, 2.1f, 1.5f, 1.15f, 0.92f];

    public float ReverseRatio { get; set; } = 3.2f;

    public float FinalDrive { get; set; } = 3.7f;

    public float DriveEfficiency { get; set; } = 0.85f;

    /// <summary>Kilometres per hour the engine stops pushing at.</summary>
    public float MaxSpeed { get; set; } = 170f;

    public float MaxReverseSpeed { get; set; } = 35f;

    /// <summary>Brake force over all wheels, newtons.</summary>
    public float BrakeForce { get; set; } = 14000f;

    public bool AutomaticGear { get; set; } = true;

    /// <summary>Turns with its tracks (a tank): no steering wheels, turns on the spot.</summary>
    public bool Tracked { get; set; }

    /// <summary>Turn rate of a tracked vehicle at full steer, degrees per second.</summary>
    public float TrackTurnRate { get; set; } = 50f;

    /// <summary>Drive force multiplier while the boost is used.</summary>
    public float BoostFactor { get; set; } = 1.6f;

    /// <summary>Boost reserve used per second while held, and regained per second otherwise.</summary>
    public float BoostDrain { get; set; } = 30f;

    public float BoostRefill { get; set; } = 8f;

    /// <summary>Current gear: 0 is reverse, 1..n forward.</summary>
    public int CurrentGear { get; private set; } = 1;

    public bool Neutral { get; private set; }

    /// <summary>Engine revolutions per minute; 0 with the engine off.</summary>
    public float Revs { get; private set; }

    /// <summary>Boost reserve, 0..100.</summary>
    public float ShiftPower { get; private set; } = 100f;

    /// <summary>Speed along the body's forward axis, kilometres per hour (negative backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Speed, kilometres per hour.</summary>
    public float Speed => MathF.Abs(ForwardSpeed);

    public bool Boosting { get; private set; }

    public float Throttle => throttleInput;

    public float SteerInput => steerInput;

    public bool HandBrakeOn => handBrakeInput;

    public int GroundedWheels { get; private set; }

    public Rigidbody? Body => body ??= GameObject.GetComponent<Rigidbody>();

    public bool EngineOn => Driver != VehicleDriver.None;

    /// <summary>A wheel at <paramref name="localPosition"/> (its centre at rest).</summary>
    public VehicleWheel AddWheel(Vector3 localPosition, float radius, bool steers, bool driven, bool handBrake, Transform? visual = null, int side = 0)
    {
        var wheel = new VehicleWheel { LocalPosition = localPosition, Radius = radius, Steers = steers, Driven = driven, HandBrake = handBrake, Visual = visual, Side = side };
        Wheels.Add(wheel);
        return wheel;
    }

    /// <summary>Controls for <see cref="VehicleDriver.AI"/>: throttle -1..1 (negative reverses), steer -1..1, brake.</summary>
    public void SetAIInput(float throttle, float steer, bool brake)
    {
        aiThrottle = Math.Clamp(float.IsFinite(throttle) ? throttle : 0f, -1f, 1f);
        aiSteer = Math.Clamp(float.IsFinite(steer) ? steer : 0f, -1f, 1f);
        aiBrake = brake;
    }

    /// <summary>Manual gearbox: up through reverse, neutral, 1st and on.</summary>
    public void ShiftUp()
    {
        if (AutomaticGear) return;
        if (Neutral) { Neutral = false; CurrentGear = 1; }
        else if (CurrentGear == 0) Neutral = true;
        else CurrentGear = Math.Min(GearRatios.Length, CurrentGear + 1);
    }

    public void ShiftDown()
    {
        if (AutomaticGear) return;
        if (Neutral) { Neutral = false; CurrentGear = 0; }
        else if (CurrentGear == 1) Neutral = true;
        else if (CurrentGear > 1) CurrentGear--;
    }

    /// <summary>Torque of the engine at <paramref name="rpm"/>, from <see cref="TorqueCurve"/>.</summary>
    public float TorqueAt(float rpm)
    {
        Vector2[] c = TorqueCurve;
        if (c.Length == 0) return 0f;
        if (rpm <= c[0].X) return c[0].Y;
        for (int i = 1; i < c.Length; i++)
        {
            if (rpm <= c[i].X) return c[i - 1].Y + (c[i].Y - c[i - 1].Y) * Axes.InverseLerp(c[i - 1].X, c[i].X, rpm);
        }
        return c[^1].Y;
    }

    protected override void Awake() => body = GameObject.GetComponent<Rigidbody>();

    /// <summary>
    /// Makes now what the first drive would otherwise make in play: the sound sources and the
    /// suspension's memory of each wheel. A car kept in stock is prepared while the scene loads.
    /// </summary>
    public void Prepare()
    {
        if (previousCompression.Length != Wheels.Count) previousCompression = new float[Wheels.Count];
        PrepareSounds();
    }

    protected override void Update()
    {
        if (Driver == VehicleDriver.Player && !AutomaticGear)
        {
            if (Input.Actions.GetDown(InputActions.ShiftUp)) ShiftUp();
            if (Input.Actions.GetDown(InputActions.ShiftDown)) ShiftDown();
        }
        UpdateWheelVisuals();
        UpdateSounds();
    }

    protected override void FixedUpdate()
    {
        Rigidbody? rb = Body;
        if (rb is null || rb.IsKinematic || Wheels.Count == 0) return;
        float dt = Time.FixedDeltaTime;
        if (dt <= 0f) return;
        if (previousCompression.Length != Wheels.Count) previousCompression = new float[Wheels.Count];
        bool parkedCar = Driver is VehicleDriver.None or VehicleDriver.Idle;
        if (!parkedCar) restingSteps = 0;
        // A parked car at rest sleeps on its wheels, as they last touched: no casts and no forces
        // (which would wake it) until a driver, a hit or a push wakes it.
        if (parkedCar && (rb.IsSleeping || restingSteps >= StepsBeforeSleep))
        {
            if (!rb.IsSleeping) rb.Sleep();
            restingSteps = 0;
            ForwardSpeed = 0f;
            return;
        }

        ReadInput();
        Transform t = Transform;
        Vector3 up = t.Up, forward = t.Forward;
        float forwardSpeed = Vector3.Dot(rb.Velocity, forward);
        ForwardSpeed = forwardSpeed * 3.6f;
        UpdateSteering(dt);

        float driveInput = UpdateGearbox(forwardSpeed, out bool braking, out float brakeAmount);
        float driveForce = DriveForce(forwardSpeed, driveInput, dt);

        int driven = 0;
        foreach (VehicleWheel w in Wheels) if (w.Driven) driven++;
        float wheelMass = rb.Mass / Wheels.Count;
        float stiffness = wheelMass * Gravity / MathF.Max(0.01f, SuspensionTravel);
        float damping = 2f * SuspensionDamping * MathF.Sqrt(stiffness * wheelMass);
        float reach = 2f * SuspensionTravel;
        Vector3 centre = rb.WorldCenterOfMass;
        int grounded = 0;

        for (int i = 0; i < Wheels.Count; i++)
        {
            VehicleWheel w = Wheels[i];
            Vector3 anchor = t.TransformPoint(w.LocalPosition + Axes.Up * SuspensionTravel);
            float length = reach + w.Radius;
            if (!CastWheel(anchor, -up, length, rb, out RaycastHit hit))
            {
                w.Grounded = false;
                w.Compression = 0f;
                w.Load = 0f;
                previousCompression[i] = 0f;
                continue;
            }
            grounded++;
            float compression = Math.Clamp(length - hit.Distance, 0f, reach);
            float compressionSpeed = (compression - previousCompression[i]) / dt;
            previousCompression[i] = compression;
            float load = MathF.Max(0f, stiffness * compression + damping * compressionSpeed);
            // A wheel pushed past its travel carries the body like a bump stop.
            if (length - hit.Distance > reach) load += stiffness * (length - hit.Distance - reach) * 2f;
            w.Grounded = true;
            w.Compression = compression;
            w.ContactPoint = hit.Point;
            w.ContactNormal = hit.Normal;
            w.Load = load;
            if (float.IsFinite(load)) rb.AddForceAtPosition(up * load, anchor);

            // Tyre forces in the wheel's frame on the ground plane.
            Quaternion steer = Quaternion.CreateFromAxisAngle(up, w.SteerAngle * MathF.PI / 180f);
            Vector3 wheelForward = Vector3.Transform(forward, steer);
            Vector3 n = hit.Normal;
            // A ray starting inside another body reports no usable normal; the body's up stands in.
            if (!(n.LengthSquared() > 0.5f) || !float.IsFinite(n.X + n.Y + n.Z)) n = up;
            wheelForward -= n * Vector3.Dot(wheelForward, n);
            if (wheelForward.LengthSquared() < 1e-6f) continue;
            wheelForward = Vector3.Normalize(wheelForward);
            Vector3 wheelRight = Vector3.Cross(n, wheelForward);
            if (wheelRight.LengthSquared() < 1e-6f) continue;
            wheelRight = Vector3.Normalize(wheelRight);
            Vector3 lever = hit.Point + up * (Vector3.Dot(centre - hit.Point, up) * ForceLift);
            Vector3 v = rb.GetPointVelocity(hit.Point);
            float vLong = Vector3.Dot(v, wheelForward);
            float vLat = Vector3.Dot(v, wheelRight);

            bool parked = Driver is VehicleDriver.None or VehicleDriver.Idle;
            bool locked = parked || handBrakeInput && w.HandBrake;
            float grip = locked && !parked ? Grip * HandBrakeGrip : Grip;
            float limit = grip * load;
            float stopping = wheelMass / dt;

            // Tracks skid sideways to turn.
            float side = Tracked ? SideStiffness * (1f - 0.85f * MathF.Abs(steerInput)) : SideStiffness;
            float lateral = -vLat * stopping * side;
            float longitudinal = 0f;
            if (w.Driven && driven > 0) longitudinal += driveForce / driven;
            if (locked) longitudinal = -vLong * stopping * 0.5f;
            else if (braking) longitudinal = -MathF.Sign(vLong) * MathF.Min(BrakeForce * brakeAmount / Wheels.Count, MathF.Abs(vLong) * stopping);
            else if (driveInput == 0f) longitudinal -= vLong * stopping * 0.02f; // rolling resistance and engine braking

            Vector2 f = new(longitudinal, lateral);
            float len = f.Length();
            if (len > limit && len > 0f) f *= limit / len;
            Vector3 tyre = wheelForward * f.X + wheelRight * f.Y;
            if (float.IsFinite(tyre.X + tyre.Y + tyre.Z)) rb.AddForceAtPosition(tyre, lever);

            float spin = vLong / MathF.Max(0.05f, w.Radius) * (180f / MathF.PI) * dt;
            if (locked || braking && MathF.Abs(vLong) < 0.5f) spin = 0f;
            w.SpinAngle = Axes.WrapDegrees(w.SpinAngle + spin);
        }
        GroundedWheels = grounded;
        bool still = rb.Velocity.LengthSquared() < RestSpeed * RestSpeed && rb.AngularVelocity.LengthSquared() < RestSpeed * RestSpeed;
        restingSteps = parkedCar && grounded == Wheels.Count && still ? restingSteps + 1 : 0;
        ApplyAntiRoll(rb, t);
        if (Tracked && grounded > 0) TurnOnTracks(rb, up, forwardSpeed);
    }

    private bool CastWheel(Vector3 origin, Vector3 direction, float length, Rigidbody own, out RaycastHit best)
    {
        best = default;
        int count = Physics.RaycastAll(origin, direction, hits, length, LayerMask.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float nearest = float.PositiveInfinity;
        bool found = false;
        for (int i = 0; i < count; i++)
        {
            RaycastHit h = hits[i];
            if (h.Collider is null || ReferenceEquals(h.Collider.AttachedRigidbody, own)) continue;
            if (h.Distance < nearest)
            {
                nearest = h.Distance;
                best = h;
                found = true;
            }
        }
        hits.Clear();
        return found;
    }

    private void ApplyAntiRoll(Rigidbody rb, Transform t)
    {
        if (AntiRoll <= 0f) return;
        Vector3 up = t.Up;
        for (int i = 0; i < Wheels.Count; i++)
        {
            VehicleWheel a = Wheels[i];
            for (int j = i + 1; j < Wheels.Count; j++)
            {
                VehicleWheel b = Wheels[j];
                // Wheels of one axle: level with each other, on opposite sides.
                if (MathF.Abs(a.LocalPosition.Z - b.LocalPosition.Z) > 0.05f || a.LocalPosition.X * b.LocalPosition.X >= 0f) continue;
                float difference = (a.Compression - b.Compression) * AntiRoll;
                if (a.Grounded) rb.AddForceAtPosition(up * difference, t.TransformPoint(a.LocalPosition));
                if (b.Grounded) rb.AddForceAtPosition(-up * difference, t.TransformPoint(b.LocalPosition));
            }
        }
    }

    private void TurnOnTracks(Rigidbody rb, Vector3 up, float forwardSpeed)
    {
        float reverseSign = forwardSpeed < -0.5f ? -1f : 1f;
        float wanted = steerInput * TrackTurnRate * MathF.PI / 180f * reverseSign;
        float current = Vector3.Dot(rb.AngularVelocity, up);
        rb.AddTorque(up * ((wanted - current) * 8f), ForceMode.Acceleration);
    }

    private void UpdateSteering(float dt)
    {
        float speedShare = Axes.Clamp01(Speed / MathF.Max(1f, MaxSpeed));
        float lockAngle = MaxSteerAngle * Axes.Lerp(1f, HighSpeedSteer, speedShare);
        float target = Tracked ? 0f : steerInput * lockAngle;
        foreach (VehicleWheel w in Wheels)
        {
            float goal = w.Steers ? target : 0f;
            w.SteerAngle = Axes.MoveTowards(w.SteerAngle, goal, SteerSpeed * dt);
        }
    }

    private void ReadInput()
    {
        switch (Driver)
        {
            case VehicleDriver.Player:
                IVehicleInput? hub = VehicleInput.Hub;
                InputActions actions = Input.Actions;
                throttleInput = Axes.Clamp01(MathF.Max(actions.GetValue(InputActions.MoveForward), hub?.Throttle ?? 0f));
                reverseInput = Axes.Clamp01(MathF.Max(actions.GetValue(InputActions.MoveBack), hub?.Reverse ?? 0f));
                steerInput = Math.Clamp(actions.GetValue(InputActions.MoveRight) - actions.GetValue(InputActions.MoveLeft) + (hub?.Steer ?? 0f), -1f, 1f);
                handBrakeInput = actions.Get(InputActions.HandBrake) || (hub?.HandBrake ?? false);
                shiftInput = actions.Get(InputActions.Boost) || (hub?.Shift ?? false);
                break;
            case VehicleDriver.AI:
                throttleInput = MathF.Max(0f, aiThrottle);
                reverseInput = MathF.Max(0f, -aiThrottle);
                steerInput = aiSteer;
                handBrakeInput = aiBrake;
                shiftInput = false;
                break;
            default:
                throttleInput = reverseInput = steerInput = 0f;
                handBrakeInput = true;
                shiftInput = false;
                break;
        }
    }

    // Picks the gear and returns the drive input (negative drives backwards); braking when the pedals ask to stop.
    private float UpdateGearbox(float forwardSpeed, out bool braking, out float brakeAmount)
    {
        braking = false;
        brakeAmount = 0f;
        if (!EngineOn)
        {
            return 0f;
        }
        if (AutomaticGear)
        {
            Neutral = false;
            if (throttleInput > 0.05f)
            {
                if (forwardSpeed < -1f)
                {
                    braking = true;
                    brakeAmount = throttleInput;
                    return 0f;
                }
                if (CurrentGear == 0) CurrentGear = 1;
                ShiftAutomatically(forwardSpeed);
                return throttleInput;
            }
            if (reverseInput > 0.05f)
            {
                if (forwardSpeed > 1f)
                {
                    braking = true;
                    brakeAmount = reverseInput;
                    return 0f;
                }
                CurrentGear = 0;
                return -reverseInput;
            }
            if (CurrentGear > 0) ShiftAutomatically(forwardSpeed);
            return 0f;
        }
        if (reverseInput > 0.05f)
        {
            braking = true;
            brakeAmount = reverseInput;
        }
        if (Neutral) return 0f;
        return CurrentGear == 0 ? -throttleInput : throttleInput;
    }

    private void ShiftAutomatically(float forwardSpeed)
    {
        float rpm = WheelRpm(forwardSpeed, CurrentGear);
        if (rpm > UpshiftRpm && CurrentGear < GearRatios.Length) CurrentGear++;
        else if (CurrentGear > 1 && WheelRpm(forwardSpeed, CurrentGear - 1) < UpshiftRpm * 0.85f && rpm < DownshiftRpm) CurrentGear--;
    }

    private float Ratio(int gear) => gear == 0 ? ReverseRatio : GearRatios[Math.Clamp(gear, 1, GearRatios.Length) - 1];

    private float DrivenRadius()
    {
        foreach (VehicleWheel w in Wheels) if (w.Driven) return w.Radius;
        return Wheels.Count > 0 ? Wheels[0].Radius : 0.35f;
    }

    private float WheelRpm(float forwardSpeed, int gear) =>
        MathF.Abs(forwardSpeed) / MathF.Max(0.05f, DrivenRadius()) * 60f / (2f * MathF.PI) * Ratio(gear) * FinalDrive;

    private float DriveForce(float forwardSpeed, float driveInput, float dt)
    {
        if (!EngineOn)
        {
            Revs = Axes.MoveTowards(Revs, 0f, 3000f * dt);
            Boosting = false;
            return 0f;
        }
        float geared = Neutral ? 0f : WheelRpm(forwardSpeed, CurrentGear);
        float free = IdleRpm + MathF.Abs(driveInput) * (MaxRpm - IdleRpm) * 0.7f;
        float target = Neutral || GroundedWheels == 0 ? free : MathF.Max(IdleRpm, geared);
        Revs = Math.Clamp(Axes.MoveTowards(Revs, target, 12000f * dt), 0f, MaxRpm);

        Boosting = shiftInput && ShiftPower > 0f && driveInput != 0f;
        ShiftPower = Boosting ? MathF.Max(0f, ShiftPower - BoostDrain * dt) : MathF.Min(100f, ShiftPower + BoostRefill * dt);
        if (driveInput == 0f || Neutral) return 0f;

        float speedKmh = MathF.Abs(forwardSpeed) * 3.6f;
        bool backwards = driveInput < 0f;
        float cap = backwards ? MaxReverseSpeed : MaxSpeed;
        if (speedKmh >= cap || Revs >= MaxRpm - 1f && !backwards && CurrentGear >= GearRatios.Length) return 0f;
        float force = TorqueAt(MathF.Max(Revs, IdleRpm)) * Ratio(CurrentGear) * FinalDrive * DriveEfficiency / MathF.Max(0.05f, DrivenRadius());
        if (Boosting) force *= BoostFactor;
        // The push fades over the last tenth of the top speed.
        force *= Axes.Clamp01((cap - speedKmh) / (cap * 0.1f));
        return force * driveInput;
    }
}
