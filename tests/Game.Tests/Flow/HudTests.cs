/*
 * Covers what the HUD shows: duration text, kill counters, threat meter and siren, mission groups,
 * vehicle controls and riding flags. Most checks call the UIManager or the manager directly on a
 * loaded FlowScene and read the texts, colours and active flags back. Where something moves over
 * time, such as the meter's fill or the siren's blink, the host runs frames before the reading.
 */
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Flow;

public sealed class HudTests
{
    /// <summary>
    /// Fractions are dropped, so 4.99 shows 04, while negative values and NaN show zero. The hours
    /// are a clock component and not a total: 90000 s is 25 hours, and with the full day left out
    /// it reads 01h.
    /// </summary>
    [Theory]
    [InlineData(90f, "00h 01m 30s")]
    [InlineData(3725f, "01h 02m 05s")]
    [InlineData(4.99f, "00h 00m 04s")]
    [InlineData(0f, "00h 00m 00s")]
    [InlineData(-2f, "00h 00m 00s")]
    [InlineData(90000f, "01h 00m 00s")]
    [InlineData(float.NaN, "00h 00m 00s")]
    public void Durations_show_hours_minutes_and_seconds_components(float seconds, string shown)
    {
        Assert.Equal(shown, DurationFormat.Format(seconds));
    }

    [Theory]
    [InlineData(LevelType.Ultimate_Killing, 120f, "00h 02m 00s")]
    [InlineData(LevelType.Kill_Gangsters, 120f, "00h 02m 00s")]
    [InlineData(LevelType.Vehicle_Steeling_Roaming, 120f, "00h 02m 00s")]
    [InlineData(LevelType.Bike_Steeling_Roaming, 90f, "00h 01m 30s")]
    public void Every_kind_of_offer_writes_its_time_in_the_one_duration_format(LevelType kind, float time, string shown)
    {
        // One level serves all four catalogues, so only the kind of point differs between cases.
        Level level = FlowScene.Level(kind, time: time, target: 2);
        using FlowScene scene = FlowScene.Load(s => s.UltimateKills = s.GangsterKills = s.VehicleRoaming = s.BikeRoaming = [level]);
        scene.Host.Step();

        scene.Point(kind).PlayerEntered();

        Assert.Equal(shown, scene.Hud.MissionReceived!.TimeTxt);
    }

    /// <summary>
    /// The box hides on equality, not on reaching or passing the target: 4/3 leaves it up and 3/3
    /// hides it. A later 1/3 updates the text but does not bring the box back.
    /// </summary>
    [Fact]
    public void Target_counter_box_goes_away_only_when_the_target_is_met_exactly()
    {
        using FlowScene scene = FlowScene.Load();
        UIManager hud = scene.Hud;
        GameObject box = hud.GangsterKillCountBox!;

        hud.UpdateTargetKills(4, 3);
        Assert.Equal(("4/3", true), (hud.GangsterKillCountTxt, box.ActiveSelf));
        hud.UpdateTargetKills(3, 3);
        Assert.Equal(("3/3", false), (hud.GangsterKillCountTxt, box.ActiveSelf));
        hud.UpdateTargetKills(1, 3);
        Assert.Equal(("1/3", false), (hud.GangsterKillCountTxt, box.ActiveSelf));
    }

    /// <summary>
    /// Once the threat has reached the limit, the siren stays on even when the threat drops to 1 of
    /// 3. Only a threat of 0 hides the meter and clears siren and fill, so the next threat of 2
    /// starts quiet and with a white icon.
    /// </summary>
    [Fact]
    public void Threat_meter_keeps_its_siren_until_it_is_hidden()
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();
        UIManager hud = scene.Hud;
        PoliceFine meter = hud.PoliceThreat!;

        hud.UpdatePoliceThreat(5, 3);
        scene.Host.RunFor(1.2f);
        // A threat of 5 against 3 still draws no more than a full meter.
        Assert.Equal(1f, meter.fillAmount);
        Assert.True(meter.OnSiren);
        Assert.NotEqual(Color.White, meter.iconColor);

