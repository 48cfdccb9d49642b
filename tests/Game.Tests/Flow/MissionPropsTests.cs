/*
 * Checks mission props one at a time: the weapon store and its keeper, the mission camera,
 * automatic doors, gifts and fall zones. Scene loads the flow with a chosen sum of cash, and the
 * helpers Store, Camera and Door build a prop by hand in that scene. Tests report the player's
 * contact through the mission script's PlayerTouched and PlayerLeft instead of moving a body into
 * a trigger. They then run the host for set times, often just short of and just past a limit, to
 * pin down when a prop changes.
 */
using System.Numerics;
using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;
using DoorState = ConcreteCrown.Game.Flow.Door;

namespace ConcreteCrown.Game.Tests.Flow;

/// <summary>The mission's props in a fixture scene of the real flow: store and keeper, camera looks, doors, gifts, fall zones.</summary>
public sealed class MissionPropsTests
{
    /// <summary>
    /// One mission with two script tasks; the cash goes into the store while the scene is being set
    /// up, so it is there when the flow starts.
    /// </summary>
    private static FlowScene Scene(int cash = 1000) => FlowScene.Load(s =>
    {
        s.Mode = GameType.Mission;
        s.Missions = 1;
        s.ScriptTasks = 2;
        s.Store = store => store.SetInt("TotalCash", cash);
    });

    private static GameObject Item(string name) => new(name);

    /// <summary>A store selling the pistol (gun and rounds) with its keeper, whose animation hands items over.</summary>
    private static (MissionWeaponStore Store, StoreKeeper Keeper, GameObject HandGun) Store(bool animated = true)
    {
        var storeObject = new GameObject("Store");
        MissionWeaponStore store = storeObject.AddComponent<MissionWeaponStore>();
        var keeperObject = new GameObject("Keeper");
        // Without an animator the keeper puts a bought item out at once; with one, the item waits
        // for the hand-over animation. Tests that check only the sale pass false.
        if (animated) keeperObject.AddComponent<Animator>().Controller = HumanoidController.CreateStoreKeeper();
        StoreKeeper keeper = keeperObject.AddComponent<StoreKeeper>();
        GameObject handGun = Item("HandGun");
        // Hidden at first, so that its turning active shows the keeper has picked the gun up.
        handGun.SetActive(false);
        keeper.storeItem = [new StoreKeeper.StoreItem { name = "Pistol", weaponType = RZ.WeaponType.Pistol, gun = handGun, ammo = Item("HandAmmo") }];
        store.storeKeeper = keeper;
        var show = new GameObject("GunShow");
        show.Transform.Position = new Vector3(1f, 1f, 0f);
        store.weaponStore =
        [
            new MissionWeaponStore.WeaponStore
            {
                // The templates give their objects fixed names, and Bought finds purchases by
                // those names alone. Renaming one here means renaming it there.
                weaponType = RZ.WeaponType.Pistol,
                gunTemplate = new Template("TestGun", root => root.Name = "BoughtGun"),
                ammoTemplate = new Template("TestAmmo", root => root.Name = "BoughtAmmo"),
                gunShowPoint = show.Transform,
            },
        ];
        return (store, keeper, handGun);
    }

    /// <summary>
    /// Searches inactive objects too, because a purchase waiting for the keeper already exists but
    /// is switched off.
    /// </summary>
    private static List<GameObject> Bought() => GameObject.FindObjectsOfType<Transform>(includeInactive: true)
        .Select(t => t.GameObject).Where(g => g.Name is "BoughtGun" or "BoughtAmmo").ToList();

