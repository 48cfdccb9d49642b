/*
 * Checks the HUD dialogs frame by frame: typed messages, countdown panels, mission offers and
 * phone calls. Each test loads a FlowScene and steps it once so the behaviours are running, then
 * opens a dialog directly or through the manager, a mission point or the HUD. Typing advances per
 * frame while countdowns follow game time, so the tests count steps for the one and seconds for
 * the other.
 */
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Flow;

public sealed class DialogTests
{
    [Fact]
    public void A_message_is_typed_a_character_a_frame_and_the_buttons_come_after_it()
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();
        MissionCompleted dialog = scene.Hud.MissionCompleted!;
        dialog.GameObject.SetActive(true);
        string message = new('x', 40);

        dialog.setDetails("objective", message, 5);
        int frames = 0;
        while (!dialog.AcceptBtn!.ActiveSelf && frames < 100)
        {
            // setDetails shows the first character at once, so after n steps n + 1 are visible.
            // All 40 are there after 39 steps, and the buttons follow on step 40, which ends the
            // loop.
            Assert.Equal(Math.Min(frames + 1, 40), dialog.descriptionTxt.Length);
            scene.Host.Step();
            frames++;
        }

        Assert.Equal(40, frames);
        Assert.Equal(message, dialog.descriptionTxt);
        Assert.True(dialog.RestartBtn!.ActiveSelf && dialog.NextButton!.ActiveSelf);
    }

    [Fact]
    public void A_second_message_replaces_the_one_being_typed()
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();
        MissionFailed dialog = scene.Hud.MissionFailed!;
        dialog.GameObject.SetActive(true);
        dialog.setDetails("first", "The first message is long enough", 20);
        scene.Host.Step(5);

        dialog.setDetails("second", "New", 30);
        // The new text starts over at its first character within the call itself, without waiting
        // for a step.
        Assert.Equal("N", dialog.descriptionTxt);
        // Five steps are enough: "New" is complete after two and the buttons come on the third.
        scene.Host.Step(5);

        Assert.Equal(("second", "New", "30"), (dialog.objTxt, dialog.descriptionTxt, dialog.rewardTxt));
        Assert.True(dialog.AcceptBtn!.ActiveSelf);
    }

    [Fact]
    public void A_penalty_panel_shown_again_keeps_its_finished_countdown()
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();
        PlayerDeadUI panel = scene.Hud.playerDeadUI!;
        scene.Manager.PlayerDead();
        Assert.True(scene.RunUntil(() => panel.timesUp, 6f));
        panel.payingRecoveryFee();

        // The second death must not restart the countdown: the time stays at 0 and both the video
        // and the cash panel are open.
        scene.Manager.PlayerDead();
        scene.Host.Step();

        Assert.True(panel.WatchVideoPanel!.ActiveSelf);
        Assert.True(panel.PayCashPanel!.ActiveSelf);
        Assert.Equal(0f, panel.timeToPay);
    }

    [Fact]
    public void While_paused_the_countdown_stands_but_the_message_goes_on()
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();
        BustedPolice panel = scene.Hud.Busted!;
        scene.Manager.PlayerBusted();
        // Time stops before any step has run on the panel, so the countdown must still read
        // exactly 5 afterwards. The message is typed per frame and finishes within the 120 steps
        // regardless.
        Time.TimeScale = 0f;

        scene.Host.Step(120);

        Assert.Equal(5f, panel.timeToPay);
        Assert.False(panel.timesUp);
        Assert.Equal(GameManager.BustedMessage, panel.descriptionTxt);
        // TimeScale is a static setting, so it is put back to normal speed.
        Time.TimeScale = 1f;
    }

    [Fact]
    public void An_opened_offer_shows_its_first_face_and_decline_keeps_the_drawn_mission()
    {
        Level level = FlowScene.Level(LevelType.Ultimate_Killing, objective: "kept");
        using FlowScene scene = FlowScene.Load(s => s.UltimateKills = [level]);
        scene.Host.Step();
        MissionCall offer = scene.Hud.MissionReceived!;
        scene.Point(LevelType.Ultimate_Killing).PlayerEntered();
        // Turns the offer to its second face, so that the next visit has to bring the message box
        // back.
        offer.ShowMissionBody();
        offer.DeclineMission();

        scene.Point(LevelType.Ultimate_Killing).PlayerEntered();

        Assert.True(offer.MessageBox!.ActiveSelf);
        Assert.False(offer.MissionBody!.ActiveSelf);
        Assert.Same(level, scene.Manager.CurrentMission);
    }

    /// <summary>
    /// The rows cover a missing caller line, a missing player line and a caller line of zero
    /// length. None of them may hold up the other side's line; "Answer", the longest, needs six of
    /// the ten steps.
    /// </summary>
    [Theory]
    [InlineData(new string[0], new[] { "Answer" }, "", "Answer")]
    [InlineData(new[] { "Hi" }, new string[0], "Hi", "")]
    [InlineData(new[] { "" }, new[] { "Yo" }, "", "Yo")]
    public void The_caller_types_its_line_then_the_player_line(string[] callerLines, string[] playerLines, string caller, string player)
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();
        MissionCaller dialog = scene.Hud.CallerPanel!.GetComponentInChildren<MissionCaller>(includeInactive: true)!;
        dialog.callerMessages = callerLines;
        dialog.playerMessages = playerLines;

        scene.Hud.RingCaller();
        scene.Host.Step(10);

        Assert.Equal((caller, player), (dialog.callerMsg, dialog.playerMsg));
    }

    [Fact]
    public void The_caller_s_line_grows_one_character_a_frame_and_a_line_typed_again_reads_the_same()
    {
        using FlowScene scene = FlowScene.Load();
        scene.Host.Step();
        MissionCaller dialog = scene.Hud.CallerPanel!.GetComponentInChildren<MissionCaller>(includeInactive: true)!;
        dialog.callerMessages = ["Hello"];
        dialog.playerMessages = ["Ok"];

        // The second round proves that the text starts over: if the old "Hello" were still showing
        // after the first step, it would be recorded ahead of "H".
        for (int call = 0; call < 2; call++)
        {
            scene.Hud.RingCaller();
            var shown = new List<string>();
            for (int i = 0; i < 12; i++)
            {
                scene.Host.Step();
                // Skips the empty text and repeats of the last entry, so a finished line that
                // stays on screen is listed once.
                if (dialog.callerMsg.Length > 0 && (shown.Count == 0 || shown[^1] != dialog.callerMsg)) shown.Add(dialog.callerMsg);
            }

            Assert.Equal(["H", "He", "Hel", "Hell", "Hello"], shown);
            Assert.Equal("Ok", dialog.playerMsg);
            dialog.OnNoPress();
        }
    }
}
