using System.Numerics;

namespace ConcreteCrown.Platform.Vehicles;

/// <summary>The physical shape of a vehicle: body box, wheel placement and mass. Its root stands on the ground.</summary>
public sealed record VehicleChassis
{
    public float Mass { get; init; } = 1200f;

    /// <summary>Centre and size of the body's collision box, root space.</summary>
    public Vector3 BodyCenter { get; init; } = new(0f, 0.85f, 0f);

    public Vector3 BodySize { get; init; } = new(1.8f, 0.75f, 4.2f);

    /// <summary>Centre of mass, root space; low keeps it on its wheels.</summary>
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.4f, 0f);

    public float WheelRadius { get; init; } = 0.34f;

    /// <summary>Distance between the front and rear axles; the wheels of each axle lie at ±<see cref="Track"/>/2.</summary>
    public float Wheelbase { get; init; } = 2.6f;

    public float Track { get; init; } = 1.5f;

    /// <summary>Axles between front and rear (a tank's road wheels).</summary>
    public int MiddleAxles { get; init; }

    /// <summary>Two wheels in line (a bike).</summary>
    public bool InLine { get; init; }

    public static readonly VehicleChassis Car = new();

    public static readonly VehicleChassis Bike = new()
    {
        Mass = 220f,
        BodyCenter = new(0f, 0.75f, 0f),
        BodySize = new(0.4f, 0.7f, 1.9f),
        CenterOfMass = new(0f, 0.45f, 0f),
        WheelRadius = 0.32f,
        Wheelbase = 1.4f,
        Track = 0f,
        InLine = true,
    };

    public static readonly VehicleChassis Tank = new()
    {
        Mass = 9000f,
        BodyCenter = new(0f, 1.0f, 0f),
        BodySize = new(3.2f, 1.1f, 6.0f),
        CenterOfMass = new(0f, 0.55f, 0f),
        WheelRadius = 0.4f,
        Wheelbase = 4.4f,
        Track = 2.6f,
        MiddleAxles = 2,
    };

    /// <summary>
    /// Gives <paramref name="root"/> a body, a collision box and a <see cref="CarController"/> with
    /// this chassis's wheels. <paramref name="visuals"/> finds the visible wheel for a wheel's name
    /// ("WheelFrontLeft", "WheelRearRight", "WheelFront", "WheelRear", "WheelMiddle1Left", …).
    /// </summary>
    public CarController Assemble(GameObject root, Func<string, Transform?>? visuals = null, bool tracked = false)
    {
        BoxCollider box = root.AddComponent<BoxCollider>();
        box.Center = BodyCenter;
        box.Size = BodySize;
        Rigidbody rb = root.AddComponent<Rigidbody>();
        rb.Mass = Mass;
        rb.AngularDrag = 0.5f;
        rb.CenterOfMass = CenterOfMass;
        CarController car = root.AddComponent<CarController>();
        car.Tracked = tracked;
        float front = Wheelbase * 0.5f, y = WheelRadius;
        if (InLine)
        {
            car.AddWheel(new Vector3(0f, y, front), WheelRadius, steers: true, driven: false, handBrake: false, visuals?.Invoke("WheelFront"));
            car.AddWheel(new Vector3(0f, y, -front), WheelRadius, steers: false, driven: true, handBrake: true, visuals?.Invoke("WheelRear"));
            return car;
        }
        float x = Track * 0.5f;
        int axles = 2 + MiddleAxles;
        for (int a = 0; a < axles; a++)
        {
            float z = front - Wheelbase * a / (axles - 1);
            string axle = a == 0 ? "Front" : a == axles - 1 ? "Rear" : $"Middle{a}";
            bool steers = !tracked && a == 0;
            bool driven = tracked || a == axles - 1;
            bool handBrake = a == axles - 1;
            car.AddWheel(new Vector3(-x, y, z), WheelRadius, steers, driven, handBrake, visuals?.Invoke($"Wheel{axle}Left"), -1);
            car.AddWheel(new Vector3(x, y, z), WheelRadius, steers, driven, handBrake, visuals?.Invoke($"Wheel{axle}Right"), 1);
        }
        return car;
    }
}
