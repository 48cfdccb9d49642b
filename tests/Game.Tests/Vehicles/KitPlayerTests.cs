/*
 * Checks that the on-foot player with its own controller, gun and orbit camera works with the
 * vehicle code. The first test walks up to a car, rides it and confirms that the controls, HUD and
 * camera are handed to the vehicle and back again. The second builds a small street without
 * VehicleScene, equips the player there through VehiclePlayer.Equip and shows that this alone is
 * enough to take a car. In both, the door zone is where the F key takes effect, so the player has
 * to be there first.
 */
using System.Numerics;
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.Levels;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Vehicles;

public sealed class KitPlayerTests
{
    [Fact]
    public void The_kit_player_walks_into_a_car_door_zone_gets_in_with_F_drives_and_gets_out_with_its_controls_and_camera_back()
    {
        using VehicleScene scene = VehicleScene.Load();
        GameObject player = scene.Lot.Player;
        ThirdPersonController controller = player.GetComponent<ThirdPersonController>()!;
        ShooterManager shooter = player.GetComponent<ShooterManager>()!;
        ThirdPersonCamera orbit = scene.Lot.PlayerCamera;
        GameUI.Panels hud = scene.Lot.Hud.panels;
        GameObject car = scene.Lot.Car;
        Transform zone = car.Transform.FindDeep("HandleTrigger")!;
        BoxCollider zoneBox = zone.GetComponent<BoxCollider>()!;

        // Four metres out from the door, the camera looking at it.
        Vector3 towards = Vector3.Normalize(zone.Forward with { Y = 0f });
        // The zone's forward points at the car, so stepping back along it puts the player outside
        // the door. With the camera aligned the same way, W walks straight in.
        scene.Player.Position = (zone.Position - towards * 4f) with { Y = 0f };
        orbit.AlignBehind(towards);
        scene.Host.Step(5);
        // The shooter controls are fully visible on foot; this is the state that must return after
        // the ride.
        Assert.Equal(1f, hud.shooterController!.Alpha);

        scene.Host.KeyDown(Key.W);
        // The point tested is half a metre above the player's position, so the check does not hang
        // on the zone's box reaching right down to the ground.
        bool inZone = scene.Host.RunUntil(() => zoneBox.Bounds.Contains(scene.Player.Position + Vector3.UnitY * 0.5f), 5f);
        scene.Host.KeyUp(Key.W);
        Assert.True(inZone, $"walked into the door zone (stopped at {scene.Player.Position}, zone at {zone.Position})");
        // Standing in the zone must not start the entry; only the key press below does.
        Assert.False(scene.Drive.InVehicleSequence, "walking in alone takes no car");

        Assert.True(scene.EnterWithKey(), "seated after F");
        Assert.False(controller.Enabled, "the kit's controller is off in the car");
        Assert.True(controller.InputLocked);
        Assert.False(orbit.Enabled, "the orbit camera is off while the vehicle camera drives");
        Assert.True(scene.Lot.VehicleCamera.Enabled);
        Assert.False(shooter.HasGunInHand, "the gun is holstered in the car");
        Assert.Equal(0f, hud.playerControl!.Alpha);

        Vector3 start = car.Transform.Position;
        scene.Host.KeyDown(Key.W);
        scene.Host.RunFor(3f);
        scene.Host.KeyUp(Key.W);
        scene.Host.KeyDown(Key.S);
        scene.Host.RunUntil(() => car.GetComponent<CarController>()!.Speed < 1f, 10f);
        scene.Host.KeyUp(Key.S);
        Assert.True(Vector3.Distance(start, car.Transform.Position) > 10f, "the car was driven off");
        Assert.Same(car.GetComponent<CarComponents>()!.sitPoint, scene.Player.Parent);

        Assert.True(scene.ExitWithKey(), "out with F");
        // A few frames pass so that the controller, the HUD and the camera can be handed back
        // before they are read.
        scene.Host.Step(10);
        Assert.True(controller.Enabled, "the kit's controller is back on");
        Assert.False(controller.InputLocked);
        Assert.True(orbit.Enabled, "the orbit camera is back on");
        Assert.False(scene.Lot.VehicleCamera.Enabled);
        Assert.Equal(GunKind.Pistol, shooter.CurrentKind);
        Assert.Equal(1f, hud.shooterController.Alpha);
        Assert.Null(scene.Player.Parent);
        Vector3 side = scene.Player.Position - car.Transform.Position;
        // The distance is measured flat, without height. Under 0.9 m the player would be inside
        // the car, and over 3 m no longer beside it.
        Assert.InRange(new Vector2(side.X, side.Z).Length(), 0.9f, 3f);
        Assert.True(MathF.Abs(scene.Player.Position.Y) < 0.1f, $"standing on the lot ({scene.Player.Position.Y})");

        // The controls answer again.
        Vector3 before = scene.Player.Position;
        // The view is turned away from the car, because W walks where the camera looks and the car
        // would otherwise block the way.
        orbit.AlignBehind(-towards);
        scene.Host.KeyDown(Key.W);
        scene.Host.RunFor(1f);
        scene.Host.KeyUp(Key.W);
        Assert.True(Vector3.Distance(before, scene.Player.Position) > 1.5f, "the player walks away from the car");
    }

