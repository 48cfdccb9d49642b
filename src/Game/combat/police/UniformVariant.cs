namespace ConcreteCrown.Game.Combat.Police;

/// <summary>
/// One uniform an officer can wear: the mesh of each body part in it, by the part's name. Put on a
/// body, it replaces the meshes of the parts it has.
/// </summary>
public sealed class UniformVariant(string name, IReadOnlyDictionary<string, Mesh> parts)
{
    public string Name { get; } = name;

    public void DressPart(MeshRenderer renderer)
    {
        if (renderer is null || renderer.IsDestroyed) return;
        if (!parts.TryGetValue(renderer.GameObject.Name, out Mesh? mesh)) return;
        renderer.Mesh = mesh;
        renderer.LowDetailMesh = null;
    }

    public void Dress(IEnumerable<MeshRenderer> renderers)
    {
        foreach (MeshRenderer r in renderers) DressPart(r);
    }
}
