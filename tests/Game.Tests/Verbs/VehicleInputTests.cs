/*
 * Checks which input reaches which vehicle control, and how bindings are changed, refused and
 * restored. The tank and helicopter tests board a vehicle in a PlayWorld, send keys or pointer
 * events, and read gun, engine and camera state to see what got through. The rebinding table needs
 * no world and talks to InputActions on a bare HeadlessHost. The stored binding test puts its text
 * in the store as the world loads, then presses the controls that should result.
 */
using System.Numerics;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Game.Vehicles;
using ConcreteCrown.Game.Vehicles.OrinHeli;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

public sealed class VehicleInputTests
{
    [Fact]
    public void A_click_on_the_pause_menu_or_an_on_screen_pedal_never_fires_the_tank()
    {
        using PlayWorld w = PlayWorld.Load();
        GameObject tank = w.Tank;
        CarComponents gun = tank.GetComponent<CarComponents>()!;
        w.StandBeside(tank, 1.5f);
        Assert.True(w.GetInWithKey());

        w.Host.TapKey(Key.Escape);
        w.Host.Step(2);
        GameplayPause pause = w.World.Hud.PauseMenu!;
        Assert.True(pause.GameObject.ActiveSelf);
        // The gun's counter serves as the record of a shot: it stays at zero until the tank fires,
        // so every zero check below means that no click has reached the gun so far.
        Assert.Equal(0f, gun.fireRateCounter);
        w.World.Press(pause.NoBtn);
        w.Host.Step(5);
        Assert.False(pause.GameObject.ActiveSelf, "Resume closed the menu");
        Assert.Equal(0f, gun.fireRateCounter);

        GameControl.manager!.SetTouchControls(true);
        w.Host.Step(3);
        GameObject pedal = w.Controls.panels.vehicleControl!.Transform.FindDeep("Accelerate")!.GameObject;
        Vector2 at = HudScene.ScreenCentre(pedal);
        // Makes sure the pointer really lands on the pedal. If something covered it, the click
        // would test another element and the zero below would mean little.
        Assert.Same(pedal, UiEventSystem.Current.Raycast(at));
        w.Host.PointerMove(at);
        w.Host.PointerDown(at);
        w.Host.RunFor(1f);
        // Shows that the press did its work as a pedal, so the silent gun is not merely the result
        // of a click that went nowhere.
        Assert.True(GameControl.accelFwd > 0.5f, "the pedal is held");
        w.Host.PointerUp(at);
        w.Host.Step(2);
        Assert.Equal(0f, gun.fireRateCounter);

        // The counterpart to the checks above: a point away from the pedal must fire, which proves
        // that the gun works and that the zeros were not due to a dead trigger.
        w.Host.PointerMove(new Vector2(640f, 300f));
        w.Host.PointerDown(new Vector2(640f, 300f));
        w.Host.Step(2);
        w.Host.PointerUp(new Vector2(640f, 300f));
        w.Host.Step(2);
        Assert.True(gun.fireRateCounter > 0f, "a click on the open view does fire");
    }

    [Fact]
    public void The_helicopter_climb_the_vehicle_camera_and_the_turret_follow_their_rebound_keys()
    {
        using PlayWorld w = PlayWorld.Load();
        InputActions actions = w.Host.Engine.Input.Actions;
        // All three actions are rebound before boarding, each in slot 0, so the old key and the
        // new one can be compared in the same session.
        actions.Rebind(InputActions.Climb, 0, InputBinding.Of(Key.U));
        actions.Rebind(InputActions.CameraView, 0, InputBinding.Of(Key.V));
        actions.Rebind(InputActions.TurretLeft, 0, InputBinding.Of(Key.N));

        GameObject heli = w.Helicopter;
        HelicopterController flight = heli.GetComponentInChildren<HelicopterController>()!;
        w.StandBeside(heli, 1.5f);
        Assert.True(w.GetInWithKey());
        w.Host.KeyDown(Key.Space);
        w.Host.Step(20);
        w.Host.KeyUp(Key.Space);
        // Space, the key used for climbing before the rebind, must now leave the engine untouched.
        Assert.Equal(0f, flight.EngineForce);
        w.Host.KeyDown(Key.U);
        w.Host.Step(20);
        w.Host.KeyUp(Key.U);
        Assert.True(flight.EngineForce >= 19f, $"U climbs ({flight.EngineForce})");

        VehicleCamera cam = w.Controls.vehicleCamera!;
        w.Host.TapKey(Key.C);
        w.Host.Step(2);
        // The view index must still be 0 after the old key C and become 1 after V.
        Assert.Equal(0, cam.ViewIndex);
        w.Host.TapKey(Key.V);
        w.Host.Step(2);
        Assert.Equal(1, cam.ViewIndex);
        w.Host.TapKey(Key.V);
        w.Host.Step(2);
        Assert.True(w.GetOutWithKey());
        w.Host.RunFor(3f);

        GameObject tank = w.Tank;
        w.StandBeside(tank, 1.5f);
        Assert.True(w.GetInWithKey());
        float yaw = cam.OrbitYaw;
        w.Host.KeyDown(Key.J);
        w.Host.RunFor(0.5f);
        w.Host.KeyUp(Key.J);
        // Compared to two decimals: J, held for half a second, may not turn the view at all.
        Assert.Equal(yaw, cam.OrbitYaw, 2);
        w.Host.KeyDown(Key.N);
        w.Host.RunFor(0.5f);
        w.Host.KeyUp(Key.N);
        // Left is the direction of falling yaw, so from 90 the view must end below 70.
        Assert.True(cam.OrbitYaw < yaw - 20f, $"N turns the turret view left ({yaw} -> {cam.OrbitYaw})");
    }

