using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.City;

/// <summary>The traffic system's road graph for a city: its road nodes, in the layout's order, and its junctions' boxes.</summary>
public static class CityTrafficGraph
{
    public static TrafficGraph Build(CityLayout layout)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var graph = new TrafficGraph();
        foreach (RoadJunction junction in layout.Junctions) graph.AddJunction(junction.Centre, CityLayout.RoadWidth * 0.5f, junction.HasTrafficLights);
        foreach (RoadNode node in layout.RoadNodes) graph.AddNode(node.Position, node.LaneWidth, node.Junction);
        foreach (RoadNode node in layout.RoadNodes)
        {
            foreach (int neighbour in node.Neighbours)
            {
                if (neighbour > node.Index) graph.Link(node.Index, neighbour);
            }
        }
        return graph;
    }
}
