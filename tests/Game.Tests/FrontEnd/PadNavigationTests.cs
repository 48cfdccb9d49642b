/*
 * Works the menus, the pause menu, the phone call and the pop-ups with simulated pad and key
 * input, and checks where the focus ring goes. Each test builds its own headless world, sends
 * input with Tap or by hand, and reads the ring through FocusOf. Input takes effect when a frame
 * is stepped, so the host must be stepped between a press and the check of its result. Over the
 * menu pages the first press shows the ring, and later ones move it or press. Loops that search
 * for a control have an upper count, so a stray ring fails an assertion instead of hanging the
 * run.
 */
using ConcreteCrown.Game.Content;
using ConcreteCrown.Game.Content.Frontend;
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Game.Services;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FrontEnd;

/// <summary>The menus worked with a gamepad or the arrow keys alone: the focus ring, its moves, presses and the way back.</summary>
public sealed class PadNavigationTests
{
    /// <summary>
    /// Gives the press and the release a frame of their own. Without the step after the release,
    /// two taps of the same button in a row would look like one long hold.
    /// </summary>
    internal static void Tap(HeadlessHost host, GamepadButton button)
    {
        host.GamepadButtonDown(button);
        host.Step();
        host.GamepadButtonUp(button);
        host.Step();
    }

    internal static FocusNavigator FocusOf(HeadlessHost host) => host.Engine.GetSystem<UiEventSystem>()!.Focus;

    /// <summary>
    /// Null means no ring is shown, so comparing with a name also fails when the focus is missing.
    /// </summary>
    private static string? FocusedName(HeadlessHost host) => FocusOf(host).Focused?.Name;

    [Fact]
    public void Pad_alone_walks_from_the_main_menu_into_free_roam()
    {
        // Uses the game's own scenes, not MenuScene, whose "Gameplay" is just a marker object,
        // because the walk has to end in the real gameplay scene.
        using var host = new HeadlessHost(engine => GameScenes.Register(engine.Scenes)) { FrameTime = 1f / 30f };
        host.LoadScene(MainMenuScene.Name);
        host.Step(3);
        FocusNavigator focus = FocusOf(host);
        // Loading the menu shows no ring by itself; it takes a first press.
        Assert.Null(focus.Focused);

        // The first press shows the ring on the page's lit button; it does not press it.
        Tap(host, GamepadButton.South);
        Assert.Equal("PlayBtn", FocusedName(host));
        Assert.Equal(MainMenuScene.Name, host.ActiveScene.Name);

        Tap(host, GamepadButton.DPadDown);
        Assert.Equal("MissionBtn", FocusedName(host));
        Tap(host, GamepadButton.DPadUp);
        Assert.Equal("PlayBtn", FocusedName(host));
        // Set to the other mode first, so that Free at the end can only come from pressing the
        // button and not from a value left as it was.
        PlayModeState.Of(host.Engine).Chosen = GameType.Mission;
        Tap(host, GamepadButton.South);

        Assert.True(host.RunUntil(() => host.ActiveScene.Name == GameScenes.Gameplay, 60f), "PLAY FREE ROAM pressed with A opens the gameplay scene");
        Assert.Equal(GameType.Free, PlayModeState.Of(host.Engine).Chosen);
    }

