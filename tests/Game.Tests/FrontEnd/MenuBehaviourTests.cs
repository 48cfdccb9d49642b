/*
 * Exercises the menu's rules at their edges: unknown stored statuses, indexes out of range,
 * repeated requests, subscriptions across hiding, key rebinding and the order in which Escape
 * undoes things. Each test builds its own MenuScene, in some cases with a callback that fills the
 * profile store before the pages read it. It then drives the pages by direct calls, clicks or
 * tapped keys, and reads the outcome from the store, the labels or the active flags. Tapped keys
 * need host steps before the menu reacts, and page glides and scene loads are waited for with
 * RunUntil.
 */
using ConcreteCrown.Game.Flow.Profile;
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FrontEnd;

/// <summary>The pages' and controllers' rules, each checked in the real menu scene.</summary>
public sealed class MenuBehaviourTests
{

    /// <summary>
    /// Single throws when no entry or more than one has the name, so a wrong name fails here and
    /// not later as a null.
    /// </summary>
    private static PlayerItem Item(string name) => MenuScene.Find<Shopping>().Players.Single(p => p.Name == name);

    /// <summary>
    /// Dmitri is the control: nothing is stored for him and his buy button gets its one handler, so
    /// Rosa's zero comes from her status and not from buttons that were never wired.
    /// </summary>
    [Fact]
    public void A_stored_status_the_shop_does_not_know_leaves_the_character_as_listed_without_a_buy_handler()
    {
        using var menu = new MenuScene(store =>
        {
            store.SetString(ProfileKeys.StatusOf("Vince"), Shopping.SelectedStatus);
            store.SetString(ProfileKeys.StatusOf("Rosa"), "Bogus");
        });
        PlayerItem rosa = Item("Rosa");
        // The name and price are still filled in, so the unknown status stops the wiring of the
        // button but not the listing.
        Assert.Equal(("Rosa", "2500"), (rosa.NameTxt!.Text, rosa.CashValueTxt!.Text));
        Assert.Equal(0, rosa.CashBtn!.OnClick.ListenerCount);
        Assert.False(rosa.isPurchased);
        Assert.Equal(1, Item("Dmitri").CashBtn!.OnClick.ListenerCount);
    }

    [Fact]
    public void Selecting_a_name_that_is_no_character_changes_nothing()
    {
        using var menu = new MenuScene();
        Shopping shop = MenuScene.Find<Shopping>();
        shop.SelectPlayer("Nobody");
        // A successful selection writes three things, the name, the index and the character's
        // status, so all three are checked for the character the first run selected.
        Assert.Equal("Vince", menu.Store.GetString(ProfileKeys.SelectedPlayer));
        Assert.Equal(0, menu.Store.GetInt(ProfileKeys.CurrentPlayer));
        Assert.Equal(Shopping.SelectedStatus, menu.Store.GetString(ProfileKeys.StatusOf("Vince")));
    }

    [Fact]
    public void An_alert_whose_action_is_not_ok_stays_open_and_a_shown_alert_keeps_one_handler()
    {
        using var menu = new MenuScene();
        UIController controller = MenuScene.Find<UIController>();
        // Two alerts are raised without closing the first. If setAlert added its handler without
        // removing the one before, the count below would be 2.
        controller.setAlert("One", "first", "Go", "ok");
        controller.setAlert("Two", "second", "Go", "ok");
        Assert.Equal(1, menu.Alert.actionBtn!.OnClick.ListenerCount);
        menu.Click(menu.Alert.actionBtn);
        Assert.False(menu.Alert.GameObject.ActiveSelf);

        // "later" is not the "ok" action, so the press leaves the panel open with its title
        // unchanged.
        controller.setAlert("Three", "third", "Stay", "later");
        menu.Click(menu.Alert.actionBtn);
        Assert.True(menu.Alert.GameObject.ActiveSelf);
        Assert.Equal("Three", menu.Alert.titleTxt!.Text);
    }

