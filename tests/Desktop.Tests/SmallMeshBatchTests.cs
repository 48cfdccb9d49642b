/*
 * Feeds hand-made draw lists to SmallMeshBatches and checks both the list that comes back and the
 * counters on the material's batch. A test makes its parts with Part, wraps them with Item and
 * runs them through a frame, in which Gather rewrites the list and its count in place and EndFrame
 * closes the frame. Batches remember earlier frames, so the number and order of frames in a test
 * are part of what it checks. xUnit makes a new instance of the class for each test case, so merge
 * counts start afresh every time.
 */
using System.Numerics;
using ConcreteCrown.Desktop.Rendering;
using ConcreteCrown.Platform;
using DrawItem = ConcreteCrown.Desktop.Rendering.SceneRenderer.DrawItem;

namespace ConcreteCrown.Desktop.Tests;

/// <summary>
/// A view's small solid parts of one material (lamp heads, traffic-light lenses) drawn as one
/// merged mesh: which items it takes, where its one draw goes in the near-to-far list, that it is
/// merged again only when its parts change, and that parts which keep moving are left alone.
/// </summary>
public sealed class SmallMeshBatchTests : IDisposable
{
    /// <summary>
    /// Created before the batches and disposed after them, so it is there for as long as they are.
    /// </summary>
    private readonly HeadlessHost host = new();
    private readonly SmallMeshBatches batches = new(onGpu: false);
    private readonly Material lamps = new("Lamps", Color.White);
    private readonly Mesh lens = new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.2f, 0.2f, 0.05f), Color.White).Build("Lens");

    public void Dispose()
    {
        batches.Dispose();
        host.Dispose();
    }

    private MeshRenderer Part(string name, Vector3 at, Material? material = null, Mesh? mesh = null)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        // Each part is turned by an angle of its own (x = 3 gives 30 degrees), so a merge that
        // used only positions would put the corners in the wrong places.
        go.Transform.EulerAngles = new Vector3(0f, at.X * 10f, 0f);
        return MeshRenderer.Attach(go, mesh ?? lens, material ?? lamps);
    }

    /// <summary>
    /// The item takes the renderer's mesh and material id as they are at this moment, so a test
    /// that changes a material must make its items afterwards.
    /// </summary>
    private static DrawItem Item(MeshRenderer r, float distance) => new(r, r.Mesh, null, null, r.Material.Id, distance);

    /// <summary>One frame: the items in, what is drawn out.</summary>
    private DrawItem[] Frame(params DrawItem[] items)
    {
        // The list is longer than its contents; only the first count slots hold items, and Gather
        // lowers count when it puts one draw in place of several.
        var list = new DrawItem[items.Length + 2];
        items.CopyTo(list, 0);
        int count = items.Length;
        batches.Gather(list, ref count);
        batches.EndFrame();
        return list[..count];
    }

    [Fact]
    public void Three_or_more_small_solid_parts_of_a_material_become_one_draw_where_the_nearest_of_them_was()
    {
        // Three windows would be enough for a batch by number alone; being transparent is what
        // keeps them out.
        var glass = new Material("Glass") { Transparent = true };
        Mesh big = new MeshBuilder().AddSphere(Vector3.Zero, 1f, Color.White, 32, 16).Build("Big");
        MeshRenderer a = Part("A", new Vector3(1, 0, 0)), b = Part("B", new Vector3(2, 0, 0)), c = Part("C", new Vector3(3, 0, 0));
        MeshRenderer wall = Part("Wall", new Vector3(0, 0, 5), new Material("Wall"));
        MeshRenderer window1 = Part("Window1", new Vector3(4, 0, 0), glass), window2 = Part("Window2", new Vector3(5, 0, 0), glass), window3 = Part("Window3", new Vector3(6, 0, 0), glass);
        MeshRenderer dome1 = Part("Dome1", new Vector3(7, 0, 0), lamps, big);
        // Few triangles, but large: drawn out of its near-to-far turn it would be shaded where nearer things hide it.
        MeshRenderer slab = Part("Slab", new Vector3(0, -1, 0), lamps, new MeshBuilder().AddBox(Vector3.Zero, new Vector3(10f, 0.2f, 10f), Color.White).Build("Slab"));
        // Two parts of one material are one short of a batch, so both must stay in the list as
        // they were.
        var pair = new Material("Pair");
        MeshRenderer p1 = Part("P1", new Vector3(8, 0, 0), pair), p2 = Part("P2", new Vector3(9, 0, 0), pair);
        // Guards the test itself: if the limit rose above this sphere's triangle count, the dome
        // would no longer stand for a part with too many triangles.
        Assert.True(big.TriangleCount > SmallMeshBatches.SmallTriangles);

        // The lamps stand at distances 2 (b), 3 (a) and 4 (c). Their one draw therefore takes b's
        // slot, second after the wall, the other two slots close up, and eleven items become nine.
        DrawItem[] drawn = Frame(Item(wall, 1f), Item(b, 2f), Item(window1, 2.5f), Item(p1, 2.6f), Item(a, 3f), Item(dome1, 3.5f), Item(window2, 3.6f),
            Item(c, 4f), Item(p2, 4.1f), Item(slab, 4.5f), Item(window3, 5f));

        SmallMeshBatches.Batch lampBatch = batches.Of(lamps)!;
        Assert.Equal(["Wall", "batch", "Window1", "P1", "Dome1", "Window2", "P2", "Slab", "Window3"], drawn.Select(d => d.Batch is not null ? "batch" : d.Renderer!.GameObject.Name));
        DrawItem merged = drawn[1];
        Assert.Same(lampBatch, merged.Batch);
        Assert.Equal(2f, merged.Distance);
        Assert.Equal(3, lampBatch.Parts);
        Assert.Equal(lens.TriangleCount * 3, lampBatch.TriangleCount);
        // A material whose parts were never merged has no batch to look up.
        Assert.Null(batches.Of(glass));
    }

    [Fact]
    public void The_merged_mesh_holds_each_part_where_it_stands_in_the_world()
    {
        MeshRenderer[] parts = [Part("A", new Vector3(1, 2, 3)), Part("B", new Vector3(-4, 0, 7)), Part("C", new Vector3(10, 1, -2))];
        Frame([.. parts.Select((p, i) => Item(p, i))]);

        ReadOnlySpan<float> merged = batches.Of(lamps)!.Positions;
        var expected = new List<float>();
        // Parts are merged in a fixed order, not the view's.
        foreach (MeshRenderer p in parts.OrderBy(p => p.InstanceId))
        {
            foreach (Vector3 v in p.Mesh!.Positions)
            {
                // The merged mesh is one draw for parts that stand apart, so each corner must
                // already be in world space: the part's own corner taken through its LocalToWorld.
                Vector3 w = Vector3.Transform(v, p.Transform.LocalToWorld);
                expected.AddRange([w.X, w.Y, w.Z]);
            }
        }
        Assert.Equal(expected.Count, merged.Length);
        // Compared to four decimal places, because the two sides may round their floats
        // differently.
        for (int i = 0; i < expected.Count; i++) Assert.Equal(expected[i], merged[i], 4);
    }

    [Theory]
    [InlineData("still parts seen again", "same", 1)]
    [InlineData("the camera turned: the same parts, nearest first", "reversed", 1)]
    [InlineData("one part out of view, another in", "swap", 2)]
    [InlineData("a lamp knocked aside", "move", 2)]
    [InlineData("a lens that changed its light", "material", 2)]
    public void The_parts_are_merged_again_only_when_they_change(string story, string change, int rebuilds)
    {
        MeshRenderer a = Part("A", new Vector3(1, 0, 0)), b = Part("B", new Vector3(2, 0, 0)), c = Part("C", new Vector3(3, 0, 0)), d = Part("D", new Vector3(4, 0, 0));
        MeshRenderer e = Part("E", new Vector3(5, 0, 0));
        // This frame makes the first merge, so an expected count of 1 means the second frame
        // reused it and 2 means it merged once more.
        Frame(Item(a, 1f), Item(b, 2f), Item(c, 3f), Item(d, 4f));
        // The swap keeps the number of parts at four, so comparing counts alone would miss it; the
        // reversed case has the same parts in another order and must not count as a change.
        DrawItem[] drawn = change switch
        {
            "same" => Frame(Item(a, 1f), Item(b, 2f), Item(c, 3f), Item(d, 4f)),
            "reversed" => Frame(Item(d, 1f), Item(c, 2f), Item(b, 3f), Item(a, 4f)),
            "swap" => Frame(Item(a, 1f), Item(b, 2f), Item(c, 3f), Item(e, 4f)),
            "move" => Moved(),
            _ => Recoloured(),
        };
        SmallMeshBatches.Batch batch = batches.Of(lamps)!;
        Assert.True(batch.Rebuilds == rebuilds, $"{story}: merged {batch.Rebuilds} times");
        Assert.Same(batch, drawn[0].Batch);
        // The recoloured part leaves the lamps with three, still enough for a batch, and alone in
        // its new material it is drawn by itself.
        Assert.Equal(change == "material" ? 3 : 4, batch.Parts);

        DrawItem[] Moved()
        {
            b.Transform.Position += new Vector3(0f, 0f, 0.5f);
            return Frame(Item(a, 1f), Item(b, 2f), Item(c, 3f), Item(d, 4f));
        }

        DrawItem[] Recoloured()
        {
            // Changed before the items are made, so that they carry the new material's id.
            b.Material = new Material("Red");
            DrawItem[] items = Frame(Item(a, 1f), Item(b, 2f), Item(c, 3f), Item(d, 4f));
            Assert.Contains(items, i => i.Renderer == b);
            return items;
        }
    }

    [Fact]
    public void Parts_that_keep_moving_are_drawn_one_by_one_for_a_while_and_tried_together_again_later()
    {
        MeshRenderer[] lights = [Part("Head1", new Vector3(1, 0, 0)), Part("Head2", new Vector3(2, 0, 0)), Part("Head3", new Vector3(3, 0, 0))];
        // Moves all the lights a little before each frame and returns only the last frame's list.
        DrawItem[] Drive(int frames)
        {
            DrawItem[] drawn = [];
            for (int f = 0; f < frames; f++)
            {
                foreach (MeshRenderer l in lights) l.Transform.Position += new Vector3(0f, 0f, 0.3f);
                drawn = Frame([.. lights.Select((l, i) => Item(l, i))]);
            }
            return drawn;
        }

        Frame([.. lights.Select((l, i) => Item(l, i))]);
        // The first frame merged the lights at rest; after two frames of movement they must still
        // come out as one draw.
        Assert.Single(Drive(2));
        // Three more moving frames, five in all, and the batch must have given up: three items
        // come back, none with a batch.
        DrawItem[] moving = Drive(3);
        Assert.Equal(3, moving.Length);
        Assert.All(moving, i => Assert.Null(i.Batch));
        int merged = batches.Of(lamps)!.Rebuilds;
        Assert.All(Drive(100), i => Assert.Null(i.Batch));
        // Drive shows only the last of its hundred frames; the unchanged merge count covers those
        // before it, where a new try would have raised it.
        Assert.Equal(merged, batches.Of(lamps)!.Rebuilds);

        // Parked again, they are merged once more after the rest.
        DrawItem[] parked = [];
        // Three hundred still frames must outlast the rest, whose length the test leaves open
        // above the hundred frames driven.
        for (int f = 0; f < 300; f++) parked = Frame([.. lights.Select((l, i) => Item(l, i))]);
        Assert.Single(parked);
    }

    [Fact]
    public void Parts_going_out_of_view_for_long_and_coming_back_cost_no_allocation()
    {
        MeshRenderer[] heads = [Part("Head1", new Vector3(1, 0, 0)), Part("Head2", new Vector3(2, 0, 0)), Part("Head3", new Vector3(3, 0, 0))];
        var shown = new DrawItem[heads.Length];
        // Both arrays are made once and refilled, because Frame allocates new ones on each call
        // and would spoil the byte count.
        var list = new DrawItem[heads.Length];
        for (int i = 0; i < heads.Length; i++) shown[i] = Item(heads[i], i);
        void Frames(int frames, bool inView)
        {
            for (int f = 0; f < frames; f++)
            {
                // Set anew for every frame, since Gather changes count and the list; shown keeps
                // the untouched items to copy from.
                int count = inView ? shown.Length : 0;
                shown.AsSpan(0, count).CopyTo(list);
                batches.Gather(list, ref count);
                batches.EndFrame();
            }
        }

        // Once round: seen, out of view long enough to be let go of, seen again.
        Frames(10, inView: true);
        Frames(300, inView: false);
        Frames(10, inView: true);
        // Counts this thread's allocations only. The round before it has already paid for the
        // first merge and for anything made on first use.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Frames(300, inView: false);
        Frames(10, inView: true);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(3, batches.Of(lamps)!.Parts);
    }
    [Fact]
    public void More_parts_coming_into_view_than_a_batch_has_held_cost_no_allocation()
    {
        // All forty items are made up front, so that nothing but Gather and EndFrame runs while
        // the bytes are counted.
        var heads = new DrawItem[40];
        for (int i = 0; i < heads.Length; i++) heads[i] = Item(Part("Head" + i, new Vector3(i, 0, 0)), i);
        var list = new DrawItem[heads.Length];
        void Frames(int shown)
        {
            for (int f = 0; f < 3; f++)
            {
                int count = shown;
                heads.AsSpan(0, count).CopyTo(list);
                batches.Gather(list, ref count);
                batches.EndFrame();
            }
        }

        // The batch is made for a few parts; a street's worth then comes into view.
        Frames(3);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The batch goes from three parts to forty inside the measured stretch, so the room for
        // them must already be there.
        Frames(heads.Length);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(heads.Length, batches.Of(lamps)!.Parts);
    }
}
