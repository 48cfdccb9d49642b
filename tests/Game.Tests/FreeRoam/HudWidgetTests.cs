/*
 * Loads a HudScene, changes state through the manager, a mission point, a dialog or a pointer
 * press, and compares what the HUD widgets then show. Tests that need a mission call PlayerEntered
 * on a point and accept the offer, which skips the walk and its physics. Labels are compared with
 * the controllers' own fields, which is why frames are run between a change and its check.
 * Starting cash, another player behaviour or a missing main menu are set through the arguments of
 * Load.
 */
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FreeRoam;

public sealed class HudWidgetTests
{
    [Fact]
    public void The_labels_on_screen_show_what_the_controllers_push()
    {
        using HudScene scene = HudScene.Load(store => store.SetInt("TotalCash", 1500));
        UIManager hud = scene.Hud;
        Assert.Equal("$ 1500", HudScene.Shown(hud.GameObject, "CashTxt"));

        // Entering the point opens the offer that AcceptMission then takes; one kill follows, so
        // the count must read 1 of the target.
        scene.Point(LevelType.Kill_Gangsters).PlayerEntered();
        hud.MissionReceived!.AcceptMission();
        scene.Manager.UpdateGangsterKills();
        scene.Host.Step();

        GameObject group = hud.OnGangsterKillsMissionUI[0]!;
        Assert.Equal($"1/{scene.Manager.totalTarget}", HudScene.Shown(group, "GangsterKillCountTxt"));
        Assert.Equal(hud.TimerTxt, HudScene.Shown(group, "Timer"));
        Assert.StartsWith("00h 0", HudScene.Shown(group, "Timer"));
    }

    [Fact]
    public void The_victims_counter_of_a_survival_mission_starts_at_zero_each_time()
    {
        using HudScene scene = HudScene.Load();
        UIManager hud = scene.Hud;
        scene.Point(LevelType.Ultimate_Killing).PlayerEntered();
        hud.MissionReceived!.AcceptMission();
        scene.Host.Step();
        Assert.Equal("0", HudScene.Shown(hud.OnCiviliansKillsMissionUI[0]!, "CiviliansKillCountTxt"));
        // Two kills are counted before the reset; accepting the same mission again must show 0,
        // not carry on from 2.
        scene.Manager.UpdateCivilianKills();
        scene.Manager.UpdateCivilianKills();
        scene.Manager.ResetMissionState();

        scene.Point(LevelType.Ultimate_Killing).PlayerEntered();
        hud.MissionReceived.AcceptMission();
        scene.Host.Step();

        Assert.Equal("0", HudScene.Shown(hud.OnCiviliansKillsMissionUI[0]!, "CiviliansKillCountTxt"));
    }

    [Fact]
    public void A_ride_timer_on_screen_dims_while_the_player_walks_and_lights_while_riding()
    {
        using HudScene scene = HudScene.Load();
        UIManager hud = scene.Hud;
        scene.Point(LevelType.Bike_Steeling_Roaming).PlayerEntered();
        hud.MissionReceived!.AcceptMission();
        // Inactive children are not searched here, so the lookup itself fails unless accepting the
        // mission has switched the riding group on.
        Label timer = hud.OnBikeRidingMissionUI[0]!.GetComponentsInChildren<Label>().First(l => l.Name == "Timer");

        // More than a second, so a gradual dimming has time to settle before the alpha is compared
        // to three decimals.
        scene.Host.RunFor(1.2f);
        Assert.Equal(UIManager.RideTimerDimmed, timer.RendererAlpha, 3);

        scene.Manager.setOnRiding(true, "Bike");
        scene.Host.RunFor(1.2f);
        Assert.Equal(1f, timer.RendererAlpha, 3);
        Assert.Equal(hud._bikeRideTimeTxt, timer.Text);
    }

    [Fact]
    public void The_threat_meter_images_follow_the_threat_and_its_pay_button_ends_the_pursuit()
    {
        using HudScene scene = HudScene.Load(store => store.SetInt("TotalCash", 300));
        PoliceFine meter = scene.Hud.PoliceThreat!;
        // Three civilian kills are enough to bring the police; the 1.5 s after them lets the
        // meter's filler arrive at 1.
        for (int i = 0; i < 3; i++) scene.Manager.UpdateCivilianKills();
        scene.Host.RunFor(1.5f);

        Assert.True(scene.Manager.isPoliceActivated);
        Assert.Equal(1f, meter.ThreatLevelFiller!.FillAmount);
        Assert.Equal(meter.iconColor, meter.iconPolice!.Color);
        Assert.NotEqual(Color.White, meter.iconPolice.Color);

        scene.Press(meter.payingFineBtn);

        Assert.False(scene.Manager.isPoliceActivated);
        Assert.False(meter.GameObject.ActiveSelf);
        // The seeded 300 is still there after the press, so ending the pursuit from the meter
        // takes no cash in this case.
        Assert.Equal(300, scene.Cash);
    }

