/*
 * Builds vehicles as trees of named child objects under a root that the caller supplies. Cars
 * share BuildCar, which reads a CarSpec of outlines and measures; the bike, tank and helicopter
 * each have a builder with its numbers written in. Still parts are merged into cached meshes,
 * while parts that move hang under a node placed at their pivot, with their mesh modelled about
 * that point. Mesh keys must name whatever the mesh depends on, because a key already in the cache
 * returns the old mesh without running the callback. Each builder ends by attaching a ground
 * shadow and setting one far distance for the whole vehicle.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Content.Models;

/// <summary>
/// Cars, the police car, the bike, the tank and the helicopter, built from primitives. Each stands
/// on the ground at its root, faces +Z and has its moving parts as named children (see <see cref="VehicleParts"/>).
/// </summary>
public static class VehicleModels
{
    /// <summary>
    /// These colours are baked into cached meshes as vertex colours, so they need no place in the
    /// keys as long as they stay constant.
    /// </summary>
    private static readonly Color Tyre = new(0.08f, 0.08f, 0.09f);
    private static readonly Color Rim = new(0.72f, 0.73f, 0.75f);
    private static readonly Color Trim = new(0.13f, 0.13f, 0.14f);
    private static readonly Color Chrome = new(0.8f, 0.8f, 0.82f);

    /// <summary>
    /// Outline points are (forward, up). Body starts at the lower rear corner, runs forward along
    /// the underside, then back over the top, and BuildCar relies on that order: Body[0] gives the
    /// underside, Body[^1] the bed's deck and Body[^2] the base of the spoiler. Measures not set
    /// here keep the defaults of CarSpec.
    /// </summary>
    public static readonly CarSpec Sedan = new()
    {
        Name = "Sedan",
        Body = [new(-2.2f, 0.3f), new(2.2f, 0.3f), new(2.25f, 0.62f), new(2.1f, 0.8f), new(0.95f, 0.88f), new(-1.55f, 0.9f), new(-2.2f, 0.86f), new(-2.28f, 0.6f)],
        Cabin = [new(0.95f, 0.86f), new(0.3f, 1.36f), new(-1.0f, 1.38f), new(-1.6f, 0.88f)],
        RoofFront = 0.32f,
        RoofBack = -1.02f,
        RoofHeight = 1.38f,
    };

    /// <summary>
    /// Body[^2] is the rear deck at height 0.78, from which the spoiler is placed: its struts rise
    /// from 0.78 to 0.98, where the wing lies.
    /// </summary>
    public static readonly CarSpec SportsCar = new()
    {
        Name = "SportsCar",
        Length = 4.3f,
        Width = 1.9f,
        WheelRadius = 0.34f,
        Wheelbase = 2.5f,
        Body = [new(-2.1f, 0.22f), new(2.1f, 0.22f), new(2.2f, 0.42f), new(1.9f, 0.62f), new(0.6f, 0.76f), new(-1.3f, 0.8f), new(-2.12f, 0.78f), new(-2.2f, 0.5f)],
        Cabin = [new(0.6f, 0.74f), new(-0.05f, 1.12f), new(-0.85f, 1.13f), new(-1.45f, 0.79f)],
        RoofFront = -0.03f,
        RoofBack = -0.9f,
        RoofHeight = 1.13f,
        DoorHinge = 0.5f,
        DoorLength = 1.15f,
        DoorBottom = 0.28f,
        DoorTop = 0.76f,
        WindowTop = 1.08f,
        Spoiler = true,
        SeatHeight = 0.38f,
        HeadlightHeight = 0.52f,
    };

    /// <summary>
    /// The body's last two points both have height 1.1, which makes the flat deck under the bed.
    /// BedFront lies just behind the cabin, whose rearmost point is at -0.7, so the bed walls do
    /// not cut into the glass.
    /// </summary>
    public static readonly CarSpec Pickup = new()
    {
        Name = "Pickup",
        Length = 5.0f,
        Width = 1.95f,
        WheelRadius = 0.4f,
        Wheelbase = 3.0f,
        Body = [new(-2.5f, 0.42f), new(2.5f, 0.42f), new(2.55f, 0.8f), new(2.35f, 1.05f), new(0.95f, 1.1f), new(-2.5f, 1.1f)],
        Cabin = [new(0.95f, 1.08f), new(0.45f, 1.62f), new(-0.6f, 1.64f), new(-0.7f, 1.08f)],
        RoofFront = 0.47f,
        RoofBack = -0.72f,
        RoofHeight = 1.64f,
        DoorHinge = 0.85f,
        DoorLength = 1.1f,
        DoorBottom = 0.48f,
        DoorTop = 1.08f,
        WindowTop = 1.56f,
        BedFront = -0.75f,
        SeatHeight = 0.7f,
        HeadlightHeight = 0.88f,
    };

    /// <summary>
    /// Here the body outline itself climbs to the roof, and Cabin covers only the front seats.
    /// RoofBack equals the rear end of the outline, so the roof panel runs over the whole load
    /// space.
    /// </summary>
    public static readonly CarSpec Van = new()
    {
        Name = "Van",
        Length = 5.0f,
        Width = 2.0f,
        WheelRadius = 0.36f,
        Wheelbase = 3.1f,
        Body = [new(-2.5f, 0.35f), new(2.5f, 0.35f), new(2.55f, 0.75f), new(2.3f, 1.0f), new(1.7f, 1.1f), new(1.1f, 2.15f), new(-2.5f, 2.2f)],
        Cabin = [new(1.68f, 1.08f), new(1.12f, 2.0f), new(0.4f, 2.0f), new(0.4f, 1.08f)],
        RoofFront = 1.12f,
        RoofBack = -2.5f,
        RoofHeight = 2.2f,
        DoorHinge = 1.35f,
        DoorLength = 0.95f,
        DoorBottom = 0.42f,
        DoorTop = 1.08f,
        WindowTop = 1.85f,
        SeatHeight = 0.75f,
        HeadlightHeight = 0.82f,
    };

    /// <summary>Body colours of ordinary traffic.</summary>
    public static readonly Color[] Paints =
    [
        new(0.75f, 0.1f, 0.1f), new(0.1f, 0.25f, 0.6f), new(0.85f, 0.85f, 0.85f), new(0.12f, 0.12f, 0.13f), new(0.55f, 0.57f, 0.6f),
        new(0.15f, 0.4f, 0.2f), new(0.9f, 0.75f, 0.15f), new(0.45f, 0.25f, 0.12f), new(0.3f, 0.55f, 0.75f), new(0.6f, 0.2f, 0.45f),
    ];

    /// <summary>A car of <paramref name="shape"/> in <paramref name="paint"/>. A police car adds its livery and light bar.</summary>
    public static void BuildCar(GameObject root, CarSpec shape, Color paint, bool police = false)
    {
        // The root is taken as the ground point at the car's middle: x is measured from the centre
        // line, z from halfway along its length, and y from the road.
        Transform r = root.Transform;
        float hw = shape.Width * 0.5f;
        Color lower = police ? new Color(0.08f, 0.08f, 0.1f) : paint;
        Color upper = police ? new Color(0.95f, 0.95f, 0.95f) : paint;
        // An ordinary car repeats one colour in the key and a police car has two different ones,
        // so they never share a body. Of the shape only the name goes in, so two specs with the
        // same name would get the same meshes.
        string key = $"{shape.Name} {ModelKit.Key(lower)} {ModelKit.Key(upper)}";

        ModelKit.Part(r, "Body", ModelKit.Cached($"Car body {key}", b =>
        {
            b.AddProfile(shape.Body, hw, lower);
            if (police)
            {
                // The white upper half of the livery, a shade wider than the black body so it does not flicker.
                b.PushTransform(Matrix4x4.CreateTranslation(0f, 0f, 0f));
                // The band reaches from 0.24 below the door top up to the door top, and stands out
                // 5 mm on each side.
                b.AddBox(new Vector3(0f, shape.DoorTop - 0.12f, 0f), new Vector3(shape.Width + 0.01f, 0.24f, shape.Length - 0.5f), upper);
                b.PopTransform();
            }
            // The panel is centred between the roof's ends and overhangs each by 3 cm. For the
            // sedan the centre is (0.32 - 1.02) / 2 = -0.35 and the length 1.34 + 0.06 = 1.4.
            b.AddBox(new Vector3(0f, shape.RoofHeight + 0.03f, (shape.RoofFront + shape.RoofBack) * 0.5f), new Vector3(shape.Width * 0.92f, 0.06f, shape.RoofFront - shape.RoofBack + 0.06f), upper);
            float z0 = shape.Length * 0.5f;
            // The bumper's centre stays 4 cm above the underside, whatever the shape: 0.34 for the
            // sedan, 0.26 for the sports car, 0.46 for the pickup.
            b.AddBox(new Vector3(0f, 0.34f + (shape.Body[0].Y - 0.3f), z0 + 0.03f), new Vector3(shape.Width * 0.98f, 0.2f, 0.14f), Trim);
            b.AddBox(new Vector3(0f, 0.34f + (shape.Body[0].Y - 0.3f), -z0 - 0.03f), new Vector3(shape.Width * 0.98f, 0.2f, 0.14f), Trim);
            b.AddBox(new Vector3(0f, shape.HeadlightHeight - 0.04f, z0 + 0.01f), new Vector3(shape.Width * 0.45f, 0.14f, 0.04f), Trim);
            // Pillars between the windows.
            float bPillar = shape.DoorHinge - shape.DoorLength;
            // The pillar stands at the rear edge of the door and fills the height from door top to
            // roof. On the pickup that edge is 0.85 - 1.1 = -0.25.
            b.AddBox(new Vector3(hw * 0.92f, (shape.DoorTop + shape.RoofHeight) * 0.5f, bPillar), new Vector3(0.04f, shape.RoofHeight - shape.DoorTop, 0.1f), Trim);
            b.AddBox(new Vector3(-hw * 0.92f, (shape.DoorTop + shape.RoofHeight) * 0.5f, bPillar), new Vector3(0.04f, shape.RoofHeight - shape.DoorTop, 0.1f), Trim);
            // BedFront may be null, and then no bed is built.
            if (shape.BedFront is float bed)
            {
                // The bed's front is a position, not a length, and is negative behind the middle,
                // so adding it to half the car's length gives the distance to the tail. For the
                // pickup that is 2.5 - 0.75 = 1.75, with the bed's centre at (-0.75 - 2.5) / 2 =
                // -1.625.
                float bedLength = z0 + bed;
                float bedZ = (bed - z0) * 0.5f;
                b.AddBox(new Vector3(0f, shape.Body[^1].Y + 0.005f, bedZ), new Vector3(shape.Width - 0.2f, 0.02f, bedLength - 0.12f), Trim);
                b.AddBox(new Vector3(0f, shape.Body[^1].Y + 0.2f, -z0 + 0.05f), new Vector3(shape.Width, 0.4f, 0.1f), paint);
                b.AddBox(new Vector3(hw - 0.05f, shape.Body[^1].Y + 0.2f, bedZ), new Vector3(0.1f, 0.4f, bedLength), paint);
                b.AddBox(new Vector3(-hw + 0.05f, shape.Body[^1].Y + 0.2f, bedZ), new Vector3(0.1f, 0.4f, bedLength), paint);
            }
            if (shape.Spoiler)
            {
                // The wing lies 0.2 above the second last body point and its two struts fill that
                // gap, so the outline must keep the rear deck at that index.
                b.AddBox(new Vector3(0f, shape.Body[^2].Y + 0.2f, -z0 + 0.2f), new Vector3(shape.Width * 0.9f, 0.04f, 0.3f), Trim);
                b.AddBox(new Vector3(hw * 0.7f, shape.Body[^2].Y + 0.1f, -z0 + 0.22f), new Vector3(0.05f, 0.2f, 0.12f), Trim);
                b.AddBox(new Vector3(-hw * 0.7f, shape.Body[^2].Y + 0.1f, -z0 + 0.22f), new Vector3(0.05f, 0.2f, 0.12f), Trim);
            }
            b.AddBox(new Vector3(hw + 0.08f, shape.DoorTop + 0.05f, shape.DoorHinge - 0.1f), new Vector3(0.12f, 0.08f, 0.12f), Trim);
            b.AddBox(new Vector3(-hw - 0.08f, shape.DoorTop + 0.05f, shape.DoorHinge - 0.1f), new Vector3(0.12f, 0.08f, 0.12f), Trim);
            return b;
        }));
        // The glass takes its colour from the material, so the key needs only the shape and cars
        // of every paint share this mesh.
        ModelKit.Part(r, "Windows", ModelKit.Cached($"Car glass {shape.Name}", b => b.AddProfile(shape.Cabin, hw * 0.9f, Color.White)), ModelKit.Glass);
        ModelKit.Part(r, "Headlights", ModelKit.Cached($"Car headlights {shape.Name}", b =>
        {
            float z = shape.Length * 0.5f + 0.02f;
            b.AddBox(new Vector3(hw * 0.68f, shape.HeadlightHeight, z), new Vector3(0.34f, 0.12f, 0.04f), Color.White);
            return b.AddBox(new Vector3(-hw * 0.68f, shape.HeadlightHeight, z), new Vector3(0.34f, 0.12f, 0.04f), Color.White);
        }), ModelKit.Headlight);
        ModelKit.Part(r, "Taillights", ModelKit.Cached($"Car taillights {shape.Name}", b =>
        {
            float z = -shape.Length * 0.5f - 0.02f;
            // Taillights have no height of their own in the spec; they follow the headlights, 5 cm
            // higher.
            float y = shape.HeadlightHeight + 0.05f;
            b.AddBox(new Vector3(hw * 0.75f, y, z), new Vector3(0.3f, 0.12f, 0.04f), Color.White);
            return b.AddBox(new Vector3(-hw * 0.75f, y, z), new Vector3(0.3f, 0.12f, 0.04f), Color.White);
        }), ModelKit.Taillight);

        float axleFront = shape.Wheelbase * 0.5f, axleRear = -shape.Wheelbase * 0.5f;
        // The tyre is 0.26 wide, so this puts its outer face 1 cm inside the body's side. The rim
        // then comes out flush and the hub 1 cm beyond.
        float wheelX = hw - 0.14f;
        // One mesh serves all four wheels. Its key rounds radius and width to centimetres, so
        // sizes that round alike share a mesh. Each wheel is placed at a height equal to its
        // radius, which rests the tyre on the ground.
        Mesh wheel = WheelMesh(shape.WheelRadius, 0.26f);
        ModelKit.Part(r, VehicleParts.WheelFrontLeft, wheel, localPosition: new Vector3(-wheelX, shape.WheelRadius, axleFront));
        ModelKit.Part(r, VehicleParts.WheelFrontRight, wheel, localPosition: new Vector3(wheelX, shape.WheelRadius, axleFront));
        ModelKit.Part(r, VehicleParts.WheelRearLeft, wheel, localPosition: new Vector3(-wheelX, shape.WheelRadius, axleRear));
        ModelKit.Part(r, VehicleParts.WheelRearRight, wheel, localPosition: new Vector3(wheelX, shape.WheelRadius, axleRear));

        for (int side = -1; side <= 1; side += 2)
        {
            // The node stands at the door's front edge and the door is modelled backwards from it,
            // so turning the node about Y opens the door. Its height is 0, which lets the meshes
            // below use the car's own heights. It sits 5 mm outside the body to keep the panel
            // clear of the side.
            GameObject door = ModelKit.Node(r, side < 0 ? VehicleParts.DoorLeft : VehicleParts.DoorRight, new Vector3(side * (hw + 0.005f), 0f, shape.DoorHinge));
            // The side belongs in the key because the inner and outer offsets are mirrored: a left
            // panel used on the right would have its trim on the inside.
            Mesh doorMesh = ModelKit.Cached($"Car door {key} {side}", b =>
            {
                float zc = -shape.DoorLength * 0.5f;
                b.AddBox(new Vector3(side * 0.02f, (shape.DoorBottom + shape.DoorTop) * 0.5f, zc), new Vector3(0.04f, shape.DoorTop - shape.DoorBottom, shape.DoorLength - 0.03f), police ? upper : paint);
                // The panel's outer face is at 0.04 and this strip reaches 0.045, just enough to
                // show. The police stripe below uses the same offset.
                b.AddBox(new Vector3(side * 0.043f, shape.DoorTop - 0.16f, zc), new Vector3(0.004f, 0.03f, shape.DoorLength - 0.1f), Trim);
                if (police)
                {
                    b.AddBox(new Vector3(side * 0.043f, (shape.DoorBottom + shape.DoorTop) * 0.5f - 0.02f, zc), new Vector3(0.004f, 0.09f, shape.DoorLength * 0.7f), new Color(0.1f, 0.2f, 0.6f));
                }
                // The window frame's top rail, so an open door shows its frame.
                b.AddBox(new Vector3(side * -0.045f, shape.WindowTop, zc - 0.05f), new Vector3(0.03f, 0.03f, shape.DoorLength - 0.25f), Trim);
                return b;
            });
            ModelKit.Part(door.Transform, "DoorPanel", doorMesh);
            // Keyed without colour, like the other glass. The pane sits 4.5 cm inboard, in line
            // with the top rail, and is 2 cm shorter than the gap between door top and window top.
            ModelKit.Part(door.Transform, "DoorWindow", ModelKit.Cached($"Car door glass {shape.Name} {side}", b =>
                b.AddBox(new Vector3(side * -0.045f, (shape.DoorTop + shape.WindowTop) * 0.5f, -shape.DoorLength * 0.5f - 0.05f), new Vector3(0.015f, shape.WindowTop - shape.DoorTop - 0.02f, shape.DoorLength - 0.3f), Color.White)), ModelKit.Glass);
            // The handle is a child of the door, so it swings along with it, and sits 18 cm ahead
            // of the door's rear edge. The renderer is attached to the named node directly.
            GameObject handle = ModelKit.Node(door.Transform, VehicleParts.DoorHandle, new Vector3(side * 0.05f, shape.DoorTop - 0.08f, -shape.DoorLength + 0.18f));
            MeshRenderer.Attach(handle, ModelKit.Cached("Car door handle", b => b.AddBox(Vector3.Zero, new Vector3(0.03f, 0.035f, 0.14f), Chrome)));
        }

        // The seat is on the left, 65% of the door's length behind the hinge: for the sports car
        // 0.5 - 0.7475, or about -0.25.
        ModelKit.Node(r, VehicleParts.SeatPoint, new Vector3(-hw * 0.42f, shape.SeatHeight, shape.DoorHinge - shape.DoorLength * 0.65f));
        // A point on the ground, 0.55 out from the left side and within 3 cm of the door handle's
        // z, for someone reaching for it.
        ModelKit.Node(r, VehicleParts.HandlePoint, new Vector3(-hw - 0.55f, 0f, shape.DoorHinge - shape.DoorLength + 0.15f));

        if (police) AddLightBar(r, shape);
        // Half the width and half the length, each with a margin, so the shadow shows around the
        // body.
        BlobShadow.Attach(root, hw + 0.35f, shape.Length * 0.5f + 0.3f);
        // Part gave each part that has a far copy the distance for props, 25 m; inside a group the
        // group's distance, 30 m, applies instead, so the car changes over as one.
        RenderGroup.Ensure(root).LowDetailDistance = ModelKit.VehicleFarDistance;
    }

    /// <summary>
    /// Adds the police light bar with its two lamps and the component that flashes them.
    /// </summary>
    private static void AddLightBar(Transform r, CarSpec shape)
    {
        // The roof panel's top is at RoofHeight + 0.06, so the base, which starts at the node's
        // own height, rests right on it.
        GameObject bar = ModelKit.Node(r, VehicleParts.LightBar, new Vector3(0f, shape.RoofHeight + 0.06f, (shape.RoofFront + shape.RoofBack) * 0.5f + 0.1f));
        ModelKit.Part(bar.Transform, "LightBarBase", ModelKit.Cached("Light bar base", b => b.AddBox(new Vector3(0f, 0.03f, 0f), new Vector3(1.2f, 0.06f, 0.26f), Trim)));
        // Both lamps share one white mesh and get their colour from the material. Centred 0.11 up
        // and 0.1 tall, they stand on the base, which ends at 0.06.
        Mesh lens = ModelKit.Cached("Light bar lens", b => b.AddBox(Vector3.Zero, new Vector3(0.5f, 0.1f, 0.22f), Color.White));
        MeshRenderer red = ModelKit.Part(bar.Transform, "LightBarRed", lens, ModelKit.PoliceRed, new Vector3(-0.3f, 0.11f, 0f));
        MeshRenderer blue = ModelKit.Part(bar.Transform, "LightBarBlue", lens, ModelKit.PoliceBlue, new Vector3(0.3f, 0.11f, 0f));
        // The flasher is given the same renderers and materials that the two lamps were built
        // with; red is on the -X side.
        FlashingLights flasher = bar.AddComponent<FlashingLights>();
        flasher.Left = red;
        flasher.Right = blue;
        flasher.LeftOn = ModelKit.PoliceRed;
        flasher.RightOn = ModelKit.PoliceBlue;
    }

    /// <summary>Sides of a thin tube: from afar it is a mere line, and four sides do.</summary>
    private static int TubeSides(MeshBuilder b) => b.Detail < 1f ? 4 : 6;

    /// <summary>A tyre with its rim, turning about its X axis.</summary>
    public static Mesh WheelMesh(float radius, float width) => ModelKit.Cached($"Wheel {radius:0.00} {width:0.00}", b =>
    {
        // Cylinders stand along Y; the quarter turn about Z lays the axle along X, the axis about
        // which a wheel rolls.
        b.PushTransform(Matrix4x4.CreateRotationZ(MathF.PI / 2f));
        b.AddCylinder(Vector3.Zero, radius, width, Tyre, 14);
        // The rim is 2 cm wider than the tyre and the hub 4 cm wider, so each shows 1 cm beyond
        // the layer around it on both faces. At equal widths their faces would coincide and
        // flicker.
        b.AddCylinder(Vector3.Zero, radius * 0.62f, width + 0.02f, Rim, 10);
        // The hub is lost from afar; the far copy goes without it.
        if (b.Detail >= 1f) b.AddCylinder(Vector3.Zero, radius * 0.2f, width + 0.04f, Trim, 6);
        return b.PopTransform();
    });

    /// <summary>
    /// Builds a bike in two groups: the rear wheel and frame hang on the root, while fork,
    /// headlight and front wheel hang on the handlebar node, so steering means turning that one
    /// node.
    /// </summary>
    public static void BuildBike(GameObject root, Color paint)
    {
        Transform r = root.Transform;
        const float radius = 0.32f;
        Mesh wheel = WheelMesh(radius, 0.12f);
        ModelKit.Part(r, VehicleParts.WheelRear, wheel, localPosition: new Vector3(0f, radius, -0.72f));
        ModelKit.Part(r, "Frame", ModelKit.Cached($"Bike frame {ModelKit.Key(paint)}", b =>
        {
            b.AddBox(new Vector3(0f, 0.5f, -0.05f), new Vector3(0.26f, 0.26f, 0.42f), new Color(0.25f, 0.25f, 0.27f));
            b.AddBox(new Vector3(0f, 0.82f, 0.18f), new Vector3(0.28f, 0.2f, 0.45f), paint);
            b.AddBox(new Vector3(0f, 0.8f, -0.32f), new Vector3(0.26f, 0.09f, 0.5f), new Color(0.08f, 0.08f, 0.08f));
            b.AddBox(new Vector3(0f, 0.62f, -0.68f), new Vector3(0.2f, 0.08f, 0.45f), paint);
            int tube = TubeSides(b);
            // These two tubes start at the rear axle, so their first point must match the rear
            // wheel's position above.
            b.AddCylinderBetween(new Vector3(0.1f, radius, -0.72f), new Vector3(0.1f, 0.62f, -0.1f), 0.025f, Chrome, tube);
            b.AddCylinderBetween(new Vector3(-0.1f, radius, -0.72f), new Vector3(-0.1f, 0.62f, -0.1f), 0.025f, Chrome, tube);
            b.AddCylinderBetween(new Vector3(0.14f, 0.35f, -0.2f), new Vector3(0.16f, 0.45f, -0.85f), 0.04f, Chrome, 8);
            b.AddCylinderBetween(new Vector3(0f, 0.68f, 0.4f), new Vector3(0f, 0.5f, -0.1f), 0.04f, paint, tube);
            return b;
        }));
        // The tilt belongs to the node, so the fork can be modelled straight down its own -Y, and
        // turning the handlebar turns it about the raked line.
        GameObject bar = ModelKit.Node(r, VehicleParts.Handlebar, new Vector3(0f, 0.95f, 0.45f), Axes.FromEuler(-25f, 0f, 0f));
        ModelKit.Part(bar.Transform, "Fork", ModelKit.Cached($"Bike fork {ModelKit.Key(paint)}", b =>
        {
            int tube = TubeSides(b);
            b.AddCylinderBetween(new Vector3(0.08f, 0f, 0f), new Vector3(0.08f, -0.65f, 0f), 0.025f, Chrome, tube);
            b.AddCylinderBetween(new Vector3(-0.08f, 0f, 0f), new Vector3(-0.08f, -0.65f, 0f), 0.025f, Chrome, tube);
            b.AddCylinderBetween(new Vector3(-0.36f, 0.12f, -0.08f), new Vector3(0.36f, 0.12f, -0.08f), 0.018f, Trim, tube);
            b.AddBox(new Vector3(0f, 0.06f, 0.05f), new Vector3(0.22f, 0.16f, 0.1f), paint);
            return b;
        }));
        // The cylinder is tipped a quarter turn about X so that its round face looks forward.
        ModelKit.Part(bar.Transform, "Headlight", ModelKit.Cached("Bike headlight", b => b.AddCylinder(Vector3.Zero, 0.07f, 0.04f, Color.White, 10)),
            ModelKit.Headlight, new Vector3(0f, 0.02f, 0.11f), Axes.FromEuler(90f, 0f, 0f));
        // The front wheel hangs under the fork, so it turns with the handlebar.
        Vector3 frontAxleWorld = new(0f, radius, 0.76f);
        // The axle is given in the root's space but needed in the handlebar's, so the bar's
        // position is subtracted and its tilt undone. The offset (0, -0.63, 0.31) becomes about
        // (0, -0.70, 0.01), just below the fork tubes, which end at -0.65. Position and tilt are
        // repeated from the handlebar's node above and must be changed in both places.
        GameObject front = ModelKit.Node(bar.Transform, VehicleParts.WheelFront, Vector3.Transform(frontAxleWorld - new Vector3(0f, 0.95f, 0.45f), Quaternion.Inverse(Axes.FromEuler(-25f, 0f, 0f))));
        // A new child takes on the tilt of its parent; setting the overall rotation cancels it, so
        // the wheel starts level like the rear one. This counts on the root being unrotated while
        // the bike is built.
        front.Transform.Rotation = Quaternion.Identity;
        // The renderer goes on the named node itself and not through Part, so the far copy has to
        // be set by hand here. Its distance comes from the group below.
        MeshRenderer.Attach(front, wheel).LowDetailMesh = ModelKit.FarCopyOf(wheel);
        ModelKit.Node(r, VehicleParts.SeatPoint, new Vector3(0f, 0.86f, -0.3f));
        ModelKit.Node(r, VehicleParts.HandlePoint, new Vector3(-0.65f, 0f, 0.1f));
        BlobShadow.Attach(root, 0.4f, 1.1f);
        RenderGroup.Ensure(root).LowDetailDistance = ModelKit.VehicleFarDistance;
    }

    /// <summary>Height of the tank turret's roof over the turret's base.</summary>
    public const float TankTurretHeight = 0.62f;

    /// <summary>
    /// Builds the tank as a chain: the turret hangs on the root, the cannon on the turret and the
    /// firing point on the cannon. Turning the turret or raising the cannon thus carries along
    /// whatever hangs further down.
    /// </summary>
    public static void BuildTank(GameObject root)
    {
        Transform r = root.Transform;
        // Both colours are fixed, so the tank's mesh keys leave them out. If the paint ever became
        // a parameter, it would have to go into the keys.
        var olive = new Color(0.36f, 0.4f, 0.24f);
        var dark = ModelKit.Shade(olive, 0.7f);
        ModelKit.Part(r, "Hull", ModelKit.Cached("Tank hull", b =>
        {
            b.AddProfile([new(-3.2f, 0.55f), new(3.0f, 0.55f), new(3.45f, 0.95f), new(3.0f, 1.4f), new(-3.0f, 1.42f), new(-3.3f, 1.0f)], 1.25f, olive);
            b.AddBox(new Vector3(0f, 1.0f, 0f), new Vector3(3.4f, 0.1f, 6.6f), dark);
            for (int side = -1; side <= 1; side += 2)
            {
                b.AddBox(new Vector3(side * 1.62f, 0.52f, 0f), new Vector3(0.58f, 0.78f, 6.5f), new Color(0.14f, 0.14f, 0.13f));
                b.AddBox(new Vector3(side * 1.62f, 0.95f, 0.1f), new Vector3(0.64f, 0.06f, 6.7f), dark);
                for (int i = 0; i < 6; i++)
                {
                    // Six wheels per side, 1 m apart, from -2.5 to 2.5.
                    float z = -2.5f + i * 1.0f;
                    // With these matrices the left one applies first: the wheel is laid on its
                    // side, then moved into place. The other way round, the turn would swing the
                    // position too and send (1.93, 0.42) to (-0.42, 1.93).
                    b.PushTransform(Matrix4x4.CreateRotationZ(MathF.PI / 2f) * Matrix4x4.CreateTranslation(side * 1.93f, 0.42f, z));
                    b.AddCylinder(Vector3.Zero, 0.33f, 0.06f, new Color(0.25f, 0.27f, 0.2f), 10);
                    b.AddCylinder(Vector3.Zero, 0.1f, 0.08f, new Color(0.12f, 0.12f, 0.12f), 6);
                    b.PopTransform();
                }
            }
            b.AddBox(new Vector3(0.8f, 1.48f, -2.4f), new Vector3(0.8f, 0.16f, 0.9f), dark);
            b.AddBox(new Vector3(-0.8f, 1.48f, -2.4f), new Vector3(0.8f, 0.16f, 0.9f), dark);
            return b;
        }));
        // The hull's top slopes from 1.4 at the front to 1.42 at the rear; the turret stands at
        // the higher value, so it can turn without sinking in.
        GameObject turret = ModelKit.Node(r, VehicleParts.Turret, new Vector3(0f, 1.42f, -0.3f));
        ModelKit.Part(turret.Transform, "TurretShell", ModelKit.Cached("Tank turret", b =>
        {
            // The outline is in X and Z, seen from above, and is extruded up to the public
            // constant, so code that uses the constant agrees with the mesh.
            b.AddExtrusion([new(-1.05f, -1.3f), new(1.05f, -1.3f), new(1.25f, 0.2f), new(0.7f, 1.4f), new(-0.7f, 1.4f), new(-1.25f, 0.2f)], 0f, TankTurretHeight, olive, floor: true);
            // The hatch spans 0.62 to 0.78, resting on the turret's roof, and the aerial below
            // starts at 0.62 as well. Both heights are written out, so change them along with
            // TankTurretHeight.
            b.AddCylinder(new Vector3(0.45f, 0.7f, -0.4f), 0.32f, 0.16f, dark, 12);
            b.AddBox(new Vector3(0f, 0.35f, -1.45f), new Vector3(1.8f, 0.4f, 0.3f), dark);
            b.AddCylinderBetween(new Vector3(-0.6f, 0.62f, -0.7f), new Vector3(-0.6f, 1.6f, -0.7f), 0.015f, new Color(0.1f, 0.1f, 0.1f), 4);
            return b;
        }));
        // The pivot lies on the turret's front edge, at z 1.4 of the outline, so the barrel tilts
        // from where it leaves the shell.
        GameObject cannon = ModelKit.Node(turret.Transform, VehicleParts.Cannon, new Vector3(0f, 0.32f, 1.4f));
        ModelKit.Part(cannon.Transform, "Barrel", ModelKit.Cached("Tank cannon", b =>
        {
            b.AddBox(new Vector3(0f, 0f, 0.1f), new Vector3(0.6f, 0.4f, 0.4f), dark);
            b.AddCylinderBetween(new Vector3(0f, 0f, 0.2f), new Vector3(0f, 0f, 3.4f), 0.1f, olive, 10);
            b.AddCylinderBetween(new Vector3(0f, 0f, 1.6f), new Vector3(0f, 0f, 2.1f), 0.14f, dark, 10);
            b.AddCylinderBetween(new Vector3(0f, 0f, 3.3f), new Vector3(0f, 0f, 3.6f), 0.13f, dark, 10);
            return b;
        }));
        // The muzzle ends at 3.6; the point lies 5 cm beyond it, so a shot starts clear of the
        // barrel.
        ModelKit.Node(cannon.Transform, VehicleParts.FirePoint, new Vector3(0f, 0f, 3.65f));
        // Level with the hatch while the turret faces forward: turret z -0.3 plus hatch z -0.4
        // gives -0.7. It hangs on the root and so does not turn with the turret.
        ModelKit.Node(r, VehicleParts.SeatPoint, new Vector3(0.45f, 2.0f, -0.7f));
        ModelKit.Node(r, VehicleParts.HandlePoint, new Vector3(-2.4f, 0f, 0f));
        BlobShadow.Attach(root, 2.3f, 3.8f);
        RenderGroup.Ensure(root).LowDetailDistance = ModelKit.VehicleFarDistance;
    }

    /// <summary>
    /// Builds the helicopter with a still body and two rotor nodes, each placed at its hub so that
    /// turning the node spins the blades.
    /// </summary>
    public static void BuildHelicopter(GameObject root, Color paint)
    {
        Transform r = root.Transform;
        Color belly = ModelKit.Shade(paint, 0.75f);
        // The belly's colour is worked out from the paint, so the paint alone is enough for the
        // key.
        ModelKit.Part(r, "Fuselage", ModelKit.Cached($"Helicopter body {ModelKit.Key(paint)}", b =>
        {
            b.AddEllipsoid(new Vector3(0f, 1.55f, 0.1f), new Vector3(1.05f, 0.95f, 2.1f), paint, 16, 10);
            b.AddBox(new Vector3(0f, 1.0f, 0.1f), new Vector3(1.6f, 0.3f, 2.6f), belly);
            b.AddCylinderBetween(new Vector3(0f, 1.75f, -1.6f), new Vector3(0f, 2.05f, -6.4f), 0.2f, paint, 10);
            b.AddBox(new Vector3(0f, 2.55f, -6.35f), new Vector3(0.08f, 1.1f, 0.7f), paint);
            b.AddBox(new Vector3(0f, 2.0f, -5.6f), new Vector3(1.5f, 0.06f, 0.45f), paint);
            // This housing ends at 2.725, and the main rotor's shaft reaches down to 2.68, so the
            // two meet without a gap.
            b.AddBox(new Vector3(0f, 2.55f, 0f), new Vector3(0.7f, 0.35f, 1.4f), belly);
            // One skid per side: a long tube, a front end bent upwards and two struts leading in
            // to the belly.
            for (int side = -1; side <= 1; side += 2)
            {
                b.AddCylinderBetween(new Vector3(side * 0.95f, 0.08f, -1.3f), new Vector3(side * 0.95f, 0.08f, 1.5f), 0.05f, Trim, 6);
                b.AddCylinderBetween(new Vector3(side * 0.95f, 0.08f, 1.5f), new Vector3(side * 0.95f, 0.25f, 1.8f), 0.05f, Trim, 6);
                b.AddCylinderBetween(new Vector3(side * 0.95f, 0.08f, 0.8f), new Vector3(side * 0.55f, 0.9f, 0.8f), 0.04f, Trim, 6);
                b.AddCylinderBetween(new Vector3(side * 0.95f, 0.08f, -0.8f), new Vector3(side * 0.55f, 0.9f, -0.8f), 0.04f, Trim, 6);
            }
            return b;
        }));
        // The glass bubble reaches z 2.35 and the fuselage 2.2, so it comes out through the nose.
        // It has its own part for the glass material, and its key needs no paint.
        ModelKit.Part(r, "Cockpit", ModelKit.Cached("Helicopter cockpit", b => b.AddEllipsoid(new Vector3(0f, 1.7f, 1.15f), new Vector3(0.9f, 0.72f, 1.2f), Color.White, 14, 8)), ModelKit.Glass);
        GameObject main = ModelKit.Node(r, VehicleParts.MainRotor, new Vector3(0f, 2.95f, 0f));
        ModelKit.Part(main.Transform, "MainRotorBlades", ModelKit.Cached("Helicopter main rotor", b =>
        {
            b.AddCylinder(new Vector3(0f, -0.12f, 0f), 0.08f, 0.3f, Trim, 8);
            b.AddCylinder(Vector3.Zero, 0.2f, 0.1f, Trim, 10);
            // Two crossed bars of 10.5 m make four blades, each reaching 5.25 m from the hub. They
            // are centred on the node, so it must turn about Y.
            b.AddBox(new Vector3(0f, 0.03f, 0f), new Vector3(0.28f, 0.04f, 10.5f), new Color(0.18f, 0.18f, 0.19f));
            b.AddBox(new Vector3(0f, 0.03f, 0f), new Vector3(10.5f, 0.04f, 0.28f), new Color(0.18f, 0.18f, 0.19f));
            return b;
        }));
        GameObject tail = ModelKit.Node(r, VehicleParts.TailRotor, new Vector3(0.12f, 2.45f, -6.45f));
        ModelKit.Part(tail.Transform, "TailRotorBlades", ModelKit.Cached("Helicopter tail rotor", b =>
        {
            // Only the hub is turned to lie along X. The pop comes before the blades, which are
            // modelled upright in the Y and Z plane already and would be laid flat by the turn.
            b.PushTransform(Matrix4x4.CreateRotationZ(MathF.PI / 2f));
            b.AddCylinder(Vector3.Zero, 0.08f, 0.1f, Trim, 8);
            b.PopTransform();
            b.AddBox(new Vector3(0.05f, 0f, 0f), new Vector3(0.03f, 1.5f, 0.12f), new Color(0.18f, 0.18f, 0.19f));
            b.AddBox(new Vector3(0.05f, 0f, 0f), new Vector3(0.03f, 0.12f, 1.5f), new Color(0.18f, 0.18f, 0.19f));
            return b;
        }));
        ModelKit.Node(r, VehicleParts.SeatPoint, new Vector3(-0.35f, 1.2f, 0.9f));
        ModelKit.Node(r, VehicleParts.HandlePoint, new Vector3(-1.7f, 0f, 0.7f));
        // The shadow is sized to the body and not to the rotor, which reaches much further out.
        BlobShadow.Attach(root, 1.6f, 3.5f);
        RenderGroup.Ensure(root).LowDetailDistance = ModelKit.VehicleFarDistance;
    }
}