    /// <summary>
    /// The price must be strictly below the cash: 500 does not buy at 500, 499 does and leaves 1,
    /// and even a free gun is refused at zero cash.
    /// </summary>
    [Theory]
    [InlineData(500, 500, false, 500)]
    [InlineData(500, 499, true, 1)]
    [InlineData(0, 0, false, 0)]
    public void A_gun_is_sold_only_below_the_cash(int cash, int price, bool sold, int cashAfter)
    {
        using FlowScene scene = Scene(cash);
        (MissionWeaponStore store, _, _) = Store(animated: false);
        scene.Host.Step();
        RZ.MissionWeaponStoreUI dialog = scene.Hud.WeaponStore!;
        // Overrides the price before the dialog opens, so each row can set its own distance from
        // the cash.
        dialog.weaponStoreUI[0].weaponPrice = price;

        scene.Script!.PlayerTouched(store.GameObject);
        Assert.True(scene.Hud.storePermission!.ActiveSelf, "the prompt shows at a free store");
        scene.Host.Step();
        // Goes through the real prompt button: the click lands at the centre of its screen
        // rectangle.
        scene.Host.Click(RectTransform.Of(scene.Hud.storePermission).ScreenRect.Center);
        scene.Host.Step();
        Assert.True(dialog.IsOpen, "the prompt's button opens the dialog");
        dialog.ShowGun(0);

        Assert.Equal(cashAfter, scene.Cash);
        Assert.Equal(sold, store.isPurchased);
        // The keeper has no animator here, so a sold gun must already be active when ShowGun
        // returns.
        Assert.Equal(sold ? 1 : 0, Bought().Count(g => g.ActiveSelf));
        Assert.Equal(!sold, dialog.notEnoughCashPanel!.ActiveSelf);
        // The dialog closes whether the gun was sold or the cash fell short; the second case shows
        // its own panel.
        Assert.False(dialog.IsOpen);
    }

    [Fact]
    public void A_kind_the_store_does_not_sell_costs_nothing_and_the_dialog_says_so()
    {
        using FlowScene scene = Scene(1000);
        (MissionWeaponStore store, _, _) = Store(animated: false);
        scene.Host.Step();
        RZ.MissionWeaponStoreUI dialog = scene.Hud.WeaponStore!;
        scene.Script!.PlayerTouched(store.GameObject);
        scene.Host.TapKey(Key.E);
        scene.Host.Step();
        Assert.True(dialog.IsOpen, "the action key opens the dialog at the counter");

        // The argument is the weapon type's number. The store holds only the pistol, so the
        // request is refused and the dialog stays open with a message.
        dialog.ShowGun((int)RZ.WeaponType.Rifle);

        Assert.Equal(1000, scene.Cash);
        Assert.True(dialog.IsOpen);
        Assert.Equal(RZ.MissionWeaponStoreUI.NotSoldHere, dialog.messageText!.Text);
        Assert.Empty(Bought());
        Assert.Equal("Price : $250", dialog.weaponStoreUI[0].weaponPriceText!.Text);

        // One key press must have one effect: closing the dialog may not open the pause menu as
        // well.
        scene.Host.TapKey(Key.Escape);
        scene.Host.Step();
        Assert.False(dialog.IsOpen, "Escape closes the dialog");
        Assert.False(scene.Hud.PauseMenu!.GameObject.ActiveSelf, "and does not also pause");
    }

    [Fact]
    public void Two_purchases_before_a_pick_up_are_handed_over_one_after_the_other()
    {
        using FlowScene scene = Scene(5000);
        (MissionWeaponStore store, StoreKeeper keeper, GameObject handGun) = Store();
        scene.Host.Step();
        RZ.MissionWeaponStoreUI dialog = scene.Hud.WeaponStore!;
        scene.Script!.PlayerTouched(store.GameObject);

        // A purchase closes the dialog, so it has to be opened again for the rounds.
        dialog.Open();
        dialog.ShowGun(0);
        dialog.Open();
        dialog.ShowAmmo(0);
        // Both prices are taken at the time of purchase, before anything is handed over: 5000 -
        // 250 - 40 = 4710.
        Assert.Equal(5000 - 250 - 40, scene.Cash);
        Assert.Equal(2, Bought().Count);
        // Both items exist but stay hidden until the keeper's animation reaches them.
        Assert.All(Bought(), g => Assert.False(g.ActiveSelf));

        Assert.True(scene.RunUntil(() => handGun.ActiveSelf, 2f), "the keeper takes the gun");
        // The order matters: the gun shows in the keeper's hand first, then that copy is hidden
        // and the bought one appears at the show point.
        Assert.True(scene.RunUntil(() => Bought().Any(g => g.ActiveSelf), 2f), "and puts it on the counter");
        Assert.False(handGun.ActiveSelf);
        Assert.Equal(new Vector3(1f, 1f, 0f), Bought().First(g => g.ActiveSelf).Transform.Position);
        // The second purchase must wait its turn and not be lost while the first is being handed
        // over.
        Assert.True(scene.RunUntil(() => Bought().All(g => g.ActiveSelf), 5f), "the second hand-over follows");
        Assert.False(keeper.IsHandingOver);
        Assert.True(store.isPurchased);

        // A purchased store offers no prompt until its item is taken.
        scene.Script.PlayerLeft(store.GameObject);
        scene.Script.PlayerTouched(store.GameObject);
        Assert.False(scene.Hud.storePermission!.ActiveSelf);
    }

