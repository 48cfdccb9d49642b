using ConcreteCrown.Game.Flow;
using ConcreteCrown.Game.Hud;
using ConcreteCrown.Game.Tests.FreeRoam;
using ConcreteCrown.Platform;

namespace ConcreteCrown.Game.Tests.Flow;

/// <summary>A reward counts up on the HUD one unit a frame for many seconds: the rising sum must not make a text every frame.</summary>
public sealed class CashCountAllocationTests
{
    [Fact]
    public void A_counting_reward_shows_every_unit_and_allocates_nothing_frame_after_frame()
    {
        using GameplayWorld w = GameplayWorld.Load(store => store.SetInt("TotalCash", 1000));
        w.Manager.NewMissionCallTime = 100000f;
        w.Hud.ShowCaller(false);
        w.Host.Step(3);
        Label shown = GameObject.FindObjectsOfType<Label>().Single(l => l.GameObject.Name == "CashTxt");
        Assert.Equal("$ 1000", shown.Text);

        RZ_GameController.Instance!.SetTotalCash(5000);
        w.Host.Step(2);
        AllocationProbe probe = AllocationProbe.Attach(w.Host.Engine);
        w.Host.Step(120);
        probe.Detach();

        Assert.Equal(6000, w.Cash);
        Assert.Equal("$ 1123", w.Hud.CashTxt);
        Assert.Equal("$ 1123", shown.Text);
        Assert.Equal(0, probe.BytesOf(typeof(UIManager), FrameStep.Update));
        Assert.Equal(0, probe.BytesOf(typeof(LabelBinding), FrameStep.LateUpdate));
    }
}