    /// <summary>
    /// The outcome depends on the action and not just the key: C is swapped when Jump asks for it
    /// but refused to Climb. The holder named differs as well, Crouch in the first case and
    /// CameraView in the second.
    /// </summary>
    [Theory]
    [InlineData(InputActions.Jump, Key.C, RebindResult.Swapped, InputActions.Crouch, "C was used by Crouch; Crouch now takes Space.")]
    [InlineData(InputActions.Sprint, Key.W, RebindResult.Refused, InputActions.MoveForward, "W is already used by Move forward.")]
    [InlineData(InputActions.Climb, Key.G, RebindResult.Done, null, "")]
    [InlineData(InputActions.Climb, Key.C, RebindResult.Refused, InputActions.CameraView, "C is already used by Vehicle camera.")]
    [InlineData(InputActions.Crouch, Key.Space, RebindResult.Swapped, InputActions.Jump, "Space was used by Jump; Jump now takes C.")]
    [InlineData(InputActions.HandBrake, Key.E, RebindResult.Done, null, "")]
    public void Rebinding_a_key_in_use_names_the_action_that_holds_it_and_swaps_or_refuses(string action, Key key, RebindResult result, string? holder, string message)
    {
        using var host = new HeadlessHost();
        InputActions actions = host.Engine.Input.Actions;
        // Must be read ahead of TryRebind, since the swap message and the checks below need the
        // binding the action had before.
        IReadOnlyList<InputBinding> before = actions.GetBindings(action);
        RebindOutcome outcome = actions.TryRebind(action, 0, InputBinding.Of(key));
        Assert.Equal(result, outcome.Result);
        Assert.Equal(holder, outcome.OtherAction);
        // The message shows captions, while the outcome carries action identifiers, so the holder
        // is looked up in the controls page. With no holder the name is empty, as is the expected
        // message.
        string otherName = holder is null ? "" : global::ConcreteCrown.Game.Content.Frontend.MenuPages.Controls.First(c => c.Action == holder).Caption;
        Assert.Equal(message, Frontend.KeyBindingsPanel.Message(outcome, InputBinding.Of(key), otherName, Frontend.KeyBindingsPanel.Describe(before[0])));
        switch (result)
        {
            case RebindResult.Swapped:
                Assert.Equal(InputBinding.Of(key), actions.GetBindings(action)[0]);
                // A swap is complete when the holder has the old binding and has lost the new one.
                // For Jump and C, Crouch must now have Space and no longer C.
                Assert.Contains(before[0], actions.GetBindings(holder!));
                Assert.DoesNotContain(InputBinding.Of(key), actions.GetBindings(holder!));
                break;
            case RebindResult.Refused:
                // A refusal must leave the whole list of bindings as it was, not just slot 0.
                Assert.Equal(before, actions.GetBindings(action));
                break;
            default:
                Assert.Equal(InputBinding.Of(key), actions.GetBindings(action)[0]);
                break;
        }
    }

    /// <summary>
    /// Each device falls back separately. In "Key:K;Pad:Banana" the key part is good and K is used,
    /// while the pad part cannot be read and South stays.
    /// </summary>
    [Theory]
    [InlineData("", Key.Space, GamepadButton.South)]
    [InlineData("   ", Key.Space, GamepadButton.South)]
    [InlineData("Key:K;Pad:", Key.K, GamepadButton.South)]
    [InlineData("Key:K;Pad:Banana", Key.K, GamepadButton.South)]
    [InlineData("Pad:DPadLeft", Key.Space, GamepadButton.DPadLeft)]
    [InlineData("Key:Banana", Key.Space, GamepadButton.South)]
    public void An_empty_or_unreadable_stored_binding_falls_back_to_the_built_in_control_of_its_device(string stored, Key key, GamepadButton button)
    {
        using PlayWorld w = PlayWorld.Load(store => store.SetString(InputActions.StorePrefix + InputActions.Jump, stored));
        InputActions actions = w.Host.Engine.Input.Actions;
        // The button and the key are pressed in separate rounds, and the release is checked too,
        // so one device cannot hide a failure of the other.
        foreach (bool gamepad in new[] { false, true })
        {
            if (gamepad) w.Host.GamepadButtonDown(button);
            else w.Host.KeyDown(key);
            w.Host.Step();
            Assert.True(actions.Get(InputActions.Jump), gamepad ? $"{button} jumps" : $"{key} jumps");
            if (gamepad) w.Host.GamepadButtonUp(button);
            else w.Host.KeyUp(key);
            w.Host.Step();
            Assert.False(actions.Get(InputActions.Jump));
        }

        // Setting an empty list brings the defaults back, so an action cannot be left without a
        // control this way.
        actions.SetBindings(InputActions.Jump, []);
        Assert.Equal(actions.GetDefaultBindings(InputActions.Jump), actions.GetBindings(InputActions.Jump));
    }
}