    /// <summary>
    /// Puts the follow camera and the mission camera on one object at the origin, with the target
    /// 10 up and 20 ahead. The player gets a CharacterHealth so that tests can watch its
    /// invulnerability.
    /// </summary>
    private static (MissionCamera Camera, ThirdPersonCamera Follow, GameObject Target, CharacterHealth Health) Camera(FlowScene scene)
    {
        var cameraObject = new GameObject("Main Camera");
        ThirdPersonCamera follow = cameraObject.AddComponent<ThirdPersonCamera>();
        MissionCamera camera = cameraObject.AddComponent<MissionCamera>();
        var target = new GameObject("DropZone");
        target.Transform.SetPositionAndRotation(new Vector3(0f, 10f, 20f), Axes.FromEuler(20f, 90f, 0f));
        CharacterHealth health = scene.Controller.player!.AddComponent<CharacterHealth>();
        return (camera, follow, target, health);
    }

    [Fact]
    public void A_six_second_look_arrives_after_two_holds_and_gives_the_camera_back()
    {
        using FlowScene scene = Scene();
        scene.Host.Step();
        (MissionCamera camera, ThirdPersonCamera follow, GameObject target, CharacterHealth health) = Camera(scene);
        Assert.Same(camera, scene.Controller.RefClass.MissionCamera);
        // The mission camera registers itself with the controller and stays disabled until a look
        // begins.
        Assert.False(camera.Enabled);

        camera.LookAtPosition(target, 6f);
        Assert.False(follow.Enabled);
        Assert.True(health.Invulnerable, "the player cannot be hurt while the camera looks away");
        // The move takes two seconds whatever the length of the look; the extra 0.05 covers the
        // last frame.
        scene.Host.RunFor(2.05f);
        Assert.Equal(target.Transform.Position, camera.Transform.Position);
        Assert.False(camera.isLerp);

        // Pausing holds the look where it is.
        Time.TimeScale = 0f;
        // Ten seconds at zero time scale would outlast the six-second look if it ran on unscaled
        // time.
        scene.Host.RunFor(10f);
        Time.TimeScale = 1f;
        Assert.True(camera.Enabled);
        // Scaled time is now 2.05 + 3.8 = 5.85 seconds, just short of six; the next 0.3 goes past
        // it.
        scene.Host.RunFor(3.8f);
        Assert.True(camera.Enabled);
        scene.Host.RunFor(0.3f);

        Assert.False(camera.Enabled);
        Assert.True(follow.Enabled);
        Assert.False(health.Invulnerable);
    }

    [Fact]
    public void A_one_second_look_gives_the_camera_back_half_way_and_the_action_key_cuts_a_look_short()
    {
        using FlowScene scene = Scene();
        scene.Host.Step();
        (MissionCamera camera, ThirdPersonCamera follow, GameObject target, _) = Camera(scene);

        camera.LookAtPosition(target, 1f);
        scene.Host.RunFor(1.02f);
        Assert.False(camera.Enabled);
        Assert.True(follow.Enabled);
        // The look ends after one of the move's two seconds, so the camera has covered about half
        // of the 20 units in Z.
        Assert.InRange(camera.Transform.Position.Z, 9f, 11f);

        camera.LookAtPosition(target, 6f);
        scene.Host.Step(5);
        scene.Host.TapKey(Key.E);
        scene.Host.Step();
        Assert.False(camera.Enabled);
        Assert.True(follow.Enabled);
    }