    /// <summary>
    /// Runs the same walk twice: false sends pad buttons, true sends the matching keys.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Settings_are_opened_with_A_or_Enter_and_left_with_B_or_Escape(bool keyboard)
    {
        using var menu = new MenuScene();
        HeadlessHost host = menu.Host;
        void Press(GamepadButton pad, Key key)
        {
            // Both branches take two frames, so the steps counted below hold for either device.
            // The pad button has to be down over the first step and is let go before the second.
            if (keyboard) host.TapKey(key);
            else host.GamepadButtonDown(pad);
            host.Step();
            if (!keyboard) host.GamepadButtonUp(pad);
            host.Step();
        }

        // The first press shows the ring on PlayBtn without moving it, so the four presses in the
        // loop are the ones that lead from there down to SettingsBtn.
        Press(GamepadButton.DPadDown, Key.Down);
        Assert.Equal("PlayBtn", FocusedName(host));
        foreach (string next in (string[])["MissionBtn", "ShopBtn", "StatisticsBtn", "SettingsBtn"])
        {
            Press(GamepadButton.DPadDown, Key.Down);
            Assert.Equal(next, FocusedName(host));
        }
        Press(GamepadButton.South, Key.Enter);
        // The result of the wait is not checked here; a glide that failed to reach the page shows
        // up in the CurrentPage assertion.
        host.RunUntil(() => !menu.Menu.IsGliding, 3f);
        host.Step(2);
        Assert.Equal((int)Page.Settings, menu.Menu.CurrentPage);
        // The ring went with the page: it is on a control of the settings page now.
        Selectable? onSettings = FocusOf(host).Focused;
        Assert.NotNull(onSettings);
        Assert.True(onSettings.Transform.IsChildOf(MenuScene.Find<Settings>().Transform), $"focus on {onSettings.Name} after the page changed");

        // Going back puts the ring on PlayBtn, the main page's lit button, not on SettingsBtn
        // where it was when the page was left.
        Press(GamepadButton.East, Key.Escape);
        host.RunUntil(() => !menu.Menu.IsGliding, 3f);
        host.Step(2);
        Assert.Equal((int)Page.Main, menu.Menu.CurrentPage);
        Assert.Equal("PlayBtn", FocusedName(host));
    }

    [Fact]
    public void A_pad_button_is_rebound_on_the_settings_page_with_the_pad_only_even_a_row_scrolled_out_of_view()
    {
        using var menu = new MenuScene();
        HeadlessHost host = menu.Host;
        menu.Open(Page.Settings);
        KeyBindingsPanel panel = MenuScene.Find<KeyBindingsPanel>();
        // The panel's actions, padButtons and padCaptions share one index, so this row number
        // picks the button, the caption and the value of Waiting below.
        int row = Array.IndexOf(panel.actions, InputActions.Map);
        Button target = panel.padButtons[row]!;
        ScrollRect list = MenuScene.Named("List").GetComponent<ScrollRect>()!;
        // Guards the premise: were the row visible from the start, reaching it would prove nothing
        // about scrolling.
        Assert.False(list.ViewScreenRect.Contains(target.RectTransform.ScreenRect.Center), "the Map row starts out of view");

        // The first tap shows the ring on the settings page, the second moves it to Fullscreen.
        Tap(host, GamepadButton.DPadDown);
        Tap(host, GamepadButton.DPadDown);
        Assert.Equal("Fullscreen", FocusedName(host));
        // Right along the switches into the list's keyboard column, once more to its gamepad column, then down the rows.
        for (int i = 0; i < 8 && !IsIn(FocusOf(host).Focused, panel.buttons); i++) Tap(host, GamepadButton.DPadRight);
        Assert.True(IsIn(FocusOf(host).Focused, panel.buttons), $"focus reached the keyboard column, is on {FocusedName(host)}");
        Tap(host, GamepadButton.DPadRight);
        Assert.True(IsIn(FocusOf(host).Focused, panel.padButtons), $"focus reached the gamepad column, is on {FocusedName(host)}");
        // Stops on the Map row itself; one tap more would carry the ring past it. Assert.Same then
        // catches the case where 40 moves were not enough.
        for (int i = 0; i < 40 && FocusOf(host).Focused != target; i++) Tap(host, GamepadButton.DPadDown);
        Assert.Same(target, FocusOf(host).Focused);
        host.Step(2);
        Assert.True(list.ViewScreenRect.Contains(target.RectTransform.ScreenRect.Center), "the list scrolled the focused row into view");

        Tap(host, GamepadButton.South);
        // Waiting holds the index of the row that listens for a new binding, and goes back to -1
        // once it has its answer.
        Assert.Equal(row, panel.Waiting);
        Assert.True(panel.WaitingForPad);
        // While it waits, the pad's buttons are the answer, not moves of the ring.
        Tap(host, GamepadButton.DPadUp);
        host.Step();

        Assert.Equal(-1, panel.Waiting);
        Assert.Equal("D-pad up", panel.padCaptions[row]!.Text);
        // Looks for the new binding among those of Map and does not demand that it is the sole
        // one.
        Assert.Contains(InputBinding.Of(GamepadButton.DPadUp), host.Engine.Input.Actions.GetBindings(InputActions.Map));
        // D-pad up would normally move the ring to the row above, so a ring still on the target
        // shows that the press was used up by the rebinding.
        Assert.Same(target, FocusOf(host).Focused);
    }

