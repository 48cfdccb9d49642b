/*
 * Plays free roam from the player's side in a headless scene: walking into mission points,
 * answering dialogs, killing, riding, dying, getting arrested and taking phone calls. A test loads
 * a FlowScene with the catalogues and stored values it needs, steps the host once, then calls
 * points, dialogs or the manager directly and reads the result from the HUD, the manager, the
 * spawner's recorded calls and the store. Calls such as a kill or a button press are checked at
 * once, while clocks, typed text and the phone need frames, which RunFor and RunUntil supply.
 * Dialog buttons only make sense after the offer or result that opens them.
 */
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Flow;

public sealed class FreeRoamTests
{
    /// <summary>
    /// Follows one mission through its whole life: offer, accept, clock, result, payment. An
    /// Ultimate_Killing mission is won by lasting until the clock ends, so no kills are reported
    /// here.
    /// </summary>
    [Fact]
    public void Survival_mission_is_offered_run_and_paid_once_through_the_dialog()
    {
        Level level = FlowScene.Level(LevelType.Ultimate_Killing, time: 3f, reward: 250, objective: "Hold the block");
        // The odd offset makes the template's content recognisable later: finding (1, 0, 2) under
        // the holder shows that the template was built there and kept its own local position.
        level.MissionTemplate = new Template("SurvivalContent", root => root.Transform.LocalPosition = new(1f, 0f, 2f));
        using FlowScene scene = FlowScene.Load(s =>
        {
            s.UltimateKills = [level];
            // A known balance lets the payment be read as an exact sum: 1000 + 250 = 1250.
            s.Store = store => store.SetInt("TotalCash", 1000);
        });
        scene.Host.Step();
        MissionCall offer = scene.Hud.MissionReceived!;

        scene.Point(LevelType.Ultimate_Killing).PlayerEntered();

        Assert.True(offer.GameObject.ActiveSelf);
        Assert.Equal(("Hold the block", "$ 250", "00h 00m 03s"), (offer.ObjectiveTxt, offer.RewardTxt, offer.TimeTxt));
        // The offer opens on its message box with the mission body still hidden, and entering the
        // point alone must not start the mission.
        Assert.True(offer.MessageBox!.ActiveSelf);
        Assert.False(offer.MissionBody!.ActiveSelf);
        Assert.False(scene.Manager.isOnMission);

        offer.AcceptMission();

        Assert.False(offer.GameObject.ActiveSelf);
        Assert.True(scene.Manager.isOnMission);
        Assert.Equal(GameManager.GameStates.Mission, scene.Manager.GameStatus);
        // Points vanish for the length of the mission, so no second offer can be walked into. They
        // are expected back once the result is shown.
        Assert.All(scene.Points, p => Assert.False(p.GameObject.ActiveSelf));
        Assert.True(scene.Hud.OnCiviliansKillsMissionUI[0]!.ActiveSelf);
        Assert.False(scene.Hud.OnGangsterKillsMissionUI[0]!.ActiveSelf);
        // Single also proves that accepting built the content once. The reference is kept to check
        // later that this same object is gone.
        GameObject content = Assert.Single(scene.Holder.Children).GameObject;
        Assert.Equal(new System.Numerics.Vector3(1f, 0f, 2f), content.Transform.LocalPosition);

        // Half of the 3 s clock leaves 1.5 s, and the format drops the fraction, so 01 is shown.
        // Stopping mid-second keeps the check clear of a rounding edge.
        scene.Host.RunFor(1.5f);
        Assert.Equal("00h 00m 01s", scene.Hud.TimerTxt);
        MissionCompleted done = scene.Hud.MissionCompleted!;
        Assert.True(scene.RunUntil(() => done.GameObject.ActiveSelf, 2f));

        Assert.Equal("00h 00m 00s", scene.Hud.TimerTxt);
        // The result dialog writes the reward as a bare number, unlike the offer with its dollar
        // sign, and also holds it as the integer that is paid out.
        Assert.Equal(("Hold the block", "250", 250), (done.objTxt, done.rewardTxt, done.reward));
        Assert.False(scene.Manager.isOnMission);
        Assert.All(scene.Points, p => Assert.True(p.GameObject.ActiveSelf));
        Assert.False(scene.Hud.OnCiviliansKillsMissionUI[0]!.ActiveSelf);
        // The buttons stay hidden until the description has been typed out, so the player cannot
        // leave the dialog early. They are checked again after IsTyped.
        Assert.False(done.AcceptBtn!.ActiveSelf);
        scene.Host.Step();
        // The local still holds its reference, so this is true only through the engine's own
        // equality, which treats a destroyed object as null. Assert.Null looks at the bare
        // reference and would fail here.
        Assert.True(content == null, "the mission's content goes with the reset");

        Assert.True(scene.RunUntil(() => done.IsTyped, 2f));
        Assert.Equal(GameManager.CompletedMessage, done.descriptionTxt);
        Assert.True(done.AcceptBtn.ActiveSelf && done.RestartBtn!.ActiveSelf && done.NextButton!.ActiveSelf);
        // Winning alone pays nothing. The cash moves only when a dialog button is pressed.
        Assert.Equal(1000, scene.Cash);

        // Pressed twice on purpose: a second payment would give 1500 instead of 1250.
        done.AcceptReward();
        done.AcceptReward();

        Assert.Equal(1250, scene.Cash);
        Assert.Equal("$ 1250", scene.Hud.CashTxt);
        Assert.False(done.GameObject.ActiveSelf);
        // Accepting the reward asks for the main menu, whereas the restart button of the failed
        // dialog asks for GamePlay.
        Assert.Equal("MainMenu", GameObject.FindObjectOfType<RecordingLoadingPanel>()!.Requested);
    }

