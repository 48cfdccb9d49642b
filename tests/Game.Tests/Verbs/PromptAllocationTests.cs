using ConcreteCrown.Game.Hud;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Verbs;

/// <summary>The get-in prompt stays up for as long as the player stands at a door: showing it must not make garbage every frame.</summary>
public sealed class PromptAllocationTests
{
    [Theory]
    [InlineData(false, "F  Get in")]
    [InlineData(true, "Y  Get in")]
    public void Standing_at_a_car_door_the_prompt_allocates_nothing_frame_after_frame(bool gamepad, string shown)
    {
        using PlayWorld w = PlayWorld.Load();
        w.StandBeside(w.Car, 1.5f);
        if (gamepad)
        {
            w.Host.GamepadAxis(GamepadAxis.RightX, 0.8f);
            w.Host.Step();
            w.Host.GamepadAxis(GamepadAxis.RightX, 0f);
        }
        w.Host.Step(5);
        Assert.Equal(shown, PlayWorld.PromptText(w.Controls));

        AllocationProbe probe = AllocationProbe.Attach(w.Host.Engine);
        w.Host.Step(120);
        probe.Detach();

        Assert.Equal(shown, PlayWorld.PromptText(w.Controls));
        Assert.True(w.Controls.getInPrompt!.panel!.ActiveSelf, "the prompt stayed up");
        Assert.Equal(0, probe.BytesOf(typeof(GetInPrompt), FrameStep.Update));
    }
}