    [Fact]
    public void The_shop_s_next_button_pressed_again_and_again_keeps_the_ring()
    {
        using var menu = new MenuScene();
        HeadlessHost host = menu.Host;
        menu.Open(Page.Shop);
        Tap(host, GamepadButton.DPadDown);
        // Stops on "Next" or after four moves; the assertion that follows tells the two apart.
        for (int i = 0; i < 4 && FocusedName(host) != "Next"; i++) Tap(host, GamepadButton.DPadRight);
        Assert.Equal("Next", FocusedName(host));
        // The loop counts on from the page shown now: each press must add exactly one, so the shop
        // needs at least two pages after this one.
        int page = menu.ShopView.CurrentPage;
        for (int i = 1; i <= 2; i++)
        {
            Tap(host, GamepadButton.South);
            host.RunUntil(() => !menu.ShopView.IsGliding, 3f);
            // The ring is checked after the glide and two more frames, when a page change has had
            // time to take the focus away.
            host.Step(2);
            Assert.Equal(page + i, menu.ShopView.CurrentPage);
            Assert.Equal("Next", FocusedName(host));
        }
    }

    [Fact]
    public void A_mouse_player_sees_no_ring_and_the_mouse_hides_one_shown()
    {
        using var menu = new MenuScene();
        HeadlessHost host = menu.Host;
        menu.Click(MenuScene.Named("StatisticsBtn").GetComponent<Button>()!);
        host.Step();
        var list = new UiDrawList();
        // BuildRing returns false when there is nothing to draw, so the test sees what a player
        // would see besides the Focused value.
        Assert.False(FocusOf(host).BuildRing(list));
        Assert.Null(FocusOf(host).Focused);

        host.TapKey(Key.Up);
        host.Step();
        Assert.NotNull(FocusOf(host).Focused);
        Assert.True(FocusOf(host).BuildRing(list));
        Assert.True(list.Vertices.Length > 0);

        // Moving the pointer is enough to hide the ring; no click is sent. The draw list still
        // holds the earlier ring's vertices, so the last check relies on the return value alone.
        host.PointerMove(new System.Numerics.Vector2(300f, 300f));
        host.Step();
        Assert.Null(FocusOf(host).Focused);
        Assert.False(FocusOf(host).BuildRing(list));
    }