    /// <summary>
    /// A gangster mission ends inside the kill call that meets the target. No frame runs after the
    /// offer is accepted, so the 60 s clock cannot be what ends it.
    /// </summary>
    [Fact]
    public void Gangster_mission_completes_on_its_last_kill_before_the_clock()
    {
        using FlowScene scene = FlowScene.Load(s => s.GangsterKills = [FlowScene.Level(LevelType.Kill_Gangsters, time: 60f, reward: 400, target: 3)]);
        scene.Host.Step();
        scene.Point(LevelType.Kill_Gangsters).PlayerEntered();
        Assert.Equal("0/3", scene.Hud.GangsterKillCountTxt);
        Assert.Equal("00h 01m 00s", scene.Hud.MissionReceived!.TimeTxt);
        scene.Hud.MissionReceived.AcceptMission();
        // The HUD clock is filled in by accepting, before any frame has passed.
        Assert.Equal("00h 01m 00s", scene.Hud.TimerTxt);

        scene.Manager.UpdateGangsterKills();
        scene.Manager.UpdateGangsterKills();
        // Two of three kills must leave the mission running with its counter box on show, which
        // pins the ending to the third kill.
        Assert.True(scene.Manager.isOnMission);
        Assert.Equal("2/3", scene.Hud.GangsterKillCountTxt);
        Assert.True(scene.Hud.GangsterKillCountBox!.ActiveSelf);

        scene.Manager.UpdateGangsterKills();

        Assert.False(scene.Manager.isOnMission);
        Assert.True(scene.Hud.MissionCompleted!.GameObject.ActiveSelf);
        Assert.Equal(400, scene.Hud.MissionCompleted.reward);
        Assert.Equal("3/3", scene.Hud.GangsterKillCountTxt);
        Assert.False(scene.Hud.GangsterKillCountBox.ActiveSelf);
        // Kills made during a mission also go into the stored profile count, not just the mission
        // counter.
        Assert.Equal(3, scene.Store.GetInt("Kills_Gangster"));
    }

