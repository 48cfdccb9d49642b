/*
 * Feeds pointer events through a scripted backend and checks the movement that InputState reports
 * per frame. The first known position counts as no move, because there is nothing earlier to
 * measure from.
 */
using System.Numerics;
using ConcreteCrown.Platform;
using Xunit;

namespace ConcreteCrown.Platform.Tests.Core;

public sealed class PointerDeltaTests
{
    [Fact]
    public void The_first_pointer_position_is_no_move_and_later_ones_are()
    {
        var backend = new ScriptedInputBackend();
        var input = new InputState { Backend = backend };
        input.BeginFrame();
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        backend.Enqueue(InputEvent.PointerMove(new Vector2(640f, 360f)));
        input.BeginFrame();
        Assert.Equal(Vector2.Zero, input.PointerDelta);
        backend.Enqueue(InputEvent.PointerMove(new Vector2(650f, 355f)));
        input.BeginFrame();
        Assert.Equal(new Vector2(10f, -5f), input.PointerDelta);
        // With no event queued, the movement must return to zero and not repeat (10, -5).
        input.BeginFrame();
        Assert.Equal(Vector2.Zero, input.PointerDelta);
    }
}