    /// <summary>
    /// South closes the menu by pressing the focused Resume button, East by going back; both have
    /// to be kept from the player.
    /// </summary>
    [Theory]
    [InlineData(GamepadButton.South)]
    [InlineData(GamepadButton.East)]
    public void The_pause_menu_is_worked_with_the_pad_and_closing_it_does_not_reach_the_player(GamepadButton closeWith)
    {
        using var world = FreeRoam.GameplayWorld.Load();
        HeadlessHost host = world.Host;
        Hud.GameplayPause pause = world.Hud.PauseMenu!;
        InputActions actions = host.Engine.Input.Actions;
        Tap(host, GamepadButton.Start);
        Assert.True(pause.GameObject.ActiveSelf);
        // Time stands still from here until the menu closes, so the moves of the ring below also
        // show that focus does not depend on scaled time.
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        // Opened from the pad, the menu shows its focus at once, on Resume.
        host.Step();
        Assert.Same(pause.NoBtn, FocusOf(host).Focused?.GameObject);

        Tap(host, GamepadButton.DPadUp);
        Assert.Same(pause.SensSlider, FocusOf(host).Focused);
        float before = pause.SensSlider!.Value;
        // On a slider, right changes the value and leaves the ring where it is. The new value is
        // also in the store at once, compared to three decimals.
        Tap(host, GamepadButton.DPadRight);
        Assert.True(pause.SensSlider.Value > before, $"right moved the sensitivity from {before} to {pause.SensSlider.Value}");
        Assert.Equal(pause.SensSlider.Value, host.Store.GetFloat("MouseSensitivity"), 3);
        Tap(host, GamepadButton.DPadDown);
        // Returns to Resume and checks that a move to the right leaves the ring there, because the
        // South case needs Resume focused to close the menu.
        Tap(host, GamepadButton.DPadRight);
        Assert.Same(pause.NoBtn, FocusOf(host).Focused?.GameObject);

        // The button that closes the menu is held on into play: it must not jump or crouch there.
        host.GamepadButtonDown(closeWith);
        host.Step();
        Assert.False(pause.GameObject.ActiveSelf);
        Assert.Equal(1f, host.Engine.Time.TimeScale);
        // The button is still down during these frames. Jump and Crouch must read as not pressed
        // until it has been released.
        host.Step(3);
        Assert.False(actions.Get(InputActions.Jump));
        Assert.False(actions.Get(InputActions.Crouch));
        Assert.Null(FocusOf(host).Focused);
        host.GamepadButtonUp(closeWith);
        host.Step();

        // Let go and pressed again, it is the player's once more.
        host.GamepadButtonDown(GamepadButton.South);
        host.Step();
        Assert.True(actions.Get(InputActions.Jump));
        host.GamepadButtonUp(GamepadButton.South);
        host.Step();
    }

    [Fact]
    public void A_call_in_play_is_answered_with_the_D_pad_and_A_while_the_stick_still_walks()
    {
        using var world = FreeRoam.GameplayWorld.Load();
        HeadlessHost host = world.Host;
        InputActions actions = host.Engine.Input.Actions;
        // Walking with the stick when the phone rings.
        host.GamepadAxis(GamepadAxis.LeftY, 1f);
        // Lets the walk begin before the call comes in, so the stick is already pushed when the
        // panel takes the focus.
        host.Step(2);
        world.Hud.RingCaller();
        host.Step(2);
        Game.Flow.MissionCaller caller = world.Hud.CallerPanel!.GetComponentInChildren<Game.Flow.MissionCaller>()!;
        Assert.Same(caller.yesBtn, FocusOf(host).Focused?.GameObject);
        // Five more frames with the stick held forward: if the stick steered the ring, it would
        // have left the yes button by now.
        host.Step(5);
        Assert.Same(caller.yesBtn, FocusOf(host).Focused?.GameObject);
        Assert.True(actions.Get(InputActions.MoveForward), "the stick still walks the player under the call");

        Tap(host, GamepadButton.DPadRight);
        Assert.Same(caller.noBtn, FocusOf(host).Focused?.GameObject);
        // Back to the yes button, so that South accepts the call. It is then held, to check that
        // the same press does not also make the player jump.
        Tap(host, GamepadButton.DPadLeft);
        host.GamepadButtonDown(GamepadButton.South);
        host.Step();
        Assert.False(world.Hud.CallerPanel.ActiveSelf);
        host.Step(2);
        Assert.False(actions.Get(InputActions.Jump));
        Assert.True(actions.Get(InputActions.MoveForward));
        host.GamepadButtonUp(GamepadButton.South);
        host.GamepadAxis(GamepadAxis.LeftY, 0f);
        host.Step();
        Assert.Null(FocusOf(host).Focused);
    }

