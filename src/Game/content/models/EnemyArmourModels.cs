/*
 * Assembles a tank, its wreck and two helicopters under a GameObject the caller supplies. The
 * builders request meshes through ModelKit.Cached by key and hang them as named parts. Moving
 * pieces hang on nodes named by the public constants, so turning a node carries what is below it:
 * turret, barrel and fire point form one chain on the tank, and Rotor3 makes the large rotor hubs.
 * Details baked into a hull mesh cannot move on their own. Track materials come from the caller;
 * TrackMaterial makes a new one per call over one shared tread picture.
 */
using System.Numerics;

namespace ConcreteCrown.Game.Content.Models;

/// <summary>
/// The enemy's machines, built in code: a sand-camouflaged tank with red turret bands and white
/// hull numbers (the player's is plain olive) and its burnt-out wreck; a boxy twin-rotor transport
/// and a slim dark gunship with stub wings and a chin gun.
/// </summary>
public static class EnemyArmourModels
{
    /// <summary>
    /// Name of the tank's turning node. BuildWreck gives the same name, as a literal, to a plain
    /// mesh part with no barrel node under it.
    /// </summary>
    public const string Turret = "Turret";
    /// <summary>
    /// The value differs from the constant's name: the pivot is "Cannon", while the mesh part below
    /// it is called "Barrel". Code that wants to raise the barrel must look for the pivot.
    /// </summary>
    public const string Barrel = "Cannon";
    public const string FirePoint = "FirePoint";
    /// <summary>
    /// Both helicopters have this node; RearRotor belongs to the transport, TailRotor and GunPoint
    /// to the gunship.
    /// </summary>
    public const string MainRotor = "MainRotor";
    public const string RearRotor = "RearRotor";
    public const string TailRotor = "TailRotor";
    public const string GunPoint = "GunPoint";

    private static readonly Color Sand = new(0.66f, 0.56f, 0.37f);
    private static readonly Color Brown = new(0.4f, 0.31f, 0.2f);
    private static readonly Color Marking = new(0.72f, 0.1f, 0.08f);
    private static readonly Color Chalk = new(0.92f, 0.9f, 0.84f);
    private static readonly Color Steel = new(0.16f, 0.16f, 0.17f);
    private static readonly Color Charred = new(0.1f, 0.09f, 0.085f);
    private static readonly Color Rust = new(0.3f, 0.16f, 0.09f);
    private static readonly Color Rotor = new(0.14f, 0.14f, 0.15f);

    /// <summary>
    /// Lazy runs MakeTreads on the first read of Treads and keeps the result, so the tanks share
    /// one picture.
    /// </summary>
    private static readonly Lazy<Picture> TreadPicture = new(MakeTreads);

    /// <summary>A repeating tread picture for track surfaces (dark cleats across the run).</summary>
    public static Picture Treads => TreadPicture.Value;

    private static Picture MakeTreads()
    {
        {
            var p = new Picture("Tank treads", 16, 8) { Repeat = true, Smooth = false };
            for (int x = 0; x < 16; x++)
            {
                for (int y = 0; y < 8; y++)
                {
                    // In 16 columns the dark cleats fall on 0, 1, 8 and 9. The width is a multiple
                    // of the spacing of 8, which keeps the pattern even where the picture repeats.
                    bool cleat = x % 8 < 2;
                    // The two edge rows get the lighter pin colour except where a cleat crosses
                    // them, because the cleat is tested first below.
                    bool pin = y is 0 or 7;
                    p.SetPixel(x, y, cleat ? new Color(0.06f, 0.06f, 0.06f) : pin ? new Color(0.3f, 0.3f, 0.28f) : new Color(0.18f, 0.18f, 0.17f));
                }
            }
            p.MarkChanged();
            return p;
        }
    }

    /// <summary>A track surface of its own, so each tank's tracks scroll on their own.</summary>
    public static Material TrackMaterial() => new("Enemy tank tracks", Color.White) { Texture = Treads, TextureScale = new Vector2(2f, 1f) };