    /// <summary>
    /// Here the clock decides: four kills out of five are still a failure when the 1 s runs out.
    /// </summary>
    [Fact]
    public void Gangster_mission_fails_when_the_clock_ends_short_of_its_target()
    {
        using FlowScene scene = FlowScene.Load(s => s.GangsterKills = [FlowScene.Level(LevelType.Kill_Gangsters, time: 1f, target: 5)]);
        scene.Host.Step();
        scene.Accept(LevelType.Kill_Gangsters);
        for (int i = 0; i < 4; i++) scene.Manager.UpdateGangsterKills();

        MissionFailed failed = scene.Hud.MissionFailed!;
        Assert.True(scene.RunUntil(() => failed.GameObject.ActiveSelf, 1.5f));

        Assert.False(scene.Hud.MissionCompleted!.GameObject.ActiveSelf);
        // A failed mission still pays something, from 20 to 99 inclusive. The amount is not fixed,
        // so the payment below is compared with failed.reward and not with a constant.
        Assert.InRange(failed.reward, 20, 99);
        Assert.True(scene.RunUntil(() => failed.IsTyped, 2f));
        Assert.Equal(GameManager.FailedMessage, failed.descriptionTxt);

        // Read after the failure and before the button, so the difference is exactly what
        // RestartGame pays.
        int before = scene.Cash;
        failed.RestartGame();
        Assert.Equal(before + failed.reward, scene.Cash);
        Assert.Equal("GamePlay", GameObject.FindObjectOfType<RecordingLoadingPanel>()!.Requested);
    }

    /// <summary>
    /// Three kills on a police mission start a pursuit, and the mission is then lost when its clock
    /// ends. Without the police flag the same kills leave the threat at 0, and two kills stay under
    /// the limit, so both of those missions are won.
    /// </summary>
    [Theory]
    [InlineData(true, 3, true)]
    [InlineData(false, 3, false)]
    [InlineData(true, 2, false)]
    public void Civilian_kills_call_a_pursuit_only_on_police_missions_and_a_pursuit_fails_the_mission(bool police, int civilians, bool fails)
    {
        using FlowScene scene = FlowScene.Load(s => s.UltimateKills = [FlowScene.Level(LevelType.Ultimate_Killing, time: 1f, police: police)]);
        scene.Host.Step();
        scene.Accept(LevelType.Ultimate_Killing);

        for (int i = 0; i < civilians; i++) scene.Manager.UpdateCivilianKills();

        Assert.Equal(civilians.ToString(System.Globalization.CultureInfo.InvariantCulture), scene.Hud.CiviliansKillCountTxt);
        Assert.Equal(police ? civilians : 0, scene.Manager.ThreatLevel);
        Assert.Equal(fails, scene.Manager.isPoliceActivated);
        // Compares the whole list, so the pursuit must have sent exactly one call for vehicles,
        // and the other two cases none.
        Assert.Equal(fails ? new[] { "vehicles 1" } : [], scene.Spawner.Calls);
        Assert.True(scene.RunUntil(() => !scene.Manager.isOnMission, 1.5f));
        Assert.Equal(fails, scene.Hud.MissionFailed!.GameObject.ActiveSelf);
        Assert.Equal(!fails, scene.Hud.MissionCompleted!.GameObject.ActiveSelf);
        // The end of a mission clears both pursuit and threat, whether it was won or lost. Paying
        // off a pursuit in free roam, by contrast, keeps the threat.
        Assert.False(scene.Manager.isPoliceActivated);
        Assert.Equal(0, scene.Manager.ThreatLevel);
    }

    /// <summary>
    /// The third kill starts the pursuit with "vehicles 1" and the fourth raises it to "vehicles
    /// 2". The fifth and sixth stay at 2, so the level is capped while the threat itself goes on
    /// counting.
    /// </summary>
    [Theory]
    [InlineData(1, false, null)]
    [InlineData(2, false, null)]
    [InlineData(3, true, 1)]
    [InlineData(4, true, 2)]
    [InlineData(5, true, 2)]
    [InlineData(6, true, 2)]
    public void Civilian_kills_without_a_mission_raise_the_threat_and_call_police_cars(int kills, bool pursuit, int? lastCall)
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();

        for (int i = 0; i < kills; i++) scene.Manager.UpdateCivilianKills();

