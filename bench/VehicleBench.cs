using System.Diagnostics;
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Bench;

/// <summary>
/// Twenty cars driving circles on a flat lot, one physics step a frame. Prints the cost of a step
/// with all of them driven (the Jitter step, the wheel rays and the tyre forces), the controllers'
/// own share against the same bodies left parked, and the bytes a step allocates.
/// </summary>
internal static class VehicleBench
{
    private const int Vehicles = 20;
    private const int Frames = 500;

    public static void Run()
    {
        var cars = new List<CarController>();
        using var host = new HeadlessHost(engine => engine.Scenes.Register("VehicleBench", 0, _ => Build(cars)), seed: 3) { FrameTime = 0.02f };
        host.LoadScene("VehicleBench");

        foreach (CarController car in cars) car.Driver = VehicleDriver.AI;
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 1500) host.Step();

        double driven = BestPerStep(host);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        double allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / (double)Frames;

        // The same bodies with their controllers switched off: what is left is the physics world's own cost.
        foreach (CarController car in cars) car.Enabled = false;
        host.Step(50);
        double bare = BestPerStep(host);
        long bareBefore = GC.GetAllocatedBytesForCurrentThread();
        host.Step(Frames);
        double bareAllocated = (GC.GetAllocatedBytesForCurrentThread() - bareBefore) / (double)Frames;

        BenchRunner.Report("vehicles.step", driven, "ms", "<=0.15");
        BenchRunner.Report("vehicles.controllers", Math.Max(0.0, driven - bare), "ms", "<=0.12");
        BenchRunner.Report("vehicles.alloc", Math.Max(0.0, allocated - bareAllocated), "bytes/step", "<=0");
    }

    private static double BestPerStep(HeadlessHost host)
    {
        double best = double.PositiveInfinity;
        for (int batch = 0; batch < 5; batch++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(Frames / 5);
            long t1 = Stopwatch.GetTimestamp();
            best = Math.Min(best, (t1 - t0) * 1000.0 / Stopwatch.Frequency / (Frames / 5));
        }
        return best;
    }

    // Holds a car at town speed on a full-lock circle.
    private sealed class Cruise : Behaviour
    {
        public CarController? Car;
        public float Steer;

        protected override void FixedUpdate()
        {
            if (Car is null) return;
            Car.SetAIInput(Car.Speed < 40f ? 0.7f : 0f, Steer, false);
        }
    }

    private static void Build(List<CarController> cars)
    {
        var ground = new GameObject("Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);
        for (int i = 0; i < Vehicles; i++)
        {
            var go = new GameObject($"Car{i}");
            go.Transform.Position = new Vector3(-200f + (i % 5) * 100f, 0.1f, -150f + (i / 5) * 100f);
            CarController car = VehicleChassis.Car.Assemble(go);
            Cruise cruise = go.AddComponent<Cruise>();
            cruise.Car = car;
            cruise.Steer = i % 2 == 0 ? 1f : -1f;
            cars.Add(car);
        }
    }
}
