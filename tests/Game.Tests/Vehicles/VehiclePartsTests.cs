/*
 * Checks the vehicle behaviours and their dashboard, input and settings classes without loading
 * the whole lot. Most tests hand Load a build callback that creates a few objects and assigns them
 * to the test's locals, then step the host and read the result. Pure calculations, such as the
 * gear label and the needle angle, are called directly with no scene. Some state is static, such
 * as GameControl.driving, TrafficCounts.Manager and Time.TimeScale, so a test that replaces a
 * static object also puts it back.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;
using HeliControlMode = ConcreteCrown.Game.Vehicles.OrinHeli.ControlMode;

namespace ConcreteCrown.Game.Tests.Vehicles;

/// <summary>The vehicle behaviours one at a time, in a small scene of their own.</summary>
public sealed class VehiclePartsTests
{
    /// <summary>
    /// The store callback runs before the scene loads, so components can read saved values as they
    /// start. Build runs during LoadScene, which is why callers declare their objects as null! and
    /// may use them once this returns. A frame is 0.02 s, so 50 steps make one second, and one step
    /// has already run on return.
    /// </summary>
    private static HeadlessHost Load(Action build, Action<KeyValueStore>? store = null)
    {
        var host = new HeadlessHost(engine => engine.Scenes.Register("Parts", 0, _ => build())) { FrameTime = 0.02f };
        store?.Invoke(host.Store);
        host.LoadScene("Parts");
        host.Step();
        return host;
    }

    /// <summary>
    /// Columns are automatic, neutral, gear, speed, then the expected letter and colour. With an
    /// automatic box the speed matters: gear 3 reads "3" at 40 but "N" at 1, and gear 0 reads "R"
    /// at 12 but "N" at 0.5. With a manual box the neutral flag wins over the gear, and without it
    /// gear 2 shows even at a standstill.
    /// </summary>
    public static TheoryData<bool, bool, int, float, string, string> GearLabels => new()
    {
        { true, false, 3, 40f, "3", "green" },
        { true, false, 3, 1f, "N", "white" },
        { true, false, 0, 0.5f, "N", "white" },
        { true, false, 0, 12f, "R", "red" },
        { false, true, 2, 30f, "N", "white" },
        { false, false, 2, 0f, "2", "green" },
        { false, false, 0, 5f, "R", "red" },
    };

    [Theory]
    [MemberData(nameof(GearLabels))]
    public void The_dashboard_gear_letter_follows_the_gearbox(bool automatic, bool neutral, int gear, float speed, string text, string colour)
    {
        (string shown, Color tint) = GameUI.GearLabel(automatic, neutral, gear, speed);
        Assert.Equal(text, shown);
        // Anything other than green or red falls to the neutral colour, so a misspelt name in the
        // table would be compared as white.
        Color expected = colour switch { "green" => GameUI.GearForward, "red" => GameUI.GearReverse, _ => GameUI.GearNeutral };
        Assert.Equal(expected, tint);
    }

    /// <summary>
    /// The first two rows give 175 degrees over 3500 revs, or 0.05 a rev. So 5300 lands exactly on
    /// 90, and 6000 would reach 125 but is held at 90.
    /// </summary>
    [Theory]
    [InlineData(0f, -175f)]
    [InlineData(3500f, 0f)]
    [InlineData(5300f, 90f)]
    [InlineData(6000f, 90f)]
    public void The_tachometer_needle_angle_is_clamped(float revs, float angle) => Assert.Equal(angle, GameUI.NeedleAngle(revs), 3);

    [Fact]
    public void The_layouts_follow_driving_flying_and_the_gun_in_hand_and_the_big_map_hides_them()
    {
        GameUI ui = null!;
        VehicleCamera cam = null!;
        Transform tank = null!;
        var gun = new FakeShooter();
        using HeadlessHost host = Load(() =>
        {
            cam = new GameObject("Camera").AddComponent<VehicleCamera>();
            // A disabled camera stands for a player on foot; enabling it further down is what
            // switches the layout to a vehicle.
            cam.Enabled = false;
            var tankObject = new GameObject("Tank");
            tankObject.AddComponent<BoxCollider>();
            // There is no ground in this scene, so a body that obeyed gravity would fall away.
            tankObject.AddComponent<Rigidbody>().IsKinematic = true;
            tankObject.AddComponent<CarController>();
            tank = tankObject.Transform;
            new GameObject("Turret", tank);
            ui = GameUIBuilder.Build();
            ui.vehicleCamera = cam;
            ui.shooterManager = gun;
        });
        GameUI.Panels p = ui.panels;
        host.Step();
        Assert.Equal(1f, p.playerControl!.Alpha);
        Assert.Equal(1f, p.normalController!.Alpha);
        Assert.Equal(0f, p.shooterController!.Alpha);
        Assert.False(p.shooterController.BlocksRaycasts);
        gun.HasGunInHand = true;
        host.Step();
        Assert.Equal(1f, p.shooterController.Alpha);
        Assert.Equal(0f, p.normalController.Alpha);

        // The camera is given the turret, which has no CarController of its own. The dashboard has
        // to find the one on the tank above it.
        cam.Follow(tank.Find("Turret"), VehicleCameraKind.Tank, null, 8f, 2f, 10f);
        cam.Enabled = true;
        host.Step();
        Assert.Equal(1f, p.vehicleControl!.Alpha);
        Assert.Equal(0f, p.playerControl.Alpha);
        Assert.True(p.tachometer!.ActiveSelf);
        Assert.Same(tank.GetComponent<CarController>(), ui.AIVehicleComponent);
        Assert.Equal("N", ui.vehicleUI.gearText!.Text);
        // The needle's angle at zero revs.
        Assert.Equal(-175f, ui.thisAngle);

        // Changing the camera's kind is enough: the next step picks the layout again from it.
        cam.Kind = VehicleCameraKind.Heli;
        host.Step();
        Assert.Equal(1f, p.heliController!.Alpha);
        Assert.Equal(0f, p.vehicleControl.Alpha);

        cam.Kind = VehicleCameraKind.Car;
        host.Step();
        ui.ShowBigMap(true);
        Assert.True(p.bigMap!.ActiveSelf);
        Assert.False(p.miniMap!.ActiveSelf);
        Assert.False(p.tachometer.ActiveSelf);
        // The layout is worked out while the host steps, so several frames run to show that this
        // does not bring the vehicle panel back under the open map.
        host.Step(3);
        Assert.Equal(0f, p.vehicleControl.Alpha);
        ui.ShowBigMap(false);
        Assert.False(p.bigMap.ActiveSelf);
        // Closing the map shows the on-foot panel at once, although the camera still follows a
        // car. The step after it reads the camera again and hides the panel.
        Assert.Equal(1f, p.playerControl.Alpha);
        host.Step();
        Assert.Equal(0f, p.playerControl.Alpha);

        ui.ActivateUI("HeliController");
        Assert.Equal(0f, p.vehicleControl.Alpha);
        cam.Enabled = false;
        host.Step();
        Assert.False(p.tachometer.ActiveSelf, "leaving the vehicle takes the tachometer away");
    }

    [Fact]
    public void Get_in_and_get_out_presses_are_locked_out_for_three_seconds_and_the_camera_switch_cycles()
    {
        GameControl hub = null!;
        VehicleCamera cam = null!;
        using HeadlessHost host = Load(() =>
        {
            cam = new GameObject("Camera").AddComponent<VehicleCamera>();
            hub = new GameObject("GameControl").AddComponent<GameControl>();
            hub.vehicleCamera = cam;
            var target = new GameObject("Car");
            // Two extra view points, A and B, join the default view, which makes three to cycle
            // through.
            cam.Follow(target.Transform, VehicleCameraKind.Car, [new GameObject("A", target.Transform).Transform, new GameObject("B", target.Transform).Transform], 5f, 1f, 20f);
        });
        Assert.Same(hub, GameControl.manager);
        hub.GetInVehicle();
        Assert.True(GameControl.driving);
        Assert.Equal(GameControl.PressLockout, hub.drivingTimer);
        // At 2.9 s the press is still refused. The further 0.2 s passes the three-second mark, and
        // the timer must stop at exactly 0 instead of running below it.
        host.RunFor(2.9f);
        hub.GetOutVehicle();
        Assert.True(GameControl.driving);
        host.RunFor(0.2f);
        Assert.Equal(0f, hub.drivingTimer);
        hub.GetOutVehicle();
        Assert.False(GameControl.driving);

        var seen = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            hub.CameraSwitch();
            seen.Add(cam.ViewIndex);
        }
        // The index starts at 0 and wraps after 2, so four switches give 1, 2, 0 and 1.
        Assert.Equal([1, 2, 0, 1], seen);

        // NaN spreads through any sum it enters, so it has to be turned into 0 before it is
        // stored.
        hub.VehicleAccelForward(float.NaN);
        Assert.Equal(0f, GameControl.accelFwd);
        hub.VehicleSteer(-0.5f);
        Assert.Equal(-0.5f, VehicleInput.Hub!.Steer);
    }

    [Fact]
    public void A_used_vehicle_is_removed_once_and_a_fire_brigade_never_fires()
    {
        CarComponents bundle = null!;
        // Starting at 5 makes a repeated removal visible: ten calls must leave 4, not count down
        // on each call.
        var traffic = new FakeTraffic { currentVehicles = 5 };
        using HeadlessHost host = Load(() =>
        {
            bundle = new GameObject("Car").AddComponent<CarComponents>();
            bundle.DestroyedAfterUSe = true;
            bundle.Missile = new Template("TestMissile", root => root.AddComponent<Rigidbody>().UseGravity = false);
            bundle.MissileFirePoint = new GameObject("FirePoint", bundle.Transform).Transform;
        });
        // The counter is a static, so the finally block clears it; otherwise later tests would
        // count against this fake.
        TrafficCounts.Manager = traffic;
        try
        {
            for (int i = 0; i < 10; i++)
            {
                bundle.DestroyCarAfterUse();
                host.Step();
            }
            Assert.Equal(4, traffic.currentVehicles);
            Assert.True(bundle.isDestroyed);

            // The weapon flag is on and a missile and fire point are set, so the vehicle type is
            // the one thing left to stop the shot. Changing just the type to Heli then launches
            // one.
            bundle.isWeaponaryVehicle = true;
            bundle.myVehicle = CarComponents.vehicleType.FireBrigade;
            bundle.Fire();
            Assert.Equal(0, bundle.MissilesLaunched);
            bundle.myVehicle = CarComponents.vehicleType.Heli;
            bundle.Fire();
            Assert.Equal(1, bundle.MissilesLaunched);
            // The ten steps above took 0.2 s, so the car is still there when Fire is tested. Six
            // more seconds pass the removal delay.
            host.RunFor(6f);
            Assert.True(bundle.GameObject.IsDestroyed, "removed 5 s after use");
        }
        finally
        {
            TrafficCounts.Manager = null;
        }
    }

    [Fact]
    public void A_driver_is_put_out_at_the_door_and_removed_ten_seconds_later_and_a_bike_rider_cries_out_once()
    {
        CarComponents car = null!;
        BikeComponents bike = null!;
        using HeadlessHost host = Load(() =>
        {
            car = new GameObject("Car").AddComponent<CarComponents>();
            car.handleTrigger = new GameObject("Handle", car.Transform).Transform;
            // The handle is 1.5 m to the side of the seat, so the driver's position tells whether
            // he was put out at the door or left where he sat.
            car.handleTrigger.LocalPosition = new Vector3(-1.5f, 0f, 0f);
            car.sitPoint = new GameObject("Seat", car.Transform).Transform;
            car.driver = new GameObject("Driver", car.Transform).Transform;
            car.dialogue.Add(new AudioClip("line", new float[22050], 22050));
            car.deathSoundClips.Add(new AudioClip("cry", new float[11025], 22050));
            bike = new GameObject("Bike").AddComponent<BikeComponents>();
            bike.sitPoint = new GameObject("Seat", bike.Transform).Transform;
            bike.driver = new GameObject("Rider", bike.Transform).Transform;
        });
        // Kept in a local because the vehicle may drop its own reference once the driver is out,
        // as the bike is seen to do below.
        Transform driver = car.driver!;
        car.getOff_Die();
        Assert.False(car.driving);
        Assert.Null(driver.Parent);
        Assert.Equal(car.handleTrigger!.Position, driver.Position);
        // At 9 s he must still exist; the next 1.5 s brings the total to 10.5 and past the
        // ten-second removal.
        host.RunFor(9f);
        Assert.False(driver.GameObject.IsDestroyed);
        host.RunFor(1.5f);
        Assert.True(driver.GameObject.IsDestroyed);

        Transform rider = bike.driver!;
        // The second call comes before any step has run, so it meets a rider who is already on his
        // way out and must not upset the first call's result.
        bike.getOff_Die();
        bike.getOff_Die();
        Assert.False(bike.driving);
        host.Step(2);
        Assert.Null(bike.driver);
        Assert.Null(rider.Parent);
        host.RunFor(10.5f);
        Assert.True(rider.GameObject.IsDestroyed);
    }

    /// <summary>
    /// The knob moves in whole units up to 100 from its rest, and the axis is that offset divided
    /// by 100. A drag of 250 stops at 100 and gives 1. The fraction is dropped towards zero: 0.9
    /// gives 0, and -40.7 gives -40 and an axis of -0.4.
    /// </summary>
    [Theory]
    [InlineData(250f, 0f, 100f, 1f)]
    [InlineData(0.9f, 0f, 0f, 0f)]
    [InlineData(-40.7f, 0f, -40f, -0.4f)]
    public void Dragging_the_helicopter_stick_moves_the_knob_within_its_range_and_publishes_the_axis(float dragX, float dragY, float knobX, float axis)
    {
        HeliInputJoystick stick = null!;
        using HeadlessHost host = Load(() =>
        {
            RectTransform canvas = RectTransform.Of(UiKit.Canvas("Hud").GameObject);
            RectTransform knob = RectTransform.Create("Knob", canvas).Place(new Vector2(0f, 0f), new Vector2(200f, 200f), new Vector2(80f, 80f));
            stick = knob.GameObject.AddComponent<HeliInputJoystick>();
        });
        // DragTo takes a point, not an offset, so the knob's resting place of 200 is added to both
        // coordinates.
        stick.DragTo(new Vector2(200f + dragX, 200f + dragY));
        Assert.Equal(200f + knobX, stick.Knob.AnchoredPosition.X, 3);
        Assert.Equal(axis, Input.Virtual.GetAxis("Move Horizontal"), 3);
        Assert.True(stick.getHelliInput());
        stick.Release();
        // The axis has to return to zero along with the knob, or the helicopter would go on moving
        // with no finger on the stick.
        Assert.Equal(0f, Input.Virtual.GetAxis("Move Horizontal"));
        Assert.Equal(new Vector2(200f, 200f), stick.Knob.AnchoredPosition);
        Assert.False(stick.getHelliInput());
    }

    /// <summary>
    /// With nothing stored the scheme is buttons. Tilt needs neither the buttons nor the stick, so
    /// both are hidden.
    /// </summary>
    [Theory]
    [InlineData(null, HeliControlMode.buttons, true, false)]
    [InlineData("buttons", HeliControlMode.buttons, true, false)]
    [InlineData("joystick", HeliControlMode.joystick, false, true)]
    [InlineData("tilt", HeliControlMode.tilt, false, false)]
    public void The_follow_rig_lays_out_the_controls_of_the_stored_scheme(string? stored, HeliControlMode mode, bool buttons, bool stick)
    {
        FollowTargetCamera rig = null!;
        HelicopterController heli = null!;
        using HeadlessHost host = Load(() =>
        {
            heli = new GameObject("Heli").AddComponent<HelicopterController>();
            rig = new GameObject("Rig").AddComponent<FollowTargetCamera>();
            rig.forward = new GameObject("F");
            rig.backward = new GameObject("B");
            rig.leftBtn = new GameObject("L");
            rig.rightBtn = new GameObject("R");
            rig.joystick = new GameObject("Stick");
        }, store => { if (stored is not null) store.SetString("VehicleControl", stored); });
        Assert.Equal(mode, heli.controlMode);
        Assert.Equal(buttons, rig.forward!.ActiveSelf);
        Assert.Equal(buttons, rig.rightBtn!.ActiveSelf);
        Assert.Equal(stick, rig.joystick!.ActiveSelf);
    }

    /// <summary>
    /// FollowTargetCamera.instance answers for whichever engine is current, so each lookup here
    /// follows a MakeCurrent. Without that, the rig of one engine could be handed to the other.
    /// </summary>
    [Fact]
    public void Two_engines_side_by_side_each_keep_their_own_helicopter_rig_and_its_buttons_reach_only_their_helicopter()
    {
        (FollowTargetCamera Rig, HelicopterController Heli) Build()
        {
            var heli = new GameObject("Heli").AddComponent<HelicopterController>();
            var rig = new GameObject("Rig").AddComponent<FollowTargetCamera>();
            return (rig, heli);
        }
        (FollowTargetCamera Rig, HelicopterController Heli) a = (null!, null!), b = (null!, null!);
        using HeadlessHost first = Load(() => a = Build());
        using HeadlessHost second = Load(() => b = Build());

        first.Engine.MakeCurrent();
        Assert.Same(a.Rig, FollowTargetCamera.instance);
        // Pressed while the first engine is current. Both helicopters are read after the switch,
        // to show that the press stayed with the rig it was made on.
        FollowTargetCamera.instance!.Forward_move_pointerdown();
        second.Engine.MakeCurrent();
        Assert.Same(b.Rig, FollowTargetCamera.instance);
        Assert.True(a.Heli.Forward_move);
        Assert.False(b.Heli.Forward_move);

        // The second engine's instance must turn null once its rig is gone, while the first engine
        // still finds its own.
        GameObject.Destroy(b.Rig.GameObject);
        second.Step();
        Assert.Null(FollowTargetCamera.instance);
        first.Engine.MakeCurrent();
        Assert.Same(a.Rig, FollowTargetCamera.instance);
    }

    /// <summary>
    /// A name that is not one of the three schemes is stored as joystick, so the setting never
    /// holds an unknown word.
    /// </summary>
    [Theory]
    [InlineData("tilt", "tilt")]
    [InlineData("buttons", "buttons")]
    [InlineData("joystick", "joystick")]
    [InlineData("anything", "joystick")]
    public void The_chooser_stores_the_scheme_and_resumes_the_clock(string chosen, string stored)
    {
        VehicleSettings settings = null!;
        using HeadlessHost host = Load(() =>
        {
            settings = new GameObject("Settings").AddComponent<VehicleSettings>();
            settings.Switchcontrol = new GameObject("Panel");
        });
        // Opening the panel stops the clock by setting the time scale to 0. The selection must set
        // it back to 1, or the game would stay frozen behind a closed panel.
        settings.Switch_Control();
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(settings.Switchcontrol!.ActiveSelf);
        settings.ControlSelection(chosen);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(stored, Constants.GetVehicleControl());
        Assert.False(settings.Switchcontrol.ActiveSelf);
    }

    [Fact]
    public void The_rotor_speed_stays_between_idle_and_full()
    {
        HeliRotorController rotor = null!;
        using HeadlessHost host = Load(() => rotor = new GameObject("Rotor").AddComponent<HeliRotorController>());
        // Values outside the range are pulled to the nearest end: 0 becomes 50 and 9000 becomes
        // 360.
        rotor.RotarSpeed = 0f;
        Assert.Equal(50f, rotor.RotarSpeed);
        rotor.RotarSpeed = 9000f;
        Assert.Equal(360f, rotor.RotarSpeed);
        // Load has already run one step, so the turn is measured as a difference from here. Ten
        // steps of 0.02 s at 360 degrees a second add 72.
        float before = rotor.Angle;
        host.Step(10);
        Assert.Equal(360f * 0.2f, rotor.Angle - before, 2);
    }

    [Fact]
    public void The_look_pad_clamps_its_pitch_and_its_kick_fades()
    {
        CustomTouchPad pad = null!;
        using HeadlessHost host = Load(() =>
        {
            pad = new GameObject("Pad").AddComponent<CustomTouchPad>();
            pad.tempTarget = new GameObject("Turned").Transform;
        }, store => store.SetFloat("MouseSensitivity", 400f));
        // A stored 400 would spin the view; it is read as the top of the one sensitivity range.
        Assert.Equal(GameSettings.MouseSensitivity.Max, pad.xSensitivity);
        pad.TouchStart(true);
        host.KeyDown(Key.I);
        // 200 steps hold the key for 4 s, so the pitch is pressed against its limit and not just
        // on its way there.
        host.Step(200);
        host.KeyUp(Key.I);
        // Up to three frames' worth of input may lie past 60 at this moment; one step after the
        // key is let go the limit must hold exactly.
        Assert.True(pad.yRotation <= 60f + pad.xSensitivity * 0.02f * 3f);
        host.Step();
        Assert.True(pad.yRotation <= 60f, "the pitch stops at its limit");
        pad.Stun(10f);
        // 45 steps are 0.9 s, in which a kick of 10 has to fall below 1.
        host.Step(45);
        Assert.True(pad.stunY < 1f, $"the kick fades ({pad.stunY})");
        // With the touch ended the pad must ignore the look keys, so ten steps of L leave the
        // target's rotation as it was.
        pad.TouchStart(false);
        Quaternion held = pad.tempTarget!.LocalRotation;
        host.KeyDown(Key.L);
        host.Step(10);
        Assert.Equal(held, pad.tempTarget.LocalRotation);
        // A whole turn is taken out before the limits apply: -660 + 360 = -300, which lies in
        // range, where a plain clamp would give -360. 200 is within one turn already and is cut to
        // 60.
        Assert.Equal(-300f, CustomTouchPad.ClampAngle(-660f, -360f, 360f));
        Assert.Equal(60f, CustomTouchPad.ClampAngle(200f, -60f, 60f));
    }

    /// <summary>
    /// Lets a test put a gun in the player's hand by setting a flag, with no weapon or character in
    /// the scene.
    /// </summary>
    private sealed class FakeShooter : IShooterState
    {
        public bool HasGunInHand { get; set; }
    }

    /// <summary>
    /// Holds a plain number, so a test can read how many vehicles were taken off the count.
    /// </summary>
    private sealed class FakeTraffic : ITrafficCounts
    {
        public int currentVehicles { get; set; }
    }
}
