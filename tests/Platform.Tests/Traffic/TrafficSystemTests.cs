/*
 * Drives AI cars over a small road graph in a headless host and checks how they share a junction
 * and how they change between physics and rail movement. Crossroads builds the graph and its
 * TrafficSystem, and Car puts a driver on one of its lanes. Both are called inside the load
 * callback, which fills the locals that the test then polls while the host runs.
 */
using System.Numerics;
using ConcreteCrown.Platform.Tests.Vehicles;
using ConcreteCrown.Platform.Traffic;

namespace ConcreteCrown.Platform.Tests.Traffic;

/// <summary>The traffic system on a flat lot: one crossroads without lights and four roads into it.</summary>
public sealed class TrafficSystemTests
{
    private const int ArmNodes = 3;
    private const float Spacing = 14f;

    /// <summary>
    /// Opposite arms are two places apart; an arm's index here is also its first index in the arms
    /// array.
    /// </summary>
    private static readonly Vector3[] Arms = [Axes.Forward, Axes.Right, -Axes.Forward, -Axes.Right];

    [Fact]
    public void Four_cars_arriving_at_once_from_every_side_all_get_through_and_never_share_the_box_on_crossing_ways()
    {
        TrafficSystem system = null!;
        var cars = new List<TrafficDriver>();
        int centre = -1;
        using HeadlessHost host = VehicleFixture.Load(() =>
        {
            system = Crossroads(out centre, out int[][] arms);
            // Each car starts at the second node of its arm, 28 m out, heading for the first, 14 m
            // out, so all four have the same way to go to the box.
            for (int a = 0; a < Arms.Length; a++) cars.Add(Car(system, arms[a][1], arms[a][0]));
        });
        var through = new bool[cars.Count];
        int worstHolders = 0;

        bool all = host.RunUntil(() =>
        {
            worstHolders = Math.Max(worstHolders, system.Holders(0));
            // A car whose FromNode is the centre has passed it and is on its way out. The |= keeps
            // that fact, since FromNode moves on with the car and the four need not be there in
            // the same frame.
            for (int i = 0; i < cars.Count; i++) through[i] |= cars[i].FromNode == centre;
            return through.All(t => t);
        }, 60f);

        Assert.True(all, $"every car crossed ({string.Join(", ", cars.Select(c => $"{c.Transform.Position} from {c.FromNode} to {c.ToNode} waiting {c.WaitingAt}"))})");
        // Ways that cross never hold the box together; at most a pair from opposite sides going straight or right.
        Assert.InRange(worstHolders, 1, 2);
        Assert.All(cars, c => Assert.True(c.Transform.Up.Y > 0.9f, "no car rolled over"));
    }

    [Fact]
    public void A_car_far_from_the_player_glides_on_its_lane_and_comes_back_on_its_wheels_where_it_stands()
    {
        TrafficSystem system = null!;
        TrafficDriver car = null!;
        GameObject player = null!;
        using HeadlessHost host = VehicleFixture.Load(() =>
        {
            system = Crossroads(out _, out int[][] arms);
            // From the dead end, 42 m out, towards the middle node at 28 m, so there is road ahead
            // to glide along.
            car = Car(system, arms[0][2], arms[0][1]);
            player = new GameObject("Player");
            system.Focus = player.Transform;
        });
        // Past the glide range, short of the distance at which a car is cleared away.
        player.Transform.Position = new Vector3(0f, 0f, -65f);
        Assert.True(host.RunUntil(() => car.Mode == TrafficMode.Rail, 2f), "far from the player the car leaves its physics");
        Assert.True(car.Body!.IsKinematic);
        host.RunFor(4f);
        Vector3 gliding = car.Transform.Position;
        // A kinematic car is not held up by its wheels, so its height has to come from the rail:
        // within 5 cm of the lot.
        Assert.InRange(gliding.Y, -0.05f, 0.05f);
        Assert.True(car.LaneDistance < 0.5f, "it keeps to its lane");

        player.Transform.Position = gliding + new Vector3(20f, 0f, 0f);
        Assert.True(host.RunUntil(() => car.Mode == TrafficMode.Physics, 2f), $"near the player it is back on its physics ({car.Mode}, at {car.Transform.Position}, player {player.Transform.Position}, on the road: {system.Cars.Contains(car)})");
        // Read only for the failure message below.
        float speed = car.Speed;
        host.RunFor(2f);
        Assert.False(car.Body.IsKinematic);
        Assert.InRange(car.Transform.Position.Y, -0.15f, 0.15f);
        Assert.True(car.Transform.Up.Y > 0.95f);
        // Measured from where it glided before the switch, so a car that came back and stood still
        // would fail.
        Assert.True(Vector3.Distance(car.Transform.Position, gliding) > 5f, $"it drove on ({speed:0.0} m/s when it came back)");
    }

    // A junction at the origin with four arms of nodes 14 m apart; the last node of each arm is a dead end.
    private static TrafficSystem Crossroads(out int junctionNode, out int[][] arms)
    {
        var graph = new TrafficGraph();
        int box = graph.AddJunction(Vector3.Zero, 4f, signalled: false);
        junctionNode = graph.AddNode(Vector3.Zero, 4f, box);
        arms = new int[Arms.Length][];
        for (int a = 0; a < Arms.Length; a++)
        {
            arms[a] = new int[ArmNodes];
            // Every arm begins at the junction node and each new node is linked to the one before
            // it, giving nodes at 14, 28 and 42 m.
            int previous = junctionNode;
            for (int k = 0; k < ArmNodes; k++)
            {
                int n = graph.AddNode(Arms[a] * Spacing * (k + 1), 4f);
                graph.Link(previous, n);
                arms[a][k] = n;
                previous = n;
            }
        }
        TrafficSystem system = new GameObject("Traffic").AddComponent<TrafficSystem>();
        system.Graph = graph;
        system.Focus = new GameObject("Watcher").Transform;
        return system;
    }

    private static TrafficDriver Car(TrafficSystem system, int from, int to)
    {
        Vector3 at = TrafficDriver.LanePoint(system.Graph, from, to);
        Vector3 d = system.Graph.Direction(from, to);
        // Set down 5 cm above the lane point and turned along the road: the yaw is atan2(X, Z) in
        // degrees, so +Z gives 0 and +X gives 90.
        CarController controller = VehicleFixture.Vehicle(VehicleChassis.Car, at + new Vector3(0f, 0.05f, 0f), MathF.Atan2(d.X, d.Z) * Axes.Rad2Deg);
        controller.Driver = VehicleDriver.AI;
        TrafficDriver driver = controller.GameObject.AddComponent<TrafficDriver>();
        driver.System = system;
        // Takes the same two nodes that gave the position and the heading, so the route agrees
        // with where the car stands.
        driver.Begin(from, to);
        return driver;
    }
}