    [Fact]
    public void An_offer_is_read_and_accepted_with_the_pointer()
    {
        using HudScene scene = HudScene.Load();
        MissionCall offer = scene.Hud.MissionReceived!;
        scene.Point(LevelType.Ultimate_Killing).PlayerEntered();

        scene.Press(offer.DetailsBtn);

        Assert.False(offer.MessageBox!.ActiveSelf);
        Assert.True(offer.MissionBody!.ActiveSelf);
        Assert.Equal(offer.ObjectiveTxt, HudScene.Shown(offer.MissionBody, "ObjectiveTxt"));
        Assert.Equal(offer.RewardTxt, HudScene.Shown(offer.MissionBody, "RewardTxt"));
        Assert.StartsWith("$ ", offer.RewardTxt);

        scene.Press(offer.AcceptBtn);

        Assert.True(scene.Manager.isOnMission);
        Assert.False(offer.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Each name picks an arm of the switch below. "meter" is caught by the default arm, as any
    /// name without its own arm would be, so a new dialog needs an entry in both places.
    /// </summary>
    public static TheoryData<string> Dialogs => ["offer", "completed", "failed", "dead", "busted", "caller", "meter"];

    [Theory]
    [MemberData(nameof(Dialogs))]
    public void Every_button_keeps_exactly_one_handler_however_often_its_dialog_opens(string dialog)
    {
        using HudScene scene = HudScene.Load();
        UIManager hud = scene.Hud;
        (Behaviour owner, GameObject?[] buttons) = dialog switch
        {
            "offer" => ((Behaviour)hud.MissionReceived!, new[] { hud.MissionReceived!.AcceptBtn, hud.MissionReceived.DeclineBtn, hud.MissionReceived.DetailsBtn, hud.MissionReceived.CloseBtn }),
            "completed" => (hud.MissionCompleted!, new[] { hud.MissionCompleted!.AcceptBtn, hud.MissionCompleted.RestartBtn, hud.MissionCompleted.NextButton }),
            "failed" => (hud.MissionFailed!, new[] { hud.MissionFailed!.AcceptBtn, hud.MissionFailed.RestartBtn }),
            "dead" => (hud.playerDeadUI!, new[] { hud.playerDeadUI!.PayFineBtn, hud.playerDeadUI.WatchVideoBtn }),
            "busted" => (hud.Busted!, new[] { hud.Busted!.PayFineBtn, hud.Busted.WatchVideoBtn }),
            "caller" => (hud.CallerPanel!.GetComponentInChildren<MissionCaller>(includeInactive: true)!, GetCaller(hud)),
            _ => (hud.PoliceThreat!, new[] { hud.PoliceThreat!.payingFineBtn }),
        };

        // Three openings: a dialog that added its listeners at each opening instead of rebinding
        // them would end with 3 on a button.
        for (int i = 0; i < 3; i++)
        {
            // The caller sits inside the panel, so switching its own object on is not enough while
            // the panel is closed.
            if (dialog == "caller") hud.ShowCaller(true);
            owner.GameObject.SetActive(true);
            if (dialog == "offer") scene.Point(LevelType.Ultimate_Killing).PlayerEntered();
            scene.Host.Step();
            owner.GameObject.SetActive(false);
        }

        Assert.All(buttons, b => Assert.Equal(1, ButtonBinding.HandlerCount(b)));
    }

    [Fact]
    public void The_phone_rings_when_a_call_is_due_and_yes_on_screen_hangs_up()
    {
        using HudScene scene = HudScene.Load();
        scene.Manager.NewMissionCallTime = 0.5f;
        GameObject panel = scene.Hud.CallerPanel!;

        Assert.True(scene.Host.RunUntil(() => panel.ActiveSelf, 2f));
        MissionCaller caller = panel.GetComponentInChildren<MissionCaller>()!;
        scene.Host.RunFor(2f);
        Assert.Equal(caller.callerMsg, HudScene.Shown(panel, "CallerMsg"));
        Assert.NotEmpty(caller.callerMsg);

        scene.Press(caller.yesBtn);

        Assert.False(panel.ActiveSelf);
        Assert.False(scene.Manager.missionCall);
        // The wait was set to 0.5 above, so a value over 200 shows that hanging up scheduled the
        // next call far off.
        Assert.True(scene.Manager.NewMissionCallTime > 200f);
    }

    [Fact]
    public void A_call_that_comes_while_the_death_panel_is_open_rings_once_it_closes()
    {
        using HudScene scene = HudScene.Load();
        GameObject caller = scene.Hud.CallerPanel!;
        // A hit of 500 kills the character and opens the death panel. The call falls due 0.2 s
        // later, so it must stay pending, with missionCall true and the caller panel hidden, until
        // the fee is paid.
        scene.Character!.TakeHit(500f);
        scene.Manager.NewMissionCallTime = 0.2f;

        scene.Host.RunFor(1f);
        Assert.True(scene.Manager.missionCall);
        Assert.False(caller.ActiveSelf);

        scene.Hud.playerDeadUI!.payingRecoveryFee();
        scene.Host.Step(2);
        Assert.True(caller.ActiveSelf);
    }

    [Fact]
    public void The_weapon_card_shows_the_weapon_in_hand_and_its_rounds()
    {
        using HudScene scene = HudScene.Load(dressPlayer: player => player.AddComponent<ArmedCharacter>());
        PlayerStatus status = scene.Hud.Status!;
        // The scene's Character is null when dressPlayer is given, so the behaviour is taken from
        // the player object.
        ArmedCharacter arms = scene.Player.GetComponent<ArmedCharacter>()!;
        scene.Host.Step();

        Assert.True(status.weaponBox!.ActiveSelf);
        Assert.Same(GameIcons.Rifle, status.weaponIcon!.Picture);
        Assert.Equal("30 / 90", status.ammoTxt!.Text);
        Assert.Equal(0.25f, status.healthFill!.FillAmount, 3);

        arms.WeaponName = string.Empty;
        scene.Host.Step();
        Assert.False(status.weaponBox.ActiveSelf);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_crosshair_sits_where_the_character_kit_aims(int width, int height)
    {
        using HudScene scene = HudScene.Load();
        Screen.SetSize(width, height);
        Camera.ScreenSize = new System.Numerics.Vector2(width, height);
        scene.Host.Step();
        GameObject cross = scene.Hud.GameObject.GetComponentsInChildren<RectTransform>().First(r => r.Name == "Crosshair").GameObject;

        // The expected spot comes from ShooterManager itself, not from a copied number, so the
        // drawn crosshair is tied to the aim in use.
        System.Numerics.Vector2 aim = new GameObject("Aim").AddComponent<ShooterManager>().CrosshairScreenPosition;

        Assert.Equal(aim.X, HudScene.ScreenCentre(cross).X, 1);
        Assert.Equal(aim.Y, HudScene.ScreenCentre(cross).Y, 1);
        // ScreenSize is static and outlives the scene, so 1280 by 720 is put back for later tests.
        Camera.ScreenSize = new System.Numerics.Vector2(1280f, 720f);
    }

    /// <summary>
    /// A negative count leaves out its part and the separator: -1 and 20 read "20", 5 and -1 read
    /// "5".
    /// </summary>
    [Theory]
    [InlineData(12, 48, "12 / 48")]
    [InlineData(-1, 20, "20")]
    [InlineData(5, -1, "5")]
    [InlineData(-1, -1, "")]
    public void Rounds_read_magazine_then_carried(int clip, int carried, string shown)
    {
        Assert.Equal(shown, PlayerStatus.AmmoText(clip, carried));
    }

    /// <summary>
    /// The engine does not know the main menu scene, so the dialog stays open and can be accepted
    /// twice. The reward of 40 is paid on the first press: 100 + 40 = 140, where a second payment
    /// would give 180.
    /// </summary>
    [Fact]
    public void A_result_dialog_asked_to_leave_for_a_missing_scene_stays_open_and_pays_once()
    {
        using HudScene scene = HudScene.Load(store => store.SetInt("TotalCash", 100), withMainMenu: false);
        MissionFailed dialog = scene.Hud.MissionFailed!;
        dialog.GameObject.SetActive(true);
        dialog.setDetails("objective", "Gone", 40);
        Assert.True(scene.Host.RunUntil(() => dialog.IsTyped, 1f));

        scene.Press(dialog.AcceptBtn);
        scene.Press(dialog.AcceptBtn);

        Assert.True(dialog.GameObject.ActiveSelf);
        Assert.Null(dialog.OpenedScene);
        Assert.Equal(140, scene.Cash);
    }

    private static GameObject?[] GetCaller(UIManager hud)
    {
        MissionCaller caller = hud.CallerPanel!.GetComponentInChildren<MissionCaller>(includeInactive: true)!;
        return [caller.yesBtn, caller.noBtn];
    }

    /// <summary>
    /// A player character with fixed numbers, so the card can be predicted: 25 of 100 health fills
    /// the bar to 0.25. Only the weapon name can be changed, to put the weapon away.
    /// </summary>
    private sealed class ArmedCharacter : Behaviour, IPlayerCharacter
    {
        public string WeaponName { get; set; } = "Rifle";

        public float Health => 25f;

        public float MaxHealth => 100f;

        public bool IsDead => false;

        public int AmmoInClip => 30;

        public int AmmoCarried => 90;

        public void RecoverPlayer()
        {
        }
    }
}
