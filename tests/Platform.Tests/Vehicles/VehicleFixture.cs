/*
 * Sets up the world the vehicle tests run in and drives vehicles through it. Load registers a
 * scene that lays the ground and then runs the caller's build, so Vehicle is meant to be called
 * from inside that callback. The caller owns the returned host and disposes it.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Vehicles;

/// <summary>A flat lot with vehicles on it, stepped at one physics step a frame.</summary>
internal static class VehicleFixture
{
    public const float Step = 0.02f;

    public static HeadlessHost Load(Action build)
    {
        var host = new HeadlessHost(engine => engine.Scenes.Register("Lot", 0, _ =>
        {
            var ground = new GameObject("Ground");
            // A box 1 high centred at -0.5 puts its top at y = 0, so spawn heights read as heights
            // above ground.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);
            build();
        }))
        { FrameTime = Step };
        host.LoadScene("Lot");
        return host;
    }

    public static CarController Vehicle(VehicleChassis chassis, Vector3 position, float yaw = 0f, bool tracked = false)
    {
        var go = new GameObject("Vehicle");
        go.Transform.SetPositionAndRotation(position, Axes.FromEuler(0f, yaw, 0f));
        return chassis.Assemble(go, tracked: tracked);
    }

    /// <summary>
    /// Degrees between the vehicle's up and world up: 0 upright, 90 on its side, and yaw has no
    /// effect. Rounding can push the dot product just past 1, where Acos gives NaN, hence the
    /// clamp.
    /// </summary>
    public static float Tilt(Transform t) => MathF.Acos(Math.Clamp(Vector3.Dot(t.Up, Axes.Up), -1f, 1f)) * 180f / MathF.PI;

    /// <summary>Holds an input for <paramref name="frames"/> frames, watching the worst tilt on the way.</summary>
    public static float Drive(HeadlessHost host, CarController car, float throttle, float steer, int frames, bool brake = false)
    {
        float worst = 0f;
        // The driver stays AI after the call returns.
        car.Driver = VehicleDriver.AI;
        for (int i = 0; i < frames; i++)
        {
            car.SetAIInput(throttle, steer, brake);
            host.Step();
            worst = MathF.Max(worst, Tilt(car.Transform));
        }
        return worst;
    }
}
