/*
 * Drives the settings page's key binding rows with simulated clicks, key taps and gamepad presses,
 * then checks the result in the panel's captions, the engine's InputActions and the saved store.
 * An action's index in panel.actions also picks its entry in buttons, captions, padButtons and
 * padCaptions, so each test looks that row up first. A click on a row's button starts a wait,
 * which panel.Waiting reports as the row's index and as -1 once it is over. Each input is followed
 * by host steps before anything is checked, because the panel reacts as the host steps.
 */
using ConcreteCrown.Game.Frontend;
using ConcreteCrown.Game.Tests.FrontEnd;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

/// <summary>The settings page's rows rebound as a player does: a click on a row's button, then a press on the gamepad or the keyboard.</summary>
public sealed class GamepadRebindingTests
{
    /// <summary>
    /// The cases rely on the starting pad layout: Jump on A, Crouch on B, Enter vehicle on Y.
    /// Sprint takes the free D-pad left, so there is no holder and the status stays empty. Jump
    /// asking for B trades with Crouch, which gets A. Jump asking for Y is turned down and keeps A.
    /// The result value only selects which checks run below; the outcome itself is read from the
    /// bindings.
    /// </summary>
    [Theory]
    [InlineData(InputActions.Sprint, GamepadButton.DPadLeft, RebindResult.Done, null, "D-pad left", "")]
    [InlineData(InputActions.Jump, GamepadButton.East, RebindResult.Swapped, InputActions.Crouch, "B", "B was used by Crouch; Crouch now takes A.")]
    [InlineData(InputActions.Jump, GamepadButton.North, RebindResult.Refused, InputActions.EnterVehicle, "A", "Y is already used by Enter or leave vehicle.")]
    public void A_pad_button_pressed_on_the_settings_page_binds_it_and_a_held_one_is_swapped_or_refused(
        string action, GamepadButton pressed, RebindResult result, string? holder, string caption, string message)
    {
        using var menu = new MenuScene();
        menu.Open(Page.Settings);
        KeyBindingsPanel panel = MenuScene.Find<KeyBindingsPanel>();
        InputActions actions = menu.Host.Engine.Input.Actions;
        int row = Array.IndexOf(panel.actions, action);
        // PadSlot gives the index of the pad binding within the action's list. It is read before
        // the click because the checks below need the binding that was replaced, traded or kept.
        InputBinding before = actions.GetBindings(action)[KeyBindingsPanel.PadSlot(actions.GetBindings(action))];
        // The spread copies the desktop bindings into a new list, so a later change to the action
        // cannot alter what is compared.
        IReadOnlyList<InputBinding> keysBefore = [.. actions.GetBindings(action).Where(b => b.IsDesktop)];

        menu.Click(panel.padButtons[row]!);
        Assert.Equal(KeyBindingsPanel.WaitingPadText, panel.padCaptions[row]!.Text);
        // Waiting for the gamepad, a key is not taken.
        menu.Host.TapKey(Key.K);
        menu.Host.Step(2);
        // The wait must outlast the K tap; the later comparison with keysBefore also shows that K
        // did not slip in among the action's desktop bindings.
        Assert.True(panel.WaitingForPad);
        // Press and release are separated by a step, so that the button is down for at least one
        // of them.
        menu.Host.GamepadButtonDown(pressed);
        menu.Host.Step();
        menu.Host.GamepadButtonUp(pressed);
        menu.Host.Step(2);

        Assert.Equal(-1, panel.Waiting);
        Assert.Equal(caption, panel.padCaptions[row]!.Text);
        Assert.Equal(message, panel.status!.Text);
        Assert.Equal(keysBefore, actions.GetBindings(action).Where(b => b.IsDesktop));
        InputBinding bound = InputBinding.Of(pressed);
        switch (result)
        {
            case RebindResult.Refused:
                // A refusal must leave both sides alone: the action keeps its old button and the
                // holder keeps the one asked for.
                Assert.Contains(before, actions.GetBindings(action));
                Assert.DoesNotContain(bound, actions.GetBindings(action));
                Assert.Contains(bound, actions.GetBindings(holder!));
                break;
            case RebindResult.Swapped:
                Assert.Contains(bound, actions.GetBindings(action));
                Assert.Contains(before, actions.GetBindings(holder!));
                // The holder's own row must be redrawn too: after Jump takes B, Crouch's pad
                // caption reads A.
                Assert.Equal(Hud.ControlNames.Of(before), panel.padCaptions[Array.IndexOf(panel.actions, holder)]!.Text);
                break;
            default:
                // The new button replaces the old one and is saved by name, so Sprint's stored
                // text contains "Pad:DPadLeft".
                Assert.Contains("Pad:" + pressed, menu.Store.GetString(InputActions.StorePrefix + action));
                Assert.DoesNotContain(before, actions.GetBindings(action));
                break;
        }

        // The pad button now held drives whichever action holds it.
        string drives = result == RebindResult.Refused ? holder! : action;
        menu.Host.GamepadButtonDown(pressed);
        menu.Host.Step();
        // Checked while the button is still down. In the refused case Y must still drive Enter
        // vehicle, not Jump.
        Assert.True(actions.Get(drives), $"{pressed} drives {drives}");
        menu.Host.GamepadButtonUp(pressed);
        menu.Host.Step();
    }

