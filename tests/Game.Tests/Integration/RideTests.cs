/*
 * Plays the real gameplay scene with simulated keys to check that the player can enter, drive and
 * leave the city's vehicles. A test picks a vehicle, brings the player to its door zone by walking
 * or by direct placement, gets in with TapF and out with HoldFToGetOut. Seated and
 * InVehicleSequence on DriveVehicle tell how far that has come: the sequence covers the time in
 * the seat and the getting in and out, so both helpers wait on these flags. The tests then check
 * that controls, cameras and HUD panels change over and change back.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Integration;

/// <summary>The player of the real gameplay scene takes the city's vehicles and leaves them again.</summary>
public sealed class RideTests
{
    private static DriveVehicle Drive(GameplayWorld world) => world.Player.GetComponent<DriveVehicle>()!;

    private static VehicleCamera VehicleCamera(GameplayWorld world) => Drive(world).vehicleCamera!;

    private static GameObject Holder() => GameObject.Find("Vehicles")!;

    /// <summary>
    /// Matches the template name with its underscore, so a template whose name merely begins the
    /// same way is not taken. The distance is measured from where the player stands at the call,
    /// and First throws when the city has no such vehicle.
    /// </summary>
    private static GameObject Nearest(GameplayWorld world, string template) =>
        Holder().Transform.Children.Select(t => t.GameObject)
            .Where(v => v.Name.StartsWith(template + "_", StringComparison.Ordinal))
            .OrderBy(v => Vector3.Distance(v.Transform.Position, world.Player.Transform.Position))
            .First();

    /// <summary>Puts the player on the ground four metres out from a vehicle's door zone, facing it, and walks in with W.</summary>
    private static void WalkToHandle(GameplayWorld world, GameObject vehicle)
    {
        Transform zone = vehicle.Transform.FindDeep(DriveVehicle.HandleTriggerTag)!;
        BoxCollider box = zone.GetComponent<BoxCollider>()!;
        ThirdPersonCamera orbit = world.Player.GetComponent<ThirdPersonController>()!.CameraRig!;
        // The level direction from the vehicle's middle out through its door zone. Height is
        // dropped so that the player is set back along the ground.
        Vector3 towards = Vector3.Normalize((zone.Position - vehicle.Transform.Position) with { Y = 0f });
        // A zone straight above or below the vehicle's middle gives a zero vector, and normalizing
        // that yields NaN; the zone's own forward is used then.
        if (!float.IsFinite(towards.X)) towards = Vector3.Normalize(zone.Forward with { Y = 0f });
        // Vehicles are placed DropHeight above the road, so taking it off gives the height the
        // player stands at.
        Vector3 ground = vehicle.Transform.Position with { Y = vehicle.Transform.Position.Y - GameplayVehicles.DropHeight };
        Vector3 start = (zone.Position + towards * 3f) with { Y = ground.Y };
        // The body and the transform are both moved, so that neither carries the old position into
        // the next physics step.
        world.Player.GetComponent<Rigidbody>()!.MovePosition(start);
        world.Player.Transform.Position = start;
        // W walks where the camera looks, so the camera is turned towards the vehicle, against the
        // direction the player was set back in.
        orbit.AlignBehind(-towards);
        world.Host.Step(5);

        world.Host.KeyDown(Key.W);
        // The player's position is at the feet, so a point half a metre higher is tested; the feet
        // themselves may lie below the box.
        bool inZone = world.Host.RunUntil(() => box.Bounds.Contains(world.Player.Transform.Position + Vector3.UnitY * 0.5f), 5f);
        world.Host.KeyUp(Key.W);
        Assert.True(inZone, $"walked into {vehicle.Name}'s door zone (stopped at {world.Player.Transform.Position}, zone at {zone.Position})");
        Assert.False(Drive(world).InVehicleSequence, "walking in alone takes nothing");
    }

    /// <summary>
    /// A short press: F is down for two frames, then released while the wait for done goes on.
    /// Returns false when done does not come true in time, which leaves the message to the caller's
    /// assertion.
    /// </summary>
    private static bool TapF(GameplayWorld world, Func<bool> done)
    {
        world.Host.KeyDown(Key.F);
        world.Host.Step(2);
        world.Host.KeyUp(Key.F);
        bool ok = world.Host.RunUntil(done, 15f);
        world.Host.Step(2);
        return ok;
    }

    /// <summary>Holds F until the player is out and standing, as the seat waits for its settling before it lets go.</summary>
    private static bool HoldFToGetOut(GameplayWorld world)
    {
        // Leaving has two stages: Seated turns false first, and F is released there;
        // InVehicleSequence ends later, when the player stands. If the first wait fails, the
        // second is skipped and the result is false.
        DriveVehicle drive = Drive(world);
        world.Host.KeyDown(Key.F);
        bool left = world.Host.RunUntil(() => !drive.Seated, 15f);
        world.Host.KeyUp(Key.F);
        return left && world.Host.RunUntil(() => !drive.InVehicleSequence, 15f);
    }

    [Fact]
    public void The_player_walks_to_the_nearest_parked_car_drives_it_off_and_walks_again_with_the_kit()
    {
        using GameplayWorld world = GameplayWorld.Load();
        DriveVehicle drive = Drive(world);
        ThirdPersonController controller = world.Player.GetComponent<ThirdPersonController>()!;
        ThirdPersonCamera orbit = controller.CameraRig!;
        GameUI.Panels hud = GameObject.FindObjectOfType<GameUI>()!.panels;
        // Chosen before the player moves, as the nearest car depends on the player's place.
        GameObject car = Nearest(world, VehicleNames.ParkedSedan);
        world.Host.Step(5);
        Assert.False(hud.tachometer!.ActiveSelf, "no dashboard on foot");

        WalkToHandle(world, car);
        Assert.True(TapF(world, () => drive.Seated), "seated after F");
        Assert.Equal(VehicleStatus.Player, car.GetComponent<AIVehicle>()!.vehicleStatus);
        Assert.False(controller.Enabled, "the kit's controller is off in the car");
        Assert.False(orbit.Enabled, "the orbit camera is off");
        Assert.True(VehicleCamera(world).Enabled, "the vehicle camera is on");
        Assert.Equal(VehicleCameraKind.Car, VehicleCamera(world).Kind);
        Assert.True(hud.tachometer.ActiveSelf, "the dashboard shows while driving");
        GameObject cross = world.Hud.Transform.FindDeep("Crosshair")!.GameObject;
        Assert.False(cross.ActiveSelf, "no aiming cross over the road");
        // Played on the keyboard: no on-screen pads either way.
        Assert.Equal(0f, hud.vehicleControl!.Alpha);
        Assert.Equal(0f, hud.playerControl!.Alpha);

        // Kept for two checks: the distance driven, and the height of the road, which is this Y
        // less DropHeight.
        Vector3 start = car.Transform.Position;
        world.Host.KeyDown(Key.W);
        world.Host.RunFor(3f);
        world.Host.KeyUp(Key.W);
        world.Host.KeyDown(Key.S);
        // Brakes almost to a halt before getting out. S is let go at that point, as holding it
        // longer could send the car backwards.
        world.Host.RunUntil(() => car.GetComponent<CarController>()!.Speed < 1f, 10f);
        world.Host.KeyUp(Key.S);
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 5f, $"the car was driven off ({Vector3.Distance(start, car.Transform.Position)} m)");

        Assert.True(HoldFToGetOut(world), "out with F");
        world.Host.Step(10);
        Assert.NotEqual(VehicleStatus.Player, car.GetComponent<AIVehicle>()!.vehicleStatus);
        Assert.True(controller.Enabled, "the kit's controller is back on");
        Assert.False(controller.InputLocked);
        Assert.True(orbit.Enabled, "the orbit camera is back on");
        Assert.False(VehicleCamera(world).Enabled);
        // The player must not stay attached to the car, or it would be carried along when the car
        // moves.
        Assert.Null(world.Player.Transform.Parent);
        Assert.False(hud.tachometer.ActiveSelf, "the dashboard goes with the car");
        Assert.True(cross.ActiveSelf, "the aiming cross is back on foot");
        Assert.Equal(GunKind.Pistol, world.Player.GetComponent<ShooterManager>()!.CurrentKind);
        Assert.True(GameObject.FindObjectOfType<PlayerStatus>()!.weaponBox!.ActiveSelf, "the weapon card is back");
        Assert.Equal(0f, hud.playerControl.Alpha);
        Assert.True(MathF.Abs(world.Player.Transform.Position.Y - (start.Y - GameplayVehicles.DropHeight)) < 0.3f, $"standing on the road ({world.Player.Transform.Position.Y})");

        Vector3 before = world.Player.Transform.Position;
        // Turns the camera away from the car, so that W leads the player into the open and the car
        // cannot block the walk.
        orbit.AlignBehind(Vector3.Normalize((before - car.Transform.Position) with { Y = 0f }));
        world.Host.KeyDown(Key.W);
        world.Host.RunFor(1f);
        world.Host.KeyUp(Key.W);
        Assert.True(Vector3.Distance(before, world.Player.Transform.Position) > 1.5f, $"the player walks on ({Vector3.Distance(before, world.Player.Transform.Position)} m)");
    }

    [Fact]
    public void Every_parked_car_and_bike_of_the_city_seats_the_player_however_far_out_it_stands()
    {
        using GameplayWorld world = GameplayWorld.Load();
        DriveVehicle drive = Drive(world);
        List<GameObject> parked = Holder().Transform.Children.Select(t => t.GameObject)
            .Where(v => v.Name.StartsWith("Parked", StringComparison.Ordinal)).ToList();
        // Guards the premise of the test's name: at least one parked vehicle stands more than 150
        // m from the world's origin.
        Assert.Contains(parked, v => v.Transform.Position.Length() > 150f);
        foreach (GameObject vehicle in parked)
        {
            // The player is put right on the handle, since walking to each vehicle is not the
            // point here. Every round ends on foot, so the next one starts from the same state.
            Vector3 handle = vehicle.Transform.FindDeep(DriveVehicle.HandleTriggerTag)!.Position;
            world.Player.GetComponent<Rigidbody>()!.MovePosition(handle);
            world.Player.Transform.Position = handle;
            world.Host.Step(3);
            Assert.True(TapF(world, () => drive.Seated), $"seated in {vehicle.Name} at {vehicle.Transform.Position} (stuck in {drive.playerCarStatus}/{drive.playerBikeStatus})");
            Assert.True(HoldFToGetOut(world), $"out of {vehicle.Name}");
        }
    }

    [Theory]
    [InlineData(VehicleNames.ParkedSedan)]
    [InlineData(VehicleNames.ParkedBike)]
    public void F_held_on_after_getting_out_leaves_the_player_on_foot_until_pressed_again(string template)
    {
        using GameplayWorld world = GameplayWorld.Load();
        DriveVehicle drive = Drive(world);
        GameObject vehicle = Nearest(world, template);
        WalkToHandle(world, vehicle);
        Assert.True(TapF(world, () => drive.Seated), "seated");

        // F goes down once and stays down through the exit and two seconds more, so getting in
        // again would need no new press if the key's state alone counted.
        world.Host.KeyDown(Key.F);
        Assert.True(world.Host.RunUntil(() => !drive.InVehicleSequence, 15f), "out with F held");
        world.Host.RunFor(2f);
        Assert.False(drive.InVehicleSequence, "still on foot with F down");
        Assert.True(world.Player.GetComponent<ThirdPersonController>()!.Enabled);
        world.Host.KeyUp(Key.F);
        world.Host.Step(2);

        // A bike left alone may tip over, so the player is put back at its handle.
        Vector3 handle = vehicle.Transform.FindDeep(DriveVehicle.HandleTriggerTag)!.Position;
        world.Player.GetComponent<Rigidbody>()!.MovePosition(handle);
        world.Player.Transform.Position = handle;
        world.Host.Step(3);
        Assert.True(TapF(world, () => drive.Seated), "a fresh press gets in again");
    }

    [Theory]
    [InlineData(VehicleNames.PlayerTank, VehicleCameraKind.Tank)]
    [InlineData(VehicleNames.PlayerHelicopter, VehicleCameraKind.Heli)]
    public void The_armed_vehicles_at_their_spawns_are_entered_and_left_with_F(string template, VehicleCameraKind kind)
    {
        using GameplayWorld world = GameplayWorld.Load();
        DriveVehicle drive = Drive(world);
        ThirdPersonController controller = world.Player.GetComponent<ThirdPersonController>()!;
        GameUI ui = GameObject.FindObjectOfType<GameUI>()!;
        GameObject vehicle = Nearest(world, template);

        WalkToHandle(world, vehicle);
        Assert.True(TapF(world, () => drive.Seated), $"in the {template}");
        Assert.False(controller.Enabled);
        Assert.True(VehicleCamera(world).Enabled);
        Assert.Equal(kind, VehicleCamera(world).Kind);
        // The dashboard belongs to the tank but not to the helicopter, and the tank's cross hair
        // to the tank alone.
        Assert.Equal(kind != VehicleCameraKind.Heli, ui.panels.tachometer!.ActiveSelf);
        Assert.Equal(kind == VehicleCameraKind.Tank, ui.tankCrossHair!.ActiveSelf);
        if (kind == VehicleCameraKind.Tank)
        {
            // Seated, the player is inside: nothing of the figure shows above the turret's roof.
            world.Host.Step(30);
            float roof = vehicle.Transform.FindDeep(VehicleParts.Turret)!.Position.Y + VehicleModels.TankTurretHeight;
            foreach (MeshRenderer part in world.Player.GetComponentsInChildren<MeshRenderer>())
            {
                // Parts that are switched off are not drawn, so their bounds do not matter here.
                if (!part.IsActiveAndEnabled) continue;
                Assert.True(part.WorldBounds.Max.Y < roof, $"{part.GameObject.Name} reaches {part.WorldBounds.Max.Y:F2} m, over the turret's roof at {roof:F2} m");
            }
        }

        Assert.True(HoldFToGetOut(world), $"out of the {template}");
        world.Host.Step(10);
        Assert.True(controller.Enabled);
        Assert.False(VehicleCamera(world).Enabled);
        Assert.False(ui.panels.tachometer.ActiveSelf);
        Assert.False(ui.tankCrossHair.ActiveSelf);
    }

    [Theory]
    [InlineData(ControlMode.simple, 0f)]
    [InlineData(ControlMode.touch, 1f)]
    public void The_on_screen_pads_show_on_foot_only_when_playing_by_touch(ControlMode mode, float shown)
    {
        using GameplayWorld world = GameplayWorld.Load();
        // Changed after the scene has loaded, so the HUD has to follow the mode while running; the
        // three frames give it time to do so.
        GameControl.manager!.controlMode = mode;
        world.Host.Step(3);
        GameUI.Panels hud = GameObject.FindObjectOfType<GameUI>()!.panels;
        Assert.Equal(shown, hud.playerControl!.Alpha);
        // The vehicle and helicopter pads stay hidden in both modes, as the player is on foot.
        Assert.Equal(0f, hud.vehicleControl!.Alpha);
        Assert.Equal(0f, hud.heliController!.Alpha);
        Assert.False(hud.tachometer!.ActiveSelf);
    }
}
