/*
 * Checks two rules of pointer lock: a lock request lives only until the next step, and a locked
 * pointer neither clicks buttons nor reports its jump on capture as movement. Each test drives
 * frames by hand with Host.Step, because this state changes at frame boundaries.
 */
using System.Numerics;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Platform.Tests.UI;

public sealed class PointerLockTests
{
    [Fact]
    public void A_lock_request_lasts_one_frame_and_must_be_renewed()
    {
        using var ui = new UiFixture();
        InputState input = ui.Host.Engine.Input;
        ui.Host.Step();
        Assert.False(input.PointerLockRequested);

        input.RequestPointerLock();
        Assert.True(input.PointerLockRequested);
        ui.Host.Step();
        Assert.False(input.PointerLockRequested);
    }

    [Fact]
    public void A_captured_pointer_clicks_no_button_and_its_jump_on_capture_is_not_a_look()
    {
        using var ui = new UiFixture();
        Button button = ui.MakeButton("Pause", new Vector2(640, 360), new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        InputState input = ui.Host.Engine.Input;
        Vector2 centre = UiFixture.ScreenCentre(button.RectTransform);

        // Gives the pointer a known start, so that the move to (640, 360) would show as a delta of
        // (630, 350) if it were counted.
        ui.Host.PointerMove(new Vector2(10, 10));
        ui.Host.Step();
        input.PointerLocked = true;
        ui.Host.PointerMove(centre); // capturing moves the pointer a long way
        ui.Host.Step();
        Assert.Equal(Vector2.Zero, input.PointerDelta);

        ui.Click(centre);
        Assert.Equal(0, clicks);

        input.PointerLocked = false;
        ui.Host.Step();
        // The same click now counts, which shows that the zero above came from the lock and not
        // from missing the button.
        ui.Click(centre);
        Assert.Equal(1, clicks);
    }
}
