/*
 * Spawns vehicles, characters and props from their registered templates and checks what game code
 * relies on: part names, pivots, ground contact, triangle counts and lights. The host registers
 * the templates as it starts, which has to happen before Spawn can load one by name. Most tests
 * then find a part by its name in the transform tree, turn it or change a state, and read the
 * world position or material that results. Distant drawing is tested by asking renderers for their
 * near and far meshes directly, so no camera is involved.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Content.Models;

public sealed class VehicleAndPropModelTests : IDisposable
{
    private readonly HeadlessHost host = new(_ => ModelTemplates.RegisterAll());

    public void Dispose() => host.Dispose();

    /// <summary>
    /// A name with no template behind it fails the test at this point, which is how the
    /// registration of each model gets checked.
    /// </summary>
    private static GameObject Spawn(string name, Vector3 at = default) => Resources.Load(name)!.Spawn(at, Quaternion.Identity);

    public static TheoryData<string> Cars => [ModelNames.Sedan, ModelNames.SportsCar, ModelNames.Pickup, ModelNames.Van, ModelNames.PoliceCar];

    /// <summary>
    /// Reflection picks up the public constants of ModelNames, so a newly added model name is
    /// tested without touching this list. The constants must be strings because of the cast.
    /// CharacterPrefix is left out and the full name of each playable character is added instead.
    /// </summary>
    public static TheoryData<string> AllModels => new(typeof(ModelNames).GetFields().Where(f => f.IsLiteral && f.Name != nameof(ModelNames.CharacterPrefix)).Select(f => (string)f.GetValue(null)!)
        .Concat(CharacterModels.Playable.Select(p => ModelNames.Character(p.Name))));

    [Theory]
    [MemberData(nameof(AllModels))]
    public void Every_model_is_registered_spawns_and_keeps_a_modest_triangle_count(string name)
    {
        GameObject model = Spawn(name);
        // A renderer without a mesh counts as zero triangles, so a model made only of empty
        // renderers falls below the lower limit.
        int triangles = model.GetComponentsInChildren<MeshRenderer>().Sum(r => r.Mesh?.TriangleCount ?? 0);
        Assert.InRange(triangles, 12, 9000);
    }

    public static TheoryData<string> MovingModels =>
    [
        ModelNames.Sedan, ModelNames.SportsCar, ModelNames.Pickup, ModelNames.Van, ModelNames.PoliceCar, ModelNames.Bike, ModelNames.Tank,
        ModelNames.Helicopter, ModelNames.Civilian, ModelNames.Gangster, ModelNames.Soldier, ModelNames.PoliceOfficer, ModelNames.StoreKeeper,
        ModelNames.Character(CharacterModels.Playable[0].Name),
    ];

    [Theory]
    [MemberData(nameof(MovingModels))]
    public void Seen_from_afar_a_character_or_vehicle_is_drawn_with_far_fewer_triangles_and_the_same_outline(string name)
    {
        GameObject model = Spawn(name);
        RenderGroup group = model.GetComponent<RenderGroup>()!;
        Assert.InRange(group.LowDetailDistance, 10f, 60f);
        int near = 0, far = 0;
        foreach (MeshRenderer r in group.Members)
        {
            // Both meshes are requested outright, whatever the distance to a viewer, and their
            // triangles are summed over the whole group. A single part may therefore save little
            // as long as the model as a whole does.
            Mesh full = r.MeshFor(far: false)!, plain = r.MeshFor(far: true)!;
            near += full.TriangleCount;
            far += plain.TriangleCount;
            // A part's far copy fills the same space, so nothing seems to jump when the copies swap.
            Assert.True(Vector3.Distance(full.Bounds.Min, plain.Bounds.Min) < 0.05f && Vector3.Distance(full.Bounds.Max, plain.Bounds.Max) < 0.05f, $"{r.GameObject.Name} changes size from afar");
        }
        // Characters are nearly all round limbs; vehicles keep their boxy bodies and lose their round wheels' edges.
        bool character = group.Transform.Find(HumanoidBones.Hips) is not null;
        // A model with 1000 triangles near may keep 450 from afar if it is a character and 800 if
        // it is a vehicle. The hips bone directly under the root is what marks a character.
        Assert.True(far <= near * (character ? 0.45f : 0.8f), $"{name}: {far} triangles from afar against {near} near");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_car_has_wheels_on_the_ground_a_seat_and_a_door_that_swings_on_its_hinge(string name)
    {
        GameObject car = Spawn(name, new Vector3(5, 0, 5));
        foreach (string wheel in new[] { VehicleParts.WheelFrontLeft, VehicleParts.WheelFrontRight, VehicleParts.WheelRearLeft, VehicleParts.WheelRearRight })
        {
            MeshBounds b = car.Transform.Find(wheel)!.GameObject.GetComponent<MeshRenderer>()!.WorldBounds;
            // The car was spawned at Y 0, so the lowest point of a wheel's world bounds is its
            // height above the ground: at most 1 cm sunk in or 2 cm clear.
            Assert.InRange(b.Min.Y, -0.01f, 0.02f);
        }
        Transform seat = car.Transform.Find(VehicleParts.SeatPoint)!;
        // The handle point is a child of the car, not of the door, so it stays in place when the
        // door swings. The door handle below is a child of the door and moves with it.
        Transform handlePoint = car.Transform.Find(VehicleParts.HandlePoint)!;
        Assert.True(seat.LocalPosition.X < 0f, "the driver sits on the left");
        Assert.True(handlePoint.LocalPosition.X < -0.9f && handlePoint.LocalPosition.Y == 0f, "the handle point is on the ground beside the left door");

        Transform door = car.Transform.Find(VehicleParts.DoorLeft)!;
        Transform handle = door.Find(VehicleParts.DoorHandle)!;
        Vector3 shut = handle.Position;
        // The door's own position is its hinge. Turning the door must leave the handle just as far
        // from it, while the handle itself moves sideways.
        float reach = Vector3.Distance(shut, door.Position);
        door.LocalRotation = Axes.FromEuler(0f, 70f, 0f);
        Vector3 open = handle.Position;
        Assert.Equal(reach, Vector3.Distance(open, door.Position), 3);
        // A yaw of 70 degrees carries a handle 0.8 m behind the hinge about 0.75 m to the left
        // (0.8 times the sine of 70). A pivot in the middle of the door would bring the handle
        // much less far.
        Assert.True(open.X < shut.X - 0.5f, "the left door swings out to the left");
    }

    [Fact]
    public void The_police_light_bar_alternates_red_and_blue()
    {
        GameObject car = Spawn(ModelNames.PoliceCar);
        MeshRenderer red = car.Transform.FindDeep("LightBarRed")!.GameObject.GetComponent<MeshRenderer>()!;
        MeshRenderer blue = car.Transform.FindDeep("LightBarBlue")!.GameObject.GetComponent<MeshRenderer>()!;
        var seen = new HashSet<(bool, bool)>();
        for (int i = 0; i < 30; i++)
        {
            host.Step(1, 1f / 30f);
            bool redLit = red.Material.Emission.R > 0.5f;
            bool blueLit = blue.Material.Emission.B > 0.5f;
            // Exactly one side is lit on each frame, so of the four possible pairs only two can
            // enter the set. Both of them must turn up within the 30 frames, one second in all.
            Assert.NotEqual(redLit, blueLit);
            seen.Add((redLit, blueLit));
        }
        Assert.Equal(2, seen.Count);
        car.Transform.Find(VehicleParts.LightBar)!.GameObject.GetComponent<FlashingLights>()!.On = false;
        // No frame is stepped after the switch, so turning the lights off has to darken the lamp
        // at once and not on the next update.
        Assert.Equal(Color.Black, red.Material.Emission);
    }

    [Fact]
    public void The_tank_turret_turns_and_its_cannon_pitches_carrying_the_fire_point()
    {
        GameObject tank = Spawn(ModelNames.Tank);
        Transform turret = tank.Transform.Find(VehicleParts.Turret)!;
        Transform cannon = turret.Find(VehicleParts.Cannon)!;
        Transform fire = cannon.Find(VehicleParts.FirePoint)!;
        Assert.True(fire.Position.Z > 4f, "the gun points forward");
        turret.LocalRotation = Axes.FromEuler(0f, 90f, 0f);
        // The fire point hangs under the cannon and the cannon under the turret, so its world
        // position follows both turns. A yaw of 90 degrees takes forward (+Z) to the right (+X).
        Assert.True(fire.Position.X > 4f, "turned right, the gun points right");
        float level = fire.Position.Y;
        cannon.LocalRotation = Axes.FromEuler(-15f, 0f, 0f);
        // A negative pitch lifts the gun. For a muzzle 4 m from the cannon's pivot, 15 degrees
        // give a rise of about 1.04 m, well over the limit.
        Assert.True(fire.Position.Y > level + 0.5f, "pitching up raises the muzzle");
    }

    [Fact]
    public void The_helicopter_and_bike_have_their_moving_parts()
    {
        GameObject heli = Spawn(ModelNames.Helicopter);
        Assert.NotNull(heli.Transform.Find(VehicleParts.MainRotor));
        Assert.NotNull(heli.Transform.Find(VehicleParts.TailRotor));
        Assert.NotNull(heli.Transform.Find(VehicleParts.SeatPoint));
        GameObject bike = Spawn(ModelNames.Bike);
        Transform bar = bike.Transform.Find(VehicleParts.Handlebar)!;
        // The front wheel is looked up under the handlebar so that it steers with it; the rear
        // wheel hangs from the bike itself.
        Transform front = bar.Find(VehicleParts.WheelFront)!;
        MeshBounds b = front.GameObject.GetComponent<MeshRenderer>()!.WorldBounds;
        Assert.InRange(b.Min.Y, -0.01f, 0.02f);
        Assert.NotNull(bike.Transform.Find(VehicleParts.WheelRear));
    }

    /// <summary>
    /// Red with amber is the one state that lights two lamps, and Off lights none, so all three
    /// lamps are compared in each case.
    /// </summary>
    [Theory]
    [InlineData(TrafficLightState.Red, true, false, false)]
    [InlineData(TrafficLightState.RedAmber, true, true, false)]
    [InlineData(TrafficLightState.Green, false, false, true)]
    [InlineData(TrafficLightState.Amber, false, true, false)]
    [InlineData(TrafficLightState.Off, false, false, false)]
    public void A_traffic_light_lights_the_lamps_of_its_state(TrafficLightState state, bool red, bool amber, bool green)
    {
        GameObject light = Spawn(ModelNames.TrafficLight);
        // The lamps are read without stepping a frame, so setting the state has to change their
        // materials immediately.
        light.GetComponent<TrafficLightDisplay>()!.State = state;
        Assert.Equal(red, Lit(light, "LampRed"));
        Assert.Equal(amber, Lit(light, "LampAmber"));
        Assert.Equal(green, Lit(light, "LampGreen"));
    }

    [Fact]
    public void The_gun_shop_counter_is_drawn_without_its_guns_from_across_the_street()
    {
        GameObject counter = Spawn(ModelNames.WeaponCounter);
        MeshRenderer body = counter.Transform.Find("Counter")!.GameObject.GetComponent<MeshRenderer>()!;
        // The counter belongs to no render group, so the distance at which it changes to the far
        // copy is the renderer's own.
        Assert.Null(body.Group);
        Assert.Equal(ModelKit.PropFarDistance, body.LowDetailDistance);
        Mesh near = body.MeshFor(far: false)!, far = body.MeshFor(far: true)!;
        Assert.True(far.TriangleCount * 3 < near.TriangleCount, $"{far.TriangleCount} triangles from afar against {near.TriangleCount}");
        // The furniture itself stays: the counter and the full-height back wall, inside the near copy's space.
        Assert.True(Vector3.Min(near.Bounds.Min, far.Bounds.Min) == near.Bounds.Min && Vector3.Max(near.Bounds.Max, far.Bounds.Max) == near.Bounds.Max);
        Assert.Equal(near.Bounds.Size.Y, far.Bounds.Size.Y, 3);
        // The millimetre of slack absorbs float rounding in the mesh's bounds.
        Assert.True(far.Bounds.Size.X >= 3.4f - 1e-3f, $"the far counter is {far.Bounds.Size.X} m wide");
    }

    [Fact]
    public void A_door_turns_on_its_hinge()
    {
        GameObject door = Spawn(ModelNames.Door);
        Transform hinge = door.Transform.Find(PropModels.Hinge)!;
        Transform handle = hinge.Find(VehicleParts.DoorHandle)!;
        Vector3 shut = handle.Position;
        hinge.LocalRotation = Axes.FromEuler(0f, -90f, 0f);
        // A yaw of -90 degrees takes +X to +Z, so a handle to the right of the hinge ends up in
        // front of it by its full reach.
        Assert.True(handle.Position.Z > shut.Z + 0.7f);
    }

    /// <summary>
    /// Adding red and green lets one threshold serve the red, amber and green lamps, while a black,
    /// unlit lamp gives 0.
    /// </summary>
    private static bool Lit(GameObject light, string lamp) =>
        light.Transform.Find(lamp)!.GameObject.GetComponent<MeshRenderer>()!.Material.Emission.R + light.Transform.Find(lamp)!.GameObject.GetComponent<MeshRenderer>()!.Material.Emission.G > 0.3f;
}
