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

    /// <summary>
    /// Past this many metres from a piece's box its textured ground, curbs, roofs and trees are
    /// drawn as one plain mesh coloured by the pictures' mean colours (from there a paving slab or
    /// a tuft of grass is under a pixel); its walls keep their windows.
    /// </summary>
    public const float PlainGroundFrom = 110f;

    /// <summary>
    /// Past this many metres a piece's walls lose their windows too, plain boxes of the facades'
    /// mean colours, deep in the fog by then: the whole piece is two draws.
    /// </summary>
    public const float PlainWallsFrom = 240f;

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
    public void Emit(Transform parent, bool castShadows) => EmitNear(parent, castShadows, null);

    /// <summary>
    /// Like <see cref="Emit"/>, and besides the near renderers the plainer copies for the middle
    /// and far distances (see <see cref="PlainGroundFrom"/>, <see cref="PlainWallsFrom"/>), with
    /// a <see cref="DetailLevels"/> on <paramref name="parent"/> that shows the set for the
    /// camera's distance from the piece. <paramref name="isWall"/> tells the textured walls apart.
    /// </summary>
    public DetailLevels EmitInLevels(Transform parent, bool castShadows, CityMaterials materials, Func<Material, bool> isWall)
    {
        ArgumentNullException.ThrowIfNull(materials);
        ArgumentNullException.ThrowIfNull(isWall);
        var near = new List<MeshRenderer>();
        EmitNear(parent, castShadows, near);
        var ground = new List<MeshBuilder>();
        var walls = new List<MeshBuilder>();
        foreach ((Material material, PartKind kind, MeshBuilder nearPart, MeshBuilder? farPart) in parts)
        {
            // Small furniture is gone before the middle distance.
            if (nearPart.VertexCount == 0 || kind == PartKind.Small) continue;
            Mesh source = (farPart is not null && farPart.TriangleCount < nearPart.TriangleCount ? farPart : nearPart).Build($"{Name} plain source");
            AppendTinted(isWall(material) ? walls : ground, source, materials.MeanOf(material));
        }
        MeshRenderer[] plainGround = Renderers(parent, ground, $"{Name} PlainGround", materials.Plain, castShadows);
        MeshRenderer[] plainWalls = Renderers(parent, walls, $"{Name} PlainWalls", materials.FarWalls, castShadows);
        MeshRenderer[] textured = [.. near.Where(r => isWall(r.Material))];

        DetailLevels levels = parent.GameObject.AddComponent<DetailLevels>();
        levels.Area = Bounds(near);
        levels.AddLevel(PlainGroundFrom, [.. near]);
        levels.AddLevel(PlainWallsFrom, [.. textured, .. plainGround]);
        levels.AddLevel(float.PositiveInfinity, [.. plainWalls, .. plainGround]);
        return levels;
    }

    private void EmitNear(Transform parent, bool castShadows, List<MeshRenderer>? made)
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
            made?.Add(renderer);
        }
    }

    /// <summary>Copies a textured part into the plain builders in its picture's mean colour, starting another builder when one is full.</summary>
    private void AppendTinted(List<MeshBuilder> into, Mesh source, Color tint)
    {
        if (into.Count == 0 || into[^1].VertexCount + source.VertexCount > Mesh.MaxVertices)
        {
            into.Add(new MeshBuilder());
        }
        // The parts are already in the piece's own space.
        into[^1].Append(source, Matrix4x4.Identity, tint);
    }

    private MeshRenderer[] Renderers(Transform parent, List<MeshBuilder> builders, string name, Material material, bool castShadows)
    {
        var made = new MeshRenderer[builders.Count];
        for (int i = 0; i < builders.Count; i++)
        {
            MeshRenderer r = MeshRenderer.AttachChild(parent, name, builders[i].Build($"{name}_{i}"), material);
            r.CastShadow = castShadows;
            made[i] = r;
        }
        return made;
    }

    private static MeshBounds Bounds(List<MeshRenderer> renderers)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (MeshRenderer r in renderers)
        {
            MeshBounds b = r.WorldBounds;
            min = Vector3.Min(min, b.Min);
            max = Vector3.Max(max, b.Max);
        }
        return renderers.Count > 0 ? new MeshBounds(min, max) : default;
    }

    private enum PartKind
    {
        Lasting,
        Small,
        Round,
    }

    private sealed record Part(Material Material, PartKind Kind, MeshBuilder Near, MeshBuilder? Far);
}
