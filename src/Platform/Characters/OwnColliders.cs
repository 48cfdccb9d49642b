namespace ConcreteCrown.Platform.Characters;

/// <summary>
/// A character's own colliders, moved for the length of a query to the layer queries skip, so a
/// sweep or ray from inside the character does not stop on its own body.
/// </summary>
internal sealed class OwnColliders
{
    private const int IgnoreRaycastLayer = 2;

    private readonly List<Collider> colliders = [];
    private readonly List<int> layers = [];

    public void Collect(GameObject root) => root.GetComponentsInChildren(colliders, includeInactive: true);

    public void Hide()
    {
        layers.Clear();
        foreach (Collider c in colliders)
        {
            if (c.IsDestroyed)
            {
                layers.Add(-1);
                continue;
            }
            layers.Add(c.GameObject.Layer);
            c.GameObject.Layer = IgnoreRaycastLayer;
        }
    }

    // Backwards, so an object holding two colliders gets its first recorded layer back.
    public void Restore()
    {
        for (int i = Math.Min(colliders.Count, layers.Count) - 1; i >= 0; i--)
        {
            if (layers[i] >= 0 && !colliders[i].IsDestroyed) colliders[i].GameObject.Layer = layers[i];
        }
        layers.Clear();
    }
}