    /// <summary>
    /// Covers two ways of giving up a wait in one scene, with Jump's caption expected to stay A
    /// after each.
    /// </summary>
    [Fact]
    public void Escape_or_a_click_elsewhere_leaves_the_pad_binding_as_it_was()
    {
        using var menu = new MenuScene();
        menu.Open(Page.Settings);
        KeyBindingsPanel panel = MenuScene.Find<KeyBindingsPanel>();
        int jump = Array.IndexOf(panel.actions, InputActions.Jump);
        menu.Click(panel.padButtons[jump]!);
        menu.Host.TapKey(Key.Escape);
        menu.Host.Step(2);
        Assert.Equal(-1, panel.Waiting);
        Assert.Equal("A", panel.padCaptions[jump]!.Text);
        // Escape is used up by the wait: it ends the rebinding without also leaving the settings
        // page.
        Assert.Equal((int)Page.Settings, menu.Menu.CurrentPage);

        menu.Click(panel.padButtons[jump]!);
        menu.Click(MenuScene.Find<Settings>().vsyncToggle!);
        Assert.Equal(-1, panel.Waiting);
        Assert.Equal("A", panel.padCaptions[jump]!.Text);
        // Read after both attempts, so it shows that neither of them wrote an entry for Jump to
        // the store.
        Assert.False(menu.Store.HasKey(InputActions.StorePrefix + InputActions.Jump));
    }

    [Fact]
    public void Full_screen_is_rebound_to_a_chord_on_the_settings_page_and_the_new_keys_switch_it()
    {
        using var menu = new MenuScene();
        menu.Open(Page.Settings);
        KeyBindingsPanel panel = MenuScene.Find<KeyBindingsPanel>();
        Settings settings = MenuScene.Find<Settings>();
        int row = Array.IndexOf(panel.actions, InputActions.FullScreen);
        Assert.Equal("F11", panel.captions[row]!.Text);
        // The row is the list's last: the player scrolls down to it.
        panel.GetComponentInChildren<ScrollRect>()!.VerticalNormalizedPosition = 0f;
        menu.Host.Step(2);

        menu.Click(panel.buttons[row]!);
        menu.Host.KeyDown(Key.LeftControl);
        menu.Host.Step(2);
        // Control alone must not finish the rebinding; if it were taken at once, no chord could be
        // entered.
        Assert.Equal(row, panel.Waiting);
        menu.Host.TapKey(Key.G);
        menu.Host.Step();
        // Control is let go only after the step that sees G, because the chord is made from both
        // keys held together.
        menu.Host.KeyUp(Key.LeftControl);
        menu.Host.Step(2);
        Assert.Equal("Control+G", panel.captions[row]!.Text);
        Assert.Contains("Key:Control+G", menu.Store.GetString(InputActions.StorePrefix + InputActions.FullScreen));

        FullScreen screen = FullScreen.Of(menu.Host.Engine);
        menu.Host.TapKey(Key.F11);
        menu.Host.Step(2);
        // The state is checked after each wrong key rather than once at the end, since two
        // unwanted switches would cancel out and leave the screen off.
        Assert.False(screen.On, "F11 gave its place to the chord");
        menu.Host.TapKey(Key.G);
        menu.Host.Step(2);
        Assert.False(screen.On, "G alone is not the chord");
        // The chord was entered with the left Control and is tried here with the right one,
        // because the binding is stored as plain Control.
        menu.Host.KeyDown(Key.RightControl);
        menu.Host.Step();
        menu.Host.TapKey(Key.G);
        menu.Host.Step(2);
        menu.Host.KeyUp(Key.RightControl);
        Assert.True(screen.On, "Control+G switches to full screen");
        // The page's toggle was never clicked, so it has to follow the screen state changed by the
        // keys.
        Assert.True(settings.fullscreenToggle!.IsOn, "and the page's switch shows it");
    }
}