    /// <summary>The enemy tank: hull, two tracks drawn with <paramref name="tracks"/>, a turret that turns and a barrel that rises.</summary>
    public static void BuildTank(GameObject root, Material tracks)
    {
        Transform r = root.Transform;
        // The key stands for one finished mesh, so the builder must depend on nothing that varies
        // between tanks. What varies goes in from outside, as the track material does.
        ModelKit.Part(r, "Hull", ModelKit.Cached("Enemy tank hull", b =>
        {
            b.AddProfile([new(-3.1f, 0.6f), new(2.9f, 0.6f), new(3.5f, 1.05f), new(2.8f, 1.45f), new(-2.9f, 1.5f), new(-3.25f, 1.05f)], 1.3f, Sand);
            // Camouflage blotches and side skirts.
            b.AddBox(new Vector3(0.6f, 1.51f, 1.2f), new Vector3(1.2f, 0.02f, 1.1f), Brown);
            b.AddBox(new Vector3(-0.7f, 1.51f, -1.6f), new Vector3(1.0f, 0.02f, 1.3f), Brown);
            for (int side = -1; side <= 1; side += 2)
            {
                // The skirts sit at x 1.68, outside the tracks, whose outer face is at 1.35 + 0.28
                // = 1.63. Patches and number plates use 1.73 so that they lie on the skirt's outer
                // face instead of being buried in it.
                b.AddBox(new Vector3(side * 1.68f, 0.98f, 0.1f), new Vector3(0.08f, 0.42f, 6.2f), Sand);
                b.AddBox(new Vector3(side * 1.73f, 1.02f, -0.9f), new Vector3(0.02f, 0.26f, 1.4f), Brown);
                b.AddBox(new Vector3(side * 1.73f, 1.0f, 1.9f), new Vector3(0.02f, 0.3f, 0.9f), Brown);
                // White hull number plates on both skirts.
                b.AddBox(new Vector3(side * 1.73f, 1.0f, 0.55f), new Vector3(0.02f, 0.22f, 0.5f), Chalk);
                for (int i = 0; i < 6; i++)
                {
                    // The builder's cylinder stands along Y, so a quarter turn about Z lays the
                    // wheel's axle along X. System.Numerics applies the left matrix first: turn,
                    // then move. Swapped, the offset would be turned too. The wheels sit at z -2.5
                    // to 2.5, one unit apart.
                    b.PushTransform(Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side * 1.6f, 0.42f, -2.5f + i * 1.0f));
                    b.AddCylinder(Vector3.Zero, 0.34f, 0.5f, new Color(0.22f, 0.2f, 0.16f), 10);
                    // Balances the push, so the next wheel and the boxes after the loop are not
                    // placed relative to this one.
                    b.PopTransform();
                }
            }
            b.AddBox(new Vector3(0f, 1.56f, -2.45f), new Vector3(1.9f, 0.14f, 0.8f), Brown);
            b.AddCylinderBetween(new Vector3(-0.9f, 1.7f, -2.9f), new Vector3(0.9f, 1.7f, -2.9f), 0.2f, Steel, 10);
            return b;
        }));
        for (int side = -1; side <= 1; side += 2)
        {
            // Both sides use one mesh modelled round x = 0, and the position argument moves it to
            // -1.35 or 1.35. The tracks are parts of their own because they take the caller's
            // material.
            ModelKit.Part(r, side < 0 ? "TrackLeft" : "TrackRight", ModelKit.Cached("Enemy tank track", b =>
            {
                b.AddBox(new Vector3(0f, 0.45f, 0f), new Vector3(0.56f, 0.82f, 6.6f), Color.White);
                return b;
            }), tracks, new Vector3(side * 1.35f, 0f, 0f));
        }
        // A pivot at deck height: rotating it about Y swings the shell, the barrel and the fire
        // point together.
        GameObject turret = ModelKit.Node(r, Turret, new Vector3(0f, 1.5f, -0.2f));
        ModelKit.Part(turret.Transform, "TurretShell", ModelKit.Cached("Enemy tank turret", b =>
        {
            // The shell narrows from radius 1.35 to 1.05. The red band below is wider than the
            // shell at its own height, so it shows as a ring.
            b.AddFrustum(new Vector3(0f, 0.33f, 0f), 1.35f, 1.05f, 0.66f, Sand, 14);
            b.AddBox(new Vector3(0f, 0.35f, -1.35f), new Vector3(1.6f, 0.5f, 0.6f), Sand);
            // The red band round the turret: the enemy's mark.
            b.AddFrustum(new Vector3(0f, 0.3f, 0f), 1.375f, 1.3f, 0.14f, Marking, 14);
            b.AddCylinder(new Vector3(-0.45f, 0.72f, -0.3f), 0.3f, 0.14f, Brown, 10);
            b.AddBox(new Vector3(0.55f, 0.74f, -0.6f), new Vector3(0.3f, 0.18f, 0.3f), Steel);
            b.AddCylinderBetween(new Vector3(0.6f, 0.66f, -1.5f), new Vector3(0.6f, 1.9f, -1.5f), 0.015f, Steel, 4);
            return b;
        }));
        // The pivot sits at the turret's front and the barrel runs along +Z from it, so tilting
        // about X raises the gun from its root.
        GameObject barrel = ModelKit.Node(turret.Transform, Barrel, new Vector3(0f, 0.38f, 1.1f));
        ModelKit.Part(barrel.Transform, "Barrel", ModelKit.Cached("Enemy tank barrel", b =>
        {
            b.AddBox(new Vector3(0f, 0f, 0.05f), new Vector3(0.7f, 0.45f, 0.35f), Brown);
            b.AddCylinderBetween(new Vector3(0f, 0f, 0.2f), new Vector3(0f, 0f, 3.6f), 0.11f, Sand, 10);
            b.AddCylinderBetween(new Vector3(0f, 0f, 1.8f), new Vector3(0f, 0f, 2.4f), 0.16f, Brown, 10);
            b.AddCylinderBetween(new Vector3(0f, 0f, 3.45f), new Vector3(0f, 0f, 3.85f), 0.15f, Steel, 10);
            return b;
        }));
        // Sits 0.15 beyond the muzzle end at 3.85. With turret and barrel at rest that is z = -0.2
        // + 1.1 + 4.0 = 4.9 and y = 1.5 + 0.38 = 1.88 from the root.
        ModelKit.Node(barrel.Transform, FirePoint, new Vector3(0f, 0f, 4.0f));
        BlobShadow.Attach(root, 2.3f, 3.8f);
        RenderGroup.Ensure(root).LowDetailDistance = ModelKit.VehicleFarDistance;
    }

    /// <summary>What is left of an enemy tank: a blackened hull, the turret knocked askew and the barrel drooping.</summary>
    public static void BuildWreck(GameObject root)
    {
        Transform r = root.Transform;
        ModelKit.Part(r, "Hull", ModelKit.Cached("Enemy tank wreck", b =>
        {
            // The live hull's outline with its heights lowered by 0.15, so the wreck sits lower.
            // Its tracks are part of this mesh, which is why no track material is needed.
            b.AddProfile([new(-3.1f, 0.45f), new(2.9f, 0.45f), new(3.5f, 0.9f), new(2.8f, 1.3f), new(-2.9f, 1.35f), new(-3.25f, 0.9f)], 1.3f, Charred);
            b.AddBox(new Vector3(0.5f, 1.36f, 0.8f), new Vector3(1.5f, 0.02f, 1.6f), Rust);
            for (int side = -1; side <= 1; side += 2)
            {
                b.AddBox(new Vector3(side * 1.35f, 0.35f, 0f), new Vector3(0.56f, 0.62f, 6.4f), new Color(0.07f, 0.07f, 0.07f));
            }
            b.AddBox(new Vector3(1.9f, 0.1f, 2.6f), new Vector3(0.5f, 0.2f, 1.6f), new Color(0.07f, 0.07f, 0.07f));
            return b;
        }));
        // Turret and barrel form one mesh with no pivots, since a wreck does not aim. The droop
        // lies in the barrel's end points, from y 0.38 down to -0.4; the rotation passed here then
        // tips the whole piece.
        ModelKit.Part(r, "Turret", ModelKit.Cached("Enemy tank wreck turret", b =>
        {
            b.AddFrustum(new Vector3(0f, 0.33f, 0f), 1.35f, 1.05f, 0.66f, Charred, 14);
            b.AddFrustum(new Vector3(0f, 0.3f, 0f), 1.375f, 1.3f, 0.14f, Rust, 14);
            b.AddCylinderBetween(new Vector3(0f, 0.38f, 1.1f), new Vector3(0f, -0.4f, 4.3f), 0.11f, Charred, 8);
            return b;
        }), null, new Vector3(0.3f, 1.3f, -0.4f), Axes.FromEuler(-6f, 38f, 9f));
        RenderGroup.Ensure(root).LowDetailDistance = ModelKit.VehicleFarDistance;
    }

    /// <summary>The transport: a long boxy hull with rotors fore and aft and open side doors where the drops hang.</summary>
    public static void BuildTransport(GameObject root)
    {
        Transform r = root.Transform;
        var olive = new Color(0.3f, 0.33f, 0.24f);
        ModelKit.Part(r, "Fuselage", ModelKit.Cached("Transport helicopter", b =>
        {
            b.AddBox(new Vector3(0f, 1.6f, 0f), new Vector3(2.4f, 2.2f, 8.5f), olive);
            b.AddEllipsoid(new Vector3(0f, 1.55f, 4.3f), new Vector3(1.2f, 1.05f, 1.0f), olive, 14, 8);
            b.AddBox(new Vector3(0f, 2.95f, -3.6f), new Vector3(1.3f, 1.4f, 1.8f), olive);
            b.AddBox(new Vector3(0f, 2.85f, 3.0f), new Vector3(1.0f, 0.6f, 1.6f), ModelKit.Shade(olive, 0.8f));
            // Dark door openings on both sides.
            for (int side = -1; side <= 1; side += 2)
            {
                // The hull side is at x 1.2, half of 2.4, so 1.21 puts these dark panels on its
                // surface. They are flat shapes, not holes.
                b.AddBox(new Vector3(side * 1.21f, 1.55f, 0.6f), new Vector3(0.02f, 1.5f, 1.6f), new Color(0.05f, 0.05f, 0.05f));
                b.AddBox(new Vector3(side * 1.21f, 1.55f, -1.6f), new Vector3(0.02f, 1.5f, 1.6f), new Color(0.05f, 0.05f, 0.05f));
                b.AddCylinderBetween(new Vector3(side * 1.0f, 0.1f, -2.8f), new Vector3(side * 1.0f, 0.55f, -2.8f), 0.12f, Steel, 8);
                b.AddCylinderBetween(new Vector3(side * 1.0f, 0.1f, 3.2f), new Vector3(side * 1.0f, 0.55f, 3.2f), 0.12f, Steel, 8);
                b.AddBox(new Vector3(side * 1.22f, 2.3f, 2.4f), new Vector3(0.02f, 0.5f, 0.9f), Marking);
            }
            return b;
        }));
        // The cockpit is a part apart from the fuselage because it takes the glass material.
        ModelKit.Part(r, "Cockpit", ModelKit.Cached("Transport cockpit", b => b.AddEllipsoid(new Vector3(0f, 2.0f, 4.55f), new Vector3(1.0f, 0.6f, 0.7f), Color.White, 12, 6)), ModelKit.Glass);
        // The two discs overlap: their radius is 5.5 and the hubs are 6.6 apart along z. The rear
        // hub is 0.45 higher, which keeps the level blades from meeting as they spin.
        Rotor3(r, MainRotor, new Vector3(0f, 3.3f, 3.0f), 11f);
        Rotor3(r, RearRotor, new Vector3(0f, 3.75f, -3.6f), 11f);
        BlobShadow.Attach(root, 2.0f, 5f);
        RenderGroup.Ensure(root).LowDetailDistance = ModelKit.VehicleFarDistance;
    }

    /// <summary>The gunship: a narrow tandem cockpit, stub wings with rocket pods, a chin gun and a tail rotor.</summary>
    public static void BuildGunship(GameObject root)
    {
        Transform r = root.Transform;
        var dark = new Color(0.17f, 0.19f, 0.2f);
        ModelKit.Part(r, "Fuselage", ModelKit.Cached("Gunship", b =>
        {
            b.AddEllipsoid(new Vector3(0f, 1.5f, 0.4f), new Vector3(0.75f, 0.85f, 2.6f), dark, 14, 8);
            b.AddCylinderBetween(new Vector3(0f, 1.7f, -1.8f), new Vector3(0f, 2.0f, -6.6f), 0.22f, dark, 8);
            b.AddBox(new Vector3(0f, 2.6f, -6.5f), new Vector3(0.1f, 1.3f, 0.8f), dark);
            b.AddBox(new Vector3(0f, 2.0f, -5.7f), new Vector3(1.8f, 0.06f, 0.5f), dark);
            b.AddBox(new Vector3(0f, 1.45f, -0.3f), new Vector3(3.4f, 0.1f, 0.8f), dark);
            for (int side = -1; side <= 1; side += 2)
            {
                b.AddCylinderBetween(new Vector3(side * 1.5f, 1.25f, -0.9f), new Vector3(side * 1.5f, 1.25f, 0.5f), 0.2f, new Color(0.25f, 0.26f, 0.22f), 8);
                b.AddCylinderBetween(new Vector3(side * 0.7f, 0.15f, -1.4f), new Vector3(side * 0.7f, 0.15f, 1.6f), 0.05f, Steel, 6);
                b.AddCylinderBetween(new Vector3(side * 0.7f, 0.15f, 0.9f), new Vector3(side * 0.45f, 0.8f, 0.9f), 0.04f, Steel, 6);
                b.AddCylinderBetween(new Vector3(side * 0.7f, 0.15f, -0.8f), new Vector3(side * 0.45f, 0.8f, -0.8f), 0.04f, Steel, 6);
                b.AddBox(new Vector3(side * 0.7f, 2.05f, -4.8f), new Vector3(0.02f, 0.3f, 0.8f), Marking);
            }
            b.AddBox(new Vector3(0f, 2.35f, 0f), new Vector3(0.55f, 0.4f, 1.6f), ModelKit.Shade(dark, 0.8f));
            // The chin gun.
            b.AddSphere(new Vector3(0f, 0.75f, 2.3f), 0.22f, Steel, 10, 6);
            // The gun belongs to the fuselage mesh, so it does not swivel; its barrel ends at z
            // 3.4.
            b.AddCylinderBetween(new Vector3(0f, 0.72f, 2.4f), new Vector3(0f, 0.72f, 3.4f), 0.05f, Steel, 6);
            return b;
        }));
        ModelKit.Part(r, "Canopy", ModelKit.Cached("Gunship canopy", b =>
        {
            b.AddEllipsoid(new Vector3(0f, 2.0f, 1.7f), new Vector3(0.5f, 0.5f, 0.65f), Color.White, 12, 6);
            b.AddEllipsoid(new Vector3(0f, 2.15f, 0.75f), new Vector3(0.5f, 0.5f, 0.6f), Color.White, 12, 6);
            return b;
        }), ModelKit.Glass);
        Rotor3(r, MainRotor, new Vector3(0f, 2.75f, 0f), 12f);
        // Set off to x 0.15, beside the fin, whose side is at 0.05. The crossed bars lie in the YZ
        // plane, so this node spins about X, while the main rotor spins about Y.
        GameObject tail = ModelKit.Node(r, TailRotor, new Vector3(0.15f, 2.55f, -6.55f));
        ModelKit.Part(tail.Transform, "TailRotorBlades", ModelKit.Cached("Gunship tail rotor", b =>
        {
            b.AddBox(Vector3.Zero, new Vector3(0.03f, 1.6f, 0.13f), Rotor);
            b.AddBox(Vector3.Zero, new Vector3(0.03f, 0.13f, 1.6f), Rotor);
            return b;
        }));
        // Lies 0.2 ahead of the gun's muzzle and hangs on the root, as there is no gun node to
        // follow.
        ModelKit.Node(r, GunPoint, new Vector3(0f, 0.72f, 3.6f));
        BlobShadow.Attach(root, 1.3f, 3.5f);
        RenderGroup.Ensure(root).LowDetailDistance = ModelKit.VehicleFarDistance;
    }

    /// <summary>
    /// Makes a named hub with three blades below it, so the rotor spins when the hub is turned
    /// about Y. The span is the disc's diameter.
    /// </summary>
    private static void Rotor3(Transform parent, string name, Vector3 at, float span)
    {
        GameObject hub = ModelKit.Node(parent, name, at);
        // Keyed by span, so both transport rotors share one mesh while the gunship's span of 12
        // gets another. Whatever else comes to shape the blades must join this key.
        ModelKit.Part(hub.Transform, name + "Blades", ModelKit.Cached($"Rotor {span}", b =>
        {
            b.AddCylinder(new Vector3(0f, -0.15f, 0f), 0.1f, 0.35f, Steel, 8);
            for (int i = 0; i < 3; i++)
            {
                // Blades stand 120 degrees apart: i = 1 gives a = 2.094 and dir = (0.866, 0,
                // -0.5).
                float a = i * MathF.PI * 2f / 3f;
                var dir = new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
                // The centre is a quarter span out and the length half a span, so for span 11 a
                // blade runs from the hub to 5.5. Turning by a about Y carries the box's long Z
                // side onto dir, so offset and rotation must use the same angle.
                b.AddBox(dir * (span * 0.25f) + new Vector3(0f, 0.03f, 0f), new Vector3(0.3f, 0.04f, span * 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, a), Rotor);
            }
            return b;
        }));
    }
}
