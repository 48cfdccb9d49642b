using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Population;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Traffic;

/// <summary>
/// The real gameplay scene with its traffic: the city's road graph, lights and spawner. For the
/// tests that set a scene up themselves, the spawner can be stopped and cars put on a lane by hand,
/// made from the game's own traffic templates and started as the spawner starts them.
/// </summary>
internal sealed class TrafficWorld : IDisposable
{
    private TrafficWorld(bool spawning, GameType mode, Action<KeyValueStore>? store)
    {
        World = GameplayWorld.Load(store, mode);
        System = GameObject.FindObjectOfType<TrafficSystem>()!;
        Spawner = GameObject.FindObjectOfType<CreateAI>()!;
        Manager = AIContoller.manager!;
        Layout = CityMap.Current!.Layout;
        Lights = GameObject.FindObjectOfType<CityTrafficLights>()!;
        if (!spawning)
        {
            Spawner.createVehicles = false;
            Spawner.createHumans = false;
            // What the first frame put on the streets goes back.
            foreach (TrafficDriver car in System.Cars.ToArray()) Spawner.Release(car);
            foreach (AICharacterControl person in GameObject.FindObjectsOfType<AICharacterControl>()) EngineObject.Destroy(person.GameObject);
            Host.Step();
        }
    }

    public GameplayWorld World { get; }

    public HeadlessHost Host => World.Host;

    public TrafficSystem System { get; }

    public CreateAI Spawner { get; }

    public AIContoller Manager { get; }

    public CityLayout Layout { get; }

    public CityTrafficLights Lights { get; }

    public TrafficGraph Graph => System.Graph;

    public static TrafficWorld Load(bool spawning = true, GameType mode = GameType.Free, Action<KeyValueStore>? store = null) => new(spawning, mode, store);

    /// <summary>Stands the player (and so the camera and the spawner) at a point, on the ground there.</summary>
    public void PutPlayer(Vector3 at)
    {
        at.Y = Layout.GroundHeight(at) + 0.05f;
        World.Player.Transform.Position = at;
        Physics.SyncTransforms();
        Host.Step(2);
    }

    /// <summary>The road nodes of a junction's arm, nearest first, in the direction <paramref name="outwards"/>.</summary>
    public int[] Arm(RoadJunction junction, Vector3 outwards)
    {
        var arm = new List<int>();
        int previous = junction.Node, current = junction.Node;
        for (int step = 0; step < 4; step++)
        {
            int next = -1;
            foreach (int n in Layout.RoadNodes[current].Neighbours)
            {
                if (n == previous) continue;
                Vector3 d = Vector3.Normalize(Layout.RoadNodes[n].Position - Layout.RoadNodes[current].Position);
                if (Vector3.Dot(d, outwards) > 0.9f) next = n;
            }
            if (next < 0 || Layout.RoadNodes[next].IsJunction) break;
            arm.Add(next);
            (previous, current) = (current, next);
        }
        return [.. arm];
    }

    /// <summary>A traffic car on the lane at <paramref name="from"/>, heading for <paramref name="to"/>, started as the spawner starts one.</summary>
    public TrafficDriver Car(int from, int to, int body = 0, bool police = false)
    {
        Vector3 at = TrafficDriver.LanePoint(Graph, from, to) + Vector3.UnitY * 0.05f;
        Vector3 d = Graph.Direction(from, to);
        GameObject car = (police ? TrafficTemplates.PoliceCar : TrafficTemplates.Cars[body]).Spawn(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z)));
        TrafficDriver driver = car.GetComponent<TrafficDriver>()!;
        driver.System = System;
        driver.Begin(from, to);
        Host.Step();
        return driver;
    }

    /// <summary>A signalled junction with all four arms, well inside the grid.</summary>
    public RoadJunction Crossroads() => Layout.Junctions.First(j => j.Arms == 4 && j.HasTrafficLights && MathF.Abs(j.Centre.X) < 60f && MathF.Abs(j.Centre.Z) < 60f);

    /// <summary>Where a car heading along <paramref name="heading"/> must stop before <paramref name="junction"/>'s box, measured along the heading.</summary>
    public float StopLine(RoadJunction junction, Vector3 heading) =>
        Vector3.Dot(junction.Centre, heading) - (CityLayout.RoadWidth * 0.5f + System.StopLineSetback);

    public static float Along(TrafficDriver car, Vector3 heading) => Vector3.Dot(car.Front, heading);

    /// <summary>Live traffic cars, as the spawner counts them.</summary>
    public int LiveTraffic() => System.Cars.Count(c => c.GameObject.GetComponent<AIVehicle>()!.vehicleStatus == VehicleStatus.AI);

    public void Dispose() => World.Dispose();
}
