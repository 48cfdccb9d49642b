/*
 * Checks that a pointer press landing on a UI button clicks the button without also triggering the
 * Fire action, while the same press elsewhere on the screen does trigger it. Both presses go
 * through one helper, which plays the press over three frames and reports whether Fire was seen.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using ConcreteCrown.Platform.Tests.UI;

namespace ConcreteCrown.Platform.Tests.Characters;

public sealed class InterfaceClickTests
{
    [Fact]
    public void A_click_on_a_button_presses_the_button_and_does_not_fire()
    {
        using var ui = new UiFixture();
        Button pause = ui.MakeButton("Pause", new Vector2(1220, 660), new Vector2(80, 80));
        int clicks = 0;
        pause.OnClick.AddListener(() => clicks++);
        CharacterActions actions = CharacterActions.Current;
        ui.Host.Step();

        Vector2 onButton = UiFixture.ScreenCentre(pause.RectTransform);
        var firedOnButton = PressAndWatchFire(ui.Host, actions, onButton);
        var firedInWorld = PressAndWatchFire(ui.Host, actions, new Vector2(640, 360));

        Assert.Equal(1, clicks);
        Assert.False(firedOnButton);
        Assert.True(firedInWorld);
    }

    private static bool PressAndWatchFire(HeadlessHost host, CharacterActions actions, Vector2 at)
    {
        bool fired = false;
        host.PointerMove(at);
        host.PointerDown(at);
        host.Step();
        // Both frames with the pointer down are sampled, so a Fire that shows up one frame late is
        // still caught.
        fired |= actions.Pressed(CharacterAction.Fire) || actions.Held(CharacterAction.Fire);
        host.Step();
        fired |= actions.Held(CharacterAction.Fire);
        host.PointerUp(at);
        host.Step();
        return fired;
    }
}
