using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.City;

/// <summary>
/// Collects the parts of one piece of the city (a block, the roads) by material and turns them
/// into one renderer per material, so each piece costs a handful of draw calls. Parts are given
/// in the city's space and stored relative to <paramref name="origin"/>, where the piece's object stands.
/// Besides the lasting shapes (walls, roofs, curbs) a piece keeps its small street furniture,
/// which has a plainer copy past <see cref="SmallPartFarDistance"/> and is left out past
/// <see cref="SmallPartDistance"/>, and its round things (trees), which have a plainer far copy
/// past <see cref="RoundPartFarDistance"/>: most of a city's triangles are in these, and from a
/// few blocks away they are a pixel or two.
/// </summary>
internal sealed class CityMeshSet(string name, Vector3 origin)
{
    /// <summary>Lamps, benches, hydrants and posts are not drawn from further than this, in metres.</summary>
    public const float SmallPartDistance = 90f;

    /// <summary>Small furniture is drawn from its plainer copy from further than this, in metres.</summary>
    public const float SmallPartFarDistance = 40f;

    /// <summary>Trees are drawn from their plainer copy from further than this, in metres.</summary>
    public const float RoundPartFarDistance = 60f;

    private const float FarDetail = 0.5f;

    private readonly List<Part> parts = [];

    public string Name { get; } = name;

    /// <summary>The builder for lasting shapes drawn at any distance.</summary>
    public MeshBuilder For(Material material) => Find(material, PartKind.Lasting).Near;

    /// <summary>The builders for small furniture, left out from afar: the same parts go into both, the second at lower detail.</summary>
    public (MeshBuilder Near, MeshBuilder Far) Small(Material material)
    {
        Part part = Find(material, PartKind.Small);
        return (part.Near, part.Far!);
    }

    /// <summary>
    /// The builders for round things: the same parts go into both, the second at lower detail for
    /// drawing from afar (see <see cref="MeshBuilder.Detail"/>).
    /// </summary>
    public (MeshBuilder Near, MeshBuilder Far) Round(Material material)
    {
        Part part = Find(material, PartKind.Round);
        return (part.Near, part.Far!);
    }

    private Part Find(Material material, PartKind kind)
    {
        foreach (Part p in parts)
        {
            if (ReferenceEquals(p.Material, material) && p.Kind == kind && p.Near.VertexCount < Mesh.MaxVertices - 4096) return p;
        }
        var near = new MeshBuilder { Transform = Matrix4x4.CreateTranslation(-origin) };
        MeshBuilder? far = kind != PartKind.Lasting ? new MeshBuilder { Transform = near.Transform, Detail = FarDetail } : null;
        var part = new Part(material, kind, near, far);
        parts.Add(part);
        return part;
    }

    /// <summary>One child object of <paramref name="parent"/> per material and kind, each drawing its merged mesh.</summary>
    public void Emit(Transform parent, bool castShadows)
    {
        for (int i = 0; i < parts.Count; i++)
        {
            (Material material, PartKind kind, MeshBuilder near, MeshBuilder? far) = parts[i];
            if (near.VertexCount == 0) continue;
            string suffix = kind == PartKind.Lasting ? "" : " " + kind;
            Mesh mesh = near.Build($"{Name}_{material.Name}{suffix}_{i}");
            MeshRenderer renderer = MeshRenderer.AttachChild(parent, $"{Name} {material.Name}{suffix}", mesh, material);
            renderer.CastShadow = castShadows;
            if (kind == PartKind.Small) renderer.CullDistance = SmallPartDistance;
            // Boxes alone (the lamp heads) come out the same at any detail and need no copy.
            if (far is not null && far.TriangleCount < near.TriangleCount)
            {
                renderer.LowDetailMesh = far.Build($"{Name}_{material.Name}{suffix}_{i} far");
                renderer.LowDetailDistance = kind == PartKind.Small ? SmallPartFarDistance : RoundPartFarDistance;
            }
        }
    }

    private enum PartKind
    {
        Lasting,
        Small,
        Round,
    }

    private sealed record Part(Material Material, PartKind Kind, MeshBuilder Near, MeshBuilder? Far);
}
