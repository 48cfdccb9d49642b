using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content;

/// <summary>
/// Turns a <see cref="CityLayout"/> into scene objects under one root named "City": groups for
/// the ground, buildings, roads, harbour and props, an empty marker object for every named spot,
/// road node and traffic light (named as in the layout, tagged by kind), and a <see cref="CityMap"/>
/// on the root.
/// </summary>
public static partial class CityBuilder
{
    public const string RootName = "City";

    /// <summary>The engine's layer for water.</summary>
    public const int WaterLayer = 4;

    /// <summary>Builds the whole city under <paramref name="parent"/> (or at the scene's top when null) and returns its root.</summary>
    public static GameObject Build(CityLayout layout, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(layout);
        var root = new GameObject(RootName, parent);
        var map = root.AddComponent<CityMap>();
        var spots = new Dictionary<string, GameObject>(StringComparer.Ordinal);

        Transform markers = Group(root.Transform, "Spots");
        foreach (CitySpot spot in layout.Spots)
            spots[spot.Name] = Marker(markers, spot.Name, CityTags.Of(spot.Kind), spot.Position, spot.Yaw);

        Transform nodeGroup = Group(root.Transform, "RoadNodes");
        var nodes = new GameObject[layout.RoadNodes.Length];
        foreach (RoadNode node in layout.RoadNodes)
        {
            float yaw = node.Next >= 0 ? YawTowards(node.Position, layout.RoadNodes[node.Next].Position) : 0f;
            nodes[node.Index] = Marker(nodeGroup, node.Name, CityTags.RoadNode, node.Position, yaw);
        }

        Transform lightGroup = Group(root.Transform, "TrafficLights");
        foreach (TrafficLightSpot light in layout.TrafficLights)
            Marker(lightGroup, light.Name, CityTags.TrafficLight, light.Position, light.Yaw);

        BuildHarbour(layout, Group(root.Transform, "Harbour"));
        map.Bind(layout, spots, nodes);
        return root;
    }

    private static void BuildHarbour(CityLayout layout, Transform group)
    {
        WaterArea water = layout.Water;
        var fall = new GameObject(CityTags.LowerGround, group) { Tag = CityTags.LowerGround };
        fall.Transform.Position = water.LowerGroundCentre;
        var surface = new GameObject("WaterSurface", group) { Tag = CityTags.Water, Layer = WaterLayer };
        surface.Transform.Position = new Vector3(water.Area.Centre.X, water.SurfaceHeight, water.Area.Centre.Y);
    }

    private static Transform Group(Transform parent, string name) => new GameObject(name, parent).Transform;

    private static GameObject Marker(Transform parent, string name, string tag, Vector3 position, float yaw)
    {
        var marker = new GameObject(name, parent) { Tag = tag };
        marker.Transform.SetPositionAndRotation(position, Axes.FromEuler(0f, yaw, 0f));
        return marker;
    }

    private static float YawTowards(Vector3 from, Vector3 to) => MathF.Atan2(to.X - from.X, to.Z - from.Z) * Axes.Rad2Deg;
}
