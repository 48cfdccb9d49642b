/*
 * Follows the pointer lock request through free play: held while no dialog is open, dropped for
 * the pause menu, taken back when that closes, and dropped again when the phone rings.
 */
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.FreeRoam;

public sealed class PointerCaptureTests
{
    [Fact]
    public void Free_play_captures_the_pointer_for_mouse_look_and_every_dialog_frees_it()
    {
        using GameplayWorld world = GameplayWorld.Load();
        InputState input = world.Host.Engine.Input;
        // Puts the caller panel away first, since an open call also frees the pointer.
        world.Hud.ShowCaller(false);
        world.Host.Step();
        Assert.True(input.PointerLockRequested);

        world.Host.TapKey(Key.Escape);
        world.Host.Step(2);
        Assert.True(world.Hud.PauseMenu!.GameObject.ActiveSelf);
        Assert.False(input.PointerLockRequested);

        world.Press(world.Hud.PauseMenu.NoBtn);
        world.Host.Step();
        Assert.True(input.PointerLockRequested);

        world.Hud.RingCaller();
        world.Host.Step();
        Assert.False(input.PointerLockRequested);
    }
}
