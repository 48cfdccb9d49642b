/*
 * Checks that StaticBatcher merges many small renderers into a few larger ones without changing
 * what is seen. Combine is run on a parent object and its batches are compared with the parts by
 * material, bounds and vertex count; Merge is run directly on mesh and matrix pairs to reach the
 * vertex limit. Totals are compared before and after, so geometry that is dropped or doubled shows
 * up.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Rendering;

public sealed class StaticBatcherTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_block_of_parts_becomes_one_renderer_per_material_in_the_same_places()
    {
        Mesh cube = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("cube");
        var brick = new Material("Brick");
        var glass = new Material("Glass");
        var block = new GameObject("Block");
        block.Transform.Position = new Vector3(100, 0, 0);
        for (int i = 0; i < 10; i++)
        {
            // Parts 0, 3, 6 and 9 are glass and the other six brick, so materials alternate along
            // the row and cannot be batched as neighbouring runs.
            MeshRenderer r = MeshRenderer.AttachChild(block.Transform, $"Part {i}", cube, i % 3 == 0 ? glass : brick, new Vector3(i * 2, 0, 0));
            // Heights grow from 1 to 10, so the bounds match afterwards only if each part's scale
            // is carried into the merged vertices.
            r.Transform.LocalScale = new Vector3(1, 1 + i, 1);
        }
        MeshBounds before = Union(block.GetComponentsInChildren<MeshRenderer>());

        List<MeshRenderer> batches = StaticBatcher.Combine(block);

        Assert.Equal(2, batches.Count);
        Assert.Equal(["Brick", "Glass"], batches.Select(b => b.Material.Name).Order());
        Assert.Equal(10 * cube.VertexCount, batches.Sum(b => b.Mesh!.VertexCount));
        // The batches are all that the world still lists; the ten parts must no longer be drawn
        // beside them.
        Assert.Equal(batches.Count, RenderWorld.Current.Renderers.Count);
        MeshBounds after = Union(batches.ToArray());
        Assert.Equal(before.Min, after.Min);
        Assert.Equal(before.Max, after.Max);
    }

    /// <summary>
    /// The corners are 250 apart and each row is about 19 long. A 64 cell cannot hold two corners,
    /// while a 1000 cell takes in all four.
    /// </summary>
    [Theory]
    [InlineData(64f, 4)]
    [InlineData(1000f, 1)]
    public void Batches_keep_to_their_cells_so_distant_parts_can_be_left_out(float cell, int expected)
    {
        Mesh cube = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("cube");
        var city = new GameObject("City");
        // Four corners of a 250 m square, ten kerb stones each.
        foreach (var (x, z) in new[] { (10f, 10f), (260f, 10f), (10f, 260f), (260f, 260f) })
        {
            for (int i = 0; i < 10; i++) MeshRenderer.AttachChild(city.Transform, "Stone", cube, localPosition: new Vector3(x + i * 2f, 0, z));
        }

        List<MeshRenderer> batches = StaticBatcher.Combine(city, cell);

        Assert.Equal(expected, batches.Count);
        // The extra unit allows for a stone that overlaps the edge of its cell.
        Assert.All(batches, b => Assert.True(b.WorldBounds.Size.X <= cell + 1f, "a batch spreads past its cell"));
        Assert.Equal(40 * cube.VertexCount, batches.Sum(b => b.Mesh!.VertexCount));
        Assert.Throws<ArgumentOutOfRangeException>(() => StaticBatcher.Combine(city, 0f));
    }

    [Fact]
    public void Merging_past_the_vertex_limit_splits_into_several_meshes()
    {
        var b = new MeshBuilder();
        b.AddSphere(Vector3.Zero, 1f, Color.White, 60, 60);
        Mesh ball = b.Build("ball");
        // Whole balls that fit in one mesh, rounded down. If 17 fit, 35 parts are made and split
        // 17, 17 and 1, hence three meshes.
        int perMesh = Mesh.MaxVertices / ball.VertexCount;
        var parts = Enumerable.Range(0, perMesh * 2 + 1).Select(i => (ball, Matrix4x4.CreateTranslation(i * 3, 0, 0))).ToList();

        List<Mesh> merged = StaticBatcher.Merge(parts, "balls");

        Assert.Equal(3, merged.Count);
        Assert.All(merged, m => Assert.True(m.VertexCount <= Mesh.MaxVertices));
        Assert.Equal(parts.Count * ball.VertexCount, merged.Sum(m => m.VertexCount));
        Assert.Equal(parts.Count * ball.TriangleCount, merged.Sum(m => m.TriangleCount));
    }

    private static MeshBounds Union(MeshRenderer[] renderers)
    {
        // Starts from a real renderer so that no default bounds at the origin widen the result;
        // the array must not be empty.
        MeshBounds u = renderers[0].WorldBounds;
        foreach (MeshRenderer r in renderers) u = u.Encapsulate(r.WorldBounds);
        return u;
    }
}
