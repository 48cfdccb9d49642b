/*
 * Follows a phone call from ringing to its end: accepted, clicked away, left unanswered or held by
 * the pause menu. The tests start the call through Ring, then answer or wait, and read the HUD
 * panel, the phone job, the gun or the camera. Accepting must lead to a target with one route
 * shared by both maps, which is cleared on arrival. Frames are stepped between an action and its
 * check, since the results show up as the game updates.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

public sealed class PhoneTests
{
    /// <summary>
    /// Starts a call and returns its caller once playerMsg has text, waiting up to 10 s for it. The
    /// panel must be active first, as the caller is looked up inside it.
    /// </summary>
    private static MissionCaller Ring(PlayWorld w)
    {
        w.World.Hud.RingCaller();
        w.Host.Step(2);
        MissionCaller caller = w.World.Hud.CallerPanel!.GetComponentInChildren<MissionCaller>()!;
        Assert.True(caller.IsActiveAndEnabled, "the phone rings");
        w.Host.RunUntil(() => caller.playerMsg.Length > 0, 10f);
        return caller;
    }

    [Fact]
    public void Yes_marks_the_nearest_job_of_the_kind_the_caller_names_with_its_way_on_both_maps_until_the_player_gets_there()
    {
        using PlayWorld w = PlayWorld.Load();
        MissionCaller caller = Ring(w);
        // Kept before answering, to compare with the job that the answer creates.
        LevelType kind = caller.OfferedKind;
        Assert.Contains(global::ConcreteCrown.Game.Content.Missions.PhoneLines.Jobs, j => j.Kind == kind && j.Line == caller.callerMsg);

        w.World.Press(caller.yesBtn);
        w.Host.Step(3);
        Assert.False(w.World.Hud.CallerPanel!.ActiveSelf, "the call hung up");
        PhoneJob job = GameObject.FindObjectOfType<PhoneJob>()!;
        Vector3 me = w.Player.Transform.Position;
        // Works out the expected target independently: the closest mission point of the offered
        // kind, in a straight line from the player.
        MissionPoint nearest = w.World.Manager.TotalMissions.Select(o => o.GetComponent<MissionPoint>()!)
            .Where(p => p.typeOfLevel == kind).OrderBy(p => Vector3.Distance(p.Transform.Position, me)).First();
        Assert.Same(nearest, job.Target);
        Assert.NotNull(nearest.Transform.Find("JobMarker")?.GetComponent<MapIcon>());
        Assert.True(job.Route.Count >= 2, "a way is drawn");
        // Both maps must hold the same route object as the job, not just an equal one.
        Assert.Same(job.Route, w.World.Hud.Minimap!.View!.Route);
        w.Controls.ShowBigMap(true);
        w.Host.Step();
        Assert.Same(job.Route, w.Controls.panels.bigMap!.GetComponentInChildren<MapView>()!.Route);
        w.Controls.ShowBigMap(false);

        // Standing 3 m from the point counts as arriving, which must clear the target, the route
        // on the minimap and the marker.
        w.StandAt(nearest.Transform.Position + new Vector3(3f, 0f, 0f));
        w.Host.Step(3);
        Assert.Null(job.Target);
        Assert.Null(w.World.Hud.Minimap.View.Route);
        Assert.Null(nearest.Transform.Find("JobMarker"));
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, true)]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, true, false)]
    public void A_click_on_the_phone_s_answer_never_fires_the_gun(bool touch, bool yes, bool quick)
    {
        using PlayWorld w = PlayWorld.Load(store => store.SetInt(GameControl.TouchControlsKey, touch ? 1 : 0));
        Gun gun = w.Player.GetComponent<ShooterManager>()!.CurrentGun!;
        int rounds = gun.InMagazine;
        MissionCaller caller = Ring(w);
        Vector2 at = HudScene.ScreenCentre(yes ? caller.yesBtn! : caller.noBtn!);
        Assert.NotNull(UiEventSystem.Current.Raycast(at));
        w.Host.PointerMove(at);
        // The pointer rests on the answer for ten frames before the click, so the press is tested
        // apart from the movement that led there.
        w.Host.Step(10);
        if (quick)
        {
            // Down and up between two frames, as a quick click at a low frame rate comes.
            w.Host.PointerDown(at);
            w.Host.PointerUp(at);
            w.Host.Step(3);
        }
        else
        {
            w.Host.Click(at);
            w.Host.Step(2);
        }
        Assert.False(w.World.Hud.CallerPanel!.ActiveSelf, "the click answered the call");
        Assert.Equal(rounds, gun.InMagazine);
    }

    [Fact]
    public void A_call_left_unanswered_for_20_seconds_hangs_up_like_a_no()
    {
        using PlayWorld w = PlayWorld.Load();
        // PlayWorld puts the next call off to 100000; starting from 0 lets the later check see the
        // time move forward.
        w.World.Manager.NewMissionCallTime = 0f;
        MissionCaller caller = Ring(w);
        float due = w.World.Manager.NewMissionCallTime;
        // The two runs bracket the limit, counted from Ring's return: 2 s before AnswerTime the
        // panel is still up, and 1 s past it the panel is gone.
        w.Host.RunFor(MissionCaller.AnswerTime - 2f);
        Assert.True(w.World.Hud.CallerPanel!.ActiveSelf, "still ringing before 20 s");
        w.Host.RunFor(3f);
        Assert.False(w.World.Hud.CallerPanel.ActiveSelf, "hung up after 20 s");
        Assert.True(w.World.Manager.NewMissionCallTime > due + 60f, "the next call is put off as after a no");
        // Passes when there is no job object at all as well as when there is one without a target.
        Assert.Null(GameObject.FindObjectOfType<PhoneJob>()?.Target);
    }

    [Fact]
    public void While_the_phone_rings_the_freed_pointer_moves_without_turning_the_camera_and_the_pause_menu_holds_the_call()
    {
        using PlayWorld w = PlayWorld.Load();
        ThirdPersonCamera orbit = w.Player.GetComponent<ThirdPersonController>()!.CameraRig!;
        // The pointer is placed and the camera given a second to settle before the call, so yaw
        // does not drift for other reasons.
        w.Host.PointerMove(new Vector2(640f, 360f));
        w.Host.RunFor(1f);
        MissionCaller caller = Ring(w);
        Assert.False(w.Host.Engine.Input.PointerLockRequested, "the pointer is free to answer");
        float yaw = orbit.Yaw;
        for (int i = 1; i <= 20; i++)
        {
            // Sweeps 400 pixels right and 100 down to (1040, 460), far enough that a camera still
            // following the pointer would clearly turn.
            w.Host.PointerMove(new Vector2(640f + 20f * i, 360f + 5f * i));
            w.Host.Step();
        }
        Assert.Equal(yaw, orbit.Yaw, 2);

        w.Host.TapKey(Key.Escape);
        w.Host.Step(2);
        Assert.True(w.World.Hud.PauseMenu!.GameObject.ActiveSelf);
        Assert.False(w.World.Hud.CallerPanel!.ActiveSelf, "the call waits behind the pause menu, not under it");
        w.World.Press(w.World.Hud.PauseMenu.NoBtn);
        w.Host.Step(2);
        Assert.True(w.World.Hud.CallerPanel.ActiveSelf, "and rings on after it");
        // The same caller object must be active again, so the pause held this call and did not end
        // it.
        Assert.True(caller.IsActiveAndEnabled);
    }
}
