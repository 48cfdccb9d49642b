using System.Numerics;

namespace ConcreteCrown.Platform.Traffic;

/// <summary>
/// The roads traffic drives, as a graph: nodes on the roads' centre lines, linked both ways, each
/// with its lane width; cars keep to the right-hand lane of a link. A node can stand for a junction,
/// a square box that a car reserves before it drives in. Built once from the city's road data.
/// </summary>
public sealed class TrafficGraph
{
    private readonly List<Node> nodes = [];
    private readonly List<Box> junctions = [];
    private int[] queue = [];

    public int NodeCount => nodes.Count;

    public int JunctionCount => junctions.Count;

    /// <summary>Adds a node and returns its index; <paramref name="junction"/> is a box from <see cref="AddJunction"/> or −1.</summary>
    public int AddNode(Vector3 position, float laneWidth, int junction = -1)
    {
        if (junction >= junctions.Count) throw new ArgumentOutOfRangeException(nameof(junction), "Add the junction box first.");
        nodes.Add(new Node(position, laneWidth, junction));
        return nodes.Count - 1;
    }

    /// <summary>Adds a junction box of half side <paramref name="halfSize"/> around <paramref name="centre"/>; <paramref name="signalled"/> when lights run it.</summary>
    public int AddJunction(Vector3 centre, float halfSize, bool signalled)
    {
        junctions.Add(new Box(centre, halfSize, signalled));
        return junctions.Count - 1;
    }

    /// <summary>Links two nodes both ways.</summary>
    public void Link(int a, int b)
    {
        if (a == b) throw new ArgumentException("A node cannot link to itself.");
        if (!nodes[a].Neighbours.Contains(b)) nodes[a].Neighbours.Add(b);
        if (!nodes[b].Neighbours.Contains(a)) nodes[b].Neighbours.Add(a);
        if (queue.Length < nodes.Count) queue = new int[nodes.Count];
    }

    public Vector3 Position(int node) => nodes[node].Position;

    public float LaneWidth(int node) => nodes[node].LaneWidth;

    /// <summary>The junction box a node stands for, or −1.</summary>
    public int JunctionOf(int node) => nodes[node].Junction;

    public IReadOnlyList<int> Neighbours(int node) => nodes[node].Neighbours;

    public Vector3 JunctionCentre(int junction) => junctions[junction].Centre;

    public float JunctionHalfSize(int junction) => junctions[junction].HalfSize;

    public bool IsSignalled(int junction) => junctions[junction].Signalled;

    /// <summary>The node nearest a point on the ground plane, or −1 in an empty graph.</summary>
    public int NearestNode(Vector3 point)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < nodes.Count; i++)
        {
            float d = Flat(nodes[i].Position - point).LengthSquared();
            if (d < bestDistance) (best, bestDistance) = (i, d);
        }
        return best;
    }

    /// <summary>The direction of the link from <paramref name="from"/> to <paramref name="to"/> on the ground plane.</summary>
    public Vector3 Direction(int from, int to)
    {
        Vector3 d = Flat(nodes[to].Position - nodes[from].Position);
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : Axes.Forward;
    }

    /// <summary>How far right of a road's centre line its lanes run: the middle of the right-hand lane.</summary>
    public float LaneOffset(int node) => nodes[node].LaneWidth * 0.5f;

    /// <summary>The right of a heading on the ground plane.</summary>
    public static Vector3 RightOf(Vector3 heading) => new(heading.Z, 0f, -heading.X);

    /// <summary>
    /// Fills <paramref name="hops"/> with each node's number of links to <paramref name="goal"/>
    /// (int.MaxValue where it cannot be reached): pursuers take the neighbour with fewer hops.
    /// </summary>
    public void HopsTo(int goal, int[] hops)
    {
        if (hops.Length < nodes.Count) throw new ArgumentException("The array is shorter than the graph.", nameof(hops));
        Array.Fill(hops, int.MaxValue, 0, nodes.Count);
        if (goal < 0 || goal >= nodes.Count) return;
        if (queue.Length < nodes.Count) queue = new int[nodes.Count];
        int head = 0, tail = 0;
        hops[goal] = 0;
        queue[tail++] = goal;
        while (head < tail)
        {
            int n = queue[head++];
            List<int> next = nodes[n].Neighbours;
            for (int i = 0; i < next.Count; i++)
            {
                int m = next[i];
                if (hops[m] != int.MaxValue) continue;
                hops[m] = hops[n] + 1;
                queue[tail++] = m;
            }
        }
    }

    internal static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private sealed class Node(Vector3 position, float laneWidth, int junction)
    {
        public Vector3 Position { get; } = position;

        public float LaneWidth { get; } = laneWidth;

        public int Junction { get; } = junction;

        public List<int> Neighbours { get; } = new(4);
    }

    private sealed record Box(Vector3 Centre, float HalfSize, bool Signalled);
}