    [Fact]
    public void The_commando_look_comes_only_during_a_commando_fight_and_a_store_look_lasts_while_the_player_stands_there()
    {
        using FlowScene scene = Scene();
        scene.Host.Step();
        (MissionCamera camera, _, GameObject target, _) = Camera(scene);
        RZ_MissionManager script = scene.Script!;
        // The first task carries the camera target; the script's current missionType decides
        // whether ShowCamFollow uses it.
        script.missionPoints.detail[0] = new RZ_MissionManager.Detail { camFollow = target, type = MissionTypes.CommandoFight };

        script.missionType = MissionTypes.EleminateEnemy;
        script.ShowCamFollow();
        Assert.False(camera.Enabled);
        script.missionType = MissionTypes.CommandoFight;
        script.ShowCamFollow();
        Assert.True(camera.isLerp);
        // Ends the commando look by hand, so the store's look below starts from a disabled camera.
        camera.EndLerp();

        (MissionWeaponStore store, _, _) = Store(animated: false);
        store.cameraLookAt = target.Transform;
        store.isPurchased = true;
        script.PlayerTouched(store.GameObject);
        Assert.False(scene.Hud.storePermission!.ActiveSelf, "a purchased store shows no prompt");
        Assert.True(camera.Enabled, "but still turns the camera");
        // Eight seconds is longer than the timed looks used in these tests, so only PlayerLeft can
        // be what ends this one.
        scene.Host.RunFor(8f);
        Assert.True(camera.Enabled, "an untimed look holds");
        script.PlayerLeft(store.GameObject);
        Assert.False(camera.Enabled);
    }

    /// <summary>
    /// The leaf is a child with no rotation, so its local rotation measures how far the door has
    /// swung. The state is only assigned; the leaf is not turned to match it.
    /// </summary>
    private static AutomaticDoorSystem Door(DoorState state)
    {
        var door = new GameObject("Door");
        var leaf = new GameObject("Leaf", door.Transform);
        AutomaticDoorSystem system = door.AddComponent<AutomaticDoorSystem>();
        system.doorLeaf = leaf.Transform;
        system.door = state;
        return system;
    }

    [Fact]
    public void A_closed_door_opens_in_about_a_second_and_closes_once_the_doorway_is_empty()
    {
        using FlowScene scene = Scene();
        scene.Host.Step();
        AutomaticDoorSystem door = Door(DoorState.Close);

        door.Entered();
        scene.Script!.PlayerTouched(door.GameObject);
        scene.Host.RunFor(1.0f);
        // The state changes when the swing is finished, not when it starts: still Close after 1.0
        // second, Open by 1.2.
        Assert.Equal(DoorState.Close, door.door);
        scene.Host.RunFor(0.2f);
        Assert.Equal(DoorState.Open, door.door);
        // The open position is 110 degrees from the closed one, checked with a tolerance of a
        // tenth of a degree.
        Assert.InRange(Axes.Angle(door.doorLeaf!.LocalRotation, Quaternion.Identity), 109.9f, 110.1f);

        // Something else still stands in the doorway when the player leaves.
        door.Entered();
        // Two Entered calls need two Left calls. After the first one the doorway is still
        // occupied, so the door stays open well past CloseAfter.
        door.Left();
        scene.Host.RunFor(AutomaticDoorSystem.CloseAfter + 2f);
        Assert.Equal(DoorState.Open, door.door);
        door.Left();
        // Allows for the waiting time and then the swing back, which takes about as long as
        // opening.
        scene.Host.RunFor(AutomaticDoorSystem.CloseAfter + 1.3f);
        Assert.Equal(DoorState.Close, door.door);
        Assert.Equal(Quaternion.Identity, door.doorLeaf.LocalRotation);
    }

