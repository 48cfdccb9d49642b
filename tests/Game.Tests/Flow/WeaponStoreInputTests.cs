/*
 * Plays the weapon store of mission 0 through simulated input on a MissionGame seeded with 2000
 * cash. Both tests walk to the first check point, wait for the prompt and open the dialog. One
 * buys the rifle by each input way, waits for the task to finish and returns for a second offer;
 * the other pushes the gamepad focus to its limits and backs out without buying. Results are read
 * only after the host has stepped past the press.
 */
using System.Numerics;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Flow;

/// <summary>
/// The weapon store of the first mission in the real gameplay scene, worked the ways a player
/// can: the prompt's key, a gamepad, the pointer on the drawn button, and the on-screen controls;
/// then the bought gun is taken off the counter.
/// </summary>
public sealed class WeaponStoreInputTests
{
    public enum Way
    {
        Keyboard,
        Gamepad,
        Pointer,
        Touch,
    }

    public static TheoryData<Way> Ways() => [Way.Keyboard, Way.Gamepad, Way.Pointer, Way.Touch];

    [Theory]
    [MemberData(nameof(Ways))]
    public void The_store_prompt_opens_the_dialog_a_rifle_is_bought_and_taking_it_clears_the_prompt(Way way)
    {
        using var game = new MissionGame(0, cash: 2000);
        HeadlessHost host = game.Host;
        // The control mode sits on a shared manager and is switched before the walk, so the prompt
        // first shows with touch already in force.
        if (way == Way.Touch) GameControl.manager!.controlMode = ControlMode.touch;
        Vector3 counter = game.Script.missionPoints.detail[0]!.checkPoint!.Transform.Position;
        game.Go(counter);
        GameObject prompt = game.Hud.storePermission!;
        Assert.True(host.RunUntil(() => prompt.ActiveSelf, 2f), "the prompt shows at the counter");
        RZ.MissionWeaponStoreUI dialog = game.Hud.WeaponStore!;
        Label key = prompt.GetComponent<WeaponStorePrompt>()!.keyLabel!;

        // Open the dialog.
        switch (way)
        {
            case Way.Keyboard:
                host.Step();
                Assert.Equal("E", key.Text);
                host.TapKey(Key.E);
                break;
            case Way.Gamepad:
                host.GamepadButtonDown(GamepadButton.LeftShoulder);
                host.Step();
                host.GamepadButtonUp(GamepadButton.LeftShoulder);
                break;
            case Way.Pointer or Way.Touch:
                host.Step();
                if (way == Way.Touch) Assert.Equal("", key.Text);
                host.Click(RectTransform.Of(prompt).ScreenRect.Center);
                break;
        }
        host.Step();
        Assert.True(dialog.IsOpen, $"{way} opens the store");
        // Checked only after the press: that is the first gamepad input this test sends, and the
        // label should then name the gamepad's control for the same action.
        if (way == Way.Gamepad) Assert.Equal(ControlNames.ForAction(Input.Actions, InputActions.Action, gamepad: true), key.Text);

        // Buy the rifle: its row is the second, the gun its first column.
        int cash = host.Store.GetInt("TotalCash");
        // Each weapon takes two neighbouring entries, so a row's first button is at row * 2: the
        // second row, index 1, gives entry 2. One press down must land there.
        Button buyRifle = dialog.gamepadOrder[(int)RZ.WeaponType.Rifle * 2];
        if (way == Way.Gamepad)
        {
            Assert.True(dialog.gamepadFocus!.GameObject.ActiveSelf, "a gamepad player sees which button is chosen");
            Pad(host, GamepadButton.DPadDown);
            Assert.Equal(buyRifle, dialog.gamepadOrder[dialog.GamepadFocused]);
            Pad(host, GamepadButton.South);
        }
        else
        {
            Assert.False(dialog.gamepadFocus!.GameObject.ActiveSelf);
            host.Click(buyRifle.RectTransform.ScreenRect.Center);
            host.Step();
        }
        Assert.False(dialog.IsOpen);
        // The price is read from the dialog's own row and the balance from the store just before
        // buying, so the check holds for other prices.
        Assert.Equal(cash - dialog.weaponStoreUI[(int)RZ.WeaponType.Rifle].weaponPrice, host.Store.GetInt("TotalCash"));

        // The keeper hands it over; the player at the counter takes it.
        Assert.True(host.RunUntil(() => game.Done(0), 15f), "taking the rifle ends the weapon task");
        Assert.False(prompt.ActiveSelf, "the prompt goes with the offer taken");
        host.TapKey(Key.E);
        host.Step(2);
        Assert.False(dialog.IsOpen, "the action key no longer opens the store");

        // Walking up to the counter again brings the offer back.
        game.Go(counter - new Vector3(0f, 0f, 8f));
        game.Go(counter);
        Assert.True(host.RunUntil(() => prompt.ActiveSelf, 2f), "the prompt is back at the counter");
    }

    [Fact]
    public void A_gamepad_closes_the_dialog_with_its_back_button_and_cannot_walk_off_its_buttons()
    {
        using var game = new MissionGame(0, cash: 2000);
        HeadlessHost host = game.Host;
        game.Go(game.Script.missionPoints.detail[0]!.checkPoint!.Transform.Position);
        Assert.True(host.RunUntil(() => game.Hud.storePermission!.ActiveSelf, 2f));
        Pad(host, GamepadButton.LeftShoulder);
        RZ.MissionWeaponStoreUI dialog = game.Hud.WeaponStore!;
        Assert.True(dialog.IsOpen);

        Pad(host, GamepadButton.DPadUp);
        Pad(host, GamepadButton.DPadLeft);
        Assert.Equal(0, dialog.GamepadFocused);
        // Two presses more than there are entries, so the focus is pushed against the end and has
        // to stop on the close button.
        for (int i = 0; i < dialog.gamepadOrder.Length + 2; i++) Pad(host, GamepadButton.DPadDown);
        Assert.Equal(dialog.closeButton, dialog.gamepadOrder[dialog.GamepadFocused]);
        Pad(host, GamepadButton.DPadRight);
        Assert.Equal(dialog.gamepadOrder.Length - 1, dialog.GamepadFocused);

        Pad(host, GamepadButton.East);
        Assert.False(dialog.IsOpen);
        Assert.Equal(2000, host.Store.GetInt("TotalCash"));
        host.Step(2);
        Assert.True(Time.TimeScale > 0f, "the back button was the dialog's, the game is not paused");
    }

    /// <summary>
    /// Presses and releases with a frame for each, so calls in a row count as separate presses;
    /// without the second step the next press would follow with no frame in which the button was
    /// up.
    /// </summary>
    private static void Pad(HeadlessHost host, GamepadButton button)
    {
        host.GamepadButtonDown(button);
        host.Step();
        host.GamepadButtonUp(button);
        host.Step();
    }
}
