using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// Sits on the city's root object: the layout it was built from, and the objects made for its
/// named spots and road nodes, so game code can go from one to the other.
/// </summary>
public sealed class CityMap : Component
{
    private readonly Dictionary<string, GameObject> spotObjects = new(StringComparer.Ordinal);
    private readonly Dictionary<GameObject, int> nodeIndices = [];
    private GameObject[] nodeObjects = [];
    private Transform[] blockObjects = [];
    private CityLayout? layout;

    public CityLayout Layout => layout ?? throw new InvalidOperationException("This city map has not been built yet.");

    /// <summary>The map of the city in the current scene, if there is one.</summary>
    public static CityMap? Current => GameObject.FindObjectOfType<CityMap>();

    /// <summary>The marker object of a named spot, or null.</summary>
    public GameObject? SpotObject(string name) => spotObjects.GetValueOrDefault(name);

    public GameObject RoadNodeObject(int index) => nodeObjects[index];

    /// <summary>The object of a block, which holds its buildings and meshes.</summary>
    public Transform BlockObject(int index) => blockObjects[index];

    /// <summary>The road node an object stands for, or null when it is not a road node's marker.</summary>
    public RoadNode? NodeOf(GameObject gameObject) =>
        nodeIndices.TryGetValue(gameObject, out int index) ? Layout.RoadNodes[index] : null;

    internal void Bind(CityLayout built, Dictionary<string, GameObject> spots, GameObject[] nodes, Transform[] blocks)
    {
        layout = built;
        blockObjects = blocks;
        foreach ((string name, GameObject go) in spots) spotObjects[name] = go;
        nodeObjects = nodes;
        for (int i = 0; i < nodes.Length; i++) nodeIndices[nodes[i]] = i;
    }
}