    [Fact]
    public void A_kit_player_built_by_another_scene_takes_vehicles_once_equipped_and_equipping_again_adds_nothing()
    {
        // These are assigned inside the scene callback and are null until LoadScene has run it.
        DriveVehicle drive = null!;
        ThirdPersonController player = null!;
        ThirdPersonCamera orbit = null!;
        GameObject car = null!;
        using var host = new HeadlessHost(engine => engine.Scenes.Register("Street", 0, _ =>
        {
            // The templates are registered first because the sedan is loaded by name further down.
            VehicleTemplates.RegisterAll();
            var ground = new GameObject("Ground");
            // The box is 1 m high and centred at -0.5, so its top lies at exactly 0, the height
            // the player is put at.
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.AddComponent<BoxCollider>().Size = new Vector3(100f, 1f, 100f);
            // The manager has to exist before Equip, as the vehicle camera is later expected to be
            // known to it.
            new GameObject("GameControl").AddComponent<GameControl>();
            car = Resources.Load(VehicleNames.ParkedSedan)!.Spawn(new Vector3(0f, 0.05f, 0f), Quaternion.Identity);
            // The player starts at the door zone, so F can be pressed without walking there.
            player = CombatTestLevel.CreatePlayer(car.Transform.FindDeep("HandleTrigger")!.Position with { Y = 0f });
            orbit = CombatTestLevel.CreateCamera(player);
            drive = VehiclePlayer.Equip(player, orbit);
            // A second call must return the same DriveVehicle; the counts after loading show that
            // it left no duplicate component behind.
            Assert.Same(drive, VehiclePlayer.Equip(player, orbit));
        }))
        { FrameTime = 1f / 50f };
        host.LoadScene("Street");
        host.Step(3);
        Assert.Single(player.GameObject.GetComponents<DriveVehicle>());
        Assert.Single(player.GameObject.GetComponents<Rigidbody>());
        VehicleCamera vehicleCamera = Assert.Single(orbit.GameObject.GetComponents<VehicleCamera>());
        Assert.False(vehicleCamera.Enabled, "the vehicle camera waits for a ride");
        Assert.Same(vehicleCamera, GameControl.manager!.vehicleCamera);

        host.KeyDown(Key.F);
        host.Step(2);
        host.KeyUp(Key.F);
        // The key is held for just two frames, and the entry then plays out by itself, with up to
        // 15 simulated seconds to finish.
        Assert.True(host.RunUntil(() => drive.Seated, 15f), "seated");
        host.Step(2);
        Assert.False(player.Enabled);
        Assert.False(orbit.Enabled);
        Assert.True(vehicleCamera.Enabled);
        Assert.Same(car.Transform, vehicleCamera.Target);
    }
}