    [Fact]
    public void The_consent_pop_ups_over_the_menu_are_answered_with_the_pad_and_keep_the_focus_to_themselves()
    {
        using var world = new Services.AdsWorld();
        HeadlessHost host = world.Host;
        PopupDialog age = Services.AdsWorld.Popup(AdsManager.AgePopUpName)!;
        // This press shows the ring on the positive button without answering; the pop-up is still
        // there for the moves below.
        Tap(host, GamepadButton.South);
        Selectable? shown = FocusOf(host).Focused;
        Assert.True(shown == age.positiveButton || shown == age.negativeButton, $"the ring is on the pop-up, not on {shown?.Name}");
        Assert.Equal(age.positiveButton, shown);

        // Moves stay on the pop-up: nothing of the menu behind it takes the ring.
        foreach (GamepadButton move in (GamepadButton[])[GamepadButton.DPadUp, GamepadButton.DPadLeft, GamepadButton.DPadDown])
        {
            Tap(host, move);
            Assert.True(FocusOf(host).Focused == age.positiveButton || FocusOf(host).Focused == age.negativeButton, $"after {move} the ring is on {FocusOf(host).Focused?.Name}");
        }
        // The moves before may have left the ring on either button, so right is pressed just as
        // often as needed, twice at most.
        for (int i = 0; i < 2 && FocusOf(host).Focused != age.negativeButton; i++) Tap(host, GamepadButton.DPadRight);
        Assert.Same(age.negativeButton, FocusOf(host).Focused);
        Tap(host, GamepadButton.South);
        Assert.Null(Services.AdsWorld.Popup(AdsManager.AgePopUpName));

        // Answering the age pop-up brings up the consent one. IsType also fails on null, which is
        // what Popup returns when no such pop-up is open.
        PopupDialog consent = Assert.IsType<PopupDialog>(Services.AdsWorld.Popup(AdsManager.ConsentName));
        host.Step();
        Assert.Same(consent.positiveButton, FocusOf(host).Focused);
        Tap(host, GamepadButton.South);
        Assert.Null(Services.AdsWorld.Popup(AdsManager.ConsentName));
        Assert.Equal("true", host.Store.GetString(AdsManager.UserConsentKey));
    }

    [Fact]
    public void The_ad_banner_under_the_menu_never_takes_the_ring()
    {
        // The stored consent answer is in place before the menu runs, so no consent pop-up holds
        // the focus and the moves reach the menu.
        using var world = new Services.AdsWorld(store => store.SetString(AdsManager.ConsentReceivedKey, "true"));
        HeadlessHost host = world.Host;
        // Guards the premise: with no banner on screen, the ring could not land on it anyway.
        Assert.True(world.Stand.Banner.IsBannerVisible);
        LocalAdBanner banner = Assert.Single(GameObject.FindObjectsOfType<LocalAdBanner>());

        // Down past QUIT and along the bottom row: an ad is opened by a deliberate click, not by a stray A.
        var visited = new List<string>();
        // The first of the ten downs shows the ring and the rest go down the column. The check for
        // QuitBtn afterwards proves that they reached the bottom, next to the banner.
        foreach (GamepadButton move in (GamepadButton[])[.. Enumerable.Repeat(GamepadButton.DPadDown, 10), GamepadButton.DPadRight, GamepadButton.DPadRight, GamepadButton.DPadDown])
        {
            Tap(host, move);
            Selectable? on = FocusOf(host).Focused;
            Assert.NotNull(on);
            Assert.False(on.Transform.IsChildOf(banner.Transform), $"after {move} the ring is on the banner's {on.Name}");
            visited.Add(on.Name);
        }
        Assert.Contains("QuitBtn", visited);
        Assert.Empty(world.Opener.Opened);
    }

    /// <summary>
    /// False for null and for a Selectable that is not a Button, so it can be called while no ring
    /// is shown. Empty entries in the list do no harm.
    /// </summary>
    private static bool IsIn(Selectable? s, Button?[] list) => s is Button b && Array.IndexOf(list, b) >= 0;
}
