/*
 * Builds street furniture and shop fittings as child objects under a root that the caller
 * supplies. Each builder asks ModelKit.Cached for its meshes and hangs them with ModelKit.Part,
 * while ModelKit.Node adds bare points and pivots that other code can find by name. A mesh
 * callback runs only when its key is not in the cache, and then twice, the second time at lower
 * detail for the far copy. It must therefore give the same shape on both runs, and whatever varies
 * between copies must be part of the key, as with the tree's variant and the door's colour.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Models;

/// <summary>Street furniture and fittings: lights, traffic lights, benches, trees, barriers, the weapon store counter and doors.</summary>
public static class PropModels
{
    /// <summary>Name of a door's pivot at its hinge (turn it about Y to open).</summary>
    public const string Hinge = "Hinge";

    /// <summary>Name of a street light's lamp, which holds a point light (off by day).</summary>
    public const string Lamp = "Lamp";

    private static readonly Color Metal = new(0.28f, 0.3f, 0.32f);
    private static readonly Color DarkMetal = new(0.14f, 0.15f, 0.16f);
    private static readonly Color Wood = new(0.55f, 0.36f, 0.2f);

    /// <summary>A lamp post 6 m tall whose arm reaches over the road (+Z).</summary>
    public static void BuildStreetLight(GameObject root)
    {
        ModelKit.Part(root.Transform, "Post", ModelKit.Cached("Street light post", b =>
        {
            // The foot spans heights 0 to 0.5 and the tapering pole 0.3 to 6.1, so they overlap
            // and leave no gap.
            b.AddCylinder(new Vector3(0f, 0.25f, 0f), 0.16f, 0.5f, DarkMetal, 10);
            b.AddFrustum(new Vector3(0f, 3.2f, 0f), 0.09f, 0.06f, 5.8f, Metal, 10);
            b.AddCylinderBetween(new Vector3(0f, 5.9f, 0f), new Vector3(0f, 6.15f, 1.4f), 0.045f, Metal, 8);
            b.AddBox(new Vector3(0f, 6.12f, 1.55f), new Vector3(0.34f, 0.12f, 0.6f), DarkMetal);
            return b;
        }));
        // The glass is a part of its own because it needs the glowing material. It spans heights
        // 6.03 to 6.07 and the lamp head starts at 6.06, so its top is sunk 1 cm and the rest
        // shows below.
        MeshRenderer glow = ModelKit.Part(root.Transform, "LampGlass", ModelKit.Cached("Street light glass", b => b.AddBox(Vector3.Zero, new Vector3(0.28f, 0.04f, 0.5f), Color.White)), ModelKit.LampGlow, new Vector3(0f, 6.05f, 1.55f));
        glow.CastShadow = false;
        GameObject lamp = ModelKit.Node(root.Transform, Lamp, new Vector3(0f, 5.8f, 1.55f));
        Light light = lamp.AddComponent<Light>();
        light.Kind = LightKind.Point;
        light.Color = new Color(1f, 0.85f, 0.6f);
        light.Range = 12f;
        // Colour and range are set already, so raising the intensity is enough to light the lamp.
        light.Intensity = 0f;
    }

    /// <summary>A traffic light on a post, lamps facing +Z, with a <see cref="TrafficLightDisplay"/> on the root.</summary>
    public static TrafficLightDisplay BuildTrafficLight(GameObject root)
    {
        Transform r = root.Transform;
        ModelKit.Part(r, "Post", ModelKit.Cached("Traffic light post", b =>
        {
            b.AddCylinder(new Vector3(0f, 1.6f, 0f), 0.07f, 3.2f, DarkMetal, 8);
            b.AddBox(new Vector3(0f, 3.35f, 0.05f), new Vector3(0.36f, 1.0f, 0.3f), new Color(0.1f, 0.1f, 0.1f));
            b.AddBox(new Vector3(0f, 3.35f, -0.12f), new Vector3(0.5f, 1.15f, 0.03f), new Color(0.08f, 0.08f, 0.08f));
            // The hoods sit at 3.72, 3.41 and 3.10, each 0.06 above the centre of a lamp placed
            // below. Both use a spacing of 0.31, so move them together.
            for (int i = 0; i < 3; i++) b.AddBox(new Vector3(0f, 3.72f - i * 0.31f, 0.26f), new Vector3(0.26f, 0.04f, 0.12f), new Color(0.08f, 0.08f, 0.08f));
            return b;
        }));
        Mesh lens = ModelKit.Cached("Traffic lens", b =>
        {
            // A cylinder stands along Y; the quarter turn about X points its flat faces along Z,
            // towards the road user. One white lens serves all three lamps, which differ only in
            // material.
            b.PushTransform(Matrix4x4.CreateRotationX(MathF.PI / 2f));
            b.AddCylinder(Vector3.Zero, 0.1f, 0.03f, Color.White, 12);
            return b.PopTransform();
        });
        // All three lamps start with their unlit materials. At z 0.21 and 0.03 thick, a lens is
        // sunk 5 mm into the housing, whose front face is at 0.2, and stands out by the rest.
        MeshRenderer red = ModelKit.Part(r, "LampRed", lens, TrafficLightDisplay.RedOff, new Vector3(0f, 3.66f, 0.21f));
        MeshRenderer amber = ModelKit.Part(r, "LampAmber", lens, TrafficLightDisplay.AmberOff, new Vector3(0f, 3.35f, 0.21f));
        MeshRenderer green = ModelKit.Part(r, "LampGreen", lens, TrafficLightDisplay.GreenOff, new Vector3(0f, 3.04f, 0.21f));
        TrafficLightDisplay display = root.AddComponent<TrafficLightDisplay>();
        display.AddLamps(red, amber, green);
        return display;
    }

    public static void BuildBench(GameObject root) => ModelKit.Part(root.Transform, "Bench", ModelKit.Cached("Bench", b =>
    {
        // Three seat slats lie at z -0.12, 0.01 and 0.14; each is 0.1 deep, which leaves gaps of 3
        // cm.
        for (int i = 0; i < 3; i++) b.AddBox(new Vector3(0f, 0.45f, -0.12f + i * 0.13f), new Vector3(1.8f, 0.04f, 0.1f), Wood);
        for (int i = 0; i < 2; i++) b.AddBox(new Vector3(0f, 0.62f + i * 0.16f, -0.26f), new Vector3(1.8f, 0.1f, 0.035f), Wood);
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * 0.75f, 0.22f, 0f), new Vector3(0.06f, 0.44f, 0.38f), DarkMetal);
            b.AddBox(new Vector3(side * 0.75f, 0.62f, -0.28f), new Vector3(0.06f, 0.42f, 0.05f), DarkMetal);
        }
        return b;
    }));

    /// <summary>A street tree; <paramref name="variant"/> picks one of a few crown shapes and greens.</summary>
    public static void BuildTree(GameObject root, int variant)
    {
        // The remainder keeps the sign of its left side in C#, so 4 is added and the remainder
        // taken again: -1 gives 3, and 6 gives 2. Any integer thus lands in 0 to 3 and at most
        // four tree keys exist.
        int v = ((variant % 4) + 4) % 4;
        ModelKit.Part(root.Transform, "Tree", ModelKit.Cached($"Tree {v}", b =>
        {
            // The generator is made inside the callback and seeded from v, so the near and far
            // builds draw the same numbers. Made outside, it would run on into the second build,
            // and the crown would change shape with distance.
            var rng = new Random(v * 31 + 7);
            float height = 2.6f + v * 0.35f;
            b.AddFrustum(new Vector3(0f, height * 0.5f, 0f), 0.17f, 0.1f, height, new Color(0.36f, 0.25f, 0.16f), 8);
            Color leaf = v switch { 0 => new Color(0.22f, 0.45f, 0.16f), 1 => new Color(0.3f, 0.52f, 0.2f), 2 => new Color(0.18f, 0.38f, 0.18f), _ => new Color(0.38f, 0.5f, 0.18f) };
            // The cones do not use the generator. With v 2 the height is 3.3, so their centres lie
            // at 1.815, 2.715 and 3.615; each is 1.6 tall and overlaps the next by 0.7.
            if (v == 2)
            {
                // A conifer: stacked cones.
                for (int i = 0; i < 3; i++) b.AddFrustum(new Vector3(0f, height * 0.55f + i * 0.9f, 0f), 1.5f - i * 0.4f, 0.05f, 1.6f, ModelKit.Shade(leaf, 1f + i * 0.08f), 10);
                return b;
            }
            for (int i = 0; i < 6; i++)
            {
                // Each blob takes five draws in a fixed order: x, y, z, radius, shade. Adding or
                // moving a draw reshapes every blob after it. The offset stays within 0.7 sideways
                // and goes up by less than 0.9.
                var offset = new Vector3((float)rng.NextDouble() * 1.4f - 0.7f, (float)rng.NextDouble() * 0.9f, (float)rng.NextDouble() * 1.4f - 0.7f);
                float rad = 0.8f + (float)rng.NextDouble() * 0.5f;
                b.AddEllipsoid(new Vector3(0f, height + 0.4f, 0f) + offset, new Vector3(rad, rad * 0.85f, rad), ModelKit.Shade(leaf, 0.85f + (float)rng.NextDouble() * 0.3f), 10, 7);
            }
            return b;
        }));
    }

    /// <summary>A red and white road barrier 2 m wide.</summary>
    public static void BuildBarrier(GameObject root) => ModelKit.Part(root.Transform, "Barrier", ModelKit.Cached("Barrier", b =>
    {
        var red = new Color(0.85f, 0.12f, 0.1f);
        var white = new Color(0.95f, 0.95f, 0.95f);
        // Six blocks of 0.34 centred from -0.85 to 0.85 touch end to end, 2.04 m in all; even ones
        // are red, odd ones white.
        for (int i = 0; i < 6; i++) b.AddBox(new Vector3(-0.85f + i * 0.34f, 0.85f, 0f), new Vector3(0.34f, 0.22f, 0.06f), i % 2 == 0 ? red : white);
        for (int side = -1; side <= 1; side += 2)
        {
            b.AddBox(new Vector3(side * 0.9f, 0.45f, 0f), new Vector3(0.07f, 0.9f, 0.07f), white);
            b.AddBox(new Vector3(side * 0.9f, 0.03f, 0f), new Vector3(0.12f, 0.06f, 0.6f), DarkMetal);
        }
        b.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(1.8f, 0.08f, 0.05f), red);
        return b;
    }));

    /// <summary>The gun shop's counter: a glass-topped display case of pistols, a back wall of rifles and a sign. The customer stands at -Z, the keeper behind it at +Z.</summary>
    public static void BuildWeaponCounter(GameObject root)
    {
        Transform r = root.Transform;
        ModelKit.Part(r, "Counter", ModelKit.Cached("Weapon counter", b =>
        {
            b.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(3f, 0.9f, 0.8f), new Color(0.35f, 0.22f, 0.13f));
            b.AddBox(new Vector3(0f, 0.905f, 0f), new Vector3(3.05f, 0.03f, 0.85f), new Color(0.2f, 0.13f, 0.08f));
            b.AddBox(new Vector3(0f, 0.93f, 0f), new Vector3(2.9f, 0.02f, 0.7f), new Color(0.15f, 0.3f, 0.18f));
            // The guns on show are lost from afar; the far copy is the furniture alone.
            bool guns = b.Detail >= 1f;
            // The furniture is made of boxes, which lower detail does not thin out. Leaving out
            // the guns is what gives the far copy fewer triangles, and without that saving Cached
            // would not keep one.
            for (int i = 0; i < 4 && guns; i++) AddPistol(b, new Vector3(-1.05f + i * 0.7f, 0.96f, 0.05f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f + i * 0.2f));
            // Back wall with shelves of rifles, behind the keeper.
            b.AddBox(new Vector3(0f, 1.5f, 1.6f), new Vector3(3.4f, 3f, 0.1f), new Color(0.45f, 0.35f, 0.25f));
            for (int row = 0; row < 2; row++)
            {
                b.AddBox(new Vector3(0f, 1.1f + row * 0.7f, 1.45f), new Vector3(3.2f, 0.05f, 0.25f), new Color(0.3f, 0.2f, 0.12f));
                // AddRifle builds along Z; the quarter turn about Y lays the gun along the wall.
                // Rifles hang 0.3 above their shelf, at heights 1.4 and 2.1.
                for (int i = 0; i < 5 && guns; i++) AddRifle(b, new Vector3(-1.2f + i * 0.6f, 1.4f + row * 0.7f, 1.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
            }
            b.AddBox(new Vector3(0f, 2.75f, 1.5f), new Vector3(1.8f, 0.4f, 0.06f), new Color(0.1f, 0.1f, 0.1f));
            // The gold plate reaches z 1.455 and the black board 1.47, so it stands 1.5 cm proud
            // on the customer's side.
            b.AddBox(new Vector3(0f, 2.75f, 1.465f), new Vector3(1.6f, 0.25f, 0.02f), new Color(0.9f, 0.7f, 0.15f));
            return b;
        }));
        // The case needs a transparent material, so it cannot be part of the counter's mesh. Its
        // lower edge, at 0.95, clears the green lining, which ends at 0.94.
        ModelKit.Part(r, "DisplayGlass", ModelKit.Cached("Weapon counter glass", b => b.AddBox(new Vector3(0f, 1.06f, 0f), new Vector3(2.95f, 0.22f, 0.75f), Color.White)), ModelKit.DisplayGlass).CastShadow = false;
        // Bare markers at floor level. The keeper's lies between the counter and the shelves, the
        // customer's in front of the counter.
        ModelKit.Node(r, "KeeperPoint", new Vector3(0f, 0f, 0.9f));
        ModelKit.Node(r, "CustomerPoint", new Vector3(0f, 0f, -1.1f));
    }

    /// <summary>A door 1 m wide and 2.2 m tall in a frame; the leaf turns on its "Hinge" at the left edge.</summary>
    public static void BuildDoor(GameObject root, Color leafColor)
    {
        Transform r = root.Transform;
        ModelKit.Part(r, "Frame", ModelKit.Cached("Door frame", b =>
        {
            var frame = new Color(0.9f, 0.88f, 0.84f);
            b.AddBox(new Vector3(-0.56f, 1.15f, 0f), new Vector3(0.12f, 2.3f, 0.16f), frame);
            b.AddBox(new Vector3(0.56f, 1.15f, 0f), new Vector3(0.12f, 2.3f, 0.16f), frame);
            b.AddBox(new Vector3(0f, 2.25f, 0f), new Vector3(1.24f, 0.12f, 0.16f), frame);
            return b;
        }));
        // The pivot stands at the inner face of the left post, since the posts leave an opening
        // from -0.5 to 0.5.
        GameObject hinge = ModelKit.Node(r, Hinge, new Vector3(-0.5f, 0f, 0f));
        ModelKit.Part(hinge.Transform, "Leaf", ModelKit.Cached($"Door leaf {ModelKit.Key(leafColor)}", b =>
        {
            // The leaf is built to the +X side of the origin, from 0.01 to 0.99, so turning the
            // hinge swings it about its edge. That leaves 1 cm of play at each side. The colour is
            // baked into the vertices, hence its place in the key.
            b.AddBox(new Vector3(0.5f, 1.1f, 0f), new Vector3(0.98f, 2.18f, 0.05f), leafColor);
            b.AddBox(new Vector3(0.5f, 1.55f, 0.03f), new Vector3(0.7f, 0.7f, 0.01f), ModelKit.Shade(leafColor, 0.8f));
            b.AddBox(new Vector3(0.5f, 0.6f, 0.03f), new Vector3(0.7f, 0.7f, 0.01f), ModelKit.Shade(leafColor, 0.8f));
            return b;
        }));
        // Hung under the hinge, the knob moves with the leaf. It bears the same name as a car
        // door's handle, and the renderer sits on the named node itself.
        GameObject handle = ModelKit.Node(hinge.Transform, VehicleParts.DoorHandle, new Vector3(0.88f, 1.05f, 0.06f));
        MeshRenderer.Attach(handle, ModelKit.Cached("Door knob", b => b.AddSphere(Vector3.Zero, 0.035f, new Color(0.85f, 0.7f, 0.3f), 8, 6)));
    }

    /// <summary>
    /// Adds a pistol lying along Z about its own origin, placed by at and rotation. The pop undoes
    /// the push, so the caller's transform is unchanged afterwards; keep the two paired.
    /// </summary>
    public static MeshBuilder AddPistol(MeshBuilder b, Vector3 at, Quaternion rotation)
    {
        var gun = new Color(0.1f, 0.1f, 0.11f);
        b.PushTransform(at, rotation);
        b.AddBox(new Vector3(0f, 0.02f, 0.05f), new Vector3(0.035f, 0.035f, 0.2f), gun);
        b.AddBox(new Vector3(0f, 0.02f, -0.06f), new Vector3(0.033f, 0.035f, 0.06f), gun);
        b.AddBox(new Vector3(0f, 0.015f, -0.09f), new Vector3(0.03f, 0.03f, 0.11f), new Color(0.3f, 0.2f, 0.12f));
        return b.PopTransform();
    }

    /// <summary>
    /// Adds a rifle along Z in the same way, muzzle towards +Z. The barrel starts at 0.35, just
    /// where the body box ends, and the stock overlaps the body by 2.5 cm.
    /// </summary>
    public static MeshBuilder AddRifle(MeshBuilder b, Vector3 at, Quaternion rotation)
    {
        var gun = new Color(0.12f, 0.12f, 0.13f);
        b.PushTransform(at, rotation);
        b.AddBox(new Vector3(0f, 0f, 0.1f), new Vector3(0.05f, 0.08f, 0.5f), gun);
        b.AddCylinderBetween(new Vector3(0f, 0.02f, 0.35f), new Vector3(0f, 0.02f, 0.75f), 0.015f, gun, 6);
        b.AddBox(new Vector3(0f, -0.02f, -0.3f), new Vector3(0.045f, 0.1f, 0.35f), new Color(0.35f, 0.22f, 0.12f));
        b.AddBox(new Vector3(0f, -0.08f, 0.12f), new Vector3(0.04f, 0.14f, 0.06f), gun);
        return b.PopTransform();
    }
}
