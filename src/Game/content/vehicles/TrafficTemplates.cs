using System.Numerics;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Vehicles;

/// <summary>
/// The cars the spawner puts on the roads: one template for each of the four bodies (each car made
/// from one gets a colour of its own) with a driver at the wheel, and the police car with its light
/// bar, siren and shouts. Each carries the traffic drivers (the platform's and the game's), its front
/// point for the obstacle rays, the "Vehicle" tag the spawner keeps clear of, and a bumper that
/// knocks pedestrians down.
/// </summary>
public static class TrafficTemplates
{
    public static readonly CarSpec[] Bodies = [VehicleModels.Sedan, VehicleModels.SportsCar, VehicleModels.Pickup, VehicleModels.Van];

    /// <summary>A traffic car of each body.</summary>
    public static IReadOnlyList<Template> Cars { get; } = [.. Bodies.Select(body => new Template($"Traffic{body.Name}", root => Build(root, body, police: false)))];

    public static Template PoliceCar { get; } = new("TrafficPoliceCar", root => Build(root, VehicleModels.Sedan, police: true));

    /// <summary>
    /// Drivers kept aside for traffic cars whose own the player threw out, each its own look. The
    /// looks are fixed, so that keeping them draws nothing from the game's random sequence.
    /// </summary>
    public static IReadOnlyList<Template> SpareDrivers { get; } = [.. Enumerable.Range(1, 8).Select(i => new Template("Driver", root => VehicleTemplates.DressDriver(root, CharacterModels.Civilian(7919 * i))))];

    public static void Build(GameObject root, CarSpec body, bool police)
    {
        Color paint = police ? Color.Black : VehicleModels.Paints[GameRandom.Range(0, VehicleModels.Paints.Length)];
        VehicleTemplates.BuildCar(root, body, paint, withDriver: true, police: police);
        root.Tag = CreateAI.VehicleTag;
        CarController car = root.GetComponent<CarController>()!;
        car.MaxSpeed = MathF.Min(car.MaxSpeed, 150f);
        if (police)
        {
            car.SirenClip = SoundLibrary.Get(SoundLibrary.Siren);
            car.Shouts.AddRange(SoundLibrary.Variants(SoundLibrary.PoliceShout));
        }
        Transform front = ModelKit.Node(root.Transform, "RaycastPoint", new Vector3(0f, 0.65f, body.Length * 0.5f + 0.15f)).Transform;
        TrafficDriver driver = root.AddComponent<TrafficDriver>();
        driver.RaycastPoint = front;
        driver.CruiseSpeed = police ? 75f : 40f;
        driver.CornerSpeed = police ? 18f : 16f;
        AIVehicle traffic = root.GetComponent<AIVehicle>()!;
        traffic.vehicleStatus = police ? VehicleStatus.PoliceCar : VehicleStatus.AI;
        traffic.raycastPoint = front;
        if (police) MapIcon.Attach(root, MapIconKind.Police);
        Bumper.Attach(root, new Vector3(body.Width, 0.9f, 0.5f), new Vector3(0f, 0.55f, body.Length * 0.5f + 0.1f));
    }
}