        hud.UpdatePoliceThreat(1, 3);
        scene.Host.RunFor(1f);
        Assert.Equal(1f / 3f, meter.fillAmount, 4);
        Assert.True(meter.OnSiren);

        hud.UpdatePoliceThreat(0, 3);
        Assert.False(meter.GameObject.ActiveSelf);
        Assert.False(meter.OnSiren);
        Assert.Equal(0f, meter.targetFill);

        hud.UpdatePoliceThreat(2, 3);
        Assert.True(meter.GameObject.ActiveSelf);
        Assert.False(meter.OnSiren);
        Assert.Equal(Color.White, meter.iconColor);
    }

    [Fact]
    public void Siren_blinks_red_to_blue_and_back_every_four_seconds()
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();
        PoliceFine meter = scene.Hud.PoliceThreat!;
        scene.Hud.UpdatePoliceThreat(3, 3);
        var seen = new List<float>();

        // 240 frames are one whole 4 s cycle, so the lowest and highest values of blue are both
        // sure to be seen.
        for (int i = 0; i < 240; i++)
        {
            scene.Host.Step();
            seen.Add(meter.iconColor.B);
        }

        // Over one 4 s cycle: a moment of red, two seconds of blue, fades between.
        Assert.True(seen.Min() < 0.05f);
        // Two seconds of full blue are about 120 frames; the range leaves ten either way for the
        // edges of the fades.
        Assert.InRange(seen.Count(b => b > 0.999f), 110, 130);
        // Red and blue trade places during a fade, so their sum stays at 1.
        Assert.Equal(1f, meter.iconColor.R + meter.iconColor.B, 4);
    }

    [Fact]
    public void Mission_groups_show_one_kind_at_a_time_and_reset_hides_them_all()
    {
        Level level = FlowScene.Level(LevelType.Kill_Gangsters, time: 45f, target: 2);
        using FlowScene scene = FlowScene.Load(s => s.GangsterKills = [level]);
        scene.Host.Step();
        UIManager hud = scene.Hud;
        // Switched on by hand, as if left over from another mission, so that accepting has to turn
        // it off.
        hud.OnCiviliansKillsMissionUI[0]!.SetActive(true);

        scene.Accept(LevelType.Kill_Gangsters);

        Assert.True(hud.OnGangsterKillsMissionUI[0]!.ActiveSelf);
        Assert.False(hud.OnCiviliansKillsMissionUI[0]!.ActiveSelf);
        Assert.Equal("00h 00m 45s", hud.TimerTxt);

        hud.ResetUI();

        Assert.All(new[] { hud.OnCiviliansKillsMissionUI, hud.OnGangsterKillsMissionUI, hud.OnBikeRidingMissionUI, hud.OnCarRidingMissionUI },
            group => Assert.False(group[0]!.ActiveSelf));
    }

    /// <summary>
    /// Changing the clock's text each second must not allocate. 45 s less 1.2 s shows 43, and three
    /// more seconds leave 40.8, shown as 40, so the text does change while the probe is measuring.
    /// </summary>
    [Fact]
    public void A_running_mission_clock_ticks_on_the_hud_without_making_strings()
    {
        Level level = FlowScene.Level(LevelType.Kill_Gangsters, time: 45f, target: 2);
        using FlowScene scene = FlowScene.Load(s => s.GangsterKills = [level]);
        scene.Host.Step();
        scene.Accept(LevelType.Kill_Gangsters);
        scene.Host.RunFor(1.2f);
        // The label is found by the shape of its text. Single throws if the group holds no such
        // label or more than one.
        Label clock = scene.Hud.OnGangsterKillsMissionUI[0]!.GetComponentsInChildren<Label>().Single(l => l.Text.EndsWith("s", StringComparison.Ordinal) && l.Text.StartsWith("00h", StringComparison.Ordinal));
        Assert.Equal("00h 00m 43s", clock.Text);

        AllocationProbe probe = AllocationProbe.Attach(scene.Host.Engine);
        scene.Host.RunFor(3f);
        // Detached before the checks, so that their own work is not measured.
        probe.Detach();

        // Three seconds later, shown on the label the player reads, and not one string made for it.
        Assert.Equal("00h 00m 40s", clock.Text);
        Assert.Equal("00h 00m 40s", scene.Hud.TimerTxt);
        Assert.Equal(0, probe.BytesOf(typeof(GameManager), FrameStep.Update));
        Assert.Equal(0, probe.BytesOf(typeof(LabelBinding), FrameStep.LateUpdate));
    }

    /// <summary>
    /// The fire button shows for an unarmed vehicle too, but pressing it must fire nothing. The
    /// touch pad shows only for a tank.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void Vehicle_fire_button_and_tank_pad_follow_the_vehicle(bool armed, bool tank)
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();
        var vehicle = new TestVehicle(armed, tank);

        scene.Manager.SetPlayerVehicle(vehicle, true);
        scene.Hud.Shooting();

        Assert.True(scene.Hud.ShootBtn!.ActiveSelf);
        Assert.Equal(tank, scene.Hud.tankTouchPad!.ActiveSelf);
        Assert.Equal(armed ? 1 : 0, vehicle.Shots);

        scene.Manager.SetPlayerVehicle(vehicle, false);

        Assert.False(scene.Hud.ShootBtn.ActiveSelf);
        Assert.False(scene.Hud.tankTouchPad.ActiveSelf);
        // Out of it, the vehicle is no longer the player's: firing from the next car does not reach it.
        Assert.Null(scene.Manager.PlayerVehicle);
        scene.Manager.FirePlayerVehicle();
        Assert.Equal(armed ? 1 : 0, vehicle.Shots);
    }

    /// <summary>
    /// A leave message counts only when it names the current vehicle. Otherwise the tank's late
    /// word would take the car away, and the shot below would reach neither.
    /// </summary>
    [Fact]
    public void Leaving_a_vehicle_the_player_is_no_longer_in_does_not_forget_the_one_they_are_in()
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();
        var tank = new TestVehicle(armed: true, tank: true);
        var car = new TestVehicle(armed: true, tank: false);

        scene.Manager.SetPlayerVehicle(tank, true);
        scene.Manager.SetPlayerVehicle(car, true);
        // A late word from the tank, left behind (say, as it is cleared away).
        scene.Manager.SetPlayerVehicle(tank, false);

        Assert.Same(car, scene.Manager.PlayerVehicle);
        scene.Manager.FirePlayerVehicle();
        Assert.Equal((0, 1), (tank.Shots, car.Shots));
    }

    [Theory]
    [InlineData("Car", true, false)]
    [InlineData("Bike", false, true)]
    [InlineData("Heli", false, false)]
    public void Riding_flags_follow_the_vehicle_kind(string type, bool car, bool bike)
    {
        using FlowScene scene = FlowScene.Load();
        // Both kinds are set first, so a flag left over from an earlier ride would show up. "Heli"
        // has no flag of its own and must clear both.
        scene.Manager.setOnRiding(true, "Car");
        scene.Manager.setOnRiding(true, "Bike");

        scene.Manager.setOnRiding(true, type);

        Assert.Equal((car, bike), (scene.Manager.isOnRide_Car, scene.Manager.isOnRide_Bike));
    }

    private sealed class TestVehicle(bool armed, bool tank) : IPlayerVehicle
    {
        public int Shots { get; private set; }

        public bool haveWeapon => armed;

        public bool IsTank => tank;

        /// <summary>
        /// Counts a shot even when unarmed, so the expected 0 shows that the caller checks
        /// haveWeapon before firing.
        /// </summary>
        public void Fire() => Shots++;
    }
}
