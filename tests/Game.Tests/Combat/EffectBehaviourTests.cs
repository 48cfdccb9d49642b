/*
 * Checks three combat components in a headless host: one that breaks an object into parts, one
 * that clears a dead body away in stages, and one that sets a body's texture. Scenes are built
 * inside the callback given to CombatFixture.Load, and the timed tests then advance simulated time
 * with Step or RunFor before reading results. Objects are found again by name or type, because the
 * callback's locals are out of reach by then.
 */
using System.Numerics;
using ConcreteCrown.Game.Combat;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Combat;

public sealed class EffectBehaviourTests
{
    [Fact]
    public void A_breakable_object_throws_its_parts_loose_with_an_effect_on_each_and_removes_them_later()
    {
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            var ground = new GameObject("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
            var crate = new GameObject("Crate");
            crate.Transform.Position = new Vector3(0f, 1f, 0f);
            Destroyables d = crate.AddComponent<Destroyables>();
            d.ExplosionEffect = CombatFixture.EffectTemplate("Burst");
            for (int i = 0; i < 3; i++)
            {
                var part = new GameObject($"Plank {i}", crate.Transform);
                // Gives local X of -1, 0 and 1, so plank 0 lies on the negative side, which the
                // check on its X velocity relies on.
                part.Transform.LocalPosition = new Vector3(i - 1f, 0f, 0f);
                MeshRenderer.Attach(part, new MeshBuilder().AddBox(Vector3.Zero, new Vector3(0.9f, 0.2f, 0.4f), Color.White).Build("Plank"));
                d.BodyParts.Add(part);
            }
            // One part already has a body: it is pushed but gets no second body, effect or box.
            var loose = new GameObject("Loose", crate.Transform);
            loose.AddComponent<SphereCollider>().Radius = 0.2f;
            loose.AddComponent<Rigidbody>();
            d.BodyParts.Add(loose);
        });
        // Nothing tells the crate to break: running the host is enough to set it off.
        host.Step(2);
        Destroyables crate = GameObject.FindObjectOfType<Destroyables>()!;
        for (int i = 0; i < 3; i++)
        {
            Assert.Null(crate.BodyParts[i].Transform.Parent);
            Assert.NotNull(crate.BodyParts[i].GetComponent<Rigidbody>());
        }
        GameObject plank = crate.BodyParts[0];
        BoxCollider box = plank.GetComponent<BoxCollider>()!;
        // The test adds no box to the plank; the one found has the 0.9 width given to the plank's
        // mesh.
        Assert.Equal(0.9f, box.Size.X, 3);
        Assert.Single(plank.Transform.Children, c => c.Name == "Burst");
        GameObject loose = crate.BodyParts[3];
        Assert.Same(crate.Transform, loose.Transform.Parent);
        Assert.Null(loose.GetComponent<BoxCollider>());
        Assert.Empty(loose.Transform.Children);
        Assert.True(loose.GetComponent<Rigidbody>()!.Velocity.Y > 0.5f);
        // Blown up and away from a point 2 below the crate.
        Assert.True(plank.GetComponent<Rigidbody>()!.Velocity.Y > 0.5f);
        Assert.True(plank.GetComponent<Rigidbody>()!.Velocity.X < 0f);
        // The list goes on holding removed parts, so IsDestroyed can still be read from them, the
        // loose one included.
        host.RunFor(10.1f);
        Assert.All(crate.BodyParts, p => Assert.True(p.IsDestroyed));
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_dead_body_loses_its_box_first_and_goes_later_when_set_to(bool destroy, bool withBox)
    {
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            var body = new GameObject("Body");
            if (withBox) body.AddComponent<BoxCollider>();
            RZ_RagdollControl r = body.AddComponent<RZ_RagdollControl>();
            r.destroy = destroy;
            // With the box due at 1 s and the body at 3 s, the reads fall at 0.9, 1.2 and 3.2 s,
            // either side of each limit.
            r.destroyTime = 3f;
            r.colliderDestroyTime = 1f;
        });
        GameObject body = GameObject.Find("Body")!;
        host.RunFor(0.9f);
        // Without a box both sides are false, so that case shows the timed removal copes with
        // nothing to remove.
        Assert.Equal(withBox, body.GetComponent<BoxCollider>() is not null);
        host.RunFor(0.3f);
        Assert.Null(body.GetComponent<BoxCollider>());
        Assert.False(body.IsDestroyed);
        host.RunFor(2f);
        Assert.Equal(destroy, body.IsDestroyed);
    }

    [Fact]
    public void A_body_texture_is_set_on_that_body_alone()
    {
        using HeadlessHost host = CombatFixture.Load(() =>
        {
            // Both bodies start from this one material, so a texture written straight to it would
            // show on the second body too.
            var shared = new Material("Police", Color.White);
            Mesh mesh = new MeshBuilder().AddBox(Vector3.Zero, Vector3.One, Color.White).Build("Body");
            for (int i = 0; i < 2; i++)
            {
                var body = new GameObject($"Body {i}");
                body.AddComponent<RagdolSettings>().bodyMesh = MeshRenderer.Attach(body, mesh, shared);
            }
        });
        RagdolSettings first = GameObject.Find("Body 0")!.GetComponent<RagdolSettings>()!;
        RagdolSettings second = GameObject.Find("Body 1")!.GetComponent<RagdolSettings>()!;
        var picture = new Picture("Uniform", 4, 4);
        first.SetBodyTexture(picture);
        Assert.Same(picture, first.bodyMesh!.Material.Texture);
        Assert.Null(second.bodyMesh!.Material.Texture);
    }
}