    /// <summary>
    /// The index is a position among the four children of Players. 4 is one past the end and -1 is
    /// before the start; both hide every model and neither throws.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { false, true, false, false })]
    [InlineData(3, new[] { false, false, false, true })]
    [InlineData(4, new[] { false, false, false, false })]
    [InlineData(-1, new[] { false, false, false, false })]
    public void The_shop_models_show_only_the_one_asked_for(int index, bool[] shown)
    {
        using var menu = new MenuScene();
        MenuScene.Find<UIController>().ActiveShopPlayer(index);
        Assert.Equal(shown, MenuScene.Named("Players").Transform.Children.Select(c => c.GameObject.ActiveSelf));
    }

    /// <summary>
    /// The first run starts with 5000, so a finished video gives 5000 + 50 = 5050 and an abandoned
    /// one leaves 5000. The cash chip is read as well, because the stored total and the shown one
    /// must agree.
    /// </summary>
    [Theory]
    [InlineData(true, 5050)]
    [InlineData(false, 5000)]
    public void A_rewarded_video_pays_fifty_only_when_watched_to_the_end(bool finished, int cash)
    {
        using var menu = new MenuScene();
        MenuScene.Find<UIController>().RewardVideoFinished(finished);
        Assert.Equal(cash, menu.Store.GetInt(ProfileKeys.TotalCash));
        Assert.Equal("$ " + cash, MenuScene.Named("CashChip").Transform.FindDeep("Value")!.GameObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void A_second_request_to_leave_while_the_panel_loads_is_ignored()
    {
        using var menu = new MenuScene();
        UIController controller = MenuScene.Find<UIController>();
        // No frame runs between the two calls, so the first panel is still loading when the second
        // request arrives. The first request wins: one panel hangs under the canvas and the scene
        // reached is Gameplay.
        controller.OpenScene("Gameplay");
        controller.OpenScene("MainMenu");
        Assert.Single(MenuScene.Named("MainCanvas").Transform.Children, c => c.GameObject.Name == SceneLoading.TemplateName);
        Assert.True(menu.Host.RunUntil(() => menu.SceneName == "Gameplay", 2f));
    }

    [Fact]
    public void A_loading_template_without_its_behaviour_opens_nothing()
    {
        using var menu = new MenuScene();
        // The empty build callback gives an object with no SceneLoading on it, registered under
        // the name the controller loads by.
        Resources.Register(new Template(SceneLoading.TemplateName, _ => { }));
        MenuScene.Find<UIController>().OpenScene("Gameplay");
        // A few frames give a wrongly started load time to show itself before the scene name is
        // checked.
        menu.Host.Step(5);
        Assert.Equal("MainMenu", menu.SceneName);
        // The useless panel must not be left behind in the scene either.
        Assert.Null(MenuScene.FindDeep(SceneLoading.TemplateName));
    }

    [Fact]
    public void The_settings_page_keeps_one_subscription_per_volume_while_it_is_shown_and_none_once_hidden()
    {
        using var menu = new MenuScene();
        GameObject page = MenuScene.Find<Settings>().GameObject;
        // Hiding has to undo what showing did. Without that, every round of this loop would add a
        // subscription and the counts would climb above 1.
        for (int i = 0; i < 3; i++)
        {
            page.SetActive(false);
            page.SetActive(true);
        }
        Assert.Equal((1, 1), (Settings.MusicListenerCount, Settings.SoundListenerCount));
        page.SetActive(false);
        Assert.Equal((0, 0), (Settings.MusicListenerCount, Settings.SoundListenerCount));
    }

    [Fact]
    public void The_settings_page_stores_the_window_options_the_desktop_reads()
    {
        using var menu = new MenuScene(store => store.SetInt(Settings.FrameCapKey, 60));
        Settings settings = MenuScene.Find<Settings>();
        menu.Open(Page.Settings);
        // Toggle 2 stands for the stored cap of 60. Nothing is stored for the other two options,
        // so they show their defaults: vsync on, fullscreen off.
        Assert.True(settings.frameCapToggles[2].IsOn);
        Assert.True(settings.vsyncToggle!.IsOn);
        Assert.False(settings.fullscreenToggle!.IsOn);

        // Toggle 3 is the cap of 120. The other two clicks flip the defaults, so vsync is stored
        // as 0 and fullscreen as 1.
        menu.Click(settings.frameCapToggles[3]);
        menu.Click(settings.vsyncToggle);
        menu.Click(settings.fullscreenToggle);

        Assert.Equal((120, 0, 1), (menu.Store.GetInt(Settings.FrameCapKey), menu.Store.GetInt(Settings.VSyncKey), menu.Store.GetInt(Settings.FullscreenKey)));
        // The caps exclude one another: choosing 120 has to switch the 60 toggle off.
        Assert.False(settings.frameCapToggles[2].IsOn);
    }

    // The stored 3-D view size and the chip shown for it: anything outside 50..100 is the game's own choice.
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(30, 0)]
    [InlineData(250, 0)]
    [InlineData(100, 1)]
    [InlineData(90, 2)]
    [InlineData(50, 4)]
    public void The_settings_page_shows_the_stored_3d_view_size_on_its_nearest_chip(int? stored, int shown)
    {
        using var menu = new MenuScene(store =>
        {
            // A null case leaves the key unwritten, so a profile that never stored a size is
            // tested apart from one that stored 0.
            if (stored is int v) store.SetInt(Settings.RenderScaleKey, v);
        });
        Settings settings = MenuScene.Find<Settings>();
        menu.Open(Page.Settings);
        // Chips and scales run in parallel, so a chip's index is also the index of its scale. A
        // stored 50 is in range but has no chip of its own, and lands on chip 4, the 67 one.
        Assert.Equal(Settings.RenderScales.Length, settings.renderScaleToggles.Length);
        Assert.Equal(shown, Array.FindIndex(settings.renderScaleToggles, t => t.IsOn));
        // FindIndex stops at the first chip that is on, so this rules out a second one further
        // along.
        Assert.Single(settings.renderScaleToggles, t => t.IsOn);
    }

    [Fact]
    public void The_3d_view_size_is_chosen_with_the_mouse_the_bracket_keys_or_the_shoulder_buttons_on_the_settings_page_only()
    {
        using var menu = new MenuScene();
        Settings settings = MenuScene.Find<Settings>();
        // Away from the settings page the keys belong to other things.
        menu.Host.TapKey(Key.RightBracket);
        menu.Host.Step(2);
        // The key's absence is checked, not its value, so even writing the default would be
        // caught.
        Assert.False(menu.Store.HasKey(Settings.RenderScaleKey));

        menu.Open(Page.Settings);
        menu.Click(settings.renderScaleToggles[3]);
        Assert.Equal(75, menu.Store.GetInt(Settings.RenderScaleKey));

        // The right bracket moves one chip towards the smaller sizes, here from chip 3 (75) to
        // chip 4 (67).
        menu.Host.TapKey(Key.RightBracket);
        menu.Host.Step(2);
        Assert.Equal(67, menu.Store.GetInt(Settings.RenderScaleKey));
        // The last chip is as small as it goes.
        menu.Host.TapKey(Key.RightBracket);
        menu.Host.Step(2);
        Assert.Equal(67, menu.Store.GetInt(Settings.RenderScaleKey));

        menu.Host.GamepadButtonDown(GamepadButton.LeftShoulder);
        menu.Host.Step(3);
        menu.Host.GamepadButtonUp(GamepadButton.LeftShoulder);
        menu.Host.Step(2);
        // Held for three frames, one step.
        Assert.Equal(75, menu.Store.GetInt(Settings.RenderScaleKey));
        // Three presses of the left bracket walk from chip 3 through 2 and 1 to chip 0, which
        // stores 0, the game's own choice.
        for (int i = 0; i < 3; i++)
        {
            menu.Host.TapKey(Key.LeftBracket);
            menu.Host.Step(2);
        }
        Assert.Equal(0, menu.Store.GetInt(Settings.RenderScaleKey));
        Assert.True(settings.renderScaleToggles[0].IsOn);
        Assert.Single(settings.renderScaleToggles, t => t.IsOn);
    }

    [Fact]
    public void The_statistics_page_shows_the_stored_totals()
    {
        using var menu = new MenuScene(store =>
        {
            // 3725 seconds are 3600 + 120 + 5, shown as 01h 02m 05s.
            store.SetFloat(ProfileKeys.GameTime, 3725f);
            store.SetInt(ProfileKeys.KillsCivilians, 3);
            store.SetInt(ProfileKeys.KillsGangster, 14);
        });
        Statististics stats = MenuScene.Find<Statististics>();
        Assert.Equal(("Vince", "$ 5000", "3", "14", "01h 02m 05s"),
            (stats.SelectedPlayerNameTxt!.Text, stats.PlayerCashTxt!.Text, stats.TotalKills_CiviliansTxt!.Text, stats.TotalKills_GangstersTxt!.Text, stats.GameplayTimerTxt!.Text));

        // The event carries the number to add, not the new total: 3 + 1 = 4. The label follows at
        // once, with no frame stepped.
        EventHandlers.UpdateCivilianKills(1);
        Assert.Equal("4", stats.TotalKills_CiviliansTxt.Text);
    }

    [Fact]
    public void A_control_is_rebound_by_pressing_a_key_and_left_alone_on_escape_or_a_click_elsewhere()
    {
        using var menu = new MenuScene();
        menu.Open(Page.Settings);
        KeyBindingsPanel keys = MenuScene.Find<KeyBindingsPanel>();
        // The panel's actions, buttons and captions share one index, so the row is looked up by
        // action and does not depend on the order of the list.
        int jump = Array.IndexOf(keys.actions, InputActions.Jump);

        menu.Click(keys.buttons[jump]!);
        Assert.Equal(KeyBindingsPanel.WaitingText, keys.captions[jump]!.Text);
        menu.Host.TapKey(Key.K);
        menu.Host.Step(2);
        Assert.Equal("K", keys.captions[jump]!.Text);
        Assert.Contains("Key:K", menu.Store.GetString(InputActions.StorePrefix + InputActions.Jump));
        // Rebinding the key must leave the action's gamepad button in place.
        Assert.Contains(InputBinding.Of(GamepadButton.South), Input.Actions.GetBindings(InputActions.Jump));

        menu.Click(keys.buttons[jump]!);
        menu.Host.TapKey(Key.Escape);
        menu.Host.Step(2);
        // Waiting holds the index of the row that listens for a key, and -1 when none does.
        Assert.Equal(-1, keys.Waiting);
        // The second way to cancel: a click on another control ends the wait, and K survives both
        // cancellations.
        menu.Click(keys.buttons[jump]!);
        menu.Click(MenuScene.Find<Settings>().vsyncToggle!);
        Assert.Equal(-1, keys.Waiting);
        Assert.Equal("K", keys.captions[jump]!.Text);

        menu.Click(keys.restoreButton!);
        Assert.Equal("Space", keys.captions[jump]!.Text);
    }

    [Fact]
    public void The_menu_pose_sets_the_animator_and_shows_the_weapon_held()
    {
        using var menu = new MenuScene();
        var holder = new GameObject("Weapons");
        var pistol = new GameObject("Pistol", holder.Transform);
        var rifle = new GameObject("Rifle", holder.Transform);
        // Both weapons start hidden, so the rifle's being active afterwards can come from nothing
        // but the call.
        pistol.SetActive(false);
        rifle.SetActive(false);
        MainMenuPlayer pose = MenuScene.Named("Players").Transform.GetChild(0).GameObject.GetComponent<MainMenuPlayer>()!;
        pose.animationControls = new MainMenuPlayer.AnimationControls { aim = true, idle = false, weaponType = 1, weapons = holder };

        pose.SetAnimationValue();

        Assert.Equal((false, true), (pistol.ActiveSelf, rifle.ActiveSelf));
        Animator anim = pose.anim!;
        // Blend is weaponType + 1, so type 1 gives 2, while the same type used as a child index
        // picks the rifle, the second weapon.
        Assert.Equal((2f, true, false, false), (anim.GetFloat("Blend"), anim.GetBool("Aim"), anim.GetBool("Reload"), anim.GetBool("Idle")));

        // The holder has two weapons, so 5 matches no child. The call must not throw, and Blend
        // still becomes 5 + 1 = 6.
        pose.animationControls.weaponType = 5;
        pose.SetAnimationValue();
        Assert.Equal(6f, anim.GetFloat("Blend"));
    }

    /// <summary>
    /// Shown is the index of the character on the stage, or -1 for an empty one. The first run
    /// selects character 0, so that is the one expected on the statistics page.
    /// </summary>
    [Theory]
    [InlineData(Page.Settings, -1)]
    [InlineData(Page.Exit, -1)]
    [InlineData(Page.Statistics, 0)]
    public void The_stage_shows_the_selected_character_only_on_the_pages_with_room_for_it(Page page, int shown)
    {
        using var menu = new MenuScene();
        menu.Open(page);
        Assert.Equal(shown, MenuScene.Find<MenuStage>().Shown);
        Assert.Equal(shown >= 0, MenuScene.Named("Players").Transform.GetChild(0).GameObject.ActiveSelf);
    }

    [Fact]
    public void Quit_on_the_exit_page_quits_and_stay_goes_back_to_the_main_page()
    {
        using var menu = new MenuScene();
        menu.Open(Page.Exit);
        ExitUI exit = MenuScene.Find<ExitUI>();
        menu.Click(exit.noButton!);
        menu.Host.RunUntil(() => !menu.Menu.IsGliding, 3f);
        Assert.Equal((int)Page.Main, menu.Menu.CurrentPage);
        // Checked after staying, so that the true below can be put down to the yes button.
        Assert.False(menu.Host.Engine.QuitRequested);

        menu.Open(Page.Exit);
        menu.Click(exit.yesButton!);
        Assert.True(menu.Host.Engine.QuitRequested);
    }

    /// <summary>
    /// Each press may undo one layer. The page is checked after every press, because a press
    /// handled by both the alert and the menu would skip a step.
    /// </summary>
    [Fact]
    public void Escape_closes_the_alert_then_steps_back_to_the_main_page_then_offers_to_quit()
    {
        using var menu = new MenuScene();
        menu.Open(Page.Settings);
        MenuScene.Find<UIController>().setAlert("Hello", "there", "OK", "ok");

        menu.Host.TapKey(Key.Escape);
        menu.Host.Step(2);
        Assert.False(menu.Alert.GameObject.ActiveSelf);
        Assert.Equal((int)Page.Settings, menu.Menu.CurrentPage);

        menu.Host.TapKey(Key.Escape);
        menu.Host.Step(2);
        Assert.Equal((int)Page.Main, menu.Menu.CurrentPage);

        menu.Host.TapKey(Key.Escape);
        menu.Host.Step(2);
        Assert.Equal((int)Page.Exit, menu.Menu.CurrentPage);
    }

    /// <summary>
    /// The waiting panel and the menu both react to Escape. The panel has to use the press up, or
    /// cancelling a binding would also throw the player back to the main page.
    /// </summary>
    [Fact]
    public void Escape_that_cancels_a_key_binding_stays_on_the_settings_page()
    {
        using var menu = new MenuScene();
        menu.Open(Page.Settings);
        KeyBindingsPanel keys = MenuScene.Find<KeyBindingsPanel>();
        menu.Click(keys.buttons[0]!);
        menu.Host.TapKey(Key.Escape);
        menu.Host.Step(3);
        Assert.Equal(-1, keys.Waiting);
        Assert.Equal((int)Page.Settings, menu.Menu.CurrentPage);
    }

    [Fact]
    public void Opening_a_page_plays_the_click_on_the_effects_source_only()
    {
        using var menu = new MenuScene();
        SoundController.Sounds sounds = SoundController.Instance!.sounds;
        Assert.False(sounds.tempSource!.IsPlaying);
        menu.Menu.OpenScreen((int)Page.Statistics);
        Assert.True(sounds.tempSource.IsPlaying);
        // The music sources must keep playing through the click, which has a source of its own.
        Assert.True(sounds.mainMenuSource!.IsPlaying && sounds.gamePlaySource!.IsPlaying);
    }
}