        PoliceFine meter = scene.Hud.PoliceThreat!;
        Assert.Equal(kills, scene.Manager.ThreatLevel);
        Assert.Equal(pursuit, scene.Manager.isPoliceActivated);
        Assert.True(meter.GameObject.ActiveSelf);
        Assert.Equal(kills >= 3, meter.OnSiren);
        // The target is not limited to a full meter: six kills give 6 / 3 = 2. Only the fill that
        // is drawn stops at 1.
        Assert.Equal(kills / 3f, meter.targetFill, 4);
        // With one or two kills the spawner has no calls, so LastOrDefault gives null and matches
        // the null expected.
        Assert.Equal(lastCall is int n ? $"vehicles {n}" : null, scene.Spawner.Calls.LastOrDefault());
        Assert.Equal(kills, scene.Store.GetInt("Kills_Civilians"));
    }

    /// <summary>
    /// Paying stops the chase and hides the meter but leaves the threat at 3. The next kill
    /// therefore makes 4 and brings the police straight back at "vehicles 2", instead of starting
    /// again from one.
    /// </summary>
    [Fact]
    public void Ending_the_pursuit_calls_the_police_off_but_keeps_the_threat()
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();
        for (int i = 0; i < 3; i++) scene.Manager.UpdateCivilianKills();

        scene.Hud.PoliceThreat!.PayMyFine();

        Assert.False(scene.Manager.isPoliceActivated);
        Assert.Equal(3, scene.Manager.ThreatLevel);
        Assert.Equal("off", scene.Spawner.Calls[^1]);
        Assert.False(scene.Hud.PoliceThreat.GameObject.ActiveSelf);
        Assert.False(scene.Hud.PoliceThreat.OnSiren);

        scene.Manager.UpdateCivilianKills();

        Assert.True(scene.Manager.isPoliceActivated);
        Assert.Equal("vehicles 2", scene.Spawner.Calls[^1]);
    }

    /// <summary>
    /// The third case rides a car on a bike mission and still wins: what counts is moving on a
    /// ride, not which kind it is.
    /// </summary>
    [Theory]
    [InlineData(LevelType.Vehicle_Steeling_Roaming, "Car")]
    [InlineData(LevelType.Bike_Steeling_Roaming, "Bike")]
    [InlineData(LevelType.Bike_Steeling_Roaming, "Car")]
    public void Riding_mission_counts_only_time_in_the_saddle_and_ends_when_it_is_reached(LevelType kind, string ride)
    {
        using FlowScene scene = FlowScene.Load(s =>
        {
            // Both catalogues are filled so that one setup serves either kind of point.
            s.VehicleRoaming = [FlowScene.Level(LevelType.Vehicle_Steeling_Roaming, time: 1f)];
            s.BikeRoaming = [FlowScene.Level(LevelType.Bike_Steeling_Roaming, time: 1f)];
        });
        scene.Host.Step();
        scene.Point(kind).PlayerEntered();
        Assert.StartsWith(kind == LevelType.Bike_Steeling_Roaming ? "Bike Driving: " : "Vehicle Driving: ", scene.Hud.MissionReceived!.ObjectiveTxt);
        Assert.Equal("00h 00m 01s", scene.Hud.MissionReceived.TimeTxt);
        scene.Hud.MissionReceived.AcceptMission();

        // Twice the mission's 1 s passes on foot. If the clock ran by itself, the mission would be
        // over by now.
        scene.Host.RunFor(2f);
        Assert.True(scene.Manager.isOnMission, "time on foot does not count");
        Assert.Equal(0f, scene.Manager.RideTime);

        // Sitting in a car that stands still is not riding.
        Rigidbody car = scene.Vehicle(0f);
        scene.Manager.setOnRiding(true, ride, car);
        scene.Host.RunFor(2f);
        Assert.Equal(0f, scene.Manager.RideTime);

        // Only the speed changes, on the body already handed to setOnRiding, so the manager must
        // read the velocity while it runs and not just when the ride begins.
        car.Velocity = new System.Numerics.Vector3(GameManager.RidingPace + 1f, 0f, 0f);
        int frames = 0;
        // The frame limit stops the loop if the mission never ends, and the count below then fails
        // with 20.
        while (scene.Manager.isOnMission && frames < 20)
        {
            scene.Host.Step(frameTime: 0.25f);
            frames++;
        }

        // Four frames of 0.25 s add up to exactly 1 s, as 0.25 has no rounding error in a float.
        // Reaching the time is enough; needing to pass it would take a fifth frame.
        Assert.Equal(4, frames);
        Assert.True(scene.Hud.MissionCompleted!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// On foot the time left stays at 90 s and the text is drawn at half strength. After 1.5 s of
    /// riding, 88.5 s are left, shown as 01m 28s at full strength.
    /// </summary>
    [Fact]
    public void Riding_timer_shows_the_time_left_and_dims_on_foot()
    {
        using FlowScene scene = FlowScene.Load(s => s.VehicleRoaming = [FlowScene.Level(LevelType.Vehicle_Steeling_Roaming, time: 90f)]);
        scene.Host.Step();
        scene.Accept(LevelType.Vehicle_Steeling_Roaming);
        Assert.True(scene.Hud.OnCarRidingMissionUI[0]!.ActiveSelf);

        scene.Host.RunFor(1f);
        Assert.Equal("00h 01m 30s", scene.Hud._carRideTimeTxt);
        Assert.Equal(0.5f, scene.Hud._carRideTimeAlpha, 3);

        scene.Manager.setOnRiding(true, "Car", scene.Vehicle(8f));
        scene.Host.RunFor(1.5f);

        Assert.Equal("00h 01m 28s", scene.Hud._carRideTimeTxt);
        Assert.Equal(1f, scene.Hud._carRideTimeAlpha, 3);
    }

    /// <summary>
    /// The pursuit is started before the offer is accepted, and accepting does not clear it. The
    /// ride then reaches its 0.5 s, but ending a mission with the police active counts as a
    /// failure.
    /// </summary>
    [Fact]
    public void A_riding_mission_accepted_during_a_pursuit_fails()
    {
        using FlowScene scene = FlowScene.Load(s => s.VehicleRoaming = [FlowScene.Level(LevelType.Vehicle_Steeling_Roaming, time: 0.5f)]);
        scene.Host.Step();
        for (int i = 0; i < 3; i++) scene.Manager.UpdateCivilianKills();
        scene.Accept(LevelType.Vehicle_Steeling_Roaming);
        Assert.True(scene.Manager.isPoliceActivated);
        scene.Manager.setOnRiding(true, "Car", scene.Vehicle(8f));

        Assert.True(scene.RunUntil(() => !scene.Manager.isOnMission, 1f));

        Assert.True(scene.Hud.MissionFailed!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Starting from 10 shows that the stored count is added to and not replaced. With no mission
    /// running, the kill must open neither result dialog.
    /// </summary>
    [Fact]
    public void A_gangster_killed_without_a_mission_only_counts_in_the_profile()
    {
        using FlowScene scene = FlowScene.Load(s => s.Store = store => store.SetInt("Kills_Gangster", 10));
        scene.Host.Step();

        scene.Manager.UpdateGangsterKills();

        Assert.Equal(11, scene.Store.GetInt("Kills_Gangster"));
        Assert.False(scene.Hud.MissionCompleted!.GameObject.ActiveSelf);
        Assert.False(scene.Hud.MissionFailed!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Offers_follow_the_player_in_and_out_of_a_point_and_none_comes_during_a_mission()
    {
        Level first = FlowScene.Level(LevelType.Kill_Gangsters, target: 2, objective: "first");
        using FlowScene scene = FlowScene.Load(s => s.GangsterKills = [first]);
        scene.Host.Step();
        MissionPoint point = scene.Point(LevelType.Kill_Gangsters);
        MissionCall offer = scene.Hud.MissionReceived!;

        point.PlayerEntered();
        point.PlayerLeft();
        Assert.False(offer.GameObject.ActiveSelf);
        // Walking out only hides the offer. The manager keeps the mission and the point it came
        // from.
        Assert.Same(first, scene.Manager.CurrentMission);
        Assert.Same(point, scene.Manager.MissionTakenPoint);

        point.PlayerEntered();
        offer.DeclineMission();
        Assert.False(offer.GameObject.ActiveSelf);
        Assert.False(scene.Manager.isOnMission);

        point.PlayerEntered();
        offer.AcceptMission();
        // A marker mission is put in place while the mission runs. Had the point made a new offer,
        // it would have set CurrentMission back to its own level, so finding "changed" shows it
        // did nothing.
        scene.Manager.CurrentMission = FlowScene.Level(LevelType.Kill_Gangsters, objective: "changed");
        point.PlayerEntered();

        Assert.False(offer.GameObject.ActiveSelf);
        Assert.Equal("changed", scene.Manager.CurrentMission.objectiveOfLevel);
    }

    /// <summary>
    /// With nothing to offer, the point must not be recorded as taken either, so MissionTakenPoint
    /// stays null.
    /// </summary>
    [Fact]
    public void A_point_with_an_empty_catalogue_offers_nothing()
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();

        scene.Point(LevelType.Bike_Steeling_Roaming).PlayerEntered();

        Assert.False(scene.Hud.MissionReceived!.GameObject.ActiveSelf);
        Assert.Null(scene.Manager.MissionTakenPoint);
    }

    [Fact]
    public void The_phone_rings_thirty_seconds_after_a_mission_and_the_answer_moves_the_next_call()
    {
        using FlowScene scene = FlowScene.Load(s => s.GangsterKills = [FlowScene.Level(LevelType.Kill_Gangsters, time: 60f, target: 1)]);
        scene.Host.Step();
        scene.Accept(LevelType.Kill_Gangsters);
        // Long enough to show in the countdown if it ran during missions. The value is still
        // exactly 30 when the mission ends.
        scene.Host.RunFor(15f);
        Assert.False(scene.Manager.missionCall, "the phone countdown waits while a mission runs");
        scene.Manager.UpdateGangsterKills();
        Assert.Equal(30f, scene.Manager.NewMissionCallTime);

        // The two runs straddle the limit: 29.9 s is too early, and 30.1 s in total is past it.
        scene.Host.RunFor(29.9f);
        Assert.False(scene.Manager.missionCall);
        scene.Host.RunFor(0.2f);

        Assert.True(scene.Manager.missionCall);
        Assert.True(scene.Hud.CallerPanel!.ActiveSelf);
        MissionCaller caller = scene.Hud.CallerPanel.GetComponentInChildren<MissionCaller>()!;
        // The player's line starts only after the caller's is finished, so once it has any text
        // callerMsg must equal one complete entry of callerMessages.
        Assert.True(scene.RunUntil(() => caller.playerMsg.Length > 0, 5f));
        Assert.Contains(caller.callerMsg, caller.callerMessages);

        float left = scene.Manager.NewMissionCallTime;
        caller.OnYesPress();

        Assert.False(scene.Manager.missionCall);
        // Answering yes adds 240 s to what is left, and no adds 120 s. No frame passes in between,
        // so the sum can be compared exactly.
        Assert.Equal(left + 240f, scene.Manager.NewMissionCallTime);
        Assert.False(scene.Hud.CallerPanel.ActiveSelf);
        Assert.False(caller.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Three frames leave the caller's line begun. Hanging up must stop the typing as well as hide
    /// the panel, so the text has to be unchanged five frames later.
    /// </summary>
    [Fact]
    public void Pressing_no_while_the_caller_talks_hangs_up_and_stops_the_typing()
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();
        scene.Hud.RingCaller();
        MissionCaller caller = scene.Hud.CallerPanel!.GetComponentInChildren<MissionCaller>()!;
        scene.Host.Step(3);
        string typed = caller.callerMsg;
        Assert.NotEmpty(typed);
        float left = scene.Manager.NewMissionCallTime;

        caller.OnNoPress();
        Assert.Equal(left + 120f, scene.Manager.NewMissionCallTime, 3);
        scene.Host.Step(5);

        Assert.Equal(typed, caller.callerMsg);
        Assert.False(scene.Hud.CallerPanel.ActiveSelf);
    }

    /// <summary>
    /// The recovery fee is 500 whatever the balance, and nothing stops at zero: 200 - 500 = -300.
    /// </summary>
    [Theory]
    [InlineData(200, -300)]
    [InlineData(5000, 4500)]
    [InlineData(0, -500)]
    public void Dying_opens_the_recovery_offer_and_the_fee_can_take_the_cash_below_zero(int cash, int after)
    {
        using FlowScene scene = FlowScene.Load(s => s.Store = store => store.SetInt("TotalCash", cash));
        scene.Host.Step();
        PlayerDeadUI panel = scene.Hud.playerDeadUI!;

        scene.PlayerCharacter.TakeHit(150f);

        Assert.True(panel.GameObject.ActiveSelf);
        Assert.True(panel.WatchVideoPanel!.ActiveSelf);
        Assert.Equal("500", panel.fineTxt);
        scene.Host.Step();
        // The format drops fractions, so 04 stands for anything from 4 s up to just under 5 s.
        Assert.Equal("00h 00m 04s", panel.TimeTxt);
        // When the time runs out, the panel swaps the video offer for the payment offer.
        // payingRecoveryFee is called only after that swap.
        Assert.True(scene.RunUntil(() => panel.timesUp, 6f));
        Assert.Equal("00h 00m 00s", panel.TimeTxt);
        Assert.True(panel.PayCashPanel!.ActiveSelf);
        Assert.False(panel.WatchVideoPanel.ActiveSelf);
        Assert.Equal(GameManager.RecoverMessage, panel.descriptionTxt);

        panel.payingRecoveryFee();

        Assert.Equal(after, scene.Cash);
        Assert.Equal($"$ {after}", scene.Hud.CashTxt);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(scene.PlayerCharacter.IsDead);
        // Paying revives the player exactly once, besides clearing IsDead.
        Assert.Equal(1, scene.PlayerCharacter.Recoveries);
    }

    /// <summary>
    /// Both buttons end the arrest in the same way. The panel names 650, yet the 900 in the store
    /// is untouched by either.
    /// </summary>
    [Theory]
    [InlineData("pay")]
    [InlineData("video")]
    public void Either_arrest_button_frees_the_player_and_keeps_the_cash(string button)
    {
        using FlowScene scene = FlowScene.Load(s => s.Store = store => store.SetInt("TotalCash", 900));
        scene.Host.Step();
        // A pursuit has to be running first, or finding it off at the end would prove nothing.
        for (int i = 0; i < 3; i++) scene.Manager.UpdateCivilianKills();
        scene.Manager.PlayerBusted();
        BustedPolice panel = scene.Hud.Busted!;
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal("650", panel.fineTxt);

        if (button == "pay") panel.payingFine();
        else panel.watchVideo();

        Assert.False(panel.GameObject.ActiveSelf);
        Assert.False(scene.Manager.isPoliceActivated);
        Assert.Equal(900, scene.Cash);
    }

    /// <summary>
    /// The report is a static call that names no controller. The mission controller counts the
    /// death in both modes, while the free-roam manager raises its threat and stored count only
    /// when the mode is Free.
    /// </summary>
    [Theory]
    [InlineData(GameType.Free, 1, 1)]
    [InlineData(GameType.Mission, 0, 0)]
    public void A_civilian_death_counts_in_both_controllers_in_free_roam_and_only_in_mission_counting_otherwise(GameType mode, int threat, int stored)
    {
        using FlowScene scene = FlowScene.Load(s => s.Mode = mode);
        scene.Host.Step();

        KillReports.CivilianKilled();

        Assert.Equal(1, scene.Controller.killCount.totalCivilianKill);
        Assert.Equal(threat, scene.Manager.ThreatLevel);
        Assert.Equal(stored, scene.Store.GetInt("Kills_Civilians"));
    }
}