    [Fact]
    public void A_door_open_in_the_scene_is_left_alone()
    {
        using FlowScene scene = Scene();
        scene.Host.Step();
        AutomaticDoorSystem door = Door(DoorState.Open);

        door.Entered();
        scene.Script!.PlayerTouched(door.GameObject);
        door.Left();
        scene.Host.RunFor(AutomaticDoorSystem.CloseAfter + 2f);

        Assert.Equal(DoorState.Open, door.door);
        // Had the visit started a swing, the leaf would have turned away from its starting
        // rotation.
        Assert.Equal(Quaternion.Identity, door.doorLeaf!.LocalRotation);
        Assert.False(door.IsMoving);
    }

    [Theory]
    [InlineData(GiftType.Cash, 1100, 0)]
    [InlineData(GiftType.Gold, 1000, 100)]
    public void A_gift_pays_once_and_is_gone_two_and_a_half_seconds_later(GiftType kind, int cash, int gold)
    {
        using FlowScene scene = Scene(1000);
        scene.Host.Step();
        // The fixture sets only the cash, so gold is measured against whatever the store held
        // before.
        int goldBefore = scene.Store.GetInt("TotalGold");
        var giftObject = new GameObject("Gift");
        GiftCollecter gift = giftObject.AddComponent<GiftCollecter>();
        gift.giftType = kind;
        gift.gifts.indicator = new GameObject("Indicator", giftObject.Transform);

        scene.Script!.PlayerTouched(giftObject);
        scene.Script.PlayerTouched(giftObject);
        // A second touch and a direct call both try to collect again; only the first contact may
        // pay its 100.
        gift.CollectGift();
        scene.Host.Step();

        Assert.Equal(cash, scene.Cash);
        Assert.Equal(goldBefore + gold, scene.Store.GetInt("TotalGold"));
        Assert.False(gift.gifts.indicator.ActiveSelf);
        // The gift outlives its collection: it still exists after 2.4 seconds and is destroyed by
        // 2.6, while its indicator goes out at once.
        scene.Host.RunFor(2.4f);
        Assert.False(giftObject.IsDestroyed);
        scene.Host.RunFor(0.2f);
        Assert.True(giftObject.IsDestroyed);
    }

    [Fact]
    public void A_fall_zone_fails_the_mission_once()
    {
        using FlowScene scene = Scene(1000);
        scene.Host.Step();
        // One kill makes the failure worth 50, so a double payment would show as 1100 instead of
        // 1050.
        scene.Controller.EnemyDead(RZ.Type.Soldier);
        GameObject fall = new GameObject("Quay").AddComponent<LowerGround>().GameObject;

        scene.Script!.PlayerTouched(fall);
        scene.Script.PlayerTouched(fall);

        Assert.True(scene.Hud.MissionFailed!.GameObject.ActiveSelf);
        Assert.Equal(1050, scene.Cash);
        Assert.True(scene.Controller.IsMissionEnded);
    }

    [Fact]
    public void A_later_fight_task_does_not_take_over_the_first_one_s_kill_target()
    {
        using FlowScene scene = FlowScene.Load(s =>
        {
            s.Mode = GameType.Mission;
            s.Missions = 1;
            s.ScriptTasks = 3;
            s.MissionContent = (i, content) =>
            {
                for (int k = 0; k < 3; k++)
                {
                    MissionCheckPoint point = new GameObject($"Point{k}", content.Transform).AddComponent<MissionCheckPoint>();
                    point.priorityIndex = k;
                    // Points 0 and 2 are fights with targets of 2 and 5, with a plain point
                    // between them. Seeing 5 below would mean the later fight had overwritten the
                    // first.
                    point.missionType = k == 1 ? MissionTypes.ReachAtPoint : MissionTypes.EleminateEnemy;
                    point.enemiesKills = k == 0 ? 2 : 5;
                }
            };
        });
        scene.Host.Step();

        Assert.Equal(2, scene.Controller.killCount.enemiesKill);
        Assert.Equal(3, scene.Script!.maxMissionPoints);
    }
}
