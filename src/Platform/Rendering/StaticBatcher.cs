using System.Numerics;

namespace ConcreteCrown.Platform.Rendering;

/// <summary>
/// Merges the meshes of many still objects that share a material into a few large meshes, so a
/// city block costs a handful of draw calls instead of one per kerb stone and window.
/// </summary>
public static class StaticBatcher
{
    /// <summary>Side of the square cells a batch is kept within, so that the camera can still leave out what is behind it.</summary>
    public const float DefaultCellSize = 64f;

    /// <summary>
    /// Merges every visible renderer under <paramref name="root"/> (the root's own included) by
    /// material, and by square cell of <paramref name="cellSize"/> metres on the ground, into new
    /// child objects of the root named "Batch {material}", and disables the originals' renderers.
    /// The objects themselves stay (their colliders and logic still work). Keeping batches within
    /// cells matters for a whole city: one batch per material would always be in view.
    /// </summary>
    /// <returns>The batch renderers made.</returns>
    public static List<MeshRenderer> Combine(GameObject root, float cellSize = DefaultCellSize)
    {
        if (!(cellSize > 0f)) throw new ArgumentOutOfRangeException(nameof(cellSize), $"A batching cell must be larger than 0 m, not {cellSize}.");
        var sources = new List<MeshRenderer>();
        root.GetComponentsInChildren(sources);
        Matrix4x4 toRoot = root.Transform.WorldToLocal;
        var groups = new Dictionary<(Material, int, int), List<(Mesh Mesh, Matrix4x4 Placement, MeshRenderer Renderer)>>();
        var order = new List<(Material Material, int X, int Z)>();
        foreach (MeshRenderer r in sources)
        {
            if (r.Mesh is null || !r.Visible || !r.Enabled) continue;
            Vector3 centre = r.WorldBounds.Center;
            var key = (r.Material, (int)MathF.Floor(centre.X / cellSize), (int)MathF.Floor(centre.Z / cellSize));
            if (!groups.TryGetValue(key, out var list))
            {
                groups[key] = list = [];
                order.Add(key);
            }
            list.Add((r.Mesh, r.Transform.LocalToWorld * toRoot, r));
        }

        var made = new List<MeshRenderer>();
        foreach (var key in order)
        {
            Material material = key.Material;
            var group = groups[key];
            var parts = new List<(Mesh, Matrix4x4)>(group.Count);
            bool casts = false;
            foreach (var g in group)
            {
                parts.Add((g.Mesh, g.Placement));
                casts |= g.Renderer.CastShadow;
                g.Renderer.Enabled = false;
            }
            foreach (Mesh merged in Merge(parts, $"Batch {material.Name}"))
            {
                MeshRenderer batch = MeshRenderer.AttachChild(root.Transform, merged.Name, merged, material);
                batch.CastShadow = casts;
                made.Add(batch);
            }
        }
        return made;
    }

    /// <summary>Merges placed meshes into as few meshes as the vertex limit allows, in the order given.</summary>
    public static List<Mesh> Merge(IReadOnlyList<(Mesh Mesh, Matrix4x4 Placement)> parts, string name)
    {
        var result = new List<Mesh>();
        var builder = new MeshBuilder();
        foreach ((Mesh mesh, Matrix4x4 placement) in parts)
        {
            if (mesh.VertexCount > Mesh.MaxVertices) throw new ArgumentException($"Mesh '{mesh.Name}' is larger than one batch can hold.");
            if (builder.VertexCount + mesh.VertexCount > Mesh.MaxVertices)
            {
                result.Add(builder.Build(result.Count == 0 ? name : $"{name} {result.Count + 1}"));
                builder.Clear();
            }
            builder.Append(mesh, placement);
        }
        if (builder.VertexCount > 0) result.Add(builder.Build(result.Count == 0 ? name : $"{name} {result.Count + 1}"));
        return result;
    }
}
