using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content;

/// <summary>
/// Collects the parts of one piece of the city (a block, the roads) by material and turns them
/// into one renderer per material, so each piece costs a handful of draw calls. Parts are given
/// in the city's space and stored relative to <paramref name="origin"/>, where the piece's object stands.
/// </summary>
internal sealed class CityMeshSet(string name, Vector3 origin)
{
    private readonly List<(Material Material, MeshBuilder Builder)> parts = [];

    public string Name { get; } = name;

    public MeshBuilder For(Material material)
    {
        foreach ((Material m, MeshBuilder b) in parts)
        {
            if (ReferenceEquals(m, material) && b.VertexCount < Mesh.MaxVertices - 4096) return b;
        }
        var builder = new MeshBuilder { Transform = Matrix4x4.CreateTranslation(-origin) };
        parts.Add((material, builder));
        return builder;
    }

    /// <summary>One child object of <paramref name="parent"/> per material, each drawing its merged mesh.</summary>
    public void Emit(Transform parent, bool castShadows)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            (Material material, MeshBuilder builder) = parts[i];
            if (builder.VertexCount == 0) continue;
            Mesh mesh = builder.Build($"{Name}_{material.Name}_{i}");
            MeshRenderer renderer = MeshRenderer.AttachChild(parent, $"{Name} {material.Name}", mesh, material);
            renderer.CastShadow = castShadows;
        }
    }
}
