/*
 * Builds small rigs of cube parts and checks who holds each MeshRenderer: a RenderGroup through
 * its Members, or the RenderWorld directly through its Renderers. Attaching, deactivating,
 * evicting, disabling and destroying each shift that ownership, and the tests read both lists to
 * see that no part is lost or held twice. The last two tests cover the choice between near and far
 * meshes, by group distance and by renderer.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.Rendering;

public sealed class RenderGroupTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly Mesh cube = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("cube");

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Parts are attached before the group is added, so Ensure has to take over renderers that
    /// already exist.
    /// </summary>
    private GameObject Rig(int parts)
    {
        var root = new GameObject("Rig");
        for (int i = 0; i < parts; i++) MeshRenderer.AttachChild(root.Transform, $"Part {i}", cube, localPosition: new Vector3(0, i, 0));
        RenderGroup.Ensure(root);
        return root;
    }

    [Fact]
    public void A_group_takes_over_its_parts_from_the_world_whatever_order_they_were_made_in()
    {
        GameObject rig = Rig(3);
        RenderGroup group = rig.GetComponent<RenderGroup>()!;
        Assert.Equal(3, group.Members.Count);
        Assert.Empty(RenderWorld.Current.Renderers);
        Assert.Contains(group, RenderWorld.Current.Groups);

        // A part added later (a weapon put in the hand) joins the group too.
        MeshRenderer gun = MeshRenderer.AttachChild(rig.Transform.GetChild(2), "Gun", cube);
        // The gun hangs under a part, not under the root, so membership must reach deeper
        // descendants too.
        Assert.Same(group, gun.Group);
        Assert.Equal(4, group.Members.Count);
    }

    [Fact]
    public void Parts_that_go_away_leave_the_group_and_a_disabled_group_gives_its_parts_back()
    {
        GameObject rig = Rig(3);
        RenderGroup group = rig.GetComponent<RenderGroup>()!;
        int version = group.MembershipVersion;
        // An inactive part belongs to neither list, which is why disabling the group below hands
        // back two renderers, not three.
        rig.Transform.GetChild(0).GameObject.SetActive(false);
        Assert.Equal(2, group.Members.Count);
        Assert.NotEqual(version, group.MembershipVersion);

        group.Enabled = false;
        Assert.Empty(group.Members);
        Assert.Equal(2, RenderWorld.Current.Renderers.Count);
        Assert.All(RenderWorld.Current.Renderers, r => Assert.Null(r.Group));
    }

    [Fact]
    public void An_evicted_part_is_drawn_on_its_own_again()
    {
        GameObject rig = Rig(2);
        RenderGroup group = rig.GetComponent<RenderGroup>()!;
        MeshRenderer part = group.Members[0];
        // The part leaves the rig's hierarchy first; evicting it then returns it to the world's
        // own list.
        part.Transform.SetParent(null);
        group.Evict(part);
        Assert.Null(part.Group);
        Assert.Contains(part, RenderWorld.Current.Renderers);
        Assert.Single(group.Members);
    }

    [Fact]
    public void Destroying_a_grouped_model_leaves_nothing_registered()
    {
        GameObject rig = Rig(4);
        EngineObject.Destroy(rig);
        // The lists are read only after a step, which gives the destruction a frame to complete.
        host.Step();
        Assert.Empty(RenderWorld.Current.Renderers);
        Assert.Empty(RenderWorld.Current.Groups);
    }

    /// <summary>
    /// A distance of 0 turns the switch off, so even 500 away is not far. With 20, a viewer at 19
    /// is near and one at 21 is far.
    /// </summary>
    [Theory]
    [InlineData(0f, 500f, false)]
    [InlineData(20f, 19f, false)]
    [InlineData(20f, 21f, true)]
    public void A_group_switches_to_its_far_copies_past_its_distance(float distance, float viewerAt, bool far)
    {
        GameObject rig = Rig(2);
        // Off the origin on purpose: measured from the origin, the viewer in the 19 case would be
        // about 121 away and wrongly count as far.
        rig.Transform.Position = new Vector3(100f, 0f, 50f);
        RenderGroup group = rig.GetComponent<RenderGroup>()!;
        group.LowDetailDistance = distance;
        Assert.Equal(far, group.IsFarFrom(new Vector3(100f, 0f, 50f + viewerAt)));
    }

    [Fact]
    public void A_renderer_without_a_far_copy_draws_its_own_mesh_at_any_distance()
    {
        Mesh ball = new MeshBuilder().AddSphere(Vector3.Zero, 1f, Color.White).Build("ball");
        Mesh coarse = new MeshBuilder { Detail = 0.5f }.AddSphere(Vector3.Zero, 1f, Color.White).Build("ball far");
        MeshRenderer plain = MeshRenderer.AttachChild(new GameObject("A").Transform, "Plain", ball);
        MeshRenderer lod = MeshRenderer.AttachChild(new GameObject("B").Transform, "Lod", ball);
        lod.LowDetailMesh = coarse;
        Assert.Same(ball, plain.MeshFor(far: true));
        Assert.Same(ball, lod.MeshFor(far: false));
        Assert.Same(coarse, lod.MeshFor(far: true));
    }
}
